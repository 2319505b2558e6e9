/*
 * Checks the timing and the end states of the FadeManager sheet by stepping a GameWorld in small
 * fixed frames. At speed 1 the alpha moves by 2.5 per second of game time, so reaching 0.4 takes
 * 0.4 / 2.5 = 0.16 seconds. The world is made before the fader is placed, and stepping it is what
 * moves the fade.
 */
using Halvorin.Engine;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.FrontEnd;

public class FadeManagerTests
{
    private readonly GameWorld world = new();

    private void Run(float seconds, float frame = 0.01f)
    {
        // Rounding keeps a quotient that falls just below a whole number from losing a frame,
        // which would matter where a state changes on the last one.
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
            world.Step(frame);
    }

    [Fact]
    public void FadeInToPointFourTakesPointOneSixSecondsAndFadeOutTheSame()
    {
        var fader = FadeManager.Place();
        fader.FadeIn(1, 0.4f);
        Run(0.15f);
        Assert.Equal(FadeManager.States.FadingIn, fader.state);
        Run(0.01f);
        Assert.Equal(FadeManager.States.FadedIn, fader.state);
        Assert.Equal(0.4f, fader.Alpha, 3);

        fader.FadeOut(1);
        Run(0.15f);
        Assert.Equal(FadeManager.States.FadingOut, fader.state);
        Run(0.01f);
        Assert.Equal(FadeManager.States.FadedOut, fader.state);
        Assert.Equal(0f, fader.Alpha, 3);
    }

    [Fact]
    public void TheLastStepIsNotClampedAndSlowMotionSlowsTheFade()
    {
        var fader = FadeManager.Place();
        fader.FadeIn(1, 0.4f);
        Run(0.1f, frame: 0.1f); // one step of 0.25
        Run(0.1f, frame: 0.1f); // 0.5: past the maximum, kept
        Assert.Equal(0.5f, fader.Alpha, 4);
        Assert.Equal(FadeManager.States.FadedIn, fader.state);

        fader.FadeOut(1);
        Time.TimeScale = 0.5f;
        Run(0.32f);
        Assert.Equal(0.5f - 0.4f, fader.Alpha, 2); // 0.16 s of game time in 0.32 s of real time
    }

    [Fact]
    public void GetInstanceMakesOneSurvivingFaderThatShowsNothing()
    {
        var fader = FadeManager.GetInstance();
        Assert.Same(fader, FadeManager.GetInstance());
        Assert.Equal("FadeManager", fader.GameObject.Name);
        Assert.True(fader.GameObject.SurvivesSceneLoads);
        Assert.Null(fader.sr!.Sprite);
        Assert.Equal(FadeManager.States.FadedOut, fader.state);
    }
    [Fact]
    public void LeavingTheSceneMidDarkeningClearsTheSheet()
    {
        world.Scenes.Register(1, () => { });
        var fader = FadeManager.Place();
        Run(0.01f);
        fader.FadeIn(1, 0.4f);
        // Longer than the 0.16 seconds the fade needs, so the sheet is fully dark and nothing is
        // still moving when the scene changes.
        Run(0.2f);
        Assert.Equal(FadeManager.States.FadedIn, fader.state);

        // The ability that would fade it out went with its scene.
        world.Scenes.LoadImmediately(1);
        // No FadeOut is called here: the fader outlives the scene and has to clear itself after
        // the load.
        Run(0.5f);

        Assert.True(fader.GameObject.IsAlive);
        Assert.Equal(FadeManager.States.FadedOut, fader.state);
        Assert.Equal(0f, fader.Alpha);
    }
}
