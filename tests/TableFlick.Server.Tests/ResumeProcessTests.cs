/*
 * Plays a match between separate programs, a server and two games, and kills one game halfway.
 * GameProcess starts a game and collects what it prints, and the test paces itself by waiting for
 * lines that start with "driver: ". The room code printed by the first game lets the second join;
 * after the kill, the same save folder is opened by a new process that rejoins and plays to the
 * end, then by a last one that reports what the save holds. Those three follow one another and
 * never share the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TableFlick.Testing;

namespace TableFlick.Server.Tests;

/// <summary>One whole game as a program of its own (headless, on a real save folder), driven by <c>TableFlick.SeatDriver</c>.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the output callbacks on other threads while WaitFor reads it. Nothing is taken
    /// out, so WaitFor also finds a line printed before it was called.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    public GameProcess(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TableFlick.SeatDriver.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        // Data is null once the stream ends. Both handlers are attached before reading begins, so
        // no early line is missed.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output => string.Join("\n", lines.TakeLast(40));

    /// <summary>The first "driver: " line matching <paramref name="pattern"/>, waited for within the bound; null if none came.</summary>
    public System.Text.RegularExpressions.Match? WaitFor(string pattern, double seconds)
    {
        // The whole line has to match. Alternatives in a pattern need their own parentheses, or
        // the anchors would bind to only one side of the bar.
        var re = new Regex("^driver: " + pattern + "$");
        var watch = Stopwatch.StartNew();
        while (true)
        {
            foreach (var l in lines)
                if (re.Match(l) is { Success: true } m) return m;
            // A game that has exited still gets one second from the start of the call, so output
            // arriving late is scanned; a running one gets the full bound.
            if (process.HasExited && watch.Elapsed.TotalSeconds > 1 || watch.Elapsed.TotalSeconds > seconds) return null;
            Thread.Sleep(20);
        }
    }

    public int ExitCode(double seconds) => process.WaitForExit(TimeSpan.FromSeconds(seconds)) ? process.ExitCode : -1;

    /// <summary>kill -9: the program ends on the spot, without a word to anyone and without closing its save.</summary>
    public void KillNine()
    {
        // The kill program's exit only means that the signal was sent, so the game's own exit is
        // awaited next; the save must be let go before another process opens it.
        Process.Start("kill", ["-KILL", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(process.WaitForExit(10_000));
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
    }
}

/// <summary>A real game process killed with SIGKILL mid-match at the real server program, and started again on its save.</summary>
public class ResumeProcessTests
{
    [Fact]
    public void AGameKilledWithSigkillAndStartedAgainRejoinsItsSeatAndTheMatchPlaysToItsEndBookedOnce()
    {
        var root = Directory.CreateTempSubdirectory("tableflick-kill-").FullName;
        string annSave = Path.Combine(root, "ann"), bobSave = Path.Combine(root, "bob");
        using var server = new ServerProcess();
        string port = server.Port.ToString(CultureInfo.InvariantCulture);
        try
        {
            using var ann = new GameProcess(annSave, port, "ANN", "create");
            var room = ann.WaitFor("room ([A-Z]{6})", 60);
            Assert.True(room is not null, ann.Output + "\n" + server.Output);
            string code = room.Groups[1].Value;
            using (var bob = new GameProcess(bobSave, port, "BOB", "join", code))
            {
                // Turn 4 or later, so "turn 12" matches and "turn 3" does not: the kill lands in a
                // match already under way.
                Assert.True(bob.WaitFor("turn ([4-9]|\\d\\d+)", 90) is not null, bob.Output + "\n" + server.Output);
                bob.KillNine();
            }
            Assert.True(server.WaitFor($"Room {code}: BOB is away", 30), server.Output);

            // No port, name or room code is passed this time, only the save folder.
            using var again = new GameProcess(bobSave, "again");
            var prompt = again.WaitFor("prompt (\\d:\\d\\d) LEFT TO COME BACK", 60);
            Assert.True(prompt is not null, again.Output);
            // At least a minute must be left: "1:12" passes, "0:59" fails.
            Assert.StartsWith("1:", prompt.Groups[1].Value);
            Assert.True(again.WaitFor("back turn (\\d+) score (\\d+)-(\\d+)", 60) is not null, again.Output + "\n" + server.Output);
            Assert.True(server.Has($"Room {code}: BOB is back."), server.Output);

            var annEnd = ann.WaitFor("booked games (\\d+) wins (\\d+) reason (\\w+) score (\\d+-\\d+)", 240);
            var bobEnd = again.WaitFor("booked games (\\d+) wins (\\d+) reason (\\w+) score (\\d+-\\d+)", 60);
            Assert.True(annEnd is not null && bobEnd is not null, ann.Output + "\n----\n" + again.Output + "\n----\n" + server.Output);
            Assert.Equal(0, ann.ExitCode(30));
            Assert.Equal(0, again.ExitCode(30));
            Assert.Equal(("1", "Played"), (annEnd.Groups[1].Value, annEnd.Groups[3].Value));
            Assert.Equal(("1", "Played"), (bobEnd.Groups[1].Value, bobEnd.Groups[3].Value));
            Assert.Equal(annEnd.Groups[4].Value, bobEnd.Groups[4].Value);
            // The sum is 1 when one side won and 0 when neither booked a win; 2 would mean both
            // claim the match.
            Assert.True(int.Parse(annEnd.Groups[2].Value, CultureInfo.InvariantCulture) + int.Parse(bobEnd.Groups[2].Value, CultureInfo.InvariantCulture) <= 1);
            Assert.True(server.WaitFor($"Room {code} ended: ", 10), server.Output);
            Assert.Single(Regex.Matches(server.Output, $"Room {code} ended: "));

            // On disk, once: the save opened afresh holds one match, nothing owed, no way back left.
            using var probe = new GameProcess(bobSave, "probe");
            // The wins must equal what the restarted game printed, and the quoted resume text must
            // be empty.
            var held = probe.WaitFor("probe games (\\d+) wins (\\d+) open (\\w+) resume \"(.*)\" scene (\\w+)", 60);
            Assert.True(held is not null, probe.Output);
            Assert.Equal(("1", bobEnd.Groups[2].Value, "False", "", "Menu"),
                (held.Groups[1].Value, held.Groups[2].Value, held.Groups[3].Value, held.Groups[4].Value, held.Groups[5].Value));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }
}
