using Halvorin.Game.Data;

namespace Halvorin.Game.Progression;

/// <summary>
/// Prices and the pay-then-change sequences of the items screen: buying, upgrading with souls or stones, and
/// unlocking a tier column with the tier stone. A refused payment changes nothing.
/// </summary>
public static class ItemShop
{
    public const int TierStone = 9;
    public const int UpgradeStoneOffset = 5;

    /// <summary>Above this level an upgrade is paid with stones only.</summary>
    public const int LastSoulUpgradeLevel = 3;

    public static bool PaysWithJades(Item item) => item.jadePrice != 0;

    /// <summary>Weapons cost by tier; everything else its own soul price.</summary>
    public static int SoulPrice(Item item) =>
        item.categoryIndex == 0 ? SetupManager.GetLinearWeaponTierSoulPrice(item.tier) : item.coinPrice;

    public static int JadePrice(Item item) => item.jadePrice;

    /// <summary>Souls for one upgrade; 0 once the level is past the soul range, and for categories without one.</summary>
    public static int UpgradeSoulPrice(Item item)
    {
        if (item.level > LastSoulUpgradeLevel)
            return 0;
        return item.categoryIndex switch
        {
            0 => SetupManager.GetLinearWeaponUpgradeSoulPrice(item.tier, item.level),
            1 or 2 => item.level * 50000,
            _ => 0,
        };
    }

    /// <summary>Upgrade stones for one upgrade: tier × level + 5 × (0 + 1 + … + (tier − 1)).</summary>
    public static int UpgradeStonePrice(Item item) => item.tier * item.level + 5 * item.tier * (item.tier - 1) / 2;

    /// <summary>The stone that upgrades <paramref name="item"/>, or null when the catalogue has none for it.</summary>
    public static PackItem? UpgradeStone(Item item) => Stone(item.subCategory + UpgradeStoneOffset);

    public static PackItem? TierStoneOf() => Stone(TierStone);

    public static bool CanUpgrade(Item item) => item.purchaseState == 1 && item.maxLevel > 1 && item.level < item.maxLevel;

    /// <summary>Whether the soul option of an upgrade is offered at all (it may still be too dear).</summary>
    public static bool SoulUpgradeOffered(Item item) => CanUpgrade(item) && item.level <= LastSoulUpgradeLevel && UpgradeSoulPrice(item) > 0;

    public static bool CanAfford(Item item)
    {
        var wallet = EconomyManager.GetInstance();
        if (PaysWithJades(item))
            return wallet.jades >= item.jadePrice;
        int price = SoulPrice(item);
        return price >= 0 && wallet.souls >= price;
    }

    /// <summary>Pays (jades when the item has a jade price, else souls), then owns and wears it. False when refused.</summary>
    public static bool TryBuy(Item item)
    {
        if (item.purchaseState == 1)
            return false;
        var wallet = EconomyManager.GetInstance();
        bool paid;
        if (PaysWithJades(item))
        {
            paid = item.jadePrice > 0 && wallet.TryBuyWithJade(item.jadePrice);
        }
        else
        {
            // A price the tables do not know (-1) would credit souls.
            int price = SoulPrice(item);
            paid = price >= 0 && wallet.TryBuyWithSoul(price);
        }
        if (!paid)
            return false;
        Own(item);
        item.Equip();
        return true;
    }

    /// <summary>Makes the item owned (bought, or dropped from a pack), stored, and runs the purchase achievements.</summary>
    public static void Own(Item item)
    {
        item.Buy();
        AchievementRules.ItemBought(item);
    }

    /// <summary>One level up for an owned item below its maximum, stored, and the upgrade achievements; else nothing.</summary>
    public static void LevelUp(Item item)
    {
        if (item.Upgrade())
            AchievementRules.ItemUpgraded(item);
    }

    /// <summary>Pays one upgrade with souls or stones, then levels the item up and wears it. False when refused.</summary>
    public static bool TryUpgrade(Item item, bool withSoul)
    {
        // Nothing is taken for an upgrade that would not happen.
        if (!CanUpgrade(item))
            return false;
        if (withSoul)
        {
            // Past level 3 the soul price reads 0: that is "not offered", not "free".
            if (!SoulUpgradeOffered(item) || !EconomyManager.GetInstance().TryBuyWithSoul(UpgradeSoulPrice(item)))
                return false;
        }
        else
        {
            var stone = UpgradeStone(item);
            int price = UpgradeStonePrice(item);
            if (stone == null || price <= 0 || stone.amount < price)
                return false;
            stone.Use(price);
        }
        LevelUp(item);
        item.Equip();
        return true;
    }

    /// <summary>
    /// Spends one tier stone on the next locked tier column of the item's sub-category; returns that column, or 0
    /// (nothing spent) when there is no stone or nothing left to unlock.
    /// </summary>
    public static int TryUnlockTier(Item item)
    {
        var stone = TierStoneOf();
        int column = item.GetLockedTier();
        // Column 0 is never locked: a stone spent on it would buy nothing.
        if (stone == null || stone.amount <= 0 || column <= 0)
            return 0;
        stone.Use(1);
        item.UnlockTier();
        return column;
    }

    private static PackItem? Stone(int index)
    {
        var stones = SetupManager.data?.packItems;
        return stones != null && index >= 0 && index < stones.Count ? stones[index] : null;
    }
}
