/*
 * Start finds the survival run once, unless one was already assigned, and Update rolls the label
 * towards that run's soul count.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>The souls gained in the current survival run.</summary>
public sealed class SoulsTextSurvival : Component
{
    public float souls;
    public TextLabel? soulText;
    public ISurvivalRun? survivalManager;

    protected override void Start()
    {
        soulText ??= GetComponent<TextLabel>();
        survivalManager ??= GameObject.World.Find<ISurvivalRun>();
    }

    protected override void Update()
    {
        // Without a run the target count is 0, not an error.
        int gained = survivalManager?.soulsGained ?? 0;
        souls = RollingCounter.Roll(souls, gained + RollingCounter.SettleOffset, soulText);
    }
}
