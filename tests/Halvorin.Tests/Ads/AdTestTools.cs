namespace Halvorin.Tests.Ads;

internal static class AdTestTools
{
    /// <summary>The event names in the profile's analytics log, in order.</summary>
    public static string[] LoggedEvents(string profileDir)
    {
        string path = Path.Combine(profileDir, "analytics.log");
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => l.Split('\t')[1]).ToArray() : [];
    }
}
