using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TableFlick.EngineTests;

public sealed class StoreCrashTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tf-crash-" + Guid.NewGuid().ToString("N"));
    private string Main => Path.Combine(dir, "settings.db");

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A child process writes round after round and says which rounds are on disk; it is killed
    /// (SIGKILL) after a random number of them, in the middle of whatever it was doing. The file
    /// must pass the full integrity check and hold every round it acknowledged.
    /// </summary>
    [Fact]
    public void AKilledWriterLeavesASoundFileWithEveryAcknowledgedWrite()
    {
        int seed = Environment.TickCount;
        var dice = new Random(seed);
        var child = Path.Combine(AppContext.BaseDirectory, "TableFlick.StoreCrashWriter.dll");
        Assert.True(File.Exists(child), child);

        int lastAck = -1;
        for (int trial = 0; trial < 3; trial++)
        {
            int killAfter = dice.Next(5, 120);
            var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(Main);
            using var p = Process.Start(start)!;
            try
            {
                Assert.Equal("ready", ReadLine(p));
                int acks = 0;
                while (acks < killAfter)
                {
                    var line = ReadLine(p);
                    Assert.StartsWith("ack ", line);
                    lastAck = int.Parse(line.AsSpan(4));
                    acks++;
                }
            }
            finally
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            // Lines already in the pipe were acknowledged before the kill.
            string? more;
            while ((more = p.StandardOutput.ReadLine()) is not null)
                if (more.StartsWith("ack ", StringComparison.Ordinal)) lastAck = int.Parse(more.AsSpan(4));

            string why = $"trial {trial}, seed {seed}, killed after {killAfter} acknowledgements, last round {lastAck}";
            using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString()))
            {
                c.Open();
                using var q = c.CreateCommand();
                q.CommandText = "PRAGMA integrity_check;";
                Assert.True((string?)q.ExecuteScalar() == "ok", why);
                q.CommandText = "SELECT ivalue FROM settings WHERE key = 'Round';";
                Assert.True((long)q.ExecuteScalar()! >= lastAck, why);
            }
            // The next run opens it as it is: nothing moved aside, every acknowledged round there.
            using var s = new SqliteSettingsStore(Main);
            Assert.True(s.CanSave, why);
            Assert.Null(s.MovedAsidePath);
            for (int round = 0; round <= lastAck; round++) Assert.True(s.GetInt("Round" + round, -1) == round * 3, why + $", round {round}");
            Assert.Equal(1 + lastAck % 300, s.GetString("Text" + lastAck).Length);
        }
    }

    /// <summary>The dotnet host that runs these tests, to run the child's dll with.</summary>
    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static string ReadLine(Process p)
    {
        // A bound for a child that hangs, not a measure of anything.
        var read = p.StandardOutput.ReadLineAsync();
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the writer said nothing");
        return read.Result ?? "(ended)";
    }
}
