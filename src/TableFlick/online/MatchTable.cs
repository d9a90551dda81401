/*
 * Reads and writes a running match through static match fields, the two teams' disc arrays and the
 * manager's clock bars, so one session can mirror the table another session holds. Capture packs
 * bodies, score, clocks and turn into a state with a checksum; Apply unpacks such a state in the
 * same body order. A shot from outside should pass Refuse before Play, since Play does no checks.
 * In the other direction, the match reports local shots, run-out clocks and its end here, and they
 * are forwarded to the session, or dropped when there is none.
 */
using System.Numerics;
using TableFlick.Match;
using TableFlick.Units;

namespace TableFlick.Online;

/// <summary>
/// The game's own two-player match as a session's table: it reads and writes the match record and
/// the bodies on the pitch, plays shots through the discs' own shot, and hands the match's
/// questions for the other player (<see cref="IMatchRemote"/>) to the session.
/// </summary>
public sealed class MatchTable : ITable, IMatchRemote
{
    /// <summary>Discs a side; the state lists the first side's, the second's, then the ball.</summary>
    public const int Discs = 5;
    /// <summary>
    /// Floats per body, in the order Write and Read share: x, y, angle, x velocity, y velocity,
    /// spin about Z. Changing the order or count in one means changing it in the other.
    /// </summary>
    private const int Numbers = 6;

    /// <summary>Null on a match server's table: the server keeps the budgets and sits at no side.</summary>
    private readonly Session? session;
    private readonly GlobalGameManager gm;
    private readonly SceneObject ball;
    private bool frozen;
    /// <summary>
    /// The time scale to return to on unfreezing; it means something only while frozen is true.
    /// </summary>
    private float scaleBeforeFreeze = 1f;

    public MatchTable(Session? session, GlobalGameManager gm, SceneObject ball)
    {
        this.session = session;
        this.gm = gm;
        this.ball = ball;
    }

    // The table

    public int Turn => GlobalGameManager.turnChanges;

    public int SideOnTurn => GlobalGameManager.playersTurn ? 0 : GlobalGameManager.opponentsTurn ? 1 : -1;

    /// <summary>
    /// The turn counter must be above 0, so a table whose first turn has not begun takes no shot.
    /// </summary>
    public bool AwaitingShot =>
        !GlobalGameManager.gameIsFinished && !GlobalGameManager.goalHappened && !GlobalGameManager.shootHappened
        && GlobalGameManager.turnChanges > 0 && SideOnTurn >= 0;

    public bool Finished => GlobalGameManager.gameIsFinished;

    public float Phase => (float)(PhysicsWorld.Current?.PendingStepTime ?? 0);

    public bool Frozen
    {
        get => frozen;
        set
        {
            // Without this return, a second freeze would read the scale already set to 0 and lose
            // the saved one.
            if (value == frozen) return;
            frozen = value;
            if (value)
            {
                // A scale of 0.5 comes back as 0.5, but a game already paused at 0 is saved as 1,
                // so unfreezing starts it running.
                scaleBeforeFreeze = Clock.TimeScale > 0f ? Clock.TimeScale : 1f;
                Clock.TimeScale = 0f;
            }
            else Clock.TimeScale = scaleBeforeFreeze;
        }
    }

    private static SceneObject[] Team(int side) => side == 0 ? PlayerAI.playerTeam : PlayerAI.player2Team;

    public string? Refuse(int side, int disc, Vector2 impulse)
    {
        if (Finished) return "the match is over";
        if (!AwaitingShot) return "the table is not waiting for a shot";
        if (SideOnTurn != side) return $"it is not side {side + 1}'s turn";
        var team = Team(side);
        // The cast folds both bounds into one test: −1 becomes 4294967295 and fails like any index
        // past the end.
        if ((uint)disc >= (uint)team.Length) return $"side {side + 1} has no disc {disc}";
        var unit = team[disc];
        // Only a renderer or collider that exists and is switched off rules the disc out; a
        // missing one does not.
        if (!unit.ActiveInHierarchy || unit.GetComponent<Renderer>() is { Enabled: false } || unit.GetComponent<Collider>() is { ColliderOn: false })
            return $"disc {disc} is not in play";
        // NaN has to be caught here, because the power comparison below is false for it and would
        // let it through.
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || impulse.LengthSquared() <= 0f) return "the shot has no impulse";
        float most = playerController.MaxImpulse(LineUp.Attributes(side).X);
        // Allows 0.1% for rounding: with a most of 50, 50.04 passes and 50.06 is refused.
        if (impulse.Length() > most * 1.001f)
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"power {impulse.Length():0.##} is beyond the most a disc can reach ({most:0.##})");
        return null;
    }

    public void Play(int side, int disc, Vector2 impulse) =>
        Team(side)[disc].GetComponent<playerController>()?.Shoot(new Vector3(impulse, 0f));

    public void Settle()
    {
        for (int side = 0; side < 2; side++)
            foreach (var unit in Team(side)) Stop(unit);
        Stop(ball);
    }

    private static void Stop(SceneObject o)
    {
        if (o.GetComponent<RigidBody>() is not { } body) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // Asleep, a body stands the same however many steps pass before the shot: the shooter's
        // table and the other one wait different numbers of frames.
        body.Sleep();
    }

    public TableState Capture()
    {
        // (2 × 5 + 1) × 6 = 66 floats; the second side's disc 3 starts at (5 + 3) × 6 = 48.
        var bodies = new float[(2 * Discs + 1) * Numbers];
        int i = 0;
        for (int side = 0; side < 2; side++)
        {
            var team = Team(side);
            // A team short of five discs passes null, which leaves that slot's zeros and keeps
            // later bodies at their fixed places.
            for (int d = 0; d < Discs; d++) i = Write(bodies, i, d < team.Length ? team[d] : null);
        }
        Write(bodies, i, ball);
        var s = new TableState
        {
            Turn = Turn,
            Side = SideOnTurn,
            KickOff = GlobalGameManager.kickOff,
            FirstGoals = GlobalGameManager.playerGoals,
            SecondGoals = GlobalGameManager.opponentGoals,
            MatchLeft = GlobalGameManager.gameTimer - Clock.TimeSinceLevelLoad,
            FirstClock = Share(gm.p1TimeBarCurrentScale, gm.p1TimeBarInitScale),
            SecondClock = Share(gm.p2TimeBarCurrentScale, gm.p2TimeBarInitScale),
            FirstBudget = session?.Budget[0] ?? SessionRules.ReconnectBudget,
            SecondBudget = session?.Budget[1] ?? SessionRules.ReconnectBudget,
            Bodies = bodies,
        };
        // Computed last, once the other fields are filled in.
        s.Checksum = Wire.Checksum(s);
        return s;
    }

    /// <summary>
    /// Clocks travel as a share of the full bar, so 1.2 of 2 is sent as 0.6; a bar with no length
    /// gives 0 instead of dividing by zero.
    /// </summary>
    private static float Share(float current, float init) => init > 0f ? current / init : 0f;

    private static int Write(float[] to, int i, SceneObject? o)
    {
        if (o is null) return i + Numbers;
        var p = o.Position;
        var q = o.Rotation;
        var body = o.GetComponent<RigidBody>();
        var v = body?.Velocity ?? Vector3.Zero;
        to[i] = p.X;
        to[i + 1] = p.Y;
        to[i + 2] = Angle(q);
        to[i + 3] = v.X;
        to[i + 4] = v.Y;
        to[i + 5] = body?.AngularVelocity.Z ?? 0f;
        return i + Numbers;
    }

    /// <summary>The turn about the pitch's axis, in (−π, π]: a quaternion and its negation are one rotation.</summary>
    private static float Angle(Quaternion q)
    {
        // Doubling can leave the range: a turn of 3π/2 has Z ≈ 0.71 and W ≈ −0.71, giving 3π/2,
        // which the next step brings to −π/2.
        float a = 2f * MathF.Atan2(q.Z, q.W);
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a <= -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    private static int Read(float[] from, int i, SceneObject? o)
    {
        if (o is null || i + Numbers > from.Length) return i + Numbers;
        // One non-finite number leaves the whole body untouched, yet the index still moves on so
        // the next body reads its own six.
        for (int k = 0; k < Numbers; k++)
            if (!float.IsFinite(from[i + k])) return i + Numbers;
        o.Position = new Vector3(from[i], from[i + 1], o.Position.Z);
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, from[i + 2]);
        if (o.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = new Vector3(from[i + 3], from[i + 4], 0f);
            body.AngularVelocity = new Vector3(0f, 0f, from[i + 5]);
        }
        return i + Numbers;
    }

    public void Apply(TableState state)
    {
        if (state.Bodies.Length == (2 * Discs + 1) * Numbers)
        {
            int i = 0;
            for (int side = 0; side < 2; side++)
            {
                var team = Team(side);
                for (int d = 0; d < Discs; d++) i = Read(state.Bodies, i, d < team.Length ? team[d] : null);
            }
            Read(state.Bodies, i, ball);
        }
        else Log.Info($"Online: a table state with {state.Bodies.Length} body numbers is not this table's; its bodies are left.");

        GlobalGameManager.playerGoals = Math.Max(0, state.FirstGoals);
        GlobalGameManager.opponentGoals = Math.Max(0, state.SecondGoals);
        GlobalGameManager.kickOff = state.KickOff;
        // A state for the turn already on does not start it again, and a side of −1 starts none;
        // score and clocks are taken in either case.
        if ((state.Turn != Turn || state.Side != SideOnTurn) && state.Side is 0 or 1 && !Finished)
        {
            GlobalGameManager.round = state.Side == 0 ? 1 : 2;
            GlobalGameManager.goalHappened = false;
            gm.roundTurnManager();
            // Set after roundTurnManager so that the state's turn number is the one that stands.
            GlobalGameManager.turnChanges = state.Turn;
        }
        ApplyClocks(state);
    }

    public void ApplyClocks(TableState state)
    {
        // Time left is rebased on this table's own level time: 130 seconds left, 53 seconds after
        // loading, makes gameTimer 183.
        if (float.IsFinite(state.MatchLeft)) GlobalGameManager.gameTimer = MathF.Max(0f, state.MatchLeft) + Clock.TimeSinceLevelLoad;
        if (float.IsFinite(state.FirstClock)) gm.p1TimeBarCurrentScale = Math.Clamp(state.FirstClock, 0f, 1f) * gm.p1TimeBarInitScale;
        if (float.IsFinite(state.SecondClock)) gm.p2TimeBarCurrentScale = Math.Clamp(state.SecondClock, 0f, 1f) * gm.p2TimeBarInitScale;
    }

    public void Finish(int firstGoals, int secondGoals, int forfeited)
    {
        // The first result stands; later calls change nothing.
        if (Finished) return;
        // Unfrozen first, so the time scale is restored before the finish is handled; score and
        // forfeit are also in place by then.
        Frozen = false;
        GlobalGameManager.playerGoals = Math.Max(0, firstGoals);
        GlobalGameManager.opponentGoals = Math.Max(0, secondGoals);
        GlobalGameManager.forfeitedSide = forfeited is 0 or 1 ? forfeited : -1;
        GlobalGameManager.gameIsFinished = true;
        gm.manageGameFinishState();
    }

    // What the match asks of the other player

    public int LocalSide => session?.LocalSide ?? -1;

    public bool Follows => session is GuestSession;

    /// <summary>
    /// A guest must also be in step with its session before it may shoot.
    /// </summary>
    public bool LocalMayShoot =>
        session is not null && !frozen && !Finished && SideOnTurn == session.LocalSide && (session is not GuestSession g || g.InStep);

    public void ShotTaken(int disc, Vector3 impulse) => session?.LocalShot(disc, new Vector2(impulse.X, impulse.Y), Phase);

    public void ClockRanOut(int side) => session?.ClockRanOut(side);

    public void Ended() => session?.Ended();
}
