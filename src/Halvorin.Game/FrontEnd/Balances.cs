using Halvorin.Game.Progression;

namespace Halvorin.Game.FrontEnd;

/// <summary>The balances the counters show: the wallet's, which lead the store between a soul gain and its save.</summary>
public static class Balances
{
    public static int Souls => EconomyManager.GetInstance().souls;
    public static int Jades => EconomyManager.GetInstance().jades;
}
