namespace TableFlick.Tests;

/// <summary>
/// Two computers of an online match in this process (each side in its own load context), over
/// loopback, stepped frame by frame on the headless clock; the network is waited for by polling.
/// </summary>
public class OnlineMatchTests
{
    private const int ThreeMinutes = 0, OneMinute = -2;

    /// <summary>Plays both tables to the end, frame by frame; returns the frames run.</summary>
    private static int PlayOut(OnlineTwin host, OnlineTwin guest, int maxFrames, Action<int>? eachFrame = null)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            OnlineTwin.Frame(host, guest);
            eachFrame?.Invoke(f);
            if (host.Finished && guest.Finished) return f;
        }
        return maxFrames;
    }

    private static void Start(OnlineTwin host, OnlineTwin guest)
    {
        Assert.True((bool)host.Call("StartMatch")!);
        OnlineTwin.Frame(host, guest);
        Assert.True(OnlineTwin.PollUntil(host, guest, () => guest.Phase == "Playing"));
        for (int i = 0; i < 5; i++) OnlineTwin.Frame(host, guest);
        Assert.True(host.Get<bool>("InMatch") && guest.Get<bool>("InMatch"), "both match scenes are up");
    }

    private static void AssertSameEnd(OnlineTwin host, OnlineTwin guest)
    {
        Assert.True(host.Finished && guest.Finished);
        Assert.Equal((host.FirstGoals, host.SecondGoals), (guest.FirstGoals, guest.SecondGoals));
        // Each profile books the match once: a game, the fee and the rewards, and the win on one side only
        // (or on neither after a draw).
        Assert.Equal(1, host.Get<int>("Games"));
        Assert.Equal(1, guest.Get<int>("Games"));
        int expectHost = host.FirstGoals > host.SecondGoals ? 1 : 0, expectGuest = host.SecondGoals > host.FirstGoals ? 1 : 0;
        Assert.Equal(expectHost, host.Get<int>("Wins"));
        Assert.Equal(expectGuest, guest.Get<int>("Wins"));
        Assert.False(host.Get<bool>("OpenMatchOwed"));
        Assert.False(guest.Get<bool>("OpenMatchOwed"));
    }

    [Fact]
    public void A_scripted_three_minute_match_ends_the_same_on_both_tables()
    {
        var (host, guest) = OnlineTwin.Pair(matchLength: ThreeMinutes);
        using var h = host;
        using var g = guest;
        Start(host, guest);
        // The guest sits at the table's other end: its view turns, its table and the wire do not.
        Assert.False(host.Get<bool>("ViewTurned"));
        Assert.True(guest.Get<bool>("ViewTurned"));
        int frames = PlayOut(host, guest, 15_000);
        Assert.True(frames < 15_000, "the match ended");
        AssertSameEnd(host, guest);
        Assert.True(host.FirstGoals + host.SecondGoals > 0, "the scripted players score: turns " + host.Turn + "\n" + string.Join("\n", host.Log.Split("\n").Where(l => !l.StartsWith("shoot power")).TakeLast(60)) + "\nGUEST\n" + string.Join("\n", guest.Log.Split("\n").TakeLast(40)));
        // Identical builds on one machine: the guest never had to take the host's table.
        Assert.True(guest.Get<int>("Desyncs") == 0, string.Join("\n", guest.Log.Split("\n").Where(l => l.Contains("differed") || l.Contains("GOAL") || l.Contains("host could not"))));
        Assert.Equal(0, host.Get<int>("RefusedShots"));
        // The bodies come to rest the same on both tables.
        for (int i = 0; i < 600; i++) OnlineTwin.Frame(host, guest);
        Assert.Equal(host.Get<uint>("TableChecksum"), guest.Get<uint>("TableChecksum"));
    }
}
