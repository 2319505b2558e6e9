using System.Globalization;
using System.Text.Json.Serialization;
using Halvorin.Engine;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Data;

/// <summary>One achievement; amount is the threshold in the score and souls groups.</summary>
public class Achievement
{
    public string id = "";
    public int amount;
    public int rewardType;
    public int rewardIndex;
    public int rewardAmount;

    [JsonIgnore] public int categoryIndex;
    [JsonIgnore] public int index;
    [JsonIgnore] public bool achieved;

    /// <summary>Completes the achievement once: stores it and announces it.</summary>
    public void Complete()
    {
        if (achieved)
            return;
        achieved = true;
        PlayerPrefs.SetBool(CatalogIndexer.AchievementKey(categoryIndex, index), true);
        string groupId = SetupManager.data != null && categoryIndex < SetupManager.data.achievementCategories.Count
            ? SetupManager.data.achievementCategories[categoryIndex].id
            : "";
        string title = Translator.TranslateText("achievement" + groupId + id + "Title");
        string description = DescriptionText(groupId);
        var manager = AchievementManager.instance;
        if (manager == null)
            Debug.Log("Achievements: no announcement in this scene for " + groupId + " " + id);
        else
            manager.ShowAchievement(title, description);
    }

    /// <summary>The score and souls groups share one format text with the threshold; the others have their own.</summary>
    public string DescriptionText(string groupId)
    {
        if (categoryIndex is AchievementRules.ScoreGroup or AchievementRules.SoulsGroup)
        {
            string format = Translator.TranslateText("achievement" + groupId + "Description");
            return format.Replace("{0}", amount.ToString(CultureInfo.InvariantCulture));
        }
        return Translator.TranslateText("achievement" + groupId + id + "Description");
    }
}
