using System.Collections;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Match;
using TableFlick.Profile;

namespace TableFlick.Units;

/// <summary>
/// The CPU side: places its units (always mirrored, attacking towards −x) and, on its turn, picks a
/// shooter and an aim point by simple geometry and flicks it.
/// </summary>
public class OpponentAI : Component
{
    public Texture[] availableFlags = Array.Empty<Texture>();
    public static SceneObject[] myTeam = Array.Empty<SceneObject>();
    public SceneObject target = null!;
    public float distanceToTarget;
    public Vector3 directionToTarget;
    /// <summary>
    /// Length of the impulse before team strength and the random factor scale it.
    /// </summary>
    public float shootPower = 35;
    /// <summary>Set by the match manager when the CPU is to shoot; the shooter consumes it.</summary>
    public static bool opponentCanShoot;

    /// <summary>
    /// Static fields outlive the component, so without this the old units and a pending shot would
    /// carry over.
    /// </summary>
    internal static void ResetStatics()
    {
        myTeam = Array.Empty<SceneObject>();
        opponentCanShoot = false;
    }
    public float shootTime;
    public bool isReadyToShoot;
    public SceneObject? actor;
    public SceneObject gameController = null!;
    public SceneObject PlayerBasketCenter = null!;
    public int opponentFormation;
    public bool canChangeFormation;
    /// <summary>
    /// Written by shoot and replaced by findABetterShooter only when that returns true.
    /// </summary>
    public SceneObject? bestShooter;

    /// <summary>Who takes the CPU's shots this match: chosen once, when the match starts.</summary>
    public ICpuShooter Shooter { get; set; } = CpuShooters.Normal;

    private GlobalGameManager? managerComponent;
    // Looked up when first needed: the manager joins its object after the units are made.
    private GlobalGameManager? manager => managerComponent ??= gameController?.GetComponent<GlobalGameManager>();

    /// <summary>The match manager, once it has joined its object.</summary>
    public GlobalGameManager? Manager => manager;

    protected override void OnCreate()
    {
        availableFlags = TeamsManager.AvailableTeams;
        gameController = Scenes.FindWithTag("GameController")!;
        target = Scenes.FindWithTag("ball")!;
        PlayerBasketCenter = Scenes.FindWithTag("PlayerBasketCenter")!;
        isReadyToShoot = false;
        opponentCanShoot = false;
        canChangeFormation = true;
        opponentFormation = PlayerProfileManager.OpponentFormation;
        myTeam = Scenes.FindAllWithTag("Opponent");
        for (int i = 0; i < myTeam.Length; i++)
        {
            var unit = myTeam[i];
            unit.Name = "Opponent-Player-" + (i + 1);
            var uc = unit.GetComponent<OpponentUnitController>();
            if (uc is not null) uc.unitIndex = i + 1;
            SideColours.TintRing(uc?.selectionCircle, SideColours.Second);
            var r = unit.GetComponent<Renderer>();
            if (r is not null) r.Material.MainTexture = SideColours.SecondFlag(availableFlags);
        }
    }

    protected override void OnSceneStart()
    {
        if (GlobalGameManager.isPenaltyKick)
            StartTask(goToPosition(myTeam, GlobalGameManager.AIDestination, 1));
        else if (GlobalGameManager.isTrickshot)
            StartTask(changeTrickshotFormation(GlobalGameManager.currentTrickshotFormation, 1, FormationManager.FormationType.Defending));
        else
            StartTask(changeFormation(opponentFormation, 1));
        canChangeFormation = false;
        // The mode flags are the manager's, set in its own creation step.
        Shooter = CpuShooters.ForThisMatch();
    }

    /// <summary>The CPU side as its shooters see it: attacking towards −x, at the human goal.</summary>
    public ShooterSide CpuSide => new(myTeam, -1f, PlayerBasketCenter.Position, PlayerProfileManager.OpponentTeam, "Opponent");

    /// <summary>The first human side seen the same way (benches let a CPU level play it).</summary>
    public static ShooterSide FirstHumanSide =>
        new(PlayerAI.playerTeam, 1f, new Vector3(Pitch.HalfLength, Pitch.CentreY, -0.5f), PlayerProfileManager.PlayerCurrentTeam, "Player");

    protected override void OnUpdate()
    {
        if (GlobalGameManager.opponentsTurn && opponentCanShoot)
        {
            opponentCanShoot = false;
            StartTask(Shooter.Shoot(this, CpuSide));
        }
    }

    public IEnumerator changeFormation(int _formationIndex, float _speed)
    {
        yield return UnitMoves.Formation(myTeam, _formationIndex, _speed, -1);
        canChangeFormation = true;
    }

    public IEnumerator changeTrickshotFormation(int _formationIndex, float _speed, FormationManager.FormationType _formationType)
    {
        // Attackers get their x direction negated, defenders do not.
        int dir = _formationType == FormationManager.FormationType.Attacking ? -1 : 1;
        yield return UnitMoves.Trickshot(myTeam, _formationIndex, _speed, dir, _formationType);
        canChangeFormation = true;
    }

    public IEnumerator goToPosition(SceneObject[] unit, Vector3 pos, float _speed) => UnitMoves.ToPosition(unit, pos, _speed);

    // The shooter

    private readonly List<SceneObject> shooters = new(5);
    /// <summary>
    /// Runs parallel to shooters: entry i is the distance of shooters[i]. Both lists are reused, so
    /// they must be cleared and filled together.
    /// </summary>
    private readonly List<float> distancesToBall = new(5);

    /// <summary>The CPU's own shot task (the NORMAL level).</summary>
    public IEnumerator shoot() => shootFor(CpuSide, null);

    /// <summary>
    /// The shot task for <paramref name="side"/>: wait, pick the shooter, aim by geometry, flick.
    /// <paramref name="adjust"/>, when given, may change the impulse just before it is applied.
    /// </summary>
    public IEnumerator shootFor(ShooterSide side, IShotAdjuster? adjust)
    {
        // A moment's thought, as a player takes; the quick pace halves it before a match shot.
        float think = Chance.Range(1f, 2f);
        if (manager is { QuickTurns: true }) think *= TableRest.QuickCpuWaitShare;
        yield return new WaitSeconds(think);
        if (GlobalGameManager.isPenaltyKick || GlobalGameManager.isTrickshot)
            yield return new WaitSeconds(Chance.Range(2.5f, 5f));
        var team = side.Team;
        if (team.Length == 0) yield break;

        var ball = target.Position;
        bestShooter = null;
        shooters.Clear();
        distancesToBall.Clear();
        foreach (var unit in team)
        {
            if (side.Behind(unit.Position.X, ball.X))
            {
                shooters.Add(unit);
                distancesToBall.Add(Vector3.Distance(unit.Position, ball));
            }
        }

        float minDistance = 1000;
        int minDistancePlayerIndex = 0;
        if (shooters.Count == 0)
        {
            bestShooter = team[Chance.Range(0, team.Length)];
        }
        else
        {
            for (int i = 0; i < distancesToBall.Count; i++)
            {
                if (distancesToBall[i] <= minDistance)
                {
                    minDistance = distancesToBall[i];
                    minDistancePlayerIndex = i;
                }
            }
            bestShooter = shooters[minDistancePlayerIndex];
            Log.Info("MinDistance to ball is: " + F(minDistance) + " by opponent " + bestShooter.Name);
        }

        var goal = side.TargetGoal;
        Geometry(bestShooter, ball, goal, out float straightAngleDifferential, out float shootPositionDifferential);

        if ((straightAngleDifferential > 12 || MathF.Abs(shootPositionDifferential) > 1.5f) && shooters.Count >= 2)
        {
            if (findABetterShooter(shooters, straightAngleDifferential, shootPositionDifferential, goal))
                Geometry(bestShooter!, ball, goal, out straightAngleDifferential, out shootPositionDifferential);
        }

        if (GlobalGameManager.kickOff && Chance.Value > 0.4f && !GlobalGameManager.isPenaltyKick && !GlobalGameManager.isTrickshot)
            bestShooter = team[Chance.Range(0, team.Length)];

        var shooter = bestShooter!;
        float w = shooter.LocalScale.Z;
        directionToTarget = AimPoint(ball, straightAngleDifferential, shootPositionDifferential, w) - shooter.Position;
        Log.Info("straightAngleDifferential: " + F(straightAngleDifferential));
        Log.Info("Y differential for shooter is: " + F(shootPositionDifferential));

        float distanceCoef = minDistance >= 0 && minDistance <= 5 && Vector3.Distance(ball, goal) < 6
            ? Chance.Range(0.77f, 0.97f)
            : Chance.Range(0.95f, 1f);
        Log.Info("distanceCoef: " + F(distanceCoef));

        var appliedPower = Normalised(directionToTarget) * shootPower;
        appliedPower *= FullPowerFactor(side.TeamIndex);
        appliedPower *= distanceCoef;
        if (appliedPower.Length() > 45) appliedPower *= 0.82f;

        if (GlobalGameManager.isPenaltyKick)
        {
            float q = Chance.Range(2.25f, 5.5f);
            float v = Chance.Value;
            int level = Store.GetInt(StoreKeys.TournamentLevel);
            if (level == 2) q = Chance.Range(3f, 5.15f);
            else if (level == 1) q = Chance.Range(2.75f, 4.25f);
            else if (level == 0) q = Chance.Range(2.25f, 3.95f);
            var p = ball - new Vector3(0, PenaltyAimWidth / q, 0) * (v > 0.5f ? 1f : -1f);
            directionToTarget = p - shooter.Position;
            appliedPower = Normalised(directionToTarget) * shootPower * 0.95f;
        }

        if (adjust is not null) appliedPower = adjust.Adjust(appliedPower);
        Fire(side, shooter, appliedPower);
    }

    /// <summary>The team's Power as the CPU's flick scales its base power by it.</summary>
    public static float FullPowerFactor(int team) => TeamsManager.getTeamSettings(team).X / 35f + 1f;

    /// <summary>The CPU's flick: the impulse on the shooter, one log line and the shot aftermath under the side's name.</summary>
    public void Fire(ShooterSide side, SceneObject shooter, Vector3 impulse)
    {
        shooter.GetComponent<RigidBody>()?.AddForce(impulse, ForceMode.Impulse);
        Log.Info(shooter.Name + " shot the ball with a power of " + F(impulse.Length()));
        if (manager is not null) StartTask(manager.managePostShoot(side.Name));
    }

    /// <summary>
    /// What a shoot-out kick's sideways aim is measured in: the ball's width. The kick strikes the
    /// ball a little off its middle, on its side, so it runs off towards a corner. Measured in the
    /// disc's width (1.6, nearly twice the ball's), the strike sent the ball off at 10° to 26° from
    /// the spot, while the goal mouth 12 away spans about 10° each way, so every kick the keeper did
    /// not stop went wide (the CPU scored 14 % of its quarter-final kicks, the player's plain flick 49 %).
    /// </summary>
    public const float PenaltyAimWidth = Pitch.BallDiameter;

    /// <summary>The aim point on the ball: its centre when the shooter is lined up, else a side of it.</summary>
    public static Vector3 AimPoint(Vector3 ball, float straightAngleDifferential, float shootPositionDifferential, float w)
    {
        // The offset grows in steps with the shooter's y distance: 0.4w, 0.5w, 0.625w, then 0.8w.
        // It points to the side of the ball away from the shooter. For w = 2, an angle of 20 and a
        // difference of 1.8, the aim is 1 below the ball's centre in y.
        float e = MathF.Abs(shootPositionDifferential);
        if (straightAngleDifferential <= 10 || e <= 0.5f) return ball;
        float d = e <= 1 ? w / 2.5f : e <= 2 ? w * 0.5f : e <= 3 ? w / 1.6f : w / 1.25f;
        return shootPositionDifferential > 0 ? ball - new Vector3(0, d, 0) : ball + new Vector3(0, d, 0);
    }

    /// <summary>
    /// The angle is 0 when ball and goal lie in the same direction from the shooter. For a shooter
    /// at (5, 5), ball at (0, 0) and goal at (−10, 0) it is about 26.6 degrees and dy is 5.
    /// </summary>
    private static void Geometry(SceneObject shooter, Vector3 ball, Vector3 goal, out float angle, out float dy)
    {
        var p = shooter.Position;
        angle = AngleBetween(goal - p, ball - p);
        dy = p.Y - ball.Y;
    }

    public bool findABetterShooter(List<SceneObject> _validShooters, float bestStraightAngleDiff, float bestShootPositionDiff) =>
        findABetterShooter(_validShooters, bestStraightAngleDiff, bestShootPositionDiff, PlayerBasketCenter.Position);

    private bool findABetterShooter(List<SceneObject> _validShooters, float bestStraightAngleDiff, float bestShootPositionDiff, Vector3 goal)
    {
        var ball = target.Position;
        float aBest = bestStraightAngleDiff, dBest = bestShootPositionDiff;
        SceneObject? remembered = null;
        foreach (var c in _validShooters)
        {
            if (c == bestShooter) continue;
            var p = c.Position;
            float a = AngleBetween(goal - p, ball - p);
            float d = p.Y - ball.Y;
            float r = Vector3.Distance(p, ball);
            var u = Normalised(ball - p);
            if ((a < 15 || MathF.Abs(d) < 3) && r < 10)
            {
                if (SweepHitsBall(c, u, out float dist))
                {
                    bestShooter = c;
                    Log.Info("Opponent " + c.Name + " is a better shooter at " + F(dist));
                    return true;
                }
            }
            if ((d < dBest || a < aBest) && r < 11)
            {
                if (SweepHitsBall(c, u, out _))
                {
                    remembered = c;
                    dBest = d;
                    aBest = a;
                }
            }
        }
        if (remembered is null) return false;
        Log.Info("Opponent " + remembered.Name + " can be a better shooter at " + F(Vector3.Distance(remembered.Position, ball)));
        bestShooter = remembered;
        return true;
    }

    /// <summary>
    /// Sweeps the unit's body up to 13 along the direction. Something other than the ball being hit
    /// means the path is blocked, and a unit without a body never qualifies.
    /// </summary>
    private static bool SweepHitsBall(SceneObject unit, Vector3 direction, out float distance)
    {
        distance = 0;
        var body = unit.GetComponent<RigidBody>();
        if (body is null || !body.SweepTest(direction, out var hit, 13)) return false;
        distance = hit.Distance;
        return hit.GameObject.Tag == "ball";
    }

    /// <summary>Unsigned angle in degrees between two vectors; 0 when either is zero.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0;
        // Rounding can push the cosine just past 1, where Acos would give NaN; hence the clamp.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Normalising a zero vector would give NaN, which would spread into the impulse.
    /// </summary>
    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>
    /// Invariant culture keeps the decimal point the same in logs on every system.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Debug drawing only; the desktop build draws no debug lines, so there is nothing to run.</summary>
    public IEnumerator visualDebug()
    {
        yield break;
    }
}
