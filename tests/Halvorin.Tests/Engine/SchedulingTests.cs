/*
 * Covers work that happens later than the call asking for it: delayed calls, messages, coroutines
 * and scene loads, plus the seeded random numbers. The timing tests step a GameWorld by hand with
 * fixed lengths and read the clock values that Timed wrote into its log. Time.TimeScale is changed
 * between steps to tell game time from real time. Scene loads wait for the end of a frame unless
 * LoadImmediately is used.
 */
using System.Collections;
using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class SchedulingTests
{
    private sealed class Timed : Component
    {
        public readonly List<string> Log = new();
        public void Ping() => Log.Add($"ping@{Time.GameTime:0.00}");
        public void Pong() => Log.Add($"pong@{Time.GameTime:0.00}");

        /// <summary>
        /// Passes through each kind of wait in turn and logs after each, so the last log entry
        /// tells which wait has ended.
        /// </summary>
        public IEnumerator Sequence()
        {
            Log.Add("begin");
            yield return null;
            Log.Add($"next frame {Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"game {Time.GameTime:0.00}");
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add($"real {Time.UnscaledTime:0.00}");
            yield return new WaitUntil(() => Flag);
            Log.Add("flag");
        }

        public bool Flag;
    }

    private static float Frame => 0.1f;

    [Fact]
    public void DelayedCallsRunInGameTimeAndCanBeCancelled()
    {
        var world = new GameWorld();
        var c = new GameObject("t").AddComponent<Timed>();
        c.Invoke(nameof(Timed.Ping), 0.25f);
        c.Invoke(nameof(Timed.Pong), 0.25f);
        Assert.True(c.IsInvoking(nameof(Timed.Pong)));
        c.CancelInvoke(nameof(Timed.Pong));
        Assert.False(c.IsInvoking(nameof(Timed.Pong)));
        // With the scale at zero, ten steps add no game time and the 0.25 s delay must not run
        // down.
        Time.TimeScale = 0;
        for (int i = 0; i < 10; i++)
            world.Step(Frame);
        Assert.Empty(c.Log);
        Time.TimeScale = 1;
        for (int i = 0; i < 3; i++)
            world.Step(Frame);
        // Game time goes 0.1, 0.2, 0.3, and the third step is the first past 0.25. The cancelled
        // Pong leaves no entry.
        Assert.Equal(new[] { "ping@0.30" }, c.Log);
        c.Invoke(nameof(Timed.Ping), 1);
        c.Invoke(nameof(Timed.Pong), 1);
        c.CancelInvoke();
        // Two seconds pass both one-second delays, so the single older entry proves that
        // cancelling without a name removed both.
        world.Step(2);
        Assert.Single(c.Log);
    }

    [Fact]
    public void ADelayedCallOrMessageNobodyCanTakeIsLoggedAndTheOthersStillRun()
    {
        var world = new GameWorld();
        var c = new GameObject("lamp").AddComponent<Timed>();
        using var log = new LogCapture();
        c.Invoke("Pingg", 0.1f);
        c.Invoke(nameof(Timed.Ping), 0.1f);
        c.GameObject.SendMessage("Pongg");
        c.GameObject.SendMessage(nameof(Timed.Pong));
        world.Step(0.2f);
        Assert.Equal(
            ["Invoke: Timed on lamp has no method Pingg; nothing will be called", "SendMessage Pongg on lamp: none of its components has that method"],
            log.Lines);
        // SendMessage calls at once, before any step, so pong carries time 0.00 although it was
        // asked for last; ping waits for the step.
        Assert.Equal(["pong@0.00", "ping@0.20"], c.Log);
    }

    [Fact]
    public void RoutinesWaitForFramesGameTimeRealTimeAndConditions()
    {
        var world = new GameWorld();
        var c = new GameObject("t").AddComponent<Timed>();
        c.StartCoroutine(c.Sequence());
        // The routine runs up to its first yield inside StartCoroutine, before any frame.
        Assert.Equal(new[] { "begin" }, c.Log);
        world.Step(Frame);
        Assert.Equal("next frame 1", c.Log[^1]);
        Time.TimeScale = 0.5f;
        // Each step adds 0.05 s of game time at half speed, so ten of them bring 0.1 to 0.6 while
        // real time reaches 1.1.
        for (int i = 0; i < 10; i++)
            world.Step(Frame);
        Assert.Equal("game 0.60", c.Log[^1]); // waited from 0.1, the end of the first frame
        Time.TimeScale = 0;
        // Game time stands still now, but five steps of 0.1 s take real time from 1.1 to 1.6,
        // which ends the realtime wait.
        for (int i = 0; i < 5; i++)
            world.Step(Frame);
        Assert.Equal("real 1.60", c.Log[^1]);
        // A step with the flag still down, so the condition is polled and found false at least
        // once before it turns true.
        world.Step(Frame);
        c.Flag = true;
        world.Step(Frame);
        Assert.Equal("flag", c.Log[^1]);
    }

    [Fact]
    public void HidingAnObjectStopsItsRoutines()
    {
        var world = new GameWorld();
        var c = new GameObject("t").AddComponent<Timed>();
        c.StartCoroutine(c.Sequence());
        c.GameObject.SetActive(false);
        world.Step(Frame);
        // The step would have resumed the routine after its first yield; hiding the object dropped
        // it.
        Assert.Equal(new[] { "begin" }, c.Log);
    }

    [Fact]
    public void SceneLoadKeepsOnlySurvivingObjectsAndNotifies()
    {
        var world = new GameWorld();
        var loaded = new List<int>();
        world.Scenes.SceneLoaded += loaded.Add;
        world.Scenes.Register(1, () => new GameObject("menu"));
        world.Scenes.Register(2, () => new GameObject("fight"));
        world.Scenes.LoadImmediately(1);
        var keeper = new GameObject("keeper");
        keeper.DontDestroyOnLoad();
        // Never marked itself, the child survives the load only through its parent.
        var child = new GameObject("child", keeper);
        var menu = world.FindObject("menu");
        SceneManager.LoadScene(2);
        Assert.True(GameObject.Exists(menu)); // the load happens at the end of the frame
        world.Step(Frame);
        Assert.False(GameObject.Exists(menu));
        Assert.True(keeper.IsAlive && child.IsAlive);
        Assert.NotNull(world.FindObject("fight"));
        Assert.Equal(2, SceneManager.ActiveSceneIndex);
        // Both ways of loading raise the event, once each.
        Assert.Equal(new[] { 1, 2 }, loaded);
    }

    [Fact]
    public void SeededRandomRepeatsAndStaysInRange()
    {
        GameRandom.InitState(7);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        GameRandom.InitState(7);
        var second = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.Equal(first, second);
        // The upper bound of the whole-number range is left out, so Range(0, 3) gives 0, 1 or 2.
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        Assert.Equal(new[] { 0, 1, 2 }, first.Distinct().Order());
        Assert.All(Enumerable.Range(0, 200).Select(_ => GameRandom.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
        // An empty range gives its lower bound and doesn't throw.
        Assert.Equal(5, GameRandom.Range(5, 5));
    }
}
