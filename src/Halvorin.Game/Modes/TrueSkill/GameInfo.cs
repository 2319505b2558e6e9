namespace Halvorin.Game.Modes.TrueSkill;

/// <summary>The parameters of the rating system.</summary>
public sealed record GameInfo
{
    public GameInfo(double initialMean, double initialStandardDeviation, double beta, double dynamicsFactor,
        double drawProbability)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(initialStandardDeviation);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beta);
        ArgumentOutOfRangeException.ThrowIfNegative(dynamicsFactor);
        if (!(drawProbability >= 0 && drawProbability < 1))
            throw new ArgumentOutOfRangeException(nameof(drawProbability), drawProbability, "must be in [0, 1)");
        InitialMean = initialMean;
        InitialStandardDeviation = initialStandardDeviation;
        Beta = beta;
        DynamicsFactor = dynamicsFactor;
        DrawProbability = drawProbability;
    }

    /// <summary>Mean 25, deviation 25/3, beta 25/6, dynamics 25/300, draws 10%.</summary>
    public static GameInfo Default { get; } = new(25.0, 25.0 / 3.0, 25.0 / 6.0, 25.0 / 300.0, 0.10);

    public double InitialMean { get; }
    public double InitialStandardDeviation { get; }

    /// <summary>Spread of one game's performance around a player's skill.</summary>
    public double Beta { get; }

    /// <summary>Uncertainty added before each game, so ratings can keep moving.</summary>
    public double DynamicsFactor { get; }

    public double DrawProbability { get; }

    public Rating DefaultRating => new(InitialMean, InitialStandardDeviation);
}
