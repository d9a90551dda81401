using System.Security.Cryptography;
using System.Text;
using TableFlick.Profile;

namespace TableFlick.Server.Storage;

/// <summary>
/// The server's side of a profile's online identity (<see cref="OnlineIdentity"/>): it keeps only a
/// hash of the secret, so a copy of its store lets nobody into a seat.
/// </summary>
public static class PlayerIdentity
{
    public static string NewId() => OnlineIdentity.NewId();

    public static string NewSecret() => OnlineIdentity.NewSecret();

    public static bool IsId(string? s) => OnlineIdentity.IsId(s);

    public static bool IsSecret(string? s) => OnlineIdentity.IsSecret(s);

    public static byte[] HashSecret(string secret) => SHA256.HashData(Encoding.ASCII.GetBytes(secret));

    public static bool SameHash(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => CryptographicOperations.FixedTimeEquals(a, b);
}
