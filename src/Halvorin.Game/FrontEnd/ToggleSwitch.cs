/*
 * SetOn stores the state, Update moves position towards it between 0 (off) and 1 (on), and Apply
 * draws track colour and knob from position.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>The on/off look of a settings line: a pill track in the accent colour when on, its knob sliding across.</summary>
public sealed class ToggleSwitch : Component
{
    public Image? track;
    public RectTransform? knob;
    public Color onColor = Color.FromHex("#B84E00FF");
    public Color offColor = new(0.28f, 0.27f, 0.30f, 1f);
    public float travel = 28;

    private float position;
    private bool on;

    public bool IsOn => on;

    public void SetOn(bool value, bool instantly = false)
    {
        on = value;
        if (instantly)
            position = on ? 1 : 0;
        Apply();
    }

    protected override void Update()
    {
        float target = on ? 1 : 0;
        if (position == target)
            return;
        // Unscaled time keeps the knob moving at time scale 0; a full slide takes 1/8 second.
        float step = 8f * Time.UnscaledDeltaTime;
        // Landing exactly on the target lets the equality test above stop the work: at 0.9 with
        // step 0.16, position becomes 1, not 1.06.
        position = Math.Abs(target - position) <= step ? target : position + Math.Sign(target - position) * step;
        Apply();
    }

    private void Apply()
    {
        if (track != null)
            track.Color = Color.Lerp(offColor, onColor, position);
        // Centred on the anchor: travel 28 gives x from -14 to 14.
        if (knob != null)
            knob.AnchoredPosition = new Vector2((position - 0.5f) * travel, 0);
    }
}
