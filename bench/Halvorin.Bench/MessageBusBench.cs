using BenchmarkDotNet.Attributes;
using Halvorin.Engine;
using Halvorin.Game.Combat;

namespace Halvorin.Bench;

/// <summary>Cost of one post plus its delivery, and what a steady frame allocates through the bus.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MessageBusBench
{
    private static readonly object Right = 1;
    private GameWorld world = null!;
    private ObserverCenter bus = null!;
    private EnemyKillInfo kill = null!;

    public sealed class Receiver : Component
    {
        public int taps;
        public float score;
        public void OnInputReceived(int side) => taps += side;
        public void OnEnemyKilledReceived(EnemyKillInfo info) => score += info.score;
    }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        world = new GameWorld();
        bus = ObserverCenter.GetInstance();
        var fighter = new GameObject("fighter").AddComponent<Receiver>();
        var survival = new GameObject("survival").AddComponent<Receiver>();
        bus.AddObserver("OnInput", "OnInputReceived", fighter.GameObject);
        bus.AddObserver("OnEnemyKilled", "OnEnemyKilledReceived", survival.GameObject);
        kill = new EnemyKillInfo(10, 1);
        for (int i = 0; i < 100; i++)
            PostAndDispatch();
    }

    /// <summary>One post to one listener, dispatched.</summary>
    [Benchmark]
    public void PostAndDispatch()
    {
        bus.PostMessage("OnInput", Right);
        bus.Dispatch();
    }

    /// <summary>A frame with no messages: the bus's steady-state cost.</summary>
    [Benchmark]
    public void IdleFrameDispatch() => bus.Dispatch();

    /// <summary>A busy frame: a tap and two kills.</summary>
    [Benchmark]
    public void FrameWithTapAndTwoKills()
    {
        bus.PostMessage("OnInput", Right);
        bus.PostMessage("OnEnemyKilled", kill);
        bus.PostMessage("OnEnemyKilled", kill);
        bus.Dispatch();
    }
}
