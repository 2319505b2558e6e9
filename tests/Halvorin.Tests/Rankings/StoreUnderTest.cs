using Halvorin.Server.Cluster;
using Halvorin.Server.Rankings;
using Halvorin.Tests.Systems;

namespace Halvorin.Tests.Rankings;

/// <summary>A fresh ranking store of one kind, which a test can open again on the same data.</summary>
public sealed class StoreUnderTest : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string prefix = RedisServer.FreshPrefix();

    public StoreUnderTest(StoreKind kind)
    {
        Kind = kind;
        Store = Open();
    }

    public StoreKind Kind { get; }

    public IRankingStore Store { get; private set; }

    /// <summary>Closes the store and opens it again on what it kept.</summary>
    public IRankingStore Reopen()
    {
        Store.Dispose();
        return Store = Open();
    }

    /// <summary>Writes bests for many players: in one transaction on SQLite, one by one elsewhere.</summary>
    public async Task BulkAsync(RankingBoard board, long period, IReadOnlyList<(PlayerProfile Player, long Value, DateTimeOffset At)> rows)
    {
        if (Store is SqliteRankingStore sqlite)
        {
            sqlite.Bulk(board, period, rows);
            return;
        }
        foreach (var (player, value, at) in rows)
        {
            await Store.SavePlayerAsync(player);
            await Store.SubmitBestAsync(board, period, player.PlayerId, value, at);
        }
    }

    private IRankingStore Open() => Kind switch
    {
        StoreKind.Sqlite => SqliteRankingStore.Open(folder.File("r.db")),
        _ => RedisRankingStore.Connect(RedisServer.Endpoint, prefix),
    };

    public void Dispose()
    {
        Store.Dispose();
        folder.Dispose();
    }
}
