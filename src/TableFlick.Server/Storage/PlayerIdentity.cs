using System.Security.Cryptography;
using System.Text;

namespace TableFlick.Server.Storage;

/// <summary>
/// A profile's online identity: a random id anyone may see and a random secret only its profile
/// knows. The server keeps only a hash of the secret, so a copy of its store lets nobody into a seat.
/// </summary>
public static class PlayerIdentity
{
    public const int IdChars = 32, SecretChars = 64;

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdChars / 2));

    public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SecretChars / 2));

    public static bool IsId(string? s) => IsHex(s, IdChars);

    public static bool IsSecret(string? s) => IsHex(s, SecretChars);

    public static byte[] HashSecret(string secret) => SHA256.HashData(Encoding.ASCII.GetBytes(secret));

    public static bool SameHash(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => CryptographicOperations.FixedTimeEquals(a, b);

    private static bool IsHex(string? s, int length)
    {
        if (s is null || s.Length != length) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
