/*
 * Checks three text helpers: dot-grouped numbers, English ordinals and the animated loading dots.
 * Only the dots depend on game time, so only that test builds a GameWorld.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

public class FormattingTests
{
    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so a formatter that negates first would
    /// overflow on it.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(1250000, "1.250.000")]
    [InlineData(-5000, "-5.000")]
    [InlineData(int.MinValue, "-2.147.483.648")]
    public void NumbersGroupWithDots(int number, string expected) =>
        Assert.Equal(expected, ToolManager.SetNumberFormat(number));

    /// <summary>
    /// 11, 12, 13 and 111 take "th" despite their last digit, while 21 to 23 follow it.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(111, "111th")]
    [InlineData(0, "0th")]
    public void Ordinals(int number, string expected) => Assert.Equal(expected, CurrencyTools.Ordinal(number));

    [Theory]
    [InlineData(0f, ".")]
    [InlineData(0.5f, "..")]
    [InlineData(1.0f, "...")]
    [InlineData(1.5f, ".")]
    public void LoadingDotsCycleWithGameTime(float seconds, string expected)
    {
        var world = new GameWorld();
        // A dot is added each half second and the cycle restarts after three: 1.5 / 0.5 = 3 steps,
        // which is back to one dot.
        if (seconds > 0)
            world.Step(seconds);
        Assert.Equal(expected, ToolManager.GetLoadingDots());
    }
}
