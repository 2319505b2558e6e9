using Halvorin.Game.Online;

namespace Halvorin.Server.Rankings;

/// <summary>The list addresses of the ranking service: the same ones the game builds.</summary>
public static class RankingRoutes
{
    public static IReadOnlyList<(string Route, RankingBoard Board)> Lists { get; } =
    [
        (PhpFileList.DailyPath, RankingBoard.DailySurvival), (PhpFileList.WeeklyPath, RankingBoard.WeeklyDuel),
        (PhpFileList.NormalOverallPath, RankingBoard.OverallSurvival), (PhpFileList.DuelOverallPath, RankingBoard.OverallDuel),
    ];
}
