/*
 * Polls the economy's soul count each frame rather than waiting for a change event; the value Roll
 * returns is stored as the next frame's starting point.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Progression;

namespace Halvorin.Game.FrontEnd;

/// <summary>The souls held, rolling to every change.</summary>
public sealed class SoulsText : Component
{
    public float souls;
    public TextLabel? soulText;

    protected override void Start() => soulText ??= GetComponent<TextLabel>();

    protected override void Update() =>
        souls = RollingCounter.Roll(souls, EconomyManager.GetInstance().souls + RollingCounter.SettleOffset, soulText);
}
