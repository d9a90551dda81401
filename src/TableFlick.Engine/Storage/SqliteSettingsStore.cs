using System.Globalization;
using Microsoft.Data.Sqlite;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Storage;

/// <summary>
/// The player's store: one SQLite file, one row per key, WAL journal. All rows are cached in memory
/// at open (the store is a few hundred keys), so reads never touch the disk, and writes are visible
/// to the next read at once. Writes reach the file on a writer thread, so another program holding
/// the file never stalls a frame: the writer waits, retries and catches up.
///
/// One save has one owner: the data folder's lock file is held for the run, and a second copy of
/// the game opens the save read-only. A save that is busy is waited for, never treated as damaged;
/// only a file that is not a database or fails its check is moved aside, and then the last good
/// backup (written at every healthy open) takes its place. A read-only file or folder is read
/// read-only. Whatever happens, the game starts on the best progress it could read.
/// </summary>
public sealed partial class SqliteSettingsStore : MemorySettingsStore
{
    private readonly SqliteStoreOptions options;
    private SqliteConnection? connection;
    private FileStream? folderLock;
    private string? playerNotice;

    public string FilePath { get; }
    public string Folder { get; }

    /// <summary>The rotated backups, newest first.</summary>
    public IReadOnlyList<string> BackupPaths { get; }

    /// <summary>Set when the file was damaged and was moved aside.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The backup the progress was loaded from, when the main file could not be used.</summary>
    public string? RestoredFrom { get; private set; }

    /// <summary>False when this run's writes stay in memory: read-only save, another copy running, busy for good.</summary>
    public bool CanSave { get; private set; }

    public override string? PlayerNotice => playerNotice;

    public SqliteSettingsStore(string filePath, SqliteStoreOptions? options = null)
    {
        this.options = options ?? new SqliteStoreOptions();
        batchScope = new BatchScope(this) { Armed = false };
        FilePath = Path.GetFullPath(filePath);
        Folder = Path.GetDirectoryName(FilePath)!;
        var backups = new string[Math.Max(1, this.options.KeptBackups)];
        for (int i = 0; i < backups.Length; i++) backups[i] = FilePath + ".bak" + (i + 1).ToString(CultureInfo.InvariantCulture);
        BackupPaths = backups;

        if (!FitsSqlite(FilePath))
        {
            // No route to the file is shorter: SQLite resolves the working folder and every link to
            // the full path before it opens anything.
            Log.Info($"Settings store: the path of {FilePath} is {PathBytes(FilePath)} bytes, too long for SQLite to open " +
                     $"({LongestSqlitePath} at most); the save is left as it is and this run starts from a fresh profile kept in memory only.");
            playerNotice = "Your save folder's path is too long to open: this run cannot load or save progress.";
            return;
        }
        backupsFit = FitsSqlite(FilePath + BackupScratch);

        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info($"Settings store: cannot use the folder of {FilePath} ({e.Message}); this run keeps settings in memory only.");
            playerNotice = "Your save folder cannot be made: progress cannot be saved this run.";
            return;
        }

        var (taken, lockError) = TakeFolderLock();
        if (taken == LockResult.OtherCopy) (taken, lockError) = WaitForClosingCopy();
        switch (taken)
        {
            case LockResult.Held:
                ForgetClosingMarker();
                OpenAsOwner();
                break;
            case LockResult.OtherCopy:
                Log.Info($"Settings store: another copy of TableFlick is using {Folder}; this copy loaded the progress read-only and will not save.");
                playerNotice = "TableFlick is already running: this copy cannot save progress.";
                LoadReadOnly();
                break;
            case LockResult.ReadOnly:
                OpenReadOnlySave("the folder is read-only", FolderReadOnly);
                break;
            case LockResult.Unusable:
                OpenReadOnlySave("its lock file " + LockFileName + " cannot be used: " + lockError,
                    "Your save folder cannot be used: progress cannot be saved this run.");
                break;
        }
        this.options.Waiting?.Invoke(null);
        SayCorrections();
        if (CanSave && !backupsFit)
        {
            Log.Info($"Settings store: the path of {FilePath} is too long for SQLite to write its backups beside it; this run saves, but keeps no backup.");
            playerNotice ??= "Your save folder's path is too long for backups: progress is saved, but no backup is kept.";
        }
        if (CanSave) StartWriter();
    }

    /// <summary>
    /// The store's usual place: $XDG_DATA_HOME/tableflick, ~/.local/share/tableflick or
    /// %LOCALAPPDATA%\tableflick. Null when this user has no home folder to keep it in (the run then
    /// keeps its settings in memory): a save under whatever folder the game was started from would
    /// be another profile at every start.
    /// </summary>
    public static string? DefaultPath()
    {
        var dir = DataHome.Folder();
        return dir is null ? null : Path.Combine(dir, "tableflick", "settings.db");
    }

    // Opening

    private enum Outcome { Ok, Busy, Damaged, NoAccess, Failed }

    private void OpenAsOwner()
    {
        if (!FolderWritable())
        {
            OpenReadOnlySave("the folder is read-only", FolderReadOnly);
            return;
        }
        bool existed = File.Exists(FilePath);
        if (existed && !FileWritable(FilePath))
        {
            OpenReadOnlySave("the file is read-only", FileReadOnly);
            return;
        }

        var (outcome, reason) = WithBusyRetries(() => TryOpen(FilePath, writable: true, immutable: false));
        if (outcome == Outcome.Ok && values.Count == 0 && unreadableRows.Count == 0 && GoodBackup() is not null)
        {
            // No settings at all (a missing or empty file, another program's tables) while a backup
            // holds progress: that backup is what the player had, not a fresh profile.
            outcome = Outcome.Damaged;
            reason = !existed ? "it is missing" : hasSettingsTable ? "its settings table is empty" : "it holds no settings table";
        }
        if (outcome == Outcome.Ok) (outcome, reason) = PrepareForWriting();
        switch (outcome)
        {
            case Outcome.Ok:
                CanSave = true;
                // The writer makes the backup first thing, off the start-up path; an empty store is
                // not worth one and would push a good one out.
                backupDue = values.Count > 0;
                return;
            case Outcome.Busy:
                RunOnBackup($"{FilePath} stayed busy (another program is using it)",
                    "Your save is in use by another program: progress cannot be saved this run.");
                return;
            case Outcome.NoAccess:
                OpenReadOnlySave(reason, "Your save cannot be written: progress cannot be saved this run.");
                return;
            case Outcome.Failed:
                // Not known to be damaged (a disk error, say): never move it, read what can be read.
                OpenReadOnlySave(reason, "Your save could not be opened for writing: progress cannot be saved this run.");
                return;
        }

        // Damaged (or no save at all beside a good backup): only now is the file moved aside.
        Close();
        string? aside = null;
        if (existed)
        {
            aside = MoveAside();
            if (aside is null)
            {
                // It could not be moved: better play from memory than write over it.
                RunOnBackup($"{FilePath} could not be read ({reason}) nor moved aside",
                    "Your save could not be read: progress cannot be saved this run.");
                return;
            }
        }
        else
        {
            // Opening a missing file made an empty one: it is nobody's save.
            RemoveEmptyFile();
        }
        var backup = GoodBackup();
        string what;
        if (backup is not null && RestoreBackup(backup.Value.path))
        {
            RestoredFrom = backup.Value.path;
            what = $"restored the backup of {Stamp(backup.Value.time)}";
            playerNotice = (existed ? "Your save was damaged" : "Your save was missing") +
                           $": progress was restored from its backup of {Stamp(backup.Value.time)}.";
        }
        else
        {
            what = "started a fresh store";
            playerNotice = "Your save was damaged and no backup could be read: a fresh profile was started.";
        }
        Log.Info(existed
            ? $"Settings store: {FilePath} could not be read ({reason}); moved it to {aside} and {what}."
            : $"Settings store: {FilePath} is missing; {what}.");

        var (again, why) = WithBusyRetries(() => TryOpen(FilePath, writable: true, immutable: false));
        if (again == Outcome.Ok) (again, why) = PrepareForWriting();
        if (again == Outcome.Ok)
        {
            CanSave = true;
            return;
        }
        Close();
        Log.Info($"Settings store: cannot create {FilePath} ({why}); this run keeps settings in memory only.");
        playerNotice = "Your save cannot be written: progress cannot be saved this run.";
        LoadBackupOrNothing(RestoredFrom is null ? null : backup?.path);
    }

    /// <summary>Makes an opened file ready for this game's writes: its table, the journal mode, the sync level.</summary>
    private (Outcome outcome, string reason) PrepareForWriting()
    {
        try
        {
            if (!hasSettingsTable) Exec(CreateTable);
            // A file in the old journal mode switches when nobody else reads it; until then it
            // works as it is.
            TryExec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=NORMAL;");
            return (Outcome.Ok, "");
        }
        catch (SqliteException e)
        {
            Close();
            values.Clear();
            return (Classify(e), e.Message);
        }
    }

    private void RemoveEmptyFile()
    {
        try
        {
            SqliteConnection.ClearAllPools();
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length == 0) File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Values the game had to read as something else (numbers it cannot use, and whatever the game's
    /// own check finds): said once on screen, and the save is not backed up, so the backups keep the
    /// last progress that read cleanly.
    /// </summary>
    private void SayCorrections()
    {
        if (values.Count == 0 && unreadableRows.Count == 0) return;
        var found = options.ContentCheck is { } check ? check(this) : UnreadableKeys.ToArray();
        if (found.Count == 0) return;
        backupDue = false;
        var list = string.Join(", ", found);
        Log.Info($"Settings store: some values in {FilePath} cannot be used as they are ({list}); " +
                 "they are read as the nearest the game can use, and this start takes no backup of the save, so the backups keep the copy from before.");
        var line = "Some of your progress could not be read: " + list + ".";
        playerNotice = playerNotice is null ? line : playerNotice + " " + line;
    }

    /// <summary>The file or folder cannot be written: load the saved progress, and say once that it will not be saved.</summary>
    private void OpenReadOnlySave(string why, string notice)
    {
        Log.Info($"Settings store: {FilePath} cannot be written ({why}); the saved progress is loaded read-only and this run cannot save.");
        playerNotice = notice;
        LoadReadOnly();
    }

    /// <summary>What a start shows while another program holds the save.</summary>
    public const string WaitingForBusySave = "Waiting for your save: another program is using it…";

    private const string FolderReadOnly = "Your save folder is read-only: progress cannot be saved this run.";
    private const string FileReadOnly = "Your save file is read-only: progress cannot be saved this run.";

    /// <summary>Reads the main file without writing anything; falls back to the backup when it cannot be read.</summary>
    private void LoadReadOnly()
    {
        if (!File.Exists(FilePath))
        {
            LoadBackupOrNothing(null);
            return;
        }
        var (outcome, reason) = WithBusyRetries(() => TryOpenReadOnly(FilePath));
        Close();
        if (outcome == Outcome.Ok) return;
        var backup = GoodBackup();
        Log.Info($"Settings store: {FilePath} could not be read ({reason}); " +
                 (backup is null ? "no backup could be read either." : $"using the backup of {Stamp(backup.Value.time)}."));
        LoadBackupOrNothing(backup?.path);
    }

    private void RunOnBackup(string problem, string notice)
    {
        Close();
        var backup = GoodBackup();
        Log.Info($"Settings store: {problem}; " + (backup is null
            ? "no backup could be read, so this run starts from a fresh profile that will not be saved."
            : $"this run plays on the backup of {Stamp(backup.Value.time)} and cannot save progress."));
        playerNotice = notice;
        LoadBackupOrNothing(backup?.path);
    }

    private void LoadBackupOrNothing(string? backup)
    {
        CanSave = false;
        values.Clear();
        if (backup is null) return;
        if (TryOpenReadOnly(backup).outcome == Outcome.Ok) RestoredFrom = backup;
        else values.Clear();
        Close();
    }

    /// <summary>Opens read-only; a folder that cannot hold the journal's side files is read as an immutable file.</summary>
    private (Outcome outcome, string reason) TryOpenReadOnly(string path)
    {
        var result = TryOpen(path, writable: false, immutable: false);
        if (result.outcome == Outcome.NoAccess && !File.Exists(path + "-wal"))
        {
            Close();
            result = TryOpen(path, writable: false, immutable: true);
        }
        return result;
    }

    private (Outcome outcome, string reason) WithBusyRetries(Func<(Outcome, string)> open)
    {
        (Outcome outcome, string reason) result = default;
        for (int attempt = 1; attempt <= Math.Max(1, options.OpenAttempts); attempt++)
        {
            result = open();
            if (result.outcome != Outcome.Busy) return result;
            Close();
            if (attempt == 1)
            {
                Log.Info($"Settings store: {FilePath} is busy (another program is using it); waiting for it.");
                options.Waiting?.Invoke(WaitingForBusySave);
            }
            if (attempt < options.OpenAttempts) options.BetweenBusyAttempts?.Invoke(attempt);
        }
        return result;
    }

    /// <summary>Opens one file, checks it and reads every row into memory.</summary>
    private (Outcome outcome, string reason) TryOpen(string path, bool writable, bool immutable)
    {
        Close();
        values.Clear();
        unreadableRows.Clear();
        hasSettingsTable = false;
        try
        {
            var source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
            connection = new SqliteConnection(ConnectionString(source,
                writable ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly));
            connection.Open();
            Exec("PRAGMA busy_timeout=" + options.BusyTimeoutMs.ToString(CultureInfo.InvariantCulture) + ";");
            var verdict = Scalar("PRAGMA quick_check;") as string;
            if (verdict != "ok") return (Outcome.Damaged, "integrity check said: " + verdict);
            hasSettingsTable = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings';"),
                CultureInfo.InvariantCulture) > 0;
            // Nothing is written here: what becomes of a file without the table is decided once it
            // is known whether a backup holds progress.
            if (!hasSettingsTable) return (Outcome.Ok, "");
            try
            {
                ReadRows();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 1)
            {
                // The table is there but not as this game writes it.
                return (Outcome.Damaged, "unreadable table: " + e.Message);
            }
            return (Outcome.Ok, "");
        }
        catch (SqliteException e)
        {
            values.Clear();
            return (Classify(e), e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException)
        {
            values.Clear();
            return (Outcome.Failed, e.Message);
        }
    }

    private static Outcome Classify(SqliteException e) => e.SqliteErrorCode switch
    {
        5 or 6 => Outcome.Busy,             // SQLITE_BUSY, SQLITE_LOCKED
        11 or 26 => Outcome.Damaged,        // SQLITE_CORRUPT, SQLITE_NOTADB
        3 or 8 or 14 or 23 => Outcome.NoAccess, // SQLITE_PERM, SQLITE_READONLY, SQLITE_CANTOPEN, SQLITE_AUTH
        _ => Outcome.Failed,
    };

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT) WITHOUT ROWID;";

    private void ReadRows()
    {
        using var read = connection!.CreateCommand();
        read.CommandText = "SELECT key, kind, ivalue, svalue FROM settings;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
            var key = r.GetValue(0) as string;
            if (key is null) continue;
            long kind = r.GetInt64(1);
            if (kind == (long)StoredKind.Int && !r.IsDBNull(2))
            {
                values[key] = r.GetValue(2) switch
                {
                    long v when v >= int.MinValue && v <= int.MaxValue => StoredValue.OfInt((int)v),
                    long v => StoredValue.OfWide(v),
                    double d => StoredValue.OfUnreadable(d.ToString("R", CultureInfo.InvariantCulture)),
                    string s => StoredValue.OfUnreadable("\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\""),
                    _ => StoredValue.OfUnreadable("(bytes)"),
                };
            }
            else if (kind == (long)StoredKind.String)
            {
                values[key] = StoredValue.OfString(r.IsDBNull(3) ? "" : Convert.ToString(r.GetValue(3), CultureInfo.InvariantCulture) ?? "");
            }
            else
            {
                // Not a row this game writes (a number with no value, a kind it never uses). It reads as
                // missing and stays in the file until a write of the same key replaces it.
                unreadableRows.Add(key);
                Log.Info($"Settings store: stored {key} holds no value the game can read (kind {kind}); reading it as missing.");
            }
        }
    }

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

    private readonly bool backupsFit = true;
    private bool hasSettingsTable;
    /// <summary>Keys of rows that hold nothing the game can read (said at open; they read as missing).</summary>
    private readonly HashSet<string> unreadableRows = new(StringComparer.Ordinal);

    public override IReadOnlyCollection<string> UnreadableKeys
    {
        get
        {
            var all = new List<string>(base.UnreadableKeys);
            foreach (var k in unreadableRows) if (!all.Contains(k)) all.Add(k);
            return all;
        }
    }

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

    // Damage, moving aside and backups

    private string? MoveAside()
    {
        var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            SqliteConnection.ClearAllPools();
            if (File.Exists(FilePath)) File.Move(FilePath, aside, overwrite: true);
            foreach (var side in SideFiles)
                if (File.Exists(FilePath + side)) File.Move(FilePath + side, aside + side, overwrite: true);
            MovedAsidePath = aside;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings store: could not move {FilePath} aside ({e.Message}).");
            return null;
        }
    }

    private static readonly string[] SideFiles = { "-wal", "-shm" };

    /// <summary>The newest backup that passes its check and holds progress, with the time it was written.</summary>
    private (string path, DateTime time)? GoodBackup()
    {
        if (!backupsFit) return null;
        foreach (var b in BackupPaths)
            if (File.Exists(b) && Inspect(b).sound) return (b, File.GetLastWriteTimeUtc(b));
        return null;
    }

    /// <summary>
    /// Whether a copy is a sound save with progress in it: a database that passes its check and
    /// holds settings. Opens its own connection, so the writer thread may ask as well.
    /// </summary>
    private static (bool sound, string why) Inspect(string path)
    {
        for (int route = 0; route < 2; route++)
        {
            try
            {
                // A folder that cannot hold the journal's side files is read as an immutable file.
                var source = route == 0 ? path : new Uri(path).AbsoluteUri + "?immutable=1";
                using var c = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly, 1));
                c.Open();
                using var q = c.CreateCommand();
                q.CommandText = "PRAGMA quick_check;";
                var verdict = q.ExecuteScalar() as string;
                if (verdict != "ok") return (false, "integrity check said: " + verdict);
                q.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings';";
                if (Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return (false, "it holds no settings table");
                q.CommandText = "SELECT count(*) FROM settings;";
                if (Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return (false, "its settings table is empty");
                return (true, "");
            }
            catch (SqliteException e) when (route == 0 && Classify(e) == Outcome.NoAccess)
            {
            }
            catch (SqliteException e)
            {
                return (false, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException)
            {
                return (false, e.Message);
            }
        }
        return (false, "it cannot be opened");
    }

    private bool RestoreBackup(string backup)
    {
        var copy = FilePath + ".restoring";
        try
        {
            File.Copy(backup, copy, overwrite: true);
            File.Move(copy, FilePath, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings store: could not restore {backup} ({e.Message}).");
            try { File.Delete(copy); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private bool backupDue;

    /// <summary>
    /// Keeps the file just opened and checked as the newest backup; older ones move down and the
    /// oldest goes. Runs on the writer thread before its first commit.
    /// </summary>
    private void WriteBackup()
    {
        if (!backupDue || connection is null || !backupsFit) return;
        backupDue = false;
        var fresh = FilePath + BackupScratch;
        try
        {
            using (var dest = new SqliteConnection(ConnectionString(fresh, SqliteOpenMode.ReadWriteCreate)))
            {
                dest.Open();
                connection.BackupDatabase(dest);
                // One file on its own, with no journal beside it: it is only ever copied or read.
                using var c = dest.CreateCommand();
                c.CommandText = "PRAGMA journal_mode=DELETE;";
                c.ExecuteNonQuery();
            }
            RotateIn(fresh);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings store: could not write the backup of {FilePath} ({e.Message}); the last one stays.");
            try { File.Delete(fresh); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Puts a fresh copy in as the newest backup. The older ones move down in order, but only those
    /// that pass their check: a broken copy is dropped rather than pushed over a good one below it.
    /// </summary>
    private void RotateIn(string fresh)
    {
        var sound = new List<string>(BackupPaths.Count);
        foreach (var b in BackupPaths)
        {
            if (!File.Exists(b)) continue;
            var (ok, why) = Inspect(b);
            if (ok)
            {
                sound.Add(b);
                continue;
            }
            Log.Info($"Settings store: the backup {b} fails its check ({why}); it is dropped, and the sound ones are kept.");
            File.Delete(b);
        }
        // Newest first; the one at i goes to slot i + 1. From the oldest up, so nothing is overwritten
        // before it has moved.
        int keep = Math.Min(sound.Count, BackupPaths.Count - 1);
        for (int i = keep - 1; i >= 0; i--)
            if (sound[i] != BackupPaths[i + 1]) File.Move(sound[i], BackupPaths[i + 1], overwrite: true);
        File.Move(fresh, BackupPaths[0], overwrite: true);
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    // Closing

    private void Close()
    {
        CloseCommands();
        connection?.Dispose();
        connection = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            BeginClose();
            StopWriter();
            Close();
            folderLock?.Dispose();
            folderLock = null;
            DropOwnClosingMarker();
        }
        base.Dispose(disposing);
    }
}

/// <summary>How patient the store is. The defaults are the game's; tests shorten them.</summary>
public sealed record SqliteStoreOptions
{
    /// <summary>Tries at opening a busy file before the run gives up on writing it.</summary>
    public int OpenAttempts { get; init; } = 3;

    /// <summary>Called between two busy tries at opening (the try just made), so a test can free the file.</summary>
    public Action<int>? BetweenBusyAttempts { get; init; }

    /// <summary>How long one statement retries a busy file, in whole seconds (the library's unit).</summary>
    public int CommandTimeoutSeconds { get; init; } = 1;

    /// <summary>SQLite's own wait on a busy file within one try.</summary>
    public int BusyTimeoutMs { get; init; } = 250;

    /// <summary>How long closing waits for writes that are still waiting on a busy file.</summary>
    public TimeSpan QuitWait { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest pause between two tries at writing a busy or failing file.</summary>
    public TimeSpan LongestRetryPause { get; init; } = TimeSpan.FromSeconds(1);

    public int KeptBackups { get; init; } = 2;

    /// <summary>
    /// The game's own check of what was loaded: what it will have to read as something else, in the
    /// player's words (none: all is well). Without one, numbers that cannot be read are counted.
    /// </summary>
    public Func<ISettingsStore, IReadOnlyList<string>>? ContentCheck { get; init; }

    /// <summary>Told what the opening waits for (a line for the player), and null once it is done.</summary>
    public Action<string?>? Waiting { get; init; }

    /// <summary>Called between two looks at a lock held by a closing copy (the look just made), so a test can act.</summary>
    public Action<int>? BetweenLockPolls { get; init; }
}
