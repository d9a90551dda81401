using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TableFlick.Engine.Storage;

/// <summary>
/// The plumbing under the store: connection strings, the path lengths SQLite can open, single
/// statements, and probes of whether a folder or file can be written.
/// </summary>
public sealed partial class SqliteSettingsStore
{
    private string ConnectionString(string source, SqliteOpenMode mode) => ConnectionString(source, mode, options.CommandTimeoutSeconds);

    private static string ConnectionString(string source, SqliteOpenMode mode, int timeoutSeconds) => new SqliteConnectionStringBuilder
    {
        DataSource = source,
        Mode = mode,
        Pooling = false,
        // The command timeout is how long the library itself retries a busy file, in whole seconds.
        DefaultTimeout = timeoutSeconds,
    }.ToString();

    /// <summary>
    /// SQLite's Unix build opens no path longer than 511 bytes, and it adds "-journal" to the name
    /// of a file it writes: so a file of ours fits in 503. Windows has no such limit here.
    /// </summary>
    public const int LongestSqlitePath = 503;

    /// <summary>The longest name beside the save that SQLite opens: the backup being written.</summary>
    private const string BackupScratch = ".bak-new";

    private static int PathBytes(string path) => System.Text.Encoding.UTF8.GetByteCount(path);

    private static bool FitsSqlite(string path) => OperatingSystem.IsWindows() || PathBytes(path) <= LongestSqlitePath;

    private void Exec(string sql)
    {
        using var c = connection!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private void TryExec(string sql)
    {
        try { Exec(sql); }
        catch (SqliteException e) when (Classify(e) == Outcome.Busy) { }
    }

    private object? Scalar(string sql)
    {
        using var c = connection!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private static bool FolderWritable(string folder)
    {
        var probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private bool FolderWritable() => FolderWritable(Folder);

    private static bool FileWritable(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            // Held open by someone else is not read-only; the open will wait for it.
            return true;
        }
    }
}
