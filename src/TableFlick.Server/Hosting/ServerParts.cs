using TableFlick.Server.Matchmaking;
using TableFlick.Server.Rooms;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Hosting;

/// <summary>The store, room directory and queue a server runs on: its own (SQLite and memory), or Redis shared with other servers.</summary>
public sealed class ServerParts : IDisposable
{
    public required IServerStore Store { get; init; }
    public required IRoomDirectory Directory { get; init; }
    public required IQuickMatchPool Pool { get; init; }

    /// <summary>The server's own SQLite file, in the same data folder the game keeps its save in.</summary>
    public static string DefaultDatabase()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tableflick", "server.db");
    }

    public static ServerParts Open(ServerOptions options, ServerLog log, IServerClock clock)
    {
        if (options.Redis is { } redis)
        {
            var shared = new RedisShared(redis, options.Advertised, log, clock);
            return new ServerParts { Store = shared, Directory = shared, Pool = shared };
        }
        return new ServerParts
        {
            Store = new SqliteServerStore(options.Database ?? DefaultDatabase()),
            Directory = new LocalRoomDirectory(),
            Pool = new LocalQuickMatchPool(options.Advertised),
        };
    }

    public void Dispose() => Store.Dispose();
}
