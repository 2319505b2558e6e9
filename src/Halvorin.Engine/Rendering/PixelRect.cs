namespace Halvorin.Engine.Rendering;

/// <summary>A rectangle of an image's pixels: columns <see cref="X0"/> to <see cref="X1"/> and rows <see cref="Y0"/>
/// (top) to <see cref="Y1"/>, the ends exclusive.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1);
