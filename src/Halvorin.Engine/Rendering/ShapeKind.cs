/*
 * Decides which branch of ShapeRenderer.Emit runs; Polygon needs three points.
 */
namespace Halvorin.Engine.Rendering;

public enum ShapeKind
{
    Rect,
    RoundedRect,
    Circle,
    Polygon,
}
