using System.Security.Cryptography;

namespace Halvorin.Server.Players;

/// <summary>
/// Player secrets are 256 random bits, made by the game (or issued by the server to a client that brings none), so
/// one salted SHA-256 is enough to keep them unreadable in the store; a slow password hash would only buy cost for
/// a guess nobody can make.
/// </summary>
public static class SecretHasher
{
    public const int SaltBytes = 16;
    public const int SecretBytes = 32;

    /// <summary>
    /// The shortest secret a client may bring for a new id: a game makes 32 random bytes (44 characters of
    /// base64); anything much shorter could be guessed.
    /// </summary>
    public const int MinClientSecretLength = 32;

    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(SecretBytes));

    public static bool IsStrongEnough(string secret) => secret.Length >= MinClientSecretLength && !secret.Any(char.IsControl);

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltBytes);

    public static byte[] Hash(byte[] salt, string secret)
    {
        ArgumentNullException.ThrowIfNull(salt);
        ArgumentNullException.ThrowIfNull(secret);
        int length = System.Text.Encoding.UTF8.GetMaxByteCount(secret.Length);
        Span<byte> input = length <= 512 ? stackalloc byte[salt.Length + length] : new byte[salt.Length + length];
        salt.CopyTo(input);
        int written = System.Text.Encoding.UTF8.GetBytes(secret, input[salt.Length..]);
        return SHA256.HashData(input[..(salt.Length + written)]);
    }

    public static bool Matches(byte[] salt, byte[] expectedHash, string secret) =>
        CryptographicOperations.FixedTimeEquals(Hash(salt, secret), expectedHash);
}
