#version 330
// Weapon glow "electric": arcs crawl and jump over the piece and out into a flickering blue aura.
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

// 1 on the piece's middle line, gone before the aura quad's edges; beyond the ends it fades faster.
float aura(vec2 p, float reach, float halfWidth)
{
    vec2 d = vec2(abs(p.x) / (reach + halfWidth * 0.5), max(max(-p.y, p.y - 1.0), 0.0) / (reach * 0.55));
    return exp(-3.0 * dot(d, d));
}

// Bright where the noise field crosses its middle: thin, branching lines.
float arcs(vec2 p, float jump, float width)
{
    float n = fbm(p + vec2(jump * 3.7, jump * 1.3));
    return pow(1.0 - smoothstep(0.0, width, abs(n - 0.5)), 3.0);
}

void main()
{
    if (pass < 0.5)
        discard;
    vec2 p = fragTexCoord;
    // The arcs jump to a new shape twelve times a second and crawl toward the tip between jumps.
    float jump = floor(time * 12.0);
    float flicker = 0.55 + 0.45 * hash(vec2(jump, 0.5));
    vec2 q = vec2(p.x * 9.0, p.y * 3.5 - time * 1.2);
    float line = max(arcs(q, jump, 0.045), 0.6 * arcs(q * 1.7 + 4.0, jump + 0.5, 0.03));
    float mask = texture(texture0, fragTexCoord).a * colDiffuse.a;
    vec3 c = mix(glowColor.rgb, vec3(0.93, 0.98, 1.0), line);
    float a;
    if (pass > 1.5)
        a = 0.14 * flicker + line * flicker;
    else
    {
        float g = aura(p, fragColor.r, fragColor.g);
        a = g * (0.2 + 0.25 * flicker) + line * flicker * smoothstep(0.04, 0.35, g);
    }
    finalColor = vec4(c, clamp(a * intensity * mask, 0.0, 1.0));
}
