using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>The balances the counters show. Reads the stored amounts until the wallet is part of the game.</summary>
public static class Balances
{
    public static int Souls => PlayerPrefs.GetInt("souls", 0);
    public static int Jades => PlayerPrefs.GetInt("jades", 0);
}
