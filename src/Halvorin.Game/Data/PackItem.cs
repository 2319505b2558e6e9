using System.Text.Json.Serialization;
using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>One stone type; its id names its images and translation keys.</summary>
public class PackItem
{
    public string id = "";

    /// <summary>Position in ConfigRoot.packItems.</summary>
    [JsonIgnore] public int index;

    /// <summary>Stones owned.</summary>
    [JsonIgnore] public int amount;

    public void Gain(int amt)
    {
        amount = Saturating.Add(amount, amt);
        PlayerPrefs.SetInt(CatalogIndexer.StoneAmountKey(index), amount);
    }

    /// <summary>Spends stones; the caller has checked that enough are held.</summary>
    public void Use(int amt)
    {
        amount -= amt;
        PlayerPrefs.SetInt(CatalogIndexer.StoneAmountKey(index), amount);
    }
}
