using System.Numerics;

namespace TableFlick.Testing;

/// <summary>
/// A simple human side for headless matches: on its turn it takes the unit nearest behind the ball
/// and flicks it at the ball through the real pointer path (press, drag, release). It plays the first
/// side always, and the second side too when two people share the table.
/// </summary>
public sealed class AutoPlayer
{
    private readonly HeadlessHost host;
    private long busyUntil;

    public int Shots { get; private set; }

    /// <summary>Shots taken for the second human side (two-player matches).</summary>
    public int SecondSideShots { get; private set; }

    public AutoPlayer(HeadlessHost host) { this.host = host; }

    /// <summary>Call once per frame before stepping the host.</summary>
    public void Act()
    {
        if (Clock.FrameCount < busyUntil || host.Input.PendingFrames > 0) return;
        if (!playerController.canShoot || GlobalGameManager.goalHappened || GlobalGameManager.gameIsFinished) return;
        bool second = GlobalGameManager.opponentsTurn && GlobalGameManager.gameMode == 1;
        if (!GlobalGameManager.playersTurn && !second) return;
        var ball = Scenes.FindWithTag("ball");
        var cam = Camera.Main;
        var team = second ? PlayerAI.player2Team : PlayerAI.playerTeam;
        if (ball is null || cam is null || team.Length == 0) return;
        // The second side attacks towards −x, so "behind the ball" is on its +x side.
        float attack = second ? -1f : 1f;
        var b = ball.Position;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var u in team)
        {
            // A unit a trickshot layout leaves out is hidden and cannot be pressed.
            if (!u.ActiveInHierarchy || u.GetComponent<Renderer>() is { Enabled: false }) continue;
            float behind = (b.X - u.Position.X) * attack;
            float score = Vector3.Distance(u.Position, b) + (behind > 0.5f ? 0 : 20);
            if (score < bestScore) { bestScore = score; best = u; }
        }
        if (best is null) return;
        var toBall = b - best.Position;
        if (toBall.LengthSquared() < 1e-6f) return;
        var pull = -Vector3.Normalize(toBall) * 5.5f;
        host.Input.Press(cam.WorldToScreenPoint(best.Position))
            .Drag(cam.WorldToScreenPoint(best.Position + pull), 6).Idle(2).Release();
        if (second) SecondSideShots++;
        else Shots++;
        busyUntil = Clock.FrameCount + 30;
    }
}
