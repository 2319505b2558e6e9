using System.Globalization;
using System.Text.Json;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.Data;

/// <summary>Text lookup by id in the table loaded at boot; ids compare case-insensitively.</summary>
public sealed class Translator : Component
{
    public const string NotFound = "txt_not_found";

    /// <summary>The platform's system-language names that have a meaning here.</summary>
    public static readonly string[] LanguageNames =
    {
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch",
        "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Hungarian", "Icelandic",
        "Indonesian", "Italian", "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese",
        "Romanian", "Russian", "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish",
        "Ukrainian", "Vietnamese", "ChineseSimplified", "ChineseTraditional", "Unknown",
    };

    public bool translateText;
    public string id = "";
    public TextLabel? text;
    public bool translateImage;
    public Image? image;

    protected override void Start()
    {
        if (!translateText)
            return;
        text = GetComponent<TextLabel>();
        if (text != null)
            text.Text = TranslateText(id);
    }

    public static string TranslateText(string textId)
    {
        try
        {
            if (SetupManager.languageData != null && SetupManager.languageData.TryGetValue(textId, out var text))
                return text;
        }
        catch (Exception ex)
        {
            Debug.Log($"{textId} {ex.Message} (translation lookup)");
            return NotFound;
        }
        Debug.Log($"{textId}: no such text in the {DeviceLanguage()} translations");
        return NotFound;
    }

    /// <summary>True when the table has the id (for code that offers a fallback text of its own).</summary>
    public static bool HasText(string textId) => SetupManager.languageData?.ContainsKey(textId) == true;

    /// <summary>The language table for <paramref name="language"/>, falling back to English with one log line.</summary>
    public static Dictionary<string, string> LoadLanguage(string language)
    {
        try
        {
            return ReadTable("Data/Translations/" + language);
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or ArgumentException)
        {
            Debug.Log($"Failed on primary language {language}: {ex.Message.Split('\n')[0]}; English is used");
        }
        // No further fallback: a broken English file stops the boot.
        try
        {
            return ReadTable("Data/Translations/English");
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or ArgumentException)
        {
            throw new ConfigException("Translations: Data/Translations/English cannot be read: " + ex.Message.Split('\n')[0]);
        }
    }

    private static Dictionary<string, string> ReadTable(string path)
    {
        string text = Resources.LoadText(path) ?? throw new InvalidDataException($"No resource {path}");
        var raw = JsonSerializer.Deserialize<Dictionary<string, string>>(text)
            ?? throw new InvalidDataException($"{path} is not a JSON object of texts");
        var table = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (id, value) in raw)
            table.Add(id, value ?? ""); // throws on two ids differing only in case: the file counts as broken
        return table;
    }

    /// <summary>The system-language name of a culture ("de-DE" gives German); Unknown when none fits.</summary>
    public static string LanguageOf(CultureInfo culture)
    {
        if (culture.Name.Length == 0)
            return "Unknown";
        string code = culture.TwoLetterISOLanguageName;
        if (code == "zh")
        {
            bool traditional = culture.Name.Contains("Hant") || culture.Name is "zh-TW" or "zh-HK" or "zh-MO";
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        return code switch
        {
            "af" => "Afrikaans",
            "ar" => "Arabic",
            "eu" => "Basque",
            "be" => "Belarusian",
            "bg" => "Bulgarian",
            "ca" => "Catalan",
            "cs" => "Czech",
            "da" => "Danish",
            "nl" => "Dutch",
            "en" => "English",
            "et" => "Estonian",
            "fo" => "Faroese",
            "fi" => "Finnish",
            "fr" => "French",
            "de" => "German",
            "el" => "Greek",
            "he" => "Hebrew",
            "hu" => "Hungarian",
            "is" => "Icelandic",
            "id" => "Indonesian",
            "it" => "Italian",
            "ja" => "Japanese",
            "ko" => "Korean",
            "lv" => "Latvian",
            "lt" => "Lithuanian",
            "nb" or "nn" or "no" => "Norwegian",
            "pl" => "Polish",
            "pt" => "Portuguese",
            "ro" => "Romanian",
            "ru" => "Russian",
            "sr" or "hr" or "bs" => "SerboCroatian",
            "sk" => "Slovak",
            "sl" => "Slovenian",
            "es" => "Spanish",
            "sv" => "Swedish",
            "th" => "Thai",
            "tr" => "Turkish",
            "uk" => "Ukrainian",
            "vi" => "Vietnamese",
            _ => "Unknown",
        };
    }

    /// <summary>The device language: the --language override the host set, else the player's choice, else the OS locale.</summary>
    public static ref string? languageOverride => ref Statics.languageOverride;

    public static string DeviceLanguage() =>
        !string.IsNullOrEmpty(languageOverride) ? languageOverride
        : LanguageSetting.Stored() ?? LanguageOf(CultureInfo.CurrentUICulture);

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public string? languageOverride;
    }
}
