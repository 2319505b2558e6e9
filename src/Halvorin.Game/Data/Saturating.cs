namespace Halvorin.Game.Data;

/// <summary>
/// Balance and counter arithmetic that stops at the int32 limits instead of wrapping to the other sign: a stored count
/// at its limit stays there.
/// </summary>
public static class Saturating
{
    public static int Add(int balance, int amount)
    {
        long sum = (long)balance + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
