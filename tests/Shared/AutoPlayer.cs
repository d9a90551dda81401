using System.Numerics;
using TableFlick.Engine;

namespace TableFlick.Testing;

/// <summary>
/// A simple first side for headless matches: on its turn it takes the unit nearest behind the ball
/// and flicks it at the ball through the real pointer path (press, drag, release).
/// </summary>
public sealed class AutoPlayer
{
    private readonly HeadlessHost host;
    private long busyUntil;

    public int Shots { get; private set; }

    public AutoPlayer(HeadlessHost host) { this.host = host; }

    /// <summary>Call once per frame before stepping the host.</summary>
    public void Act()
    {
        if (Clock.frameCount < busyUntil || host.Input.PendingFrames > 0) return;
        if (!GlobalGameManager.playersTurn || !playerController.canShoot || GlobalGameManager.goalHappened || GlobalGameManager.gameIsFinished) return;
        var ball = Scenes.FindWithTag("ball");
        var cam = Camera.main;
        if (ball is null || cam is null || PlayerAI.playerTeam.Length == 0) return;
        var b = ball.position;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var u in PlayerAI.playerTeam)
        {
            if (!u.activeInHierarchy) continue;
            float behind = b.X - u.position.X;
            float score = Vector3.Distance(u.position, b) + (behind > 0.5f ? 0 : 20);
            if (score < bestScore) { bestScore = score; best = u; }
        }
        if (best is null) return;
        var toBall = b - best.position;
        if (toBall.LengthSquared() < 1e-6f) return;
        var pull = -Vector3.Normalize(toBall) * 5.5f;
        host.Input.Press(cam.WorldToScreenPoint(best.position))
            .Drag(cam.WorldToScreenPoint(best.position + pull), 6).Idle(2).Release();
        Shots++;
        busyUntil = Clock.frameCount + 30;
    }
}
