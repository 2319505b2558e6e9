#version 330
// Weapon glow "electric": thin arcs crawl and jump over the piece and its halo, the whole glow flickering.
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

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
               mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

float fbm(vec2 p)
{
    float v = 0.0;
    float a = 0.5;
    for (int i = 0; i < 4; i++)
    {
        v += a * noise(p);
        p = p * 2.03 + vec2(1.7, 9.2);
        a *= 0.5;
    }
    return v;
}

// Bright where the noise field crosses its middle: thin, branching lines.
float arcs(vec2 p, float jump)
{
    float n = fbm(p + vec2(jump * 3.7, jump * 1.3));
    return pow(1.0 - smoothstep(0.0, 0.035, abs(n - 0.5)), 2.0);
}

void main()
{
    vec2 p = fragTexCoord;
    // The arcs jump to a new shape twelve times a second and crawl toward the tip between jumps.
    float jump = floor(time * 12.0);
    float flicker = 0.55 + 0.45 * hash(vec2(jump, 0.5));
    vec2 q = vec2(p.x * 26.0, p.y * 7.0 - time * 1.5);
    float line = max(arcs(q, jump), 0.7 * arcs(q * 1.7 + 4.0, jump + 0.5));
    float mask = texture(texture0, fragTexCoord).a * colDiffuse.a;
    vec3 c = mix(glowColor.rgb, vec3(0.92, 0.98, 1.0), line);
    if (overlay > 0.5)
    {
        float a = 0.1 * flicker + 0.95 * line * flicker;
        finalColor = vec4(c, clamp(a * intensity * mask, 0.0, 1.0));
    }
    else
    {
        float a = (0.16 + 0.22 * flicker) * step(0.001, fragColor.a) + 0.85 * line * flicker;
        finalColor = vec4(c, clamp(a * intensity * mask, 0.0, 1.0));
    }
}
