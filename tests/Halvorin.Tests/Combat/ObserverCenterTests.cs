/*
 * Checks ObserverCenter, the message bus that calls a named method on subscribed game objects.
 * PostMessage only queues; delivery happens during a world step, after the updates and in the
 * order of posting. Scene builds a world with a Poster, which runs a test's callback inside
 * Update, and a Listener, which records what it is handed. The later tests cover replaced
 * subscriptions, missing handlers, destroyed receivers, scene changes and a lock held by another
 * thread.
 */
using Halvorin.Engine;
using Halvorin.Game.Combat;

namespace Halvorin.Tests.Combat;

public class ObserverCenterTests
{
    private sealed class Listener : Component
    {
        public readonly List<(string, object?)> Received = new();
        /// <summary>
        /// -1 means nothing was delivered yet; zero would mean delivery came before the first
        /// Update.
        /// </summary>
        public int UpdatesBeforeDelivery = -1;
        public int updates;

        protected override void Update() => updates++;

        public void OnInputReceived(int side)
        {
            Received.Add(("input", side));
            UpdatesBeforeDelivery = updates;
        }

        public void OnEnemyKilledReceived(EnemyKillInfo info) => Received.Add(("kill", info));
        public void Other(int side) => Received.Add(("other", side));
    }

    private sealed class Poster : Component
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    private static (GameWorld, Listener, Poster) Scene()
    {
        var world = new GameWorld();
        // The poster is created first so that it updates before the listener; with the order
        // reversed, a count of 1 would not show that delivery waited.
        var poster = new GameObject("poster").AddComponent<Poster>();
        var listener = new GameObject("fighter").AddComponent<Listener>();
        return (world, listener, poster);
    }

    [Fact]
    public void DeliveryComesAfterEveryUpdateOfTheFrameInPostOrder()
    {
        var (world, listener, poster) = Scene();
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver("OnInput", "OnInputReceived", listener.GameObject);
        bus.AddObserver("OnEnemyKilled", "OnEnemyKilledReceived", listener.GameObject);
        var first = new EnemyKillInfo(10, 1);
        var second = new EnemyKillInfo(20, 2);
        poster.OnUpdate = () =>
        {
            bus.PostMessage("OnInput", 1);
            bus.PostMessage("OnEnemyKilled", first);
            bus.PostMessage("OnEnemyKilled", second);
            // Still empty inside Update: a bus that called handlers at once would fail here.
            Assert.Empty(listener.Received);
            // The callback clears itself, so the second step posts nothing and the count must stay
            // at 3.
            poster.OnUpdate = null;
        };
        world.Step(0.016f);
        Assert.Equal(new (string, object?)[] { ("input", 1), ("kill", first), ("kill", second) }, listener.Received);
        // The listener sits after the poster, so it had updated this frame before the delivery.
        Assert.Equal(1, listener.UpdatesBeforeDelivery);
        world.Step(0.016f);
        Assert.Equal(3, listener.Received.Count);
    }

    /// <summary>
    /// A receiver has one operation per message name: the later AddObserver wins, and the object
    /// still carries a single ObserverRemover, not one per call.
    /// </summary>
    [Fact]
    public void ASecondRegistrationReplacesTheOperation()
    {
        var (world, listener, _) = Scene();
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver("OnInput", "OnInputReceived", listener.GameObject);
        bus.AddObserver("OnInput", "Other", listener.GameObject);
        bus.PostMessage("OnInput", -1);
        world.Step(0.016f);
        Assert.Equal(new (string, object?)[] { ("other", -1) }, listener.Received);
        Assert.Single(listener.GameObject.GetComponents<ObserverRemover>());
    }

    /// <summary>
    /// The second name is misspelt, so Listener has no such method. That must give one log line in
    /// total, even though a message is posted and dispatched afterwards.
    /// </summary>
    [Theory]
    [InlineData("OnInputReceived", 0)]
    [InlineData("OnInputRecieved", 1)]
    public void AListenerWithoutTheNamedHandlerIsLoggedOnceWhenItSubscribes(string handler, int lines)
    {
        var (world, listener, _) = Scene();
        using var log = new LogCapture();
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver(BusMessages.OnInput, handler, listener.GameObject);
        bus.PostMessage(BusMessages.OnInput, 1);
        world.Step(0.016f);
        var named = log.Lines.Where(l => l.Contains(handler, StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines, named.Length);
        if (lines > 0)
            Assert.Equal($"Bus: fighter listens to OnInput but none of its components has a method {handler}", named[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyedReceiverGetsNothingAndNoLogLine(bool destroyBeforePost)
    {
        var (world, listener, _) = Scene();
        using var log = new LogCapture();
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver("OnInput", "OnInputReceived", listener.GameObject);
        // The receiver is destroyed either before the post, where a step lets the removal take
        // effect, or while the message is already queued. Both ways the queue must end empty.
        if (destroyBeforePost)
        {
            listener.GameObject.Destroy();
            world.Step(0.016f);
            bus.PostMessage("OnInput", 1);
        }
        else
        {
            bus.PostMessage("OnInput", 1);
            listener.GameObject.Destroy();
        }
        world.Step(0.016f);
        Assert.Empty(listener.Received);
        Assert.Empty(bus.notifications);
        Assert.DoesNotContain(log.Lines, l => l.Contains("null object"));
    }

    [Fact]
    public void PostingAnUnknownNameDoesNothing()
    {
        var (world, _, _) = Scene();
        var bus = ObserverCenter.GetInstance();
        bus.PostMessage("OnNothing", 3);
        Assert.Empty(bus.notifications);
        world.Step(0.016f);
    }

    [Fact]
    public void BusSurvivesSceneLoadsAndForgetsTheOldSceneReceivers()
    {
        var world = new GameWorld();
        Listener? first = null;
        // The builder runs only when scene 1 loads, so first is null until LoadImmediately(1)
        // returns.
        world.Scenes.Register(1, () => first = new GameObject("fighter").AddComponent<Listener>());
        world.Scenes.Register(2, () => new GameObject("other"));
        world.Scenes.LoadImmediately(1);
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver("OnInput", "OnInputReceived", first!.GameObject);
        world.Scenes.LoadImmediately(2);
        Assert.Same(bus, ObserverCenter.GetInstance());
        bus.PostMessage("OnInput", 1);
        world.Step(0.016f);
        Assert.Empty(first.Received);
        // The entry for the name remains, but its receiver list has been emptied.
        Assert.Empty(bus.observers["OnInput"]);
    }

    [Fact]
    public void DispatchWaitsForAPosterOnAnotherThread()
    {
        var (world, listener, _) = Scene();
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver("OnInput", "OnInputReceived", listener.GameObject);
        bus.PostMessage("OnInput", 1);
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // A separate thread is needed because a lock is re-entrant: held by the test's own thread,
        // it would not stop the dispatch.
        var other = new Thread(() =>
        {
            lock (bus.lockObj)
            {
                held.Set();
                release.Wait();
            }
        });
        other.Start();
        held.Wait();
        // Step has to give up on the lock rather than wait: release is set only afterwards, so a
        // blocking dispatch would hang the test. The message stays queued for the next step.
        world.Step(0.016f);
        Assert.Empty(listener.Received);
        release.Set();
        other.Join();
        world.Step(0.016f);
        Assert.Single(listener.Received);
    }
}
