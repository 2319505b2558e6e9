/*
 * Checks the small HUD labels, which read static game data and write it into the TextLabel on
 * their own object. Each test sets the data, adds the widget to a label and runs frames, because
 * the widgets change their text as the game steps. The constructor runs one frame first, so that
 * the game has started before a test overwrites its values.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Progression;

namespace Halvorin.Tests.FrontEnd;

public sealed class HudWidgetTests : IDisposable
{
    private readonly TestGame game = new();

    public HudWidgetTests() => game.Host.StepFrames(1);

    public void Dispose() => game.Dispose();

    private static TextLabel Label(string name) => new GameObject(name).AddComponent<TextLabel>();

    private void Run(float seconds) => game.Host.Run(seconds);

    [Fact]
    public void SoulsCounterRollsUpToAMillionTwoHundredThousandAndDownWithoutUndershooting()
    {
        var wallet = EconomyManager.GetInstance();
        wallet.souls = 1_200_000;
        var label = Label("Souls");
        label.GameObject.AddComponent<SoulsText>();
        game.Host.Step();
        Assert.NotEqual("1.200.000", label.Text); // it rolls, it does not jump
        Run(5);
        Assert.Equal("1.200.000", label.Text);

        // 1,200,000 - 350 = 1,199,650. The label must still be on its way after 0.3 seconds and
        // must rest exactly on that number later.
        Assert.True(wallet.TryBuyWithSoul(350));
        Run(0.3f);
        Assert.NotEqual("1.199.650", label.Text);
        Run(5);
        Assert.Equal("1.199.650", label.Text);
    }

    [Fact]
    public void JadesAndTheRunsSoulsFollowTheirSources()
    {
        EconomyManager.GetInstance().jades = 5000;
        var jades = Label("Jades");
        jades.GameObject.AddComponent<JadesText>();
        // Nothing hands this run to the label, so SoulsTextSurvival has to find it in the world by
        // itself.
        var run = new GameObject("Survival").AddComponent<FakeRun>();
        run.gained = 42;
        var runSouls = Label("RunSouls");
        runSouls.GameObject.AddComponent<SoulsTextSurvival>();
        Run(5);
        Assert.Equal(("5.000", "42"), (jades.Text, runSouls.Text));
    }

    [Theory]
    [InlineData(0.25f, 100f)] // a long frame lands on the target at once
    [InlineData(1f, 100f)]
    [InlineData(0.1f, 40f)]
    public void OneFrameOfTheRoll(float frame, float expected)
    {
        // The results fit a move of four times the frame time, as a share of the distance and
        // capped at all of it: 0.1 gives 0.4 of 100, while 0.25 and 1 both give the whole.
        Assert.Equal(expected, RollingCounter.Step(0, 100, frame), 3);
    }

    [Fact]
    public void BestScoreShowsOneAboveTheBestAndFollowsTheSignIn()
    {
        // Without a social id the label goes by tempHighScore, 700 + 1 = 701. Once socialId is set
        // it goes by dailyHighScore, 1500 + 1, written as 1.501.
        SetupManager.tempHighScore = 700;
        SetupManager.dailyHighScore = 1500;
        SetupManager.lastScore = 321;
        var best = Label("Best");
        best.GameObject.AddComponent<BestScoreText>();
        var last = Label("Last");
        last.GameObject.AddComponent<ScoreText>();
        game.Host.Step();
        game.Host.Step(0.3f);
        Assert.Equal(("701", "321"), (best.Text, last.Text));
        SetupManager.socialId = "local-1";
        game.Host.Step(0.3f);
        Assert.Equal("1.501", best.Text);
    }

    [Fact]
    public void BadgeKeepsItsSceneTextUntilAValueDiffersFromZero()
    {
        // Both values must be zero here, since a value other than zero makes the badge replace the
        // dashes.
        SetupManager.mastery = 0;
        SetupManager.rating = 0;
        var badge = new GameObject("Badge").AddComponent<Badge>();
        badge.multiplierText = Label("Mastery");
        badge.ratingText = Label("Rating");
        badge.multiplierText.Text = "-";
        badge.ratingText.Text = "-";
        game.Host.StepFrames(3);
        Assert.Equal(("-", "-"), (badge.multiplierText.Text, badge.ratingText.Text));
        SetupManager.mastery = 12;
        SetupManager.rating = 1480;
        game.Host.Step();
        Assert.Equal(("12", "1480"), (badge.multiplierText.Text, badge.ratingText.Text));
    }

    [Fact]
    public void SignInCaptionNamesOurOwnService()
    {
        var label = Label("Caption");
        label.GameObject.AddComponent<SocialLoadingText>();
        game.Host.Step();
        Assert.Equal("Signing in to Halvorin Online", label.Text);
    }

    private sealed class FakeRun : Component, ISurvivalRun
    {
        public int gained;
        public int soulsGained => gained;
    }
}
