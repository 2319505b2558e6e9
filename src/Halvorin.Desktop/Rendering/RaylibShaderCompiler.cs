/*
 * Links each fragment source to the shared vertex stage through raylib; a compiled shader stays
 * loaded until passed to Unload.
 */
using Raylib_cs;

namespace Halvorin.Desktop.Rendering;

/// <summary>raylib's default vertex shader with our fragment shader.</summary>
public sealed class RaylibShaderCompiler : IShaderCompiler
{
    /// <summary>
    /// Inputs the fragment source reads must match the vertex stage's outputs in name and type,
    /// such as vec2 fragTexCoord.
    /// </summary>
    public Shader Compile(string fragmentSource) => Raylib.LoadShaderFromMemory(TriangleShader.Vertex, fragmentSource);

    public bool IsValid(Shader shader) => Raylib.IsShaderValid(shader);

    public int Locate(Shader shader, string uniform) => Raylib.GetShaderLocation(shader, uniform);

    public void Unload(Shader shader) => Raylib.UnloadShader(shader);
}
