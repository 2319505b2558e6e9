using System.Numerics;

namespace Halvorin.Engine.UI;

/// <summary>A UI element's resolved place: its own rectangle (origin at the pivot) and the matrix to canvas pixels.</summary>
public readonly record struct UiPlacement(Rect LocalRect, Matrix3x2 Matrix)
{
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(Matrix, out var inverse))
            return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inverse));
    }
}

/// <summary>Resolves the layout convention described in RectTransform.cs.</summary>
public static class UiLayout
{
    public static Rect ScreenRect => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>The placement of <paramref name="obj"/>, walking up to its canvas (or the screen).</summary>
    public static UiPlacement Resolve(GameObject obj)
    {
        if (obj.Parent == null || obj.GetComponent<Canvas>() != null)
            return Root();
        return Child(Resolve(obj.Parent), obj);
    }

    /// <summary>A canvas fills the virtual screen.</summary>
    public static UiPlacement Root() => new(ScreenRect, Matrix3x2.Identity);

    /// <summary>The placement of <paramref name="obj"/> inside its parent's placement.</summary>
    public static UiPlacement Child(in UiPlacement parent, GameObject obj)
    {
        var t = obj.Transform;
        var rt = obj.GetComponent<RectTransform>();
        Rect local;
        Vector2 pivotPos;
        if (rt == null)
        {
            local = parent.LocalRect;
            pivotPos = t.LocalPosition;
        }
        else
        {
            var pr = parent.LocalRect;
            var min = pr.Min + pr.Size * rt.AnchorMin;
            var max = pr.Min + pr.Size * rt.AnchorMax;
            var size = max - min + rt.SizeDelta;
            pivotPos = min + (max - min) * rt.Pivot + rt.AnchoredPosition + t.LocalPosition;
            local = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        }
        var m = Matrix3x2.CreateScale(t.LocalScale) *
                Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f) *
                Matrix3x2.CreateTranslation(pivotPos) * parent.Matrix;
        return new UiPlacement(local, m);
    }
}
