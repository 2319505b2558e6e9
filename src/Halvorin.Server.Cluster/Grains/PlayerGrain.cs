namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// Holds one player's record between calls. Secrets are checked by the silo's player store itself (salted hash,
/// constant-time comparison); the grain never sees the stored hash.
/// </summary>
public sealed class PlayerGrain : Grain, IPlayerGrain
{
    private readonly SiloPlayerStore store;
    private PlayerSnapshot? held;

    public PlayerGrain(SiloPlayerStore store) => this.store = store;

    private string UserId => this.GetPrimaryKeyString();

    public Task<SignInReply> SignIn(string? secret, string name)
    {
        var result = store.Players.SignIn(UserId, secret, name);
        if (result.Player is not null)
            held = PlayerSnapshot.From(result.Player);
        return Task.FromResult(SignInReply.From(result));
    }

    public Task<bool> VerifySecret(string secret) => Task.FromResult(store.Players.VerifySecret(UserId, secret));

    public Task<PlayerSnapshot?> Find()
    {
        if (held is null && store.Players.Find(UserId) is { } record)
            held = PlayerSnapshot.From(record);
        return Task.FromResult(held);
    }

    public Task Forget()
    {
        held = null;
        return Task.CompletedTask;
    }
}
