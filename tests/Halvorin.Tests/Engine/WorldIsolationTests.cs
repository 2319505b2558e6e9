using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Engine;

public class WorldIsolationTests
{
    /// <summary>What one world saw of its own state after both had written theirs.</summary>
    private sealed record Seen(int Pref, int Rating, float Scale, float GameTime, bool OwnAnalytics);

    private static Seen Run(int n, Barrier barrier)
    {
        var world = new GameWorld(new GameContext(seed: n));
        var analytics = new NoAnalytics();
        Analytics.Current = analytics;
        PlayerPrefs.SetInt("k", n);
        SetupManager.rating = 1000 + n;
        Time.TimeScale = n / 4f;
        barrier.SignalAndWait();
        for (int i = 0; i < 4 * n; i++)
            world.Step(0.5f);
        barrier.SignalAndWait();
        return new Seen(PlayerPrefs.GetInt("k"), SetupManager.rating, Time.TimeScale, Time.GameTime, Analytics.Current == analytics);
    }

    [Fact]
    public void TwoWorldsSteppedOnTwoThreadsNeverSeeEachOther()
    {
        using var barrier = new Barrier(2);
        var seen = new Seen?[3];
        var threads = new[] { 1, 2 }.Select(n => new Thread(() => seen[n] = Run(n, barrier))).ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromSeconds(30)));

        Assert.Equal(new Seen(1, 1001, 0.25f, 0.5f, true), seen[1]);
        Assert.Equal(new Seen(2, 1002, 0.5f, 2f, true), seen[2]);
    }

    [Fact]
    public void ANewWorldStartsFromItsOwnFreshState()
    {
        _ = new GameWorld();
        SetupManager.rating = 1500;
        SetupManager.tutorial1Played = true;
        Time.TimeScale = 0;

        _ = new GameWorld();
        Assert.Equal(1000, SetupManager.rating);
        Assert.False(SetupManager.tutorial1Played);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AThreadAWorldStartsLogsIntoThatWorldsLog()
    {
        var world = new GameWorld();
        var worker = new Thread(() => Debug.Log("painted on a worker"));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Contains("painted on a worker", world.Context.Log.RecentLines);
    }
}
