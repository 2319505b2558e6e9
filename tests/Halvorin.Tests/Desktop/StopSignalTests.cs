/*
 * Checks that a stop request ends the game in order, both in real child processes and against
 * `StopSignals` alone. The process tests wait for game.log to show that the game is up, send a
 * signal with `kill`, then check the exit code and the log. The others use `Watched`, where a fake
 * clock drives the watch and quits and exits are merely recorded. They turn on a gate that the
 * game's thread holds during a frame and gives up inside `OutsideTheGame`: the watch may quit for
 * a stuck loop only while the gate is free.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Halvorin.Desktop.Window;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Desktop;

public class StopSignalTests
{
    /// <summary>
    /// Null on other systems as well as where Xvfb is not found; both skip the windowed test.
    /// </summary>
    private static readonly string? XvfbPath = OperatingSystem.IsLinux() ? Xvfb.Find("Xvfb") : null;

    public sealed class NeedsXvfbFact : FactAttribute
    {
        public NeedsXvfbFact()
        {
            if (XvfbPath == null)
                Skip = "Xvfb is not installed";
        }
    }

    [NeedsXvfbFact]
    public void ATerminationRequestQuitsTheWindowedGameInOrderThoughItServesTheOnlineServicesItself()
    {
        using var temp = new TempFolder();
        string profile = Path.Combine(temp.Path, "profile");
        // Ports of its own, so the game serves the online services itself rather than finding another's.
        int port = Random.Shared.Next(20000, 60000);
        // With -displayfd 1, Xvfb picks a free display and prints its number on standard output.
        // That line is read below and becomes the game's DISPLAY.
        using var server = Process.Start(new ProcessStartInfo(XvfbPath!, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        { RedirectStandardOutput = true, RedirectStandardError = true })!;
        try
        {
            var line = server.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(10000) && int.TryParse(line.Result, out _), "Xvfb named no display");
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
                Environment = { ["DISPLAY"] = ":" + line.Result!.Trim() },
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Halvorin.dll"), "--profile", profile, "--server",
                "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            // Read from the start, so that a full pipe cannot stall the game before it gets the
            // signal.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            string log = Path.Combine(profile, "game.log");
            // The window is up and the services run in this process (their web host listens for signals too).
            bool up = SpinWait.SpinUntil(() => ReadShared(log) is var text && text.Contains("Input: ") && text.Contains("Online: serving"), 90_000);
            Assert.True(up, "the window did not come up: " + ReadShared(log));
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
                kill.WaitForExit(10_000);
            // A game that outlasts the minute is killed with its children before the assertion
            // fails, so none are left running.
            bool exited = game.WaitForExit(60_000);
            if (!exited)
                game.Kill(entireProcessTree: true);
            Assert.True(exited, "the game went on after the termination request");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("Stopped by a signal", ReadShared(log));
            _ = output.Result + errors.Result;
        }
        finally
        {
            // The display goes last, after the game has ended; losing it earlier could end the
            // game for another reason.
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public async Task AStopRequestQuitsAHeadlessGameInOrder(string signal)
    {
        using var temp = new TempFolder();
        string profile = Path.Combine(temp.Path, "profile");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // With a billion frames to run, the game will not finish by itself within the test's
        // limits, so its exit is down to the signal.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Halvorin.dll"), "--headless", "--profile", profile,
            "--dev", "--scene", "3", "--autoplay", "--frames", "1000000000" })
            psi.ArgumentList.Add(a);
        // A child inherits ignored signals when it starts, so this must come before
        // `Process.Start`, or SIGINT might not reach the game.
        InheritedSignals.LetChildrenHearInterrupts();
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        string log = Path.Combine(profile, "game.log");
        // Booted and playing: the run's interface is up.
        bool up = SpinWait.SpinUntil(() => ReadShared(log).Contains("uiInit", StringComparison.Ordinal) || game.HasExited, 90_000);
        // The wait also ends when the game exits, so a failed boot is reported at once and not
        // after 90 seconds.
        Assert.True(up && !game.HasExited, "the game did not start: " + ReadShared(log));
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
            kill.WaitForExit(10_000);
        bool exited = game.WaitForExit(60_000);
        if (!exited)
            game.Kill(entireProcessTree: true);
        Assert.True(exited, "the game went on after the stop request");
        string printed = await output, complaints = await errors;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {complaints}");
        Assert.Contains("Stopped by a signal", ReadShared(log));
        // The summary comes after the quit's frames: the loop ended as a run to its last frame does.
        Assert.Contains("after", printed);
    }

    /// <summary>
    /// A `StopSignals` with its surroundings replaced: log lines, exit codes and the watch's quits
    /// are collected here, and no process ends.
    /// </summary>
    private sealed class Watched
    {
        /// <summary>
        /// Time moves only through `Advance`, which also fires the timers that have come due, so no
        /// test really waits.
        /// </summary>
        public readonly FakeTimeProvider Clock = new();
        public readonly List<string> Lines = new();
        public readonly List<int> Exits = new();
        public int Quits;
        public readonly StopSignals Signals;

        // Made on the test's thread, which then holds the game's gate as the game's own thread does.
        public Watched()
        {
            Signals = new StopSignals(Lines.Add, Clock, Exits.Add) { QuitFromWatch = () => Quits++ };
        }

        /// <summary>
        /// Calls the handler directly; the operating system sends nothing.
        /// </summary>
        public void Signal(PosixSignal signal = PosixSignal.SIGTERM) => Signals.Handle(new PosixSignalContext(signal));
    }

    [Fact]
    public void AFrameHeldUpInItsWaitIsQuitForWithItsSaveOnceThePatienceRunsOut()
    {
        var w = new Watched();
        // Not stepped back in: once the watch holds the gate, the game's thread would wait for good.
        _ = w.Signals.OutsideTheGame();
        w.Signal();
        // One millisecond short of the patience nothing happens. The next second passes the limit
        // and brings one quit, then exit code 0.
        w.Clock.Advance(StopSignals.Patience - TimeSpan.FromMilliseconds(1));
        Assert.Equal(0, w.Quits);
        w.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, w.Quits);
        Assert.Equal([0], w.Exits);
        // Further time must not make the watch quit twice.
        w.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(1, w.Quits);
        Assert.Contains(w.Lines, l => l.Contains("did not come round", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoopThatComesRoundQuitsByItselfAndTheWatchStaysOut()
    {
        var w = new Watched();
        w.Signal();
        using (w.Signals.OutsideTheGame())
            w.Clock.Advance(TimeSpan.FromMilliseconds(16));
        // The loop came round within 16 ms and learns here that it should stop. From then on the
        // quit is its own, and the watch stays silent even with the gate free for three times the
        // patience.
        Assert.True(w.Signals.StopNow());
        using (w.Signals.OutsideTheGame())
            w.Clock.Advance(StopSignals.Patience * 3);
        Assert.Equal(0, w.Quits);
        Assert.Empty(w.Exits);
    }

    [Fact]
    public void AFrameHeldUpInsideTheGameIsNeverQuitFromAnotherThreadUntilItLetsGo()
    {
        var w = new Watched();
        w.Signal();
        // The gate is still held by this thread, so the watch cannot quit however long it waits;
        // it logs the hold-up once.
        w.Clock.Advance(StopSignals.Patience * 3);
        Assert.Equal(0, w.Quits);
        Assert.Empty(w.Exits);
        Assert.Single(w.Lines, l => l.Contains("held up inside a frame", StringComparison.Ordinal));
        _ = w.Signals.OutsideTheGame();
        // The patience is already used up, so 200 ms after the gate is freed are enough for the
        // quit.
        w.Clock.Advance(TimeSpan.FromMilliseconds(200));
        Assert.Equal(1, w.Quits);
    }

    /// <summary>
    /// The codes are 128 plus the signal's number: 2 for SIGINT gives 130, 15 for SIGTERM gives
    /// 143.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void ASecondSignalEndsTheProcessAtOnce(PosixSignal signal, int code)
    {
        var w = new Watched();
        w.Signal(signal);
        Assert.Empty(w.Exits);
        w.Signal(signal);
        Assert.Equal([code], w.Exits);
        Assert.Equal(0, w.Quits);
    }

    /// <summary>
    /// Reads the log while the game may still be writing it, hence the wide sharing. A file or
    /// folder that does not exist yet raises an `IOException` and reads as empty, so polling simply
    /// goes on.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }
}
