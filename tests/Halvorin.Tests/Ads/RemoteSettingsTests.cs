/*
 * Checks how RemoteSettings.Load merges the profile's settings file with the built-in defaults. A
 * valid file replaces just the values it names. A file with one bad field, an unknown name or
 * broken JSON is dropped as a whole, with a single log line saying why.
 */
using Halvorin.Desktop.Platform;

namespace Halvorin.Tests.Ads;

public sealed class RemoteSettingsTests
{
    [Fact]
    public void TheProfileFileOverridesTheDefaultsItNames()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(RemoteSettings.FileName), """{ "ENABLE_BANNER": false, "LOADING_BANNER_POSITION": 1 }""");
        var settings = RemoteSettings.Load(folder.Path);
        Assert.False(settings.GetBool("ENABLE_BANNER", true));
        Assert.Equal(1, settings.GetInt("LOADING_BANNER_POSITION", 4));
        // The file does not name this value. The result is the built-in 120 and not the 0 passed
        // here, so the argument does not override a known default.
        Assert.Equal(120, settings.GetInt("TIME_SHOW_INTERS", 0));
        Assert.True(settings.GetBool("ENABLE_RATE", false));
    }

    [Theory]
    [InlineData("""{ "TIME_SHOW_INTERS": "soon" }""", "\"TIME_SHOW_INTERS\"")]
    [InlineData("""{ "TIME_SHOW_INTERS": -5 }""", "\"TIME_SHOW_INTERS\"")]
    [InlineData("""{ "TIME_SHOW_INTERS": 30, "ENABLE_BANNER": 1 }""", "\"ENABLE_BANNER\"")]
    [InlineData("""{ "TIME_SHOW_INTER": 30 }""", "\"TIME_SHOW_INTER\"")]
    [InlineData("""{ "TIME_SHOW_INTERS": 30, """, "not JSON")]
    [InlineData("[30]", "not a JSON object")]
    public void ABrokenFileNamesTheBadFieldOnceAndTheDefaultsStay(string json, string named)
    {
        // In the third case the 30 is valid by itself, yet the interval stays 120 because the
        // other field is bad.
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(RemoteSettings.FileName), json);
        using var log = new LogCapture();
        var settings = RemoteSettings.Load(folder.Path);
        var line = Assert.Single(log.Lines, l => l.StartsWith("Remote settings: ", StringComparison.Ordinal));
        Assert.Contains(named, line);
        Assert.Equal(120, settings.GetInt("TIME_SHOW_INTERS", 120));
        Assert.True(settings.GetBool("ENABLE_BANNER", true));
    }
}
