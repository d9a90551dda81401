using TableFlick.Testing;

namespace TableFlick.Server.Tests;

/// <summary>
/// The server in this process and two whole games (each in a load context of its own, with its own
/// profile, table and session) playing through it over loopback, frame by frame on their headless
/// clocks.
/// </summary>
public class ServerGameTests
{
    /// <summary>Both games a frame on, then the server (when there is one) a turn: until the condition holds, within the bound.</summary>
    internal static void Frames(ServerOnLoopback? s, OnlineTwin a, OnlineTwin b, Func<bool> until, int most, string what)
    {
        for (int i = 0; i < most; i++)
        {
            if (until()) return;
            a.Step();
            b.Step();
            s?.Pump();
        }
        Assert.True(until(), $"{what} did not happen within {most} frames.\nSERVER:\n{string.Join("\n", s?.Log.Lines.TakeLast(30) ?? [])}\nA:\n{Tail(a.Log)}\nB:\n{Tail(b.Log)}");
    }

    private static string Tail(string log) => string.Join("\n", log.Split('\n').TakeLast(25));

    private static void PlayOut(ServerOnLoopback s, OnlineTwin ann, OnlineTwin bob)
    {
        Frames(s, ann, bob, () => ann.Get<bool>("InMatch") && bob.Get<bool>("InMatch"), 600, "the match start");
        Assert.Equal(new[] { 0, 1 }, new[] { ann.Get<int>("LocalSide"), bob.Get<int>("LocalSide") }.Order());
        Frames(s, ann, bob, () => ann.Get<bool>("Booked") && bob.Get<bool>("Booked"), 60 * 60 * 4, "the end of the match");

        Assert.Equal((ann.FirstGoals, ann.SecondGoals), (bob.FirstGoals, bob.SecondGoals));
        Assert.Equal(1, ann.Get<int>("Games"));
        Assert.Equal(1, bob.Get<int>("Games"));
        Assert.True(ann.Get<int>("Wins") + bob.Get<int>("Wins") <= 1);
        Assert.True(ann.Turn > 3);
        // The server's tables serve every room, so its physics has not the players' own history
        // (contacts, bodies asleep): a state taken at rest is rare and tiny, never a wrong score.
        Assert.True(ann.Get<int>("Desyncs") <= ann.Turn && bob.Get<int>("Desyncs") <= bob.Turn);
        // Each table plays the other side's shots itself, so they are seen moving: the server's
        // resting state, sent close behind a shot, never stands in for it (the last shot may end the
        // match before the other table plays it).
        foreach (var (name, shooter, other) in new[] { ("ANN", ann, bob), ("BOB", bob, ann) })
        {
            string line = $"{name} shot in turn ";
            int own = Lines(shooter.Log, line), seen = Lines(other.Log, line);
            Assert.True(own > 1 && seen >= own - 1 && seen <= own, $"{name} shot {own} times; the other table played {seen} of them");
        }
    }

    private static int Lines(string log, string fragment) => log.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void TwoGamesPlayARatedMatchThroughARoomCodeBookedOnceOnEachProfile()
    {
        using var s = new ServerOnLoopback { Step = 1 / 60.0 };
        using var ann = OnlineTwin.AtServer(s.Port, "ANN", ranked: true);
        using var bob = OnlineTwin.AtServer(s.Port, "BOB", ranked: true);
        ann.Call("CreateRoom");
        Frames(s, ann, bob, () => ann.Get<string>("RoomCode").Length == 6, 600, "a room code");
        string code = ann.Get<string>("RoomCode");
        bob.Call("JoinRoom", code.ToLowerInvariant());
        PlayOut(s, ann, bob);

        Assert.Equal(1, s.Log.Count($"Room {code} started: ANN against BOB, rated."));
        Assert.Equal(1, s.Log.Count($"Room {code} ended: "));
        string annId = ann.Get<string>("PlayerId"), bobId = bob.Get<string>("PlayerId");
        Assert.Equal(1, s.Store.RatingOf(annId).Matches);
        Assert.Equal(1, s.Store.RatingOf(bobId).Matches);
        Frames(s, ann, bob, () => ann.Get<string>("OnlineRankShown") == "PLACEMENT 1/5", 120, "the rating on the profile");
        Assert.Equal(0, s.Matches.RefusedShots);
    }

    [Fact]
    public void AGameThatDropsMidMatchComesBackIntoItsSeatAndTheMatchPlaysOut()
    {
        using var s = new ServerOnLoopback { Step = 1 / 60.0 };
        using var ann = OnlineTwin.AtServer(s.Port, "ANN");
        using var bob = OnlineTwin.AtServer(s.Port, "BOB");
        ann.Call("CreateRoom");
        Frames(s, ann, bob, () => ann.Get<string>("RoomCode").Length == 6, 600, "a room code");
        string code = ann.Get<string>("RoomCode");
        bob.Call("JoinRoom", code);
        Frames(s, ann, bob, () => ann.Get<bool>("InMatch") && bob.Get<bool>("InMatch") && ann.Turn > 3, 60 * 60, "the match under way");
        int turn = ann.Turn;

        bob.Call("Drop");
        // The transport notices the silence in its own (real) time: the server listens, the games' clocks stand.
        Assert.True(WireClient.Until(() => s.Log.Count($"Room {code}: BOB is away") == 1, () => s.Server.Poll(), 20));
        Assert.True(ann.Get<bool>("Frozen") || ann.Quiet || ann.Turn == turn);
        bob.Call("Rejoin");
        Frames(s, ann, bob, () => s.Log.Count($"Room {code}: BOB is back.") == 1, 60 * 30, "BOB back in his seat");
        Frames(s, ann, bob, () => ann.Get<bool>("Booked") && bob.Get<bool>("Booked"), 60 * 60 * 4, "the end of the match");
        Assert.Equal((ann.FirstGoals, ann.SecondGoals), (bob.FirstGoals, bob.SecondGoals));
        Assert.Equal("Played", bob.Get<string>("EndReason"));
        Assert.True(ann.Turn > turn);
        Assert.Equal(1, bob.Get<int>("Games"));
    }

    [Fact]
    public void TwoGamesAreMatchedByQuickMatchAndPlayItOut()
    {
        using var s = new ServerOnLoopback { Step = 1 / 60.0 };
        using var ann = OnlineTwin.AtServer(s.Port, "ANN");
        using var bob = OnlineTwin.AtServer(s.Port, "BOB");
        ann.Call("QuickMatch");
        bob.Call("QuickMatch");
        PlayOut(s, ann, bob);
        Assert.Equal(1, s.Log.Count("(quick match)."));
    }
}

/// <summary>The server going away under two games in a match: for maintenance, and killed.</summary>
public class ServerDownGameTests
{
    [Theory]
    [InlineData(true, "The server went down for maintenance: the match is called off and your entry fee is back.")]
    [InlineData(false, "The server has gone: the match is called off and your entry fee is back.")]
    public void BothGamesSaySoAndBookNothingWithTheFeeBack(bool maintenance, string words)
    {
        using var s = new ServerOnLoopback { Step = 1 / 60.0 };
        using var ann = OnlineTwin.AtServer(s.Port, "ANN");
        using var bob = OnlineTwin.AtServer(s.Port, "BOB");
        int coins = ann.Get<int>("Coins");
        ann.Call("CreateRoom");
        ServerGameTests.Frames(s, ann, bob, () => ann.Get<string>("RoomCode").Length == 6, 600, "a room code");
        bob.Call("JoinRoom", ann.Get<string>("RoomCode"));
        ServerGameTests.Frames(s, ann, bob, () => ann.Get<bool>("InMatch") && bob.Get<bool>("InMatch") && ann.Turn > 2, 60 * 60, "the match under way");
        Assert.True(ann.Get<int>("Coins") < coins);

        if (maintenance)
        {
            s.Server.Service.BeginClosing();
            s.Server.Service.CloseAll();
            ServerGameTests.Frames(s, ann, bob, () => ann.Get<bool>("Booked") && bob.Get<bool>("Booked"), 600, "the call-off");
        }
        else
        {
            s.Server.Dispose(); // gone without a word
            // While it is away, the banner waits for the server, not for the other player.
            ServerGameTests.Frames(null, ann, bob, () => ann.Get<string>("WaitingShown").Length > 0 && bob.Get<string>("WaitingShown").Length > 0, 60 * 30, "the waiting banner");
            Assert.StartsWith("WAITING FOR THE SERVER — ", ann.Get<string>("WaitingShown"));
            Assert.StartsWith("WAITING FOR THE SERVER — ", bob.Get<string>("WaitingShown"));
            ServerGameTests.Frames(null, ann, bob, () => ann.Get<bool>("Booked") && bob.Get<bool>("Booked"), 60 * 100, "the call-off");
        }
        foreach (var game in new[] { ann, bob })
        {
            Assert.Equal(words, game.Get<string>("Problem"));
            Assert.Equal("CalledOff", game.Get<string>("EndReason"));
            Assert.Equal(0, game.Get<int>("Games"));
            Assert.Equal(coins, game.Get<int>("Coins"));
            Assert.False(game.Get<bool>("OpenMatchOwed"));
        }
    }
}
