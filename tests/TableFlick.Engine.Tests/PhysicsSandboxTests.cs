/*
 * Compares a sandbox copied from the running PhysicsWorld with the scene it came from. A test
 * builds a small table, calls CopyToSandbox, finds its bodies by IndexOf, then pushes and steps
 * the copy by hand while the scene stands still. From there it repeats the push in the scene,
 * changes the scene and resets the copy, loads another scene, or measures what stepping allocates.
 * The table builders return a running host that the test must dispose.
 */
using System.Numerics;
using static TableFlick.EngineTests.PhysicsTestScene;

namespace TableFlick.EngineTests;

/// <summary>The private copy of a scene's bodies: it plays as the scene would and never touches it.</summary>
public class PhysicsSandboxTests
{
    private static HeadlessHost Table(out SceneObject striker, out SceneObject ball, out SceneObject wall, out SceneObject ghost)
    {
        // A lambda cannot capture out parameters, so the builder fills these locals and they are
        // handed over once the scene has loaded.
        SceneObject s0 = null!, b0 = null!, w0 = null!, g0 = null!;
        var host = Start(s =>
        {
            // Starts 0.3 above the ball's centre line. The radii add up to 1.25, so a push along x
            // still hits, but off centre, and the ball leaves at an angle.
            s0 = Disc(s, "striker", "Player", new Vector2(-4, 0.3f), 0.8f, 1f);
            s0.Body().Drag = 1.6f;
            s0.Body().FreezeRotation = true;
            b0 = Disc(s, "ball", "ball", new Vector2(0, 0), 0.45f, 0.4f);
            b0.Body().Drag = 0.9f;
            b0.Body().Bullet = true;
            b0.GetComponent<Collider>()!.Restitution = 0.75f;
            w0 = Box(s, "wall", "Border", new Vector2(6, 0), new Vector2(0.7f, 12));
            w0.GetComponent<Collider>()!.Restitution = 0.6f;
            g0 = Box(s, "goal", "trigger", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        });
        host.Step(2);
        (striker, ball, wall, ghost) = (s0, b0, w0, g0);
        return host;
    }

    [Fact]
    public void APushPlayedInTheCopyEndsWhereTheSamePushEndsInTheScene()
    {
        using var host = Table(out var striker, out var ball, out _, out _);
        var copy = PhysicsWorld.Current!.CopyToSandbox()!;
        int s = copy.IndexOf(striker), b = copy.IndexOf(ball);
        Assert.True(s >= 0 && b >= 0 && copy.Count == PhysicsWorld.Current.BodyCount);

        copy.Push(s, new Vector2(30, 0));
        // Baseline for both halves: it must not move while the copy plays, and then it counts off
        // 75 scene steps to match the copy's 75.
        long steps0 = PhysicsWorld.Current.StepsRun;
        for (int i = 0; i < 75; i++) copy.Step();
        Assert.True(copy.Touched(s, b));
        var inCopy = copy.Position(b);

        // Nothing of that reached the scene.
        Assert.Equal(new Vector2(0, 0), ball.XY());
        Assert.Equal(Vector3.Zero, ball.Body().Velocity);
        Assert.Empty(ball.Probe().contacts);
        Assert.Equal(steps0, PhysicsWorld.Current.StepsRun);

        striker.Body().AddForce(new Vector3(30, 0, 0), ForceMode.Impulse);
        // Waits by physics steps, not frames, as the two need not go one to one; 200 bounds the
        // wait.
        Assert.True(host.StepUntil(() => PhysicsWorld.Current.StepsRun >= steps0 + 75, 200));
        Assert.Equal(inCopy.X, ball.Position.X, 3);
        Assert.Equal(inCopy.Y, ball.Position.Y, 3);
        // The ball came off the wall in both.
        Assert.Contains(ball.Probe().contacts, t => t.tag == "Border");
    }

    [Fact]
    public void AResetCopyForgetsTheLastPlayAndTakesTheScenesPosesAndSwitches()
    {
        using var host = Table(out var striker, out var ball, out _, out _);
        var copy = PhysicsWorld.Current!.CopyToSandbox()!;
        int s = copy.IndexOf(striker), b = copy.IndexOf(ball);
        copy.Push(s, new Vector2(30, 0));
        for (int i = 0; i < 40; i++) copy.Step();

        // Changes the scene and not the copy, so the checks after Reset can tell the scene's
        // present state from the pose at copying, (0, 0), and from the 40 steps just played.
        ball.Position = new Vector3(1, 2, Z);
        ball.GetComponent<Collider>()!.ColliderOn = false;
        host.Step(1);
        copy.Reset();
        Assert.Equal(new Vector2(1, 2), copy.Position(b));
        Assert.Equal(striker.XY(), copy.Position(s));
        Assert.Equal(Vector2.Zero, copy.Velocity(s));
        Assert.False(copy.Touched(s, b));
        // The switched-off ball lets the striker through in the copy, as in the scene.
        copy.Place(b, new Vector2(-2, 0.3f));
        // With its collider on, the ball would be hit: it lies on the striker's own line, 2 units
        // ahead, and the radii would meet after 0.75.
        copy.Push(s, new Vector2(30, 0));
        for (int i = 0; i < 30; i++) copy.Step();
        Assert.False(copy.Touched(s, b));
        Assert.Equal(new Vector2(-2, 0.3f), copy.Position(b));
    }

    [Fact]
    public void TheCopyOfAnotherSceneNoLongerMatches()
    {
        var copy = default(PhysicsSandbox);
        using (var host = Table(out _, out _, out _, out _))
        {
            copy = PhysicsWorld.Current!.CopyToSandbox()!;
            Assert.True(copy.Matches(PhysicsWorld.Current));
        }
        using var again = Table(out _, out _, out _, out _);
        // The second table has the same bodies in the same places, so a match goes by the world
        // that was copied, not by its layout.
        Assert.False(copy.Matches(PhysicsWorld.Current));
    }

    /// <summary>The table of <see cref="Table"/> with the wall made of <paramref name="wall"/>: a box or a line.</summary>
    private static HeadlessHost WalledTable(string wall, out SceneObject striker, out SceneObject ball)
    {
        SceneObject s0 = null!, b0 = null!;
        var host = Start(s =>
        {
            s0 = Disc(s, "striker", "Player", new Vector2(-4, 0.3f), 0.8f, 1f);
            s0.Body().Drag = 1.6f;
            b0 = Disc(s, "ball", "ball", new Vector2(0, 0), 0.45f, 0.4f);
            b0.Body().Bullet = true;
            b0.GetComponent<Collider>()!.Restitution = 0.75f;
            var w = s.Create("wall", "Border", new Vector3(6, 0, Z));
            // The box's near face is at 6 - 0.35 = 5.65 and the line at 6, so a ball of radius
            // 0.45 meets them with its centre near 5.2 and 5.55. Naming Collider gives the
            // conditional the common type its two branches lack.
            w.AddComponent<Collider>(wall == "box" ? new BoxCollider(new Vector2(0.7f, 12)) : new EdgeCollider(false, new Vector2(0, -6), new Vector2(0, 6)));
        });
        host.Step(2);
        (striker, ball) = (s0, b0);
        return host;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("line")]
    public void AFastPlayOffAWallStepsWithoutAllocatingOnceWarm(string wall)
    {
        using var host = WalledTable(wall, out var striker, out var ball);
        var copy = PhysicsWorld.Current!.CopyToSandbox()!;
        int s = copy.IndexOf(striker), b = copy.IndexOf(ball);
        long Play()
        {
            copy.Reset();
            copy.Push(s, new Vector2(40, 0));
            // Counts this thread only and brackets nothing but the steps, so Reset, Push and the
            // message built for the assert stay out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 90; i++) copy.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The ball was struck at speed, hit the wall and came back: the continuous collision had work.
            Assert.True(copy.Touched(s, b));
            Assert.True(copy.Velocity(b).X < 0 || copy.Position(b).X < 5, $"ball at {copy.Position(b)}");
            return used;
        }
        // The first play grows the library's pools (contacts, islands); the next one reuses them.
        Play();
        long warm = Play();
        Assert.True(warm == 0, $"a warm play off the {wall} allocated {warm} bytes");
    }
}
