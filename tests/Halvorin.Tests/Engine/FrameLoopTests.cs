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
        Assert.Equal(
            new[] { "awake", "enable", "start", "update", "late", "end", "update", "still alive", "late", "disable", "destroy", "end", "end" },
            rec.Calls);
    }
}
