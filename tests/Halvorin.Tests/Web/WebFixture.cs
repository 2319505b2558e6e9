/*
 * Prepares a server with known players for the web tests. InitializeAsync fills the ranking and
 * player stores, closes them, starts the services on the same database and only then learns the
 * port for BaseUrl and Http. The properties are unusable before it has finished. Scores are chosen
 * so that tests can compute places, so changing a number here changes what they expect.
 */
using System.Net;
using Halvorin.Server;
using Halvorin.Server.Players;
using Halvorin.Server.Rankings;
using Halvorin.Server.Web;
using Halvorin.Tests.Data;
using Halvorin.Tests.Server;
using Microsoft.Extensions.Logging;

namespace Halvorin.Tests.Web;

/// <summary>
/// A server on loopback whose lists hold players with hostile names beside ordinary ones, an operator's token, and
/// an HTTP client for its pages.
/// </summary>
public sealed class WebFixture : IAsyncLifetime
{
    /// <summary>
    /// A constant because attributes on tests use it; its 30 characters satisfy the minimum of 16.
    /// </summary>
    public const string Token = "test-operator-token-0123456789";
    /// <summary>
    /// With the three hostile names this makes 123 on the daily list: pages of 50, 50 and 23.
    /// </summary>
    public const int Ordinary = 120;
    public const string DuelistId = "duelist";

    /// <summary>Names a stranger could pick, each with its id.</summary>
    public static readonly (string Id, string Name)[] Hostile =
    [
        ("hostile-script", "<script>alert('x')</script>"),
        ("hostile-image", "\"><img src=x onerror=alert(1)>"),
        ("hostile-amp", "Tom & Jerry <b>"),
    ];

    /// <summary>The longest name a player may take, with nowhere to break it.</summary>
    public const string LongName = "Wwwwwwwwwwwwwwwwwwwwwwwwwwwwwwww";

    private readonly TempFolder folder = new();

    public OnlineServices Services { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    /// <summary>
    /// Collects the server's log, so that tests can check what must not appear in it.
    /// </summary>
    public LineCollector Lines { get; } = new();
    public string BaseUrl { get; private set; } = "";

    /// <summary>A loadout of the shipped catalogue, so the card shows clothes.</summary>
    public static string Loadout()
    {
        var data = ShippedContent.LoadConfig();
        // Picks by position, so the catalogue must hold enough items: Id(0, 6) needs seven in the
        // first category.
        string Id(int c, int i) => data.itemCategories[c].items[i].id;
        return $"5;{Id(0, 6)};{Id(1, 3)};{Id(2, 2)};{Id(3, 4)};{Id(4, 2)}";
    }

    public async Task InitializeAsync()
    {
        var database = folder.File("players.db");
        var now = DateTimeOffset.UtcNow;
        long day = RankingPeriods.Current(RankingBoard.DailySurvival, now);
        long week = RankingPeriods.Current(RankingBoard.WeeklyDuel, now);
        string loadout = Loadout();
        // The block closes the store before the server opens it.
        using (var store = SqliteRankingStore.Open(RankingService.StorePath(database)))
        {
            for (int i = 0; i < Ordinary; i++)
            {
                string id = "fighter-" + i;
                store.SavePlayer(new PlayerProfile(id, $"Fighter {i:000}", loadout, i % 30, 1000 + i));
                // Scores fall with the number, from 10,000 to 8,810, so fighters rank in the order
                // of their numbers.
                store.SubmitBest(RankingBoard.DailySurvival, day, id, 10_000 - i * 10, now);
                store.SubmitBest(RankingBoard.OverallSurvival, 0, id, 20_000 - i * 10, now);
            }
            foreach (var (id, name) in Hostile)
            {
                store.SavePlayer(new PlayerProfile(id, name, loadout, 7, 1200));
                // Above every ordinary score: the hostile names take places 1 to 3 and "Fighter
                // 000" comes fourth.
                store.SubmitBest(RankingBoard.DailySurvival, day, id, 99_999, now);
                store.AddToCount(RankingBoard.WeeklyDuel, week, id, 3, now);
            }
            store.SavePlayer(new PlayerProfile("long-name", LongName, loadout, 30, 2100));
            store.AddToCount(RankingBoard.WeeklyDuel, week, "long-name", 9, now);
            store.SavePlayer(new PlayerProfile(DuelistId, "Duelist", loadout, 12, 1300));
            // The fifth and lowest entry of the weekly list, after 9 and three times 3.
            store.AddToCount(RankingBoard.WeeklyDuel, week, DuelistId, 2, now);
        }
        using (var players = SqlitePlayerStore.Open(database))
        {
            players.SignIn(DuelistId, null, "Duelist");
            players.SignIn("rival", null, "Rival");
            // One duel won and one lost, which the player's page must show as its record.
            players.RecordDuel(new DuelOutcome("room-1", DuelistId, "rival", 5, 2), (26, 8), (24, 8));
            players.RecordDuel(new DuelOutcome("room-2", DuelistId, "rival", 1, 4), (25, 7.5), (25, 7.5));
        }
        var options = ServerOptions.Loopback(database) with { OpsToken = new OperatorToken(Token) };
        Services = await OnlineServices.StartAsync(options, LoggerFactory.Create(b => b.AddProvider(Lines).SetMinimumLevel(LogLevel.Information)));
        BaseUrl = $"http://127.0.0.1:{Services.Find<RankingService>()!.Port}";
        // Redirects stay visible as answers, and no cookie is kept, so a sign-in in one test
        // cannot leak into another.
        Http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(BaseUrl) };
    }

    /// <summary>
    /// Returns status and body for error answers too, since SendAsync does not throw on a 401 or
    /// 404. A null argument leaves its header out.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> Get(string path, string? acceptLanguage = null, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (acceptLanguage != null)
            request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        if (bearer != null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The folder goes last, because the server works on the database files inside it.
    /// </summary>
    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Services.DisposeAsync();
        folder.Dispose();
    }
}
