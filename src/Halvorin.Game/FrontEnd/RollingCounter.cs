using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>The counters' shared roll: ease towards the target, show the cut value with grouped digits.</summary>
public static class RollingCounter
{
    /// <summary>Added to the held amount so that the cut value settles exactly on it, from above or below.</summary>
    public const float SettleOffset = 0.9f;

    /// <summary>One frame of the roll; a frame of 0.25 s or more jumps straight to the target.</summary>
    public static float Step(float shown, float target, float deltaTime)
    {
        float t = Math.Min(1f, 4f * deltaTime);
        float next = shown + (target - shown) * t;
        // Near a million a float step is an eighth and the ease stalls up to a whole number off: land on the target
        // once less than one is left (invisible in a whole-number label).
        return Math.Abs(target - next) < 1f ? target : next;
    }

    public static string Format(float shown) => ToolManager.SetNumberFormat((int)shown);

    /// <summary>Rolls <paramref name="shown"/> towards <paramref name="target"/> and writes it to the label.</summary>
    public static float Roll(float shown, float target, TextLabel? label)
    {
        shown = Step(shown, target, Time.DeltaTime);
        if (label != null)
            label.Text = Format(shown);
        return shown;
    }
}
