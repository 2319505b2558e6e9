/*
 * Each frame passes the stored score and the last run's score to RollingCounter.Roll and keeps the
 * result, so the next frame continues from there.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>The score of the last survival run.</summary>
public sealed class ScoreText : Component
{
    public float score;
    public TextLabel? soulText;

    protected override void Start() => soulText ??= GetComponent<TextLabel>();

    protected override void Update() =>
        score = RollingCounter.Roll(score, SetupManager.lastScore + RollingCounter.SettleOffset, soulText);
}
