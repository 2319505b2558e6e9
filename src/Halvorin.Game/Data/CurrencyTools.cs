/*
 * Forms English ordinals by testing the tens digit before the units digit.
 */
using System.Globalization;

namespace Halvorin.Game.Data;

public static class CurrencyTools
{
    /// <summary>English ordinal: 1st, 2nd, 3rd, 4th, 11th, 21st.</summary>
    public static string Ordinal(int number)
    {
        string suffix;
        // For 112, 112 / 10 % 10 is 1, giving 112th; 122 gives 2 and becomes 122nd.
        if (number / 10 % 10 == 1)
            suffix = "th";
        else
        {
            suffix = (number % 10) switch
            {
                1 => "st",
                2 => "nd",
                3 => "rd",
                _ => "th",
            };
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", number, suffix);
    }
}
