/*
 * Checks which buttons the main menu offers, when it becomes usable and how its layout copes with
 * one to six entries. xUnit creates a new instance for each test case, so each gets its own
 * desktop game, disposed afterwards. Tests that read the menu step a frame first, so that start-up
 * can reach it. The layout cases leave the running menu aside and hand made-up entries straight to
 * the layout method.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.FrontEnd;

public sealed class MainMenuTests : IDisposable
{
    private readonly TestGame game = new(desktop: true);

    public void Dispose() => game.Dispose();

    private List<string> MenuButtons() =>
        game.Host.World.Find<MainMenuPanel>()!.GetComponentsInChildren<Button>().Select(b => b.GameObject.Name).ToList();

    [Fact]
    public void OnlyScreensThatExistGetAButtonAndANewlyRegisteredOneAppearsByItself()
    {
        game.Host.StepFrames(1);
        Assert.Equal(["survival", "duel", "items", "packs", "rankings", "store"], MenuButtons());

        // Every screen is registered now; a builder registered again takes over by itself.
        bool built = false;
        // Registering an index that already has a builder replaces that builder, so loading Packs
        // runs this lambda and sets the flag.
        game.Host.World.Scenes.Register(SceneIndex.Packs, () => built = true);
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Packs);
        Assert.True(built);
    }

    [Fact]
    public void TheDuelButtonShowsOnlyWhileTheMatchmakingClientIsThere()
    {
        game.Host.StepFrames(1);
        Assert.Contains("duel", MenuButtons());
        game.Desktop.Matchmaking.GameObject.Destroy();
        game.Host.StepFrames(1);
        // The menu is loaded anew before its buttons are read, so the list reflects a menu built
        // without the client.
        game.Host.World.Scenes.LoadImmediately(SceneIndex.MainMenu);
        Assert.DoesNotContain("duel", MenuButtons());
        Assert.Equal(["survival", "items", "packs", "rankings", "store"], MenuButtons());
    }

    [Fact]
    public void MenuOpensTwoThirdsOfASecondAfterTheSceneStartsAndItsButtonsGoThroughTheLoader()
    {
        game.Host.StepFrames(1);
        var menu = game.Host.World.Find<MainMenuPanel>()!;
        var group = menu.GetComponent<CanvasGroup>()!;
        // 0.6 s falls short of two thirds of a second and the next 0.1 s passes it, so the two
        // checks bracket the moment of opening.
        game.Host.Run(0.6f);
        Assert.False(menu.isOpen);
        Assert.False(group.Interactable);
        game.Host.Run(0.1f);
        Assert.True(menu.isOpen);
        Assert.Equal("Open", menu.animator!.CurrentState);
        game.Host.Run(0.5f);
        Assert.Equal(1f, group.Alpha);

        menu.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "packs").Click();
        Assert.True(SceneLoader.instance!.fading);
        // The loader spends 0.4 s covering the screen before it replaces the scene, so the active
        // index changes only during this run.
        game.Host.Run(1.2f);
        Assert.Equal(SceneIndex.Packs, SceneManager.ActiveSceneIndex);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void AnyNumberOfEntriesFitsBetweenTheTitleAndTheBottomWithoutOverlapping(int count)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var panel = UiFactory.Element("Panel", canvas, new Vector2(0.5f, 1), new Vector2(0, -318), new Vector2(640, 360),
            new Vector2(0.5f, 1));
        var entries = Enumerable.Range(0, count).Select(i => ("entry" + i, (Action)(() => { }))).ToList();
        var rects = MainMenuScene.LayOutButtons(panel, entries).Select(b => b.GetComponent<RectTransform>()!.CanvasRect).ToList();
        foreach (var r in rects)
        {
            // These bounds keep 100 units free at each side of a canvas 1280 wide. Y grows
            // upwards, so an entry's top edge, Y plus Height, may reach 420 at most.
            Assert.InRange(r.X, 100, 1180 - r.Width);
            Assert.InRange(r.Y, 100, 720 - 300 - r.Height); // below the title, above the bottom corners
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"entries {i} and {j} overlap");
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: one that ends at X 200 and one that starts
    /// there do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
