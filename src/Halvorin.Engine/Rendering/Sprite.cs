using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>
/// A picture by resource name. World units are virtual-screen pixels (1280×720 view, y up, origin at the centre),
/// so a sprite's size is its drawn size at scale 1.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, RgbaImage image, Vector2? pivot = null)
    {
        Name = name;
        Image = image;
        Width = image.Width;
        Height = image.Height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public RgbaImage Image { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Pivot in 0..1 of the size, from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Whatever the renderer keeps for this sprite (an uploaded texture).</summary>
    public object? RendererData { get; set; }
}
