/*
 * Checks that the settings store starts on the best progress it can read, whatever state its file
 * is in, and that it neither loses nor spoils saved progress. A test prepares a real SQLite file
 * in its own temporary folder by running and closing earlier stores, then locks, damages or
 * protects it, opens a store on it and compares values, log lines and the player's notice. Closing
 * a store writes out what is waiting, so each one is disposed before the file is judged. The last
 * class covers how long a notice is shown and how a window is fitted to its screen.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace TableFlick.EngineTests;

/// <summary>Makes a file or folder read-only for real: by its mode bits, or (for root, whom mode bits do not stop) by the immutable flag.</summary>
internal static class ReadOnlyPaths
{
    /// <summary>
    /// Gives the effective user id, where 0 is root. It is only reached on Linux, because IsRoot
    /// checks the system first.
    /// </summary>
    [DllImport("libc")]
    private static extern uint geteuid();

    private static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>
    /// Protects the path and then proves it by trying to write. If the write goes through, the test
    /// fails here with a clear reason and not later with a misleading one.
    /// </summary>
    public static void Make(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("read-only paths are made with Unix file modes");
        // A folder needs its execute bits as well, or the files in it could not be opened even for
        // reading.
        bool folder = Directory.Exists(path);
        if (IsRoot) Run("chattr", "+i", path);
        else File.SetUnixFileMode(path, folder
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            : UnixFileMode.UserRead | UnixFileMode.GroupRead);
        bool stopped;
        try
        {
            // A folder is tried by creating a file in it. A file is opened for writing and closed
            // again, which leaves its content as it was.
            if (folder) File.WriteAllText(Path.Combine(path, "probe"), "x");
            else using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite)) { }
            stopped = false;
        }
        catch (UnauthorizedAccessException)
        {
            stopped = true;
        }
        Assert.True(stopped, $"{path} could not be made read-only on this machine");
    }

    /// <summary>
    /// Accepts a path that no longer exists. It has to run before the folder is deleted, since a
    /// protected folder does not let go of its files.
    /// </summary>
    public static void Undo(string path)
    {
        if (OperatingSystem.IsWindows() || (!File.Exists(path) && !Directory.Exists(path))) return;
        if (IsRoot) Run("chattr", "-i", path);
        else File.SetUnixFileMode(path, Directory.Exists(path)
            ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// Waits for the tool to finish but does not look at its exit code; the write attempt in Make
    /// shows whether the flag took hold.
    /// </summary>
    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
    }
}

public sealed class StoreOpenPathTests : IDisposable
{
    /// <summary>
    /// A new name for each test object, so that tests running side by side never share a file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tf-open-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Paths still to be made writable again; UndoReadOnly empties the list, so a second call has
    /// nothing to do.
    /// </summary>
    private readonly List<string> madeReadOnly = new();
    private SqliteConnection? blocker;

    private string Main => Path.Combine(dir, "settings.db");

    public StoreOpenPathTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The order matters: the lock and the protection must both be gone before the folder can be
    /// deleted. A folder that is still in use is left behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Free();
        UndoReadOnly();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private void UndoReadOnly()
    {
        foreach (var p in madeReadOnly) ReadOnlyPaths.Undo(p);
        madeReadOnly.Clear();
    }

    private void MakeReadOnly(string path)
    {
        // Noted before the attempt, because Make may fail after it has already changed the path,
        // and Dispose must still undo that.
        madeReadOnly.Add(path);
        ReadOnlyPaths.Make(path);
    }

    /// <summary>Another program takes the file for itself, so that nobody else can even read it.</summary>
    private void Hold()
    {
        // Pooling is off so that disposing the connection really closes the file and drops its
        // locks.
        blocker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString());
        blocker.Open();
        using var c = blocker.CreateCommand();
        // An exclusive transaction alone would still let others read in write-ahead mode; the
        // exclusive locking mode shuts them out too. The new table is never committed, so it
        // vanishes when the connection closes.
        c.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; CREATE TABLE held(x);";
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Closing the connection rolls its transaction back. Called again it does nothing, which lets
    /// Dispose run it after a test already has.
    /// </summary>
    private void Free()
    {
        blocker?.Dispose();
        blocker = null;
    }

    /// <summary>
    /// Two short tries keep the busy cases quick. The callback runs between tries, so a test can
    /// release the lock at exactly that point.
    /// </summary>
    private static SqliteStoreOptions Quick(Action<int>? between = null) => new()
    {
        OpenAttempts = 2,
        BusyTimeoutMs = 20,
        BetweenBusyAttempts = between,
        QuitWait = TimeSpan.FromSeconds(10),
    };

    /// <summary>
    /// Two earlier runs: the first saved 7777 coins; the second opened that (which backed it up) and
    /// saved 8888. So the main file says 8888 and its backup 7777.
    /// </summary>
    private void TwoEarlierRuns()
    {
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerMoney", 7777);
        // The different amounts tell later which file was read: 8888 can only come from the main
        // file, 7777 only from the backup.
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerMoney", 8888);
    }

    /// <summary>
    /// Overwrites the whole main file, header included, and leaves the backups alone.
    /// </summary>
    private void Damage() => File.WriteAllBytes(Main, "this is not a database at all, only some bytes in its place ......................."u8.ToArray());

    public enum Way { Healthy, BusyThenFree, BusyForGood, DamagedWithBackup, DamagedWithoutBackup, ReadOnlyFile, ReadOnlyFolder }

    /// <summary>
    /// No coins (null) means that the key must be missing. A read-only save still gives 8888, since
    /// it can be read, while one that stays busy cannot be and falls back to the backup's 7777.
    /// </summary>
    public static TheoryData<Way, int?, bool, bool, string[], string?> Ways => new()
    {
        // way, coins loaded, saves, moved aside, what the log says (one line each), what the player is told
        { Way.Healthy, 8888, true, false, Array.Empty<string>(), null },
        { Way.BusyThenFree, 8888, true, false, new[] { "is busy (another program is using it); waiting for it" }, null },
        { Way.BusyForGood, 7777, false, false,
            new[] { "is busy (another program is using it); waiting for it", "stayed busy (another program is using it); this run plays on the backup of" },
            "Your save is in use by another program: progress cannot be saved this run." },
        { Way.DamagedWithBackup, 7777, true, true, new[] { "; moved it to " }, "Your save was damaged: progress was restored from its backup of" },
        { Way.DamagedWithoutBackup, null, true, true, new[] { "; moved it to " }, "Your save was damaged and no backup could be read" },
        { Way.ReadOnlyFile, 8888, false, false, new[] { "cannot be written (the file is read-only)" }, "Your save file is read-only: progress cannot be saved this run." },
        { Way.ReadOnlyFolder, 8888, false, false, new[] { "cannot be written (the folder is read-only)" }, "Your save folder is read-only: progress cannot be saved this run." },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void EveryWayOfFindingTheSaveStartsOnTheBestProgressThatCouldBeRead(
        Way way, int? coins, bool saves, bool movedAside, string[] logSays, string? playerIsTold)
    {
        TwoEarlierRuns();
        var options = Quick();
        switch (way)
        {
            // The first try meets the lock, the callback lifts it, and the second and last try
            // succeeds.
            case Way.BusyThenFree: Hold(); options = Quick(between: _ => Free()); break;
            case Way.BusyForGood: Hold(); break;
            case Way.DamagedWithBackup: Damage(); break;
            case Way.DamagedWithoutBackup:
                Damage();
                // The pattern takes in every numbered backup, so there is nothing left to restore
                // from.
                foreach (var b in Directory.GetFiles(dir, "settings.db.bak*")) File.Delete(b);
                break;
            case Way.ReadOnlyFile: MakeReadOnly(Main); break;
            case Way.ReadOnlyFolder: MakeReadOnly(dir); break;
        }

        // Cleared after the setup, so the lines counted below come from this one opening.
        Log.Clear();
        using (var s = new SqliteSettingsStore(Main, options))
        {
            Assert.Equal(coins is not null, s.HasKey("PlayerMoney"));
            // -1 is never stored, so it can only be the fallback of a missing key.
            Assert.Equal(coins ?? -1, s.GetInt("PlayerMoney", -1));
            Assert.Equal(saves, s.CanSave);
            Assert.Equal(movedAside, s.MovedAsidePath is not null);

            var said = Log.Lines.Where(l => l.StartsWith("Settings store:", StringComparison.Ordinal)).ToArray();
            // The count is checked first, so an extra line fails and is shown in the message.
            Assert.True(said.Length == logSays.Length, string.Join("\n", said));
            for (int i = 0; i < logSays.Length; i++) Assert.Contains(logSays[i], said[i]);
            if (movedAside) Assert.Contains(coins is null ? " and started a fresh store." : " and restored the backup of ", said[0]);
            if (playerIsTold is null) Assert.Null(s.PlayerNotice);
            else Assert.StartsWith(playerIsTold, s.PlayerNotice);

            // A write this run: kept in memory at once, on disk only when the run can save.
            s.SetInt("PlayerMoney", 4242);
            Assert.Equal(4242, s.GetInt("PlayerMoney"));
        }
        // Both obstacles have to go before the store is opened again, or it would run into the
        // same one and tell nothing about the file.
        Free();
        UndoReadOnly();

        // SQLite's side files may be moved along with the damaged file; leaving them out makes one
        // damaged save count as one.
        var damagedCopies = Directory.GetFiles(dir, "settings.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Equal(movedAside ? 1 : 0, damagedCopies.Length);
        using var after = new SqliteSettingsStore(Main);
        // A run that could not save leaves the main file at 8888, even where it played on the
        // backup's 7777.
        Assert.Equal(saves ? 4242 : 8888, after.GetInt("PlayerMoney"));
    }

    [Fact]
    public void ASecondStoreOnTheSameFolderReadsTheProgressButCannotUndoIt()
    {
        using (var first = new SqliteSettingsStore(Main))
        {
            first.SetInt("PlayerTotalGames", 3);
            first.SetInt("PlayerMoney", 5165);
            // The second store reads from disk, so the first one's values have to be written
            // before it opens.
            Assert.True(first.FlushWithin(TimeSpan.FromSeconds(10)));
            Log.Clear();

            using (var second = new SqliteSettingsStore(Main))
            {
                Assert.False(second.CanSave);
                Assert.Equal("TableFlick is already running: this copy cannot save progress.", second.PlayerNotice);
                Assert.Equal(1, Log.Count("another copy of TableFlick is using"));
                Assert.Equal((3, 5165), (second.GetInt("PlayerTotalGames"), second.GetInt("PlayerMoney")));

                // Both play a match; only the owner's booking may land.
                second.SetInt("PlayerTotalGames", 3);
                // These go to the second store's memory only. If they reached the file, the
                // owner's later result could be overwritten by 5110.
                second.SetInt("PlayerMoney", 5110);
                first.SetInt("PlayerTotalGames", 4);
                first.SetInt("PlayerMoney", 5220);
                Assert.Equal(5110, second.GetInt("PlayerMoney"));
            }
            // Closing the second store must not take away the first one's hold on the file.
            Assert.True(first.CanSave);
        }
        using var next = new SqliteSettingsStore(Main);
        Assert.True(next.CanSave);
        Assert.Null(next.PlayerNotice);
        Assert.Equal((4, 5220), (next.GetInt("PlayerTotalGames"), next.GetInt("PlayerMoney")));
    }

    [Fact]
    public void AWriteLockHeldElsewhereNeverStallsAFrameAndTheWritesLandWhenItGoes()
    {
        // Creates the file and its table beforehand, so the lock below is met by a plain write and
        // not while the store is being set up.
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerMoney", 100);
        var store = new SqliteSettingsStore(Main, Quick());
        using var host = new HeadlessHost(store);

        // Another program takes the write lock (readers still read in this journal mode).
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString());
        other.Open();
        using (var c = other.CreateCommand())
        {
            // Takes the write lock straight away without changing anything; a plain BEGIN would
            // wait for the first write.
            c.CommandText = "BEGIN IMMEDIATE;";
            c.ExecuteNonQuery();
        }

        // Every frame writes. Each try of the writer waits out the busy file for a second or more;
        // frames whose write waited with it would step one or two frames per try, not hundreds.
        int frames = 0;
        // Ends once the writer has met the lock twice. The frame limit only keeps a writer that
        // never tries from hanging the test.
        while (store.BusyWriteAttempts < 2 && frames < 50_000_000)
        {
            // The value is the frame number, so the last one written is frames - 1, which is what
            // the file is compared with at the end.
            Store.SetInt("PlayerMoney", frames);
            Assert.Equal(frames, Store.GetInt("PlayerMoney"));
            host.Step();
            frames++;
        }
        Assert.True(store.BusyWriteAttempts >= 1, "the writer never met the lock");
        Assert.True(frames >= 200, $"only {frames} frames were stepped while the writer waited");
        Assert.True(store.WaitingWrites > 0);
        // The writer has been refused more than once by now, but the log may say so only the first
        // time.
        Assert.Equal(1, Log.Count("is busy (another program is using it); changes are kept"));

        using (var c = other.CreateCommand())
        {
            c.CommandText = "ROLLBACK;";
            c.ExecuteNonQuery();
        }
        // Waits for the background writer's next try, so nothing has to be written again by the
        // test.
        Assert.True(store.FlushWithin(TimeSpan.FromSeconds(20)), "the writes did not land once the lock went");
        Assert.Equal(1, Log.Count("the waiting changes are now written"));
        using (var c = other.CreateCommand())
        {
            c.CommandText = "SELECT ivalue FROM settings WHERE key = 'PlayerMoney';";
            // Only the newest value matters: the amounts of the earlier frames may be replaced
            // before they ever reach the file.
            Assert.Equal((long)(frames - 1), c.ExecuteScalar());
        }
    }

    [Fact]
    public void NothingWrittenIsLostOnACleanQuitEvenRightAfterAWrite()
    {
        using (var s = new SqliteSettingsStore(Main))
        {
            // The batch covers the loop alone and is closed before the delete, so the delete has
            // to be applied after the write of the same key.
            using (s.Batch())
                for (int i = 0; i < 400; i++) s.SetInt("TeamUpgrade" + i, i);
            s.DeleteKey("TeamUpgrade7");
            s.SetString("PlayerName", "Ana");
            // Two writes to one key with no pause between them: the later one must win on disk
            // too.
            s.SetInt("PlayerMoney", 1);
            // No flush follows. Disposing the store has to write whatever is still waiting.
            s.SetInt("PlayerMoney", 2);
        }
        using var again = new SqliteSettingsStore(Main);
        Assert.Equal(399, again.GetInt("TeamUpgrade399"));
        Assert.False(again.HasKey("TeamUpgrade7"));
        Assert.Equal("Ana", again.GetString("PlayerName"));
        Assert.Equal(2, again.GetInt("PlayerMoney"));
    }

    /// <summary>
    /// Reads over a connection of its own, so it sees only what has been committed to the file. A
    /// missing row, or a value that is not an integer, gives null.
    /// </summary>
    private static long? OnDisk(SqliteConnection c, string key)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT ivalue FROM settings WHERE key = $k;";
        q.Parameters.AddWithValue("$k", key);
        return q.ExecuteScalar() as long?;
    }

    [Fact]
    public void ABatchReachesTheFileWholeOrNotAtAll()
    {
        using var s = new SqliteSettingsStore(Main);
        using var look = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString());
        look.Open();
        // Held in a variable and not in a using block, because the test must look at the file both
        // before and after the batch closes.
        var scope = s.Batch();
        s.SetInt("PlayerMoney", 5110);
        s.SetInt("PlayerTotalMoney", 110);
        // The writer is free meanwhile, but takes nothing from a batch still open.
        Assert.False(s.FlushWithin(TimeSpan.FromMilliseconds(200)));
        // The first of the two values is already set in the store, yet no half of the batch may be
        // visible on disk.
        Assert.Null(OnDisk(look, "PlayerMoney"));
        scope.Dispose();
        Assert.True(s.FlushWithin(TimeSpan.FromSeconds(10)));
        Assert.Equal((5110L, 110L), (OnDisk(look, "PlayerMoney")!.Value, OnDisk(look, "PlayerTotalMoney")!.Value));
    }

    [Fact]
    public void ChangesAFileBusyUntilTheEndCouldNotTakeAreReportedAtClose()
    {
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerMoney", 100);
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString());
        other.Open();
        // Opened before the lock is taken, so the store starts out able to save and meets the busy
        // file only when it writes.
        var store = new SqliteSettingsStore(Main, new SqliteStoreOptions { QuitWait = TimeSpan.FromSeconds(1.5) });
        using (var c = other.CreateCommand())
        {
            c.CommandText = "BEGIN IMMEDIATE;";
            c.ExecuteNonQuery();
        }
        Log.Clear();
        store.SetInt("PlayerMoney", 200);
        store.SetInt("PlayerWins", 1);
        // Waits up to QuitWait for the lock, then gives up and reports both waiting keys.
        store.Dispose();
        Assert.Equal(1, Log.Count("2 changes could not be written to"));
        using (var c = other.CreateCommand())
        {
            c.CommandText = "ROLLBACK;";
            c.ExecuteNonQuery();
        }
        // The refused writes left the old value in place.
        Assert.Equal(100L, OnDisk(other, "PlayerMoney"));
    }

    [Fact]
    public void BackupsAreRotatedAndNeverMoreThanKept()
    {
        // Five runs make more backups than are kept, so the oldest ones have to be dropped.
        for (int run = 1; run <= 5; run++)
            using (var s = new SqliteSettingsStore(Main)) s.SetInt("Runs", run);
        // Sorted because the file system promises no order. The exact list also shows that no side
        // files were left next to the backups.
        var backups = Directory.GetFiles(dir, "settings.db.bak*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "settings.db.bak1", "settings.db.bak2" }, backups);
        // Each open backs up what it found: the fifth run found 4, the fourth found 3.
        Assert.Equal(4, ReadRuns(Main + ".bak1"));
        Assert.Equal(3, ReadRuns(Main + ".bak2"));

        // The newest backup damaged as well: the one before it is restored.
        Damage();
        File.WriteAllBytes(Main + ".bak1", "not a database either ........................................................"u8.ToArray());
        Log.Clear();
        using var s2 = new SqliteSettingsStore(Main);
        // The damaged main file would have held 5 and the damaged backup 4, so 3 can only come
        // from the older backup.
        Assert.Equal(3, s2.GetInt("Runs"));
        Assert.Equal(Main + ".bak2", s2.RestoredFrom);
        Assert.Equal(1, Log.Count("restored the backup of"));
    }

    private static long ReadRuns(string file)
    {
        // Opened read-only so that looking at a backup neither changes it nor creates a missing
        // one.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT ivalue FROM settings WHERE key = 'Runs';";
        return (long)q.ExecuteScalar()!;
    }

    /// <summary>
    /// The first two are ±2^40, whose low 32 bits are zero: simply cutting them down to an int
    /// would give 0, which the second case tells apart by its fallback of 5. Likewise 2.5 must give
    /// 7 and not 2. The two limits of int are still valid and read as themselves.
    /// </summary>
    public static TheoryData<string, int, int> UnreadableNumbers => new()
    {
        // how it was stored (SQL), the reader's default, what it reads
        { "1099511627776", 0, 0 },
        { "-1099511627776", 5, 5 },
        { "1.5e300", 0, 0 },
        { "2.5", 7, 7 },
        { "'lots'", 0, 0 },
        { "2147483647", 0, int.MaxValue },
        { "-2147483648", 0, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(UnreadableNumbers))]
    public void NumbersOutsideTheWholeNumberRangeReadAsTheDefaultWithOneLogLine(string stored, int fallback, int reads)
    {
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerTotalGames", 1);
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString()))
        {
            c.Open();
            using var u = c.CreateCommand();
            // The value is written into the SQL text so that SQLite stores it with the type of the
            // literal: integer, real or text.
            u.CommandText = "UPDATE settings SET ivalue = " + stored + " WHERE key = 'PlayerTotalGames';";
            u.ExecuteNonQuery();
        }
        Log.Clear();
        using var store = new SqliteSettingsStore(Main);
        // Read three times, since an unreadable value may be logged only once however often it is
        // asked for.
        for (int read = 0; read < 3; read++) Assert.Equal(reads, store.GetInt("PlayerTotalGames", fallback));
        Assert.True(store.HasKey("PlayerTotalGames"));
        // The rows that fall back must log one line; the two that hold a limit of int must log
        // none.
        Assert.Equal(reads == fallback && stored != "0" ? 1 : 0, Log.Count("stored PlayerTotalGames"));
        // A write replaces it like any value.
        store.SetInt("PlayerTotalGames", 9);
        Assert.Equal(9, store.GetInt("PlayerTotalGames", fallback));
    }

    [Theory]
    // how the row was changed (SQL), whether the key is still there
    [InlineData("kind = 1, ivalue = NULL, svalue = 'lots'", true)]  // a number stored as text
    [InlineData("kind = 1, ivalue = NULL, svalue = '4'", true)]     // even text that looks like one
    [InlineData("ivalue = NULL", false)]                            // a number with no value
    [InlineData("kind = 7", false)]                                 // a kind the game never writes
    public void RowsThatHoldNoNumberReadAsTheDefaultWithOneLogLine(string change, bool stillThere)
    {
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerTotalGames", 3);
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString()))
        {
            c.Open();
            using var u = c.CreateCommand();
            u.CommandText = "UPDATE settings SET " + change + " WHERE key = 'PlayerTotalGames';";
            // Makes sure the row was really there and changed; otherwise the test would only be
            // reading a missing key.
            Assert.Equal(1, u.ExecuteNonQuery());
        }
        Log.Clear();
        using var store = new SqliteSettingsStore(Main);
        // The fallback of 6 differs from the 3 first stored and from the text '4', so neither can
        // be mistaken for it.
        for (int read = 0; read < 3; read++) Assert.Equal(6, store.GetInt("PlayerTotalGames", 6));
        Assert.Equal(stillThere, store.HasKey("PlayerTotalGames"));
        // Logged once even for the rows whose key no longer counts as present.
        Assert.Equal(1, Log.Count("stored PlayerTotalGames"));
        // A new number replaces the broken row whatever kind it had.
        store.SetInt("PlayerTotalGames", 9);
        Assert.Equal(9, store.GetInt("PlayerTotalGames", 6));
    }
}

public class NoticeTests
{
    [Fact]
    public void AStoreThatCannotSaveIsToldOnceForAWhileOnRealTime()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tf-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var main = Path.Combine(dir, "settings.db");
        // The stores and hosts are declared inside the try, so they are disposed and their files
        // closed before the folder is deleted.
        try
        {
            using var owner = new SqliteSettingsStore(main);
            // The owner already has the file, so this host's store cannot save and has something
            // to tell.
            using var host = new HeadlessHost(new SqliteSettingsStore(main));
            Assert.Equal("TableFlick is already running: this copy cannot save progress.", Notice.Current);

            // Paused game time does not hold it up: it runs on real frame time.
            Clock.TimeScale = 0f;
            int frames = 0;
            // The limit stops the loop if the notice never goes away; the frame count is then
            // wrong and the next check fails.
            while (Notice.Current is not null && frames < 10_000) { host.Step(); frames++; }
            // The small amount taken off keeps a float product just above a whole number from
            // adding a frame: 300.00003 must count as 300, not 301.
            Assert.Equal((int)MathF.Ceiling(Notice.ShownSeconds * 60f - 1e-3f), frames);

            // A host on a store with nothing to tell shows nothing.
            using var quiet = new HeadlessHost(new MemorySettingsStore());
            Assert.Null(Notice.Current);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A window that fits keeps its size, even when it fills the screen exactly. A larger one is
    /// scaled by one factor to fit within 90% of the screen, rounding down: 2000 × 700 on 1920 ×
    /// 1080 is scaled by 1728 / 2000 = 0.864, and 604.8 becomes 604. With a screen size of 0 × 0
    /// the window is left as asked.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1200, 1280, 720)]
    [InlineData(1920, 1200, 1920, 1200, 1920, 1200)]
    [InlineData(7680, 4320, 1920, 1200, 1728, 972)]
    [InlineData(2000, 700, 1920, 1080, 1728, 604)]
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    [InlineData(3000, 3000, 800, 600, 540, 540)]
    [InlineData(7680, 4320, 0, 0, 7680, 4320)]
    public void AWindowLargerThanItsScreenOpensWithinItInTheSameShape(int w, int h, int sw, int sh, int ow, int oh)
    {
        Assert.Equal((ow, oh), DesktopHost.FitToScreen(w, h, sw, sh));
    }
}
