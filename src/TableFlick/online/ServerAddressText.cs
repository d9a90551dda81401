using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace TableFlick.Online;

/// <summary>
/// The SERVER setting as a player types it, wherever it is typed (the settings panel, the online
/// screen's INTERNET page): which keys it takes, and whether the text reads as a match server's
/// address — "host:port", or a bare host on the usual port — before it is stored. Only the form is
/// judged here, within the frame: whether a name resolves and the server answers is the connect's
/// business, and it says so in its own words.
/// </summary>
public static class ServerAddressText
{
    public const int MaxLength = 60;

    public const string BadPort = "a port is 1 to 65535";
    public const string NotAnAddress = "type host:port, as 127.0.0.1:9060";

    /// <summary>A key the address field takes: letters, digits and the marks of a name, an IPv4 or a bracketed IPv6 address.</summary>
    public static bool Takes(char ch) =>
        ch is (>= '0' and <= '9') or (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '.' or ':' or '-' or '[' or ']';

    /// <summary>Null when <paramref name="typed"/> reads as a server's address; else the few words that refuse it.</summary>
    public static string? Refusal(string typed)
    {
        string text = typed.Trim();
        if (text.Length == 0 || text.Length > MaxLength) return NotAnAddress;
        string host;
        string? port = null;
        if (text[0] == '[')
        {
            int close = text.IndexOf(']', StringComparison.Ordinal);
            if (close < 0) return NotAnAddress;
            host = text[1..close];
            string rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return NotAnAddress;
                port = rest[1..];
            }
            if (!IsIPv6(host)) return NotAnAddress;
        }
        else
        {
            int colon = text.IndexOf(':', StringComparison.Ordinal);
            // Several colons and no brackets: an IPv6 address on the usual port, or nothing.
            if (colon >= 0 && text.LastIndexOf(':') != colon) return IsIPv6(text) ? null : NotAnAddress;
            host = colon >= 0 ? text[..colon] : text;
            if (colon >= 0) port = text[(colon + 1)..];
            if (!IsIPv4(host) && !IsHostName(host)) return NotAnAddress;
        }
        if (port is not null && !(int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 65535))
            return BadPort;
        return null;
    }

    /// <summary>
    /// Keeps <paramref name="typed"/> as SERVER when it reads as an address; an empty text, or the
    /// one stored, leaves the setting as it is. Null when kept or unchanged; else the refusal, and
    /// the stored address stays.
    /// </summary>
    public static string? Keep(string typed)
    {
        string text = typed.Trim(), stored = ServerSession.ServerText;
        if (text.Length == 0 || text == stored) return null;
        if (Refusal(text) is { } refusal)
        {
            Log.Info($"Online: the server address \"{text}\" was refused ({refusal}); SERVER stays {stored}.");
            return refusal;
        }
        ServerSession.ServerText = text;
        Log.Info($"Online: the match server is now {text}.");
        return null;
    }

    // Four dotted numbers of 0 to 255: the loose forms the system would read ("127.1", "9060") are a typing slip here.
    private static bool IsIPv4(string host)
    {
        var parts = host.Split('.');
        if (parts.Length != 4) return false;
        foreach (var part in parts)
            if (part.Length is 0 or > 3 || !int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 255) return false;
        return true;
    }

    private static bool IsIPv6(string host) =>
        host.Contains(':', StringComparison.Ordinal) && IPAddress.TryParse(host, out var a) && a.AddressFamily == AddressFamily.InterNetworkV6;

    // Labels of letters, digits and inner hyphens; the last one is not all digits, or it was a mistyped number.
    private static bool IsHostName(string host)
    {
        if (host.Length is 0 or > 253) return false;
        var labels = host.Split('.');
        foreach (var label in labels)
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-') return false;
            foreach (char ch in label)
                if (!char.IsAsciiLetterOrDigit(ch) && ch != '-') return false;
        }
        foreach (char ch in labels[^1])
            if (!char.IsAsciiDigit(ch)) return true;
        return false;
    }
}
