using System.Security.Cryptography;
using System.Text;

namespace Halvorin.Server.Web;

/// <summary>
/// The operator's page's token, from the server's settings. Only its hash is held; a given token is hashed and the
/// hashes compared in constant time, so neither the token's length nor its characters show in the timing. It never
/// prints itself (options are logged as records).
/// </summary>
public sealed class OperatorToken
{
    public const int MinLength = 16;
    public const int MaxLength = 512;
    public const string EnvironmentVariable = "HALVORIN_OPS_TOKEN";

    private readonly byte[] hash;
    private readonly byte[] sessionValue;

    public OperatorToken(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (token.Length is < MinLength or > MaxLength)
            throw new ArgumentException($"The operator's token needs {MinLength} to {MaxLength} characters.", nameof(token));
        hash = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        // What the browser keeps after signing in: derived from the token, so the cookie is never the token itself.
        sessionValue = HMACSHA256.HashData(hash, "halvorin-ops-session"u8);
    }

    /// <summary>Reads a token setting; the error says what is wrong with it, never what it is.</summary>
    public static OperatorToken? TryCreate(string? token, out string? error)
    {
        error = null;
        token = token?.Trim();
        if (string.IsNullOrEmpty(token))
            return null;
        if (token.Length is < MinLength or > MaxLength)
        {
            error = $"the operator's token needs {MinLength} to {MaxLength} characters";
            return null;
        }
        return new OperatorToken(token);
    }

    public bool Matches(string? given) =>
        given is { Length: > 0 and <= MaxLength } && CryptographicOperations.FixedTimeEquals(hash, SHA256.HashData(Encoding.UTF8.GetBytes(given)));

    public string Session => Convert.ToBase64String(sessionValue);

    public bool MatchesSession(string? given)
    {
        if (given is not { Length: > 0 and < 128 })
            return false;
        Span<byte> bytes = stackalloc byte[96];
        return Convert.TryFromBase64String(given, bytes, out int n) && n == sessionValue.Length
            && CryptographicOperations.FixedTimeEquals(bytes[..n], sessionValue);
    }

    public override string ToString() => "(set)";
}
