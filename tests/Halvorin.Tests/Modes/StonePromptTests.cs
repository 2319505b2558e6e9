/*
 * Checks the bar that offers owned stones before a survival run: its buttons, their layout, and
 * that the run waits until the player skips it. Owning builds the game and grants stones through
 * the static SetupManager; only then does a test open the survival scene and read
 * SurvivalManager.instance.
 */
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Modes;

public class StonePromptTests
{
    /// <summary>
    /// Marks the tutorials played first, because a fresh profile opens on the tutorial's first wave
    /// instead of an ordinary run.
    /// </summary>
    private static TestGame Owning(params (int Stone, int Amount)[] owned)
    {
        var game = new TestGame(seed: 6);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        foreach (var (stone, amount) in owned)
            SetupManager.data!.packItems[stone].Gain(amount);
        return game;
    }

    [Theory]
    [InlineData(new[] { 4, 1, 0 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 4, 0 }, new[] { 2, 5 })]
    [InlineData(new[] { 1 }, new[] { 1 })]
    public void EachOwnedStoneShowsItsCountAndWhatItDoesWithNoHoleForTheOthers(int[] stones, int[] amounts)
    {
        // Pairs by position, so { 4, 0 } with { 2, 5 } means two of stone 4 and five of stone 0;
        // Zip would silently drop extras from a longer array.
        using var game = Owning(stones.Zip(amounts).ToArray());
        SurvivalScene.OpenForDev(game.Host.World, autoplay: false);
        game.Host.Step();
        var survival = SurvivalManager.instance!;
        Assert.True(survival.buffBar!.isOpen);
        int[] order = { SurvivalManager.ProgressStone, SurvivalManager.ScoreStone, SurvivalManager.SoulStone };
        var shown = new List<float>();
        for (int b = 0; b < 3; b++)
        {
            var button = survival.buffs[b]!;
            // An unowned stone gives -1: its button must be inactive and the text checks are
            // skipped.
            int at = Array.IndexOf(stones, order[b]);
            Assert.Equal(at >= 0, button.ActiveSelf);
            if (at < 0)
                continue;
            var stone = SetupManager.data!.packItems[order[b]];
            Assert.Equal("×" + amounts[at], button.FindChild("Count")!.GetComponent<TextLabel>()!.Text);
            Assert.Equal(Translator.TranslateText(stone.id + "Effect"), button.FindChild("Effect")!.GetComponent<TextLabel>()!.Text);
            // The check above uses the same lookup on both sides, so an absent translation would
            // match itself; this rules out the placeholder.
            Assert.DoesNotContain("txt_not_found", Translator.TranslateText(stone.id + "Effect"));
            shown.Add(button.GetComponent<RectTransform>()!.AnchoredPosition.X);
        }
        // Side by side, centred on the bar, whatever is missing.
        Assert.Equal(0, shown.Sum(), 0.01f);
        // Compares gaps only when three buttons show; with one button the loop does not run.
        for (int i = 1; i < shown.Count; i++)
            Assert.Equal(shown[1] - shown[0], shown[i] - shown[i - 1], 0.01f);
    }

    [Fact]
    public void ThePromptStaysUntilThePlayerSkipsIt()
    {
        using var game = Owning((SurvivalManager.ScoreStone, 1));
        var world = game.Host.World;
        game.Host.Run(2f);
        SceneLoader.instance!.LoadScene(2);
        int frames = 0;
        while ((SurvivalManager.instance == null || SceneLoader.IsCovering) && frames++ < 600)
            game.Host.Step();
        var survival = SurvivalManager.instance!;
        Assert.False(SceneLoader.IsCovering);
        Assert.True(survival.buffBar!.isOpen);

        // No clock runs it away: a player reading the stones keeps them in view.
        game.Host.Run(12f);
        Assert.True(survival.buffBar.isOpen);
        Assert.Equal(0, NpcManager.instance!.GetNpcCount());
        Assert.False(InputManager.instance!.GameObject.ActiveSelf);
        var skip = survival.buffBar.GameObject.Find("Panel/SkipStones")!.GetComponent<Button>()!;
        skip.Click();
        game.Host.Run(0.5f);
        Assert.False(survival.buffBar.isOpen);
        Assert.True(NpcManager.instance.GetNpcCount() > 0);
        // Skipping starts the run without spending the stone.
        Assert.Equal(1, SetupManager.data!.packItems[SurvivalManager.ScoreStone].amount);
    }
}
