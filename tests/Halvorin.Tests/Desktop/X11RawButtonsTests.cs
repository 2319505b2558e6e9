/*
 * Checks X11RawButtons against a real X server: a private Xvfb receives a click from xdotool, and
 * both of its edges must be read. The reader has to be open before the click is sent, and it is
 * then polled until two edges have arrived. A second test needs neither tool and checks that an
 * unreachable display gives null and a reason.
 */
using System.Diagnostics;
using Halvorin.Desktop.Window;

namespace Halvorin.Tests.Desktop;

public class X11RawButtonsTests
{
    /// <summary>
    /// Null away from Linux too, which makes the attribute below skip the test there.
    /// </summary>
    private static readonly string? XvfbPath = OperatingSystem.IsLinux() ? Xvfb.Find("Xvfb") : null;
    private static readonly string? XdotoolPath = OperatingSystem.IsLinux() ? Xvfb.Find("xdotool") : null;

    public sealed class NeedsXvfbAndXdotoolFact : FactAttribute
    {
        public NeedsXvfbAndXdotoolFact()
        {
            if (XvfbPath == null || XdotoolPath == null)
                Skip = "Xvfb and xdotool are not both installed";
        }
    }

    [NeedsXvfbAndXdotoolFact]
    public void AClickWhosePressAndReleaseComeTogetherIsReadAsBoth()
    {
        // Xvfb picks a free display itself and names it on its output, so no one else's display is clicked.
        using var server = Process.Start(new ProcessStartInfo(XvfbPath!, "-displayfd 1 -screen 0 640x480x24 -nolisten tcp")
        { RedirectStandardError = true, RedirectStandardOutput = true })!;
        try
        {
            var line = server.StandardOutput.ReadLineAsync();
            // With -displayfd 1 the server writes its number to standard output, so a line "7"
            // becomes display ":7".
            Assert.True(line.Wait(10000) && int.TryParse(line.Result, out _), "Xvfb named no display");
            string display = ":" + line.Result!.Trim();
            X11RawButtons? raw = null;
            // Opening is retried for up to five seconds, since the server may not accept
            // connections yet.
            Assert.True(SpinWait.SpinUntil(() => (raw = X11RawButtons.TryOpen(out _, display)) != null, 5000));
            using (raw)
            {
                var click = new ProcessStartInfo(XdotoolPath!, "mousemove 20 20 click 1") { Environment = { ["DISPLAY"] = display } };
                using (var tool = Process.Start(click)!)
                    tool.WaitForExit(10000);
                var edges = new List<bool>();
                SpinWait.SpinUntil(() =>
                {
                    // The same list is passed on each poll, so edges read at different moments add
                    // up; true is the press, false the release.
                    raw!.Read(edges);
                    return edges.Count >= 2;
                }, 5000);
                Assert.Equal([true, false], edges);
            }
        }
        finally
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    [Fact]
    public void NoDisplayMeansNoSourceAndSaysWhy()
    {
        Assert.Null(X11RawButtons.TryOpen(out string why, ":4242"));
        Assert.NotEmpty(why);
    }
}
