/*
 * Checks the shipped translation tables against the ids the game looks up and against the English
 * table. One test joins the fixed ids with those composed from the shipped config and demands a
 * non-blank text for each. The others check that achievement texts take their amount, that ids
 * match English, that texts are really translated, and that lookup ignores case. Tables and config
 * are loaded afresh through ShippedContent in each test, so the tests share no state beyond the
 * fixed id list.
 */
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

public class ShippedTranslationTests
{
    // The ids the game's code asks for by name.
    private static readonly string[] FixedIds =
    {
        "namelessWarrior", "souls", "jades", "buyFor", "discount", "loading", "draw", "youWin", "youLose", "duel",
        "daily", "weekly", "overall", "normal", "dailyReset", "weeklyReset", "sunday", "youAreAtTopPercentage",
        "youHaventPlayedDuel", "signingInTo", "connecting", "lookingForOpponent", "sound", "music", "rangeMarkers",
        "realisticBlood", "on", "off", "LVL", "ChanceToDropFromPacks", "reviewReward", "wonReward",
        "dailyChallengeReward", "weeklyChallengeReward", Halvorin.Game.Modes.MatchmakingManager.UnreachableText,
        Halvorin.Game.Modes.MatchmakingManager.SignInRefusedText, Halvorin.Game.Modes.DuelManager.OpponentLeftWinText,
        Halvorin.Game.Modes.DuelManager.OpponentLeftText, Halvorin.Game.Modes.DuelManager.ConnectionLostText,
        Halvorin.Game.Online.PracticeDuels.NotRankedText,
    };

    public static TheoryData<string> Languages => new(ShippedContent.Languages);

    /// <summary>Every id the catalogue composes: items, stones, stats and achievements.</summary>
    private static IEnumerable<string> ComposedIds(ConfigRoot root)
    {
        // Stats are listed per category and may repeat, hence Distinct; a category without stats
        // counts as an empty list.
        var prefixes = root.itemCategories.SelectMany(c => c.items).Select(i => i.id)
            .Concat(root.packItems.Select(s => s.id))
            .Concat(root.itemCategories.SelectMany(c => c.stats ?? new()).Distinct());
        // The id is put before fixed endings, so "tierStone" gives "tierStoneName" and
        // "tierStoneDescription".
        foreach (var prefix in prefixes)
        {
            yield return prefix + "Name";
            yield return prefix + "Description";
        }
        // The index matters here: position in the config, not the group's id, decides whether
        // entries need a description of their own. Reordering the groups changes which ids are
        // demanded.
        for (int g = 0; g < root.achievementCategories.Count; g++)
        {
            var group = root.achievementCategories[g];
            yield return "achievement" + group.id + "Description";
            foreach (var a in group.achievements)
            {
                yield return "achievement" + group.id + a.id + "Title";
                // The score and souls groups describe every entry with the group's format text.
                if (g > 1)
                    yield return "achievement" + group.id + a.id + "Description";
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryFixedAndComposedIdResolves(string language)
    {
        var table = ShippedContent.LoadTranslation(language);
        var wanted = FixedIds.Concat(ComposedIds(ShippedContent.LoadConfig())).ToList();

        // Blank texts count as missing, and the misses are gathered first so that one failure
        // names them all.
        var missing = wanted.Where(id => !table.TryGetValue(id, out var text) || string.IsNullOrWhiteSpace(text)).ToList();

        Assert.True(missing.Count == 0, $"{language} lacks: {string.Join(", ", missing)}");
        // The walk reaches every family of composed ids.
        Assert.Contains("sunpiercerHalberdDescription", wanted);
        // One sample per source guards against a walk that silently yields nothing: here a pack
        // item, then a stat, a group description and an entry of a later group.
        Assert.Contains("tierStoneName", wanted);
        Assert.Contains("slowTimeDescription", wanted);
        Assert.Contains("achievementscoreDescription", wanted);
        Assert.Contains("achievementduelsstreak10Description", wanted);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void ThresholdGroupsFormatTheirAmount(string language)
    {
        var table = ShippedContent.LoadTranslation(language);
        var root = ShippedContent.LoadConfig();

        // These are the two groups that ComposedIds exempts from descriptions per entry, so both
        // limits must change together.
        for (int g = 0; g < 2; g++)
        {
            var group = root.achievementCategories[g];
            // A text without a placeholder comes back from Format unchanged, so the amount would
            // be absent and the next check fails.
            string text = string.Format(table["achievement" + group.id + "Description"], group.achievements[^1].amount);
            Assert.Contains(group.achievements[^1].amount.ToString(), text);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageHasTheSameIdsAsEnglish(string language)
    {
        var english = ShippedContent.LoadTranslation("English");
        var other = ShippedContent.LoadTranslation(language);

        // Both key sets are sorted with the comparer that also compares them, so a missing id and
        // a surplus one both fail, while a difference in case alone passes.
        Assert.Equal(english.Keys.Order(StringComparer.OrdinalIgnoreCase), other.Keys.Order(StringComparer.OrdinalIgnoreCase), StringComparer.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("German", "äöüßÄÖÜ")]
    [InlineData("Turkish", "çğıİşöüÇŞ")]
    public void TranslationsAreRealTextInTheirOwnLetters(string language, string letters)
    {
        var table = ShippedContent.LoadTranslation(language);
        var english = ShippedContent.LoadTranslation("English");
        string all = string.Concat(table.Values);

        // Each letter has to occur somewhere in the joined texts, which fails if the accents were
        // lost to plain letters or a wrong encoding.
        Assert.All(letters, letter => Assert.Contains(letter, all));
        // Proper names may match across languages, but most texts must differ.
        int same = table.Count(pair => pair.Value == english[pair.Key]);
        // Whole-number division: 210 texts give a limit of 10, so at most 9 may equal the English.
        Assert.True(same < table.Count / 20, $"{same} of {table.Count} texts are the English ones");
    }

    [Fact]
    public void LookupIgnoresLetterCase()
    {
        var table = ShippedContent.LoadTranslation("English");

        Assert.Equal(table["lvl"], table["LVL"]);
        Assert.Equal(table["HEMPWRAPSNAME"], table["hempWrapsName"]);
    }
}
