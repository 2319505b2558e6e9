/*
 * Checks that RankingListJson.ToText returns exactly the text JsonSerializer makes of the same
 * rows. Serialized builds the expected text from LeaderboardData objects, and the tests compare
 * the two for rows that are hard to escape and for an empty list.
 */
using System.Globalization;
using System.Text.Json;
using Halvorin.Game.Online;
using Halvorin.Server.Rankings;

namespace Halvorin.Tests.Rankings;

public sealed class RankingListJsonTests
{
    /// <summary>
    /// The invariant culture keeps the sign of negative numbers independent of the machine. The
    /// window's total is repeated in each row, and only the weekly board sets playedDuelThisWeek.
    /// </summary>
    private static string Serialized(RankingBoard board, RankingWindow window) => JsonSerializer.Serialize(window.Rows.Select(r =>
        new LeaderboardData
        {
            playerId = r.PlayerId,
            playerName = r.Name,
            rating = r.Rating.ToString(CultureInfo.InvariantCulture),
            dailyHighScore = r.Value.ToString(CultureInfo.InvariantCulture),
            itemsList = r.Loadout,
            multiplier = r.Mastery.ToString(CultureInfo.InvariantCulture),
            ranking = r.Ranking,
            totalCount = window.TotalCount,
            playedDuelThisWeek = board == RankingBoard.WeeklyDuel ? 1 : 0,
        }));

    /// <summary>
    /// The names cover quotes, a backslash, HTML characters, non-ASCII letters, a surrogate pair,
    /// control characters and a lone surrogate. The numbers, in the order value, mastery, rating,
    /// reach both ends of long and int.
    /// </summary>
    public static TheoryData<RankingBoard, string, string, long, int, int> Rows => new()
    {
        { RankingBoard.DailySurvival, "p1", "Ana", 1234, 0, 1000 },
        { RankingBoard.WeeklyDuel, "p-2.x_y", "", 0, 1000, -5 },
        { RankingBoard.OverallSurvival, "p3", "Åsa \"the\" <b>&'quick'\\ 名前 😀", long.MaxValue, -1, int.MinValue },
        { RankingBoard.OverallDuel, "p4", "tab\tnew\nline\u0001\u007f\u2028", long.MinValue, int.MaxValue, int.MaxValue },
        { RankingBoard.DailySurvival, "p5", "broken \ud800 half", -42, 7, 0 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_written_list_is_byte_for_byte_what_the_serializer_makes(RankingBoard board, string id, string name, long value,
        int mastery, int rating)
    {
        // The name is repeated inside the loadout so that both texts need escaping, and the second
        // row brings in the separator between objects.
        var window = new RankingWindow(
        [
            new RankingRow(id, name, value, "1;a;b;" + name, mastery, rating, 17),
            new RankingRow("other", "Bo", 3, "", 0, 1000, 18),
        ], 12_345);

        Assert.Equal(Serialized(board, window), RankingListJson.ToText(board, window));
    }

    [Fact]
    public void An_empty_list_is_an_empty_array()
    {
        var window = new RankingWindow([], 0);
        Assert.Equal("[]", RankingListJson.ToText(RankingBoard.WeeklyDuel, window));
        Assert.Equal(Serialized(RankingBoard.WeeklyDuel, window), RankingListJson.ToText(RankingBoard.WeeklyDuel, window));
    }
}
