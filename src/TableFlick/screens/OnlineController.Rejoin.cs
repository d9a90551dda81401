using TableFlick.Online;

namespace TableFlick.Screens;

/// <summary>
/// "REJOIN MATCH?": the last run was killed in an online match whose deciding side (a match server,
/// or the host on the local network) may still hold our seat. The prompt counts down the reconnect
/// budget left; REJOIN asks for the seat and the match scene opens on the deciding side's state;
/// LEAVE, Escape, BACK, a spent budget or a seat that is gone book the forfeit loss, said in words.
/// </summary>
public sealed partial class OnlineController
{
    public SceneObject? rejoinPanel, rejoinLine, rejoinCountdown;
    private ResumePoint? resume;
    private float resumeLeft;
    private int shownResumeSecond = -1;

    /// <summary>Seconds of reconnect budget the prompt shows as left.</summary>
    public float RejoinSecondsLeft => resume is null ? 0f : resumeLeft;

    private string Decider => resume?.Kind == ResumeKind.Server ? "server" : "host";

    private void OfferRejoin(ResumePoint point)
    {
        resume = point;
        resumeLeft = point.SecondsLeft(OnlineResume.NowMs());
        internet = point.Kind == ResumeKind.Server;
        if (resumeLeft <= 0f)
        {
            Lost($"You were away longer than the {SessionRules.ReconnectBudget:0} s to come back: the match against {Against} is lost by forfeit.");
            return;
        }
        Log.Info($"Online: the last run was killed in a match against {Against}; {resumeLeft:0} s are left to rejoin it.");
        Show(Page.Rejoin);
        ShowRejoin();
    }

    private string Against => resume is { Against.Length: > 0 } p ? p.Against : "the other player";

    /// <summary>The prompt's and the rejoin's frame; true while either is up (the rest of the screen waits).</summary>
    private bool UpdateRejoin(float dt)
    {
        if (resume is null || page is not (Page.Rejoin or Page.Rejoining)) return false;
        resumeLeft = Math.Max(0f, resumeLeft - dt);
        if (Held is GuestSession s)
        {
            s.Tick(dt);
            // The deciding side gave the seat back: the match scene has opened and takes the session over.
            if (s.Phase == SessionPhase.Playing) return true;
            if (s.Phase == SessionPhase.Closed)
            {
                string words = SeatGone(s.Unreachable, s.HostAddress);
                DropSession();
                Lost(words);
                return true;
            }
        }
        if (resumeLeft <= 0f)
        {
            DropSession();
            Lost($"The time to come back has run out: the match against {Against} is lost by forfeit.");
            return true;
        }
        ShowRejoin();
        return true;
    }

    /// <summary>Why the seat cannot be had back: nobody answered, or the deciding side has ended the match without us.</summary>
    private string SeatGone(bool unreachable, System.Net.IPEndPoint at) => (unreachable, resume?.Kind) switch
    {
        (true, _) => $"No answer from the {Decider} at {at}: the match against {Against} cannot be rejoined and is lost by forfeit.",
        (false, ResumeKind.Lan) => $"{Against}'s computer has ended the match without you: it is lost by forfeit.",
        _ => $"The server no longer holds your seat: the match against {Against} went on without you and is lost by forfeit.",
    };

    private void ShowRejoin()
    {
        int second = (int)MathF.Ceiling(resumeLeft);
        if (second == shownResumeSecond || resume is not { } p) return;
        shownResumeSecond = second;
        string where = p.Kind == ResumeKind.Server ? $"in room {p.Room} at the server" : $"on {Against}'s computer";
        string left = Clockface(second) + " LEFT TO COME BACK";
        SetText(rejoinLine, $"Your match against {Against} is still on {where}.");
        SetText(rejoinCountdown, left);
        SetText(waitTitle, "REJOINING");
        SetText(waitLine, $"Asking the {Decider} at {p.Address} for your seat");
        SetText(waitDetail, Clockface(second) + " left to come back");
    }

    private void RejoinNow()
    {
        if (resume is not { } p) return;
        DropSession();
        Log.Info($"Online: asking the {Decider} at {p.Address} for our seat in the match against {Against}.");
        Held = AskForSeat(p);
        shownResumeSecond = -1;
        Show(Page.Rejoining);
        ShowRejoin();
    }

    /// <summary>A session asking the deciding side for the seat of <paramref name="p"/>, as a dropped guest asks.</summary>
    private GuestSession AskForSeat(ResumePoint p)
    {
        var own = Own();
        own.Ready = true;
        if (p.Kind == ResumeKind.Server)
        {
            var s = new ServerSession(Settings(), own, p.Address, ranked: false);
            s.RejoinRoom(p.Room);
            return s;
        }
        var g = new GuestSession(Settings(), own, p.Address);
        g.Rejoin(p.Token);
        return g;
    }

    /// <summary>
    /// The player lets the match go: the forfeit loss, as leaving a match in play books it, and the
    /// deciding side is told in the background so the other player wins now, not past the budget.
    /// </summary>
    private void LeaveResumed()
    {
        if (resume is not { } p) return;
        DropSession();
        Farewell.Start(AskForSeat(p));
        Lost($"You left the match against {Against}: it is lost by forfeit.");
    }

    /// <summary>Books the loss once and says why; the seat is no longer ours to go back to.</summary>
    private void Lost(string words)
    {
        resume = null;
        Log.Info("Online: " + words);
        if (Store.GetInt(OnlineBook.KeyOpenMatch, 0) == 1) OnlineBook.BookLoss();
        else OnlineResume.Clear();
        Alert("THE MATCH IS OVER", words);
    }

    /// <summary>For a test: the prompt's answer, as the buttons give it.</summary>
    public void AnswerRejoin(bool rejoin)
    {
        if (page != Page.Rejoin) return;
        if (rejoin) RejoinNow();
        else LeaveResumed();
    }
}
