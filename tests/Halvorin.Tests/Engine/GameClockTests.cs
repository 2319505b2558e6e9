/*
 * Checks that frame lengths and Invoke delays stay exact after hundreds of hours of game time,
 * where a float clock would be too coarse: at 3,600,000 s its steps are 0.25 s.
 */
using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class GameClockTests
{
    private sealed class Pinged : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Theory]
    [InlineData(18)]
    [InlineData(146)]
    [InlineData(1000)]
    public void FramesAndDelayedCallsKeepTheirLengthAfterLongPlay(int hours)
    {
        var world = new GameWorld();
        var c = new GameObject("t").AddComponent<Pinged>();
        world.Step(hours * 3600f);
        double start = Time.GameTimeAsDouble;
        c.Invoke(nameof(Pinged.Ping), 0.5f);

        // 29 frames make 0.483 s, short of the 0.5 s delay; the two steps after the loop reach
        // 0.517 s.
        for (int i = 0; i < 29; i++)
            world.Step(1 / 60f);
        Assert.Equal(29 / 60.0, Time.GameTimeAsDouble - start, 1e-6);
        Assert.Equal(0, c.Pings);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(1, c.Pings);
    }
}
