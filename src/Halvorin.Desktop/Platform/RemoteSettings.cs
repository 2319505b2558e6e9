using System.Text.Json;
using Halvorin.Engine;
using Halvorin.Game.Monetization;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// Remote settings for the desktop: the game's defaults, overridden by "remote-settings.json" in the profile folder
/// (an object of the keys below). A file that cannot be read names the bad field in one log line and changes nothing.
/// </summary>
public sealed class RemoteSettings : IRemoteSettings
{
    public const string FileName = "remote-settings.json";

    /// <summary>The keys the game reads, with their defaults: int (not negative) or bool.</summary>
    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        ["TIME_SHOW_INTERS"] = 120,
        ["ENABLE_BANNER"] = true,
        ["ENABLE_RATE"] = true,
        ["LOADING_BANNER_POSITION"] = 4,
        // Our own value: a new player's first ten minutes see no interstitial.
        [AdsController.FirstSessionDelayKey] = 600,
    };

    private readonly Dictionary<string, object> values = new(Defaults);

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public bool GetBool(string key, bool defaultValue) => values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    /// <summary>The defaults, with the profile's file over them when there is one and it is sound.</summary>
    public static RemoteSettings Load(string profileDir)
    {
        var settings = new RemoteSettings();
        string path = Path.Combine(profileDir, FileName);
        if (!File.Exists(path))
            return settings;
        string? error = TryRead(path, out var read);
        if (error != null)
        {
            Debug.Log("Remote settings: " + path + ": " + error + "; the defaults stay");
            return settings;
        }
        foreach (var (key, value) in read)
            settings.values[key] = value;
        return settings;
    }

    private static string? TryRead(string path, out Dictionary<string, object> read)
    {
        read = new Dictionary<string, object>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException ex)
        {
            return "not JSON (" + ex.Message + ")";
        }
        catch (IOException ex)
        {
            return "cannot be read (" + ex.Message + ")";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return "not a JSON object";
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                if (!Defaults.TryGetValue(field.Name, out var fallback))
                    return "unknown field \"" + field.Name + "\"";
                if (fallback is int)
                {
                    if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt32(out int n) || n < 0)
                        return "field \"" + field.Name + "\" must be a whole number of 0 or more";
                    read[field.Name] = n;
                }
                else
                {
                    if (field.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        return "field \"" + field.Name + "\" must be true or false";
                    read[field.Name] = field.Value.GetBoolean();
                }
            }
        }
        return null;
    }
}
