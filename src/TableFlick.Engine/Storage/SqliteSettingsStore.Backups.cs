using System.Globalization;
using Microsoft.Data.Sqlite;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Storage;

/// <summary>
/// Damage and backups: a damaged file is moved aside, a backup is checked before it is trusted
/// or restored, and a healthy open is kept as the newest of the rotated backups.
/// </summary>
public sealed partial class SqliteSettingsStore
{
    private readonly bool backupsFit = true;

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
}
