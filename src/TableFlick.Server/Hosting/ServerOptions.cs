using System.Globalization;

namespace TableFlick.Server.Hosting;

/// <summary>The command line of the match server; every value is checked before the server starts.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 9060;

    public int Port { get; init; } = DefaultPort;

    /// <summary>Where players are sent to reach this server when another one holds their room's code.</summary>
    public string? PublicAddress { get; init; }

    public int MaxRooms { get; init; } = 2000;
    public int MessagesPerSecond { get; init; } = 30;
    public int MaxMessageBytes { get; init; } = 2048;

    /// <summary>host:port of a Redis shared with other servers; none keeps everything in this process.</summary>
    public string? Redis { get; init; }

    /// <summary>The SQLite file of ratings and player ids when no Redis is given.</summary>
    public string? Database { get; init; }

    /// <summary>After a stop is asked for, how long matches in play may go on before they are called off.</summary>
    public int DrainSeconds { get; init; } = 300;

    /// <summary>Tables playing rooms' events at once, each on a thread of its own: one a core by default, up to eight.</summary>
    public int Tables { get; init; } = DefaultTables;

    /// <summary>Eight tables keep a thousand rooms' events from queueing; each more costs some 18 MB and little else.</summary>
    public static int DefaultTables => Math.Clamp(Environment.ProcessorCount, 1, 8);

    public const int MostTables = 64;

    /// <summary>Ask the server already running on <see cref="Port"/> how it stands, print it, and stop.</summary>
    public bool Status { get; init; }

    public string Advertised => PublicAddress ?? $"127.0.0.1:{Port}";

    public const string Usage =
        "usage: TableFlick.Server [--port N] [--address HOST:PORT] [--max-rooms N] [--messages-per-second N]\n" +
        "                         [--max-message-bytes N] [--redis HOST:PORT] [--db FILE] [--drain SECONDS] [--tables N] [--status]";

    /// <summary>Reads the arguments; on a bad one, <paramref name="error"/> says which and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out ServerOptions options, out string error)
    {
        options = new ServerOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name == "--status")
            {
                options = options with { Status = true };
                continue;
            }
            if (name is "--help" or "-h")
            {
                error = Usage;
                return false;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value.\n{Usage}";
                return false;
            }
            string value = args[++i];
            switch (name)
            {
                case "--port":
                    if (!TryInt(value, 1, 65535, out int port)) return Bad(name, value, "a port from 1 to 65535", out error);
                    options = options with { Port = port };
                    break;
                case "--max-rooms":
                    if (!TryInt(value, 1, 1_000_000, out int rooms)) return Bad(name, value, "a count from 1 to 1000000", out error);
                    options = options with { MaxRooms = rooms };
                    break;
                case "--messages-per-second":
                    if (!TryInt(value, 1, 10_000, out int rate)) return Bad(name, value, "a count from 1 to 10000", out error);
                    options = options with { MessagesPerSecond = rate };
                    break;
                case "--max-message-bytes":
                    if (!TryInt(value, 64, 65_536, out int bytes)) return Bad(name, value, "a size from 64 to 65536", out error);
                    options = options with { MaxMessageBytes = bytes };
                    break;
                case "--drain":
                    if (!TryInt(value, 0, 86_400, out int drain)) return Bad(name, value, "seconds from 0 to 86400", out error);
                    options = options with { DrainSeconds = drain };
                    break;
                case "--tables":
                    if (!TryInt(value, 1, MostTables, out int tables)) return Bad(name, value, $"a count from 1 to {MostTables}", out error);
                    options = options with { Tables = tables };
                    break;
                case "--redis":
                    if (!HostPort.TryParse(value, out _)) return Bad(name, value, "host:port", out error);
                    options = options with { Redis = value };
                    break;
                case "--address":
                    if (!HostPort.TryParse(value, out _)) return Bad(name, value, "host:port", out error);
                    options = options with { PublicAddress = value };
                    break;
                case "--db":
                    options = options with { Database = value };
                    break;
                default:
                    error = $"unknown option {name}.\n{Usage}";
                    return false;
            }
        }
        return true;
    }

    private static bool TryInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool Bad(string name, string value, string wanted, out string error)
    {
        error = $"{name} {value}: expected {wanted}.";
        return false;
    }
}

/// <summary>A host name or address and a port, as "host:port" or "[v6]:port".</summary>
public readonly record struct HostPort(string Host, int Port)
{
    public override string ToString() => Host.Contains(':', StringComparison.Ordinal) ? $"[{Host}]:{Port}" : $"{Host}:{Port}";

    public static bool TryParse(string? text, out HostPort value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 255) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        string host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        else if (host.Contains(':', StringComparison.Ordinal)) return false;
        if (host.Length == 0 || host.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':'))) return false;
        if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            return false;
        value = new HostPort(host, port);
        return true;
    }
}
