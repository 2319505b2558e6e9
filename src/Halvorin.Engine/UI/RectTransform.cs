// UI layout convention
// ---------------------
// The UI lives on a virtual canvas of Screen.Width × Screen.Height pixels (1280×720), origin at the BOTTOM-LEFT,
// x right, y UP — the same space as touches. Every element is laid out inside its parent's rectangle:
//   * AnchorMin / AnchorMax (0..1 of the parent's rectangle) give the anchor box. Equal anchors pin the element to
//     one point of the parent; different anchors stretch it with the parent.
//   * Size = anchor box size + SizeDelta. With equal anchors SizeDelta is simply the size.
//   * Pivot (0..1 of the element's own size, from its bottom-left) is the point that is placed, and the point that
//     scale and rotation turn around.
//   * The pivot sits at (the anchor box's point at Pivot) + AnchoredPosition + Transform.LocalPosition.
//     LocalPosition stays zero in layout code; effects and animations move elements through it.
//   * Transform.LocalScale and LocalRotation apply about the pivot and pass down to the children.
// An object under a canvas without a RectTransform fills its parent's rectangle.
// Example: a 300×80 button 40 px above the bottom centre:
//   rt.Set(anchor: new(0.5f, 0), pivot: new(0.5f, 0), position: new(0, 40), size: new(300, 80)).
using System.Numerics;

namespace Halvorin.Engine.UI;

/// <summary>Where a UI element sits inside its parent (see the convention at the top of this file).</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Pins the element to one anchor point of its parent.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The element's size now, in its own units.</summary>
    public Vector2 Size
    {
        get => UiLayout.Resolve(GameObject).LocalRect.Size;
        set => SetSize(value);
    }

    /// <summary>Sets the size, whatever the anchors (SizeDelta becomes the difference to the anchor box).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = GameObject.Parent != null ? UiLayout.Resolve(GameObject.Parent).LocalRect : UiLayout.ScreenRect;
        var span = (AnchorMax - AnchorMin) * parent.Size;
        SizeDelta = size - span;
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot).</summary>
    public Rect LocalRect => UiLayout.Resolve(GameObject).LocalRect;

    /// <summary>From the element's own space to canvas pixels.</summary>
    public Matrix3x2 CanvasMatrix => UiLayout.Resolve(GameObject).Matrix;

    /// <summary>The element's bounds in canvas pixels.</summary>
    public Rect CanvasRect => LocalRect.Transform(CanvasMatrix);

    /// <summary>True when the canvas point lies inside the (possibly rotated or scaled) element.</summary>
    public bool Contains(Vector2 canvasPoint) => UiLayout.Resolve(GameObject).Contains(canvasPoint);
}
