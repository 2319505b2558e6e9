/*
 * Checks that an exception thrown by game code is logged under its object's name, and that the
 * world goes on stepping without the culprit. Faulty throws from the one hook named in FailIn, and
 * a Counter on another object shows that the remaining components still get their frames. Tests
 * listen to ExceptionLogged and expect exactly one entry over several frames, which proves that
 * the failing code isn't called again. Exceptions marked IFatalGameError are the exception: they
 * pass through to the caller. TestGame turns a logged exception into a test failure when it is
 * disposed.
 */
using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class ThrowingComponentTests
{
    private sealed class Faulty : Component
    {
        // Set before AddComponent for the hooks that run while it is added.
        [ThreadStatic]
        public static string? FailNext;

        /// <summary>
        /// Read while the object is constructed, before Awake, which is the only way to reach hooks
        /// that run inside AddComponent. Later hooks can be chosen by setting this field
        /// afterwards.
        /// </summary>
        public string FailIn = FailNext ?? "";
        public int Updates;

        protected override void Awake() => Fail("Awake");
        protected override void OnEnable() => Fail("OnEnable");
        protected override void OnDisable() => Fail("OnDisable");
        protected override void OnDestroy() => Fail("OnDestroy");
        protected override void OnApplicationPause(bool paused) => Fail("OnApplicationPause");
        protected override void OnApplicationQuit() => Fail("OnApplicationQuit");
        protected override void Start() => Fail("Start");

        protected override void Update()
        {
            // Comes before the count, so Updates holds only the updates that finished.
            Fail("Update");
            Updates++;
        }

        protected override void LateUpdate() => Fail("LateUpdate");

        public void Hook() => Fail("Hook");

        /// <summary>
        /// Every hook passes its own name here; an empty FailIn matches none of them.
        /// </summary>
        private void Fail(string hook)
        {
            if (hook == FailIn)
                throw new InvalidOperationException("broken " + hook);
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void AThrowingComponentIsLoggedWithItsObjectAndSwitchedOffAndTheFrameGoesOn(string hook)
    {
        var world = new GameWorld();
        var logged = new List<string>();
        world.Context.Log.ExceptionLogged += (what, _) => logged.Add(what);
        var faulty = new GameObject("Lantern").AddComponent<Faulty>();
        faulty.FailIn = hook;
        var other = new GameObject("Bystander").AddComponent<Counter>();

        for (int i = 0; i < 3; i++)
            world.Step(1 / 60f);

        // Three frames ran but there is one entry, so the hook wasn't called again after it threw.
        Assert.Equal([$"{hook} of Faulty on Lantern failed and was switched off"], logged);
        Assert.False(faulty.Enabled);
        Assert.Equal(3, other.Updates);
        // The event carries only the description; the exception's own message has to be found in
        // the log's lines.
        Assert.Contains(world.Context.Log.RecentLines, l => l.Contains("broken " + hook, StringComparison.Ordinal));
    }

    /// <summary>What makes the world call each hook once the component is in place.</summary>
    private static readonly Dictionary<string, Action<GameWorld, Faulty>> Provoke = new()
    {
        ["Awake"] = (_, _) => { },
        ["OnEnable"] = (_, _) => { },
        ["OnDisable"] = (_, f) => f.GameObject.SetActive(false),
        ["OnDestroy"] = (_, f) => f.GameObject.Destroy(),
        ["OnApplicationPause"] = (w, _) => w.Cover(),
        ["OnApplicationQuit"] = (w, _) => w.NotifyQuit(),
    };

    [Theory]
    [InlineData("Awake", "Awake of Faulty on Lantern failed and was switched off")]
    [InlineData("OnEnable", "OnEnable of Faulty on Lantern failed and was switched off")]
    [InlineData("OnDisable", "OnDisable of Faulty on Lantern failed and was switched off")]
    [InlineData("OnDestroy", "OnDestroy of Faulty on Lantern failed")]
    [InlineData("OnApplicationPause", "OnApplicationPause of Faulty on Lantern failed and was switched off")]
    [InlineData("OnApplicationQuit", "OnApplicationQuit of Faulty on Lantern failed and was switched off")]
    public void EveryHookThatThrowsIsLoggedWithItsObjectAndTheGameGoesOn(string hook, string expected)
    {
        var world = new GameWorld();
        var logged = new List<string>();
        world.Context.Log.ExceptionLogged += (what, _) => logged.Add(what);
        // The field is static per thread, so the finally block clears it; otherwise the next
        // Faulty made on this thread would fail too.
        Faulty.FailNext = hook;
        Faulty faulty;
        try
        {
            faulty = new GameObject("Lantern").AddComponent<Faulty>();
        }
        finally
        {
            Faulty.FailNext = null;
        }
        var other = new GameObject("Bystander").AddComponent<Counter>();
        world.Step(1 / 60f);
        // Awake and OnEnable have already thrown inside AddComponent, so their entries do nothing;
        // the others provoke the failure here.
        Provoke[hook](world, faulty);
        // Kept to show below that a switched-off component gets no further updates. It may be
        // above zero, since hooks provoked late leave the first step's update intact.
        int updatesThen = faulty.Updates;
        for (int i = 0; i < 3; i++)
            world.Step(1 / 60f);

        Assert.Equal([expected], logged);
        // One step before the provocation and three after it, all of which reached the bystander.
        Assert.Equal(4, other.Updates);
        // A throwing OnDestroy doesn't stop the destruction, so there is no component left to
        // switch off, and the expected text leaves that part out.
        if (hook == "OnDestroy")
        {
            Assert.True(faulty.IsDestroyed);
            Assert.False(faulty.GameObject.IsAlive);
        }
        else
        {
            Assert.False(faulty.Enabled);
            Assert.Equal(updatesThen, faulty.Updates);
        }
    }

    [Fact]
    public void AThrowingEndOfFrameHookIsLoggedAndDroppedAndTheOthersStillRun()
    {
        var world = new GameWorld();
        var logged = new List<string>();
        world.Context.Log.ExceptionLogged += (what, _) => logged.Add(what);
        int before = 0, after = 0, broken = 0;
        world.AddEndOfFrameHook(() => before++);
        world.AddEndOfFrameHook(() =>
        {
            broken++;
            throw new InvalidOperationException("broken hook");
        });
        world.AddEndOfFrameHook(() => after++);

        for (int i = 0; i < 3; i++)
            world.Step(1 / 60f);

        // The broken hook ran in the first frame only, while the hooks registered before and after
        // it ran in all three.
        Assert.Equal((3, 1, 3), (before, broken, after));
        var line = Assert.Single(logged);
        Assert.Contains("failed and was dropped", line);
    }

    [Fact]
    public void AComponentsThrowingEndOfFrameHookSwitchesTheComponentOffUnderItsObjectsName()
    {
        var world = new GameWorld();
        var logged = new List<string>();
        world.Context.Log.ExceptionLogged += (what, _) => logged.Add(what);
        var faulty = new GameObject("Lantern").AddComponent<Faulty>();
        faulty.FailIn = "Hook";
        // The delegate is bound to the component itself, unlike the lambdas in the test above, so
        // the log can name its object and the component is switched off.
        world.AddEndOfFrameHook(faulty.Hook);

        world.Step(1 / 60f);
        world.Step(1 / 60f);

        Assert.Equal(["End-of-frame hook Hook of Faulty on Lantern failed and was switched off"], logged);
        Assert.False(faulty.Enabled);
    }

    [Fact]
    public void ABrokenShippedContentErrorStillEndsTheGameFromAwake()
    {
        _ = new GameWorld();
        // AddComponent runs Awake at once, so the fatal exception reaches this caller directly
        // instead of being logged.
        Assert.Throws<Fatal>(() => new GameObject("Boot").AddComponent<FatalOnAwake>());
    }

    private sealed class Fatal : Exception, IFatalGameError;

    private sealed class FatalOnAwake : Component
    {
        protected override void Awake() => throw new Fatal();
    }

    [Fact]
    public void ATestGameFailsItsTestWhenTheGameLogsAnException()
    {
        var game = new TestGame();
        // Set after the component was added, which is early enough because Update first runs in
        // the step below.
        new GameObject("Lantern").AddComponent<Faulty>().FailIn = "Update";
        // The step itself doesn't throw: the exception is logged and the component switched off,
        // as in play.
        game.Host.Step();
        // Dispose is the call under test, so the game isn't put in a using statement, which would
        // throw outside this assertion.
        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(game.Dispose);
        Assert.Contains("Update of Faulty on Lantern failed and was switched off", failure.Message);
    }
}
