using Halvorin.Server.Players;

namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// Holds one player's record between calls. Secrets are checked by the silo's player store itself (salted hash,
/// constant-time comparison); the grain never sees the stored hash.
/// </summary>
public sealed class PlayerGrain : Grain, IPlayerGrain
{
    /// <summary>How long a secret whose first sign-in was abandoned waits for the client to come back.</summary>
    public static readonly TimeSpan UnclaimedLifetime = TimeSpan.FromMinutes(10);

    private readonly SiloPlayerStore store;
    private readonly HashSet<Guid> abandoned = new();
    private PlayerSnapshot? held;
    private (Guid Call, string Secret)? lastIssued;
    private (string Secret, DateTime Until)? unclaimed;
    private (HostRef Host, long Stamp)? session;
    private long lastStamp;
    private (string Session, long Issued)? ticket;
    // Sessions that ended, in case a ticket's end overtakes its beginning on the way here.
    private readonly Queue<string> endedTickets = new();
    private const int EndedTicketsKept = 8;

    public PlayerGrain(SiloPlayerStore store) => this.store = store;

    private string UserId => this.GetPrimaryKeyString();

    public async Task<SignInReply> SignIn(string? secret, string name, Guid callId)
    {
        SignInResult result;
        if (secret is null && unclaimed is { } kept && kept.Until > DateTime.UtcNow)
        {
            // The first sign-in's reply never reached this client: it comes back without a secret and gets that one.
            result = await store.Players.SignInAsync(UserId, kept.Secret, name);
            if (result.Accepted)
            {
                unclaimed = null;
                result = result with { IssuedSecret = kept.Secret };
            }
        }
        else
            result = await store.Players.SignInAsync(UserId, secret, name);
        if (result.Player is not null)
            held = PlayerSnapshot.From(result.Player);
        if (result.IssuedSecret is { } issued)
        {
            lastIssued = (callId, issued);
            if (abandoned.Remove(callId))
                KeepUnclaimed(issued);
        }
        long stamp = result.Accepted ? lastStamp = Math.Max(DateTime.UtcNow.Ticks, lastStamp + 1) : 0;
        return SignInReply.From(result, stamp);
    }

    public Task SessionBegan(HostRef host, long stamp)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (session is not { } current || current.Stamp < stamp)
        {
            if (session is { } before && before.Host.Name != host.Name)
                _ = TellElsewhere(before.Host, stamp);
            session = (host, stamp);
        }
        else if (current.Host.Name != host.Name)
            _ = TellElsewhere(host, current.Stamp); // a newer sign-in's session got here first
        return Task.CompletedTask;
    }

    /// <summary>A host that has gone away cannot be told, and has no session to close.</summary>
    private async Task TellElsewhere(HostRef before, long stamp)
    {
        try
        {
            await before.Observer.SignedInElsewhere(UserId, stamp).WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (ClusterFailure.Is(e))
        {
        }
    }

    public Task Abandoned(Guid callId)
    {
        if (lastIssued is { } last && last.Call == callId)
            KeepUnclaimed(last.Secret);
        else if (abandoned.Count < 16)
            abandoned.Add(callId); // the call has not run yet
        return Task.CompletedTask;
    }

    private void KeepUnclaimed(string secret)
    {
        unclaimed = (secret, DateTime.UtcNow + UnclaimedLifetime);
        lastIssued = null;
    }

    public Task<bool> VerifySecret(string secret) => store.Players.VerifySecretAsync(UserId, secret);

    public async Task<PlayerSnapshot?> Find()
    {
        if (held is null && await store.Players.FindAsync(UserId) is { } record)
            held = PlayerSnapshot.From(record);
        return held;
    }

    public Task TicketBegan(string session, long issuedTicks)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (!endedTickets.Contains(session) && (ticket is not { } current || current.Issued <= issuedTicks))
            ticket = (session, issuedTicks);
        return Task.CompletedTask;
    }

    public Task TicketEnded(string session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (endedTickets.Count >= EndedTicketsKept)
            endedTickets.Dequeue();
        endedTickets.Enqueue(session);
        return Task.CompletedTask;
    }

    public Task<bool> TicketIsCurrent(string session, long issuedTicks) => Task.FromResult(
        !endedTickets.Contains(session)
        && (ticket is not { } current || current.Session == session || current.Issued < issuedTicks));

    public Task Forget()
    {
        held = null;
        return Task.CompletedTask;
    }
}
