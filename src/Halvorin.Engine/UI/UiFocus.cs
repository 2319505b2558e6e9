using System.Numerics;

namespace Halvorin.Engine.UI;

/// <summary>
/// The focus of the keys and the pad: one button at a time wears a ring; the arrows or the D-pad move it to the
/// nearest button that way, Enter or A presses it, and a focused line with a slider takes left and right itself.
/// Only buttons a click could reach count (not those under an open popup's dimmer), so when a popup opens the
/// focus moves into it, and when it closes the focus goes back to where it was. The ring hides while the mouse is in
/// use and shows again at the next key or pad move.
/// </summary>
public sealed class UiFocus
{
    private const int HistoryLength = 8;
    private readonly UiEventSystem ui;
    private readonly GameWorld world;
    private readonly List<Button> buttons = new();
    private readonly List<Button> history = new();
    private Vector2 lastPointer = new(-1, -1);
    private double lostAt;

    /// <summary>How long the ring waits for a button to come back after its own went (a popup's fade-out).</summary>
    public const double RefocusSeconds = 1;

    internal UiFocus(UiEventSystem ui, GameWorld world)
    {
        this.ui = ui;
        this.world = world;
    }

    /// <summary>The button the keys and pad act on; null before the first move.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The ring is shown (the last thing used was a key or the pad, not the mouse).</summary>
    public bool Visible { get; private set; }

    internal void Process(InputState input)
    {
        var pointer = input.PointerPosition;
        if (input.PointerHeld || (lastPointer.X >= 0 && pointer.X >= 0 && Vector2.DistanceSquared(pointer, lastPointer) > 4))
            SetVisible(false);
        lastPointer = pointer;

        if (Focused != null && !Reachable(Focused))
        {
            Remember(Focused);
            Set(null);
            lostAt = Time.UnscaledTimeAsDouble;
        }
        // While a popup fades out nothing may be reachable: the ring comes back as soon as something is, or hides
        // when nothing comes (a fight, whose only button is left to Escape).
        if (Focused == null && Visible)
        {
            Set(Fallback());
            if (Focused == null && Time.UnscaledTimeAsDouble - lostAt > RefocusSeconds)
                SetVisible(false);
        }
        var moves = input.UiMoves;
        for (int i = 0; i < moves.Count; i++)
        {
            // The Enter that pressed a button is not also the Enter of what the button opened (a name field).
            if (Apply(moves[i]))
            {
                input.TakeKeyByUi(Key.Enter);
                input.TakeKeyByUi(Key.Space);
            }
        }
    }

    /// <summary>Puts the focus on <paramref name="button"/> and shows the ring (a menu that opens can choose its first line).</summary>
    public void FocusOn(Button? button)
    {
        Set(button);
        SetVisible(button != null);
    }

    /// <returns>True when a button was pressed.</returns>
    private bool Apply(UiMove move)
    {
        if (Focused == null || !Visible)
        {
            Set(Focused != null && Reachable(Focused) ? Focused : Fallback());
            SetVisible(Focused != null);
            return false;
        }
        switch (move)
        {
            case UiMove.Submit:
                Focused.Click();
                return true;
            case UiMove.Left or UiMove.Right when Focused.Adjust is { } adjust:
                adjust(move == UiMove.Left ? -1 : 1);
                break;
            case UiMove.Next or UiMove.Previous:
                Step(move == UiMove.Next ? 1 : -1);
                break;
            default:
                if (Nearest(move) is { } next)
                    Set(next);
                break;
        }
        return false;
    }

    private void Set(Button? button)
    {
        if (Focused == button)
            return;
        if (Focused != null)
        {
            Focused.IsFocused = false;
            Remember(Focused);
        }
        Focused = button;
        if (button != null)
            button.IsFocused = Visible;
    }

    private void SetVisible(bool visible)
    {
        Visible = visible;
        if (Focused != null)
            Focused.IsFocused = visible;
    }

    private void Remember(Button button)
    {
        history.Remove(button);
        history.Add(button);
        if (history.Count > HistoryLength)
            history.RemoveAt(0);
    }

    /// <summary>Where the focus goes when it has none: back to the last reachable one, else the layer's first.</summary>
    private Button? Fallback()
    {
        for (int i = history.Count - 1; i >= 0; i--)
        {
            var b = history[i];
            if (b.IsDestroyed)
            {
                history.RemoveAt(i);
                continue;
            }
            if (Reachable(b))
                return b;
        }
        return First();
    }

    /// <summary>The reachable button marked to take the focus first, else the top-left one.</summary>
    private Button? First()
    {
        Button? best = null;
        Vector2 bestAt = default;
        foreach (var b in Candidates())
        {
            if (b.FocusFirst)
                return b;
            var c = Center(b);
            if (best == null || c.Y > bestAt.Y + 1 || (MathF.Abs(c.Y - bestAt.Y) <= 1 && c.X < bestAt.X))
            {
                best = b;
                bestAt = c;
            }
        }
        return best;
    }

    private void Step(int direction)
    {
        var all = Candidates();
        if (all.Count == 0)
            return;
        all.Sort((a, b) =>
        {
            var ca = Center(a);
            var cb = Center(b);
            return MathF.Abs(ca.Y - cb.Y) > 1 ? cb.Y.CompareTo(ca.Y) : ca.X.CompareTo(cb.X);
        });
        int at = Focused != null ? all.IndexOf(Focused) : -1;
        Set(all[((at + direction) % all.Count + all.Count) % all.Count]);
    }

    /// <summary>
    /// The closest button beyond the focused one in the direction: the distance between the centres along it, plus
    /// twice their offset to the side, so a near button a little aside wins over a far one straight ahead.
    /// </summary>
    private Button? Nearest(UiMove move)
    {
        var from = Center(Focused!);
        var axis = move switch
        {
            UiMove.Up => new Vector2(0, 1),
            UiMove.Down => new Vector2(0, -1),
            UiMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in Candidates())
        {
            if (b == Focused)
                continue;
            var d = Center(b) - from;
            float along = Vector2.Dot(d, axis);
            if (along <= 1)
                continue;
            float side = MathF.Abs(axis.X == 0 ? d.X : d.Y);
            float score = along + 2 * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private List<Button> Candidates()
    {
        world.FindAll(buttons);
        buttons.RemoveAll(b => !Reachable(b));
        return buttons;
    }

    /// <summary>A click could land on it: shown, interactable, navigable, and on top at one of five points of it.</summary>
    public bool Reachable(Button b)
    {
        if (b.IsDestroyed || !b.Navigable || !b.IsInteractable || b.GetComponent<RectTransform>() == null)
            return false;
        var r = Rect(b);
        if (r.Width <= 0 || r.Height <= 0)
            return false;
        ReadOnlySpan<Vector2> at =
        [
            r.Center, new(r.X + r.Width * 0.15f, r.Center.Y), new(r.XMax - r.Width * 0.15f, r.Center.Y),
            new(r.Center.X, r.Y + r.Height * 0.2f), new(r.Center.X, r.YMax - r.Height * 0.2f),
        ];
        foreach (var p in at)
        {
            if (ui.ButtonAt(p) == b)
                return true;
        }
        return false;
    }

    private static Rect Rect(Button b) => b.GetComponent<RectTransform>()!.CanvasRect;

    private static Vector2 Center(Button b) => Rect(b).Center;
}
