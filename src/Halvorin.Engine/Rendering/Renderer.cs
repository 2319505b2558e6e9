namespace Halvorin.Engine.Rendering;

/// <summary>
/// Base of world drawing components. World drawing order: <see cref="SortingOrder"/> ascending, then
/// <see cref="Transform.Z"/> descending (further back first), then hierarchy order. Under a canvas a renderer draws
/// in its UI element's space, in hierarchy order with the UI.
/// </summary>
public abstract class Renderer : Component, IDrawable
{
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Per-renderer shader and properties; null draws plainly.</summary>
    public Material? Material { get; set; }

    public abstract void Emit(DrawList list, in DrawContext context);
}
