/*
 * Plays a duel through DuelFixture and checks the texts and panels the HUD shows at each stage.
 * The first test carries one duel from the fight through this player's fall to the results, so
 * each step depends on the ones before it. The search popup test uses the fixture mainly for its
 * clock, and the last test calls DuelHud.RatingChange directly, without a running game.
 */
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;

namespace Halvorin.Tests.Duel;

/// <summary>What a duel tells the player as it goes: who still fights, why the screen went dark, what the rating did.</summary>
public sealed class DuelReadsClearlyTests
{
    [Fact]
    public void AfterFallingTheScreenSaysWhoStillFightsAndTheResultsShowTheRatingChange()
    {
        using var f = new DuelFixture(seed: 5);
        f.StartFight();
        var hud = f.Hud!;
        f.Step(2);
        Assert.Equal(Translator.TranslateText("fighting"), hud.states[0]!.Text);
        Assert.Equal(Translator.TranslateText("fighting"), hud.states[1]!.Text);
        Assert.Equal("", hud.statusText!.Text);

        // The status line checked below quotes both scores, the opponent's first, so this 14
        // against a player who has scored nothing gives "14 to 0".
        f.Opponent.ScoreTo(14);
        f.Player.hatBlockChance = -1;
        f.Player.GotHit(1, null);
        Assert.True(f.RunUntil(() => f.Duel!.currentState == DuelManager.State.Dead, 2));
        f.Step(2);
        Assert.Equal(Translator.TranslateText("fallen"), hud.states[0]!.Text);
        Assert.Equal(Translator.TranslateText("fighting"), hud.states[1]!.Text);
        Assert.Equal("You fell: Rival is still fighting, 14 to 0", hud.statusText.Text);

        // The survivor holds the master role now and ends the duel.
        f.Opponent.Die();
        f.Opponent.SendGameOver();
        Assert.True(f.RunUntil(() => f.Duel!.currentState == DuelManager.State.GameOver, 20), "no game over");
        Assert.Equal(DuelHud.RatingChange(1000, SetupManager.rating), hud.ratingChangeText!.Text);
        // Losing 0 to 14 must lower the rating from 1000, so the text opens with the minus sign
        // U+2212, which is a different character from the ASCII hyphen.
        Assert.StartsWith("\u2212", hud.ratingChangeText.Text);
        Assert.Equal("", hud.statusText.Text);

        // Nothing collected: the packs offer, never "Double your souls +0".
        Assert.True(f.RunUntil(() => hud.endgamePopup!.isOpen, 3), "no results: " + Halvorin.Engine.Time.TimeScale + " " + f.World.IsCovered);
        Assert.Equal(0, f.Duel!.soulsCollected);
        Assert.False(hud.videoPanel!.ActiveSelf);
        Assert.True(hud.offerWallPanel!.ActiveSelf);
    }

    [Fact]
    public void TheSearchPopupCountsItsSeconds()
    {
        using var f = new DuelFixture(seed: 6);
        var search = f.World.FindAll<MultiplayerInfoPopup>(includeInactive: true).Single();
        search.Open();
        f.Step();
        Assert.Equal("Searching for 0 s", search.waitText!.Text);
        // Run turns 3.1 s into 186 frames of 1/60 s. With the frame stepped above that makes about
        // 3.12 s, of which the popup shows the whole seconds.
        f.Run(3.1f);
        Assert.True(search.isOpen);
        Assert.Equal("Searching for 3 s", search.waitText.Text);
        search.Close();
    }

    [Theory]
    [InlineData(1000, 1315, "+315")]
    [InlineData(1315, 1000, "\u2212315")]
    [InlineData(1000, 1000, "±0")]
    public void TheRatingChangeAlwaysCarriesItsSign(int before, int after, string shown) =>
        Assert.Equal(shown, DuelHud.RatingChange(before, after));
}
