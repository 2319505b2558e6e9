using System.Text.RegularExpressions;

namespace Halvorin.Tests.Architecture;

/// <summary>
/// The game's folders import downwards only, in the order docs/architecture.md gives. The imports that still go
/// upwards are listed here one by one, to be moved down and struck off: a new one fails the test, and so does a
/// listed one that has gone (the list only shrinks).
/// </summary>
public partial class FolderLayerTests
{
    /// <summary>Lowest first: a folder may use the ones before it.</summary>
    public static readonly string[] Order =
        ["Platform", "Data", "Presentation", "Combat", "Progression", "Monetization", "Online", "FrontEnd", "Modes", "Scenes", "Hosting", "Replay"];

    /// <summary>Upward imports that were there when the order was written down: file, and the folder it reaches up to.</summary>
    private static readonly string[] Known =
    [
        "Data/Achievement.cs -> Progression",
        "Data/Item.cs -> Progression",
        "Progression/PacksPanel.cs -> FrontEnd",
        "Monetization/AdManager.cs -> Modes",
        "Online/LeaderboardsPanel.cs -> FrontEnd",
        "Online/RankingsSignIn.cs -> FrontEnd",
    ];

    [GeneratedRegex(@"Halvorin\.Game\.([A-Z][A-Za-z]+)\b")]
    private static partial Regex GameNamespace();

    private static string GameSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Halvorin.Game");
            if (File.Exists(Path.Combine(dir.FullName, "Halvorin.slnx")) && Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/Halvorin.Game is not above the test's folder");
    }

    private static List<string> UpwardImports()
    {
        string root = GameSources();
        var rank = Order.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i);
        var found = new List<string>();
        foreach (string folder in Order)
        {
            string path = Path.Combine(root, folder);
            if (!Directory.Exists(path))
                continue;
            foreach (string file in Directory.EnumerateFiles(path, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                var reached = GameNamespace().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value)
                    .Where(name => rank.TryGetValue(name, out int r) && r > rank[folder]).Distinct().Order(StringComparer.Ordinal);
                found.AddRange(reached.Select(name => relative + " -> " + name));
            }
        }
        return found;
    }

    [Fact]
    public void EveryFolderOfTheGameIsInTheOrder()
    {
        var folders = Directory.EnumerateDirectories(GameSources()).Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj")).Order(StringComparer.Ordinal);
        Assert.Equal(Order.Order(StringComparer.Ordinal), folders);
    }

    [Fact]
    public void NoFolderImportsUpwardsBeyondTheKnownOnes()
    {
        var found = UpwardImports();
        Assert.Empty(found.Except(Known));
        // One moved down: strike it off the list, so it cannot come back unnoticed.
        Assert.Empty(Known.Except(found));
    }
}
