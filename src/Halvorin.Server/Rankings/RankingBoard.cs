namespace Halvorin.Server.Rankings;

/// <summary>The four lists. The values are stored: never renumber them.</summary>
public enum RankingBoard
{
    DailySurvival = 0,
    WeeklyDuel = 1,
    OverallSurvival = 2,
    OverallDuel = 3,
}
