using System.Buffers;
using System.Text.Json;

namespace Halvorin.Server.Rankings;

/// <summary>
/// The list around a player as the game reads it (an array of <c>LeaderboardData</c>), written
/// straight into the caller's buffer: the same bytes the serializer makes, without its reflection, the row
/// objects and the reply string.
/// </summary>
public static class RankingListJson
{
    // The game's field names, in its order.
    private static readonly JsonEncodedText PlayerId = JsonEncodedText.Encode("playerId");
    private static readonly JsonEncodedText PlayerName = JsonEncodedText.Encode("playerName");
    private static readonly JsonEncodedText Rating = JsonEncodedText.Encode("rating");
    private static readonly JsonEncodedText DailyHighScore = JsonEncodedText.Encode("dailyHighScore");
    private static readonly JsonEncodedText ItemsList = JsonEncodedText.Encode("itemsList");
    private static readonly JsonEncodedText Multiplier = JsonEncodedText.Encode("multiplier");
    private static readonly JsonEncodedText Ranking = JsonEncodedText.Encode("ranking");
    private static readonly JsonEncodedText TotalCount = JsonEncodedText.Encode("totalCount");
    private static readonly JsonEncodedText PlayedDuelThisWeek = JsonEncodedText.Encode("playedDuelThisWeek");

    public static void Write(IBufferWriter<byte> output, RankingBoard board, RankingWindow window)
    {
        using var json = new Utf8JsonWriter(output);
        int playedThisWeek = board == RankingBoard.WeeklyDuel ? 1 : 0;
        Span<byte> digits = stackalloc byte[20];
        json.WriteStartArray();
        foreach (var r in window.Rows)
        {
            json.WriteStartObject();
            json.WriteString(PlayerId, r.PlayerId);
            json.WriteString(PlayerName, r.Name);
            // The game keeps these as text: numbers in quotes.
            json.WriteString(Rating, Digits(r.Rating, digits));
            json.WriteString(DailyHighScore, Digits(r.Value, digits));
            json.WriteString(ItemsList, r.Loadout);
            json.WriteString(Multiplier, Digits(r.Mastery, digits));
            json.WriteNumber(Ranking, r.Ranking);
            json.WriteNumber(TotalCount, window.TotalCount);
            json.WriteNumber(PlayedDuelThisWeek, playedThisWeek);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>The list as text, for callers that want the reply whole.</summary>
    public static string ToText(RankingBoard board, RankingWindow window)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        Write(buffer, board, window);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static ReadOnlySpan<byte> Digits(long value, Span<byte> into)
    {
        value.TryFormat(into, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return into[..written];
    }
}
