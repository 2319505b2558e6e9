namespace Halvorin.Tests.Ads;

internal static class AdTestTools
{
    /// <summary>A profile folder started once before: its first interstitial comes after the usual 15 s.</summary>
    public static TempFolder ReturningProfile()
    {
        var folder = new TempFolder();
        new TestGame(folder.Path, desktop: true).Dispose();
        return folder;
    }

    /// <summary>The event names in the profile's analytics log, in order.</summary>
    public static string[] LoggedEvents(string profileDir)
    {
        string path = Path.Combine(profileDir, "analytics.log");
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => l.Split('\t')[1]).ToArray() : [];
    }
}
