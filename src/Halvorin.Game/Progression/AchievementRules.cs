/*
 * Turns purchases, upgrades and scores into completed achievements, each addressed by group and
 * position in the catalogue held by SetupManager.data. Every route ends in Complete(Achievement),
 * which marks the achievement and, only if MarkAchieved returns true, passes its translated texts
 * to AchievementManager. The event methods can therefore ask for the same achievement again and
 * again without checking first. They read the item's level, the owned counts or the score as they
 * stand, so they must be called after the change. The class holds no state of its own.
 */
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Game.Progression;

/// <summary>Which event completes which achievement (groups and positions of the catalogue).</summary>
public static class AchievementRules
{
    /// <summary>
    /// The group numbers are indexes into achievementCategories and are also compared with an
    /// achievement's categoryIndex. They must follow the catalogue's order: moving a group there
    /// without changing its number here would complete achievements of another group.
    /// </summary>
    public const int ScoreGroup = 0;
    public const int SoulsGroup = 1;
    public const int WeaponsGroup = 2;
    public const int HatsGroup = 3;
    public const int BraceletsGroup = 4;
    public const int CapesAndPosesGroup = 5;
    public const int DuelsGroup = 6;

    /// <summary>The achievement at (group, position), or null when the catalogue has none there.</summary>
    public static Achievement? Get(int group, int position)
    {
        // Missing data and an index outside the catalogue both give null, so completing by group
        // and position then does nothing instead of throwing.
        var groups = SetupManager.data?.achievementCategories;
        if (groups == null || group < 0 || group >= groups.Count)
            return null;
        var list = groups[group].achievements;
        return position >= 0 && position < list.Count ? list[position] : null;
    }

    public static void Complete(int group, int position)
    {
        if (Get(group, position) is { } achievement)
            Complete(achievement);
    }

    /// <summary>Completes the achievement once: stores it and announces it.</summary>
    public static void Complete(Achievement achievement)
    {
        // The mark comes before any text is built: when it returns false, nothing is translated
        // and no banner opens.
        if (!achievement.MarkAchieved())
            return;
        var groups = SetupManager.data?.achievementCategories;
        string groupId = groups != null && achievement.categoryIndex < groups.Count ? groups[achievement.categoryIndex].id : "";
        string title = Translator.TranslateText("achievement" + groupId + achievement.id + "Title");
        string description = DescriptionText(achievement, groupId);
        // The achievement is marked by now, so a missing manager costs only the announcement. The
        // manager writes into one popup, so when one event completes several achievements, the
        // text of the last one is what stays.
        var manager = AchievementManager.instance;
        if (manager == null)
            Debug.Log("Achievements: no announcement in this scene for " + groupId + " " + achievement.id);
        else
            manager.ShowAchievement(title, description);
    }

    /// <summary>The score and souls groups share one format text with the threshold; the others have their own.</summary>
    public static string DescriptionText(Achievement achievement, string groupId)
    {
        // With an amount of 500, the "{0}" in the group's text becomes "500". Replace leaves a
        // translation without the placeholder as it is, and the invariant culture keeps the number
        // free of the device's regional format.
        if (achievement.categoryIndex is ScoreGroup or SoulsGroup)
        {
            string format = Translator.TranslateText("achievement" + groupId + "Description");
            return format.Replace("{0}", achievement.amount.ToString(CultureInfo.InvariantCulture));
        }
        return Translator.TranslateText("achievement" + groupId + achievement.id + "Description");
    }

    /// <summary>
    /// Walks the group from its last achievement to its first and completes the first one whose threshold is
    /// strictly below <paramref name="value"/>; only that one.
    /// </summary>
    public static void CompleteHighestPassed(int group, int value)
    {
        var groups = SetupManager.data?.achievementCategories;
        if (groups == null || group >= groups.Count)
            return;
        var list = groups[group].achievements;
        // Going from the end finds the highest threshold passed only if amounts rise with
        // position. With amounts 100, 500 and 1000, a value of 1000 skips the last (1000 is not
        // below 1000) and completes the 500 one.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].amount < value)
            {
                Complete(list[i]);
                // Stops even if that achievement was marked earlier, so lower ones still open are
                // not filled in.
                return;
            }
        }
    }

    /// <summary>End of a survival run.</summary>
    public static void CheckScoreAchievements(int score) => CompleteHighestPassed(ScoreGroup, score);

    /// <summary>After an item became owned (bought, or dropped from a pack).</summary>
    public static void ItemBought(Item item)
    {
        var category = CategoryOf(item);
        if (category == null)
            return;
        // Skins complete nothing.
        switch (item.categoryIndex)
        {
            // The checks are independent, so one purchase can complete several: a tier 3 weapon
            // completes positions 0 and 6, and also 9 when it was the last of its tier.
            case 0:
                Complete(WeaponsGroup, 0);
                if (item.tier == 3)
                    Complete(WeaponsGroup, 6);
                if (item.tier == 2)
                    Complete(WeaponsGroup, 5);
                if (category.CheckIfBoughtAllOfTier(3))
                    Complete(WeaponsGroup, 9);
                if (category.CheckIfBoughtAllOfTier(2))
                    Complete(WeaponsGroup, 8);
                if (category.CheckIfBoughtAllOfTier(1))
                    Complete(WeaponsGroup, 7);
                break;
            case 1:
                Complete(HatsGroup, 0);
                if (category.CheckIfBoughtAll())
                    Complete(HatsGroup, 4);
                break;
            case 2:
                Complete(BraceletsGroup, 0);
                if (category.CheckIfBoughtAll())
                    Complete(BraceletsGroup, 4);
                break;
            case 3:
                // Only the highest step reached is completed: 7 owned gives position 0, 12 owned
                // gives position 1, and the full set gives position 2 whatever its size.
                int owned = category.GetBoughtItemsCount();
                if (category.CheckIfBoughtAll())
                    Complete(CapesAndPosesGroup, 2);
                else if (owned >= 10)
                    Complete(CapesAndPosesGroup, 1);
                else if (owned >= 5)
                    Complete(CapesAndPosesGroup, 0);
                break;
            // Shares its group with category 3, which uses positions 0 to 2; this one uses 3 and
            // 4.
            case 5:
                Complete(CapesAndPosesGroup, 3);
                if (category.CheckIfBoughtAll())
                    Complete(CapesAndPosesGroup, 4);
                break;
        }
    }

    /// <summary>After an item went up one level (for the items screen's upgrades).</summary>
    public static void ItemUpgraded(Item item)
    {
        var category = CategoryOf(item);
        if (category == null)
            return;
        switch (item.categoryIndex)
        {
            case 0:
                Complete(WeaponsGroup, 1);
                // Levels are compared for equality, which relies on a call after each single
                // level. An item raised from 4 to 6 with one call would complete position 4 but
                // not 3.
                if (item.level == 6)
                    Complete(WeaponsGroup, 4);
                if (item.level == 5)
                    Complete(WeaponsGroup, 3);
                if (item.level == 3)
                    Complete(WeaponsGroup, 2);
                if (category.CheckIfAllUpgradedTo(6))
                    Complete(WeaponsGroup, 12);
                if (category.CheckIfAllUpgradedTo(5))
                    Complete(WeaponsGroup, 11);
                if (category.CheckIfAllUpgradedTo(3))
                    Complete(WeaponsGroup, 10);
                break;
            case 1:
                UpgradedHatOrBracelet(HatsGroup, item, category);
                break;
            case 2:
                UpgradedHatOrBracelet(BraceletsGroup, item, category);
                break;
        }
    }

    private static void UpgradedHatOrBracelet(int group, Item item, ItemCategory category)
    {
        // ItemBought completes this same position, so it is announced only by whichever event
        // comes first.
        Complete(group, 0);
        if (item.level == 6)
            Complete(group, 3);
        if (item.level == 5)
            Complete(group, 2);
        if (item.level == 3)
            Complete(group, 1);
        if (category.CheckIfAllUpgradedTo(6))
            Complete(group, 5);
    }

    /// <summary>
    /// Null when the data is missing or the item's index is out of range; both callers then
    /// complete nothing.
    /// </summary>
    private static ItemCategory? CategoryOf(Item item)
    {
        var categories = SetupManager.data?.itemCategories;
        return categories != null && item.categoryIndex >= 0 && item.categoryIndex < categories.Count
            ? categories[item.categoryIndex]
            : null;
    }
}
