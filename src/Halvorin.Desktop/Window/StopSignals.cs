using System.Runtime.InteropServices;

namespace Halvorin.Desktop.Window;

/// <summary>
/// Ctrl+C and a termination request (a logout, a shutdown, <c>kill</c>) end the window's loop as closing the window
/// does, so the game quits in order and keeps what it keeps on quitting (the souls of a run under way). The online
/// services started inside the game would otherwise take these signals for themselves and leave the game running.
/// A second signal while the first is pending ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    private StopSignals()
    {
    }

    public bool Requested => requested;

    public static StopSignals Install()
    {
        var signals = new StopSignals();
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

    private void Handle(PosixSignalContext context)
    {
        if (requested)
        {
            // Shell convention: 128 + the signal's number.
            Environment.Exit(context.Signal == PosixSignal.SIGINT ? 130 : 143);
            return;
        }
        requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
