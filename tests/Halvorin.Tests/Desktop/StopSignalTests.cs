using System.Diagnostics;

namespace Halvorin.Tests.Desktop;

[Collection(LoopbackNetwork.Name)]
public sealed class StopSignalTests
{
    [Fact]
    public async Task A_game_serving_the_online_services_ends_in_order_on_SIGTERM()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempFolder();
        var profile = temp.File("profile");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The embedded services keep their players in the user's data folder: a temporary one here.
        psi.Environment["XDG_DATA_HOME"] = temp.File("data");
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Halvorin.dll"), "--headless", "--frames", "100000000",
                     "--profile", profile, "--server", "127.0.0.1:" + FreePorts.UdpBlock() })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var log = Path.Combine(profile, "game.log");
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (!(File.Exists(log) && ReadShared(log).Contains("Online: serving on this machine", StringComparison.Ordinal)))
            {
                if (game.HasExited)
                    Assert.Fail("the game ended by itself: " + await errors);
                Assert.True(DateTime.UtcNow < until, "the game did not start its services");
                await Task.Delay(100);
            }

            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();

            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await game.WaitForExitAsync(limit.Token);
            Assert.Equal(0, game.ExitCode);
            string lines = ReadShared(log);
            Assert.Contains("asked to stop (SIGTERM)", lines);
            Assert.DoesNotContain("did not stop", lines);
            Assert.Contains("Halvorin: profile", await output);
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
