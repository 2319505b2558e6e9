/*
 * Ends runs on purpose and reads what the player is then told: the killer, the best score, the
 * wave reached and the change in mastery. DieTo is the shared path, which places one enemy beside
 * a player who cannot block and waits until the popup is open. Scores and wave counts must be set
 * before it, since the popup shows the run as it stood at its end. Expected texts come from the
 * Translator, so wording can change without breaking the tests.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Presentation;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Modes;

/// <summary>A run's end tells why it ended, how it compares and how to do better.</summary>
public class GameOverExplainsTests
{
    /// <summary>
    /// Needs a fight without other enemies near, or the killer may not be the kind asked for. The
    /// 2.6 seconds cover both the blow and the delay before the popup opens.
    /// </summary>
    private static GameOverPopup DieTo(Fight fight, char kind)
    {
        fight.Player.hatBlockChance = -1;
        fight.Spawn(1, kind, 0.5f);
        fight.Run(2.6f);
        var popup = (GameOverPopup)fight.Survival.gameOverPopUp!;
        Assert.True(popup.isOpen);
        return popup;
    }

    [Theory]
    [InlineData('1', EnemyKind.Thug, "deathThug")]
    [InlineData('2', EnemyKind.Brute, "deathBrute")]
    [InlineData('3', EnemyKind.Blinker, "deathBlinker")]
    public void TheGameOverPopupNamesTheKillerAndHowToBeatIt(char kind, EnemyKind killer, string textId)
    {
        using var fight = new Fight();
        var popup = DieTo(fight, kind);
        Assert.Equal(killer, fight.Player.killedBy);
        Assert.Equal(Translator.TranslateText(textId), popup.causeText!.Text);
        // A missing text could give the same placeholder on both sides of the comparison above, so
        // the placeholder is ruled out separately.
        Assert.NotEqual("txt_not_found", popup.causeText.Text);
    }

    [Fact]
    public void TheGameOverPopupShowsTheBestScoreAndMarksANewOne()
    {
        using var fight = new Fight();
        // A stored best of 5000 is out of reach for a run of 120, so the popup shows the old best,
        // with a dot between thousands, and no mark.
        SetupManager.tempHighScore = 5000;
        fight.Survival.score = 120;
        var popup = DieTo(fight, '1');
        fight.Step();
        var best = popup.GameObject.GetComponentsInChildren<TextLabel>(includeInactive: true)
            .Single(l => l.GameObject.Name == "Value" && l.GameObject.Parent!.Name == "Stat1");
        Assert.Equal("5.000", best.Text);
        Assert.False(popup.newBestMark!.ActiveSelf);

        using var second = new Fight();
        second.Survival.score = 120;
        var again = DieTo(second, '1');
        Assert.True(again.newBestMark!.ActiveSelf);
    }

    [Theory]
    // mastery at the start, waves the run reaches (counted from 1), mastery after, the line's text id
    [InlineData(0, 1, 0, "masteryHint")]
    [InlineData(0, 2, 1, "masteryUp")]
    [InlineData(1, 3, 2, "masteryUp")]
    [InlineData(4, 2, 3, "masteryDown")]
    public void AHeadStartDoesNotCountAsAWaveAndTheMasteryLineSaysHowToRaiseIt(int mastery, int waves, int after, string textId)
    {
        using var fight = new Fight(mastery: mastery);
        var spawner = fight.Spawner;
        // The run has spawned its first wave. The HUD reads the run's own count: a head start of mastery waves
        // opens on "Wave 1", not "Wave 2".
        Assert.Equal(mastery + 1, spawner.numberOfWaves);
        fight.Step();
        Assert.Equal(Translator.TranslateText("wave") + " 1", fight.Survival.waveText!.Text);
        // Starts at 1 because the scene has already spawned the first wave: for 3 waves the loop
        // adds two.
        for (int w = 1; w < waves; w++)
            spawner.SpawnNewWave(new string('0', 20) + " | " + new string('0', 20));
        // Empties both sides again, so the enemy that DieTo places is the one that kills.
        foreach (var list in spawner.npcs)
        {
            foreach (var npc in list)
                npc.Reset();
            list.Clear();
        }
        var popup = DieTo(fight, '1');
        Assert.Equal(after, SetupManager.mastery);
        // Fills {0} with the new mastery and {1} with the wave that would raise it from there, so
        // the target is worked out from the value after the run.
        string expected = Translator.TranslateText(textId).Replace("{0}", after.ToString())
            .Replace("{1}", GameOverPopup.WaveThatRaisesMastery(after).ToString());
        Assert.Equal(expected, popup.masteryText!.Text);
        var wave = popup.GameObject.GetComponentsInChildren<TextLabel>(includeInactive: true)
            .Single(l => l.GameObject.Name == "Value" && l.GameObject.Parent!.Name == "Stat3");
        Assert.Equal(waves.ToString(), wave.Text);
    }

    [Fact]
    public void BeforeItsFirstWaveARunReadsWaveOne()
    {
        // A tutorial lesson replayed at the start of a run comes before any wave: the HUD read "Wave 0" then.
        using var fight = new Fight(mastery: 2);
        // Puts the counter back to the head start, so the run's own count is 0, which the HUD must
        // still show as wave 1.
        fight.Spawner.numberOfWaves = fight.Spawner.startingWave;
        fight.Step();
        Assert.Equal(Translator.TranslateText("wave") + " 1", fight.Survival.waveText!.Text);
    }

    [Fact]
    public void TheDeathCueIsAMarkOfItsOwnNotTheTapHintsArrows()
    {
        using var fight = new Fight();
        fight.Player.hatBlockChance = -1;
        fight.Spawn(1, '1', 0.5f);
        // Three frames bring the thug's attack far enough for the cue to show on the right, the
        // side it was placed on.
        fight.Step(3);
        var cue = fight.World.Find<FatalBlowCue>()!;
        var side = cue.rightSide!;
        Assert.True(side.ActiveSelf);
        // The tap hints use arrow characters, so a label containing one would make the warning
        // look like an invitation to tap.
        Assert.DoesNotContain(side.GetComponentsInChildren<TextLabel>(includeInactive: true), l => l.Text.Contains('>') || l.Text.Contains('<'));
        Assert.Contains(side.GetComponentsInChildren<Image>(includeInactive: true), i => i.GameObject.Name == "Mark");
    }
}
