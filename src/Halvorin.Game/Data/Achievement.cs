using System.Text.Json.Serialization;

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
}
