/*
 * Turns each kill into a label that Show places and lists with its start point and birth time, and
 * that Update then moves, fades and finally destroys by its age in unscaled time, so a zero time
 * scale does not freeze it.
 */
using System.Globalization;
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;

namespace Halvorin.Game.Modes;

/// <summary>The points of each kill rise from where the enemy fell and fade (real time).</summary>
public sealed class ScorePopups : Component
{
    public const float Seconds = 0.9f;
    public const float Rise = 70f;

    private readonly List<(TextLabel Label, Vector2 At, double Born)> shown = new();

    public IEnumerable<string> Texts => shown.Select(s => s.Label.Text);

    public void Show(int points, Vector2 world)
    {
        var camera = Camera.Main;
        // Projected once, so later camera movement does not shift the popup.
        var at = camera != null ? camera.WorldToScreen(world) : world;
        var label = UiFactory.Label("Points", GameObject, "+" + points.ToString(CultureInfo.InvariantCulture), 36,
            Vector2.Zero, at, new Vector2(200, 50));
        label.Wrap = false;
        label.Color = UiTheme.Default.AccentTop;
        label.RaycastTarget = false;
        shown.Add((label, at, Time.UnscaledTimeAsDouble));
    }

    protected override void Update()
    {
        // Runs backwards so that RemoveAt does not make the loop skip an entry.
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var (label, at, born) = shown[i];
            float t = (float)(Time.UnscaledTimeAsDouble - born) / Seconds;
            if (t >= 1 || label.IsDestroyed)
            {
                label.GameObject.Destroy();
                shown.RemoveAt(i);
                continue;
            }
            // Eases out: at t = 0.5 the label has already risen 0.75 of Rise, 52.5.
            label.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = at + new Vector2(0, Rise * (1 - (1 - t) * (1 - t)));
            // Opaque until t = 0.4, then linear: t = 0.7 gives alpha 0.5.
            label.Color = label.Color.WithAlpha(t < 0.4f ? 1 : 1 - (t - 0.4f) / 0.6f);
        }
    }
}
