using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>
/// A vector shape in its object's own space: rectangle, rounded rectangle, circle (ellipse by size) or polygon.
/// Filled, or outlined when <see cref="OutlineWidth"/> is above 0; a top colour grades it vertically.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Kind { get; set; } = ShapeKind.Rect;

    /// <summary>Width and height (a circle's diameter).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector2 Offset { get; set; }
    public float CornerRadius { get; set; } = 12;

    /// <summary>Polygon corners in the object's own space.</summary>
    public List<Vector2> Points { get; } = new();

    /// <summary>Colour at the top edge; null keeps <see cref="Renderer.Color"/> throughout.</summary>
    public Color? TopColor { get; set; }
    public float OutlineWidth { get; set; }

    public override void Emit(DrawList list, in DrawContext context)
    {
        float a = context.Alpha;
        var bottom = Color.WithAlpha(Color.A * a);
        var top = TopColor is { } t ? t.WithAlpha(t.A * a) : bottom;
        if (bottom.A <= 0 && top.A <= 0)
            return;
        var m = context.Matrix;
        var r = Rect.FromCenter(Offset, Size);
        switch (Kind)
        {
            case ShapeKind.Rect when OutlineWidth <= 0:
                list.AddRect(m, r, bottom, top);
                break;
            case ShapeKind.Rect:
                {
                    Span<Vector2> corners = stackalloc Vector2[DrawList.MaxRoundedRectPoints];
                    list.AddOutline(m, corners[..DrawList.RoundedRectPoints(r, 0, corners)], OutlineWidth, bottom);
                }
                break;
            case ShapeKind.RoundedRect when OutlineWidth <= 0:
                list.AddRoundedRect(m, r, CornerRadius, bottom, top);
                break;
            case ShapeKind.RoundedRect:
                {
                    Span<Vector2> corners = stackalloc Vector2[DrawList.MaxRoundedRectPoints];
                    list.AddOutline(m, corners[..DrawList.RoundedRectPoints(r, CornerRadius, corners)], OutlineWidth, bottom);
                }
                break;
            case ShapeKind.Circle when OutlineWidth <= 0:
                list.AddCircle(m, Offset, Size * 0.5f, bottom);
                break;
            case ShapeKind.Circle:
                float outer = Math.Max(Size.X, Size.Y) * 0.5f;
                list.AddRing(m, Offset, Math.Max(0, outer - OutlineWidth), outer, bottom);
                break;
            case ShapeKind.Polygon when Points.Count >= 3:
                var pts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Points);
                if (OutlineWidth > 0)
                    list.AddOutline(m, pts, OutlineWidth, bottom);
                else
                    list.AddPolygon(m, pts, bottom);
                break;
        }
    }
}
