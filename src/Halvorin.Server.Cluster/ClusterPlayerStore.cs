using System.Collections.Concurrent;
using Halvorin.Server.Cluster.Grains;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The player store of a host on a cluster: each call goes to the player's grain, wherever it lives, and its task
/// ends when the grain answers or the grain timeout has passed; no caller's thread waits for it.
/// </summary>
public sealed class ClusterPlayerStore : IPlayerStore
{
    public const string NoAnswer = "the player store did not answer";

    private const int SessionsKept = 50_000;

    private readonly IGrainFactory grains;
    private readonly ILogger logger;
    private readonly TimeSpan timeout;
    private readonly Observer observer;
    private readonly IHostObserver observerReference;
    private readonly HostRef host;
    // The stamp of each player's latest sign-in here, taken before the room service opens its session.
    private readonly ConcurrentDictionary<string, (long Stamp, DateTime At)> signedInHere = new(StringComparer.Ordinal);
    private DateTime lastPrune;

    /// <param name="hostId">Tells this host apart from the others of the cluster.</param>
    public ClusterPlayerStore(IGrainFactory grains, ILogger logger, TimeSpan timeout, string hostId)
    {
        this.grains = grains;
        this.logger = logger;
        this.timeout = timeout;
        // The runtime holds observers weakly: this field keeps it alive as long as the store.
        observer = new Observer(this);
        observerReference = grains.CreateObjectReference<IHostObserver>(observer);
        host = new HostRef(hostId, observerReference);
    }

    public event Action<string>? SignedInElsewhere;

    /// <summary>
    /// A sign-in the cluster does not answer in time is refused and logged, so the client is not left waiting. The
    /// grain is told, so a secret it issues too late is handed to the client when it tries again.
    /// </summary>
    public async Task<SignInResult> SignInAsync(string userId, string? secret, string name)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(name);
        var grain = grains.GetGrain<IPlayerGrain>(userId);
        var callId = Guid.NewGuid();
        try
        {
            var reply = await grain.SignIn(secret, name, callId).WaitAsync(timeout).ConfigureAwait(false);
            if (reply.Player is not null)
                Remember(userId, reply.Stamp);
            return reply.ToResult();
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: sign-in of {User} failed: {Reason}", userId, e.Message);
            if (e is TimeoutException)
                _ = Task.Run(() => TellAbandoned(grain, userId, callId)); // a busy grain would hold this thread
            return SignInResult.Refused(NoAnswer);
        }
    }

    private async Task TellAbandoned(IPlayerGrain grain, string userId, Guid callId)
    {
        try
        {
            await grain.Abandoned(callId).ConfigureAwait(false);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogWarning("Cluster: player {User} was not told of an abandoned sign-in: {Reason}", userId, e.Message);
        }
    }

    /// <summary>False, and logged, when the cluster does not answer.</summary>
    public async Task<bool> VerifySecretAsync(string userId, string secret)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(secret);
        try
        {
            return await grains.GetGrain<IPlayerGrain>(userId).VerifySecret(secret).WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: secret check of {User} failed: {Reason}", userId, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Throws <see cref="ClusterUnavailableException"/> when the cluster does not answer, after a log line: null
    /// would tell the caller the player does not exist.
    /// </summary>
    public async Task<PlayerRecord?> FindAsync(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        try
        {
            return (await grains.GetGrain<IPlayerGrain>(userId).Find().WaitAsync(timeout).ConfigureAwait(false))?.ToRecord();
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: reading player {User} failed: {Reason}", userId, e.Message);
            throw new ClusterUnavailableException(NoAnswer, e);
        }
    }

    /// <summary>
    /// Throws <see cref="ClusterUnavailableException"/> when the cluster does not answer, after a log line: the
    /// caller's work queue logs it too and nothing is counted here. The duel grain may still store it late; a room
    /// counts once either way.
    /// </summary>
    public async Task<bool> RecordDuelAsync(DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var duel = new DuelRecord(outcome.RoomName, outcome.Team1UserId, outcome.Team2UserId, outcome.Team1Score,
            outcome.Team2Score, team1.Mu, team1.Sigma, team2.Mu, team2.Sigma);
        try
        {
            return await grains.GetGrain<IDuelGrain>(outcome.RoomName).Record(duel).WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogError("Cluster: the result of room {Room} was not recorded: {Reason}", outcome.RoomName, e.Message);
            throw new ClusterUnavailableException(NoAnswer, e);
        }
    }

    private void Remember(string userId, long stamp)
    {
        var now = DateTime.UtcNow;
        if (signedInHere.Count >= SessionsKept && now - lastPrune > TimeSpan.FromMinutes(1))
        {
            // A notice from another host arrives within moments of the sign-in it is about; older ones can go.
            lastPrune = now;
            foreach (var (id, kept) in signedInHere)
                if (kept.At < now - TimeSpan.FromMinutes(10))
                    signedInHere.TryRemove(id, out _);
        }
        signedInHere[userId] = (stamp, now);
    }

    /// <summary>
    /// Tells the player's grain, without waiting, that the player's room session is now here; the grain has the
    /// host of the other session, if any, close it.
    /// </summary>
    public void SessionBegan(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        if (signedInHere.TryGetValue(userId, out var here))
            _ = Announce(userId, here.Stamp);
    }

    private async Task Announce(string userId, long stamp)
    {
        await Task.Yield(); // never on the room service's thread, which holds its lock
        try
        {
            await grains.GetGrain<IPlayerGrain>(userId).SessionBegan(host, stamp).WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
            logger.LogWarning("Cluster: the session of {User} here was not announced: {Reason}", userId, e.Message);
        }
    }

    /// <summary>
    /// The session of <paramref name="userId"/> whose sign-in was stamped <paramref name="stamp"/> is elsewhere. A
    /// sign-in here stamped later belongs to a newer session, which stays.
    /// </summary>
    private Task Elsewhere(string userId, long stamp)
    {
        if (signedInHere.TryGetValue(userId, out var here) && here.Stamp > stamp)
            return Task.CompletedTask;
        try
        {
            SignedInElsewhere?.Invoke(userId);
        }
        catch (Exception e)
        {
            logger.LogError(e, "Cluster: closing the sessions of {User} failed", userId);
        }
        return Task.CompletedTask;
    }

    /// <summary>The silo owns the SQLite store and closes it when it stops.</summary>
    public void Dispose()
    {
        try
        {
            grains.DeleteObjectReference<IHostObserver>(observerReference);
        }
        catch (ObjectDisposedException)
        {
            // The silo stopped first and took its references with it.
        }
    }

    private sealed class Observer(ClusterPlayerStore store) : IHostObserver
    {
        public Task SignedInElsewhere(string userId, long stamp) => store.Elsewhere(userId, stamp);
    }
}
