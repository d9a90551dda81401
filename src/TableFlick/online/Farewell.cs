namespace TableFlick.Online;

/// <summary>
/// The word a LEAVE at "REJOIN MATCH?" sends after the loss is already booked here: it goes back
/// into the seat the way REJOIN does and gives it up at once, so the other player wins now instead
/// of waiting out the reconnect budget. It runs behind whatever screen is up, once a frame, for a
/// couple of seconds at most; when nobody answers in that time nothing more comes of it.
/// </summary>
public static class Farewell
{
    /// <summary>Seconds of game clock the goodbye may take before it is given up.</summary>
    public const float Seconds = 2f;

    private static GuestSession? session;
    private static float left;

    /// <summary>A goodbye is still on its way.</summary>
    public static bool Running => session is not null;

    /// <summary>Starts <paramref name="asking"/>, already asking for the seat, on its way; one goodbye at a time.</summary>
    public static void Start(GuestSession asking)
    {
        Stop();
        asking.OnlyToLeave = true;
        session = asking;
        left = Seconds;
    }

    /// <summary>The frame's share, after the scene's own (<paramref name="dt"/> 0: the transport's events only).</summary>
    public static void Tick(float dt)
    {
        if (session is not { } s) return;
        s.Tick(dt);
        left -= dt;
        if (s.Phase == SessionPhase.Over)
        {
            Stop();
            return;
        }
        if (s.Phase == SessionPhase.Closed || left <= 0f)
        {
            Log.Info($"Online: could not tell the other side at {s.HostAddress} that we left ({s.Problem ?? "no answer in time"}); the loss stays booked here.");
            Stop();
        }
    }

    /// <summary>Ends the goodbye where it stands (the run quits, or a new one starts).</summary>
    public static void Stop()
    {
        var s = session;
        session = null;
        left = 0f;
        s?.Dispose();
    }
}
