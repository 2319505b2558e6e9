/*
 * Turns the live object tree into draw commands, appended to one DrawList in paint order. Build
 * first gathers enabled renderers through CollectWorld, sorts them and emits them under the
 * camera's view. It then walks each canvas with DrawUi, which recurses and hands placement, alpha
 * and press depth down to the children. Both passes emit through Safely, so an exception costs one
 * component rather than the frame. The lists are scratch buffers reused between calls, so Build
 * must not be re-entered on the same instance.
 */
using System.Numerics;
using Halvorin.Engine.UI;

namespace Halvorin.Engine.Rendering;

/// <summary>
/// Builds a frame's draw list: the camera's background, the world's renderers (by sorting order, then depth, then
/// hierarchy), then every canvas by sort order, each in hierarchy order.
/// </summary>
public sealed class FrameDrawing
{
    private readonly List<Renderer> renderers = new();
    /// <summary>
    /// Index is the position in gathering order, needed as a tie-break because List.Sort is not
    /// stable.
    /// </summary>
    private readonly List<(Renderer Renderer, int Index)> sorted = new();
    private readonly List<Canvas> canvases = new();

    public void Build(GameWorld world, DrawList list)
    {
        list.Clear();
        var camera = Camera.Main;
        list.Background = camera?.BackgroundColor ?? Color.Black;
        // Without a camera the world origin lands at the centre of the screen.
        var view = camera?.ViewMatrix ??
                   Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);

        renderers.Clear();
        sorted.Clear();
        foreach (var root in world.Roots)
        {
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() == null)
                CollectWorld(root);
        }
        for (int i = 0; i < renderers.Count; i++)
            sorted.Add((renderers[i], i));
        sorted.Sort(static (a, b) =>
        {
            int c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (c != 0)
                return c;
            // Operands are swapped for descending Z: at equal SortingOrder, Z 5 is emitted before
            // Z 1 and so ends up beneath it.
            c = b.Renderer.Transform.Z.CompareTo(a.Renderer.Transform.Z);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        foreach (var (r, _) in sorted)
        {
            var ctx = new DrawContext(r.Transform.WorldMatrix * view, view, default, 1, inUi: false);
            Safely(r, list, ctx);
        }

        foreach (var canvas in UiEventSystem.InDrawOrder(world, canvases))
            DrawUi(canvas.GameObject, UiLayout.Root(), 1, 0, list);
    }

    private void CollectWorld(GameObject obj)
    {
        // Checked in a pass of its own, so a renderer listed before the Canvas on the same object
        // is not collected either.
        foreach (var c in obj.Components)
        {
            if (c is Canvas)
                return; // a canvas under a world object draws with the UI
        }
        foreach (var c in obj.Components)
        {
            if (c is Renderer { IsActiveAndEnabled: true } r)
                renderers.Add(r);
        }
        foreach (var child in obj.Children)
        {
            // ActiveSelf is enough here, since the walk only reaches children of active objects.
            if (child.ActiveSelf)
                CollectWorld(child);
        }
    }

    private static void DrawUi(GameObject obj, in UiPlacement placement, float alpha, float pressDepth, DrawList list)
    {
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25, while IgnoreParentGroups restarts at
        // the group's own 0.5.
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.002f)
            return;
        var matrix = placement.Matrix;
        if (obj.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
        {
            button.ApplyLook();
            if (button.IsPressed)
            {
                pressDepth = button.PressDepth;
                // The shift is applied before the element's matrix, so it follows the element's
                // scale and rotation.
                matrix = Matrix3x2.CreateTranslation(0, -pressDepth) * matrix;
            }
        }
        // Children are laid out from the shifted matrix, so a pressed button's content moves with
        // it.
        var here = new UiPlacement(placement.LocalRect, matrix);
        var ctx = new DrawContext(matrix, Matrix3x2.Identity, placement.LocalRect, alpha, inUi: true, pressDepth);
        foreach (var c in obj.Components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is IDrawable d)
                Safely(d, list, ctx);
        }
        // The clip opens after the object's own graphics and closes before its focus ring, so it
        // limits only the children.
        bool masked = obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true };
        if (masked)
            list.PushClip(placement.LocalRect.Transform(matrix));
        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf && child.IsAlive)
                DrawUi(child, UiLayout.Child(here, child), alpha, pressDepth, list);
        }
        if (masked)
            list.PopClip();
        if (obj.GetComponent<Button>() is { IsFocused: true } focused)
            FocusRing(focused, placement.LocalRect, matrix, alpha, list);
    }

    /// <summary>A bright rounded ring just outside the focused button, with a soft accent halo around it.</summary>
    private static void FocusRing(Button button, Rect rect, in Matrix3x2 matrix, float alpha, DrawList list)
    {
        float radius = (button.Target as Image)?.CornerRadius ?? 0;
        Span<Vector2> points = stackalloc Vector2[DrawList.MaxRoundedRectPoints];
        // Radius grows by the same amount as the rectangle, which keeps the corners concentric: 12
        // becomes 21 here and 16 for the inner ring.
        int n = DrawList.RoundedRectPoints(Grown(rect, 9), radius + 9, points);
        list.AddOutline(matrix, points[..n], 5, UiTheme.Default.AccentTop.WithAlpha(0.5f * alpha));
        n = DrawList.RoundedRectPoints(Grown(rect, 4), radius + 4, points);
        list.AddOutline(matrix, points[..n], 3, new Color(1f, 0.93f, 0.8f, alpha));
    }

    /// <summary>
    /// Grows every side: X 10, width 100 by 9 gives X 1, width 118.
    /// </summary>
    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // One broken drawable must not take the frame down with it.
    private static void Safely(IDrawable d, DrawList list, in DrawContext ctx)
    {
        try
        {
            d.Emit(list, ctx);
        }
        catch (Exception ex)
        {
            string owner = d is Component c ? " on " + c.GameObject.Name : "";
            Debug.LogException($"Drawing {d.GetType().Name}{owner} failed and was switched off", ex);
            // Both passes skip disabled components, so the failure is not repeated and logged
            // every frame.
            if (d is Component component)
                component.Enabled = false;
        }
    }
}
