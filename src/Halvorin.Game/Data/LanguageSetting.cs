using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>
/// The language the player chose in the settings, stored under "language". It wins over the system's language at
/// boot (a --language on the command line wins over both); a change swaps the translation table at once, so every
/// text built from then on, the next screen's included, reads in the new language.
/// </summary>
public static class LanguageSetting
{
    public const string LanguageKey = "language";

    /// <summary>The languages the game ships a translation for, in the order the settings cycle through them.</summary>
    public static readonly System.Collections.ObjectModel.ReadOnlyCollection<string> Shipped = new(["English", "German", "Turkish"]);

    /// <summary>Each shipped language's name in its own language, as the settings line shows it.</summary>
    public static string NativeName(string language) => language switch
    {
        "German" => "Deutsch",
        "Turkish" => "Türkçe",
        _ => "English",
    };

    /// <summary>
    /// The shipped language a name means, in any letter case: its English name ("german"), its own name ("Türkçe")
    /// or its code, alone or with a region ("de", "tr-TR", "en_GB"); null for anything else.
    /// </summary>
    public static string? Parse(string? name)
    {
        string n = (name ?? "").Trim();
        if (n.Length == 0)
            return null;
        foreach (var language in Shipped)
        {
            if (string.Equals(n, language, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(n, NativeName(language), StringComparison.CurrentCultureIgnoreCase) ||
                string.Equals(n, NativeName(language), StringComparison.InvariantCultureIgnoreCase))
                return language;
        }
        string code = n.Split('-', '_')[0].ToLowerInvariant();
        return code switch
        {
            "en" => "English",
            "de" => "German",
            "tr" => "Turkish",
            _ => null,
        };
    }

    /// <summary>The stored choice, or null when the player has not chosen (or the stored name is not shipped).</summary>
    public static string? Stored()
    {
        var name = PlayerPrefs.GetString(LanguageKey, "");
        return Shipped.Contains(name) ? name : null;
    }

    /// <summary>The text id under which every table names its own language.</summary>
    public const string NameId = "languageName";

    /// <summary>The language of the table in use now, read from the table itself (English when it does not say).</summary>
    public static string Current
    {
        get
        {
            var own = SetupManager.languageData.TryGetValue(NameId, out var name) ? name : null;
            return Shipped.FirstOrDefault(l => NativeName(l) == own) ?? "English";
        }
    }

    /// <summary>The next shipped language after the current one.</summary>
    public static string Next() => Shipped[(Shipped.IndexOf(Current) + 1) % Shipped.Count];

    /// <summary>Stores the choice and loads its table now.</summary>
    public static void Choose(string language)
    {
        if (!Shipped.Contains(language))
            return;
        PlayerPrefs.SetString(LanguageKey, language);
        SetupManager.languageData = Translator.LoadLanguage(language);
        // A player who never chose a name goes by the default name of the new language.
        if (!PlayerPrefs.HasKey("name"))
            SetupManager.playerName = Translator.TranslateText("namelessWarrior");
    }
}
