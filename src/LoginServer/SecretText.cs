using System.Security.Cryptography;
using System.Text;

namespace LoginServer;

/// <summary>Random secrets and the one-way digests the store keeps of them.</summary>
public static class SecretText
{
    /// <summary>256 random bits in base64url without padding.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>64 random bits in lower-case hex.</summary>
    public static string NewAccountId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>A back-end user id: 112 random bits in lower-case hex.</summary>
    public static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(14));

    /// <summary>A provider user id: 19 random decimal digits after a "1", so it never begins with "g" or "a_".</summary>
    public static string NewProviderUserId()
    {
        var value = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) % 10_000_000_000_000_000_000UL;
        return "1" + value.ToString("D19", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The SHA-256 of a token's UTF-8 text.</summary>
    public static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Equality of two secrets in time that does not depend on where they differ.</summary>
    public static bool SameSecret(string? a, string? b) =>
        a is not null && b is not null
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
