/*
 * Drives the physics through small scenes: a test builds discs and boxes in the callback handed to
 * Start, steps the returned host, then reads positions, velocities and the contacts and triggers
 * that its objects' probes recorded. Sixty frames make one second of game time and run fifty
 * physics steps of 0.02 s, so expected distances are speed times time. The objects are assigned
 * inside that callback, so locals declared as null! are usable only once Start has returned.
 * World, clock and log are static: a host must be running before a ray is cast, and tests that
 * read log lines clear the log first.
 */
using System.Numerics;
using static TableFlick.EngineTests.PhysicsTestScene;

namespace TableFlick.EngineTests;

public class PhysicsTests
{
    /// <summary>
    /// The three discs sit five units apart in y and never meet, so each shows one rule alone: free
    /// motion, drag, and a kinematic body that takes no impulse.
    /// </summary>
    [Fact]
    public void ImpulseMovesDiscAndDragSlowsIt()
    {
        SceneObject free = null!, damped = null!, pushed = null!;
        using var host = Start(s =>
        {
            free = Disc(s, "free", "Player", new Vector2(0, 0));
            damped = Disc(s, "damped", "Player", new Vector2(0, 5));
            damped.Body().Drag = 2f;
            pushed = Disc(s, "kinematic", "Player", new Vector2(0, -5));
            pushed.Body().IsKinematic = true;
        });
        free.Body().AddForce(new Vector3(5, 0, 0), ForceMode.Impulse);
        damped.Body().AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        pushed.Body().AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        // Velocities are read before any step: an impulse changes them at once, by impulse over
        // mass, here 5 / 1 = 5.
        Assert.Equal(Vector3.Zero, pushed.Body().Velocity);
        Assert.Equal(5f, free.Body().Velocity.X, 4);
        Assert.Equal(10f, damped.Body().Velocity.X, 4);

        host.Step(60);

        Assert.Equal(5f, free.Body().Velocity.Length(), 3);
        // One second at 5 units per second; the slack of 0.1 is the travel of one 0.02 s step.
        Assert.InRange(free.Position.X, 4.9f, 5.1f);
        Assert.Equal(0f, free.Position.Y, 4);
        // Compared without a tolerance, because physics moves bodies in the plane only and must
        // leave the height untouched.
        Assert.Equal(Z, free.Position.Z);
        // Damping 2 per second: a third of a second's speed or less is left after one second.
        Assert.InRange(damped.Body().Velocity.X, 0.1f, 10f / 3f);
        // A speed falling as 10·e^(-2t) covers 10 · (1 - e^-2) / 2, about 4.3 units, in one
        // second.
        Assert.InRange(damped.Position.X, 3f, 5f);

        // The pointer finds the disc where physics has put it.
        Assert.True(Physics.RaycastFromCamera(new Ray(new Vector3(free.XY(), -10), Vector3.UnitZ), out var hit));
        Assert.Same(free, hit.GameObject);
    }

    /// <summary>
    /// At 90 units per second the ball moves 1.8 units per step, far more than the 0.1 thick border
    /// or the edge without thickness. The start offsets shift where the steps land, so that a ball
    /// which jumps the obstacle in one alignment but not in another is still caught.
    /// </summary>
    [Theory]
    [InlineData("border", 0f)]
    [InlineData("border", 0.3f)]
    [InlineData("border", 0.77f)]
    [InlineData("border", 1.31f)]
    [InlineData("edge", 0.4f)]
    [InlineData("edge", 1.6f)]
    [InlineData("disc", 0f)]
    [InlineData("disc", 0.55f)]
    [InlineData("disc", 1.13f)]
    public void FastBallNeverPassesThroughNorSkipsTheTrigger(string obstacle, float startX)
    {
        SceneObject ball = null!, goal = null!, wall = null!;
        using var host = Start(s =>
        {
            ball = Disc(s, "ball", "ball", new Vector2(startX, 0), radius: 0.25f);
            ball.Body().Bullet = true;
            // It covers x from 6.75 to 9.25, so the ball's centre lies inside it for only one or
            // two steps on the way to the obstacle at 12.
            goal = Box(s, "goal", "goal", new Vector2(8, 0), new Vector2(2.5f, 4), trigger: true);
            wall = obstacle switch
            {
                "border" => Box(s, "border", "Border", new Vector2(12, 0), new Vector2(0.1f, 6)),
                "edge" => s.Create("net", "Border", new Vector3(12, 0, Z)),
                _ => Disc(s, "unit", "Player", new Vector2(12, 0), radius: 0.3f),
            };
            // The end points are relative to the object, so the edge crosses the ball's path from
            // y = -3 to y = 3 at x = 12.
            if (obstacle == "edge") wall.AddComponent(new EdgeCollider(false, new Vector2(0, -3), new Vector2(0, 3)));
        });
        ball.Body().Velocity = new Vector3(90, 0, 0);

        // Half a second at 90 would carry a free ball 45 units. The position is checked after each
        // frame, so a ball that passed the obstacle and came back would fail too.
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            Assert.True(ball.Position.X < wall.Position.X, $"ball at {ball.Position.X} passed the {obstacle} at frame {frame}");
        }
        // Exactly one entry on each side: an empty list means the trigger was skipped, a longer
        // one that it was reported twice.
        Assert.Equal(new[] { "goal" }, ball.Probe().triggers);
        Assert.Equal(new[] { "ball" }, goal.Probe().triggers);
        Assert.Single(ball.Probe().contacts);
        Assert.Equal(wall.Tag, ball.Probe().contacts[0].tag);
    }

    /// <summary>
    /// Both discs have radius 0.5, so their centres are 1 apart when they touch. With an offset of
    /// 0.6 the normal is then (0.8, 0.6), and the approach speed along it is 6 · 0.8 = 4.8 instead
    /// of 6.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void ContactFiresOnceOnBothSidesWithPointAndNormal(float offsetY)
    {
        SceneObject ball = null!, unit = null!;
        using var host = Start(s =>
        {
            ball = Disc(s, "ball", "ball", new Vector2(0, 0));
            unit = Disc(s, "unit", "Player", new Vector2(3, offsetY));
        });
        ball.Body().Velocity = new Vector3(6, 0, 0);

        host.Step(120);

        var mine = Assert.Single(ball.Probe().contacts);
        var theirs = Assert.Single(unit.Probe().contacts);
        Assert.Equal("Player", mine.tag);
        Assert.Equal("ball", theirs.tag);
        // Built from the positions the probe recorded at the contact, since the discs have moved
        // on by the time the test reads them.
        var towardsUnit = Vector3.Normalize(mine.other - mine.self);
        Assert.True(Vector3.Dot(mine.normal, towardsUnit) > 0.98f, $"normal {mine.normal}");
        // Each side gets the normal as seen from itself, pointing at the other object, so the two
        // are opposite.
        Assert.True(Vector3.Dot(theirs.normal, -towardsUnit) > 0.98f, $"normal {theirs.normal}");
        // The point lies between the two centres, about on the ball's rim.
        float along = Vector3.Dot(mine.point - mine.self, towardsUnit) / Vector3.Distance(mine.other, mine.self);
        // Equal radii put the touching point halfway between the centres, at 0.5.
        Assert.InRange(along, 0.4f, 0.6f);
        Assert.Equal(Z, mine.point.Z);
        // Approach speed along the normal: the full 6 head on, less when glancing.
        Assert.Equal(6f * mine.normal.X, mine.speed, 2);
        Assert.Equal(mine.speed, theirs.speed);
    }

    /// <summary>
    /// The expected distances are the near faces: the goal at 2 - 0.5 = 1.5, the unit at 5 - 0.5 =
    /// 4.5, the wall at 8 - 0.5 = 7.5. The last case starts at x = 5, inside the unit, which is
    /// then not reported; the wall is, 7.5 - 5 = 2.5 away.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "unit", 4.5f)]
    [InlineData(0f, true, "goal", 1.5f)]
    [InlineData(5f, false, "wall", 2.5f)]
    public void RaycastReportsTheClosestCollider(float fromX, bool includeTriggers, string expected, float distance)
    {
        using var host = Start(s =>
        {
            // The farthest object is created first, so a ray that returned the first collider in
            // creation order would give the wrong answer.
            Box(s, "wall", "Border", new Vector2(8, 0), new Vector2(1, 4));
            Disc(s, "unit", "Player", new Vector2(5, 0));
            Box(s, "goal", "goal", new Vector2(2, 0), new Vector2(1, 4), trigger: true);
        });
        // The direction has a height part of 0.3 that must not count: the distance is measured in
        // the plane and the hit point keeps the ray's starting height.
        Assert.True(Physics.Raycast(new Vector3(fromX, 0, Z), new Vector3(1, 0, 0.3f), 20f, out var hit, includeTriggers));
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(fromX + distance, 0, Z), hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Fact]
    public void SwitchedOffColliderPassesThroughAndCollidesAgainWhenOn()
    {
        SceneObject ball = null!, border = null!;
        using var host = Start(s =>
        {
            ball = Disc(s, "ball", "ball", new Vector2(0, 0));
            border = Box(s, "border", "Border", new Vector2(4, 0), new Vector2(0.2f, 6));
        });
        void Shoot()
        {
            // Starts each shot from the same place, whatever the last one left behind. Unhindered,
            // 90 frames at 5 units per second end at x = 7.5.
            ball.Position = new Vector3(0, 0, Z);
            ball.Body().Velocity = new Vector3(5, 0, 0);
            host.Step(90);
        }

        Shoot();
        // The border's near face is at 3.9, so a ball of radius 0.5 is stopped with its centre at
        // about 3.4.
        Assert.InRange(ball.Position.X, 3f, 3.5f);
        Assert.Single(ball.Probe().contacts);

        border.GetComponent<Collider>()!.ColliderOn = false;
        Shoot();
        Assert.True(ball.Position.X > 5f);
        // Still the one contact of the first shot: passing through a switched-off collider adds
        // none.
        Assert.Single(ball.Probe().contacts);
        // The ray runs at y = 2, clear of the ball but within the border's height of ±3, so only
        // the border could have been hit.
        Assert.False(Physics.Raycast(new Vector3(0, 2, Z), Vector3.UnitX, 10f, out _));

        border.GetComponent<Collider>()!.ColliderOn = true;
        Shoot();
        Assert.InRange(ball.Position.X, 3f, 3.5f);
        Assert.Equal(2, ball.Probe().contacts.Count);
        Assert.Equal(2, border.Probe().contacts.Count);
    }

    /// <summary>
    /// A wall on its own layer that meets only layer 2: bodies on that layer stop at it (and their
    /// sweeps see it), everything else rolls through; a switched-off wall stops nothing.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(1 | 2, true, true)]
    [InlineData(1, true, false)]
    [InlineData(4, true, false)]
    [InlineData(2, false, false)]
    public void AWallMeetsOnlyTheLayersItIsToldTo(int moverLayers, bool wallOn, bool stops)
    {
        SceneObject mover = null!, wall = null!;
        using var host = Start(s =>
        {
            mover = Disc(s, "mover", "Player", new Vector2(0, 0));
            // Layers are bits, and one bit shared with the wall's CollidesWith is enough: 1 | 2 =
            // 3 overlaps 2, while 1 and 4 do not.
            mover.GetComponent<Collider>()!.Layers = moverLayers;
            wall = Box(s, "wall", "Barrier", new Vector2(4, 0), new Vector2(0.2f, 6));
            var c = wall.GetComponent<Collider>()!;
            c.Layers = 8;
            c.CollidesWith = 2;
            c.ColliderOn = wallOn;
        });
        host.Step(1);
        // The sweep must agree with the collisions tested below, so it obeys the same layers and
        // the same on/off switch. A wall that counts is met after 3.9 - 0.5 = 3.4 units, well
        // within the limit of 10.
        bool seen = mover.Body().SweepTest(Vector3.UnitX, out var hit, 10);
        Assert.Equal(stops, seen && hit.GameObject == wall);

        mover.Body().Velocity = new Vector3(6, 0, 0);
        host.Step(90);
        // A mover that is not stopped covers 9 units in 90 frames and ends far beyond the wall at
        // 4.
        Assert.Equal(stops, mover.Position.X < 4f);
        Assert.Equal(stops ? 1 : 0, mover.Probe().contacts.Count);
        Assert.Equal(stops ? 1 : 0, wall.Probe().contacts.Count);
    }

    [Fact]
    public void WritingTheObjectTeleportsItsBody()
    {
        SceneObject disc = null!;
        using var host = Start(s => disc = Disc(s, "disc", "Player", new Vector2(0, 0)));
        disc.Body().Velocity = new Vector3(1, 0, 0);
        host.Step(6);

        // Written to the object, not the body: the body has to follow, and the height changes
        // along with the place.
        disc.Position = new Vector3(5, 5, -0.7f);
        // Seen at once, before any step.
        Assert.True(Physics.Raycast(new Vector3(0, 5, Z), Vector3.UnitX, 10f, out var hit));
        Assert.Same(disc, hit.GameObject);
        // The disc's near rim is at 5 - 0.5. A body still at its old place near the origin would
        // not be met by a ray at y = 5.
        Assert.Equal(4.5f, hit.Distance, 3);

        host.Step(60);
        // The body carried its velocity on from the new place; the height stayed as written.
        Assert.InRange(disc.Position.X, 5.9f, 6.1f);
        Assert.Equal(5f, disc.Position.Y, 4);
        Assert.Equal(-0.7f, disc.Position.Z);

        // A local write raises no event: it is still followed before the next step.
        disc.LocalPosition = new Vector3(-5, 0, Z);
        // Without this the old speed of 1 would carry the disc off during the next frames, and the
        // exact comparison below would fail.
        disc.Body().Velocity = Vector3.Zero;
        host.Step(3);
        Assert.Equal(new Vector2(-5, 0), disc.XY());

        disc.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        host.Step(3);
        Assert.Equal(MathF.PI / 2, PhysicsMath.Yaw(disc.Rotation), 4);
    }

    [Fact]
    public void PausedTimeRunsNoStep()
    {
        SceneObject disc = null!;
        using var host = Start(s => disc = Disc(s, "disc", "Player", new Vector2(0, 0)));
        // Taken while the host runs; its step count tells a pause apart from a disc that merely
        // stands still.
        var world = PhysicsWorld.Current!;
        disc.Body().Velocity = new Vector3(2, 0, 0);

        host.Step(60);
        // 60 frames of 1/60 s hold 1 / 0.02 = 50 steps.
        Assert.Equal(50, world.StepsRun);

        Clock.TimeScale = 0f;
        var before = disc.Position;
        host.Step(60);
        Assert.Equal(50, world.StepsRun);
        Assert.Equal(before, disc.Position);

        Clock.TimeScale = 1f;
        // One frame is shorter than a step and may run none; three frames last 0.05 s, enough for
        // at least two.
        host.Step(3);
        Assert.True(world.StepsRun > 50);
        Assert.True(disc.Position.X > before.X);
    }

    /// <summary>
    /// Distances are how far the shooter's centre travels until the rims touch, both radii being
    /// 0.5 unless given. For the disc off the line the radii add up to 0.9 and the sideways offset
    /// is 0.6, so contact comes √(0.81 - 0.36) ≈ 0.67 before its centre: 4 - 0.67 ≈ 3.33. A null
    /// name means that nothing may be found. The direction (1, 1) is not of unit length, yet its
    /// distance is in world units.
    /// </summary>
    public static TheoryData<string, Vector2, float, string?, float> Sweeps => new()
    {
        { "two discs in line", new Vector2(1, 0), 13f, "near", 4f },
        { "disc off the line", new Vector2(1, 0), 13f, "side", 4f - MathF.Sqrt(0.9f * 0.9f - 0.6f * 0.6f) },
        { "diagonal", new Vector2(1, 1), 13f, "diag", 3f * MathF.Sqrt(2f) - 1f },
        // Polygons wear the library's skin, as they do when they collide.
        { "wall", new Vector2(0, -1), 13f, "wall", 4f - nkast.Aether.Physics2D.Settings.PolygonRadius },
        { "behind the trigger and the switched-off disc", new Vector2(-1, 0), 13f, "far", 5f },
        { "clear path", new Vector2(0, 1), 13f, null, 0f },
        { "too short", new Vector2(1, 0), 3.9f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void SweepReportsTheFirstBodyInTheWayAndHowFar(string path, Vector2 direction, float max, string? expected, float distance)
    {
        SceneObject shooter = null!;
        using var host = Start(s =>
        {
            shooter = Disc(s, "shooter", "Opponent", new Vector2(0, 0));
            // The disc off the line takes the place of the near one, so that path holds only it
            // and the one beyond.
            if (expected == "side") Disc(s, "side", "Player", new Vector2(4, 0.6f), radius: 0.4f);
            else Disc(s, "near", "ball", new Vector2(5, 0));
            Disc(s, "beyond", "Player", new Vector2(8, 0));
            Disc(s, "diag", "Player", new Vector2(3, 3));
            Box(s, "wall", "Border", new Vector2(0, -5.5f), new Vector2(20, 2));
            // The goal and the switched-off disc both lie between the shooter and the far disc; a
            // sweep that counted either would stop short of 5.
            Box(s, "goal", "goal", new Vector2(-2, 0), new Vector2(1, 1), trigger: true);
            Disc(s, "off", "Player", new Vector2(-3.5f, 0)).GetComponent<Collider>()!.ColliderOn = false;
            Disc(s, "far", "Player", new Vector2(-6, 0));
        });
        host.Step();

        bool found = shooter.Body().SweepTest(new Vector3(direction, 0), out var hit, max);

        // Compared inside Assert.True so that a failure names the path and what was hit.
        Assert.True(found == (expected is not null), $"{path}: found {(found ? hit.GameObject.Name : "nothing")}");
        if (expected is null) return;
        Assert.Equal(expected, hit.GameObject.Name);
        // The solver lets shapes rest within its slop of each other, so a sweep is allowed the
        // same error either way.
        Assert.InRange(hit.Distance, distance - nkast.Aether.Physics2D.Settings.LinearSlop, distance + nkast.Aether.Physics2D.Settings.LinearSlop);
        // The point is on the hit body's surface, its normal faces back along the path.
        Assert.True(Vector2.Dot(new Vector2(hit.Normal.X, hit.Normal.Y), Vector2.Normalize(direction)) < 0f);
    }

    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy", false)]
    [InlineData("reactivate", true)]
    [InlineData("instantiate", true)]
    public void OnlyLiveActiveObjectsCollide(string change, bool collides)
    {
        SceneObject ball = null!, parent = null!, unit = null!;
        using var host = Start(s =>
        {
            ball = Disc(s, "ball", "ball", new Vector2(0, 0));
            parent = s.Create("team", "Untagged");
            // The mass of 50 keeps the unit almost in place when hit, so the ball ends near 4 - 1
            // = 3. For the instantiate case the source stands at x = 100, out of the way, so only
            // its copy can be met.
            unit = Disc(s, "unit", "Player", change == "instantiate" ? new Vector2(100, 0) : new Vector2(4, 0), mass: 50f);
            unit.SetParent(parent);
            if (change == "reactivate") unit.SetActive(false);
        });
        // Lets the world run with the starting scene first, so that the change reaches bodies
        // already being stepped.
        host.Step(3);
        switch (change)
        {
            case "deactivate": unit.SetActive(false); break;
            // The unit itself stays switched on; its inactive parent alone must take it out of the
            // world.
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": Scenes.Destroy(unit); break;
            case "reactivate": unit.SetActive(true); break;
            case "instantiate": Scenes.Instantiate(unit, new Vector3(4, 0, Z), Quaternion.Identity); break;
        }
        ball.Body().Velocity = new Vector3(5, 0, 0);
        host.Step(90);

        // Holds both ways: exactly one contact where a collision is expected, and any other count
        // where it is not.
        Assert.Equal(collides, ball.Probe().contacts.Count == 1);
        if (collides) Assert.True(ball.Position.X < 3.6f, $"ball at {ball.Position.X}");
        else Assert.True(ball.Position.X > 6f, $"ball at {ball.Position.X}");
    }

    [Fact]
    public void HandlersMayChangeTheWorldTheyWereCalledFrom()
    {
        SceneObject ball = null!, unit = null!, spare = null!;
        using var host = Start(s =>
        {
            ball = Disc(s, "ball", "ball", new Vector2(0, 0));
            unit = Disc(s, "unit", "Player", new Vector2(3, 0));
            spare = Disc(s, "spare", "Player", new Vector2(-5, 6));
        });
        // Runs while a physics step reports its contacts, and moves, stops, switches off, pushes
        // and creates objects from there. The step has to finish with these changes kept, not
        // overwritten by its own results.
        ball.Probe().onContact = c =>
        {
            ball.Position = new Vector3(-5, 0, Z);
            ball.Body().Velocity = Vector3.Zero;
            c.Other.SetActive(false);
            // Switched off before the push, since the spare's path from (-5, 6) straight down
            // leads through the ball's new place at (-5, 0).
            spare.GetComponent<Collider>()!.ColliderOn = false;
            spare.Body().AddForce(new Vector3(0, -12, 0), ForceMode.Impulse);
            Scenes.Instantiate(spare, new Vector3(0, -8, Z), Quaternion.Identity);
        };
        ball.Body().Velocity = new Vector3(8, 0, 0);
        host.Step(60);

        Assert.Single(ball.Probe().contacts);
        // Exact equality shows that the collision did not put any leftover speed or position back
        // on the ball after the handler had set them.
        Assert.Equal(new Vector2(-5, 0), ball.XY());
        Assert.False(unit.ActiveSelf);
        // The spare flew through where the ball sits without touching it.
        Assert.True(spare.Position.Y < -0.5f);
        Assert.Single(ball.Probe().contacts);
    }

    [Fact]
    public void BadValuesAreLoggedAndIgnored()
    {
        Log.Clear();
        SceneObject disc = null!, dot = null!;
        using var host = Start(s =>
        {
            disc = Disc(s, "disc", "Player", new Vector2(0, 0));
            // A radius of zero gives no shape to collide with; the disc is reported by name in the
            // log and the scene still starts.
            dot = Disc(s, "dot", "Player", new Vector2(3, 0), radius: 0f);
        });
        disc.Body().Velocity = new Vector3(float.NaN, 1, 0);
        disc.Body().AddForce(new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
        disc.Body().Mass = -1f;
        host.Step(10);

        Assert.True(Log.Contains("'dot' has no usable size"));
        Assert.True(Log.Contains("velocity"));
        // The whole vector is refused, not just its bad part: the valid 1 in Y is not taken over
        // either.
        Assert.Equal(Vector3.Zero, disc.Body().Velocity);
        Assert.Equal(1f, disc.Body().Mass);
        // This ray points straight through the disc at the origin but has no length in the plane,
        // so it can find nothing.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));
        Assert.False(disc.Body().SweepTest(new Vector3(float.NaN, 0, 0), out _, 5f));
    }

    /// <summary>
    /// The height takes no part in the collisions but is checked like the other two, so a NaN there
    /// refuses the whole write.
    /// </summary>
    public static TheoryData<string, Vector3> BadPositions => new()
    {
        { "NaN across", new Vector3(float.NaN, 0, Z) },
        { "infinite along", new Vector3(0, float.PositiveInfinity, Z) },
        { "minus infinity", new Vector3(float.NegativeInfinity, float.NegativeInfinity, Z) },
        { "NaN height", new Vector3(1, 1, float.NaN) },
    };

    [Theory]
    [MemberData(nameof(BadPositions))]
    public void APositionThatIsNoNumberIsRefusedAndTheBodyRollsOnAsBefore(string _, Vector3 bad)
    {
        Log.Clear();
        SceneObject disc = null!, twin = null!;
        using var host = Start(s =>
        {
            // Two discs rolling the same way at a wall, one of them sent the bad write.
            disc = Disc(s, "disc", "Player", new Vector2(0, 2));
            // The twin is the yardstick: the two start 4 apart in y, mirrored about the wall's
            // middle, so they must stay level in x.
            twin = Disc(s, "twin", "Player", new Vector2(0, -2));
            Box(s, "wall", "Border", new Vector2(4, 0), new Vector2(0.4f, 10));
        });
        disc.Body().Velocity = twin.Body().Velocity = new Vector3(6, 0, 0);
        host.Step(10);
        var before = disc.Position;

        disc.Position = bad;
        // Read back at once, because the refusal has to happen at the write and not at the next
        // step.
        Assert.Equal(before, disc.Position);
        Assert.Single(Log.Lines, l => l.StartsWith("physics: position") && l.Contains("'disc'") && l.EndsWith("ignored"));

        // In one second a free disc would travel 6 units, and the wall stops it at about 3.3, so
        // the collision falls within these frames.
        host.Step(50);
        Assert.Equal(twin.Position.X, disc.Position.X, 4);
        Assert.Equal(twin.Position.Y + 4, disc.Position.Y, 4);
        // It met the wall where its twin did: the world stepped on as if the write had never come.
        Assert.Equal("Border", Assert.Single(disc.Probe().contacts).tag);
        Assert.Equal(twin.Body().Velocity, disc.Body().Velocity);
    }

    [Fact]
    public void ARotationThatIsNoNumberIsRefusedOnABodyAndAFiniteWriteStillTeleports()
    {
        Log.Clear();
        SceneObject disc = null!;
        using var host = Start(s => disc = Disc(s, "disc", "Player", new Vector2(0, 0)));
        host.Step(1);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        disc.Rotation = turned;
        // The second value holds no NaN but has length zero, so it describes no rotation and is
        // refused as well.
        foreach (var bad in new[] { new Quaternion(float.NaN, 0, 0, 1), default(Quaternion) })
        {
            disc.Rotation = bad;
            Assert.Equal(turned, disc.Rotation);
        }
        Assert.Equal(2, Log.Lines.Count(l => l.StartsWith("physics: rotation") && l.Contains("'disc'")));

        disc.Position = new Vector3(3, 1, Z);
        host.Step(2);
        Assert.Equal(new Vector2(3, 1), disc.XY());
        // For a turn about Z the quaternion holds (sin, cos) of half the angle in Z and W. Getting
        // 0.5 back shows that moving the disc kept its last good rotation.
        Assert.Equal(0.5f, 2 * MathF.Atan2(disc.Rotation.Z, disc.Rotation.W), 4);
    }

    [Fact]
    public void IdenticalRunsAreBitIdentical()
    {
        // Each run builds its own host and disposes it on return, so nothing of the first world is
        // left for the second.
        Assert.Equal(Run(), Run());

        static string Run()
        {
            var discs = new List<SceneObject>();
            using var host = Start(s =>
            {
                // Three staggered rows, 1.7 apart in x and 1.3 in y, so that none of the discs
                // overlap at the start.
                for (int i = 0; i < 11; i++)
                    discs.Add(Disc(s, "d" + i, "Player", new Vector2(-8 + 1.7f * i, (i % 3 - 1) * 1.3f), i == 0 ? 0.3f : 0.55f));
                discs[0].Body().Bullet = true;
                Box(s, "top", "Border", new Vector2(0, 9.5f), new Vector2(34, 0.4f));
                Box(s, "bottom", "Border", new Vector2(0, -9.5f), new Vector2(34, 0.4f));
                Box(s, "left", "Border", new Vector2(-17, 0), new Vector2(0.4f, 19));
                Box(s, "right", "Border", new Vector2(17, 0), new Vector2(0.4f, 19));
                foreach (var d in discs) d.GetComponent<Collider>()!.Restitution = 0.6f;
            });
            discs[0].Body().AddForce(new Vector3(30, 7, 0), ForceMode.Impulse);
            discs[5].Body().AddForce(new Vector3(-12, 20, 0), ForceMode.Impulse);
            var sb = new System.Text.StringBuilder();
            for (int f = 0; f < 300; f++)
            {
                host.Step();
                // The drag depends on the speed just computed, so the smallest difference between
                // the runs would feed back into the motion.
                discs[0].Body().Drag = discs[0].Body().Velocity.Length() < 0.5f ? 2f : 0.9f;
            }
            // Positions go in as raw bits: rounded text could hide a difference in the last place.
            foreach (var d in discs)
                sb.Append(BitConverter.SingleToInt32Bits(d.Position.X)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(d.Position.Y)).Append(';');
            return sb.ToString();
        }
    }
}
