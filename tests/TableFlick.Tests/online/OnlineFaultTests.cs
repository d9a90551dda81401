namespace TableFlick.Tests;

/// <summary>
/// What goes wrong between two computers: latency and loss, a side that drops and comes back or
/// never does, one that leaves or stalls, forged shots, another version, garbage on the wire.
/// </summary>
public class OnlineFaultTests
{
    private const int OneMinute = -2, ThreeMinutes = 0;

    private static (OnlineTwin host, OnlineTwin guest) Started(int latencyMs = 0, int lossPercent = 0, int matchLength = OneMinute, bool relayed = false)
    {
        var (host, guest) = OnlineTwin.Pair(latencyMs, lossPercent, matchLength, relayed);
        Assert.True((bool)host.Call("StartMatch")!);
        OnlineTwin.Frame(host, guest);
        Assert.True(OnlineTwin.PollUntil(host, guest, () => guest.Phase == "Playing"));
        for (int i = 0; i < 5; i++) OnlineTwin.Frame(host, guest);
        return (host, guest);
    }

    private static void FramesUntil(OnlineTwin host, OnlineTwin guest, Func<bool> condition, int maxFrames = 20_000)
    {
        for (int f = 0; f < maxFrames && !condition(); f++) OnlineTwin.Frame(host, guest);
        Assert.True(condition(), "reached within " + maxFrames + " frames");
    }

    private static void AssertBookedOnce(OnlineTwin side, bool won)
    {
        Assert.Equal(1, side.Get<int>("Games"));
        Assert.Equal(won ? 1 : 0, side.Get<int>("Wins"));
        Assert.False(side.Get<bool>("OpenMatchOwed"));
    }

    [Fact]
    public void Under_latency_and_loss_the_match_ends_the_same_and_the_turns_never_part_by_more_than_one()
    {
        var (host, guest) = Started(latencyMs: 150, lossPercent: 20);
        using var h = host;
        using var g = guest;
        int widest = 0;
        FramesUntil(host, guest, () =>
        {
            widest = Math.Max(widest, Math.Abs(host.Turn - guest.Turn));
            return host.Finished && guest.Finished;
        }, 8_000);
        Assert.True(widest <= 1, $"the turns parted by {widest}");
        Assert.Equal((host.FirstGoals, host.SecondGoals), (guest.FirstGoals, guest.SecondGoals));
        Assert.Equal(-1, host.Get<int>("Forfeited"));
        AssertBookedOnce(host, host.FirstGoals > host.SecondGoals);
        AssertBookedOnce(guest, guest.SecondGoals > guest.FirstGoals);
    }

    [Fact]
    public void A_guest_dropped_mid_shot_and_back_within_the_budget_resumes_where_the_match_stood()
    {
        var (host, guest) = Started(matchLength: ThreeMinutes);
        using var h = host;
        using var g = guest;
        FramesUntil(host, guest, () => host.Turn >= 4 && !host.Get<bool>("AwaitingShot") && !host.Finished);
        var score = (host.FirstGoals, host.SecondGoals);
        int turn = host.Turn;

        guest.Call("Drop");
        Assert.True(OnlineTwin.PollUntil(host, guest, () => host.Quiet && guest.Quiet), $"both sides see the other gone: host {host.Quiet} guest {guest.Quiet}\n{host.Log}");
        float left = host.Get<float>("MatchLeft");
        // Ten seconds away: both tables stand still, and the budgets run on both computers.
        for (int i = 0; i < 600; i++) { host.Step(); guest.Step(); }
        Assert.True(host.Get<bool>("Frozen") && guest.Get<bool>("Frozen"));
        Assert.Equal(left, host.Get<float>("MatchLeft"));
        Assert.Equal(turn, host.Turn);
        Assert.InRange(host.Get<float>("Budget", 1), 79.5f, 80.5f);
        Assert.InRange(guest.Get<float>("Budget", 0), 79.5f, 80.5f);

        guest.Call("Rejoin");
        Assert.True(OnlineTwin.PollUntil(host, guest, () => !host.Quiet && !guest.Quiet && host.Get<bool>("HasGuest")), $"the guest is back: {host.Quiet} {guest.Quiet} {host.Get<bool>("HasGuest")}\n{host.Log}\nGUEST\n{guest.Log}");
        for (int i = 0; i < 2; i++) OnlineTwin.Frame(host, guest);
        Assert.False(host.Get<bool>("Frozen"));
        Assert.Equal(score, (host.FirstGoals, host.SecondGoals));

        FramesUntil(host, guest, () => host.Finished && guest.Finished);
        Assert.Equal((host.FirstGoals, host.SecondGoals), (guest.FirstGoals, guest.SecondGoals));
        Assert.Equal(-1, host.Get<int>("Forfeited"));
        AssertBookedOnce(host, host.FirstGoals > host.SecondGoals);
        AssertBookedOnce(guest, guest.SecondGoals > guest.FirstGoals);
    }

    /// <summary>A match called off on this side: nothing booked, nothing owed, and the fee paid at the start back.</summary>
    private static void AssertCalledOff(OnlineTwin side, int coinsInPlay)
    {
        Assert.True(side.Finished);
        Assert.Equal("CalledOff", side.Get<string>("EndReason"));
        Assert.Equal(-1, side.Get<int>("Forfeited"));
        Assert.Equal(0, side.Get<int>("Games"));
        Assert.Equal(0, side.Get<int>("Wins"));
        Assert.False(side.Get<bool>("OpenMatchOwed"));
        Assert.Equal(coinsInPlay + OnlineBook.Fee, side.Get<int>("Coins"));
        // The end panel says so, not a draw, and offers no match again from here.
        Assert.Equal(OutcomeArt.CalledOff, side.Get<int>("OutcomeShown"));
        Assert.False(side.Get<bool>("RestartShown"));
        Assert.True(side.Get<bool>("MenuCentred"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_side_gone_for_good_without_a_word_calls_the_match_off_for_the_one_who_stayed_and_is_a_loss_for_the_one_who_went(bool hostGoes)
    {
        var (host, guest) = Started(matchLength: ThreeMinutes);
        using var h = host;
        using var g = guest;
        FramesUntil(host, guest, () => host.Turn >= 3);
        var gone = hostGoes ? host : guest;
        var stays = hostGoes ? guest : host;
        int coins = stays.Get<int>("Coins");

        gone.Call("Kill");
        Assert.True(OnlineTwin.PollUntil(host, guest, () => stays.Quiet));
        // 89 s of waiting: still waiting; the 90th second ends it. From here a game killed and a
        // network split look the same, so the one who stayed books no win.
        for (int i = 0; i < 89 * 60; i++) stays.Step();
        Assert.False(stays.Finished, stays.Log);
        for (int i = 0; i < 2 * 60 && !stays.Finished; i++) stays.Step();
        AssertCalledOff(stays, coins);
        Assert.Equal($"No word from {(hostGoes ? "HOST" : "GUEST")} for 90 s: the match is called off and your entry fee is back.", stays.Get<string>("Problem"));

        // The one that went starts its game again after the 90 s (wall time, which these frames do not
        // move): the open match is booked as a loss, once.
        gone.Call("ClockAhead", 91.0);
        gone.Call("StartAgain");
        gone.Call("Steps", 3);
        AssertBookedOnce(gone, won: false);
        gone.Call("StartAgain");
        gone.Call("Steps", 3);
        AssertBookedOnce(gone, won: false);
    }

    /// <summary>
    /// Frames on both tables until <paramref name="condition"/> holds, the transports given a moment
    /// after each frame to carry a connection through (a reconnect is asked for on the game's clock).
    /// </summary>
    private static void FramesWithTheNetworkUntil(OnlineTwin host, OnlineTwin guest, Func<bool> condition, int maxFrames)
    {
        for (int f = 0; f < maxFrames && !condition(); f++)
        {
            host.Step();
            guest.Step();
            OnlineTwin.PollUntil(host, guest, condition, 0.02);
        }
        Assert.True(condition(), $"reached within {maxFrames} frames\nHOST:\n{host.Log}\nGUEST:\n{guest.Log}");
    }

    // Seconds each side runs (on its own clock) while the network between them is down both ways.
    [Theory]
    [InlineData(10, 10)]  // back well within the budget: the match goes on where it stood
    [InlineData(95, 95)]  // both wait past the budget: called off on both
    [InlineData(95, 60)]  // the host gives up first: the guest coming back hears the match is off
    [InlineData(60, 95)]  // the guest gives up first: the host waits its own budget out
    public void A_network_split_with_both_games_running_never_books_a_win_for_either_side(int hostSeconds, int guestSeconds)
    {
        var (host, guest) = Started(matchLength: ThreeMinutes, relayed: true);
        using var h = host;
        using var g = guest;
        FramesUntil(host, guest, () => host.Turn >= 3 && host.Get<bool>("AwaitingShot"));
        var score = (host.FirstGoals, host.SecondGoals);
        int turn = host.Turn;
        int hostCoins = host.Get<int>("Coins"), guestCoins = guest.Get<int>("Coins");

        guest.CutLink(true);
        Assert.True(OnlineTwin.PollUntil(host, guest, () => host.Quiet && guest.Quiet), $"both see the other gone: host {host.Quiet} guest {guest.Quiet}");
        for (int i = 0; i < Math.Max(hostSeconds, guestSeconds) * 60; i++)
        {
            if (i < hostSeconds * 60) host.Step();
            if (i < guestSeconds * 60) guest.Step();
        }
        Assert.Equal(hostSeconds > 90, host.Finished);
        Assert.Equal(guestSeconds > 90, guest.Finished);
        guest.CutLink(false);

        if (hostSeconds < 90 && guestSeconds < 90)
        {
            FramesWithTheNetworkUntil(host, guest, () => !host.Quiet && !guest.Quiet && host.Get<bool>("HasGuest"), 600);
            Assert.Equal(score, (host.FirstGoals, host.SecondGoals));
            Assert.Equal(turn, host.Turn);
            FramesUntil(host, guest, () => host.Finished && guest.Finished);
            Assert.Equal((host.FirstGoals, host.SecondGoals), (guest.FirstGoals, guest.SecondGoals));
            Assert.Equal(-1, host.Get<int>("Forfeited"));
            AssertBookedOnce(host, host.FirstGoals > host.SecondGoals);
            AssertBookedOnce(guest, guest.SecondGoals > guest.FirstGoals);
            return;
        }

        // The one still waiting comes to the same end, and a network back afterwards changes nothing.
        FramesWithTheNetworkUntil(host, guest, () => host.Finished && guest.Finished, 40 * 60);
        for (int i = 0; i < 5 * 60; i++) { host.Step(); guest.Step(); host.Poll(); guest.Poll(); }
        AssertCalledOff(host, hostCoins);
        AssertCalledOff(guest, guestCoins);
        Assert.Contains("called off", guest.Get<string>("Problem"));
        Assert.DoesNotContain("win", guest.Get<string>("Problem"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_side_that_leaves_loses_by_forfeit_and_the_other_is_told_at_once(bool hostLeaves)
    {
        var (host, guest) = Started(matchLength: ThreeMinutes);
        using var h = host;
        using var g = guest;
        FramesUntil(host, guest, () => host.Turn >= 3);
        var leaves = hostLeaves ? host : guest;
        var stays = hostLeaves ? guest : host;
        leaves.Call("LeaveMatch");
        Assert.True(OnlineTwin.PollUntil(host, guest, () => stays.Finished), "the one who stayed is told");
        Assert.Equal(hostLeaves ? 0 : 1, stays.Get<int>("Forfeited"));
        AssertBookedOnce(stays, won: true);
        AssertBookedOnce(leaves, won: false);
    }

    [Theory]
    [InlineData(0, true)]   // never shoots: three empty clocks in a row
    [InlineData(4, false)]  // lets every other turn of its own run out: never three in a row
    public void Three_shot_clocks_run_out_in_a_row_lose_by_forfeit(int holdBackEvery, bool forfeits)
    {
        var (host, guest) = Started(matchLength: ThreeMinutes);
        using var h = host;
        using var g = guest;
        if (holdBackEvery == 0) guest.Set("Plays", false);
        else guest.Set("HoldBackEvery", holdBackEvery);
        FramesUntil(host, guest, () => host.Finished && guest.Finished, 15_000);
        Assert.Equal(forfeits ? 1 : -1, host.Get<int>("Forfeited"));
        Assert.Equal(host.Get<int>("Forfeited"), guest.Get<int>("Forfeited"));
        if (forfeits) Assert.Equal("Stalling", host.Get<string>("EndReason"));
        AssertBookedOnce(host, won: forfeits || host.FirstGoals > host.SecondGoals);
        AssertBookedOnce(guest, won: !forfeits && guest.SecondGoals > guest.FirstGoals);
    }

    public static TheoryData<string, int, int, float, float, string> Forgeries => new()
    {
        { "in the host's turn", 0, 2, -10f, 0f, "it is not side 2's turn" },
        { "with the host's disc", 1, 2, -10f, 0f, "the disc is not theirs" },
        { "beyond the most power", 1, 2, -500f, 0f, "beyond the most a disc can reach" },
        { "with a disc that is not there", 1, 9, -10f, 0f, "has no disc 9" },
        { "with no number for a power", 1, 2, float.NaN, 0f, "the shot has no impulse" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_shot_is_refused_with_one_line_and_changes_nothing(string what, int onTurnOf, int disc, float x, float y, string why)
    {
        var (host, guest) = Started(matchLength: ThreeMinutes);
        using var h = host;
        using var g = guest;
        host.Set("Plays", false);
        guest.Set("Plays", false);
        FramesUntil(host, guest, () => host.Get<bool>("AwaitingShot") && host.Get<int>("SideOnTurn") == onTurnOf);
        int side = what == "with the host's disc" ? 0 : 1;
        uint before = host.Get<uint>("TableChecksum");
        int turn = host.Turn;

        guest.Call("ForgeShot", 0, side, disc, x, y);
        Assert.True(OnlineTwin.PollUntil(host, guest, () => { host.Step(); return host.Get<int>("RefusedShots") == 1; }), what);
        host.Step();
        Assert.Equal(before, host.Get<uint>("TableChecksum"));
        Assert.Equal(turn, host.Turn);
        Assert.True(host.Get<bool>("AwaitingShot"));
        Assert.Equal(1, host.Log.Split('\n').Count(l => l.Contains("refused a shot") && l.Contains(why)));
    }

    [Fact]
    public void Another_version_is_refused_at_once_with_the_words_for_the_player()
    {
        using var host = OnlineTwin.Host();
        using var other = OnlineTwin.Guest(host.Port, build: "an-older-build");
        other.Call("Join");
        Assert.True(OnlineTwin.PollUntil(host, other, () => other.Phase == "Closed"));
        Assert.Equal(Wire.OtherVersionText, other.Get<string>("Problem"));
        Assert.Equal("Your friend runs another version of TableFlick: both need the same one.", Wire.OtherVersionText);
        Assert.Contains("another version", host.Log);
        // The host is still waiting, and a friend on the same build gets in.
        Assert.Equal("Waiting", host.Phase);
        using var friend = OnlineTwin.Guest(host.Port);
        friend.Call("Join");
        Assert.True(OnlineTwin.PollUntil(host, friend, () => friend.Phase == "Lobby"));
    }

    [Fact]
    public void Garbage_and_cut_short_messages_are_dropped_with_one_line_each_and_the_match_goes_on()
    {
        var (host, guest) = Started(matchLength: ThreeMinutes);
        using var h = host;
        using var g = guest;
        var state = (byte[])guest.Call("StateBytes")!;
        var rubbish = new List<byte[]>
        {
            new byte[] { 0xde, 0xad, 0xbe, 0xef, 1, 2, 3, 4, 5, 6, 7, 8 },
            new byte[] { 200, 1, 2, 3 },                 // a kind of message that does not exist
            state[..(state.Length / 2)],                 // a real state, cut short
            new byte[Wire.MaxBytes + 1],                 // larger than any message
        };
        foreach (var bytes in rubbish) guest.Call("SendRaw", bytes);
        Assert.True(OnlineTwin.PollUntil(host, guest, () => host.Get<int>("Faults") == rubbish.Count), host.Get<int>("Faults") + "\n" + host.Log);
        Assert.Equal(rubbish.Count, host.Log.Split('\n').Count(l => l.Contains("dropped an unreadable message")));

        // Datagrams that are not even the transport's own.
        using (var udp = new System.Net.Sockets.UdpClient())
        {
            udp.Send(new byte[] { 1, 2, 3 }, 3, "127.0.0.1", host.Port);
            udp.Send(new byte[600], 600, "127.0.0.1", host.Port);
        }
        FramesUntil(host, guest, () => host.Finished && guest.Finished);
        Assert.Equal((host.FirstGoals, host.SecondGoals), (guest.FirstGoals, guest.SecondGoals));
        Assert.Equal(0, guest.Get<int>("Desyncs"));
    }
}
