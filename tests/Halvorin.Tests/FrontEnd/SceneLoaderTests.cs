using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.FrontEnd;

public sealed class SceneLoaderTests : IDisposable
{
    private const float Frame = 0.05f; // 2.5 × 0.05 = 0.125: the cover reaches exactly 1 after 8 frames
    private readonly TestGame game = new();
    private readonly List<int> built = new();

    public SceneLoaderTests()
    {
        // Stand-in screens, so only the loader's own behaviour is under test.
        for (int index = SceneIndex.Items; index <= SceneIndex.Rankings; index++)
        {
            int i = index;
            game.Host.World.Scenes.Register(i, () => built.Add(i));
        }
        game.Host.World.Scenes.SceneLoaded += i => built.Add(-i);
        game.Host.StepFrames(1); // the start-up scene goes on to the main menu
        Assert.Equal(SceneIndex.MainMenu, SceneManager.ActiveSceneIndex);
        built.Clear();
    }

    public void Dispose() => game.Dispose();

    private static SceneLoader Loader => SceneLoader.instance!;

    private void Step(int frames = 1) => game.Host.StepFrames(frames, Frame);

    /// <summary>Runs a whole transition to loader number <paramref name="loaderNumber"/>.</summary>
    private void Transition(int loaderNumber)
    {
        Loader.LoadScene(loaderNumber);
        Step(30);
        Assert.False(Loader.fading);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 6)]
    public void LoaderNumberLoadsTheNextBuildIndex(int loaderNumber, int buildIndex)
    {
        Transition(loaderNumber);
        Assert.Equal(buildIndex, SceneManager.ActiveSceneIndex);
        Assert.Equal(buildIndex, Loader.sceneNo);
    }

    [Theory]
    [InlineData(new[] { 1, 4, 0 }, 0)]       // menu screens only: the background stays
    [InlineData(new[] { 2, 0 }, 1)]          // leaving survival advances it
    [InlineData(new[] { 3, 1, 2, 2, 0 }, 3)] // leaving the duel, survival twice
    [InlineData(new[] { 2 }, 0)]             // entering survival is not leaving it
    public void BackgroundAdvancesOnlyWhenLeavingAFight(int[] loads, int advances)
    {
        int start = SetupManager.backgroundId;
        foreach (int n in loads)
            Transition(n);
        Assert.Equal((start + advances) % 3, SetupManager.backgroundId);
    }

    [Fact]
    public void CoverTakesPointFourRealSecondsWhileTheGameIsHeld()
    {
        Loader.LoadScene(1);
        Time.TimeScale = 0; // a settings popup holds the game
        Step(8);
        Assert.Equal(1f, Loader.cg!.Alpha);
        Assert.Empty(built); // the replacement waits for a frame that begins covered
        Step();
        Assert.Equal(new[] { SceneIndex.Items, -SceneIndex.Items }, built);
    }

    [Fact]
    public void PanelBlocksInputFromTheRequestUntilHalfASecondAfterTheReplacement()
    {
        int clicks = 0;
        var canvas = UiFactory.Canvas("Below");
        UiFactory.Button("Behind", canvas, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400), () => clicks++);
        canvas.DontDestroyOnLoad();

        Loader.LoadScene(1);
        Assert.True(Loader.cg!.BlocksRaycasts);
        Step(9); // replaced at the end of the 9th frame
        Assert.Contains(SceneIndex.Items, built);
        Step(9); // 0.45 s of the half second
        Assert.True(Loader.cg.BlocksRaycasts);
        Tap(new Vector2(640, 360));
        Assert.Equal(0, clicks);
        Step(2);
        Assert.False(Loader.cg.BlocksRaycasts);
        Assert.Equal(1f, Time.TimeScale);
        Step(4); // uncovered in 0.2 s
        Assert.Equal(0f, Loader.cg.Alpha);
        Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    private void Tap(Vector2 at)
    {
        game.Host.World.Input.AddTouch(new Touch(0, TouchPhase.Began, at));
        Step();
        game.Host.World.Input.AddTouch(new Touch(0, TouchPhase.Ended, at));
        Step();
    }

    [Fact]
    public void TimeScaleIsOneAfterATransitionAndTheDoubledAmountIsCleared()
    {
        SetupManager.doubledSoulAmount = 120;
        Time.TimeScale = 0;
        Transition(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, SetupManager.doubledSoulAmount);
    }

    [Fact]
    public void ANewRequestWhileTheLastOneSettlesIsNotEndedByIt()
    {
        Loader.LoadScene(1);
        Step(12); // replaced, settling
        Loader.LoadScene(4);
        Assert.Equal(0f, Loader.cg!.Alpha);
        Step(12); // the first load's settle time has passed
        Assert.True(Loader.fading);
        Assert.True(Loader.cg.BlocksRaycasts);
        Step(20);
        Assert.Equal(SceneIndex.Packs, SceneManager.ActiveSceneIndex);
        Assert.False(Loader.fading);
    }

    [Fact]
    public void TheOverlaySurvivesLoadsAndASecondOneRemovesItself()
    {
        var first = Loader;
        LoadingOverlay.Build();
        Step();
        Assert.Same(first, SceneLoader.instance);
        Assert.Single(game.Host.World.FindAll<SceneLoader>());
        Transition(1);
        Assert.Same(first, SceneLoader.instance);
        Assert.False(first.IsDestroyed);
    }
}
