using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.Modes;

/// <summary>A label that shows a number read each frame, with grouped digits; rewritten only when it changes.</summary>
public sealed class LiveNumber : Component
{
    public TextLabel? label;
    public Func<int>? value;

    /// <summary>Written before the number ("×" for a count).</summary>
    public string prefix = "";
    private int shown = int.MinValue;

    public void Bind(TextLabel target, Func<int> source, string before = "")
    {
        label = target;
        value = source;
        prefix = before;
    }

    protected override void Update()
    {
        if (label == null || value == null)
            return;
        int v = value();
        if (v == shown)
            return;
        shown = v;
        label.Text = prefix + ToolManager.SetNumberFormat(v);
    }
}
