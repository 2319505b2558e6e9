using System.Numerics;

namespace Halvorin.Engine.UI;

/// <summary>
/// Routes touches to the UI before any component updates. A touch that begins on a raycast target of a canvas
/// (the top-most one: highest canvas sort order, then the last drawn) belongs to the UI for its whole life: it is
/// taken out of <see cref="InputState.Touches"/>, so the game's own touch reading never sees it. The nearest button
/// above the hit element is pressed; releasing on that same button clicks it. A panel with no button swallows the
/// touch. Touches marked <see cref="Touch.BypassesUi"/> (the keyboard's half taps) go straight to the game.
/// </summary>
public sealed class UiEventSystem
{
    private readonly GameWorld world;
    private readonly Dictionary<int, Press> owned = new();
    private readonly List<Canvas> canvases = new();
    private Button? hovered;

    public UiEventSystem(GameWorld world)
    {
        this.world = world;
        Focus = new UiFocus(this, world);
    }

    /// <summary>The keys' and pad's focus ring.</summary>
    public UiFocus Focus { get; }

    public static UiEventSystem? Current => GameWorld.Current?.Ui;

    /// <summary>True when a touch at <paramref name="point"/> (pixels, origin bottom-left) would land on the UI.</summary>
    public static bool IsPointerOverBlockingUi(Vector2 point) => Current?.Raycast(point) != null;

    /// <summary>Whether the UI owns the finger's touch (it began on the UI).</summary>
    public bool OwnsFinger(int fingerId) => owned.ContainsKey(fingerId);

    /// <summary>A finger that began on the UI is still down: its release will land somewhere.</summary>
    public bool HoldsAnyFinger => owned.Count > 0;

    /// <summary>Runs once a frame, right after the frame's input arrives.</summary>
    internal void Process()
    {
        var input = world.Input;
        var pointer = input.PointerPosition;
        var hover = pointer.X >= 0 && pointer.Y >= 0 ? ButtonAt(pointer) : null;
        if (hovered != hover)
        {
            if (hovered != null)
                hovered.IsHovered = false;
            hovered = hover;
        }
        if (hover != null)
            hover.IsHovered = true;

        if (input.ScrollDelta != 0 && pointer.X >= 0 && Raycast(pointer) is { } wheelHit && ScrollView.Above(wheelHit) is { } wheeled)
            wheeled.Wheel(input.ScrollDelta);

        var touches = input.AllTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.BypassesUi)
                continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (owned.Remove(t.FingerId, out var stale))
                        stale.Release();
                    var hit = Raycast(t.Position);
                    if (hit == null)
                        break;
                    var press = new Press(ButtonFor(hit), ScrollView.Above(hit), t.Position);
                    if (press.Button == null && SwitchedOffButtonFor(hit) is { } off)
                        off.PressWhileDisabled();
                    owned[t.FingerId] = press;
                    if (press.Button != null)
                        press.Button.IsPressed = true;
                    input.TakeByUi(t.FingerId);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (!owned.TryGetValue(t.FingerId, out var held))
                        break;
                    input.TakeByUi(t.FingerId);
                    if (held.Scroll != null && !held.Dragging && ScrollView.Moved(held.Start, t.Position, held.Scroll.DragThreshold))
                    {
                        // The finger is scrolling the list: the button it began on lets go.
                        held.Dragging = true;
                        held.Scroll.BeginDrag();
                        if (held.Button != null)
                            held.Button.IsPressed = false;
                        held.Button = null;
                    }
                    if (held.Dragging)
                        held.Scroll!.Drag(t.Position.Y - held.Last.Y, Time.UnscaledDeltaTime);
                    else if (held.Button != null)
                        held.Button.IsPressed = held.Button.IsInteractable && ButtonAt(t.Position) == held.Button;
                    held.Last = t.Position;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (!owned.Remove(t.FingerId, out var released))
                        break;
                    input.TakeByUi(t.FingerId);
                    var button = released.Button;
                    released.Release();
                    if (button != null && t.Phase == TouchPhase.Ended && button.IsInteractable && ButtonAt(t.Position) == button)
                        button.Click();
                    break;
            }
        }
        Focus.Process(input);
    }

    /// <summary>What one finger that began on the UI is doing.</summary>
    private sealed class Press(Button? button, ScrollView? scroll, Vector2 start)
    {
        public Button? Button { get; set; } = button;
        public ScrollView? Scroll { get; } = scroll;
        public Vector2 Start { get; } = start;
        public Vector2 Last { get; set; } = start;
        public bool Dragging { get; set; }

        public void Release()
        {
            if (Button != null)
                Button.IsPressed = false;
            if (Dragging)
                Scroll!.EndDrag();
        }
    }

    /// <summary>The top-most raycast target under <paramref name="point"/>, or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        // Top-most canvas first; walked by index, as the pointer is tested every frame.
        InDrawOrder(world, canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(canvases[i].GameObject, UiLayout.Root(), point, true);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>Root canvases in draw order (first drawn first).</summary>
    public static List<Canvas> InDrawOrder(GameWorld world, List<Canvas> into)
    {
        into.Clear();
        into.AddRange(world.Ui.CanvasesInDrawOrder());
        return into;
    }

    private readonly List<Canvas> ordered = new();
    private int orderedAt = -1;

    // Walking the whole hierarchy for its canvases is the dearest part of a hover test; it changes seldom.
    private List<Canvas> CanvasesInDrawOrder()
    {
        if (orderedAt != world.HierarchyVersion)
        {
            FindInDrawOrder(world, ordered);
            orderedAt = world.HierarchyVersion;
        }
        return ordered;
    }

    private static void FindInDrawOrder(GameWorld world, List<Canvas> into)
    {
        world.FindAll(into);
        into.RemoveAll(static c => !c.IsActiveAndEnabled || !IsRootCanvas(c));
        // Stable (an insertion sort over a handful): equal sort orders keep hierarchy order.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].SortOrder > c.SortOrder; j--)
                into[j + 1] = into[j];
            into[j + 1] = c;
        }
    }

    internal static bool IsRootCanvas(Canvas c) => c.GameObject.Parent?.GetComponentInParent<Canvas>() == null;

    private static GameObject? HitTest(GameObject obj, in UiPlacement placement, Vector2 point, bool blocks)
    {
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !placement.LocalRect.Transform(placement.Matrix).Contains(point))
            return null;
        var children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveSelf || !child.IsAlive)
                continue;
            var hit = HitTest(child, UiLayout.Child(placement, child), point, blocks);
            if (hit != null)
                return hit;
        }
        if (!blocks)
            return null;
        foreach (var component in obj.Components)
        {
            if (component is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } && placement.Contains(point))
                return obj;
        }
        return null;
    }

    /// <summary>The button the hit reaches: the nearest one up the hierarchy, if it can be pressed.</summary>
    private static Button? ButtonFor(GameObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled)
                return b.IsInteractable ? b : null;
        }
        return null;
    }

    /// <summary>The nearest button up the hierarchy when it is switched off by its own flag.</summary>
    private static Button? SwitchedOffButtonFor(GameObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled)
                return b.IsSwitchedOff ? b : null;
        }
        return null;
    }

    internal Button? ButtonAt(Vector2 point)
    {
        var hit = Raycast(point);
        return hit == null ? null : ButtonFor(hit);
    }

    /// <summary>False when a canvas group above <paramref name="obj"/> is not interactable.</summary>
    public static bool GroupsAllowInteraction(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                if (!g.Interactable)
                    return false;
                if (g.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}
