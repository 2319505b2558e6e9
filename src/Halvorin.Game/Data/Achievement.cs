using System.Text.Json.Serialization;
using Halvorin.Engine;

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

    /// <summary>
    /// Marks the achievement done and stores it; false when it already was. Announcing it is the progression's
    /// (AchievementRules.Complete).
    /// </summary>
    public bool MarkAchieved()
    {
        if (achieved)
            return false;
        achieved = true;
        PlayerPrefs.SetBool(CatalogIndexer.AchievementKey(categoryIndex, index), true);
        return true;
    }
}
