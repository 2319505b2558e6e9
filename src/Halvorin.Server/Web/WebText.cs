/*
 * Turns a text id and a language index into the words a page shows. Load builds one table per
 * language from the game's files, and Get looks first in the pages' own texts, then in that
 * language's table, then in the English one, and at last returns the id. Format, Count and
 * Duration all go through Get, so they share that fallback. The language index is the common
 * thread: it is a position in Codes, GameLanguages, NativeNames and every row of Own, which must
 * keep the same order.
 */
using System.Globalization;
using System.Text.Json;

namespace Halvorin.Server.Web;

/// <summary>
/// The public pages' texts in the game's three languages: the game's own translations where it has the text, and
/// the pages' own below. German and Turkish forms are written whole (never built from English word order); a
/// count picks its singular form through <see cref="Count"/>.
/// </summary>
public sealed class WebText
{
    /// <summary>
    /// A code's position here is the language index used everywhere else. English must stay at 0,
    /// because Get falls back to table 0 and Number keeps commas only for 0. A new language needs
    /// an entry at the same position in the other arrays and in each row of Own, or Get runs past
    /// the end of the row.
    /// </summary>
    public static readonly string[] Codes = ["en", "de", "tr"];

    /// <summary>
    /// File names, without extension, of the game's translation files; Load also takes the number
    /// of tables from this array.
    /// </summary>
    private static readonly string[] GameLanguages = ["English", "German", "Turkish"];

    /// <summary>Language names as their speakers write them, for the switch.</summary>
    public static readonly string[] NativeNames = ["English", "Deutsch", "Türkçe"];

    // The game's own texts the pages use.
    private static readonly string[] GameKeys =
        ["normal", "duel", "daily", "weekly", "overall", "dailyReset", "weeklyReset", "sunday", "rating", "mastery", "rankings", "wins", "score", "rankingsEmpty"];

    // id: English, German, Turkish.
    private static readonly Dictionary<string, string[]> Own = new(StringComparer.Ordinal)
    {
        ["list.daily"] = ["Daily survival", "Tägliches Überleben", "Günlük hayatta kalma"],
        ["list.weekly"] = ["Weekly duels", "Wöchentliche Duelle", "Haftalık düellolar"],
        ["list.survival"] = ["All-time survival", "Überleben – Gesamtwertung", "Tüm zamanlar: hayatta kalma"],
        ["list.duels"] = ["All-time duels", "Duelle – Gesamtwertung", "Tüm zamanlar: düellolar"],
        ["place"] = ["Place", "Platz", "Sıra"],
        ["player"] = ["Player", "Spieler", "Oyuncu"],
        ["searchLabel"] = ["Find a player by name", "Spieler nach Namen suchen", "Adıyla oyuncu ara"],
        ["searchButton"] = ["Search", "Suchen", "Ara"],
        ["searchResults"] = ["Players whose name begins with “{0}”", "Spieler, deren Name mit „{0}“ beginnt", "Adı “{0}” ile başlayan oyuncular"],
        ["noResults"] = ["No player’s name begins with “{0}”.", "Kein Spielername beginnt mit „{0}“.", "Adı “{0}” ile başlayan oyuncu yok."],
        ["previous"] = ["Previous", "Zurück", "Önceki"],
        ["next"] = ["Next", "Weiter", "Sonraki"],
        ["first"] = ["First", "Anfang", "İlk"],
        ["goToPage"] = ["Go to page", "Zur Seite", "Sayfaya git"],
        ["go"] = ["Go", "Los", "Git"],
        ["pageOf"] = ["Page {0} of {1}", "Seite {0} von {1}", "Sayfa {0} / {1}"],
        ["players"] = ["{0} players", "{0} Spieler", "{0} oyuncu"],
        ["players.one"] = ["{0} player", "{0} Spieler", "{0} oyuncu"],
        ["resetsIn"] = ["Next reset in {0}", "Nächster Neustart in {0}", "Sonraki sıfırlamaya {0} var"],
        ["allTimeNote"] = ["Never reset", "Wird nie zurückgesetzt", "Hiç sıfırlanmaz"],
        ["days"] = ["{0} d", "{0} T.", "{0} gün"],
        ["hours"] = ["{0} h", "{0} Std.", "{0} sa"],
        ["minutes"] = ["{0} min", "{0} Min.", "{0} dk"],
        ["duelRecord"] = ["Duel record", "Duellbilanz", "Düello sonuçları"],
        ["winCount"] = ["{0} wins", "{0} Siege", "{0} galibiyet"],
        ["winCount.one"] = ["{0} win", "{0} Sieg", "{0} galibiyet"],
        ["lossCount"] = ["{0} losses", "{0} Niederlagen", "{0} mağlubiyet"],
        ["lossCount.one"] = ["{0} loss", "{0} Niederlage", "{0} mağlubiyet"],
        ["drawCount"] = ["{0} draws", "{0} Unentschieden", "{0} beraberlik"],
        ["drawCount.one"] = ["{0} draw", "{0} Unentschieden", "{0} beraberlik"],
        ["noDuels"] = ["No duels fought yet", "Noch kein Duell bestritten", "Henüz düello yapılmadı"],
        ["placeOf"] = ["Place {0} of {1}", "Platz {0} von {1}", "{1} oyuncu içinde {0}."],
        ["notPlaced"] = ["Not on this list yet", "Noch nicht auf dieser Liste", "Henüz bu listede değil"],
        ["topPercent"] = ["Top {0}%", "Unter den besten {0} %", "En iyi %{0}"],
        ["allRankings"] = ["All rankings", "Alle Ranglisten", "Tüm sıralamalar"],
        ["playerNotFound"] = ["There is no player with this id.", "Es gibt keinen Spieler mit dieser Kennung.", "Bu kimliğe sahip bir oyuncu yok."],
        ["fighterAlt"] = ["{0}’s fighter in their equipment", "Kämpfer von {0}, voll ausgerüstet", "Oyuncu {0}: donanımlı dövüşçü"],
        ["shareTitle"] = ["{0} on the Halvorin rankings", "{0} in den Halvorin-Ranglisten", "Halvorin sıralamalarında {0}"],
        ["shareText"] = ["Rating {0} · mastery {1}", "Wertung {0} · Meisterschaft {1}", "Puan {0} · ustalık {1}"],
        ["listsIntro"] = ["The best fighters of Halvorin, updated as they play.", "Die besten Kämpfer von Halvorin, laufend aktualisiert.", "Halvorin’in en iyi dövüşçüleri, oynadıkça güncellenir."],
        ["language"] = ["Language", "Sprache", "Dil"],
        ["unavailable"] = ["The rankings cannot be read right now. Try again in a moment.", "Die Ranglisten können gerade nicht gelesen werden. Versuche es gleich noch einmal.", "Sıralamalar şu an okunamıyor. Birazdan tekrar dene."],
        ["unnamed"] = ["(no name)", "(ohne Namen)", "(adsız)"],
    };

    /// <summary>
    /// One table per language index, filled by Load and only read afterwards.
    /// </summary>
    private readonly Dictionary<string, string>[] game;

    private WebText(Dictionary<string, string>[] game) => this.game = game;

    /// <summary>Reads the game's translations from <paramref name="contentDir"/>; a text it lacks falls back to English, then to its id.</summary>
    public static WebText Load(string contentDir)
    {
        var tables = new Dictionary<string, string>[GameLanguages.Length];
        for (int i = 0; i < GameLanguages.Length; i++)
        {
            // Created before the file is looked for, so a language without a file still has an
            // empty table that Get can index. Ids match here in any case, while Own matches them
            // exactly.
            tables[i] = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var file = Path.Combine(contentDir, "Data", "Translations", GameLanguages[i] + ".json");
            if (!File.Exists(file))
                continue;
            try
            {
                // A file holding only the JSON word null gives null, which becomes an empty set.
                // Parsing finishes before the first key is copied, so a broken file leaves its
                // table empty, not half filled. Only JsonException is caught: a file that exists
                // but cannot be read makes Load throw.
                var all = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? [];
                // Only the listed keys are kept. A page that needs another game text must have its
                // key added to GameKeys, otherwise Get returns the bare id.
                foreach (var key in GameKeys)
                    if (all.TryGetValue(key, out var text))
                        tables[i][key] = text;
            }
            catch (JsonException)
            {
                // A broken file leaves that language with the pages' own texts and English.
            }
        }
        return new WebText(tables);
    }

    /// <summary>
    /// Gives -1 for an unknown code, and the match is exact, so "DE" gives -1 too. Callers must
    /// check for that before passing the index on, since Get would throw on it.
    /// </summary>
    public static int IndexOf(string code) => Array.IndexOf(Codes, code);

    public string Get(int language, string id)
    {
        // The pages' own text wins when the game has one under the same id.
        if (Own.TryGetValue(id, out var own))
            return own[language];
        if (game[language].TryGetValue(id, out var text) || game[0].TryGetValue(id, out text))
            return text;
        return id;
    }

    /// <summary>
    /// Arguments are placed by number, not by order in the sentence: "placeOf" with 3 and 120 reads
    /// "Place 3 of 120" in English and "120 oyuncu içinde 3." in Turkish. Whole numbers that need
    /// grouping should come through Number first.
    /// </summary>
    public string Format(int language, string id, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(language, id), args);

    /// <summary>A count in its text: the singular form for 1 where the language has one.</summary>
    public string Count(int language, string id, long n)
    {
        // Only Own is searched for the singular, so a game text keeps its one form. "winCount" in
        // English gives "1 win" for 1, but "0 wins" for 0 and "2 wins" for 2.
        string key = n == 1 && Own.ContainsKey(id + ".one") ? id + ".one" : id;
        return Format(language, key, Number(language, n));
    }

    /// <summary>Whole numbers grouped by thousands the way each language writes them.</summary>
    public static string Number(int language, long n)
    {
        // The final 0 in the pattern makes zero print as "0" instead of nothing; 1234567 becomes
        // "1,234,567".
        string grouped = n.ToString("#,0", CultureInfo.InvariantCulture);
        // A whole number has no decimal part, so each comma is a group separator and can be
        // swapped: "1.234.567" in German and Turkish.
        return language == 0 ? grouped : grouped.Replace(',', '.');
    }

    /// <summary>Time left until a reset: days and hours, or hours and minutes.</summary>
    public string Duration(int language, TimeSpan left)
    {
        // A reset already past counts as zero and so shows as one minute.
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        // Hours is the remainder after full days, 0 to 23, and minutes are dropped: 2 days, 5
        // hours and 59 minutes reads "2 d 5 h".
        if (left.TotalDays >= 1)
            return Format(language, "days", (int)left.TotalDays) + " " + Format(language, "hours", left.Hours);
        // From an hour up, seconds are cut: 1:30:59 reads "1 h 30 min". Below an hour, minutes
        // round up and never fall under 1, so 20 seconds reads "1 min" and 59 minutes 10 seconds
        // reads "60 min".
        return left.TotalHours >= 1
            ? Format(language, "hours", (int)left.TotalHours) + " " + Format(language, "minutes", left.Minutes)
            : Format(language, "minutes", Math.Max(1, (int)Math.Ceiling(left.TotalMinutes)));
    }
}
