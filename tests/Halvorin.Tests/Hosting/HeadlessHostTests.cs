/*
 * Checks how a headless host runs its clock, where its preferences live and which world it leaves
 * current on the thread. Time is static but answers for the current world, so a test reads it
 * right after creating a host or inside Enter. Creating a host makes its world current, and
 * disposing it gives the thread back to an earlier world that still runs, or to none.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Hosting;

namespace Halvorin.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// A real second is 60 frames, so a game second takes 60 / scale of them, rounded up to whole
    /// frames: 60 / 0.7 is 85.7, hence 86.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(0.7f, 86)]
    public void GameSecondsTakeMoreFramesUnderSlowTimeAndRealSecondsDoNot(float scale, int framesForOneGameSecond)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Language = "English", Seed = 1 });
        Time.TimeScale = scale;
        double start = Time.GameTimeAsDouble;
        Assert.Equal(framesForOneGameSecond, host.RunGameSeconds(1));
        // The tolerance absorbs the rounding of many small frame steps added together.
        Assert.True(Time.GameTimeAsDouble - start >= 1 - 1e-4);

        int before = Time.FrameCount;
        host.RunRealSeconds(1);
        Assert.Equal(60, Time.FrameCount - before);
    }

    [Fact]
    public void HeldGameTimeEndsAGameSecondsRunWithAClearError()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0;
        // With time held at 0 the game clock never moves, so only the real-time limit can end the
        // run: one real second, the 60 frames counted below.
        var ex = Assert.Throws<TimeoutException>(() => host.RunGameSeconds(2, maxRealSeconds: 1));
        Assert.Contains("0 of 2 game seconds", ex.Message);
        Assert.Equal(60, Time.FrameCount);
    }

    [Fact]
    public void ABootedGameRunsOnMemoryPreferencesWithoutAProfileFolder()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Language = "English", Seed = 1 });
        Assert.IsType<Halvorin.Engine.Platform.MemoryPreferencesStore>(host.Store);
        host.Boot();
        host.RunRealSeconds(0.5f);
        Assert.NotNull(SetupManager.data);
        Assert.Equal("", Application.PersistentDataPath);
        Assert.Null(host.ProfileDir);
    }

    [Fact]
    public void AStoreHandedInKeepsTheProfileForTheNextGame()
    {
        using var folder = new TempFolder();
        // Usings are disposed in reverse order, so the host ends before the store it writes to,
        // and both are closed before the folder is opened again.
        using (var store = Halvorin.Desktop.Platform.SqlitePreferencesStore.Open(folder.Path))
        using (var host = new HeadlessHost(new HeadlessOptions { Language = "English", Seed = 1, Preferences = store }))
        {
            host.Boot();
            host.RunRealSeconds(0.5f);
            Assert.Same(store, host.Store);
            PlayerPrefs.SetInt("souls", 321);
        }
        using var again = Halvorin.Desktop.Platform.SqlitePreferencesStore.Open(folder.Path);
        Assert.Equal(321, again.GetInt("souls"));
    }

    private sealed class WorldWatcher : Component
    {
        public GameWorld? SeenInUpdate;
        protected override void Update() => SeenInUpdate = GameWorld.Current;
    }

    [Fact]
    public void TwoHostsOnOneThreadEachStepInTheirOwnWorldAndGiveTheThreadBackWhatItHad()
    {
        // Starts from no current world, so that the null expected after both hosts are gone is
        // what the thread really had before.
        GameWorld.SetCurrent(null);
        var first = new HeadlessHost();
        Time.TimeScale = 0.5f;
        var watcher = new GameObject("Watcher").AddComponent<WorldWatcher>();
        var second = new HeadlessHost();
        Assert.Same(second.World, GameWorld.Current);

        // Stepping the host that is not current must switch worlds for the frames and switch back:
        // the watcher sees the first world, while the second keeps scale 1 and frame 0.
        first.StepFrames(2);
        Assert.Same(first.World, watcher.SeenInUpdate);
        Assert.Same(second.World, GameWorld.Current);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        using (first.World.Enter())
            Assert.Equal((0.5f, 2), (Time.TimeScale, Time.FrameCount));
        Assert.Same(second.World, GameWorld.Current);

        first.World.NotifyPause(true);
        Assert.Same(second.World, GameWorld.Current);

        // The disposed world does not stay current: the thread goes back to the one before it.
        second.Dispose();
        Assert.Same(first.World, GameWorld.Current);
        Assert.Equal(0.5f, Time.TimeScale);
        first.Dispose();
        Assert.Null(GameWorld.Current);
        Assert.Throws<InvalidOperationException>(() => Time.TimeScale);
    }

    [Fact]
    public void AHostDisposedOutOfOrderLeavesTheThreadOnTheWorldThatStillRuns()
    {
        GameWorld.SetCurrent(null);
        var first = new HeadlessHost();
        using var second = new HeadlessHost();
        // Disposing a host whose world is not the current one must leave the current one in place.
        first.Dispose();
        Assert.Same(second.World, GameWorld.Current);
        second.Dispose();
        // The one before it ended already: no world rather than a dead one.
        Assert.Null(GameWorld.Current);
        // A disposed world can still be entered for a moment, and leaving it restores the null
        // that was there.
        using (first.World.Enter())
            Assert.Same(first.World, GameWorld.Current);
        Assert.Null(GameWorld.Current);
    }
}
