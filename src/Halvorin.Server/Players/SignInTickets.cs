using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Halvorin.Server.Players;

/// <summary>
/// Tickets the room service hands a signed-in player for the matchmaking server: the user id and stored rating,
/// signed with a key only this host knows, so the matchmaking server can trust the rating without a lookup.
/// <para>
/// A ticket is bound to the sign-in that got it: it names that session and the address it signed in from, and is
/// good only while that session is the player's current one and only from that address. So a ticket read off the
/// wire and replayed from elsewhere, or kept after its session ended, neither ends the owner's search nor is paired
/// as the owner.
/// </para>
/// <para>
/// On a cluster every host is given the same key and <see cref="ITicketSessions"/>, so a ticket issued through one
/// host is read, binding and all, on any other.
/// </para>
/// </summary>
public sealed class SignInTickets
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(30);
    /// <summary>The shortest key a cluster's hosts may share.</summary>
    public const int MinKeyBytes = 32;

    private readonly byte[] key;
    private readonly ITicketSessions? shared;

    /// <summary>Each signed-in player's current session here, by user id.</summary>
    private readonly ConcurrentDictionary<string, string> sessions = new(StringComparer.Ordinal);

    /// <param name="key">The signing key; a fresh random one (good on this host only) when null.</param>
    /// <param name="shared">The sessions of the other hosts; null on a host of its own.</param>
    public SignInTickets(byte[]? key = null, ITicketSessions? shared = null)
    {
        if (key is not null && key.Length < MinKeyBytes)
            throw new ArgumentException($"A ticket key needs at least {MinKeyBytes} bytes.", nameof(key));
        this.key = key ?? RandomNumberGenerator.GetBytes(32);
        this.shared = shared;
    }

    /// <summary>Players with a live ticket.</summary>
    public int LiveCount => sessions.Count;

    /// <summary>
    /// Issues the ticket of a new sign-in session of <paramref name="userId"/> from <paramref name="address"/>;
    /// the player's older tickets stop being good. <paramref name="session"/> names the session for <see cref="End"/>.
    /// </summary>
    public string Issue(string userId, double mu, double sigma, IPAddress address, DateTime nowUtc, out string session)
    {
        session = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        sessions[userId] = session;
        long expires = new DateTimeOffset(nowUtc + Lifetime).ToUnixTimeSeconds();
        long issued = nowUtc.Ticks;
        shared?.Began(userId, session, issued);
        string body = string.Join('\n', userId, mu.ToString("R", CultureInfo.InvariantCulture),
            sigma.ToString("R", CultureInfo.InvariantCulture), expires.ToString(CultureInfo.InvariantCulture),
            Normal(address).ToString(), session, issued.ToString(CultureInfo.InvariantCulture));
        byte[] bodyBytes = Encoding.UTF8.GetBytes(body);
        byte[] mac = HMACSHA256.HashData(key, bodyBytes);
        return Base64Url.EncodeToString(bodyBytes) + "." + Base64Url.EncodeToString(mac);
    }

    /// <summary>The session's tickets stop being good (it signed out, was closed, or lost its connection).</summary>
    public void End(string userId, string session)
    {
        sessions.TryRemove(new KeyValuePair<string, string>(userId, session));
        shared?.Ended(userId, session);
    }

    /// <summary>
    /// The ticket's player when it is ours, whole, not expired, presented from the address it was issued to and
    /// its session still the player's current one.
    /// </summary>
    public bool TryRead(string ticket, IPAddress from, DateTime nowUtc, out string userId, out double mu, out double sigma) =>
        TryRead(ticket, from, nowUtc, out userId, out mu, out sigma, out _);

    /// <summary>As above, with why a ticket was not taken (null when it was). Knows only this host's sessions.</summary>
    public bool TryRead(string ticket, IPAddress from, DateTime nowUtc, out string userId, out double mu, out double sigma, out string? refusal)
    {
        var reading = Read(ticket, from, nowUtc, out _, out _);
        (userId, mu, sigma, refusal) = (reading.UserId, reading.Mu, reading.Sigma, reading.Refusal);
        return reading.Accepted;
    }

    /// <summary>
    /// As <see cref="TryRead(string, IPAddress, DateTime, out string, out double, out double, out string?)"/>; a
    /// session another host of the cluster issued is asked of the cluster. Completes at once for a ticket this host
    /// can judge alone.
    /// </summary>
    public Task<TicketReading> ReadAsync(string ticket, IPAddress from, DateTime nowUtc)
    {
        var reading = Read(ticket, from, nowUtc, out string? session, out long issued);
        if (reading.Accepted || session is null || shared is null)
            return Task.FromResult(reading);
        return AskAsync(reading, session, issued);
    }

    private async Task<TicketReading> AskAsync(TicketReading local, string session, long issued)
    {
        string userId = local.UserId;
        bool? current = await shared!.IsCurrentAsync(userId, session, issued).ConfigureAwait(false);
        return current switch
        {
            true => local with { Refusal = null },
            false => TicketReading.Refused(SignInOver),
            null => TicketReading.Refused("not checkable now (the cluster did not answer)"),
        };
    }

    /// <summary>Why a ticket of an ended or replaced sign-in is not taken.</summary>
    public const string SignInOver = "its sign-in is over";

    /// <summary>Why a ticket shown from an address it was not issued to is not taken.</summary>
    public const string OtherAddress = "presented from another address";

    /// <summary>
    /// The ticket read against this host's sessions. A whole, signed ticket whose session this host does not hold
    /// comes back refused with <see cref="SignInOver"/>, its player and rating filled in, and its session and issue
    /// time out, for the cluster to be asked.
    /// </summary>
    private TicketReading Read(string ticket, IPAddress from, DateTime nowUtc, out string? session, out long issued)
    {
        session = null;
        issued = 0;
        var notOurs = TicketReading.Refused("not ours");
        int dot = ticket.IndexOf('.');
        if (dot <= 0 || ticket.Length > 1024)
            return notOurs;
        byte[] body, mac;
        try
        {
            body = Base64Url.DecodeFromChars(ticket.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(ticket.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return notOurs;
        }
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(key, body), mac))
            return notOurs;
        string[] parts = Encoding.UTF8.GetString(body).Split('\n');
        if (parts.Length != 7
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double mu)
            || !double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double sigma)
            || !long.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out long expires)
            || !long.TryParse(parts[6], NumberStyles.Integer, CultureInfo.InvariantCulture, out long issuedTicks))
            return notOurs;
        if (DateTimeOffset.FromUnixTimeSeconds(expires).UtcDateTime < nowUtc)
            return TicketReading.Refused("expired");
        if (parts[4] != Normal(from).ToString())
            return TicketReading.Refused(OtherAddress);
        if (!sessions.TryGetValue(parts[0], out string? live) || live != parts[5])
        {
            session = parts[5];
            issued = issuedTicks;
            return new TicketReading(parts[0], mu, sigma, SignInOver);
        }
        return new TicketReading(parts[0], mu, sigma, null);
    }

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
