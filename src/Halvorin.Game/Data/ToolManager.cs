using System.Globalization;
using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>Number display for balances, prices and scores, and the waiting dots.</summary>
public sealed class ToolManager : Component
{
    public static ToolManager? instance
    {
        get => GameWorld.Current?.Get<ToolManager>();
        set => GameWorld.Running.Set(value);
    }

    private static readonly NumberFormatInfo GroupWithDots = CreateFormat();

    protected override void Awake() => instance = this;

    private static NumberFormatInfo CreateFormat()
    {
        var format = (NumberFormatInfo)CultureInfo.GetCultureInfo("en-US").NumberFormat.Clone();
        format.NumberGroupSeparator = ".";
        format.NumberDecimalSeparator = ",";
        format.NegativeSign = "-";
        return format;
    }

    /// <summary>Whole number grouped by three with ".": 1250000 gives 1.250.000.</summary>
    public static string SetNumberFormat(int number) => number.ToString("N0", GroupWithDots);

    /// <summary>The most dots <see cref="GetLoadingDots"/> shows.</summary>
    public const int MaxLoadingDots = 3;

    /// <summary>One to three dots, cycling about 2.1 times a second in game time.</summary>
    public static string GetLoadingDots()
    {
        int n = (int)(Time.GameTime * 2.1f) % MaxLoadingDots;
        return new string('.', n + 1);
    }
}
