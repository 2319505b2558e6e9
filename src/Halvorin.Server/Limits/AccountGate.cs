using System.Net;

namespace Halvorin.Server.Limits;

/// <summary>
/// How fast one address may make new accounts, through the rankings and the room service together. The host's own
/// practice opponents make a fresh account per duel; the ids they are about to use are vouched for and pass.
/// Thread-safe.
/// </summary>
public sealed class AccountGate
{
    /// <summary>Vouched-for ids waiting for their sign-in; the oldest are forgotten past this.</summary>
    public const int MaxVouched = 1024;

    private readonly AddressRateLimit perAddress;
    private readonly object gate = new();
    private readonly HashSet<string> vouched = new(StringComparer.Ordinal);
    private readonly Queue<string> vouchedOrder = new();

    /// <param name="perMinute">New accounts a minute from one address, with a burst of half that (a family or a class starting together).</param>
    public AccountGate(int perMinute, TimeProvider? clock = null) => perAddress = new AddressRateLimit(perMinute, perMinute / 2, clock);

    /// <summary>Lets the next new account of <paramref name="userId"/> through whatever its address.</summary>
    public void Vouch(string userId)
    {
        lock (gate)
        {
            if (!vouched.Add(userId))
                return;
            vouchedOrder.Enqueue(userId);
            while (vouchedOrder.Count > MaxVouched)
                vouched.Remove(vouchedOrder.Dequeue());
        }
    }

    /// <summary>Whether <paramref name="address"/> may make the account <paramref name="userId"/> now.</summary>
    public bool TryCreate(string userId, IPAddress? address)
    {
        lock (gate)
        {
            if (vouched.Remove(userId))
                return true;
        }
        return perAddress.TryTake(address ?? IPAddress.None);
    }
}
