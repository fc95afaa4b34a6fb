using System.Security.Cryptography;
using System.Text;

namespace Tintfall.Server;

/// <summary>
/// A player's secret: "id.secret", where the secret is 256 random bits. The server keeps only the secret's
/// SHA-256 (a secret that long needs no slow hash) and compares hashes in constant time.
/// </summary>
public static class PlayerTokens
{
    private const int SecretBytes = 32;

    public static (string Id, string Token, byte[] Hash) Issue()
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var secret = Base64Url(RandomNumberGenerator.GetBytes(SecretBytes));
        return (id, id + "." + secret, Hash(secret));
    }

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>Splits a bearer token into the player's id and the secret; false when it has not that shape.</summary>
    public static bool TryParse(string? token, out string id, out string secret)
    {
        id = secret = "";
        if (string.IsNullOrEmpty(token) || token.Length > 200) return false;
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot == token.Length - 1) return false;
        id = token[..dot];
        secret = token[(dot + 1)..];
        return true;
    }

    /// <summary>Whether the secret is the one whose hash is kept, in time that does not depend on where they differ.</summary>
    public static bool Matches(string secret, byte[] storedHash) => CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    /// <summary>The id part of an Authorization header, for rate limits; null when there is none.</summary>
    public static string? IdOfHeader(string? authorization) =>
        authorization is not null && authorization.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && TryParse(authorization[7..].Trim(), out var id, out _)
            ? id : null;

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
