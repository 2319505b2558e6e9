using Halvorin.Engine.Rendering;

namespace Halvorin.Engine.UI;

/// <summary>Base of drawn UI elements. A raycast target takes the touches that land on it.</summary>
public abstract class Graphic : Component, IDrawable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches stop at this element (and reach its button, if any).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a button each frame: its look multiplied into <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    public abstract void Emit(DrawList list, in DrawContext context);

    protected Color Final(in DrawContext context, Color color)
    {
        var c = color * Tint;
        return new Color(Math.Min(1, c.R), Math.Min(1, c.G), Math.Min(1, c.B), Math.Clamp(c.A * context.Alpha, 0, 1));
    }
}
