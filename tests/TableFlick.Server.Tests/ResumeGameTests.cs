using TableFlick.Testing;

namespace TableFlick.Server.Tests;

/// <summary>
/// A game killed mid-match at the server and started again on the same save: each run of the game
/// is a load context of its own opening the same real save folder; the killed one is never stepped
/// again and says no goodbye, as a killed program does not.
/// </summary>
public class ResumeGameTests
{
    private sealed class SaveFolder : IDisposable
    {
        public readonly string Path = Directory.CreateTempSubdirectory("tableflick-resume-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>ANN opens a room, BOB (on a real save) joins it, and the match is a few turns in.</summary>
    private static (OnlineTwin ann, OnlineTwin bob, string code) UnderWay(ServerOnLoopback s, string folder)
    {
        var ann = OnlineTwin.AtServer(s.Port, "ANN");
        var bob = OnlineTwin.AtServerSaved(s.Port, "BOB", folder);
        ann.Call("CreateRoom");
        ServerGameTests.Frames(s, ann, bob, () => ann.Get<string>("RoomCode").Length == 6, 600, "a room code");
        string code = ann.Get<string>("RoomCode");
        bob.Call("JoinRoom", code);
        ServerGameTests.Frames(s, ann, bob, () => ann.Get<bool>("InMatch") && bob.Get<bool>("InMatch") && bob.Turn > 3, 60 * 60, "the match under way");
        Assert.Contains($"|{code}|", bob.Get<string>("ResumeStored"), StringComparison.Ordinal);
        return (ann, bob, code);
    }

    /// <summary>BOB's game is killed: no goodbye; the server notices in the transport's own (real) time, its clocks standing.</summary>
    private static void Kill(ServerOnLoopback s, OnlineTwin bob, string code)
    {
        bob.Call("Kill");
        Assert.True(WireClient.Until(() => s.Log.Count($"Room {code}: BOB is away") == 1, () => s.Server.Poll(), 20));
    }

    [Fact]
    public void AKilledGameStartedAgainAsksToRejoinGoesBackIntoItsSeatAndTheMatchIsBookedOnce()
    {
        using var s = new ServerOnLoopback { Step = 1 / 60.0 };
        using var save = new SaveFolder();
        var (ann, bob, code) = UnderWay(s, save.Path);
        using var a = ann;
        int coins = bob.Get<int>("Coins");
        int turn = bob.Turn;
        Kill(s, bob, code);
        var score = (ann.FirstGoals, ann.SecondGoals);

        using var again = OnlineTwin.StartOnSave(save.Path);
        try
        {
            ServerGameTests.Frames(s, ann, again, () => again.Get<string>("RejoinShown").Length > 0, 300, "the REJOIN MATCH? prompt");
            Assert.Matches(@"^1:[23]\d LEFT TO COME BACK$", again.Get<string>("RejoinShown"));
            // The prompt counts down on the game's own clock.
            string first = again.Get<string>("RejoinShown");
            for (int i = 0; i < 120; i++) again.Step();
            Assert.NotEqual(first, again.Get<string>("RejoinShown"));

            again.Call("AnswerRejoin", true);
            ServerGameTests.Frames(s, ann, again, () => s.Log.Count($"Room {code}: BOB is back.") == 1 && again.Get<bool>("InMatch") && again.Get<bool>("InStepShown"), 60 * 30, "BOB back in his seat");
            // The table stands as the server holds it: the score, and the turn no earlier than at the kill.
            Assert.Equal(score, (again.FirstGoals, again.SecondGoals));
            Assert.True(again.Turn >= turn, $"turn {again.Turn} after the kill at {turn}");
            Assert.Equal(1, again.Get<int>("LocalSide"));
            // The fee was paid once, by the run that was killed.
            Assert.Equal(coins, again.Get<int>("Coins"));

            ServerGameTests.Frames(s, ann, again, () => ann.Get<bool>("Booked") && again.Get<bool>("Booked"), 60 * 60 * 4, "the end of the match");
            Assert.Equal((ann.FirstGoals, ann.SecondGoals), (again.FirstGoals, again.SecondGoals));
            Assert.Equal("Played", again.Get<string>("EndReason"));
            Assert.Equal(1, s.Log.Count($"Room {code} ended: "));
            foreach (var game in new[] { ann, again })
            {
                Assert.Equal(1, game.Get<int>("Games"));
                Assert.False(game.Get<bool>("OpenMatchOwed"));
            }
            Assert.Equal("", again.Get<string>("ResumeStored"));
        }
        finally
        {
            bob.Dispose();
        }
    }

    [Fact]
    public void LeaveAtThePromptTellsTheServerAndTheOtherPlayerWinsAtOnceBookedOnceOnEachSide()
    {
        using var s = new ServerOnLoopback { Step = 1 / 60.0 };
        using var save = new SaveFolder();
        var (ann, bob, code) = UnderWay(s, save.Path);
        using var a = ann;
        try
        {
            Kill(s, bob, code);
            using var again = OnlineTwin.StartOnSave(save.Path);
            ServerGameTests.Frames(s, ann, again, () => again.Get<string>("RejoinShown").Length > 0, 300, "the REJOIN MATCH? prompt");
            again.Call("AnswerRejoin", false);
            // The loss is booked before anything goes on the wire, and the player is not held up.
            Assert.Equal((1, 0), (again.Get<int>("Games"), again.Get<int>("Wins")));
            Assert.StartsWith("You left the match against ANN", again.Get<string>("AlertShown"), StringComparison.Ordinal);

            // Each frame the transport gets its own (real) time to carry the goodbye; the frames
            // counted are the game clock the other player waits.
            int frames = 0;
            for (; frames < 60 * 3 && !ann.Get<bool>("Booked"); frames++)
            {
                again.Step();
                ann.Step();
                s.Pump();
                WireClient.Until(() => ann.Get<bool>("Booked") || !again.Get<bool>("FarewellRunning"), () => { s.Server.Poll(); again.Poll(); ann.Poll(); }, 0.05);
            }
            Assert.True(ann.Get<bool>("Booked"), $"ANN still waits after {frames} frames.\nSERVER:\n{string.Join("\n", s.Log.Lines.TakeLast(20))}\nBOB:\n{again.Log}");
            Assert.Equal(("Left", 1), (ann.Get<string>("EndReason"), ann.Get<int>("Forfeited")));
            Assert.Equal(1, s.Log.Count($"Room {code}: BOB loses by forfeit (Left)."));
            Assert.Equal((1, 1), (ann.Get<int>("Games"), ann.Get<int>("Wins")));
            ServerGameTests.Frames(s, ann, again, () => !again.Get<bool>("FarewellRunning"), 300, "the goodbye done");
            Assert.Contains("told the server at", again.Log, StringComparison.Ordinal);

            // Booked once: more frames, and the next start, book nothing more on either side.
            for (int i = 0; i < 120; i++)
            {
                again.Step();
                ann.Step();
                s.Pump();
            }
            again.Call("StartAgain");
            again.Call("Steps", 5);
            Assert.Equal("Menu", again.Get<string>("SceneShown"));
            Assert.Equal((1, 0), (again.Get<int>("Games"), again.Get<int>("Wins")));
            Assert.False(again.Get<bool>("OpenMatchOwed"));
            Assert.Equal("", again.Get<string>("ResumeStored"));
            Assert.Equal((1, 1), (ann.Get<int>("Games"), ann.Get<int>("Wins")));
            Assert.Equal(1, s.Log.Count($"Room {code} ended: "));
        }
        finally
        {
            bob.Dispose();
        }
    }

    [Theory]
    [InlineData(false)] // the game comes back believing time is left; the server has ended the match without it
    [InlineData(true)]  // the game comes back after the budget by the wall clock: nothing is asked
    public void PastTheBudgetTheForfeitIsBookedOnceOnEachSideAndSaidInWords(bool spentByTheClock)
    {
        using var s = new ServerOnLoopback { Step = 1 / 60.0 };
        using var save = new SaveFolder();
        var (ann, bob, code) = UnderWay(s, save.Path);
        using var a = ann;
        try
        {
            Kill(s, bob, code);
            // The server waits out BOB's 90 s and gives ANN the match.
            for (int i = 0; i < 60 * 100 && !ann.Get<bool>("Booked"); i++)
            {
                ann.Step();
                s.Pump();
            }
            Assert.True(ann.Get<bool>("Booked"), ann.Log);
            Assert.Equal(1, s.Log.Count($"Room {code}: BOB loses by forfeit (Gone)."));
            Assert.Equal(1, ann.Get<int>("Wins"));

            using var again = OnlineTwin.StartOnSave(save.Path, aheadSeconds: spentByTheClock ? 95 : 0);
            if (!spentByTheClock)
            {
                ServerGameTests.Frames(s, ann, again, () => again.Get<string>("RejoinShown").Length > 0, 300, "the REJOIN MATCH? prompt");
                again.Call("AnswerRejoin", true);
            }
            ServerGameTests.Frames(s, ann, again, () => again.Get<string>("AlertShown").Length > 0, 60 * 20, "the words for the player");
            Assert.Equal(spentByTheClock
                    ? "You were away longer than the 90 s to come back: the match against ANN is lost by forfeit."
                    : "The server no longer holds your seat: the match against ANN went on without you and is lost by forfeit.",
                again.Get<string>("AlertShown"));
            Assert.Equal(1, again.Get<int>("Games"));
            Assert.Equal(0, again.Get<int>("Wins"));
            Assert.False(again.Get<bool>("OpenMatchOwed"));
            Assert.Equal("", again.Get<string>("ResumeStored"));
            Assert.Equal(1, ann.Get<int>("Games"));

            // Once only: the next start asks nothing and books nothing more.
            again.Call("StartAgain");
            again.Call("Steps", 5);
            Assert.Equal("Menu", again.Get<string>("SceneShown"));
            Assert.Equal(1, again.Get<int>("Games"));
        }
        finally
        {
            bob.Dispose();
        }
    }
}
