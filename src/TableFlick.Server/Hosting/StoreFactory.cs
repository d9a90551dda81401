using TableFlick.Server.Storage;

namespace TableFlick.Server.Hosting;

public static class StoreFactory
{
    /// <summary>The server's own SQLite file, in the same data folder the game keeps its save in.</summary>
    public static string DefaultDatabase()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tableflick", "server.db");
    }

    public static IServerStore Open(ServerOptions options, ServerLog log)
    {
        _ = log;
        return new SqliteServerStore(options.Database ?? DefaultDatabase());
    }
}
