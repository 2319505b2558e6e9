namespace Halvorin.Engine.Rendering;

/// <summary>A component that adds itself to the frame's draw list (world renderers and UI graphics alike).</summary>
public interface IDrawable
{
    void Emit(DrawList list, in DrawContext context);
}
