using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace TableFlick.EngineTests;

/// <summary>
/// A game quits with writes still on their way (another program holds the file) and is started
/// again at once: the new start waits for the old one instead of playing read-only, and the old
/// one's last writes either land or are counted in its log.
/// </summary>
public sealed class StoreRestartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tf-restart-" + Guid.NewGuid().ToString("N"));
    private string Main => Path.Combine(dir, "settings.db");

    public StoreRestartTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string Child => Path.Combine(AppContext.BaseDirectory, "TableFlick.StoreCrashWriter.dll");

    private sealed class ChildGame : IDisposable
    {
        private readonly Process p;
        private readonly List<string> log = new();

        public ChildGame(params string[] args)
        {
            var start = new ProcessStartInfo(StoreCrashTests.DotnetHost())
            {
                RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            start.ArgumentList.Add(Child);
            foreach (var a in args) start.ArgumentList.Add(a);
            p = Process.Start(start)!;
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.Add(e.Data); };
            p.BeginErrorReadLine();
        }

        public void Say(string line)
        {
            p.StandardInput.WriteLine(line);
            p.StandardInput.Flush();
        }

        public string Read()
        {
            // A bound for a child that hangs, not a measure of anything.
            var read = p.StandardOutput.ReadLineAsync();
            Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the child said nothing");
            return read.Result ?? "(ended)";
        }

        public int Exit()
        {
            Assert.True(p.WaitForExit(30_000), "the child did not end");
            p.WaitForExit();
            return p.ExitCode;
        }

        public string[] Log
        {
            get { lock (log) return log.ToArray(); }
        }

        public void Dispose()
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
        }
    }

    private SqliteConnection HoldForWriting()
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString());
        other.Open();
        using var c = other.CreateCommand();
        c.CommandText = "BEGIN IMMEDIATE;";
        c.ExecuteNonQuery();
        return other;
    }

    private static void Let(SqliteConnection other)
    {
        using var c = other.CreateCommand();
        c.CommandText = "ROLLBACK;";
        c.ExecuteNonQuery();
    }

    [Theory]
    // whether the other program lets go while the old copy still waits; the coins the new start then
    // finds; what the old copy's log says of its last writes
    [InlineData(true, 7777, null)]
    [InlineData(false, 100, "2 changes could not be written to")]
    public void ANewStartWaitsForTheLastCopyToFinishItsSave(bool freedInTime, int coins, string? oldCopySays)
    {
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerMoney", 100);
        using var other = HoldForWriting();
        using var old = new ChildGame("quit", Main, freedInTime ? "20000" : "1500");
        Assert.Equal("ready", old.Read());
        old.Say("write");
        Assert.Equal("written", old.Read());
        old.Say("quit");
        // Its window is gone; it says it is closing before it waits for the file.
        var marker = Path.Combine(dir, SqliteSettingsStore.ClosingFileName);
        for (int i = 0; i < 600 && !File.Exists(marker); i++) Thread.Sleep(50);
        Assert.True(File.Exists(marker), "the closing copy left no word");

        var said = new List<string?>();
        bool freed = false;
        Log.Clear();
        using var next = new SqliteSettingsStore(Main, new SqliteStoreOptions
        {
            Waiting = said.Add,
            BetweenLockPolls = poll =>
            {
                // The other program lets go a few looks into the wait, while the old copy still waits for it.
                if (freedInTime && poll == 3 && !freed)
                {
                    freed = true;
                    Let(other);
                }
            },
        });
        Assert.Equal(new[] { SqliteSettingsStore.FinishingLastSave, null }, said);
        Assert.True(next.CanSave);
        Assert.Null(next.PlayerNotice);
        Assert.Equal(1, Log.Count("the last copy has closed; this one owns the save"));
        Assert.Equal(coins, next.GetInt("PlayerMoney"));
        Assert.Equal(coins == 7777 ? 2 : 0, next.GetInt("LastRun"));
        Assert.False(File.Exists(marker));

        Assert.Equal("closed", old.Read());
        Assert.Equal(0, old.Exit());
        if (oldCopySays is null) Assert.DoesNotContain(old.Log, l => l.Contains("could not be written", StringComparison.Ordinal));
        else Assert.Contains(old.Log, l => l.Contains(oldCopySays, StringComparison.Ordinal));
        if (!freedInTime) Let(other);
    }

    /// <summary>
    /// A busy machine makes a closing copy late: past the time its marker gives, it is waited for
    /// while its process is still there (until it lets go, here a few looks on), and not at all once
    /// no such process runs, since whoever holds the lock then is not the closing copy.
    /// </summary>
    [Theory]
    // whether the marker's process is still there
    [InlineData(true)]
    [InlineData(false)]
    public void ACopyPastItsTimeIsWaitedForOnlyWhileItsProcessIsThere(bool stillThere)
    {
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerMoney", 100);
        var held = new FileStream(Path.Combine(dir, SqliteSettingsStore.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        try
        {
            long pastItsTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 5000;
            // No process has the largest id there is.
            int pid = stillThere ? Environment.ProcessId : int.MaxValue;
            File.WriteAllText(Path.Combine(dir, SqliteSettingsStore.ClosingFileName), $"{pid} {pastItsTime}");
            var said = new List<string?>();
            int looks = 0;
            Log.Clear();
            using var next = new SqliteSettingsStore(Main, new SqliteStoreOptions
            {
                Waiting = said.Add,
                BetweenLockPolls = poll =>
                {
                    looks++;
                    if (poll == 5) held.Dispose();
                },
            });
            Assert.Equal(new[] { SqliteSettingsStore.FinishingLastSave, null }, said);
            Assert.Equal(stillThere, next.CanSave);
            Assert.Equal(stillThere ? 6 : 0, looks);
            Assert.Equal(stillThere ? 1 : 0, Log.Count("past its time but still closing"));
            Assert.Equal(stillThere ? 1 : 0, Log.Count("the last copy has closed; this one owns the save"));
            Assert.Equal(stillThere ? 0 : 1, Log.Count("did not let go of"));
            Assert.Equal(stillThere ? null : "TableFlick is already running: this copy cannot save progress.", next.PlayerNotice);
            Assert.Equal(100, next.GetInt("PlayerMoney"));
        }
        finally
        {
            held.Dispose();
        }
    }

    [Fact]
    public void ACopyThatRunsOnIsStillASecondCopyAfterAShortLook()
    {
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerMoney", 100);
        using var first = new SqliteSettingsStore(Main);
        var said = new List<string?>();
        int looks = 0;
        using var second = new SqliteSettingsStore(Main, new SqliteStoreOptions { Waiting = said.Add, BetweenLockPolls = _ => looks++ });
        Assert.False(second.CanSave);
        Assert.Equal("TableFlick is already running: this copy cannot save progress.", second.PlayerNotice);
        Assert.Equal(new string?[] { null }, said);
        Assert.InRange(looks, 1, 20);
    }

    public static TheoryData<Exception, string> LockErrors => new()
    {
        // what taking the lock file threw; what it means
        { new IOException("held", OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35), "OtherCopy" },
        { new IOException("Read-only file system", 30), "ReadOnly" },
        { new UnauthorizedAccessException("denied"), "ReadOnly" },
        { new IOException("Input/output error", 5), "Unusable" },
        { new IOException("No space left on device", 28), "Unusable" },
    };

    [Theory]
    [MemberData(nameof(LockErrors))]
    public void OnlyALockHeldElsewhereIsTakenForAnotherCopy(Exception error, string means)
    {
        Assert.Equal(means, SqliteSettingsStore.LockErrorMeans(error).ToString());
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>
    /// A save folder on a read-only mount, made for real where the test may (root, in a mount
    /// namespace of its own); the mapping above covers the rest.
    /// </summary>
    [Fact]
    public async Task AReadOnlyMountIsSaidToBeReadOnlyNotAnotherCopy()
    {
        if (!OperatingSystem.IsLinux() || geteuid() != 0 || !File.Exists("/usr/bin/unshare")) return;
        using (var s = new SqliteSettingsStore(Main)) s.SetInt("PlayerMoney", 4321);
        var start = new ProcessStartInfo("/usr/bin/unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-m", "--propagation", "private", "sh", "-c",
                     "mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\" && exec \"$2\" \"$3\" probe \"$1/settings.db\"",
                     "sh", dir, StoreCrashTests.DotnetHost(), Child })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // A bound for a probe that hangs, not a measure of anything.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var output = await p.StandardOutput.ReadToEndAsync(bound.Token);
        var errors = await p.StandardError.ReadToEndAsync(bound.Token);
        await p.WaitForExitAsync(bound.Token);
        // A machine that refuses the namespace (a container without the right) cannot make the mount.
        if (p.ExitCode != 0 && errors.Contains("unshare", StringComparison.Ordinal)) return;
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 3, output + errors);
        Assert.Equal("saves False", lines[0]);
        Assert.Equal("money 4321", lines[1]);
        Assert.Equal("notice Your save folder is read-only: progress cannot be saved this run.", lines[2]);
    }
}
