using Raylib_cs;

namespace Halvorin.Desktop.Rendering;

/// <summary>Compiling fragment shaders; raylib's in the window, a stand-in in tests.</summary>
public interface IShaderCompiler
{
    Shader Compile(string fragmentSource);
    bool IsValid(Shader shader);
    int Locate(Shader shader, string uniform);
    void Unload(Shader shader);
}
