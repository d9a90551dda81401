using System.Globalization;
using TableFlick.Data;

namespace TableFlick.Online;

/// <summary>
/// The name the other side sees in an online match, and the port a host waits on: both kept in the
/// store outside what a profile reset writes.
/// </summary>
public static class PlayerName
{
    public const string Key = StoreKeys.OnlinePlayerName;
    public const string PortKey = StoreKeys.OnlinePort;
    public const int MaxLength = 16;

    private static readonly string[] Suggestions = { "Striker", "Winger", "Sweeper", "Keeper", "Playmaker", "Libero", "Captain", "Dribbler" };

    public static bool Chosen => Store.GetString(Key, "").Length > 0;

    /// <summary>The chosen name, or a suggestion until one is chosen.</summary>
    public static string Current => Clean(Store.GetString(Key, "")) is { Length: > 0 } n ? n : Suggest();

    public static string Suggest() => Clean(Suggestions[Math.Abs(Environment.MachineName.GetHashCode(StringComparison.Ordinal)) % Suggestions.Length] + " " + (Environment.ProcessId % 90 + 10));

    /// <summary>A typed port a host may wait on: digits only, 1024 to 65535 (below are the system's).</summary>
    public static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1024 and <= 65535;

    public static void Choose(string name)
    {
        var n = Clean(name);
        if (n.Length > 0) Store.SetString(Key, n);
    }

    /// <summary>Letters, digits, spaces and a few marks, at most <see cref="MaxLength"/> long.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        Span<char> buf = stackalloc char[MaxLength];
        int n = 0;
        foreach (char c in name)
        {
            if (n == MaxLength) break;
            char u = char.ToUpperInvariant(c);
            if ((u >= 'A' && u <= 'Z') || (u >= '0' && u <= '9') || u is ' ' or '-' or '_' or '.' or '\'') buf[n++] = u;
        }
        return new string(buf[..n]).Trim();
    }

    /// <summary>The port a host waits on and a guest asks on; a stored value outside 1024 … 65535 reads as the default.</summary>
    public static int Port
    {
        get
        {
            int p = Store.GetInt(PortKey, LinkSettings.DefaultPort);
            return p is >= 1024 and <= 65535 ? p : LinkSettings.DefaultPort;
        }
        set => Store.SetInt(PortKey, value is >= 1024 and <= 65535 ? value : LinkSettings.DefaultPort);
    }
}
