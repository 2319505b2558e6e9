using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>The best score: today's while signed in, otherwise the one not yet sent to the rankings.</summary>
public sealed class BestScoreText : Component
{
    public float score;
    public TextLabel? soulText;

    protected override void Start() => soulText ??= GetComponent<TextLabel>();

    // The same test as the run's end uses, so an empty stored id shows the score that run wrote.
    public static int BestScore => !string.IsNullOrEmpty(SetupManager.socialId) ? SetupManager.dailyHighScore : SetupManager.tempHighScore;

    // The target is the best score + 1, not + 0.9: once settled the label reads one above it.
    protected override void Update() => score = RollingCounter.Roll(score, BestScore + 1, soulText);
}
