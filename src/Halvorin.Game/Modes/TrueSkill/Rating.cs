namespace Halvorin.Game.Modes.TrueSkill;

/// <summary>A player's skill belief: a Gaussian with this mean and standard deviation.</summary>
public sealed record Rating(double Mean, double StandardDeviation)
{
    /// <summary>Skill the player very probably has at least.</summary>
    public double ConservativeRating => Mean - 3 * StandardDeviation;

    /// <summary>The number shown for a duel result, computed in float64 and truncated toward zero.</summary>
    public int DuelRating => (int)Math.Truncate(ConservativeRating * 40 + 1000);

    /// <summary>The same number from the sign-in reply's float32 values, computed in float32.</summary>
    public static int DuelRatingOf(float mean, float standardDeviation)
    {
        float scaled = (mean - 3f * standardDeviation) * 40f + 1000f;
        return (int)MathF.Truncate(scaled);
    }
}
