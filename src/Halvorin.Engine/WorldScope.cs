namespace Halvorin.Engine;

/// <summary>
/// A world entered on this thread (<see cref="GameWorld.Enter"/>): disposing it gives the thread back the world it
/// had before, so stepping one world never leaves another thread-current behind a caller's back.
/// </summary>
public readonly struct WorldScope : IDisposable
{
    private readonly GameWorld? previous;
    private readonly GameLog? previousFlow;
    private readonly bool entered;

    internal WorldScope(GameWorld? previous, GameLog? previousFlow)
    {
        this.previous = previous;
        this.previousFlow = previousFlow;
        entered = true;
    }

    public void Dispose()
    {
        if (!entered)
            return;
        // A world that ended meanwhile is nobody's to go back to.
        bool gone = previous is { HasEnded: true };
        GameWorld.SetCurrent(gone ? null : previous);
        Debug.RestoreFlow(gone ? null : previousFlow);
    }
}
