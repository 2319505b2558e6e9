/*
 * Checks that the percentage and its sign stand where each language wants them, both in the
 * player's own line and on a reward row. The language is given when the game is created, before
 * the scene loads.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Rankings;

public sealed class TopPercentageTextTests
{
    [Theory]
    [InlineData("English", "You are in the top 6%", "You are in the top 1%")]
    [InlineData("German", "Du gehörst zu den besten 6 %", "Du gehörst zu den besten 1 %")]
    [InlineData("Turkish", "Sıralaman: en iyi %6", "Sıralaman: en iyi %1")]
    public void The_percentage_stands_where_the_language_puts_it_in_the_popup_and_on_its_rows(string language, string player, string bestRow)
    {
        using var game = new TestGame(language: language);
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Rankings);
        game.Host.StepFrames(2);
        var rewards = game.Host.World.Find<LeaderboardsPanel>()!.dailyRewards!;

        // 60 of 1000 is 6 %, the player's line; the first row shows its own tier's 1 %.
        rewards.SetPercentage(1000, 60, true, true);

        Assert.Equal(player, rewards.yourPercantageText!.Text);
        Assert.Equal(bestRow, rewards.itemsList[0].FindChild("Bound")!.GetComponent<TextLabel>()!.Text);
    }
}
