using System.Net;
using TableFlick.Testing;

namespace TableFlick.Tests;

/// <summary>
/// A guest killed mid-match on the local network and started again on the same save; and the
/// stored way back read as a save holds it, damaged or not.
/// </summary>
public class OnlineResumeTests
{
    private const int ThreeMinutes = 0;

    /// <summary>Both games a frame on, until the condition holds within the bound.</summary>
    private static void Frames(OnlineTwin host, OnlineTwin guest, Func<bool> until, int most, string what)
    {
        for (int i = 0; i < most && !until(); i++)
        {
            host.Step();
            guest.Step();
            host.Poll();
            guest.Poll();
        }
        Assert.True(until(), $"{what} did not happen within {most} frames.\nHOST:\n{host.Log}\nGUEST:\n{guest.Log}");
    }

    /// <summary>The guest joins and the match is a few turns in, the guest's table in step with the host's.</summary>
    private static void UnderWay(OnlineTwin host, OnlineTwin guest)
    {
        guest.Call("Join");
        Assert.True(OnlineTwin.PollUntil(host, guest, () => host.Get<bool>("HasGuest") && guest.Phase == "Lobby"));
        Assert.True((bool)host.Call("StartMatch")!);
        Frames(host, guest, () => guest.Get<bool>("InMatch") && host.Turn >= 3 && guest.Get<bool>("InStepShown"), 20_000, "the match under way");
    }

    [Theory]
    [InlineData("waits", "")]  // the guest comes back into its seat and the match plays out
    [InlineData("gone", "No answer from the host at 127.0.0.1:PORT: the match against HOST cannot be rejoined and is lost by forfeit.")]
    [InlineData("calls it off", "HOST's computer has ended the match without you: it is lost by forfeit.")] // heard nothing for its 90 s
    public void A_guest_killed_mid_match_and_started_again_on_its_save_rejoins_or_books_its_loss_once(string theHost, string words)
    {
        bool hostWaits = theHost == "waits";
        string folder = Directory.CreateTempSubdirectory("tableflick-resume-").FullName;
        var host = OnlineTwin.Host(matchLength: ThreeMinutes);
        var guest = OnlineTwin.GuestSaved(host.Port, "GUEST", folder);
        OnlineTwin? again = null;
        try
        {
            UnderWay(host, guest);
            int turn = host.Turn;
            int coins = guest.Get<int>("Coins");
            Assert.StartsWith("1|lan|127.0.0.1:", guest.Get<string>("ResumeStored"), StringComparison.Ordinal);

            guest.Call("Kill");
            Assert.True(OnlineTwin.PollUntil(host, guest, () => host.Quiet));
            for (int i = 0; i < 120; i++) host.Step();
            int port = host.Port;
            if (theHost == "gone") host.Dispose();
            if (theHost == "calls it off")
            {
                for (int i = 0; i < 60 * 95 && !host.Finished; i++) host.Step();
                Assert.Equal("CalledOff", host.Get<string>("EndReason"));
            }

            again = OnlineTwin.StartOnSave(folder);
            for (int i = 0; i < 60 && again.Get<string>("RejoinShown").Length == 0; i++) again.Step();
            // The game counts what the wall clock says went since it last heard the host.
            Assert.Matches(@"^1:(29|30) LEFT TO COME BACK$", again.Get<string>("RejoinShown"));
            again.Call("AnswerRejoin", true);

            if (!hostWaits)
            {
                // The answer, or the silence, comes in the transport's own (real) time; the game's clock stands meanwhile.
                Assert.True(OnlineTwin.PollUntil(again, theHost == "gone" ? again : host, () => again.Phase == "Closed", 30));
                again.Call("Steps", 2);
                Assert.Equal(words.Replace("PORT", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), again.Get<string>("AlertShown"));
                Assert.Equal((1, 0), (again.Get<int>("Games"), again.Get<int>("Wins")));
                Assert.False(again.Get<bool>("OpenMatchOwed"));
                return;
            }

            Frames(host, again, () => !host.Quiet && again.Get<bool>("InStepShown"), 60 * 30, "the guest back in its seat");
            // Back at the host's turn (a shot of the host's that was rolling at the kill has come to rest meanwhile).
            Assert.Equal(host.Turn, again.Turn);
            Assert.InRange(again.Turn, turn, turn + 1);
            Assert.Equal((host.FirstGoals, host.SecondGoals), (again.FirstGoals, again.SecondGoals));
            Assert.Equal(coins, again.Get<int>("Coins"));
            // The host counted the time away on its own clock.
            Assert.InRange(host.Get<float>("Budget", 1), 80f, 88.5f);

            Frames(host, again, () => host.Get<bool>("Booked") && again.Get<bool>("Booked"), 60 * 60 * 5, "the end of the match");
            Assert.Equal((host.FirstGoals, host.SecondGoals), (again.FirstGoals, again.SecondGoals));
            Assert.Equal(-1, host.Get<int>("Forfeited"));
            foreach (var side in new[] { host, again })
            {
                Assert.Equal(1, side.Get<int>("Games"));
                Assert.False(side.Get<bool>("OpenMatchOwed"));
            }
            Assert.Equal(host.FirstGoals > host.SecondGoals ? 1 : 0, host.Get<int>("Wins"));
            Assert.Equal(host.SecondGoals > host.FirstGoals ? 1 : 0, again.Get<int>("Wins"));
            Assert.Equal("", again.Get<string>("ResumeStored"));
        }
        finally
        {
            again?.Dispose();
            guest.Dispose();
            if (theHost != "gone") host.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(true)]  // the host still waits for the guest: it wins by forfeit at once
    [InlineData(false)] // nobody answers: the loss stays booked, the goodbye gives up within its bound
    public void Leave_at_the_prompt_tells_the_host_which_wins_at_once_or_gives_up_unheard(bool hostWaits)
    {
        string folder = Directory.CreateTempSubdirectory("tableflick-resume-").FullName;
        var host = OnlineTwin.Host(matchLength: ThreeMinutes);
        var guest = OnlineTwin.GuestSaved(host.Port, "GUEST", folder);
        OnlineTwin? again = null;
        try
        {
            UnderWay(host, guest);
            guest.Call("Kill");
            Assert.True(OnlineTwin.PollUntil(host, guest, () => host.Quiet));
            if (!hostWaits) host.Dispose();

            again = OnlineTwin.StartOnSave(folder);
            for (int i = 0; i < 60 && again.Get<string>("RejoinShown").Length == 0; i++) again.Step();
            again.Call("AnswerRejoin", false);
            // Booked at once, before anything is heard, with no wait on the screen.
            Assert.Equal((1, 0), (again.Get<int>("Games"), again.Get<int>("Wins")));
            Assert.False(again.Get<bool>("OpenMatchOwed"));
            Assert.Equal("You left the match against HOST: it is lost by forfeit.", again.Get<string>("AlertShown"));

            // A frame at a time, the transport given its own (real) time between them: the frames
            // counted are the game clock the host waits, and the goodbye's own bound.
            var other = hostWaits ? host : again;
            int frames = 0;
            for (; frames < 60 * 3 && again.Get<bool>("FarewellRunning"); frames++)
            {
                again.Step();
                if (hostWaits) host.Step();
                OnlineTwin.PollUntil(again, other, () => !again.Get<bool>("FarewellRunning") || (hostWaits && host.Finished), 0.05);
            }
            Assert.False(again.Get<bool>("FarewellRunning"), again.Log);
            if (hostWaits)
            {
                Frames(host, again, () => host.Get<bool>("Booked"), 60, "the host's win booked");
                Assert.Equal(("Left", 1), (host.Get<string>("EndReason"), host.Get<int>("Forfeited")));
                Assert.Equal((1, 1), (host.Get<int>("Games"), host.Get<int>("Wins")));
                Assert.Contains("told the host at", again.Log, StringComparison.Ordinal);
                for (int i = 0; i < 120; i++)
                {
                    host.Step();
                    again.Step();
                }
            }
            else
            {
                // Given up on the game's clock, not the transport's timeout.
                Assert.InRange(frames, 100, 130);
                Assert.Single(again.Log.Split('\n'), l => l.Contains("could not tell the other side", StringComparison.Ordinal));
            }
            // Once only, on both sides, and nothing is asked again at the next start.
            again.Call("StartAgain");
            again.Call("Steps", 5);
            Assert.Equal("Menu", again.Get<string>("SceneShown"));
            Assert.Equal((1, 0), (again.Get<int>("Games"), again.Get<int>("Wins")));
            Assert.Equal("", again.Get<string>("ResumeStored"));
            if (hostWaits) Assert.Equal((1, 1), (host.Get<int>("Games"), host.Get<int>("Wins")));
        }
        finally
        {
            again?.Dispose();
            guest.Dispose();
            if (hostWaits) host.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static readonly string Good = "1|server|127.0.0.1:9060|ABCDEF|0|1|61.5|1000|ANN";

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("2|server|127.0.0.1:9060|ABCDEF|0|1|61.5|1000|ANN")]   // another version of the record
    [InlineData("1|ship|127.0.0.1:9060|ABCDEF|0|1|61.5|1000|ANN")]     // no such kind
    [InlineData("1|server|nowhere|ABCDEF|0|1|61.5|1000|ANN")]          // no address
    [InlineData("1|server|127.0.0.1:0|ABCDEF|0|1|61.5|1000|ANN")]      // no port
    [InlineData("1|server|127.0.0.1:9060|abc'; DROP|0|1|61.5|1000|ANN")] // not a room code
    [InlineData("1|server|127.0.0.1:9060|ABCDEF|0|2|61.5|1000|ANN")]   // no such seat
    [InlineData("1|server|127.0.0.1:9060|ABCDEF|0|1|NaN|1000|ANN")]
    [InlineData("1|server|127.0.0.1:9060|ABCDEF|0|1|900|1000|ANN")]    // more than any budget
    [InlineData("1|server|127.0.0.1:9060|ABCDEF|0|1|-1|1000|ANN")]
    [InlineData("1|server|127.0.0.1:9060|ABCDEF|0|1|61.5|-5|ANN")]
    [InlineData("1|lan|127.0.0.1:27515||0|1|61.5|1000|HOST")]          // a host's seat without its token
    [InlineData("1|server|127.0.0.1:9060|ABCDEF|0|1|61.5")]            // cut short
    public void A_damaged_way_back_is_said_in_one_line_dropped_and_the_match_booked_as_a_loss_as_before(string stored)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        host.Load(SceneIds.Menu);
        Assert.NotNull(OnlineResume.Parse(Good));
        int games = PlayerProfileManager.TotalGames;
        Store.SetInt(StoreKeys.OnlineMatchOpen, 1);
        Store.SetString(StoreKeys.OnlineResume, stored);

        host.Load(SceneIds.Menu);
        host.Step(3);
        Assert.Equal(SceneIds.Menu, Scenes.Current?.Id);
        Assert.Equal(1, Log.Lines.Count(l => l.Contains("cannot be read", StringComparison.Ordinal)));
        Assert.False(Store.HasKey(StoreKeys.OnlineResume));
        Assert.Equal(0, Store.GetInt(StoreKeys.OnlineMatchOpen, 0));
        Assert.Equal(games + 1, PlayerProfileManager.TotalGames);
    }

    [Fact]
    public void The_way_back_reads_back_as_written_and_its_budget_runs_on_the_wall_clock()
    {
        using var host = new HeadlessHost();
        var p = new ResumePoint(ResumeKind.Lan, new IPEndPoint(IPAddress.Loopback, 27515), "", 1234567890123, 1, "ANN | BOB", 61.5f, 10_000);
        Store.SetInt(StoreKeys.OnlineMatchOpen, 1);
        OnlineResume.Write(p);
        var back = OnlineResume.Pending();
        Assert.NotNull(back);
        // The name is cleaned as any name is; everything else comes back as it went.
        Assert.Equal(p with { Against = "ANN  BOB" }, back);
        Assert.Equal(61.5f, back.SecondsLeft(10_000));
        Assert.Equal(51.5f, back.SecondsLeft(20_000));
        Assert.Equal(0f, back.SecondsLeft(100_000));
        // A clock set back since counts no time as passed.
        Assert.Equal(61.5f, back.SecondsLeft(0));
        // No open match, nothing to go back to.
        Store.DeleteKey(StoreKeys.OnlineMatchOpen);
        Assert.Null(OnlineResume.Pending());
    }
}
