using System.Buffers;
using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Halvorin.Game.Online;
using Halvorin.Server.Rankings;

namespace Halvorin.Bench;

/// <summary>
/// One reply of the list around a player (99 places): through the serializer into a string, as the service did,
/// and written into a reused buffer, as it does now. The memory column shows what grows with the list.
/// </summary>
[MemoryDiagnoser]
public class RankingListJsonBench
{
    private readonly ArrayBufferWriter<byte> buffer = new(64 * 1024);
    private RankingWindow window = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rows = new RankingRow[RankingApi.ListSize];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = new RankingRow(RankingSeeder.IdPrefix + (400_000 + i), "Player " + i, 90_000 - i, "3;12;40;7;0;5", i % 400, 1000 + i, 4_000 + i);
        window = new RankingWindow(rows, RankingAroundBench.Players);
    }

    [Benchmark(Baseline = true)]
    public int Serializer() => JsonSerializer.Serialize(window.Rows.Select(r => new LeaderboardData
    {
        playerId = r.PlayerId,
        playerName = r.Name,
        rating = r.Rating.ToString(CultureInfo.InvariantCulture),
        dailyHighScore = r.Value.ToString(CultureInfo.InvariantCulture),
        itemsList = r.Loadout,
        multiplier = r.Mastery.ToString(CultureInfo.InvariantCulture),
        ranking = r.Ranking,
        totalCount = window.TotalCount,
        playedDuelThisWeek = 0,
    })).Length;

    [Benchmark]
    public int Writer()
    {
        buffer.ResetWrittenCount();
        RankingListJson.Write(buffer, RankingBoard.DailySurvival, window);
        return buffer.WrittenCount;
    }
}
