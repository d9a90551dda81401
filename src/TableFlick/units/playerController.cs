using System.Numerics;
using TableFlick.Data;
using TableFlick.Match;

namespace TableFlick.Units;

/// <summary>
/// A human unit's slingshot: press on the unit, drag away, release. While dragging, three markers
/// show direction, aim and power; the release flicks the unit the opposite way.
/// </summary>
public class playerController : Component
{
    public int unitIndex;
    public SceneObject? selectionCircle;
    public SceneObject helperBegin = null!;
    public SceneObject helperEnd = null!;
    public SceneObject arrowPlane = null!;
    public SceneObject shootCircle = null!;
    public SceneObject aimPlane = null!;
    public SceneObject gameController = null!;
    public float currentDistance;
    public float safeDistance;
    public float pwr;
    public Vector3 shootDirectionVector;
    public static float maxDistance = 2.5f;
    /// <summary>A human shot may be taken now; shared by every human unit.</summary>
    public static bool canShoot;

    internal static void ResetStatics()
    {
        maxDistance = 2.5f;
        canShoot = false;
    }
    public float shootTime;
    public int timeAllowedToShoot = 10000;
    public RayHit hitInfo;
    public Ray ray;

    private Renderer? ownRenderer;
    private Collider? ownCollider;
    private RigidBody? body;
    private GlobalGameManager? managerComponent;
    // Looked up when first needed: the manager joins its object after the units are made.
    private GlobalGameManager? manager => managerComponent ??= gameController?.GetComponent<GlobalGameManager>();

    protected override void OnCreate()
    {
        helperBegin = Scenes.FindWithTag("mouseHelperBegin")!;
        helperEnd = Scenes.FindWithTag("mouseHelperEnd")!;
        arrowPlane = Scenes.FindWithTag("helperArrow")!;
        gameController = Scenes.FindWithTag("GameController")!;
        shootCircle = Scenes.FindWithTag("shootCircle")!;
        aimPlane = Scenes.FindWithTag("helperArrowAim")!;
        ownRenderer = GetComponent<Renderer>();
        ownCollider = GetComponent<Collider>();
        body = GetComponent<RigidBody>();
        currentDistance = 0;
        pwr = 0.1f;
        shootDirectionVector = Vector3.Zero;
        canShoot = true;
        shootTime = timeAllowedToShoot;
        ShowMarkers(false);
    }

    private bool OwnSideOnTurn =>
        (GlobalGameManager.playersTurn && Tag == "Player") || (GlobalGameManager.opponentsTurn && Tag == "Player_2");

    protected override void OnUpdate()
    {
        if (selectionCircle is null) return;
        bool show = ownRenderer is not null && ownRenderer.Enabled && !GlobalGameManager.goalHappened && OwnSideOnTurn;
        if (selectionCircle.ActiveSelf != show) selectionCircle.SetActive(show);
    }

    // A press that has met a moment in which no disc may be set moving (the game paused, a goal
    // being celebrated, the unit taken off the table or moved by a new layout) is spent: its markers go at
    // once, and neither the rest of that drag nor its release does anything, even once play goes on.
    // Holding on through a pause therefore never fires a shot on resume; the player presses afresh.
    private bool pressSpent;

    /// <summary>Whether this press was cancelled by a pause, a goal or the unit leaving the table.</summary>
    public bool PressSpent => pressSpent;

    /// <summary>
    /// Nothing on the pitch may be set moving: game time stands still, a goal is being celebrated, or
    /// the unit is not in play (hidden by a layout, or gliding to a new place with its collider off).
    /// </summary>
    private bool OutOfPlay =>
        Clock.TimeScale <= 0f || GlobalGameManager.goalHappened
        || ownRenderer is null || !ownRenderer.Enabled || ownCollider is null || !ownCollider.ColliderOn;

    protected override void OnPointerDrag() => DragStep(Input.MousePressed);

    /// <summary>
    /// A pad's aim: the drag step with the pointer marker at <paramref name="marker"/> (on the pitch),
    /// so the markers, the power and the shot are a drag's own. <paramref name="fresh"/> starts a new
    /// aim, as a new press does.
    /// </summary>
    public void PadAim(Vector3 marker, bool fresh)
    {
        helperBegin.Position = new Vector3(marker.X, marker.Y, helperBegin.Position.Z);
        DragStep(fresh);
    }

    /// <summary>A pad's let-go: the release step of a drag.</summary>
    public void PadRelease() => OnPointerUp();

    /// <summary>A pad's aim given up without a shot (the pad went away, the disc changed): the markers go.</summary>
    public void PadCancel() => OnPointerCancel();

    private void DragStep(bool fresh)
    {
        if (fresh) pressSpent = false;
        if (pressSpent) return;
        // Paused because the window went away: the aim stands as it was, neither spent nor moved.
        if (PauseManager.awayPause && !fresh) return;
        if (OutOfPlay)
        {
            SpendPress();
            return;
        }
        if (GlobalGameManager.gameIsFinished || !canShoot || !OwnSideOnTurn || !RemoteAllows) return;
        var me = Position;
        var pointer = helperBegin.Position;
        currentDistance = Vector3.Distance(me, pointer);
        safeDistance = currentDistance > 2 * maxDistance ? maxDistance : currentDistance * 0.5f;
        pwr = MathF.Abs(safeDistance) * 10;
        manageArrowTransform();

        var d = pointer - me;
        var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        var end = me - dir * currentDistance;
        helperEnd.Position = new Vector3(end.X, end.Y, -0.5f);
        castRay();
        shootDirectionVector = dir;
    }

    public void manageArrowTransform()
    {
        ShowMarkers(true);
        float a = LineUp.Attributes(LineUp.Agreed ? Side : 0).Z;
        var me = Position;
        arrowPlane.Position = me - new Vector3(0, 0, 1.5f);
        aimPlane.Position = arrowPlane.Position + new Vector3(0, 0, 0.5f);
        shootCircle.Position = me + new Vector3(0, 0, 0.05f);

        // The arrow art points along its own +x: turn it to the shot direction, away from the pointer.
        var v = helperBegin.Position - me;
        float angle = MathF.Atan2(-v.Y, -v.X);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        arrowPlane.Rotation = rot;
        aimPlane.Rotation = rot;

        float l = 2.2f * MathF.Log2(1 + safeDistance / 2);
        arrowPlane.LocalScale = new Vector3(1 + l, 1 + l, 0.001f);
        shootCircle.LocalScale = new Vector3(1 + 2.2f * l, 1 + 2.2f * l, 0.001f);
        float reach = a / TeamsManager.maxAim * maxDistance + 0.2f;
        float aim = 1 + 2.2f * MathF.Log2(1 + (reach + safeDistance) / 2);
        aimPlane.LocalScale = new Vector3(aim, aim, 0.001f);
    }

    /// <summary>A diagnostic ray along the drag; it only feeds debug drawing.</summary>
    public void castRay()
    {
        var me = Position;
        var d = helperEnd.Position - me;
        ray = new Ray(me, d);
        if (Physics.Raycast(ray.Origin, ray.Direction, currentDistance, out var hit)) hitInfo = hit;
    }

    /// <summary>A diagnostic sweep of the unit along the drag; not part of the shot.</summary>
    public void sweepTest()
    {
        if (body is null) return;
        var d = helperEnd.Position - Position;
        if (d.LengthSquared() < 1e-12f) return;
        if (body.SweepTest(Vector3.Normalize(d), out var hit, 15))
            Log.Info("if hit ??? : " + hit.Distance.ToString(System.Globalization.CultureInfo.InvariantCulture) + " - " + hit.GameObject.Name);
    }

    protected override void OnPointerUp()
    {
        if ((GlobalGameManager.playersTurn && Tag == "Player_2") || (GlobalGameManager.opponentsTurn && Tag == "Player"))
        {
            ShowMarkers(false);
            return;
        }
        if (pressSpent || OutOfPlay || PauseManager.awayPause)
        {
            SpendPress();
            pressSpent = false;
            return;
        }
        Log.Info("currentDistance: " + currentDistance.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (currentDistance < 0.5f)
        {
            ShowMarkers(false);
            return;
        }
        if (GlobalGameManager.gameIsFinished || !canShoot) return;

        var f = -shootDirectionVector * pwr;
        f *= LineUp.Attributes(GlobalGameManager.playersTurn && Tag == "Player" ? 0 : 1).X / 25f + 1f;
        if (f.Length() > 40) f *= 0.85f;
        if (!Flick(f)) ShowMarkers(false);
    }

    /// <summary>
    /// This computer's player shoots this unit with <paramref name="f"/>: online the other side is
    /// told first; false (nothing happens) when an online match does not let this side shoot now.
    /// </summary>
    public bool Flick(Vector3 f)
    {
        if (!RemoteAllows) return false;
        GlobalGameManager.remote?.ShotTaken(unitIndex - 1, f);
        Shoot(f);
        return true;
    }

    /// <summary>The side this unit plays: 0 the first, 1 the second.</summary>
    public int Side => Tag == "Player_2" ? 1 : 0;

    // Online, only this computer's side, in its turn, with the table in step with the other's.
    private bool RemoteAllows => GlobalGameManager.remote is not { } r || (r.LocalMayShoot && r.LocalSide == Side);

    /// <summary>The strongest impulse a drag or a pad can give a disc of a team with this power.</summary>
    public static float MaxImpulse(float power)
    {
        float f = maxDistance * 10f * (power / 25f + 1f);
        return f > 40f ? f * 0.85f : f;
    }

    /// <summary>
    /// Flicks this unit with <paramref name="f"/> and starts the watch that hands the turn over: the
    /// end of a release, and how the other player's shot plays on this table in an online match.
    /// </summary>
    public void Shoot(Vector3 f)
    {
        canShoot = false;
        shootTime = Clock.Time;
        ShowMarkers(false);
        Log.Info("shoot power: " + f.Length().ToString(System.Globalization.CultureInfo.InvariantCulture));
        body?.AddForce(f, ForceMode.Impulse);

        if (manager is null) return;
        if (GlobalGameManager.gameMode == 0) StartTask(manager.managePostShoot("Player"));
        else if (GlobalGameManager.gameMode == 1) StartTask(manager.managePostShoot(Tag));
    }

    /// <summary>Let go while the window was away: the press ends with no shot, its markers go.</summary>
    protected override void OnPointerCancel()
    {
        pressSpent = false;
        if (MarkersShown) ShowMarkers(false);
    }

    private void SpendPress()
    {
        pressSpent = true;
        if (MarkersShown) ShowMarkers(false);
    }

    // Markers are hidden through their renderers, not their objects: every unit finds them by tag
    // at creation, and a tag search sees active objects only.
    private Renderer[]? markerRenderers;

    private void ShowMarkers(bool on)
    {
        if (markerRenderers is null)
        {
            var list = new List<Renderer>();
            arrowPlane.GetComponentsInChildren(list);
            shootCircle.GetComponentsInChildren(list);
            aimPlane.GetComponentsInChildren(list);
            markerRenderers = list.ToArray();
        }
        foreach (var r in markerRenderers) r.Enabled = on;
    }

    /// <summary>Whether the aiming markers are showing.</summary>
    public bool MarkersShown => markerRenderers is { Length: > 0 } && markerRenderers[0].Enabled;
}
