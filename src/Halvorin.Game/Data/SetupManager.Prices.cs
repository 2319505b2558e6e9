namespace Halvorin.Game.Data;

public sealed partial class SetupManager
{
    /// <summary>Souls for a weapon of <paramref name="tier"/>; -1 for a tier the table does not cover.</summary>
    public static int GetLinearWeaponTierSoulPrice(int tier) => tier switch
    {
        1 => 1000,
        2 => 50000,
        3 => 250000,
        4 => 1250000,
        _ => -1,
    };

    /// <summary>Souls for one weapon upgrade from <paramref name="level"/>; levels past 2 pay the third column.</summary>
    public static int GetLinearWeaponUpgradeSoulPrice(int tier, int level)
    {
        int[]? row = tier switch
        {
            1 => [5000, 10000, 15000],
            2 => [25000, 50000, 75000],
            3 => [150000, 200000, 250000],
            4 => [1000000, 1250000, 1500000],
            _ => null,
        };
        if (row == null)
            return -1;
        return level switch
        {
            1 => row[0],
            2 => row[1],
            _ => row[2],
        };
    }
}
