#version 330
// Weapon glow "gold": a warm aura that breathes, with sparkles twinkling over the piece and around it.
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

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

// 1 on the piece's middle line, gone before the aura quad's edges; beyond the ends it fades faster.
float aura(vec2 p, float reach, float halfWidth)
{
    vec2 d = vec2(abs(p.x) / (reach + halfWidth * 0.5), max(max(-p.y, p.y - 1.0), 0.0) / (reach * 0.55));
    return exp(-3.0 * dot(d, d));
}

// One four-pointed star per cell, at a random spot, flashing now and then.
float sparkle(vec2 p, float cells)
{
    vec2 cell = floor(p * cells);
    vec2 f = fract(p * cells) - 0.5;
    f -= (vec2(hash(cell), hash(cell + 17.0)) - 0.5) * 0.4;
    float phase = hash(cell + 3.1) * 6.2832;
    float speed = 1.2 + 2.0 * hash(cell + 9.7);
    float flash = pow(max(0.0, sin(time * speed + phase)), 10.0);
    float core = max(0.0, 1.0 - length(f) * 5.0);
    float arms = max(0.0, 1.0 - abs(f.x) * 16.0) * max(0.0, 1.0 - abs(f.y) * 2.2)
               + max(0.0, 1.0 - abs(f.y) * 16.0) * max(0.0, 1.0 - abs(f.x) * 2.2);
    return flash * clamp(core * 1.6 + arms, 0.0, 1.0);
}

void main()
{
    if (pass < 0.5)
        discard;
    vec2 p = fragTexCoord;
    float breath = 0.5 + 0.5 * sin(time * 2.4);
    float s = sparkle(p, 8.0);
    float mask = texture(texture0, fragTexCoord).a * colDiffuse.a;
    vec3 c = mix(glowColor.rgb, vec3(1.0, 0.97, 0.8), s);
    float a;
    if (pass > 1.5)
    {
        // A shimmer running down the piece keeps the gold alive between sparkles.
        float shimmer = 0.5 + 0.5 * sin(p.y * 9.0 - time * 3.0);
        a = 0.2 + 0.16 * breath + 0.1 * shimmer + s;
        c = mix(c, vec3(1.0, 0.9, 0.55), 0.35 * shimmer);
    }
    else
    {
        float g = aura(p, fragColor.r, fragColor.g);
        a = g * (0.38 + 0.32 * breath) + s * smoothstep(0.05, 0.3, g);
    }
    finalColor = vec4(c, clamp(a * intensity * mask, 0.0, 1.0));
}
