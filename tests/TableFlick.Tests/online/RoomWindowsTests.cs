using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace TableFlick.Tests;

/// <summary>
/// The whole way a player goes, with nothing stood in: the real match server program on a free
/// loopback port, and two copies of the built game in real windows side by side on a display of
/// their own, driven by real clicks, drags and keys. One opens a room, the other types its code and
/// takes another team, both are ready, both play a shot that the other window sees; the server's
/// machine hangs a moment and both windows wait for it; the second game is killed and started again,
/// rejoins its seat and plays on; then the first quits and each save books the match once. Pictures
/// of both windows are kept in the test's folder (its path is printed).
/// </summary>
public sealed partial class RoomWindowsTests(ITestOutputHelper output)
{
    private const int WindowWidth = 960, WindowHeight = 540;
    // Generous bounds for a loaded machine: software drawing, two games and a server on shared cores.
    private const double Start = 60, Step = 20;

    private string shots = "";

    private static readonly (int, int, int) Teal = (26, 148, 158), Green = (51, 158, 87), Pitch = (32, 110, 52), RedStar = (217, 26, 33);

    [GeneratedRegex(@"Room ([A-Z]{6}) opened by ANN\.")]
    private static partial Regex Opened();

    [Fact]
    public void TwoGameWindowsPlayARoomMatchThroughTheServerProgram()
    {
        if (VirtualDesktop.Missing() is { } missing)
        {
            Assert.True(Environment.GetEnvironmentVariable("TABLEFLICK_REQUIRE_WINDOW") != "1", $"CI must run this test with the desktop tools ({missing})");
            output.WriteLine($"Skipped: two real game windows need Xvfb, xdotool and xwd ({missing}).");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("tableflick-room-windows-").FullName;
        shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        Say($"Room windows: pictures and logs in {shots}");
        try
        {
            using var server = new ServerProcess("--db", Path.Combine(dir, "server.db"), "--drain", "0");
            using var desktop = new VirtualDesktop(2 * WindowWidth, WindowHeight);
            using var ann = new GameProgram(desktop, "ANN", Path.Combine(dir, "ann"), Path.Combine(shots, "ann.log"));
            using var bob = new GameProgram(desktop, "BOB", Path.Combine(dir, "bob"), Path.Combine(shots, "bob.log"));
            try
            {
                Play(server, ann, bob);
            }
            finally
            {
                File.WriteAllText(Path.Combine(shots, "server.log"), server.Output);
            }
        }
        finally
        {
            Keep(shots);
        }
    }

    private void Play(ServerProcess server, GameProgram ann, GameProgram bob)
    {
        foreach (var game in new[] { ann, bob })
        {
            game.Seed(
                (StoreKeys.OnlinePlayerName, game.Name),
                (StoreKeys.OnlineServer, server.Address),
                // The network page's list asks on a port of its own, not on the one local hosts wait on.
                (StoreKeys.OnlinePort, ServerProcess.FreeUdpPort()),
                // No start-up clip over the menu, no first-match guide over the table, and a window
                // that loses the keyboard to the other one does not pause its match.
                (StoreKeys.StartUpClip, 0),
                (StoreKeys.FlickGuideSeen, 1),
                (StoreKeys.PauseWhenAway, 0),
                (StoreKeys.TurnPace, 1),
                (StoreKeys.WindowWidth, WindowWidth),
                (StoreKeys.WindowHeight, WindowHeight));
            game.Start();
        }
        Assert.True(ann.Place(0, 0, Start), "ANN's window did not open:\n" + ann.Output);
        Assert.True(bob.Place(WindowWidth, 0, Start), "BOB's window did not open:\n" + bob.Output);

        // Menu → ONLINE → INTERNET, on both.
        foreach (var game in new[] { ann, bob })
        {
            Until(() => game.Shows(930, 400, Teal), Start, game, "the menu with its ONLINE tile");
            Press(game, 800, 395, () => game.Shows(1158, 55, Green), "the online screen's INTERNET switch");
            Press(game, 1158, 38, () => game.Shows(200, 260, Green) && game.Shows(900, 345, Green), "the INTERNET page");
        }
        Shot(ann, "ann-internet");

        Press(ann, 328, 245, () => Opened().IsMatch(server.Output), "the server to open ANN's room"); // CREATE ROOM
        string code = Opened().Match(server.Output).Groups[1].Value;
        Say($"Room windows: ANN's room is {code}");
        Shot(ann, "ann-room");

        bob.Click(250, 337); // the code field
        bob.Type(code);
        Shot(bob, "bob-typed");
        Press(bob, 517, 337, () => bob.Shows(1180, 595, Green), "BOB's lobby with READY"); // JOIN ROOM
        Until(() => ann.Shows(1180, 595, Green), Step, ann, "ANN's lobby with READY");
        // BOB takes the other team the new profile owns; ANN's lobby and both tables show it.
        Press(bob, 483, 245, () => !bob.Shows(287, 200, RedStar), "BOB's next team");
        Until(() => !ann.Shows(287 + 624, 200, RedStar), Step, ann, "BOB's team in ANN's lobby");
        Shot(bob, "bob-lobby");
        Shot(ann, "ann-lobby");
        // READY goes once pressed; the server starts the match when both are.
        Press(bob, 1129, 577, () => !bob.Shows(1180, 595, Green), "BOB's READY to be taken");
        Press(ann, 1129, 577, () => !ann.Shows(1180, 595, Green), "ANN's READY to be taken");
        Until(() => server.Has($"Room {code} started: ANN against BOB"), Step, ann, "the server to start the match");

        // Both tables up; ANN's side kicks off.
        foreach (var game in new[] { ann, bob })
            Until(() => game.Shows(300, 150, Pitch) && game.Shows(980, 600, Pitch), Step, game, "the match's table");
        Shot(ann, "ann-match");
        Shot(bob, "bob-match");
        // ANN's middle disc at the left of the centre circle, pulled back away from the ball.
        Flick(ann, 505, 330, 423, 293);
        Until(() => bob.Has("ANN shot in turn"), Step, bob, "BOB's table to play ANN's shot");
        Shot(ann, "ann-after-shot");
        Shot(bob, "bob-after-shot");
        // BOB plays the second seat and sees the table from its other end, turned half round the
        // centre spot (640, 391.5): his middle disc shows at the left of the centre circle, and he
        // pulls it back away from the ball as he sees it, the same shot as from the other end.
        Flick(bob, 505, 453, 423, 490);
        Until(() => ann.Has("BOB shot in turn"), Step, ann, "ANN's table to play BOB's shot");
        Shot(ann, "ann-after-reply");
        Shot(bob, "bob-after-reply");
        // The tables may part by a hair's breadth of a disc, never by a score or a turn.
        foreach (var game in new[] { ann, bob })
            Assert.DoesNotContain(game.Output.Split('\n'), l => l.Contains("differed from the host's", StringComparison.Ordinal) && (l.Contains("(score", StringComparison.Ordinal) || l.Contains("(whose turn", StringComparison.Ordinal)));

        // The server's machine hangs for a moment: both windows say they wait for the server, and
        // both go on when it is back.
        server.Hold();
        try
        {
            foreach (var game in new[] { ann, bob })
                Until(() => game.Has("Online: waiting for the server."), Step, game, "the wait for the server");
            Shot(ann, "ann-server-away");
            Shot(bob, "bob-server-away");
        }
        finally
        {
            server.Go();
        }
        foreach (var game in new[] { ann, bob })
            Until(() => game.Has("Online: the server is back."), Step, game, "the server to be back");

        // BOB's game is killed in the middle of the match (kill -9) and started again on its save: it
        // offers to rejoin, goes back into its seat, and the match plays on.
        bob.Kill();
        bob.Start();
        Assert.True(bob.Place(WindowWidth, 0, Start), "BOB's window did not open again:\n" + bob.Output);
        Until(() => bob.Shows(707, 440, Green), Start, bob, "BOB's REJOIN MATCH? prompt");
        Shot(bob, "bob-rejoin");
        Press(bob, 707, 440, () => bob.Shows(300, 150, Pitch) && bob.Shows(980, 600, Pitch), "BOB's table again");
        // Whoever is on turn now, a shot is played on the other table too. Each side pulls back a disc
        // its last shots left alone (top, bottom, keeper) where its own view shows it: the same places
        // on both screens, the second seat's view being turned half round. A shot made while the
        // rejoining table still takes the server's state is not played there (it takes the state after).
        (int X, int Y, int ToX, int ToY)[] discs = [(340, 240, 300, 200), (340, 540, 300, 580), (190, 390, 150, 390)];
        int annSaw = ann.Count("BOB shot in turn"), bobSaw = bob.Count("ANN shot in turn");
        bool SeenOnBoth() => ann.Count("BOB shot in turn") > annSaw || bob.Count("ANN shot in turn") > bobSaw;
        for (int attempt = 0; attempt < 6 && !SeenOnBoth(); attempt++)
            foreach (var game in new[] { ann, bob })
                if (!SeenOnBoth())
                {
                    var (x, y, toX, toY) = discs[attempt % discs.Length];
                    game.Drag(x, y, toX, toY);
                    Wait(SeenOnBoth, 4);
                }
        Assert.True(SeenOnBoth(), "no shot after BOB came back was played on the other table:\n" + ann.Output + "\n" + bob.Output);
        Shot(ann, "ann-after-return");
        Shot(bob, "bob-after-return");

        // ANN closes the game in the middle of the match: a loss by forfeit for ANN, a win for BOB.
        Assert.True(ann.Quit(Step), "ANN's game did not quit:\n" + ann.Output);
        Until(() => server.Has($"Room {code} ended: forfeit; ANN lost by forfeit"), Step, bob, "the server to end the room");
        Until(() => bob.Has("Online match over:"), Step, bob, "BOB's table to end the match");
        Until(() => !bob.Shows(300, 150, Pitch), Step, bob, "BOB's end-of-match panel");
        Shot(bob, "bob-won");
        Assert.True(bob.Quit(Step), "BOB's game did not quit:\n" + bob.Output);

        // Each save booked the match once: one game played, the winner's one win, nothing left open.
        foreach (var (game, wins) in new[] { (ann, 0), (bob, 1) })
        {
            using var save = new SqliteSettingsStore(game.SavePath);
            Assert.Equal(1, save.GetInt(StoreKeys.PlayerTotalGames));
            Assert.Equal(wins, save.GetInt(StoreKeys.PlayerWins));
            Assert.NotEqual(1, save.GetInt(StoreKeys.OnlineMatchOpen));
            Assert.Equal(1, game.Count("Online match over:"));
        }
    }

    /// <summary>Drags a disc until the game says the shot left it: a drag made while the table was still taking the turn is tried again.</summary>
    private static void Flick(GameProgram game, int x1, int y1, int x2, int y2)
    {
        string line = $"{game.Name} shot in turn";
        for (int attempt = 0; attempt < 8 && !game.Has(line); attempt++)
        {
            game.Drag(x1, y1, x2, y2);
            Wait(() => game.Has(line), 4);
        }
        Assert.True(game.Has(line), $"{game.Name}'s drags took no shot:\n" + game.Output);
    }

    /// <summary>
    /// Clicks until the window comes to what the click leads to. A press and release that both fall
    /// inside one long frame (the game makes its art in the first seconds) reach no button, so the
    /// click is given again after a while, a few times at most.
    /// </summary>
    private void Press(GameProgram game, int x, int y, Func<bool> leadsTo, string what)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            game.Click(x, y);
            if (Wait(leadsTo, 4)) return;
        }
        Until(leadsTo, 1, game, what);
    }

    private static bool Wait(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }

    /// <summary>Waits for what the window should come to; if it never does, its picture then is kept beside the others.</summary>
    private void Until(Func<bool> condition, double seconds, GameProgram game, string what)
    {
        if (Wait(condition, seconds)) return;
        if (game.Running) Shot(game, "failed-" + game.Name.ToLowerInvariant());
        Assert.Fail($"waited {seconds:0} s for {what} in {game.Name}'s window (pictures in {shots}):\n" + game.Output);
    }

    private void Shot(GameProgram game, string name) =>
        PngWriter.Save(game.Capture(), Path.Combine(shots, name + ".png"));

    private void Say(string line)
    {
        output.WriteLine(line);
        Console.Error.WriteLine(line);
    }

    /// <summary>TABLEFLICK_SHOTS names a folder the pictures and logs are also copied to, for looking at them by hand.</summary>
    private static void Keep(string shots)
    {
        if (Environment.GetEnvironmentVariable("TABLEFLICK_SHOTS") is not { Length: > 0 } to) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(shots)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }
}
