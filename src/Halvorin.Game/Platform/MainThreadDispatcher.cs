using System.Collections.Concurrent;
using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>
/// Runs actions queued from any thread on the main thread, at the end of a frame of the world it belongs to.
/// Platform notifications (ads) come in on their own threads and must not touch the game there: a component
/// takes its world's dispatcher on the main thread (<see cref="Attach"/>) and posts to that one.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private MainThreadDispatcher(GameWorld world)
    {
        world.AddEndOfFrameHook(DrainQueue);
    }

    /// <summary>The dispatcher of <paramref name="world"/>, drained at the end of each of its frames. Main thread only.</summary>
    public static MainThreadDispatcher Attach(GameWorld world) =>
        world.Context.Registry.GetOrAdd(() => new MainThreadDispatcher(world));

    /// <summary>Queues onto the current world's dispatcher (call from the main thread; other threads use <see cref="Post"/>).</summary>
    public static void Enqueue(Action action) => Attach(GameWorld.Running).Post(action);

    /// <summary>Actions waiting in the current world's dispatcher.</summary>
    public static int Pending => Attach(GameWorld.Running).Count;

    public static void Drain() => Attach(GameWorld.Running).DrainQueue();

    public int Count => queue.Count;

    /// <summary>Queues <paramref name="action"/> for the world's next end of frame; safe from any thread.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    private void DrainQueue()
    {
        while (queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // One failing notification must not stop the frame or the ones behind it.
                Debug.LogException("Dispatcher: a queued notification failed", ex);
            }
        }
    }
}
