using System.Runtime.InteropServices;

namespace Halvorin.Desktop.Window;

/// <summary>
/// Ctrl+C and a termination request (a logout, a shutdown, <c>kill</c>) end the game's loop as closing the window
/// does, so the game quits in order and keeps what it keeps on quitting (the souls of a run under way). The online
/// services started inside the game would otherwise take these signals for themselves and leave the game running.
/// A second signal while the first is pending ends the process at once.
/// <para>
/// The thread that installs this runs the game and holds its gate; it steps out of the gate only while it waits or
/// presents (<see cref="OutsideTheGame"/>). When the loop has not come round <see cref="Patience"/> after a request
/// (a frame held up in a wait or in the driver), the watch takes the gate, so the game's own thread can never touch
/// the world again, and runs the quit from there. A loop held up inside the game's own code keeps the gate and is left
/// to finish its frame: nothing else may touch the world meanwhile.
/// </para>
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long after a stop request the loop has to come round before the watch quits for it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(100);

    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly TimeProvider clock;
    private readonly Action<string> log;
    private readonly Action<int> exit;
    private readonly object watchLock = new();
    private volatile bool requested;
    private volatile bool cameRound;
    private bool disposed;
    private bool toldHeldUp;
    private ITimer? watch;

    internal StopSignals(Action<string> log, TimeProvider? clock = null, Action<int>? exit = null)
    {
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        this.exit = exit ?? Environment.Exit;
        gate.Wait();
    }

    /// <summary>What the watch runs when the loop does not come round: the quit and its save. Null: nothing to run.</summary>
    public Action? QuitFromWatch { get; set; }

    /// <summary>Between frames, the loop asks: true once a stop was requested, and the quit is then the loop's own.</summary>
    public bool StopNow()
    {
        if (!requested)
            return false;
        cameRound = true;
        return true;
    }

    /// <summary>Installs the handlers; the calling thread is the game's and holds the gate from now on.</summary>
    public static StopSignals Install(Action<string> log)
    {
        var signals = new StopSignals(log);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Not on this platform: the runtime's own handling stays.
            }
        }
        return signals;
    }

    /// <summary>The game's thread steps out of the game (to wait, to present) until the returned scope ends.</summary>
    public Outside OutsideTheGame()
    {
        gate.Release();
        return new Outside(gate);
    }

    /// <summary>Steps back into the game on dispose; blocks for good once the watch has taken over the quit.</summary>
    public readonly struct Outside(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Wait();
    }

    internal void Handle(PosixSignalContext context)
    {
        if (requested)
        {
            // Shell convention: 128 + the signal's number.
            exit(context.Signal == PosixSignal.SIGINT ? 130 : 143);
            return;
        }
        context.Cancel = true;
        lock (watchLock)
        {
            if (disposed)
                return;
            requested = true;
            watch = clock.CreateTimer(_ => Watch(), null, Patience, RetryEvery);
        }
    }

    private void Watch()
    {
        // One at a time: the quit can take longer than the timer's period.
        if (!Monitor.TryEnter(watchLock))
            return;
        try
        {
            if (disposed || cameRound || QuitFromWatch is not { } quit)
            {
                watch?.Dispose();
                return;
            }
            if (!gate.Wait(0))
            {
                if (!toldHeldUp)
                    log("Stopped by a signal: the game is held up inside a frame; it quits when that frame ends (a second signal ends it at once)");
                toldHeldUp = true;
                return;
            }
            watch?.Dispose();
            log($"Stopped by a signal: the game did not come round within {Patience.TotalSeconds:0} s; quitting without it");
            try
            {
                quit();
            }
            catch (Exception ex)
            {
                log("Stopped by a signal: the quit failed: " + ex);
            }
            exit(0);
        }
        finally
        {
            Monitor.Exit(watchLock);
        }
    }

    public void Dispose()
    {
        lock (watchLock)
        {
            disposed = true;
            watch?.Dispose();
        }
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
