/*
 * Starts the built game as a child process and judges it by exit code, captured output and the
 * screenshot it writes; the letterbox arithmetic is checked in-process. RunGame builds the command
 * line, drains both pipes and enforces a time limit, and RunUnderXvfb puts xvfb-run in front of
 * it. Tests that need a window take the second path and are skipped where xvfb-run is absent,
 * while the no-display test calls RunGame directly. Screenshots and profiles go into a TempDir
 * owned by the test.
 */
using System.Diagnostics;
using Halvorin.Desktop.Window;

namespace Halvorin.Tests.Desktop;

public class WindowSmokeTests
{
    /// <summary>
    /// The order of arguments decides who reads them: the wrapper's own come first, then "dotnet",
    /// the game's dll and the game's arguments. With a null wrapper dotnet is itself the program
    /// started, so it is not added a second time.
    /// </summary>
    private static (int Code, string Output) RunGame(string? wrapper, IEnumerable<string> wrapperArgs, IEnumerable<string> gameArgs,
        Action<ProcessStartInfo>? tweak = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in wrapperArgs)
            psi.ArgumentList.Add(a);
        if (wrapper != null)
            psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Halvorin.dll"));
        foreach (var a in gameArgs)
            psi.ArgumentList.Add(a);
        tweak?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. Waiting for the exit first could hang,
        // because a child blocks once a pipe nobody reads is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Killing the wrapper alone could leave the game and the virtual display running, so
            // the whole tree goes.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within two minutes");
        }
        // The standard error text follows all of the standard output, so a test can search for a
        // line but cannot tell the order of lines across the two.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    // xvfb-run -a starts its search at :99, so runs started at the same moment can race for one display.
    internal static (int Code, string Output) RunUnderXvfb(string xvfb, IEnumerable<string> gameArgs, string screen = "1280x720x24")
    {
        // Gives a start number from 100 to 29999; -a still moves on from there if that display is
        // taken.
        var display = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The text after -s is one argument that xvfb-run hands to the server, so "-screen 0
        // 1280x720x24" must not be split at its spaces.
        return RunGame(xvfb, ["-a", "-n", display, "-s", "-screen 0 " + screen], gameArgs);
    }

    [XvfbTheory]
    [InlineData(false)] // the game itself, from the start-up scene to the main menu
    [InlineData(true)]  // the renderer's own preview screen, which needs no game content
    public void ScreenshotUnderXvfbHasTheWindowSizeAndAPicture(bool preview)
    {
        var xvfb = Xvfb.RunPath!;
        using var temp = new TempDir();
        var png = Path.Combine(temp.Path, "shot.png");
        string[] args = ["--screenshot", png, "--frames", "30", "--profile", Path.Combine(temp.Path, "profile")];
        var (code, output) = RunUnderXvfb(xvfb, preview ? [.. args, "--shell-preview"] : args);
        // Passing the output as the message puts the game's own words in the failure report, which
        // a bare comparison of codes would not.
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), output);
        var image = PngFile.Read(png);
        // The expected size matches the default screen of RunUnderXvfb; change both together.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A screen that asked for nothing to be drawn is rightly flat; anything drawn must show in the window.
        var drawn = System.Text.RegularExpressions.Regex.Match(output, @"last frame: (\d+) draw commands");
        // Without this check, a reworded log line would leave the count unread and the colour
        // check below without its input.
        Assert.True(drawn.Success, output);
        Assert.DoesNotContain("joined triangle shader did not compile", output);
        // The preview must show a picture whatever the count; the game may be flat only when it
        // reports 0 draw commands.
        if (preview || int.Parse(drawn.Groups[1].Value) > 0)
            Assert.True(image.DistinctColours() > 16, $"the screenshot is (nearly) one flat colour: {image.DistinctColours()} colours\n{output}");
    }

    [XvfbFact]
    public void ABrokenGlowShaderLeavesTheShowcaseRunningWithOneLineAndTheOthersCompile()
    {
        var xvfb = Xvfb.RunPath!;
        using var temp = new TempDir();
        var content = Path.Combine(temp.Path, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // The test spoils one shader, so it works on a copy: the shipped folder is shared with the
        // other tests.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The undeclared name oops is the one error in an otherwise complete shader, so compiling
        // it must fail.
        File.WriteAllText(Path.Combine(content, "Shaders", "WeaponGold.glsl"), "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = oops; }\n");
        var png = Path.Combine(temp.Path, "shot.png");
        var (code, output) = RunUnderXvfb(xvfb,
            ["--showcase", "--weapon-level", "4", "--content", content, "--screenshot", png, "--frames", "10", "--profile", Path.Combine(temp.Path, "profile")]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), output);
        var ours = output.Split('\n').Where(l => l.StartsWith("Shader ", StringComparison.Ordinal)).ToList();
        // Exactly one line over ten frames shows both that the failure is not repeated and that no
        // other shader reported one.
        var line = Assert.Single(ours);
        Assert.Contains("Shaders/WeaponGold did not compile", line);
        // The shaders that compiled on their own compile joined with the plain triangles too.
        Assert.DoesNotContain("joined triangle shader did not compile", output);
    }

    // The game boots beside its opening window: a boot that ends the start still ends it with its own code.
    [XvfbFact]
    public void ABootThatEndsTheStartClosesTheWindowWithItsExitCode()
    {
        var xvfb = Xvfb.RunPath!;
        using var temp = new TempDir();
        var png = Path.Combine(temp.Path, "shot.png");
        var (code, output) = RunUnderXvfb(xvfb, ["--dev", "--scene", "99", "--screenshot", png, "--frames", "5", "--profile", Path.Combine(temp.Path, "profile")]);
        // The code has to come through xvfb-run unchanged, which returns the exit code of the
        // command it ran.
        Assert.True(code == 64, output);
        Assert.Contains("--scene 99: no such scene", output);
        Assert.False(File.Exists(png), output);
    }

    [Fact]
    public void WithoutADisplayTheWindowNamesHeadlessAndFails()
    {
        var (code, output) = RunGame(null, [], ["--frames", "1"], psi =>
        {
            // Both variables go, so the test behaves the same on a machine with a desktop session.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            l => l.Contains("--headless"));
        Assert.Contains("display", line);
    }

    [Theory]
    [InlineData(1280, 720, 640, 360, 640f, 360f)]
    [InlineData(1280, 720, 0, 0, 0f, 720f)]        // window's top-left is the virtual top-left
    [InlineData(2560, 1440, 2560, 1440, 1280f, 0f)] // twice as large: halved
    [InlineData(1280, 1000, 640, 140, 640f, 720f)] // bars above and below: top edge of the picture
    public void WindowPixelsMapToBottomLeftVirtualPixels(int w, int h, float wx, float wy, float vx, float vy)
    {
        // In the last case the scale is 1 and 1000 - 720 leaves bars of 140, so y 140 is the
        // picture's top edge and maps to 720. In the third the scale is 2: 2560 / 2 = 1280 and 720
        // - 1440 / 2 = 0.
        var box = Letterbox.Fit(w, h, 1280, 720);
        Assert.Equal(new System.Numerics.Vector2(vx, vy), box.ToVirtual(new System.Numerics.Vector2(wx, wy)));
    }

    [Fact]
    public void APressOnALetterboxBarIsNoTouch()
    {
        // The upper bar covers y 0 to 140, so y 50 lies on it and gives null instead of being
        // clamped to the picture.
        var box = Letterbox.Fit(1280, 1000, 1280, 720);
        Assert.Null(box.ToVirtual(new System.Numerics.Vector2(640, 50)));
    }

    private sealed class TempDir : IDisposable
    {
        public TempDir()
        {
            // The full name is needed because this class has a Path property of its own, which
            // hides System.IO.Path.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "halvorin-shell-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose()
        {
            // A file still held open must not turn a finished test into a failure, so an
            // IOException only leaves the folder behind.
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
