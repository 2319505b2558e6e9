using Raylib_cs;

namespace Halvorin.Desktop.Rendering;

/// <summary>A compiled material shader and its uniform locations (-1 when the shader does not use one).</summary>
public sealed record MaterialShader(Shader Shader, int TimeLocation, int IntensityLocation, int GlowColorLocation, int PassLocation, int ViewSizeLocation = -1);
