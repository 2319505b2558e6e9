/*
 * Pins down the order in which GameWorld.Step calls component hooks, and which components each
 * pass reaches. Small private components record or count their own calls, and the tests step the
 * world by hand and compare the records. Recorder shows the whole sequence for one object,
 * including a destroy asked for in the middle of a frame. The others each override a single hook,
 * so a pass that skips a component shows up as a wrong count.
 */
using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class FrameLoopTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public bool DestroyOnUpdate;
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void Update()
        {
            Calls.Add("update");
            if (DestroyOnUpdate)
            {
                GameObject.Destroy();
                // Records whether the object outlives its own Destroy call for the rest of this
                // Update.
                Calls.Add(GameObject.IsAlive ? "still alive" : "gone");
            }
        }
        protected override void LateUpdate() => Calls.Add("late");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void HooksRunInFrameOrderAndDestroyIsDeferred()
    {
        var world = new GameWorld();
        var obj = new GameObject("a");
        var rec = obj.AddComponent<Recorder>();
        world.AddEndOfFrameHook(() => rec.Calls.Add("end"));
        world.Step(1 / 60f);
        rec.DestroyOnUpdate = true;
        world.Step(1 / 60f);
        Assert.False(obj.IsAlive);
        world.Step(1 / 60f);
        // Frame one gives awake to end. Frame two runs update and late in full, and only then
        // disable and destroy, ahead of the end hook. Frame three has only the world's hook left,
        // hence the last lone end.
        Assert.Equal(
            new[] { "awake", "enable", "start", "update", "late", "end", "update", "still alive", "late", "disable", "destroy", "end", "end" },
            rec.Calls);
    }

    private sealed class StartOnly : Component
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    private sealed class LateOnly : Component
    {
        public int Lates;
        protected override void LateUpdate() => Lates++;
    }

    private sealed class Waker : Component
    {
        public GameObject? Wakes;
        protected override void Update() => Wakes?.SetActive(true);
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// The loop walks only the components with something to do in each pass: a start-only component still starts
    /// once, a late-only one still runs late, and one woken by an earlier component this frame still updates in it.
    /// </summary>
    [Fact]
    public void ComponentsWithoutAnUpdateStillStartAndRunLate()
    {
        var world = new GameWorld();
        var starter = new GameObject("s").AddComponent<StartOnly>();
        var late = new GameObject("l").AddComponent<LateOnly>();
        var waker = new GameObject("w").AddComponent<Waker>();
        var sleeper = new GameObject("z");
        var counter = sleeper.AddComponent<Counter>();
        sleeper.SetActive(false);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(0, counter.Updates);
        var later = new GameObject("later").AddComponent<StartOnly>();
        later.GameObject.SetActive(false);
        waker.Wakes = sleeper;
        world.Step(1 / 60f);
        // The waker was created before the sleeper, so its Update runs first and the sleeper still
        // gets its own Update in the same step.
        Assert.Equal(1, counter.Updates);
        later.GameObject.SetActive(true);
        world.Step(1 / 60f);
        // Four steps have run: each starter started once however many followed, and the late one
        // ran in all four. The object hidden before its first step started only after it was shown
        // again.
        Assert.Equal((1, 4, 1), (starter.Starts, late.Lates, later.Starts));
        Assert.Equal(2, counter.Updates);
    }
}
