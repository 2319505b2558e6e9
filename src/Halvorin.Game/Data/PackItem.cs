using System.Text.Json.Serialization;

namespace Halvorin.Game.Data;

/// <summary>One stone type; its id names its images and translation keys.</summary>
public class PackItem
{
    public string id = "";

    /// <summary>Position in ConfigRoot.packItems.</summary>
    [JsonIgnore] public int index;

    /// <summary>Stones owned.</summary>
    [JsonIgnore] public int amount;
}
