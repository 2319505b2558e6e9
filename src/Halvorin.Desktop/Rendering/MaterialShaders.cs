using Halvorin.Engine;
using Raylib_cs;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// The GLSL fragment shaders behind the engine's material names, read from content at start-up. A shader that is
/// missing or does not compile is left out with one log line; its material then draws plainly (the weapon glow's
/// halo), so a bad file never stops the game.
/// </summary>
public sealed class MaterialShaders : IDisposable
{
    /// <summary>Material name to the resource holding its fragment shader.</summary>
    public static readonly IReadOnlyDictionary<string, string> Sources = new Dictionary<string, string>
    {
        ["shine"] = "Shaders/WeaponShine",
        ["gold"] = "Shaders/WeaponGold",
        ["electric"] = "Shaders/WeaponElectric",
    };

    private readonly IShaderCompiler compiler;
    private readonly Dictionary<string, MaterialShader> loaded = new();

    public MaterialShaders(IShaderCompiler compiler) => this.compiler = compiler;

    /// <summary>Compiles every shader in <see cref="Sources"/> that can be read.</summary>
    public void LoadAll()
    {
        foreach (var (name, path) in Sources)
        {
            var source = Resources.LoadText(path);
            if (source == null)
            {
                Debug.Log($"Shader {path} is missing: the \"{name}\" material draws without it");
                continue;
            }
            var shader = compiler.Compile(source);
            if (!compiler.IsValid(shader))
            {
                Debug.Log($"Shader {path} did not compile: the \"{name}\" material draws without it");
                continue;
            }
            loaded[name] = new MaterialShader(shader,
                compiler.Locate(shader, "time"), compiler.Locate(shader, "intensity"),
                compiler.Locate(shader, "glowColor"), compiler.Locate(shader, "pass"),
                compiler.Locate(shader, "viewSize"));
        }
    }

    /// <summary>Every shader that loaded.</summary>
    public IEnumerable<MaterialShader> All => loaded.Values;

    /// <summary>The shader for a material name, or null when there is none to use.</summary>
    public MaterialShader? Find(string name) => loaded.GetValueOrDefault(name);

    public void Dispose()
    {
        foreach (var s in loaded.Values)
            compiler.Unload(s.Shader);
        loaded.Clear();
    }
}
