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

    /// <summary>What a start shows while another program holds the save.</summary>
    public const string WaitingForBusySave = "Waiting for your save: another program is using it…";

    private const string FolderReadOnly = "Your save folder is read-only: progress cannot be saved this run.";
    private const string FileReadOnly = "Your save file is read-only: progress cannot be saved this run.";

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
