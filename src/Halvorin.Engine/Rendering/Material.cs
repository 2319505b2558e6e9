namespace Halvorin.Engine.Rendering;

/// <summary>A named shader with its properties (glow strength, mask texture …); the desktop maps names to GLSL.</summary>
public sealed class Material
{
    public Material(string shader) => Shader = shader;

    public string Shader { get; }
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Color> Colors { get; } = new();
    public Dictionary<string, Sprite?> Textures { get; } = new();

    public Material Clone()
    {
        var m = new Material(Shader);
        foreach (var kv in Floats)
            m.Floats[kv.Key] = kv.Value;
        foreach (var kv in Colors)
            m.Colors[kv.Key] = kv.Value;
        foreach (var kv in Textures)
            m.Textures[kv.Key] = kv.Value;
        return m;
    }
}
