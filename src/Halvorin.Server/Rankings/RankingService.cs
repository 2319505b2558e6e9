using Halvorin.Game.Online;
using Halvorin.Server.Players;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Rankings;

/// <summary>
/// The ranking service over HTTP (GET only, as the game asks), on the host's HTTP port. The player's secret
/// travels in a header, never in the address, so no access log ever holds it. Duel wins are counted here from the
/// room service's results, never from a client's upload.
/// </summary>
public sealed class RankingService : IOnlineService, IDuelResultSink
{

    private readonly TimeProvider clock;
    private readonly IRankingStore? givenStore;
    private WebApplication? app;
    private IRankingStore? ownedStore;
    private ILogger? logger;
    private Limits.TrafficSummary? traffic;
    private ITimer? summaryTimer;
    private Limits.AccountGate? accounts;
    private Verification.ScoreVerifier? verifier;

    /// <summary>What proves survival scores; null on a host that lists them unproved.</summary>
    public Verification.ScoreVerifier? Verifier => verifier;
    private IPlayerStore? players;

    /// <param name="clock">The clock the periods follow (tests move it across a reset).</param>
    /// <param name="store">The lists; by default a SQLite file beside the host's database.</param>
    public RankingService(TimeProvider? clock = null, IRankingStore? store = null)
    {
        this.clock = clock ?? TimeProvider.System;
        givenStore = store;
    }

    public string Name => "rankings";

    public RankingApi? Api { get; private set; }

    /// <summary>The pages beside the game's JSON (lists, players, operator, metrics, health).</summary>
    public Web.WebFace? Web { get; private set; }

    /// <summary>Where the game's content is (translations, and the catalogue and skeletons the fighter cards are painted from).</summary>
    public string ContentDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The bound port (the one asked for, or the free one taken for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>The lists' file: the host's database name with ".rankings" before its extension.</summary>
    public static string StorePath(string databasePath) =>
        Path.Combine(Path.GetDirectoryName(databasePath) ?? "", Path.GetFileNameWithoutExtension(databasePath) + ".rankings.db");

    public async Task StartAsync(ServiceContext context, CancellationToken cancellationToken)
    {
        logger = context.LoggerFactory.CreateLogger<RankingService>();
        matchmakingPort = context.Options.MatchmakingPort;
        var store = givenStore ?? (ownedStore = SqliteRankingStore.Open(StorePath(context.Options.DatabasePath)));
        var api = new RankingApi(store, new PlayerStoreSecrets(context.Players), clock);
        Api = api;
        verifier = context.Verifier;
        var web = Web = new Web.WebFace(context, store, clock, ContentDir);
        context.Health.Add("ranking store", async () =>
        {
            await store.FindPlayerAsync("readiness-probe").ConfigureAwait(false);
            return true;
        });

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The process belongs to whoever runs the services (the game, the server): its own stop signals are left to it.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        var limits = context.Options.Limits;
        var summary = traffic = new Limits.TrafficSummary(logger, "Rankings", TimeSpan.FromSeconds(limits.SummarySeconds), clock);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Unlimited, held connections use up the process's file descriptors and take the duels down with it.
            Limits.HttpLimits.Configure(k, limits);
            k.Listen(context.Options.HttpBindAddress, context.Options.HttpPort, listen => Limits.HttpLimits.CapPerAddress(listen, limits, summary));
        });
        web.AddServices(builder.Services);
        Limits.HttpLimits.AddServices(builder.Services, limits, summary);
        app = builder.Build();
        summaryTimer = clock.CreateTimer(_ => summary.Flush(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        Limits.HttpLimits.Use(app);
        accounts = context.Accounts;
        players = context.Players;
        Map(app, api);
        web.Map(app);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        context.DuelResults.Add(this);
        logger.LogInformation("Rankings on HTTP port {Port}", Port);
    }

    public Task DuelFinishedAsync(DuelOutcome outcome) =>
        Api?.DuelFinishedAsync(outcome.Team1UserId, outcome.Team1Score, outcome.Team2UserId, outcome.Team2Score) ?? Task.CompletedTask;

    private void Map(WebApplication web, RankingApi api)
    {
        static string? Q(HttpContext c, string key) => c.Request.Query.TryGetValue(key, out var v) ? v.ToString() : null;
        static string? Secret(HttpContext c) => c.Request.Headers.TryGetValue(Halvorin.Net.ServiceNames.SecretHeader, out var v) ? v.ToString() : null;

        web.MapGet(PhpFileList.AuthenticationPath, c => Send(c, async () => await NewAccountAllowedAsync(c, Q(c, "user")).ConfigureAwait(false)
            ? await api.AuthenticateAsync(Q(c, "user"), Q(c, "name"), Secret(c)).ConfigureAwait(false)
            : new RankingReply(StatusCodes.Status429TooManyRequests, "too many new accounts")));
        web.MapGet(PhpFileList.PlayerDataPath, c => Send(c, async () => await api.PlayerDataAsync(Q(c, "user"), Secret(c), DuelAddressFor(c.Request.Host.Host)).ConfigureAwait(false)));
        // An older game's upload has no recording: on a host that proves scores it is refused as unproved.
        web.MapGet(PhpFileList.ScorePath, new RequestDelegate(c => ScoreUpload(c, api, null)));
        web.MapPost(PhpFileList.ScorePath, new RequestDelegate(async c =>
        {
            var proof = await ReadProof(c).ConfigureAwait(false);
            if (proof == null)
                await Write(c, new RankingReply(StatusCodes.Status413PayloadTooLarge, "recording too large")).ConfigureAwait(false);
            else
                await ScoreUpload(c, api, proof).ConfigureAwait(false);
        }));
        web.MapGet(PhpFileList.DuelWinPath, c => Send(c, async () => await api.DuelWinAsync(Q(c, "user"), Secret(c), Q(c, "name"), Q(c, "loadout"),
            Q(c, "mastery")).ConfigureAwait(false)));
        foreach (var (route, board) in RankingRoutes.Lists)
            web.MapGet(route, c => SendList(c, api, board, Q(c, "user")));
    }

    /// <summary>
    /// The duel's address as the game reached this host: the host it asked, with the matchmaking port when that
    /// is not the default one (a bare host means port 1946 to the game). A free port taken at start (port 0, the
    /// tests' services) is not known here: the bare host goes then.
    /// </summary>
    private string DuelAddressFor(string requestHost) =>
        matchmakingPort is 0 or ServerOptions.DefaultMatchmakingPort
            ? requestHost
            : requestHost + ":" + matchmakingPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private int matchmakingPort;

    /// <summary>A sign-in that would make an account counts against its address's share of new accounts.</summary>
    private async Task<bool> NewAccountAllowedAsync(HttpContext c, string? user)
    {
        if (!RankingApi.ValidId(user) || await players!.FindAsync(user!).ConfigureAwait(false) is not null
            || accounts!.TryCreate(user!, c.Connection.RemoteIpAddress))
            return true;
        traffic?.Note("refused", "new accounts over their rate", c.Connection.RemoteIpAddress, $"account {user} from {c.Connection.RemoteIpAddress}");
        return false;
    }

    /// <summary>The request's body, at most the recording limit; null when it is larger.</summary>
    private async Task<byte[]?> ReadProof(HttpContext c)
    {
        int limit = verifier?.MaxRecordingBytes ?? Game.Combat.FightRecording.MaxBytes;
        if (c.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = limit;
        if (c.Request.ContentLength > limit)
            return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await c.Request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit)
                    return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        return buffer.ToArray();
    }

    private Task ScoreUpload(HttpContext c, RankingApi api, byte[]? proof)
    {
        static string? Q(HttpContext c, string key) => c.Request.Query.TryGetValue(key, out var v) ? v.ToString() : null;
        string? secret = c.Request.Headers.TryGetValue(Halvorin.Net.ServiceNames.SecretHeader, out var s) ? s.ToString() : null;
        return Send(c, () => api.ScoreAsync(Q(c, "user"), secret, Q(c, "score"), Q(c, "seconds"), Q(c, "name"), Q(c, "loadout"),
            Q(c, "mastery"), proof, verifier));
    }

    /// <summary>Answers with what <paramref name="handle"/> replies; a store that fails is "unavailable", and logged.</summary>
    private async Task Send(HttpContext context, Func<Task<RankingReply>> handle)
    {
        RankingReply reply;
        try
        {
            reply = await handle().ConfigureAwait(false);
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            reply = Unavailable(context, e);
        }
        await Write(context, reply).ConfigureAwait(false);
    }

    /// <summary>The busiest request: the list goes straight into the response, with no reply text in between.</summary>
    // A store that answers at once (SQLite) completes this without yielding, so the awaits allocate nothing.
    private async Task SendList(HttpContext context, RankingApi api, RankingBoard board, string? user)
    {
        RankingWindow? window;
        try
        {
            window = await api.WindowAsync(board, user).ConfigureAwait(false);
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            await Write(context, Unavailable(context, e)).ConfigureAwait(false);
            return;
        }
        if (window == null)
        {
            await Write(context, RankingReply.Bad("user")).ConfigureAwait(false);
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json";
        RankingListJson.Write(context.Response.BodyWriter, board, window);
    }

    private static bool IsStoreFault(Exception e) => e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException;

    private RankingReply Unavailable(HttpContext context, Exception e)
    {
        logger?.LogError(e, "Rankings request {Path} failed", context.Request.Path);
        return new RankingReply(503, "unavailable");
    }

    private static Task Write(HttpContext context, RankingReply reply)
    {
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = reply.Body.Length > 0 && reply.Body[0] is '{' or '[' ? "application/json" : "text/plain";
        return context.Response.WriteAsync(reply.Body);
    }

    public async ValueTask DisposeAsync()
    {
        if (summaryTimer != null)
            await summaryTimer.DisposeAsync().ConfigureAwait(false);
        traffic?.Flush();
        if (app != null)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            app = null;
        }
        ownedStore?.Dispose();
        ownedStore = null;
        verifier = null;
    }

    /// <summary>A lifetime that takes no console or signal handlers: the web host starts and stops when told.</summary>
    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
