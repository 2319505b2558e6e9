#version 330
// Weapon glow "shine": a bright slanted band sweeps from hilt to tip, lighting the blade and a soft pale aura.
// fragTexCoord: x across the piece (0 on its middle line), y along it from 0 to 1, in the same units.
// pass: 0 the plain halo (drawn only without this shader), 1 the aura behind the piece, 2 over the piece.
// On the aura fragColor carries the aura's reach (r) and the piece's half width (g) in those units.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float time;
uniform float intensity;
uniform vec4 glowColor;
uniform float pass;
out vec4 finalColor;

// 1 on the piece's middle line, gone before the aura quad's edges; beyond the ends it fades faster.
float aura(vec2 p, float reach, float halfWidth)
{
    vec2 d = vec2(abs(p.x) / (reach + halfWidth * 0.5), max(max(-p.y, p.y - 1.0), 0.0) / (reach * 0.55));
    return exp(-3.0 * dot(d, d));
}

void main()
{
    if (pass < 0.5)
        discard;
    vec2 p = fragTexCoord;
    // One sweep every 2.4 s, starting and ending off the piece so it enters and leaves cleanly.
    float head = fract(time / 2.4) * 1.9 - 0.45;
    float d = p.y + p.x * 2.0 - head;
    float band = exp(-d * d / 0.006);
    float glint = exp(-d * d / 0.0006);
    float mask = texture(texture0, fragTexCoord).a * colDiffuse.a;
    float a;
    vec3 c;
    if (pass > 1.5)
    {
        a = 0.08 + 0.6 * band + 0.35 * glint;
        c = mix(glowColor.rgb, vec3(1.0), 0.5 + 0.5 * glint);
    }
    else
    {
        float g = aura(p, fragColor.r, fragColor.g);
        a = g * (0.32 + 0.55 * band);
        c = glowColor.rgb;
    }
    finalColor = vec4(c, clamp(a * intensity * mask, 0.0, 1.0));
}
