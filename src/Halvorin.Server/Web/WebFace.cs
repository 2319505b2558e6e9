/*
 * Puts the web pages and the monitoring addresses on the service's HTTP port. AddServices
 * registers the metrics before the application is built, and Map adds the routes afterwards. The
 * public pages go through PageAsync, which picks the language and turns a missing player or a
 * failure into a page; cards, readiness and the operator's page have handlers of their own.
 * Requests share the backdrop, made once, and the wrong-token counters, kept under a lock.
 */
using System.Text;
using Halvorin.Server.Rankings;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;

namespace Halvorin.Server.Web;

/// <summary>
/// The ranking service's pages for people and monitoring, beside the game's JSON on the same port: the lists
/// ("/"), a player ("/players/ID" and its fighter card), the operator's page ("/ops"), "/metrics", "/healthz" and
/// "/readyz".
/// </summary>
public sealed class WebFace
{
    public const string MetricsPath = "/metrics";
    public const string HealthPath = "/healthz";
    public const string ReadyPath = "/readyz";
    public const string BackdropPath = "/backdrop.png";
    /// <summary>
    /// Room for the longest token in the worst ASCII case: 512 characters, each percent-encoded to
    /// 3 bytes, make 1536, plus the field's name.
    /// </summary>
    public const int MaxTokenFormBytes = 2048;

    // The pages need no script, no frames and nothing from elsewhere: a name that slipped through could run nothing.
    private const string Policy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    private readonly ServiceContext context;
    private readonly TimeProvider clock;
    private readonly WebText text;
    private readonly RankingPages pages;
    /// <summary>
    /// Null when the host has no game content; the card and backdrop routes then answer 404 and the
    /// other pages work as usual.
    /// </summary>
    private readonly FighterCards? cards;
    private readonly IRankingStore store;
    private readonly DateTimeOffset started;
    /// <summary>
    /// Made on the first request, not at startup, and kept as long as the host runs, a null result
    /// included.
    /// </summary>
    private readonly Lazy<byte[]?> backdrop;
    private readonly ILogger logger;
    /// <summary>
    /// Guards the two fields below, which have to change together.
    /// </summary>
    private readonly object wrongTokenGate = new();
    /// <summary>
    /// The earliest possible time, so the first wrong token is logged at once.
    /// </summary>
    private DateTimeOffset wrongTokenLoggedAt = DateTimeOffset.MinValue;
    private int wrongTokensUnlogged;

    public WebFace(ServiceContext context, IRankingStore store, TimeProvider clock, string contentDir)
    {
        this.context = context;
        this.clock = clock;
        this.store = store;
        logger = context.LoggerFactory.CreateLogger<WebFace>();
        text = WebText.Load(contentDir);
        pages = new RankingPages(store, context.Players, clock, text);
        // One known file stands for the whole game content. Without it the service still starts,
        // only without cards.
        if (File.Exists(Path.Combine(contentDir, "Data", "Config.json")))
            cards = new FighterCards(contentDir);
        else
            logger.LogWarning("No game content at {Dir}: the player pages show no fighter", contentDir);
        started = clock.GetUtcNow();
        backdrop = new Lazy<byte[]?>(() => cards?.Backdrop());
        // With a cluster, its health joins the other checks, so an unhealthy cluster also makes
        // /readyz answer 503.
        if (context.ClusterStatus is { } cluster)
            context.Health.Add("cluster", () => cluster().Healthy);
    }

    public FighterCards? Cards => cards;

    /// <summary>/metrics: the host's own figures and the framework's HTTP server figures, through OpenTelemetry.</summary>
    public void AddServices(IServiceCollection services)
    {
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(context.Metrics.MeterName)
            .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            .AddPrometheusExporter());
    }

    /// <summary>
    /// Needs AddServices to have run before the application was built, as the scraping endpoint
    /// uses the exporter registered there.
    /// </summary>
    public void Map(WebApplication web)
    {
        web.MapPrometheusScrapingEndpoint(MetricsPath);
        // Runs no checks: it says only that the process answers, while ReadyPath tells whether
        // what it depends on does.
        web.MapGet(HealthPath, () => Results.Text("ok\n"));
        web.MapGet(ReadyPath, (Func<Task<IResult>>)Ready);
        web.MapGet(WebStyle.Path, (HttpContext c) =>
        {
            c.Response.Headers.CacheControl = "public, max-age=3600";
            return Results.Text(WebStyle.Css, "text/css; charset=utf-8");
        });
        web.MapGet(BackdropPath, (HttpContext c) =>
        {
            if (backdrop.Value is not { } png)
                return Results.NotFound();
            c.Response.Headers.CacheControl = "public, max-age=86400";
            return Results.Bytes(png, "image/png");
        });
        // The cast selects the overload that writes the returned IResult. A lambda from
        // HttpContext to a Task would also fit RequestDelegate, which ignores the result and would
        // send an empty page.
        web.MapGet("/", (Func<HttpContext, Task<IResult>>)(c => PageAsync(c, async language => await pages.ListsAsync(c.Request, language).ConfigureAwait(false))));
        web.MapGet(RankingPages.PlayersPath + "{id}", (HttpContext c, string id) => PageAsync(c, language => pages.PlayerAsync(c.Request, id, language)));
        web.MapGet(RankingPages.PlayersPath + "{id}/" + RankingPages.CardFile, (Func<HttpContext, string, Task<IResult>>)Card);
        web.MapGet(OpsPage.Path, (Func<HttpContext, Task<IResult>>)(c => Ops(c, signedIn: Authorized(c), wrong: false)));
        web.MapPost(OpsPage.Path, (Func<HttpContext, Task<IResult>>)OpsSignIn);
    }

    /// <summary>
    /// Wraps each public page. The language is settled before the try because the error pages need
    /// it too, and Vary tells caches that the same address can differ by the browser's languages.
    /// </summary>
    private async Task<IResult> PageAsync(HttpContext c, Func<int, Task<string?>> render)
    {
        int language = PageLanguage.Of(c.Request);
        Secure(c);
        c.Response.Headers.Vary = "Accept-Language";
        // Cancellation passes through, so a request that was given up isn't logged as a failed
        // page.
        try
        {
            return await render(language).ConfigureAwait(false) is { } html ? Html(html) : Html(pages.NoPlayer(language), StatusCodes.Status404NotFound);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Page {Path} failed", c.Request.Path);
            return Html(pages.Unavailable(language), StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>
    /// Answers with the painted card. A store failure gives 503, an unknown player 404 and a failed
    /// painting 500.
    /// </summary>
    private async Task<IResult> Card(HttpContext c, string id)
    {
        if (cards == null || !RankingApi.ValidId(id))
            return Results.NotFound();
        PlayerProfile? player;
        try
        {
            player = await store.FindPlayerAsync(id).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Card of {Id} failed", id);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        if (player == null)
            return Results.NotFound();
        // The tag depends on the loadout alone, so a browser holding the current card gets a 304
        // below and nothing is painted. It is set before that test so that the 304 carries it as
        // well.
        string etag = "\"" + FighterCards.VersionOf(player.Loadout) + "\"";
        c.Response.Headers.ETag = etag;
        c.Response.Headers.CacheControl = "public, max-age=300";
        if (c.Request.Headers.IfNoneMatch.ToString() == etag)
            return Results.StatusCode(StatusCodes.Status304NotModified);
        // Null means no painting can be had right now, and the client is told to come back in 5
        // seconds. Otherwise it is a task, awaited below.
        if (cards.Get(player.Loadout) is not { } painting)
        {
            c.Response.Headers.RetryAfter = "5";
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        try
        {
            return Results.Bytes(await painting.ConfigureAwait(false), "image/png");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Painting the card of {Id} failed", id);
            return Results.StatusCode(StatusCodes.Status500InternalServerError);
        }
    }

    private async Task<IResult> Ready()
    {
        var checks = await context.Health.RunAsync().ConfigureAwait(false);
        var lines = new StringBuilder();
        foreach (var (name, ok, fault) in checks)
            lines.Append(name).Append(": ").Append(ok ? "ok" : "failing" + (fault == null ? "" : " (" + fault + ")")).Append('\n');
        // One failing check is enough for 503; with no checks at all the host counts as ready.
        bool ready = checks.All(c => c.Ok);
        return Results.Text((ready ? "ready\n" : "not ready\n") + lines, "text/plain; charset=utf-8", Encoding.UTF8,
            ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Two ways in: the token itself as a bearer header, which suits scripts, or the cookie set by
    /// OpsSignIn. A header that doesn't match still leaves the cookie to be tried. Without a
    /// configured token nobody gets in.
    /// </summary>
    private bool Authorized(HttpContext c)
    {
        if (context.Options.OpsToken is not { } token)
            return false;
        string authorization = c.Request.Headers.Authorization.ToString();
        if (authorization.StartsWith("Bearer ", StringComparison.Ordinal) && token.Matches(authorization["Bearer ".Length..]))
            return true;
        return token.MatchesSession(c.Request.Cookies[OpsPage.CookieName]);
    }

    /// <summary>
    /// Trusts the caller's signedIn and checks nothing itself, so pass true only after Authorized.
    /// The test for a missing token comes first, so a host without one shows the notice and never a
    /// form that couldn't succeed.
    /// </summary>
    private async Task<IResult> Ops(HttpContext c, bool signedIn, bool wrong)
    {
        Secure(c);
        // Keeps the figures out of browser and proxy caches.
        c.Response.Headers.CacheControl = "no-store";
        if (context.Options.OpsToken == null)
            return Html(OpsPage.Off(text), StatusCodes.Status403Forbidden);
        if (!signedIn)
            return Html(OpsPage.SignIn(text, wrong), StatusCodes.Status401Unauthorized);
        var checks = await context.Health.RunAsync().ConfigureAwait(false);
        return Html(OpsPage.Figures(context.Metrics.Snapshot(), checks, context.ClusterStatus?.Invoke(), clock.GetUtcNow() - started, text));
    }

    /// <summary>
    /// Checks the posted token, then sets the cookie and sends the browser back to the page.
    /// </summary>
    private async Task<IResult> OpsSignIn(HttpContext c)
    {
        if (context.Options.OpsToken is not { } token)
            return await Ops(c, signedIn: false, wrong: false).ConfigureAwait(false);
        // The size is judged before the body is read, so a request that doesn't state its length
        // is refused along with one that is too long.
        if (c.Request.ContentLength is null or > MaxTokenFormBytes || !c.Request.HasFormContentType)
            return Results.StatusCode(StatusCodes.Status400BadRequest);
        var form = await c.Request.ReadFormAsync().ConfigureAwait(false);
        if (!token.Matches(form[OpsPage.TokenField].ToString()))
        {
            WrongToken(c.Connection.RemoteIpAddress);
            return await Ops(c, signedIn: false, wrong: true).ConfigureAwait(false);
        }
        // Holds the value derived from the token, which survives a restart with the same token.
        // Secure follows the request because browsers don't keep a Secure cookie that arrives over
        // plain HTTP.
        c.Response.Cookies.Append(OpsPage.CookieName, token.Session, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = c.Request.IsHttps,
            Path = OpsPage.Path,
            MaxAge = TimeSpan.FromHours(12),
        });
        // Answers 302, which browsers follow with a GET, so reloading the figures doesn't post the
        // token again.
        return Results.Redirect(OpsPage.Path, permanent: false, preserveMethod: false);
    }

    // Anyone can post wrong tokens: one line a minute says how many came, so they cannot fill the log.
    private void WrongToken(System.Net.IPAddress? from)
    {
        int more;
        lock (wrongTokenGate)
        {
            var now = clock.GetUtcNow();
            // Wrong tokens at 0, 10, 20 and 70 seconds give two lines: the first says 0 more, the
            // one at 70 says 2 more. Those counted are reported only when a later wrong token
            // comes.
            if (now - wrongTokenLoggedAt < TimeSpan.FromMinutes(1))
            {
                wrongTokensUnlogged++;
                return;
            }
            more = wrongTokensUnlogged;
            wrongTokensUnlogged = 0;
            wrongTokenLoggedAt = now;
        }
        // Written outside the lock from the copied count, so a slow log doesn't hold up other
        // requests.
        logger.LogWarning("Operator's page: a wrong token from {Address} ({More} more since the last such line)", from, more);
    }

    /// <summary>
    /// Sets the headers for the HTML pages; it has to run before the response starts, so the
    /// handlers call it first.
    /// </summary>
    private static void Secure(HttpContext c)
    {
        c.Response.Headers.ContentSecurityPolicy = Policy;
        c.Response.Headers.XContentTypeOptions = "nosniff";
        c.Response.Headers["Referrer-Policy"] = "same-origin";
    }

    private static IResult Html(string html, int status = StatusCodes.Status200OK) =>
        Results.Text(html, "text/html; charset=utf-8", Encoding.UTF8, status);
}
