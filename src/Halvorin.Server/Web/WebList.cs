using Halvorin.Server.Rankings;

namespace Halvorin.Server.Web;

/// <summary>One of the four lists as the pages name it in their addresses.</summary>
public sealed record WebList(string Slug, RankingBoard Board, bool IsSurvival)
{
    public static readonly IReadOnlyList<WebList> All =
    [
        new("daily", RankingBoard.DailySurvival, true),
        new("weekly", RankingBoard.WeeklyDuel, false),
        new("survival", RankingBoard.OverallSurvival, true),
        new("duels", RankingBoard.OverallDuel, false),
    ];

    public string TitleId => "list." + Slug;

    /// <summary>The column's heading: a survival list holds scores, a duel list wins.</summary>
    public string ValueId => IsSurvival ? "score" : "wins";

    public static WebList Find(string? slug) => All.FirstOrDefault(l => l.Slug == slug) ?? All[0];
}
