using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Halvorin.Server.Players;

/// <summary>
/// Tickets the room service hands a signed-in player for the matchmaking server: the user id and stored rating,
/// signed with a key only this host knows, so the matchmaking server can trust the rating without a lookup.
/// </summary>
public sealed class SignInTickets
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(30);
    private readonly byte[] key;

    public SignInTickets(byte[]? key = null) => this.key = key ?? RandomNumberGenerator.GetBytes(32);

    public string Issue(string userId, double mu, double sigma, DateTime nowUtc)
    {
        long expires = new DateTimeOffset(nowUtc + Lifetime).ToUnixTimeSeconds();
        string body = string.Join('\n', userId, mu.ToString("R", CultureInfo.InvariantCulture),
            sigma.ToString("R", CultureInfo.InvariantCulture), expires.ToString(CultureInfo.InvariantCulture));
        byte[] bodyBytes = Encoding.UTF8.GetBytes(body);
        byte[] mac = HMACSHA256.HashData(key, bodyBytes);
        return Base64Url.EncodeToString(bodyBytes) + "." + Base64Url.EncodeToString(mac);
    }

    /// <summary>The ticket's player when it is ours, whole and not expired.</summary>
    public bool TryRead(string ticket, DateTime nowUtc, out string userId, out double mu, out double sigma)
    {
        userId = "";
        mu = sigma = 0;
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
        if (parts.Length != 4
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out mu)
            || !double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out sigma)
            || !long.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out long expires)
            || DateTimeOffset.FromUnixTimeSeconds(expires).UtcDateTime < nowUtc)
            return false;
        userId = parts[0];
        return true;
    }
}
