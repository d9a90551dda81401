using System.Numerics;

namespace TableFlick.EngineTests;

public class RollingTests
{
    private static (HeadlessHost host, SceneObject ball, Renderer surface) Ball()
    {
        var host = new HeadlessHost();
        Scenes.Register("RollTest", s =>
        {
            var o = s.Create("Ball", "ball", new Vector3(0, 0, -0.5f));
            o.AddComponent(new Renderer(MeshShape.Sphere, new Vector3(1f), new Material()));
            o.AddComponent(new Rolling { Radius = 0.5f });
        });
        host.Load("RollTest");
        host.Step();
        var ball = Scenes.Find("Ball")!;
        return (host, ball, ball.GetComponent<Renderer>()!);
    }

    // Rolling a quarter of the circumference brings the point that was on top to the front of the
    // motion, whatever the heading; half the circumference takes it to the bottom.
    [Theory]
    [InlineData(1f, 0f, 0.25f)]
    [InlineData(0f, -1f, 0.25f)]
    [InlineData(-0.6f, 0.8f, 0.25f)]
    [InlineData(1f, 0f, 0.5f)]
    public void TheTopTurnsTowardsTheMotionByDistanceOverRadius(float dx, float dy, float turns)
    {
        var (host, ball, surface) = Ball();
        using var _ = host;
        var heading = Vector2.Normalize(new Vector2(dx, dy));
        float distance = turns * MathF.Tau * 0.5f;
        const int frames = 30;
        var start = ball.Position;
        for (int i = 1; i <= frames; i++)
        {
            var at = heading * (distance * i / frames);
            ball.Position = start + new Vector3(at, 0);
            host.Step();
        }
        var top = Vector3.Transform(Vector3.UnitZ, surface.SurfaceRotation);
        var want = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(new Vector3(-heading.Y, heading.X, 0), turns * MathF.Tau));
        Assert.True(Vector3.Distance(want, top) < 1e-3f, $"top at {top}, expected {want}");
        if (turns == 0.25f) Assert.True(Vector3.Distance(new Vector3(heading, 0), top) < 1e-3f);
    }

    [Fact]
    public void ATeleportAndAStandstillTurnNothing()
    {
        var (host, ball, surface) = Ball();
        using var _ = host;
        host.Step(10);
        Assert.Equal(Quaternion.Identity, surface.SurfaceRotation);
        ball.Position += new Vector3(12f, -3f, 0);
        host.Step();
        Assert.Equal(Quaternion.Identity, surface.SurfaceRotation);
        // Motion after the jump rolls from the new place, not from the old one.
        ball.Position += new Vector3(0.1f, 0, 0);
        host.Step();
        var top = Vector3.Transform(Vector3.UnitZ, surface.SurfaceRotation);
        Assert.True(top.X > 0.19f && top.X < 0.2f, $"top at {top}");
    }
}

public class QualityGovernorTests
{
    private static void Feed(QualityGovernor g, float ms, int windows = 1)
    {
        for (int i = 0; i < windows * QualityGovernor.Window; i++) g.Add(ms);
    }

    [Theory]
    // A steady cost under budget keeps the best level; one over it steps down once per window.
    [InlineData(6f, 1, DrawLevel.High)]
    [InlineData(14f, 1, DrawLevel.Medium)]
    [InlineData(14f, 2, DrawLevel.Low)]
    [InlineData(40f, 5, DrawLevel.Low)]
    public void ASteadyCostSettlesTheLevel(float ms, int windows, DrawLevel expected)
    {
        var g = new QualityGovernor();
        Feed(g, ms, windows);
        Assert.Equal(expected, g.Level);
        Assert.Equal(ms, g.MedianMs);
    }

    [Fact]
    public void SlowFramesUnderHalfAWindowNeverStepDown()
    {
        var g = new QualityGovernor();
        for (int w = 0; w < 20; w++)
            for (int i = 0; i < QualityGovernor.Window; i++)
                g.Add(i < QualityGovernor.Window / 2 ? 45f : 5f);
        Assert.Equal(DrawLevel.High, g.Level);
    }

    [Fact]
    public void ClearRoomStepsBackUpButALevelThatProvedTooSlowWaitsLonger()
    {
        var g = new QualityGovernor();
        Feed(g, 14f);
        Assert.Equal(DrawLevel.Medium, g.Level);
        // Medium now costs little, but High just failed: it is not tried again soon.
        Feed(g, 2f, QualityGovernor.WindowsBeforeRetry - 2);
        Assert.Equal(DrawLevel.Medium, g.Level);
        Feed(g, 2f, 2);
        Assert.Equal(DrawLevel.High, g.Level);

        // From the lowest level with nothing failed above it, room steps up after a quiet stretch.
        g.Reset(DrawLevel.Low);
        Feed(g, 1f, QualityGovernor.WindowsBeforeStepUp - 1);
        Assert.Equal(DrawLevel.Low, g.Level);
        Feed(g, 1f);
        Assert.Equal(DrawLevel.Medium, g.Level);
    }

    [Fact]
    public void RoomThatWouldNotSurviveTheNextLevelsFillKeepsTheLevel()
    {
        var g = new QualityGovernor();
        g.Reset(DrawLevel.Medium);
        // 5 ms at 1.5× would be about 9 ms at 2×: under budget, but not with room to spare.
        Feed(g, 5f, 200);
        Assert.Equal(DrawLevel.Medium, g.Level);
    }

    [Fact]
    public void MeaninglessSamplesAreIgnoredAndForgetStartsTheWindowAgain()
    {
        var g = new QualityGovernor();
        for (int i = 0; i < QualityGovernor.Window * 3; i++)
        {
            Assert.False(g.Add(float.NaN));
            Assert.False(g.Add(-3f));
            Assert.False(g.Add(float.PositiveInfinity));
        }
        Assert.Equal(0f, g.MedianMs);
        for (int i = 0; i < QualityGovernor.Window - 1; i++) g.Add(30f);
        g.Forget();
        for (int i = 0; i < QualityGovernor.Window; i++) g.Add(4f);
        Assert.Equal(DrawLevel.High, g.Level);
    }

    [Fact]
    public void AFixedChoiceIsWhatIsDrawn()
    {
        try
        {
            DrawQuality.Choice = DrawLevel.Low;
            Assert.Equal(DrawLevel.Low, DrawQuality.Current);
            DrawQuality.Choice = null;
            Assert.Equal(DrawQuality.Governor.Level, DrawQuality.Current);
        }
        finally
        {
            DrawQuality.Choice = null;
        }
    }
}
