/*
 * Opens the game over popup in a survival scene, clicks one of its buttons per case and checks
 * which scene is active once the change has had time to finish.
 */
using Halvorin.Engine.UI;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.FrontEnd;

public sealed class GameOverButtonsTests
{
    [Theory]
    [InlineData("ItemsButton", SceneIndex.Items)]
    [InlineData("PacksButton", SceneIndex.Packs)]
    [InlineData("MainMenuButton", SceneIndex.MainMenu)]
    [InlineData("PlayAgainButton", SceneIndex.Survival)]
    [InlineData("RankingsButton", SceneIndex.Rankings)]
    public void EachButtonLoadsItsScreen(string name, int scene)
    {
        // The rankings button signs in with the desktop's local game service first.
        using var game = new TestGame(desktop: scene == SceneIndex.Rankings);
        var world = game.Host.World;
        SurvivalScene.OpenForDev(world, autoplay: false);
        var popup = world.FindAll<GameOverPopup>(includeInactive: true).Single();
        var buttons = popup.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.Name).ToHashSet();
        // Subset takes the larger set first, so the popup must hold at least these five buttons
        // and may hold more.
        Assert.Subset(buttons, new HashSet<string> { "MainMenuButton", "ItemsButton", "PacksButton", "RankingsButton", "PlayAgainButton" });

        // The scene runs before the popup opens, and the popup before the click, so that each is
        // set up before it is used.
        game.Host.Run(0.5f);
        popup.Open();
        game.Host.Run(0.5f);
        popup.GetComponentsInChildren<Button>().Single(b => b.Name == name).Click();
        game.Host.Run(3f);
        Assert.Equal(scene, world.Scenes.ActiveIndex);
    }
}
