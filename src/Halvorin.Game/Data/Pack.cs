using System.Text.Json.Serialization;
using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>A pack of stones with chances of an item and jades.</summary>
public class Pack
{
    /// <summary>Price in jades; 0 = not sold.</summary>
    public int price;
    public int buffStoneAmount;
    public int buffStoneStackAmount;
    public int upgradeStoneAmount;
    public int upgradeStoneStackAmount;
    public int lowMinJade;
    public int highMaxJade;
    public float highJadeChance;
    public bool specialSkin;
    public float itemDropChance;
    public int capeLength;

    /// <summary>Position in ConfigRoot.packs.</summary>
    [JsonIgnore] public int id;

    /// <summary>Unopened packs owned.</summary>
    [JsonIgnore] public int amount;

    public void Gain(int amt)
    {
        amount = Saturating.Add(amount, amt);
        PlayerPrefs.SetInt(CatalogIndexer.PackAmountKey(id), amount);
    }

    /// <summary>Takes one unopened pack; false when there is none.</summary>
    public bool Open()
    {
        if (amount <= 0)
            return false;
        amount--;
        PlayerPrefs.SetInt(CatalogIndexer.PackAmountKey(id), amount);
        return true;
    }
}
