using System.Globalization;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Storage;

/// <summary>
/// The folder lock: one save has one owner. The desktop way is an exclusive lock on a file in the
/// data folder, held until the store closes; the system drops it when the process ends, however it
/// ends. A copy that is closing says so in a marker file beside the lock, with the time by which it
/// will have let go, so a new start waits for it instead of taking it for a second copy.
/// </summary>
public sealed partial class SqliteSettingsStore
{
    public const string LockFileName = "tableflick.lock";

    /// <summary>Beside the lock while its owner is closing: "PID DEADLINE" (Unix milliseconds, UTC).</summary>
    public const string ClosingFileName = "tableflick.closing";

    /// <summary>What a start that finds the lock held shows while the old copy finishes.</summary>
    public const string FinishingLastSave = "Finishing the last save…";

    private string LockPath => Path.Combine(Folder, LockFileName);
    private string ClosingPath => Path.Combine(Folder, ClosingFileName);

    private (LockResult result, string? error) TakeFolderLock()
    {
        try
        {
            folderLock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return (LockResult.Held, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (LockErrorMeans(e), e.Message);
        }
    }

    /// <summary>
    /// What a failure to take the lock file means. Only "held by someone else" is another copy; a
    /// folder that cannot be written (a read-only mount says so with an I/O error, not an access
    /// error) is read-only; anything else (a disk error) makes the folder unusable this run.
    /// </summary>
    internal static LockResult LockErrorMeans(Exception e)
    {
        if (e is UnauthorizedAccessException) return LockResult.ReadOnly;
        int code = e.HResult;
        if (OperatingSystem.IsWindows())
        {
            // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION; ERROR_WRITE_PROTECT.
            return (code & 0xFFFF) switch
            {
                32 or 33 => LockResult.OtherCopy,
                19 => LockResult.ReadOnly,
                _ => LockResult.Unusable,
            };
        }
        // On Unix the runtime passes the error number on: EWOULDBLOCK from the lock, EROFS.
        int wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;
        if (code == wouldBlock) return LockResult.OtherCopy;
        if (code == 30 || code == 13 || code == 1) return LockResult.ReadOnly;
        return LockResult.Unusable;
    }

    /// <summary>
    /// The lock is held. A copy that is closing (its window gone, its last writes on their way) has
    /// left a marker with the time it lets go by: wait for it that long, and a little more, polling
    /// the lock. On a busy machine the closing copy can run past its own time, so while its process
    /// is still there and its marker still says it is closing the wait goes on, up to the hard cap;
    /// the look at the lock ends the wait the moment it lets go. A copy told to close writes its marker
    /// at once, so a lock held with no marker is looked at for a moment longer before it is taken for
    /// a copy that is running.
    /// </summary>
    private (LockResult, string?) WaitForClosingCopy()
    {
        const int pollMs = 50, markerGraceMs = 400, afterDeadlineMs = 1000;
        long longest = (long)Math.Max(options.QuitWait.TotalMilliseconds, MaxClosingWait.TotalMilliseconds) + afterDeadlineMs;
        long start = Environment.TickCount64;
        bool said = false, lateSaid = false;
        (LockResult, string?) last = (LockResult.OtherCopy, null);
        for (int poll = 0; poll <= longest / pollMs + markerGraceMs / pollMs; poll++)
        {
            long waited = Environment.TickCount64 - start;
            var closing = ClosingCopy();
            // No marker (any more): one more try, since a closing copy lets go of the lock before it
            // takes its marker away.
            if (closing is null && waited >= markerGraceMs) return Taken(TakeFolderLock());
            if (closing is { } copy)
            {
                long ms = copy.LeftMs;
                if (!said)
                {
                    said = true;
                    Log.Info($"Settings store: the last copy of TableFlick is still finishing its save in {Folder}; waiting up to {Seconds(ms)} for it.");
                    options.Waiting?.Invoke(FinishingLastSave);
                }
                // Past its time, a copy whose process is still there is late, not gone: its lock goes
                // with it the moment it ends, which the next look sees.
                bool late = ms <= -afterDeadlineMs && ClosingCopyRuns(copy);
                if (late && !lateSaid)
                {
                    lateSaid = true;
                    Log.Info("Settings store: the last copy of TableFlick is past its time but still closing; waiting on for it.");
                }
                if ((ms <= -afterDeadlineMs && !late) || waited >= longest)
                {
                    // One last look: the copy may have let go since the look before (its marker gone
                    // while it was read).
                    last = TakeFolderLock();
                    if (last.Item1 != LockResult.OtherCopy) return Taken(last);
                    Log.Info($"Settings store: the last copy of TableFlick did not let go of {Folder} in time.");
                    return last;
                }
            }
            options.BetweenLockPolls?.Invoke(poll);
            Thread.Sleep(pollMs);
            last = TakeFolderLock();
            if (last.Item1 != LockResult.OtherCopy) return Taken(last);
        }
        return last;

        (LockResult, string?) Taken((LockResult, string?) got)
        {
            if (said && got.Item1 == LockResult.Held) Log.Info("Settings store: the last copy has closed; this one owns the save.");
            return got;
        }
    }

    /// <summary>No closing copy is waited for longer than this, whatever its marker says.</summary>
    private static readonly TimeSpan MaxClosingWait = TimeSpan.FromSeconds(30);

    private static string Seconds(long ms) => (Math.Max(0, ms) / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + " s";

    /// <summary>What a closing copy's marker says: its process, when it was written, and the milliseconds until it lets go (negative once past).</summary>
    private readonly record struct ClosingMarker(int Pid, DateTime WrittenUtc, long LeftMs);

    /// <summary>The marker of a copy that says it is closing, or null when there is none (or it cannot be believed).</summary>
    private ClosingMarker? ClosingCopy()
    {
        try
        {
            var parts = File.ReadAllText(ClosingPath).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) ||
                !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long deadline)) return null;
            long left = deadline - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // A marker promising more than any copy waits is not believed.
            if (left > MaxClosingWait.TotalMilliseconds + 1000) return null;
            return new ClosingMarker(pid, File.GetLastWriteTimeUtc(ClosingPath), left);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the process that wrote the marker is still there. A process id handed on to a process
    /// started after the marker was written is another program, not the closing copy.
    /// </summary>
    private static bool ClosingCopyRuns(ClosingMarker marker)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(marker.Pid);
            if (p.HasExited) return false;
            // Start times are read coarsely on some systems: a second's slack.
            return p.StartTime.ToUniversalTime() <= marker.WrittenUtc.AddSeconds(1);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Gone, or not ours to look at: then its own time is all there is to go by.
            return false;
        }
    }

    private bool closingMarked;

    /// <summary>
    /// Says beside the lock that this copy is closing and by when it will have let go. Only an owner
    /// with writes on their way has anything to finish.
    /// </summary>
    public override void BeginClose()
    {
        if (closingMarked || folderLock is null || writer is null || WaitingWrites == 0) return;
        closingMarked = true;
        long deadline = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)options.QuitWait.TotalMilliseconds;
        try
        {
            File.WriteAllText(ClosingPath, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + " " +
                                           deadline.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without it a new start takes this copy for a running one, as before.
        }
    }

    /// <summary>A marker left by a copy that has closed (or was killed while closing) means nothing now.</summary>
    private void ForgetClosingMarker()
    {
        try
        {
            if (File.Exists(ClosingPath)) File.Delete(ClosingPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>After the lock is let go: this copy's own marker goes, never one a newer copy wrote.</summary>
    private void DropOwnClosingMarker()
    {
        if (!closingMarked) return;
        try
        {
            var text = File.ReadAllText(ClosingPath);
            if (text.StartsWith(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal)) File.Delete(ClosingPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>What taking the data folder's lock came to.</summary>
internal enum LockResult { Held, OtherCopy, ReadOnly, Unusable }
