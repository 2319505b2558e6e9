using System.Numerics;
using Halvorin.Engine.UI;

namespace Halvorin.Engine.Rendering;

/// <summary>
/// Builds a frame's draw list: the camera's background, the world's renderers (by sorting order, then depth, then
/// hierarchy), then every canvas by sort order, each in hierarchy order.
/// </summary>
public sealed class FrameDrawing
{
    private readonly List<Component> renderers = new();
    private readonly List<(Component Renderer, int Order, int Index)> sorted = new();
    private readonly List<Canvas> canvases = new();

    public void Build(GameWorld world, DrawList list)
    {
        list.Clear();
        var camera = Camera.Main;
        list.Background = camera?.BackgroundColor ?? Color.Black;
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
            sorted.Add((renderers[i], renderers[i] is Renderer r ? r.SortingOrder : ((Animation.SkeletonRenderer)renderers[i]).SortingOrder, i));
        sorted.Sort(static (a, b) =>
        {
            int c = a.Order.CompareTo(b.Order);
            if (c != 0)
                return c;
            c = b.Renderer.Transform.Z.CompareTo(a.Renderer.Transform.Z);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        foreach (var (r, _, _) in sorted)
        {
            var ctx = new DrawContext(r.Transform.WorldMatrix * view, view, default, 1, inUi: false);
            if (r is IDrawable d)
                Safely(d, list, ctx);
            else if (r is Animation.SkeletonRenderer skeleton)
                Safely(new SkeletonDrawable(skeleton), list, ctx);
        }

        foreach (var canvas in UiEventSystem.InDrawOrder(world, canvases))
            DrawUi(canvas.GameObject, UiLayout.Root(), 1, 0, list);
    }

    private void CollectWorld(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Canvas)
                return; // a canvas under a world object draws with the UI
        }
        foreach (var c in obj.Components)
        {
            if (c is Renderer { IsActiveAndEnabled: true } or Animation.SkeletonRenderer { IsActiveAndEnabled: true })
                renderers.Add(c);
        }
        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf)
                CollectWorld(child);
        }
    }

    private static void DrawUi(GameObject obj, in UiPlacement placement, float alpha, float pressDepth, DrawList list)
    {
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
                matrix = Matrix3x2.CreateTranslation(0, -pressDepth) * matrix;
            }
        }
        var here = new UiPlacement(placement.LocalRect, matrix);
        var ctx = new DrawContext(matrix, Matrix3x2.Identity, placement.LocalRect, alpha, inUi: true, pressDepth);
        foreach (var c in obj.Components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is IDrawable d)
                Safely(d, list, ctx);
            else if (c is Animation.SkeletonRenderer skeleton)
                Safely(new SkeletonDrawable(skeleton), list, ctx);
        }
        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf && child.IsAlive)
                DrawUi(child, UiLayout.Child(here, child), alpha, pressDepth, list);
        }
    }

    private readonly record struct SkeletonDrawable(Animation.SkeletonRenderer Renderer) : IDrawable
    {
        public void Emit(DrawList list, in DrawContext context) => SkeletonDrawing.Emit(Renderer, list, context);
    }

    // One broken drawable must not take the frame down with it.
    private static void Safely(IDrawable d, DrawList list, in DrawContext ctx)
    {
        try
        {
            d.Emit(list, ctx);
        }
        catch (Exception ex)
        {
            if (d is Component c)
                c.Enabled = false;
            else if (d is SkeletonDrawable s)
                s.Renderer.Enabled = false;
            Debug.Log($"Drawing {d.GetType().Name} failed and was switched off: {ex.Message}");
        }
    }
}
