using System.Collections;

namespace Halvorin.Engine;

/// <summary>A running routine. A routine yields null (next frame) or one of the wait instructions.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    internal IWaitInstruction? Waiting { get; set; }

    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;
}

public interface IWaitInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of game time (at the time scale).</summary>
public sealed class WaitForSeconds : IWaitInstruction
{
    private readonly double until;
    public WaitForSeconds(float seconds) => until = Time.GameTimeAsDouble + seconds;
    public bool KeepWaiting => Time.GameTimeAsDouble < until;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : IWaitInstruction
{
    private readonly double until;
    public WaitForSecondsRealtime(float seconds) => until = Time.UnscaledTimeAsDouble + seconds;
    public bool KeepWaiting => Time.UnscaledTimeAsDouble < until;
}

public sealed class WaitUntil : IWaitInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile : IWaitInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting => condition();
}
