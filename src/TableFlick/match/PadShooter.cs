using System.Numerics;
using TableFlick.Data;
using TableFlick.Units;

namespace TableFlick.Match;

/// <summary>
/// Plays the human side on turn with a gamepad. A shoulder button or the d-pad picks the disc (a gold
/// ring shows which), the left stick points the shot, holding A or the right trigger draws the
/// power up, and letting go shoots. The aim goes through the disc's own drag step with the pointer
/// marker placed where a mouse would have pulled to, so the arrow, the markers, the power and the
/// impulse are exactly a drag's.
/// </summary>
/// <remarks>
/// With two pads in the two-player mode the first plugged pad plays the first side and the second
/// the second side; otherwise any pad plays whichever human side is on turn. A pad pulled out while
/// it draws the power gives the aim up without a shot; a let-go on the frame the window comes back
/// (it happened while the window was away) is no shot either.
/// </remarks>
public sealed class PadShooter : Component
{
    /// <summary>Seconds of game time the power takes from nothing to full.</summary>
    public const float ChargeTime = 1.25f;
    /// <summary>The pull a full charge stands for: a drag this long gives the full power.</summary>
    public static float FullPull => 2f * playerController.maxDistance;
    /// <summary>Stick deflection below this leaves the aim where it was.</summary>
    public const float DeadZone = 0.3f;
    /// <summary>Trigger pull above this holds the power.</summary>
    public const float TriggerHold = 0.5f;

    /// <summary>The gold ring round the selected disc, given with the scene.</summary>
    public SceneObject? selectionMark;

    /// <summary>The disc the pad plays now, or null.</summary>
    public SceneObject? Selected => selected >= 0 && selected < Team.Length ? Team[selected] : null;

    /// <summary>The shot's direction on the pitch (unit vector), where the stick points.</summary>
    public Vector2 Aim => aim;

    /// <summary>The pull the power stands at while held, 0 … <see cref="FullPull"/>.</summary>
    public float Pull => pull;

    public bool Charging => charging;

    private int selected = -1;
    private bool secondSide;
    private int turnSeen = -1;
    private Vector2 aim = new(1, 0);
    private float pull;
    private bool charging;
    private int chargePad = -1;
    private bool triggerWasHeld, frozenBefore;

    private SceneObject[] Team => secondSide ? PlayerAI.player2Team : PlayerAI.playerTeam;

    protected override void OnUpdate()
    {
        bool onTurn = HumanSideOnTurn(out bool second);
        if (!onTurn || Input.PadCount == 0)
        {
            // The turn went, or the last pad was pulled out: an aim in hand is given up, never shot.
            if (charging) Cancel();
            ShowMark(false);
            return;
        }
        if (second != secondSide || turnSeen != GlobalGameManager.turnChanges || Selected is null)
        {
            if (charging) Cancel();
            secondSide = second;
            turnSeen = GlobalGameManager.turnChanges;
            SelectNearestBall();
        }

        // Game time standing still (a pause) freezes the aim; a let-go meanwhile gives it up.
        bool frozen = Clock.TimeScale <= 0f;
        if (charging)
        {
            if (!Input.PadConnected(chargePad))
            {
                Cancel();
            }
            else if (LetGo(chargePad))
            {
                if (frozen || Input.WindowFocusGained) Cancel();
                else Shoot();
            }
            else if (!frozen)
            {
                Steer(chargePad);
                pull = MathF.Min(FullPull, pull + Clock.DeltaTime * FullPull / ChargeTime);
                AimSelected(fresh: false);
            }
        }
        else if (!frozen && !frozenBefore)
        {
            for (int pad = 0; pad < Input.PadSlots; pad++)
            {
                if (!PlaysThisSide(pad)) continue;
                Steer(pad);
                if (Input.PadPressed(pad, PadButton.LeftShoulder) || Input.PadPressed(pad, PadButton.DpadLeft) || Input.PadPressed(pad, PadButton.DpadDown))
                    Step(-1);
                else if (Input.PadPressed(pad, PadButton.RightShoulder) || Input.PadPressed(pad, PadButton.DpadRight) || Input.PadPressed(pad, PadButton.DpadUp))
                    Step(+1);
                if (Input.PadPressed(pad, PadButton.A) || TriggerPulled(pad))
                {
                    charging = true;
                    chargePad = pad;
                    pull = 0f;
                    AimSelected(fresh: true);
                    break;
                }
            }
        }
        triggerWasHeld = AnyTriggerHeld();
        // A press that resumed the game (A is Enter on the pause panel) is not the start of a shot.
        frozenBefore = frozen;
        PlaceMark();
    }

    /// <summary>Whether a human side may shoot now, and whether it is the second one.</summary>
    private static bool HumanSideOnTurn(out bool second)
    {
        second = false;
        if (GlobalGameManager.gameIsFinished || !playerController.canShoot || GlobalGameManager.goalHappened) return false;
        if (GlobalGameManager.playersTurn) return true;
        if (GlobalGameManager.opponentsTurn && GlobalGameManager.gameMode == 1)
        {
            second = true;
            return true;
        }
        return false;
    }

    /// <summary>Two pads in the two-player mode: one a side. Otherwise every pad plays the side on turn.</summary>
    private bool PlaysThisSide(int pad)
    {
        if (!Input.PadConnected(pad)) return false;
        if (GlobalGameManager.gameMode != 1 || Input.PadCount < 2) return true;
        int first = -1, next = -1;
        for (int i = 0; i < Input.PadSlots; i++)
        {
            if (!Input.PadConnected(i)) continue;
            if (first < 0) first = i;
            else if (next < 0) next = i;
        }
        return pad == (secondSide ? next : first);
    }

    private bool TriggerPulled(int pad) => Input.PadTrigger(pad) > TriggerHold && !triggerWasHeld;

    private static bool AnyTriggerHeld()
    {
        for (int i = 0; i < Input.PadSlots; i++) if (Input.PadTrigger(i) > TriggerHold) return true;
        return false;
    }

    /// <summary>The power is let go: neither A nor the trigger holds it any more.</summary>
    private static bool LetGo(int pad) => !Input.PadHeld(pad, PadButton.A) && Input.PadTrigger(pad) <= TriggerHold;

    private void Steer(int pad)
    {
        var s = Input.PadStick(pad);
        if (s.LengthSquared() >= DeadZone * DeadZone) aim = Vector2.Normalize(s);
    }

    /// <summary>The disc's drag step with the pointer pulled back from the disc against the aim.</summary>
    private void AimSelected(bool fresh)
    {
        var unit = Selected;
        var pc = unit?.GetComponent<playerController>();
        if (unit is null || pc is null) return;
        var p = unit.Position;
        pc.PadAim(new Vector3(p.X - aim.X * pull, p.Y - aim.Y * pull, p.Z), fresh);
    }

    private void Shoot()
    {
        charging = false;
        Selected?.GetComponent<playerController>()?.PadRelease();
        pull = 0f;
    }

    private void Cancel()
    {
        charging = false;
        pull = 0f;
        Selected?.GetComponent<playerController>()?.PadCancel();
    }

    private static bool Playable(SceneObject? unit)
    {
        if (unit is null || unit.IsDestroyed || !unit.ActiveInHierarchy) return false;
        var pc = unit.GetComponent<playerController>();
        if (pc is null) return false;
        var r = unit.GetComponent<Renderer>();
        return r is null || r.Enabled;
    }

    /// <summary>Picks the next (+1) or previous (−1) disc that may play, round the side.</summary>
    public void Step(int direction)
    {
        var team = Team;
        if (team.Length == 0) return;
        int start = selected < 0 ? 0 : selected;
        for (int k = 1; k <= team.Length; k++)
        {
            int i = ((start + direction * k) % team.Length + team.Length) % team.Length;
            if (!Playable(team[i])) continue;
            selected = i;
            AimAtBall();
            return;
        }
    }

    /// <summary>The turn's first pick: the playable disc nearest the ball, aiming at it.</summary>
    private void SelectNearestBall()
    {
        selected = -1;
        var team = Team;
        var ball = BallPosition();
        float best = float.PositiveInfinity;
        for (int i = 0; i < team.Length; i++)
        {
            if (!Playable(team[i])) continue;
            var p = team[i].Position;
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), ball);
            if (d < best)
            {
                best = d;
                selected = i;
            }
        }
        AimAtBall();
    }

    private SceneObject? ball;

    private Vector2 BallPosition()
    {
        if (ball is null || ball.IsDestroyed) ball = Scenes.FindWithTag("ball");
        if (ball is null) return Vector2.Zero;
        var p = ball.Position;
        return new Vector2(p.X, p.Y);
    }

    private void AimAtBall()
    {
        var unit = Selected;
        if (unit is null) return;
        var p = unit.Position;
        var d = BallPosition() - new Vector2(p.X, p.Y);
        aim = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : new Vector2(secondSide ? -1 : 1, 0);
    }

    private void ShowMark(bool on)
    {
        if (selectionMark is not null && selectionMark.ActiveSelf != on) selectionMark.SetActive(on);
    }

    private void PlaceMark()
    {
        var unit = Selected;
        if (selectionMark is null || unit is null)
        {
            ShowMark(false);
            return;
        }
        ShowMark(true);
        var p = unit.Position;
        selectionMark.Position = new Vector3(p.X, p.Y, MarkZ);
    }

    /// <summary>Just above the selection rings (−0.75).</summary>
    public const float MarkZ = -0.78f;

    /// <summary>Adds the pad player and its gold ring to a match scene.</summary>
    public static PadShooter Build(Scene scene)
    {
        var mark = scene.Create("PadSelection", "Untagged", new Vector3(0, 0, MarkZ));
        mark.AddComponent(new Renderer(MeshShape.Ring, new Vector3(2.55f, 2.15f, 1), new Material(Palette.Gold, null, unlit: true)));
        mark.SetActive(false);
        var shooter = new PadShooter { selectionMark = mark };
        scene.Create("PadShooter").AddComponent(shooter);
        return shooter;
    }
}
