using System.Numerics;
using TableFlick.Engine;

namespace TableFlick;

/// <summary>
/// The match scene "Game": camera, table, the HUD (names, score, match clock, shot clock bars), the
/// "GameController" object with the match manager, the end-of-match panel, and the ball and team
/// controllers.
/// </summary>
public static class GameScene
{
    public const string Id = "Game";

    /// <summary>Height of the HUD above the pitch.</summary>
    private const float HudZ = -6f;
    /// <summary>Length of a full shot clock bar in world units.</summary>
    private const float BarLength = 9f;

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera", "MainCamera", new Vector3(0, 0.3f, -10));
        cam.AddComponent(new Camera { viewHeight = 24f, background = Palette.Backdrop });

        PitchBuilder.Build(scene);

        var controller = scene.Create("GameController", "GameController");
        controller.AddComponent(new AudioSource());
        var gm = new GlobalGameManager();
        BuildHud(scene, gm);
        MatchEndPanel.Build(scene, gm);
        GameSounds.Assign(gm);

        scene.Create("PlayerAI", "playerAI").AddComponent(new PlayerAI());
        scene.Create("OpponentAI", "opponentAI").AddComponent(new OpponentAI());
        var ball = scene.Create("Ball", "ball", GlobalGameManager.ballStartingPosition);
        ball.AddComponent(new Renderer(MeshShape.Sphere, new Vector3(0.9f), new Material(Color.White)) { castsShadow = true });
        ball.AddComponent(new BallManager());

        // Added last so that every partner it looks up at set-up already exists.
        controller.AddComponent(gm);
    }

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
        gm.p1TimeBar = ShotClock(scene, hud, "P1TimeBar", new Vector3(-19.3f, -0.45f, -0.1f), +1, Palette.PlayerOne);
        gm.p2TimeBar = ShotClock(scene, hud, "P2TimeBar", new Vector3(19.3f, -0.45f, -0.1f), -1, Palette.PlayerTwo);
    }

    /// <summary>
    /// A shot clock bar anchored at <paramref name="anchor"/>: the bar object sits at the anchor with
    /// x scale 1, its fill runs away from it, so shrinking the x scale empties it towards the anchor.
    /// </summary>
    private static SceneObject ShotClock(Scene scene, SceneObject hud, string name, Vector3 anchor, int direction, Color accent)
    {
        const float h = 0.42f;
        var track = Ui.Rect(scene, hud, name + "Track", anchor + new Vector3(direction * BarLength / 2, 0, 0.02f), new Vector2(BarLength + 0.16f, h + 0.16f), Palette.Track);
        Ui.Rect(scene, track, name + "Accent", new Vector3(-direction * (BarLength / 2 + 0.04f), 0, -0.01f), new Vector2(0.08f, h + 0.16f), accent);
        var holder = scene.Create(hud, name + "Holder", "Untagged", anchor);
        holder.localScale = new Vector3(BarLength, 1, 1);
        var bar = scene.Create(holder, name, "Untagged", Vector3.Zero);
        var fill = scene.Create(bar, name + "Fill", "Untagged", new Vector3(direction * 0.5f, 0, -0.01f));
        fill.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, h, 1), new Material(Color.White, null, unlit: true)));
        return bar;
    }
}
