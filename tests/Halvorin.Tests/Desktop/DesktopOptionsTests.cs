/*
 * Covers the desktop command line from parsing to a complete headless run. The parsing tests call
 * DesktopOptions.Parse directly, while the last test passes its arguments to DesktopApp.Run and
 * judges it by exit code, console output and the profile written to disk.
 */
using Halvorin.Art;
using Halvorin.Desktop;

namespace Halvorin.Tests.Desktop;

/// <summary>
/// The headless test swaps Console.Out, which belongs to the whole process, so it shares a
/// collection with other tests and does not run in parallel with them.
/// </summary>
[Collection(ProcessWide.Name)]
public class DesktopOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = DesktopOptions.Parse(new[] { "--profile", "/p", "--content", "/c", "--language", "German", "--dev", "--headless", "--frames", "30", "--screenshot", "s.png", "--seed", "4" });
        Assert.Equal(("/p", "/c", "German", true, true, 30, "s.png", 4), (o.ProfileDir, o.ContentDir, o.Language, o.Dev, o.Headless, o.Frames, o.ScreenshotPath, o.Seed));
    }

    [Theory]
    [InlineData(new string[0], ArtBackend.Skia)]
    [InlineData(new[] { "--art-backend", "skia" }, ArtBackend.Skia)]
    [InlineData(new[] { "--art-backend", "Own" }, ArtBackend.Own)]
    public void TheArtBackendIsChosenByName(string[] args, ArtBackend expected) => Assert.Equal(expected, DesktopOptions.Parse(args).ArtBackend);

    /// <summary>
    /// An option's name is not accepted as another option's value ("--profile --dev"), and a
    /// backend must be given by name, so the number 1 is refused.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--wat")]
    [InlineData("--profile", "--dev")]
    [InlineData("--art-backend", "gpu")]
    [InlineData("--art-backend", "1")]
    public void BadCommandLinesAreRefusedWithAReason(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        // The message has to name the option at fault, which is the first argument in each row.
        Assert.Contains(args[0], ex.Message);
    }

    [Fact]
    public void HeadlessRunBootsAndExitsCleanly()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = DesktopApp.Run(new[] { "--headless", "--frames", "5", "--profile", folder.Path, "--language", "English" });
        }
        finally
        {
            // Restored even if the run throws, or later tests would write into this StringWriter.
            Console.SetOut(previous);
        }
        Assert.Equal(0, code);
        Assert.Contains("weapons: 20 items", output.ToString());
        Assert.True(File.Exists(Path.Combine(folder.Path, "prefs.db")));
    }
}
