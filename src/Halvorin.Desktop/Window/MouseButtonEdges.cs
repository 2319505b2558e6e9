using System.Numerics;
using Halvorin.Engine;

namespace Halvorin.Desktop.Window;

/// <summary>
/// Turns what one poll of the window's events brought into the mouse finger's presses and releases. With the raw
/// edges of the X server every press and release counts, however close together; without them the button's state
/// at each poll is all there is. Should the raw edges and raylib's state disagree for longer than
/// <see cref="DisagreementSeconds"/> (an edge the raw source never delivered), raylib's state wins, so the finger
/// never stays down.
/// </summary>
internal sealed class MouseButtonEdges
{
    public const double DisagreementSeconds = 0.3;

    private bool down;
    private bool lastState;
    private bool rawHeld;
    private double disagreeingSince = -1;

    /// <summary>The finger is down, as the game was told.</summary>
    public bool Down => down;

    /// <param name="stateDown">raylib's button state after the poll.</param>
    /// <param name="rawEdges">The raw edges of this poll, oldest first (true a press); null without a raw source.</param>
    /// <param name="pointerInside">The pointer is over the window: a press elsewhere is another window's.</param>
    /// <param name="at">The pointer in virtual pixels, null outside the letterboxed picture.</param>
    /// <param name="last">Where the finger was last seen, for a release outside the picture.</param>
    /// <param name="now">Seconds on a steady clock.</param>
    public void Sample(bool stateDown, IReadOnlyList<bool>? rawEdges, bool pointerInside, Vector2? at, Vector2 last,
        double now, List<Touch> into)
    {
        if (rawEdges == null)
        {
            Follow(stateDown, at, last, into);
            return;
        }
        foreach (bool press in rawEdges)
        {
            rawHeld = press;
            if (press && !down && pointerInside && at is { } p)
            {
                into.Add(new Touch(DesktopInput.MouseFinger, TouchPhase.Began, p));
                down = true;
            }
            else if (!press && down)
            {
                into.Add(new Touch(DesktopInput.MouseFinger, TouchPhase.Ended, at ?? last));
                down = false;
            }
        }
        if (stateDown == rawHeld || rawEdges.Count > 0)
        {
            disagreeingSince = -1;
            return;
        }
        if (disagreeingSince < 0)
            disagreeingSince = now;
        else if (now - disagreeingSince > DisagreementSeconds)
        {
            disagreeingSince = -1;
            lastState = rawHeld;
            rawHeld = stateDown;
            Follow(stateDown, at, last, into);
        }
    }

    private void Follow(bool stateDown, Vector2? at, Vector2 last, List<Touch> into)
    {
        // A change of state only: a press outside the picture dragged into it begins nothing.
        if (stateDown == lastState)
            return;
        lastState = stateDown;
        if (stateDown && at is { } p)
        {
            into.Add(new Touch(DesktopInput.MouseFinger, TouchPhase.Began, p));
            down = true;
        }
        else if (!stateDown && down)
        {
            into.Add(new Touch(DesktopInput.MouseFinger, TouchPhase.Ended, at ?? last));
            down = false;
        }
    }
}
