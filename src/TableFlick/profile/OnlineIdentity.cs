using System.Security.Cryptography;
using TableFlick.Data;

namespace TableFlick.Profile;

/// <summary>
/// This profile's identity at a match server: a random id anyone may see and a random secret only
/// this settings store knows, made the first time they are needed. Both live outside the profile
/// reset, so starting the profile again keeps its seat in a match under way and its online rating.
/// No password and nothing personal.
/// </summary>
public static class OnlineIdentity
{
    public const int IdChars = 32, SecretChars = 64;

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdChars / 2));

    public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SecretChars / 2));

    public static bool IsId(string? s) => IsHex(s, IdChars);

    public static bool IsSecret(string? s) => IsHex(s, SecretChars);

    /// <summary>The id and secret of this profile; made (or made afresh, when damaged) and stored on first use.</summary>
    public static (string Id, string Secret) Current()
    {
        string? id = Store.HasKey(StoreKeys.OnlinePlayerId) ? Store.GetString(StoreKeys.OnlinePlayerId) : null;
        string? secret = Store.HasKey(StoreKeys.OnlinePlayerSecret) ? Store.GetString(StoreKeys.OnlinePlayerSecret) : null;
        if (IsId(id) && IsSecret(secret)) return (id!, secret!);
        if (id is not null || secret is not null)
            Log.Info("Online: this profile's online identity was damaged; a new one is made (its online rating starts again).");
        id = NewId();
        secret = NewSecret();
        using (Store.Batch())
        {
            Store.SetString(StoreKeys.OnlinePlayerId, id);
            Store.SetString(StoreKeys.OnlinePlayerSecret, secret);
        }
        return (id, secret);
    }

    private static bool IsHex(string? s, int length)
    {
        if (s is null || s.Length != length) return false;
        foreach (char c in s)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        return true;
    }
}
