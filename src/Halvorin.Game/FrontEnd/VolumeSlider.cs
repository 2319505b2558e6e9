using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// A horizontal slider from 0 to 1: a press on its track takes the finger, which then drags the knob until it lets
/// go. <see cref="changed"/> hears every move.
/// </summary>
public sealed class VolumeSlider : Component
{
    public RectTransform? track;
    public Image? fill;
    public RectTransform? knob;
    public Action<float>? changed;

    private float value;
    private int? finger;

    public float Value => value;

    /// <summary>Shows <paramref name="v"/> without telling anyone (a refresh from the stored setting).</summary>
    public void SetValue(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        Apply();
    }

    protected override void Update()
    {
        if (track == null || GameWorld.Current is not { } world)
            return;
        foreach (var t in world.Input.AllTouches)
        {
            if (finger == null)
            {
                // The whole element takes the press (the track itself is a thin line); the track's span gives the value.
                var area = GetComponent<RectTransform>() ?? track;
                if (t.Phase == TouchPhase.Began && !t.BypassesUi && UiEventSystem.GroupsAllowInteraction(GameObject) &&
                    area.Contains(t.Position))
                {
                    finger = t.FingerId;
                    Move(t.Position.X);
                }
                continue;
            }
            if (t.FingerId != finger)
                continue;
            Move(t.Position.X);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                finger = null;
        }
    }

    protected override void OnDisable() => finger = null;

    private void Move(float canvasX)
    {
        var r = track!.CanvasRect;
        float v = r.Width > 0 ? Math.Clamp((canvasX - r.X) / r.Width, 0f, 1f) : 0f;
        if (v == value)
            return;
        value = v;
        Apply();
        changed?.Invoke(value);
    }

    private void Apply()
    {
        if (fill != null)
            fill.FillAmount = value;
        if (knob != null && track != null)
        {
            float w = track.LocalRect.Width;
            knob.AnchoredPosition = new System.Numerics.Vector2((value - 0.5f) * w, 0);
        }
    }
}
