using System.Security.Cryptography;
using TableFlick.Online;
using TableFlick.Profile;

namespace TableFlick.Server.Storage;

/// <summary>
/// The server's side of a profile's online identity (<see cref="OnlineIdentity"/>): it keeps the
/// profile's public key (<see cref="Handshake"/>), never the secret, so a copy of its store lets
/// nobody into a seat. Players an older server first met also have the SHA-256 of their secret kept.
/// </summary>
public static class PlayerIdentity
{
    public static string NewId() => OnlineIdentity.NewId();

    public static string NewSecret() => OnlineIdentity.NewSecret();

    public static bool IsId(string? s) => OnlineIdentity.IsId(s);

    public static bool IsSecret(string? s) => OnlineIdentity.IsSecret(s);

    /// <summary>What an older server kept of a secret.</summary>
    public static byte[] HashSecret(string secret) => Handshake.OldVerifier(secret);

    /// <summary>The public key a profile's secret gives, as the store keeps it.</summary>
    public static byte[] KeyOf(string secret)
    {
        using var key = Handshake.PlayerKey(secret);
        return Handshake.PublicBytes(key);
    }

    public static bool SameHash(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => CryptographicOperations.FixedTimeEquals(a, b);
}
