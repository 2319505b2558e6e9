using System.Numerics;

namespace Halvorin.Engine;

/// <summary>
/// Taps made by keys and pad buttons: each goes down in one frame and lifts in the next, and one finger cannot go
/// down twice in a frame, so a second tap of it waits for the following frame.
/// </summary>
internal sealed class KeyTaps
{
    private readonly List<Touch> down = new();
    private readonly List<Touch> lifting = new();
    private readonly List<Touch> queued = new();
    private readonly List<Touch> retry = new();
    private readonly List<Touch> frame = new();

    /// <summary>This frame's touches from taps: last frame's lifting, then the ones going down.</summary>
    public List<Touch> Frame => frame;

    /// <summary>Lifts last frame's taps and puts down the ones that had to wait.</summary>
    public void BeginFrame()
    {
        frame.Clear();
        lifting.Clear();
        lifting.AddRange(down);
        down.Clear();
        foreach (var t in lifting)
            frame.Add(t with { Phase = TouchPhase.Ended });
        retry.Clear();
        retry.AddRange(queued);
        queued.Clear();
        foreach (var t in retry)
            Tap(t);
    }

    public void Tap(int finger, Vector2 position, bool bypassesUi) => Tap(new Touch(finger, TouchPhase.Began, position, bypassesUi));

    private void Tap(Touch touch)
    {
        if (Holds(lifting, touch.FingerId) || Holds(down, touch.FingerId))
        {
            queued.Add(touch);
            return;
        }
        frame.Add(touch);
        down.Add(touch);
    }

    private static bool Holds(List<Touch> list, int finger)
    {
        foreach (var t in list)
        {
            if (t.FingerId == finger)
                return true;
        }
        return false;
    }
}
