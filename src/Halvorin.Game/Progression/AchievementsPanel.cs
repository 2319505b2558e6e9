using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Progression;

/// <summary>Every achievement group with how many are achieved, the latest one and the next one to go for.</summary>
public sealed class AchievementsPanel : PopUp
{
    /// <summary>One row per group, in group order.</summary>
    public List<AchievementRow> rows = new();

    public override void Open()
    {
        Refresh();
        base.Open();
    }

    public void Refresh()
    {
        var groups = SetupManager.data?.achievementCategories;
        if (groups == null)
            return;
        for (int g = 0; g < rows.Count; g++)
        {
            var row = rows[g];
            bool exists = g < groups.Count;
            row.GameObject.SetActive(exists);
            if (exists)
                row.Show(groups[g]);
        }
    }

    /// <summary>The achievement to go for next in a group: the first one not achieved, or null when all are.</summary>
    public static Achievement? NextOf(AchievementCategory group) => group.achievements.Find(a => !a.achieved);

    /// <summary>The achieved one furthest along the group, or null when none is.</summary>
    public static Achievement? LatestOf(AchievementCategory group) => group.achievements.FindLast(a => a.achieved);

    public static string TitleOf(AchievementCategory group, Achievement a) =>
        Translator.TranslateText("achievement" + group.id + a.id + "Title");
}

/// <summary>The labels of one group's line on the achievements panel.</summary>
public sealed class AchievementRow : Component
{
    public TextLabel? groupName;
    public TextLabel? count;
    public Image? bar;
    public TextLabel? latest;
    public TextLabel? nextTitle;
    public TextLabel? nextDescription;

    public void Show(AchievementCategory group)
    {
        int done = group.achievements.Count(a => a.achieved);
        int total = group.achievements.Count;
        Fit(groupName, Translator.TranslateText("achievementGroup" + group.id), GroupNameSize);
        if (count != null)
            count.Text = done.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
        if (bar != null)
            bar.FillAmount = total == 0 ? 1 : done / (float)total;
        var last = AchievementsPanel.LatestOf(group);
        Fit(latest, last == null ? Translator.TranslateText("achievementNoneYet") : AchievementsPanel.TitleOf(group, last), LatestSize);
        var next = AchievementsPanel.NextOf(group);
        Fit(nextTitle, next == null ? Translator.TranslateText("achievementAllDone") : AchievementsPanel.TitleOf(group, next), NextTitleSize);
        Fit(nextDescription, next == null ? "" : AchievementRules.DescriptionText(next, group.id), DescriptionSize);
    }

    public const float GroupNameSize = 28;
    public const float LatestSize = 26;
    public const float NextTitleSize = 24;
    public const float DescriptionSize = 18;

    /// <summary>Longer translations shrink onto their one line; each refresh starts from the full size again.</summary>
    private static void Fit(TextLabel? label, string text, float size)
    {
        if (label == null)
            return;
        label.Text = text;
        label.FontSize = size;
        label.ShrinkToFit();
    }
}
