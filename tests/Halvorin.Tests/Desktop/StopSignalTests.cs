using System.Diagnostics;

namespace Halvorin.Tests.Desktop;

public class StopSignalTests
{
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
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            string log = Path.Combine(profile, "game.log");
            // The window is up and the services run in this process (their web host listens for signals too).
            bool up = SpinWait.SpinUntil(() => ReadShared(log) is var text && text.Contains("Input: ") && text.Contains("Online: serving"), 90_000);
            Assert.True(up, "the window did not come up: " + ReadShared(log));
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
                kill.WaitForExit(10_000);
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
            server.Kill();
            server.WaitForExit(5000);
        }
    }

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
