using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;
using TableFlick.Screens;
using TableFlick.Units;

namespace TableFlick.Builders;

/// <summary>
/// The match scene "Game": camera, table, the HUD (names, score, match clock, shot clock bars), the
/// "GameController" object with the match manager, the end-of-match panel, and the ball and team
/// controllers.
/// </summary>
public static class GameScene
{

    /// <summary>Height of the HUD above the pitch.</summary>
    private const float HudZ = -6f;
    /// <summary>Length of a full shot clock bar in world units.</summary>
    private const float BarLength = 9f;
    /// <summary>Height of the selection rings: above the rails' tops (−0.7), below the HUD.</summary>
    public const float RingHeight = -0.75f;

    public static void Build(Scene scene) => BuildMatch(scene, penalty: false);

    /// <summary>
    /// The match scene, or with <paramref name="penalty"/> the shoot-out's: one unit a side, each able
    /// to keep goal, and the shoot-out's book-keeper beside the manager.
    /// </summary>
    public static void BuildMatch(Scene scene, bool penalty)
    {
        var cam = Ui.ScreenCamera(scene, y: 0.3f);
        cam.AddComponent(new CameraShake());

        PitchBuilder.Build(scene);

        var controller = scene.Create("GameController", "GameController");
        controller.AddComponent(new AudioSource());
        var gm = new GlobalGameManager();
        BuildHud(scene, gm);
        MatchEndPanel.Build(scene, gm);
        PadShooter.Build(scene);
        GameSounds.Assign(gm);

        BuildMarkers(scene);
        BuildTeam(scene, "Player", -1, Palette.PlayerOne, penalty);
        BuildTeam(scene, "Player_2", 1, Palette.PlayerTwo, penalty);
        BuildTeam(scene, "Opponent", 1, Palette.PlayerTwo, penalty);
        scene.Create("PlayerAI", "playerAI").AddComponent(new PlayerAI());
        scene.Create("OpponentAI", "opponentAI").AddComponent(new OpponentAI());
        BuildBall(scene);
        scene.Create("TrickshotManager").AddComponent(new TrickshotManager
        {
            playerGoalTrigger = scene.FindAny("PlayerGoalTrigger"),
            opponentGoalTrigger = scene.FindAny("OpponentGoalTrigger"),
        });
        gm.goalPlane = Banner(scene, "GoalPlane", BannerArt.Goal);
        gm.foulPlane = Banner(scene, "FoulPlane", BannerArt.Foul);
        MatchCues.Build(scene, controller, gm);
        if (penalty) PenaltyScene.AddShootOut(scene, controller);
        ReplayOverlay.Build(scene, gm);

        // Added last: its per-frame step then runs after the CPU's, so a turn handed to the CPU is
        // taken up in the next frame, as the turn rules expect.
        controller.AddComponent(gm);

        // The floor round the table, built after everything else so its draw comes after the match's own.
        BuildFloor(scene);
    }

    /// <summary>Beneath the table, filling the view round its frame: now and then a match is played on another floor.</summary>
    private static void BuildFloor(Scene scene)
    {
        var floor = scene.Create("Floor", "Untagged", new Vector3(0, 0.3f, FloorZ));
        var picture = floor.AddComponent(new Renderer(MeshShape.Quad, new Vector3(Ui.ViewSize.X + 2, Ui.ViewSize.Y + 2, 1), new Material(Color.White, FloorArt.Slate, unlit: true)));
        // The table hides most of the floor: that part is never drawn.
        var (x0, y0, x1, y1) = TableArt.Opaque;
        float dy = Pitch.CentreY - floor.Position.Y;
        picture.Hidden = new Vector4(x0, y0 + dy, x1, y1 + dy);
        floor.AddComponent(new BackgroundManager { backgroundTextures = FloorArt.Others });
    }

    /// <summary>Below the table frame, the lowest thing drawn.</summary>
    public const float FloorZ = 0.9f;

    private static void BuildHud(Scene scene, GlobalGameManager gm)
    {
        var hud = scene.Create("HUD", "Untagged", new Vector3(0, 10.75f, HudZ));
        Ui.Panel(scene, hud, "HudPanel", Vector3.Zero, new Vector2(40.5f, 2.5f), Palette.Panel, 0.5f);

        // Score block in the middle: "0  00 : 00  0"
        var clockBox = Ui.Panel(scene, hud, "ClockBox", new Vector3(0, 0, -0.05f), new Vector2(7.4f, 1.9f), Palette.Track, 0.4f, edge: false);
        gm.timeText = Ui.Label(scene, clockBox, "TimeText", new Vector3(0, 0, -0.05f), "00 : 00", 1.15f, Palette.Text);
        gm.playerGoalsText = Ui.Label(scene, hud, "PlayerGoalsText", new Vector3(-5.2f, 0, -0.1f), "0", 1.7f, Palette.PlayerOne);
        gm.opponentGoalsText = Ui.Label(scene, hud, "OpponentGoalsText", new Vector3(5.2f, 0, -0.1f), "0", 1.7f, Palette.PlayerTwo);

        // Names and shot clocks either side; each bar empties towards the outer end.
        gm.playerOneName = Ui.Label(scene, hud, "PlayerOneName", new Vector3(-19.3f, 0.45f, -0.1f), "Player_1", 0.8f, Palette.Text, TextAlign.Left);
        gm.playerTwoName = Ui.Label(scene, hud, "PlayerTwoName", new Vector3(19.3f, 0.45f, -0.1f), "CPU", 0.8f, Palette.Text, TextAlign.Right);
        // The strips start in the two plain side colours; the match paints them its teams' at set-up.
        gm.p1TimeBar = ShotClock(scene, hud, "P1TimeBar", new Vector3(-19.3f, -0.45f, -0.1f), +1, Palette.PlayerOne, out gm.p1TimeAccent);
        gm.p2TimeBar = ShotClock(scene, hud, "P2TimeBar", new Vector3(19.3f, -0.45f, -0.1f), -1, Palette.PlayerTwo, out gm.p2TimeAccent);
    }

    /// <summary>
    /// A shot clock bar anchored at <paramref name="anchor"/>: the bar object sits at the anchor with
    /// x scale 1, its fill runs away from it, so shrinking the x scale empties it towards the anchor.
    /// </summary>
    private static SceneObject ShotClock(Scene scene, SceneObject hud, string name, Vector3 anchor, int direction, Color accent, out SceneObject? strip)
    {
        const float h = 0.42f;
        var track = Ui.Rect(scene, hud, name + "Track", anchor + new Vector3(direction * BarLength / 2, 0, 0.02f), new Vector2(BarLength + 0.16f, h + 0.16f), Palette.Track);
        strip = Ui.Rect(scene, track, name + "Accent", new Vector3(-direction * (BarLength / 2 + 0.04f), 0, -0.01f), new Vector2(0.08f, h + 0.16f), accent);
        var holder = scene.Create(hud, name + "Holder", "Untagged", anchor);
        holder.LocalScale = new Vector3(BarLength, 1, 1);
        var bar = scene.Create(holder, name, "Untagged", Vector3.Zero);
        var fill = scene.Create(bar, name + "Fill", "Untagged", new Vector3(direction * 0.5f, 0, -0.01f));
        fill.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, h, 1), new Material(Color.White, null, unlit: true)));
        return bar;
    }

    /// <summary>
    /// Five units of one side (one in the shoot-out). They stand in a line on their own half at first; the opening moves
    /// glide them into formation. Human units carry the slingshot, CPU units their ring and sounds.
    /// </summary>
    private static void BuildTeam(Scene scene, string tag, int side, Color accent, bool penalty)
    {
        for (int i = 0; i < (penalty ? 1 : 5); i++)
        {
            var at = new Vector3(side * (Pitch.HalfLength - 3), Pitch.CentreY + (i - 2) * 2.4f, -0.5f);
            var unit = scene.Create(tag + "Unit", tag, at);
            unit.LocalScale = new Vector3(Pitch.UnitDiameter);
            unit.AddComponent(new Renderer(MeshShape.Disc, new Vector3(1, 1, Pitch.UnitThickness / Pitch.UnitDiameter), new Material(Color.White)) { CastsShadow = true });
            unit.AddComponent(new CircleCollider(0.5f) { Restitution = Pitch.UnitRestitution, Friction = Pitch.UnitFriction, Layers = Pitch.UnitLayer });
            // Units slide without turning, so their flags always read upright.
            unit.AddComponent(new RigidBody { Mass = Pitch.UnitMass, Drag = Pitch.UnitDrag, AngularDrag = Pitch.UnitAngularDrag, FreezeRotation = true });
            unit.AddComponent(new AudioSource());

            // The ring floats just above the rails, so a disc against the border still shows all of
            // it; it is clear inside, so it never lies over the disc. Rings of discs the player may
            // press are solid and breathe; the CPU's are dashed and turn.
            bool human = tag != "Opponent";
            var ring = scene.Create(unit, tag + "Ring", "Untagged", new Vector3(0, 0, (RingHeight - at.Z) / Pitch.UnitDiameter));
            ring.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1.45f, 1.45f, 1), new Material(accent, human ? RingArt.Solid : RingArt.Dashed, unlit: true)));
            ring.AddComponent(new RingMotion { turning = !human });
            ring.SetActive(false);

            if (tag == "Opponent")
            {
                unit.AddComponent(new OpponentUnitController { selectionCircle = ring, unitsBallHit = SoundBank.BallHit, unitsGeneralHit = SoundBank.UnitHit });
            }
            else
            {
                unit.AddComponent(new playerController { selectionCircle = ring });
                unit.AddComponent(new playerColliderManager { unitsBallHit = SoundBank.BallHit, unitsGeneralHit = SoundBank.UnitHit });
            }
            if (penalty) unit.AddComponent(new GoalKeeperController());
        }
    }

    /// <summary>The aiming markers shared by every human unit, and the pointer marker.</summary>
    private static void BuildMarkers(Scene scene)
    {
        var begin = scene.Create("MouseHelperBegin", "mouseHelperBegin", new Vector3(0, 0, -0.5f));
        begin.AddComponent(new mouseFollow());
        scene.Create("MouseHelperEnd", "mouseHelperEnd", new Vector3(0, 0, -0.5f));

        // Arrows: the art points along +x from the unit outwards; a quad of 1 × 0.5 starting at the unit.
        var arrow = scene.Create("HelperArrow", "helperArrow");
        var arrowArt = scene.Create(arrow, "HelperArrowArt", "Untagged", new Vector3(0.5f, 0, 0));
        arrowArt.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, 0.5f, 1), new Material(Color.White, MarkerArt.Arrow(), unlit: true)));
        var aim = scene.Create("HelperArrowAim", "helperArrowAim");
        var aimArt = scene.Create(aim, "HelperArrowAimArt", "Untagged", new Vector3(0.5f, 0, 0));
        aimArt.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, 0.5f, 1), new Material(new Color(1, 1, 1, 0.8f), MarkerArt.Aim(), unlit: true)));
        var circle = scene.Create("ShootCircle", "shootCircle");
        circle.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, 1, 1), new Material(new Color(1f, 0.85f, 0.35f, 0.7f), MarkerArt.Ring(), unlit: true)));
    }

    private static void BuildBall(Scene scene)
    {
        var ball = scene.Create("Ball", "ball", GlobalGameManager.ballStartingPosition);
        ball.AddComponent(new Renderer(MeshShape.Sphere, new Vector3(Pitch.BallDiameter), new Material(Color.White, BallArt.Classic)) { CastsShadow = true });
        ball.AddComponent(new CircleCollider(Pitch.BallDiameter / 2) { Restitution = Pitch.BallRestitution, Friction = Pitch.BallFriction });
        ball.AddComponent(new RigidBody { Mass = Pitch.BallMass, Bullet = true, AngularDrag = Pitch.BallAngularDrag, Drag = 0.9f });
        ball.AddComponent(new AudioSource());
        ball.AddComponent(new TrailRenderer { Width = Pitch.BallDiameter * 0.85f, Time = 0.5f });
        // The panels turn with the distance rolled, so the ball reads as a ball and not a sticker.
        ball.AddComponent(new Rolling { Radius = Pitch.BallDiameter / 2 });

        var effect = scene.Create("HitEffect", "Untagged", new Vector3(0, 0, -1.2f));
        for (int i = 0; i < 14; i++)
        {
            var spark = scene.Create(effect, "Spark", "Untagged", Vector3.Zero);
            spark.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, 1, 1), new Material(new Color(1f, 0.9f, 0.5f), MarkerArt.Spark(), unlit: true)));
        }
        effect.AddComponent(new HitSpark());
        effect.SetActive(false);

        ball.AddComponent(new BallManager
        {
            ballTextures = BallArt.Alternatives,
            ballHitPost = SoundBank.PostHit,
            ballHitNet = SoundBank.NetHit,
            unitsGeneralHit = SoundBank.BorderHit,
            ballNearMiss = SoundBank.NearMiss,
            hitParticleEffect = effect,
        });
    }

    /// <summary>
    /// A banner template. Copies are made turned half a turn about y; the picture is turned the
    /// same way inside the template so that the copy reads the right way round from above.
    /// </summary>
    private static SceneObject Banner(Scene scene, string name, Texture picture)
    {
        var root = scene.Create(name, "Untagged", new Vector3(30, 0, Pitch.BannerZ));
        var art = scene.Create(root, name + "Art", "Untagged", Vector3.Zero);
        art.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        float h = 4.2f;
        art.AddComponent(new Renderer(MeshShape.Quad, new Vector3(h * picture.Width / picture.Height, h, 1), new Material(Color.White, picture, unlit: true)));
        root.SetActive(false);
        return root;
    }
}
