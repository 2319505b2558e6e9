namespace Halvorin.Server.Rankings;

/// <summary>
/// The most a survival run can score: a kill pays at most a few hundred points late in a run and a strike takes a
/// fraction of a second, so 1,000 points per second of play (plus a 10 s grace for the first wave) is far above
/// any honest run and far below a forged one.
/// </summary>
public static class ScoreBounds
{
    public const int PointsPerSecond = 1000;
    public const int GraceSeconds = 10;

    /// <summary>The longest run we believe in: a day.</summary>
    public const int MaxRunSeconds = 86_400;

    public static bool IsPossible(long score, double runSeconds) =>
        score >= 0
        && double.IsFinite(runSeconds)
        && runSeconds >= 0
        && runSeconds <= MaxRunSeconds
        && score <= (runSeconds + GraceSeconds) * PointsPerSecond;
}
