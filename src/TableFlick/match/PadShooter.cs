using System.Numerics;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Replay;
using TableFlick.Units;

namespace TableFlick.Match;

/// <summary>
/// Plays the human side on turn with a gamepad or the keyboard. A shoulder button, the d-pad, Tab or
/// Shift+Tab picks the disc (a gold ring shows which), the left stick points the shot or the arrow
/// keys turn it, holding A, the right trigger or Space draws the power up, and letting go shoots. The
/// aim goes through the disc's own drag step with the pointer marker placed where a mouse would have
/// pulled to, so the arrow, the markers, the power and the impulse are exactly a drag's.
/// </summary>
/// <remarks>
/// With two pads in the two-player mode the first plugged pad plays the first side and the second
/// the second side; otherwise any pad, and the keyboard always, plays whichever human side is on
/// turn. A pad pulled out while it draws the power gives the aim up without a shot; a let-go on the
/// frame the window comes back (it happened while the window was away) is no shot either. The
/// keyboard takes part from the first Tab of a match until the pointer is pressed: meanwhile each
/// turn starts with a disc picked and its aim shown.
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
    /// <summary>How fast a held Left or Right arrow turns the aim, and Up or Down for a fine aim (radians a second).</summary>
    public const float TurnRate = 1.6f, FineTurnRate = 0.3f;
    /// <summary>An arrow tapped and let go inside one frame turns the aim by this much (radians).</summary>
    public const float TurnTap = 0.03f;
    /// <summary>The pull the keyboard's aim is shown with before Space is held: a short arrow that only points.</summary>
    public const float PreviewPull = 1.5f;
    /// <summary>The source number of the keyboard, after the pad slots.</summary>
    public const int KeyboardSource = Input.PadSlots;

    /// <summary>The gold ring round the selected disc, given with the scene.</summary>
    public SceneObject? selectionMark;

    /// <summary>The disc the pad plays now, or null.</summary>
    public SceneObject? Selected => selected >= 0 && selected < Team.Length ? Team[selected] : null;

    /// <summary>The shot's direction on the pitch (unit vector), where the stick points.</summary>
    public Vector2 Aim => aim;

    /// <summary>The pull the power stands at while held, 0 … <see cref="FullPull"/>.</summary>
    public float Pull => pull;

    public bool Charging => charging;

    /// <summary>The keyboard plays the side on turn: from its first Tab of the match until the pointer is pressed.</summary>
    public bool KeyboardPlays => keyboard;

    /// <summary>The keyboard draws the power now (Space held).</summary>
    public bool KeyboardCharging => charging && chargePad == KeyboardSource;

    private int selected = -1;
    private bool secondSide;
    private int turnSeen = -1;
    private Vector2 aim = new(1, 0);
    private float pull;
    private bool charging;
    private int chargePad = -1;
    private bool triggerWasHeld, frozenBefore;
    private bool keyboard, previewShown;
    private FlickGuide? guide;
    private InstantReplay? replay;

    protected override void OnSceneStart()
    {
        guide = Scenes.FindComponent<FlickGuide>();
        replay = Scenes.FindComponent<InstantReplay>();
    }

    private SceneObject[] Team => secondSide ? PlayerAI.player2Team : PlayerAI.playerTeam;

    protected override void OnUpdate()
    {
        // The pointer is the player's again: the keyboard's pick and its aim step aside.
        if (keyboard && Input.MousePressed && !KeyboardCharging)
        {
            keyboard = false;
            HidePreview();
        }
        bool onTurn = HumanSideOnTurn(out bool second);
        bool frozen = Clock.TimeScale <= 0f;
        // The first Tab of the match hands the keyboard the side on turn (not while paused: the
        // pause panel's Tab is its own).
        if (onTurn && !keyboard && !frozen && !frozenBefore && Input.KeyPressed(Key.Tab))
        {
            keyboard = true;
            // That first Tab shows the turn's pick; the next ones move it.
            turnSeen = -1;
        }
        if (!onTurn || (Input.PadCount == 0 && !keyboard))
        {
            // The turn went, or the last pad was pulled out: an aim in hand is given up, never shot.
            if (charging) Cancel();
            HidePreview();
            ShowMark(false);
            triggerWasHeld = AnyTriggerHeld();
            frozenBefore = frozen;
            return;
        }
        if (second != secondSide || turnSeen != GlobalGameManager.turnChanges || Selected is null)
        {
            if (charging) Cancel();
            HidePreview();
            secondSide = second;
            bool fresh = turnSeen == -1;
            turnSeen = GlobalGameManager.turnChanges;
            SelectNearestBall();
            // The Tab that handed the keyboard the side only shows the pick.
            if (fresh) frozenBefore = true;
        }

        // Game time standing still (a pause) freezes the aim; a let-go meanwhile gives it up.
        if (charging)
        {
            if (!SourcePlays(chargePad))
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
            for (int source = 0; source <= KeyboardSource; source++)
            {
                if (!PlaysThisSide(source)) continue;
                Steer(source);
                if (StepPressed(source, -1)) Step(-1);
                else if (StepPressed(source, +1)) Step(+1);
                if (ChargePressed(source))
                {
                    HidePreview();
                    charging = true;
                    chargePad = source;
                    pull = 0f;
                    AimSelected(fresh: true);
                    break;
                }
            }
        }
        // The keyboard has no stick to show where it points: a short arrow does, until Space.
        if (!charging && keyboard && !frozen) ShowPreview();
        triggerWasHeld = AnyTriggerHeld();
        // A press that resumed the game (A is Enter on the pause panel) is not the start of a shot.
        frozenBefore = frozen;
        PlaceMark();
    }

    /// <summary>
    /// Keys another part of the match has this frame: the first-match guide (Space or Enter closes it,
    /// and only that) and the goal replay.
    /// </summary>
    private bool KeysTaken() => (guide is not null && guide.TakesKeysNow) || (replay is not null && replay.HoldsInput);

    /// <summary>A source (a pad slot, or the keyboard) that is there to play.</summary>
    private bool SourcePlays(int source) => source == KeyboardSource ? keyboard && Input.WindowFocused : Input.PadConnected(source);

    private static bool StepPressed(int source, int direction)
    {
        if (source == KeyboardSource)
            return Input.KeyPressed(Key.Tab) && (ScreenController.ShiftHeld == direction < 0);
        return direction < 0
            ? Input.PadPressed(source, PadButton.LeftShoulder) || Input.PadPressed(source, PadButton.DpadLeft) || Input.PadPressed(source, PadButton.DpadDown)
            : Input.PadPressed(source, PadButton.RightShoulder) || Input.PadPressed(source, PadButton.DpadRight) || Input.PadPressed(source, PadButton.DpadUp);
    }

    private bool ChargePressed(int source)
    {
        if (source == KeyboardSource) return Input.KeyPressed(Key.Space) && !KeysTaken();
        return Input.PadPressed(source, PadButton.A) || TriggerPulled(source);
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

    /// <summary>
    /// Two pads in the two-player mode: one a side. Otherwise every pad plays the side on turn, and
    /// the keyboard always does once it has taken part.
    /// </summary>
    private bool PlaysThisSide(int pad)
    {
        if (pad == KeyboardSource) return SourcePlays(pad);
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

    /// <summary>The power is let go: neither A nor the trigger holds it any more (on the keyboard: Space).</summary>
    private static bool LetGo(int pad) =>
        pad == KeyboardSource ? !Input.KeyHeld(Key.Space) : !Input.PadHeld(pad, PadButton.A) && Input.PadTrigger(pad) <= TriggerHold;

    private void Steer(int pad)
    {
        if (pad == KeyboardSource)
        {
            float turn = ArrowTurn(Key.Left, Key.Right, TurnRate) + ArrowTurn(Key.Up, Key.Down, FineTurnRate);
            if (turn != 0f)
            {
                float c = MathF.Cos(turn), sn = MathF.Sin(turn);
                aim = Vector2.Normalize(new Vector2(aim.X * c - aim.Y * sn, aim.X * sn + aim.Y * c));
            }
            return;
        }
        var s = Input.PadStick(pad);
        // The stick points on the screen: on a table turned for the player at its other end, the
        // other way on the table.
        if (s.LengthSquared() >= DeadZone * DeadZone) aim = Vector2.Normalize(Camera.Main?.TableDirection(s) ?? s);
    }

    /// <summary>
    /// The turn of the aim this frame from a pair of arrows: anticlockwise for the first, clockwise for
    /// the second, at <paramref name="rate"/> while held; a tap too quick to be seen held turns a little.
    /// </summary>
    private static float ArrowTurn(Key anticlockwise, Key clockwise, float rate)
    {
        return Arrow(anticlockwise, rate) - Arrow(clockwise, rate);

        static float Arrow(Key key, float rate)
        {
            if (Input.KeyHeld(key)) return rate * Clock.DeltaTime;
            return Input.KeyPressed(key) ? TurnTap * rate / TurnRate : 0f;
        }
    }

    /// <summary>The keyboard's aim shown as a short arrow from the picked disc, through the drag step.</summary>
    private void ShowPreview()
    {
        var pc = Selected?.GetComponent<playerController>();
        if (pc is null) return;
        var p = Selected!.Position;
        pc.PadAim(new Vector3(p.X - aim.X * PreviewPull, p.Y - aim.Y * PreviewPull, p.Z), fresh: true);
        previewShown = true;
    }

    private void HidePreview()
    {
        if (!previewShown) return;
        previewShown = false;
        if (!charging) Selected?.GetComponent<playerController>()?.PadCancel();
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
        HidePreview();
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
