/*
 * Checks the counters of ServerMetrics through its snapshots. Where time matters, a ManualClock is
 * moved by hand, so that entries grow old without waiting. The tests cover sliding windows, relay
 * percentiles and the cap on distinct reasons.
 */
using Halvorin.Server.Monitoring;
using Halvorin.Server.Players;
using Halvorin.Tests.Rankings;

namespace Halvorin.Tests.Web;

public class ServerMetricsTests
{
    private static readonly DateTimeOffset T0 = new(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task RatesAndWindowsFollowTheClock()
    {
        var clock = new ManualClock(T0);
        using var metrics = new ServerMetrics(clock);
        for (int i = 0; i < 30; i++)
            metrics.CountSignIn();
        await metrics.DuelFinishedAsync(new DuelOutcome("r", "a", "b", 1, 0));
        clock.Now = T0.AddMinutes(30);
        await metrics.DuelFinishedAsync(new DuelOutcome("r2", "a", "b", 1, 0));
        // Both duels lie within the hour, while the sign-ins are 30 minutes old and no longer add
        // to the rate.
        var half = metrics.Snapshot();
        Assert.Equal((2L, 0.0), (half.DuelsLastHour, half.SignInsPerSecond));

        // The first duel is now 61 minutes old and drops out; the second, at 31 minutes, stays.
        clock.Now = T0.AddMinutes(61);
        Assert.Equal(1, metrics.Snapshot().DuelsLastHour);
        for (int i = 0; i < 30; i++)
            metrics.CountSignIn();
        // 30 sign-ins giving 3.0 a second means the rate is averaged over ten seconds.
        Assert.Equal(3.0, metrics.Snapshot().SignInsPerSecond);
    }

    [Fact]
    public void RelayPercentilesComeFromTheLastMinutes()
    {
        var clock = new ManualClock(T0);
        using var metrics = new ServerMetrics(clock);
        for (int i = 0; i < 98; i++)
            metrics.RecordRelay(TimeSpan.FromMilliseconds(0.2));
        metrics.RecordRelay(TimeSpan.FromMilliseconds(9));
        metrics.RecordRelay(TimeSpan.FromMilliseconds(40));
        var s = metrics.Snapshot();
        Assert.Equal(100, s.RelaySamples);
        Assert.InRange(s.RelayP50Ms, 0.2, 0.22);
        // Of 100 sorted samples the 99th is 9, not 40. The range allows a tenth above the true
        // value and nothing below.
        Assert.InRange(s.RelayP99Ms, 9, 9.9);
        clock.Now = T0.AddMinutes(3);
        Assert.Equal(0, metrics.Snapshot().RelaySamples);
    }

    [Fact]
    public void ReasonsAreCountedAndTheirNumberIsCapped()
    {
        using var metrics = new ServerMetrics();
        metrics.CountRefusal("SignIn");
        metrics.CountRefusal("SignIn");
        for (int i = 0; i < ServerMetrics.MaxReasons + 10; i++)
            metrics.CountDrop("kind " + i);
        var s = metrics.Snapshot();
        Assert.Equal(("SignIn", 2L), s.Refusals.Single());
        // The first MaxReasons kinds keep their names and the ten after them share "other", hence
        // one extra entry.
        Assert.Equal(ServerMetrics.MaxReasons + 1, s.Drops.Count);
        Assert.Equal(10, s.Drops.Single(d => d.Reason == "other").Count);
    }
}
