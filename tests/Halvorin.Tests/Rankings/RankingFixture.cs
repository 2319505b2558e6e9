using Halvorin.Server.Players;
using Halvorin.Server.Rankings;

namespace Halvorin.Tests.Rankings;

/// <summary>The ranking logic over real SQLite files in a temporary folder, with a clock the test moves.</summary>
public sealed class RankingFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public RankingFixture(DateTimeOffset? now = null)
    {
        Clock = new ManualClock(now ?? new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero));
        Open();
    }

    public ManualClock Clock { get; }
    public SqliteRankingStore Store { get; private set; } = null!;
    public SqlitePlayerStore Players { get; private set; } = null!;
    public RankingApi Api { get; private set; } = null!;

    private void Open()
    {
        Store = SqliteRankingStore.Open(folder.File("rankings.db"));
        Players = SqlitePlayerStore.Open(folder.File("players.db"));
        Api = new RankingApi(Store, new PlayerStoreSecrets(Players), Clock);
    }

    /// <summary>Closes both files and opens them again, as a server restart does.</summary>
    public void Restart()
    {
        Store.Dispose();
        Players.Dispose();
        Open();
    }

    /// <summary>Signs a new player in and returns the issued secret.</summary>
    public async Task<string> SignInAsync(string user, string name = "Fighter")
    {
        var reply = await Api.AuthenticateAsync(user, name, null);
        Assert.Equal(200, reply.Status);
        var secret = System.Text.Json.JsonDocument.Parse(reply.Body).RootElement.GetProperty("secret").GetString();
        Assert.False(string.IsNullOrEmpty(secret));
        return secret!;
    }

    public Task<RankingReply> UploadAsync(string user, string secret, long score, double seconds = 3600) =>
        Api.ScoreAsync(user, secret, score.ToString(System.Globalization.CultureInfo.InvariantCulture),
            seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), user, "1;a;b;c;d;e", "3");

    public void Dispose()
    {
        Store.Dispose();
        Players.Dispose();
        folder.Dispose();
    }
}
