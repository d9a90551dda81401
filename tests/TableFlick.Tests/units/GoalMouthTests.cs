using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>
/// The goal mouth is closed to discs and open to the ball: hard flicks never put a disc over the goal
/// line, a disc running along the goal end is not caught by the posts, and the ball still goes in,
/// with the net sounding like a net.
/// </summary>
public class GoalMouthTests
{
    private const float C = Pitch.CentreY, Line = Pitch.HalfLength;
    private const float Radius = Pitch.UnitDiameter / 2;

    /// <summary>The first side's turn, with the CPU side and the ball moved off to the far half unless placed.</summary>
    private static (HeadlessHost host, GlobalGameManager gm) OpenTable()
    {
        var m = GameHost.Match(s => { s.SetInt("PlayerFlag", 4); s.SetInt("GameMode", 0); });
        m.host.Step(95);
        GlobalGameManager.kickOff = false;
        for (int i = 0; i < OpponentAI.myTeam.Length; i++) OpponentAI.myTeam[i].Position = new Vector3(-12 + 2.5f * i, C + 7.5f, -0.5f);
        for (int i = 0; i < PlayerAI.playerTeam.Length; i++) PlayerAI.playerTeam[i].Position = new Vector3(-12 + 2.5f * i, C - 7.5f, -0.5f);
        m.gm.ball.Position = new Vector3(-3, C, -0.5f);
        m.host.Step(1);
        return m;
    }

    private static float FarthestDiscX()
    {
        float x = float.NegativeInfinity;
        foreach (var u in PlayerAI.playerTeam) x = MathF.Max(x, u.Position.X);
        foreach (var u in OpponentAI.myTeam) x = MathF.Max(x, u.Position.X);
        return x;
    }

    // shooter start (x, y from the long axis), pull of the pointer, a CPU keeper in front of the goal (y) or none
    [Theory]
    [InlineData(9f, 0f, -6f, 0f, null)]           // full power straight at the middle of the mouth
    [InlineData(9f, 2.9f, -6f, 0f, null)]         // straight at a post
    [InlineData(9f, -4f, -6f, -2.6f, null)]       // slanting in across the mouth
    [InlineData(11f, 0f, -6f, 0f, 0f)]            // into a keeper standing in front of the goal
    [InlineData(11f, 1.2f, -6f, -0.4f, -0.5f)]    // a glancing blow on the keeper, towards a post
    public void HardFlicksNeverPutADiscOverTheGoalLine(float x, float y, float pullX, float pullY, float? keeperY)
    {
        var (host, _) = OpenTable();
        using var _ = host;
        var shooter = PlayerAI.playerTeam[2];
        shooter.Position = new Vector3(x, C + y, -0.5f);
        if (keeperY is float k) OpponentAI.myTeam[0].Position = new Vector3(Line - 1.6f, C + k, -0.5f);
        host.Step(1);

        var cam = Camera.Main!;
        host.Input.Press(cam.WorldToScreenPoint(shooter.Position))
            .Drag(cam.WorldToScreenPoint(shooter.Position + new Vector3(pullX, pullY, 0)), 6).Idle(2).Release();
        float farthest = float.NegativeInfinity;
        for (int f = 0; f < 60 * 4; f++)
        {
            host.Step(1);
            farthest = MathF.Max(farthest, FarthestDiscX());
        }
        Assert.True(GlobalGameManager.shootHappened);
        // A disc's edge may touch the goal line, never cross it.
        Assert.InRange(farthest, Line - 4, Line - Radius + 0.02f);
        Assert.Equal(0, GlobalGameManager.playerGoals + GlobalGameManager.opponentGoals);
        // Every disc comes to rest in play, none stuck on the line.
        Assert.All(PlayerAI.playerTeam.Concat(OpponentAI.myTeam), u => Assert.True(u.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f));
    }

    // start y (from the long axis) beside the goal mouth, the pull along the goal end, and how far the
    // disc must run along it (past both posts, or on to near the touch line)
    [Theory]
    [InlineData(4.6f, 5f, 9f)]     // from beside the top post, down across the whole mouth
    [InlineData(-4.6f, -5f, 9f)]   // from beside the bottom post, up across it
    [InlineData(1.5f, -5f, 6f)]    // from inside the mouth, out past the top post
    public void ADiscFlickedAlongTheGoalEndKeepsItsLinePastThePosts(float y, float pullY, float travel)
    {
        var (host, _) = OpenTable();
        using var _ = host;
        var disc = PlayerAI.playerTeam[2];
        // Resting against the end wall.
        disc.Position = new Vector3(Line - Radius, C + y, -0.5f);
        host.Step(1);
        var start = disc.Position;

        var cam = Camera.Main!;
        // Pulled a hair towards the wall, so the flick runs along it, leaning off it by under 2°.
        host.Input.Press(cam.WorldToScreenPoint(disc.Position))
            .Drag(cam.WorldToScreenPoint(disc.Position + new Vector3(0.15f, pullY, 0)), 6).Idle(2).Release();
        float maxSlip = 0;
        int frames = 0;
        while (MathF.Abs(disc.Position.Y - start.Y) < travel && frames++ < 120)
        {
            host.Step(1);
            maxSlip = MathF.Max(maxSlip, start.X - disc.Position.X);
        }
        Assert.True(MathF.Abs(disc.Position.Y - start.Y) >= travel, $"the disc went from {start} to {disc.Position} only");
        Assert.Equal(-MathF.Sign(pullY), MathF.Sign(disc.Position.Y - start.Y));
        // It slides along the goal end: no post, net or rail end knocks it out into the pitch.
        Assert.True(maxSlip < 0.35f, $"the disc was knocked {maxSlip} off the goal end");
    }

    [Fact]
    public void TheBallStillGoesInAndTheNetSoundsLikeANet()
    {
        var (host, gm) = OpenTable();
        using var _ = host;
        var shooter = PlayerAI.playerTeam[2];
        shooter.Position = new Vector3(Line - 7, C, -0.5f);
        gm.ball.Position = new Vector3(Line - 5, C, -0.5f);
        host.Step(1);
        host.Audio.Played.Clear();
        ShotInputTests.Flick(host, shooter, new Vector2(-6, 0), holdFrames: 2);
        Assert.True(host.StepUntil(() => GlobalGameManager.goalHappened, 120));
        Assert.Equal(1, GlobalGameManager.playerGoals);
        host.Step(60);
        Assert.True(gm.ball.Position.X > Line + Pitch.BallDiameter / 2, $"the ball is at {gm.ball.Position}");
        Assert.True(shooter.Position.X <= Line - Radius + 0.02f);
        // The ball against the netting plays the net, not the rails' knock.
        Assert.Contains(host.Audio.Played, p => p.Clip == SoundBank.NetHit.Name);
        Assert.DoesNotContain(host.Audio.Played, p => p.Clip == SoundBank.BorderHit.Name);
    }

    [Theory]
    [InlineData("NetBack", "net")]
    [InlineData("BorderTop", "hit-border")]
    [InlineData("PostTop", "post")]
    public void TheBallSoundsByWhatItHits(string what, string clip)
    {
        var (host, gm) = OpenTable();
        using var _ = host;
        var target = Scenes.Current!.Objects.First(o => o.Name == what && o.Position.X >= 0);
        // Rolled at it from two units away, square on.
        var to = target.Position;
        var from = what == "BorderTop" ? new Vector3(5, to.Y - 2, -0.5f)
            : what == "NetBack" ? new Vector3(to.X - 1.6f, C, -0.5f)
            : new Vector3(to.X - 2, to.Y, -0.5f);
        gm.ball.Position = from;
        host.Step(1);
        host.Audio.Played.Clear();
        var aim = Vector3.Normalize(new Vector3(what == "BorderTop" ? 0 : to.X - from.X, to.Y - from.Y, 0));
        gm.ball.GetComponent<RigidBody>()!.Velocity = aim * 6;
        host.Step(60);
        Assert.Contains(host.Audio.Played, p => p.Clip == clip);
    }

    [Fact]
    public void TheNetIsSofterThanTheRails()
    {
        static double Rms(AudioClip c) => Math.Sqrt(c.Samples.Sum(v => (double)v * v) / c.Samples.Length);
        static float Peak(AudioClip c) => c.Samples.Max(MathF.Abs);
        Assert.True(Peak(SoundBank.NetHit) < Peak(SoundBank.BorderHit) * 0.7f);
        Assert.True(Rms(SoundBank.NetHit) < Rms(SoundBank.BorderHit));
    }
}
