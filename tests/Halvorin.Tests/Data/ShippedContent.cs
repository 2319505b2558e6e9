using System.Text.Json;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

/// <summary>The content folder the desktop build copies next to the tests.</summary>
public static class ShippedContent
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content");

    public static readonly string[] Languages = { "English", "German", "Turkish" };

    public static ConfigRoot LoadConfig() =>
        ConfigLoader.Load(File.ReadAllText(Path.Combine(Folder, "Data", "Config.json")));

    /// <summary>A translation file as the game holds it: ids compared ordinal and case-insensitively.</summary>
    public static Dictionary<string, string> LoadTranslation(string language)
    {
        var text = File.ReadAllText(Path.Combine(Folder, "Data", "Translations", language + ".json"));
        var raw = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        var table = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (id, value) in raw)
            table.Add(id, value);
        return table;
    }
}
