#version 330
// Weapon glow "shine": a bright slanted band sweeps from hilt to tip over a soft pale halo.
// fragTexCoord: x across the piece (0 on its middle line), y along it from 0 to 1, in the same units.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float time;
uniform float intensity;
uniform vec4 glowColor;
uniform float overlay; // 1 over the weapon itself, 0 for the halo behind it
out vec4 finalColor;

void main()
{
    vec2 p = fragTexCoord;
    // One sweep every 2.4 s, starting and ending off the piece so it enters and leaves cleanly.
    float head = fract(time / 2.4) * 1.9 - 0.45;
    float d = p.y + p.x * 2.0 - head;
    float band = exp(-d * d / 0.006);
    float glint = exp(-d * d / 0.0006);
    float mask = texture(texture0, fragTexCoord).a * colDiffuse.a;
    if (overlay > 0.5)
    {
        float a = 0.08 + 0.6 * band + 0.35 * glint;
        vec3 c = mix(glowColor.rgb, vec3(1.0), 0.5 + 0.5 * glint);
        finalColor = vec4(c, clamp(a * intensity * mask, 0.0, 1.0));
    }
    else
    {
        float a = (0.14 + 0.4 * band) * step(0.001, fragColor.a);
        finalColor = vec4(glowColor.rgb, clamp(a * intensity * mask, 0.0, 1.0));
    }
}
