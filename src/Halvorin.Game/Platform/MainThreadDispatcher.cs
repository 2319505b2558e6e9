using System.Collections.Concurrent;
using Halvorin.Engine;

namespace Halvorin.Game.Platform;

/// <summary>
/// Runs actions queued from any thread on the main thread, at the end of the frame of the world it is attached to.
/// Platform notifications (ads) come in on their own threads and must not touch the game there.
/// </summary>
public static class MainThreadDispatcher
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static GameWorld? attached;

    /// <summary>Drains the queue at the end of every frame of <paramref name="world"/>; a queue left by an earlier world is dropped.</summary>
    public static void Attach(GameWorld world)
    {
        if (attached == world)
            return;
        attached?.RemoveEndOfFrameHook(Drain);
        attached = world;
        queue.Clear();
        world.AddEndOfFrameHook(Drain);
    }

    public static void Enqueue(Action action) => queue.Enqueue(action);

    public static int Pending => queue.Count;

    public static void Drain()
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
                Debug.Log("Dispatcher: " + ex.GetType().Name + ": " + ex.Message);
            }
        }
    }
}
