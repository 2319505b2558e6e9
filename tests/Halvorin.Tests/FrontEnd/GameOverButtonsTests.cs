using Halvorin.Engine.UI;
using Halvorin.Game.Modes;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.FrontEnd;

public sealed class GameOverButtonsTests
{
    [Theory]
    [InlineData("ItemsButton", SceneIndex.Items, false)]
    [InlineData("PacksButton", SceneIndex.Packs, false)]
    [InlineData("MainMenuButton", SceneIndex.MainMenu, false)]
    [InlineData("PlayAgainButton", SceneIndex.Survival, false)]
    [InlineData("RankingsButton", SceneIndex.Rankings, true)]
    public void EachButtonLoadsItsScreenAndRankingsShowOnlyOnceThatScreenExists(string name, int scene, bool registerRankings)
    {
        using var game = new TestGame();
        var world = game.Host.World;
        if (registerRankings)
            world.Scenes.Register(SceneIndex.Rankings, () => { });
        SurvivalScene.OpenForDev(world, autoplay: false);
        var popup = world.FindAll<GameOverPopup>(includeInactive: true).Single();
        var buttons = popup.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.Name).ToList();
        Assert.Equal(registerRankings, buttons.Contains("RankingsButton"));
        Assert.Subset(buttons.ToHashSet(), new HashSet<string> { "MainMenuButton", "ItemsButton", "PacksButton", "PlayAgainButton" });

        game.Host.Run(0.5f);
        popup.Open();
        game.Host.Run(0.5f);
        popup.GetComponentsInChildren<Button>().Single(b => b.Name == name).Click();
        game.Host.Run(3f);
        Assert.Equal(scene, world.Scenes.ActiveIndex);
    }
}
