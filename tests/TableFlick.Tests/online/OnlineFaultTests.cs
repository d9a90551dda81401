namespace TableFlick.Tests;

/// <summary>
/// What goes wrong between two computers: latency and loss, a side that drops and comes back or
/// never does, one that leaves or stalls, forged shots, another version, garbage on the wire.
/// </summary>
public class OnlineFaultTests
{
    private const int OneMinute = -2, ThreeMinutes = 0;

    private static (OnlineTwin host, OnlineTwin guest) Started(int latencyMs = 0, int lossPercent = 0, int matchLength = OneMinute)
    {
        var (host, guest) = OnlineTwin.Pair(latencyMs, lossPercent, matchLength);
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_side_gone_for_good_loses_by_forfeit_once_the_budget_is_spent_booked_once_on_each_profile(bool hostGoes)
    {
        var (host, guest) = Started(matchLength: ThreeMinutes);
        using var h = host;
        using var g = guest;
        FramesUntil(host, guest, () => host.Turn >= 3);
        var gone = hostGoes ? host : guest;
        var stays = hostGoes ? guest : host;

        gone.Call("Kill");
        Assert.True(OnlineTwin.PollUntil(host, guest, () => stays.Quiet));
        // 89 s of waiting: still waiting; the 90th second ends it.
        for (int i = 0; i < 89 * 60; i++) stays.Step();
        Assert.False(stays.Finished, stays.Log);
        for (int i = 0; i < 2 * 60 && !stays.Finished; i++) stays.Step();
        Assert.True(stays.Finished);
        Assert.Equal(hostGoes ? 0 : 1, stays.Get<int>("Forfeited"));
        Assert.Equal("Gone", stays.Get<string>("EndReason"));
        AssertBookedOnce(stays, won: true);
        if (hostGoes) Assert.Equal("HOST has gone: you win by forfeit.", guest.Get<string>("Problem"));

        // The one that went starts its game again: the open match is booked as a loss, once.
        gone.Call("StartAgain");
        gone.Step();
        AssertBookedOnce(gone, won: false);
        gone.Call("StartAgain");
        gone.Step();
        AssertBookedOnce(gone, won: false);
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
