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
/// </summary>
public sealed class SignInTickets
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(30);
    private readonly byte[] key;

    /// <summary>Each signed-in player's current session, by user id.</summary>
    private readonly ConcurrentDictionary<string, string> sessions = new(StringComparer.Ordinal);

    public SignInTickets(byte[]? key = null) => this.key = key ?? RandomNumberGenerator.GetBytes(32);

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
        string body = string.Join('\n', userId, mu.ToString("R", CultureInfo.InvariantCulture),
            sigma.ToString("R", CultureInfo.InvariantCulture), expires.ToString(CultureInfo.InvariantCulture),
            Normal(address).ToString(), session);
        byte[] bodyBytes = Encoding.UTF8.GetBytes(body);
        byte[] mac = HMACSHA256.HashData(key, bodyBytes);
        return Base64Url.EncodeToString(bodyBytes) + "." + Base64Url.EncodeToString(mac);
    }

    /// <summary>The session's tickets stop being good (it signed out, was closed, or lost its connection).</summary>
    public void End(string userId, string session) =>
        sessions.TryRemove(new KeyValuePair<string, string>(userId, session));

    /// <summary>
    /// The ticket's player when it is ours, whole, not expired, presented from the address it was issued to and
    /// its session still the player's current one.
    /// </summary>
    public bool TryRead(string ticket, IPAddress from, DateTime nowUtc, out string userId, out double mu, out double sigma) =>
        TryRead(ticket, from, nowUtc, out userId, out mu, out sigma, out _);

    /// <summary>As above, with why a ticket was not taken (null when it was).</summary>
    public bool TryRead(string ticket, IPAddress from, DateTime nowUtc, out string userId, out double mu, out double sigma, out string? refusal)
    {
        userId = "";
        mu = sigma = 0;
        refusal = "not ours";
        int dot = ticket.IndexOf('.');
        if (dot <= 0 || ticket.Length > 1024)
            return false;
        byte[] body, mac;
        try
        {
            body = Base64Url.DecodeFromChars(ticket.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(ticket.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return false;
        }
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(key, body), mac))
            return false;
        string[] parts = Encoding.UTF8.GetString(body).Split('\n');
        if (parts.Length != 6
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out mu)
            || !double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out sigma)
            || !long.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out long expires))
            return false;
        if (DateTimeOffset.FromUnixTimeSeconds(expires).UtcDateTime < nowUtc)
        {
            refusal = "expired";
            return false;
        }
        if (parts[4] != Normal(from).ToString())
        {
            refusal = "presented from another address";
            return false;
        }
        if (!sessions.TryGetValue(parts[0], out string? live) || live != parts[5])
        {
            refusal = "its sign-in is over";
            return false;
        }
        userId = parts[0];
        refusal = null;
        return true;
    }

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
