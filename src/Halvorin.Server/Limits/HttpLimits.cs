using System.Net;
using System.Threading.RateLimiting;
using Halvorin.Game.Online;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Halvorin.Server.Limits;

/// <summary>
/// What the HTTP host takes from a client: Kestrel's connection and request limits, and per-address rate limits on
/// the requests that sign in or write (sign-in, the operator's sign-in, score and duel uploads). The pages, lists,
/// /metrics and /healthz are not rate limited: they only read, and a browser fetches several at once.
/// </summary>
internal static class HttpLimits
{
    private const string SignIn = "sign-in";
    private const string Upload = "upload";

    public static void Configure(KestrelServerOptions kestrel, ServerLimits limits)
    {
        kestrel.AddServerHeader = false;
        var k = kestrel.Limits;
        k.MaxConcurrentConnections = limits.HttpConnections;
        k.MaxConcurrentUpgradedConnections = limits.HttpUpgradedConnections;
        k.MaxRequestBodySize = limits.HttpBodyBytes;
        k.RequestHeadersTimeout = TimeSpan.FromSeconds(limits.HttpHeaderSeconds);
        k.KeepAliveTimeout = TimeSpan.FromSeconds(limits.HttpKeepAliveSeconds);
        k.MaxRequestHeadersTotalSize = 16 * 1024;
        k.MaxRequestLineSize = 8 * 1024;
        k.MaxRequestHeaderCount = 50;
        k.Http2.MaxStreamsPerConnection = 32;
    }

    /// <summary>
    /// Closes a connection at once when its address already holds its share of the port, so one address cannot take
    /// every connection the host allows and shut the players out of the rankings.
    /// </summary>
    public static void CapPerAddress(ListenOptions listen, ServerLimits limits, TrafficSummary summary)
    {
        if (limits.ConnectionsPerAddress <= 0)
            return;
        var open = new ConnectionsPerAddress(limits.ConnectionsPerAddress);
        listen.Use(next => async connection =>
        {
            if (connection.RemoteEndPoint is not IPEndPoint remote)
            {
                await next(connection).ConfigureAwait(false);
                return;
            }
            if (!open.TryAdd(remote.Address))
            {
                summary.Note("refused", "HTTP connections over the per-address cap", remote.Address, $"{remote} already holds {limits.ConnectionsPerAddress}");
                connection.Abort();
                return;
            }
            try
            {
                await next(connection).ConfigureAwait(false);
            }
            finally
            {
                open.Remove(remote.Address);
            }
        });
    }

    /// <summary>Which limit a request falls under, or null for none.</summary>
    internal static string? PolicyFor(HttpRequest request) => request.Path.Value switch
    {
        PhpFileList.AuthenticationPath => SignIn,
        Web.OpsPage.Path when HttpMethods.IsPost(request.Method) => SignIn,
        PhpFileList.ScorePath or PhpFileList.DuelWinPath => Upload,
        _ => null,
    };

    /// <summary>The rate limits, for <see cref="Use"/> to put in front of every route.</summary>
    public static void AddServices(IServiceCollection services, ServerLimits limits, TrafficSummary summary) =>
        services.AddRateLimiter(options => Configure(options, limits, summary));

    /// <summary>A refused request gets 429 and is counted, not logged one by one.</summary>
    public static void Use(WebApplication app) => app.UseRateLimiter();

    private static void Configure(RateLimiterOptions options, ServerLimits limits, TrafficSummary summary)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, (string, IPAddress)>(context =>
            {
                string? policy = PolicyFor(context.Request);
                int perMinute = policy == SignIn ? limits.SignInsPerMinute : policy == Upload ? limits.UploadsPerMinute : 0;
                var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
                if (policy is null || perMinute <= 0)
                    return RateLimitPartition.GetNoLimiter(("", IPAddress.None));
                return RateLimitPartition.GetTokenBucketLimiter((policy, address), _ => Bucket(perMinute));
            });
        options.OnRejected = (rejected, _) =>
        {
            var request = rejected.HttpContext.Request;
            summary.Note("refused", "HTTP requests over their rate", rejected.HttpContext.Connection.RemoteIpAddress,
                $"{request.Method} {request.Path} from {rejected.HttpContext.Connection.RemoteIpAddress}");
            return ValueTask.CompletedTask;
        };
    }

    /// <summary>A burst of a quarter of a minute's worth, then one token every 60/perMinute seconds.</summary>
    private static TokenBucketRateLimiterOptions Bucket(int perMinute) => new()
    {
        TokenLimit = Math.Max(1, perMinute / 4),
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromSeconds(60.0 / perMinute),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
