#version 330
// Weapon glow "gold": a warm halo that breathes, with sparkles that twinkle over the piece and just around it.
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

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

// One four-pointed star per cell, at a random spot, flashing now and then.
float sparkle(vec2 p, float cells)
{
    vec2 cell = floor(p * cells);
    vec2 f = fract(p * cells) - 0.5;
    vec2 spot = vec2(hash(cell), hash(cell + 17.0)) - 0.5;
    f -= spot * 0.5;
    float phase = hash(cell + 3.1) * 6.2832;
    float speed = 1.5 + 2.5 * hash(cell + 9.7);
    float flash = pow(max(0.0, sin(time * speed + phase)), 16.0);
    float r = length(f);
    float core = max(0.0, 1.0 - r * 7.0);
    float arms = max(0.0, 1.0 - abs(f.x) * 28.0) * max(0.0, 1.0 - abs(f.y) * 3.2)
               + max(0.0, 1.0 - abs(f.y) * 28.0) * max(0.0, 1.0 - abs(f.x) * 3.2);
    return flash * clamp(core * 1.5 + arms, 0.0, 1.0);
}

void main()
{
    vec2 p = fragTexCoord;
    float breath = 0.5 + 0.5 * sin(time * 2.4);
    float s = sparkle(p, 11.0);
    float mask = texture(texture0, fragTexCoord).a * colDiffuse.a;
    vec3 warm = mix(glowColor.rgb, vec3(1.0, 0.96, 0.75), s);
    if (overlay > 0.5)
    {
        // A shimmer running down the piece keeps the gold alive between sparkles.
        float shimmer = 0.5 + 0.5 * sin(p.y * 9.0 - time * 3.0);
        float a = 0.16 + 0.16 * breath + 0.08 * shimmer + 0.9 * s;
        finalColor = vec4(warm, clamp(a * intensity * mask, 0.0, 1.0));
    }
    else
    {
        float a = (0.22 + 0.3 * breath) * step(0.001, fragColor.a) + 0.8 * s;
        finalColor = vec4(warm, clamp(a * intensity * mask, 0.0, 1.0));
    }
}
