using System.Globalization;
using Microsoft.Data.Sqlite;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Storage;

/// <summary>
/// Opening: the file is opened, checked and read, and what a failure means decides the run:
/// busy is waited for, read-only and unknown faults are read read-only, and only damage moves the
/// file aside for the newest good backup.
/// </summary>
public sealed partial class SqliteSettingsStore
{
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

    /// <summary>The file or folder cannot be written: load the saved progress, and say once that it will not be saved.</summary>
    private void OpenReadOnlySave(string why, string notice)
    {
        Log.Info($"Settings store: {FilePath} cannot be written ({why}); the saved progress is loaded read-only and this run cannot save.");
        playerNotice = notice;
        LoadReadOnly();
    }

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

    private bool hasSettingsTable;
}
