using Microsoft.Data.Sqlite;

namespace TableFlick.Engine;

/// <summary>
/// The player's store: one SQLite file, one row per key, WAL journal. All rows are cached in memory
/// at open (the store is a few hundred keys), so reads never touch the disk; every write goes to the
/// file at once. A file that cannot be opened or fails its check is moved aside and replaced, so the
/// game never fails to start on its own save.
/// </summary>
public sealed class SqliteSettingsStore : MemorySettingsStore
{
    private SqliteConnection? connection;
    private SqliteCommand? upsert, delete;
    private SqliteParameter? pKey, pKind, pInt, pText, pDelKey;
    private SqliteTransaction? batch;
    private int batchDepth;
    private bool writeFailedLogged;

    public string FilePath { get; }

    /// <summary>Set when the file was damaged and a fresh one took its place.</summary>
    public string? MovedAsidePath { get; private set; }

    public SqliteSettingsStore(string filePath)
    {
        FilePath = filePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info($"Settings store: cannot use the folder of {FilePath} ({e.Message}); this run keeps settings in memory only.");
            return;
        }
        try
        {
            Open();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Close();
            MoveAside(e.Message);
            try
            {
                Open();
            }
            catch (Exception e2) when (e2 is SqliteException or IOException or UnauthorizedAccessException)
            {
                // Not even a fresh file works (read-only disk?): keep playing from memory.
                Close();
                Log.Info($"Settings store: cannot create {FilePath} ({e2.Message}); this run keeps settings in memory only.");
            }
        }
    }

    /// <summary>The store's usual place: $XDG_DATA_HOME/tableflick, ~/.local/share/tableflick or %LOCALAPPDATA%\tableflick.</summary>
    public static string DefaultPath()
    {
        string dir;
        if (OperatingSystem.IsWindows())
        {
            dir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            dir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(dir, "tableflick", "settings.db");
    }

    private void Open()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();
        Exec("PRAGMA busy_timeout=5000;");
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") throw new InvalidDataException("integrity check said: " + verdict);
        }
        Exec("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT) WITHOUT ROWID;");

        values.Clear();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, ivalue, svalue FROM settings;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                long kind = r.GetInt64(1);
                if (kind == (long)StoredKind.Int && !r.IsDBNull(2))
                {
                    long v = r.GetInt64(2);
                    values[key] = StoredValue.OfInt(unchecked((int)v));
                }
                else if (kind == (long)StoredKind.String)
                {
                    values[key] = StoredValue.OfString(r.IsDBNull(3) ? "" : r.GetString(3));
                }
            }
        }

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings(key, kind, ivalue, svalue) VALUES($k, $kind, $i, $s) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, svalue = excluded.svalue;";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$i", SqliteType.Integer);
        pText = upsert.Parameters.Add("$s", SqliteType.Text);
        upsert.Prepare();
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $k;";
        pDelKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();
    }

    private void Exec(string sql)
    {
        using var c = connection!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private void MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = FilePath + ".damaged-" + stamp;
        try
        {
            SqliteConnection.ClearAllPools();
            if (File.Exists(FilePath)) File.Move(FilePath, aside, overwrite: true);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + side)) File.Move(FilePath + side, aside + side, overwrite: true);
            MovedAsidePath = aside;
            Log.Info($"Settings store: {FilePath} could not be read ({reason}); moved it to {aside} and started a fresh store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings store: {FilePath} could not be read ({reason}) nor moved aside ({e.Message}).");
        }
    }

    public override void SetInt(string key, int value)
    {
        base.SetInt(key, value);
        Write(key, StoredKind.Int, value, null);
    }

    public override void SetString(string key, string value)
    {
        base.SetString(key, value);
        Write(key, StoredKind.String, 0, value ?? "");
    }

    public override void DeleteKey(string key)
    {
        base.DeleteKey(key);
        if (delete is null) return;
        try
        {
            delete.Transaction = batch;
            pDelKey!.Value = key;
            delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            WriteFailed(e);
        }
    }

    private void Write(string key, StoredKind kind, int i, string? s)
    {
        if (upsert is null) return;
        try
        {
            upsert.Transaction = batch;
            pKey!.Value = key;
            pKind!.Value = (int)kind;
            pInt!.Value = kind == StoredKind.Int ? i : DBNull.Value;
            pText!.Value = (object?)s ?? DBNull.Value;
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            WriteFailed(e);
        }
    }

    private void WriteFailed(SqliteException e)
    {
        // The value is still held in memory for this run; say so once rather than every frame.
        if (writeFailedLogged) return;
        writeFailedLogged = true;
        Log.Info($"Settings store: a write to {FilePath} failed ({e.Message}); this run keeps going from memory.");
    }

    public override IDisposable Batch()
    {
        if (connection is null) return new Scope(this, false);
        if (batchDepth++ == 0)
        {
            try
            {
                batch = connection.BeginTransaction(deferred: false);
            }
            catch (SqliteException e)
            {
                WriteFailed(e);
            }
        }
        return new Scope(this, true);
    }

    private void EndBatch()
    {
        if (--batchDepth > 0) return;
        var t = batch;
        batch = null;
        if (t is null) return;
        try
        {
            t.Commit();
        }
        catch (SqliteException e)
        {
            WriteFailed(e);
        }
        finally
        {
            t.Dispose();
        }
    }

    public override void Flush()
    {
        if (connection is null) return;
        try
        {
            Exec("PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException e)
        {
            WriteFailed(e);
        }
    }

    private void Close()
    {
        upsert?.Dispose(); upsert = null;
        delete?.Dispose(); delete = null;
        connection?.Dispose(); connection = null;
    }

    public override void Dispose()
    {
        while (batchDepth > 0) EndBatch();
        Flush();
        Close();
    }

    private sealed class Scope : IDisposable
    {
        private SqliteSettingsStore? owner;
        private readonly bool counted;
        public Scope(SqliteSettingsStore owner, bool counted) { this.owner = owner; this.counted = counted; }
        public void Dispose()
        {
            if (owner is not null && counted) owner.EndBatch();
            owner = null;
        }
    }
}
