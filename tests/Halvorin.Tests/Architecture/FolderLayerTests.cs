using System.Text.RegularExpressions;

namespace Halvorin.Tests.Architecture;

/// <summary>
/// The game's folders import downwards only, in the order docs/architecture.md gives: a file that names a folder
/// after its own fails the test, whether in a using, a qualified name (Halvorin.Game.Modes.X, or Modes.X from inside
/// Halvorin.Game) or a comment's reference. A global using of a game folder would hide imports and fails too.
/// </summary>
public partial class FolderLayerTests
{
    /// <summary>Lowest first: a folder may use the ones before it.</summary>
    public static readonly string[] Order =
        ["Platform", "Data", "Presentation", "Combat", "Progression", "Monetization", "Online", "FrontEnd", "Modes", "Scenes", "Hosting", "Replay"];

    // Halvorin.Game.Modes, or Modes.SurvivalManager (a namespace the file's own Halvorin.Game.X namespace reaches).
    [GeneratedRegex(@"Halvorin\.Game\.(?<name>[A-Z][A-Za-z]+)\b|(?<![\w.])(?<name>[A-Z][A-Za-z]+)\.[A-Z]")]
    private static partial Regex GameNamespace();

    [GeneratedRegex(@"global\s+using\s+(static\s+)?(\w+\s*=\s*)?Halvorin\.Game\b|<Using\s+Include=""Halvorin\.Game\b")]
    private static partial Regex GlobalGameUsing();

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
                var reached = GameNamespace().Matches(File.ReadAllText(file)).Select(m => m.Groups["name"].Value)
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
    public void NoFolderImportsUpwards() => Assert.Empty(UpwardImports());

    [Fact]
    public void NoGlobalUsingBringsInAGameFolder()
    {
        string root = GameSources();
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar)[0] is not ("bin" or "obj"))
            .Append(Path.Combine(root, "Halvorin.Game.csproj"));
        Assert.Empty(files.Where(f => GlobalGameUsing().IsMatch(File.ReadAllText(f))).Select(f => Path.GetRelativePath(root, f)));
    }
}
