using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;
using TableFlick.Replay;

namespace TableFlick.Builders;

/// <summary>
/// The instant replay of the match scenes: the recorder on the ball, the player with its "REPLAY"
/// badge over the pitch, and the goal pause's button. The end panel's replay buttons come with the
/// summary card (<see cref="SummaryCard"/>); the player finds them by name.
/// </summary>
public static class ReplayOverlay
{
    /// <summary>Above the HUD, under the end panel (which a replay leaves out of the picture anyway).</summary>
    public const float BadgeZ = -6.6f;
    public static readonly Color Accent = new(0.86f, 0.16f, 0.2f);
    public static readonly Vector2 GoalPauseButtonSize = new(7.2f, 1.8f);

    public static InstantReplay Build(Scene scene, GlobalGameManager gm)
    {
        var ball = scene.FindAny("Ball")!;
        var recorder = ball.AddComponent(new ReplayRecorder());

        var holder = scene.Create("InstantReplay", "Untagged");
        var replay = new InstantReplay
        {
            manager = gm,
            recorder = recorder,
            pause = scene.FindComponent<PauseManager>(),
            goalPauseButtonSize = GoalPauseButtonSize,
            endReplayButton = scene.FindAny(SummaryTable.ReplayButtonName),
            winningGoalButton = scene.FindAny(SummaryTable.WinningGoalButtonName),
            noGoalNote = scene.FindAny(SummaryTable.NoGoalNoteName),
        };

        // The badge: a red plate under the HUD with a beating dot, and what is being shown.
        var badge = scene.Create("ReplayBadge", "Untagged", new Vector3(0, 7.75f, BadgeZ));
        Ui.Panel(scene, badge, "ReplayBadgePlate", Vector3.Zero, new Vector2(10.6f, 2.7f), Accent, 0.5f);
        var dot = scene.Create(badge, "ReplayDot", "Untagged", new Vector3(-3.3f, 0.38f, -0.05f));
        dot.AddComponent(new Renderer(MeshShape.Disc, new Vector3(0.62f, 0.62f, 0.01f), new Material(Palette.Text, null, unlit: true)));
        dot.AddComponent(new Pulse { amount = 0.25f, speed = 6f });
        Ui.Label(scene, badge, "ReplayTitle", new Vector3(0.45f, 0.38f, -0.05f), "REPLAY", 1.3f, Palette.Text);
        var caption = Ui.Label(scene, badge, "ReplayCaption", new Vector3(0, -0.78f, -0.05f), InstantReplay.LastGoalCaption, 0.5f,
            new Color(1f, 0.88f, 0.88f));
        var hint = Ui.Panel(scene, badge, "ReplayHintStrip", new Vector3(0, -17.2f, 0), new Vector2(15f, 1.2f), Palette.Track, 0.3f, edge: false);
        Ui.Label(scene, hint, "ReplayHint", new Vector3(0, 0, -0.05f), "Esc, Space or a click: back to the match", 0.48f, Palette.TextDim, bold: false);
        badge.SetActive(false);
        replay.badge = badge;
        replay.badgeCaption = caption.GetComponent<TextLabel>();

        // The goal pause's button, low on the pitch where the banner has been. It comes and goes in
        // the middle of play, so it has no collider: a body joining the physics world then could
        // change the order in which the world solves its contacts.
        replay.goalPauseButton = Button(scene, null, "ReplayBtn", new Vector3(0, -7.9f, -6.3f), GoalPauseButtonSize, "REPLAY", Accent);
        replay.goalPauseButton.SetActive(false);

        holder.AddComponent(replay);
        if (replay.pause is not null) replay.pause.replay = replay;
        return replay;
    }

    /// <summary>
    /// A replay button: a face with a play mark, its caption and a "SPACE" key chip. With
    /// <paramref name="tappable"/> it carries a trigger collider like every screen button (the pause
    /// overlay then dispatches it and the keyboard focus reaches it); without, the player hit-tests
    /// it on the screen.
    /// </summary>
    public static SceneObject Button(Scene scene, SceneObject? parent, string name, Vector3 at, Vector2 size, string caption, Color face,
        bool spaceKey = true, bool tappable = false)
    {
        var o = parent is null ? scene.Create(name, "Untagged", at) : scene.Create(parent, name, "Untagged", at);
        var shade = scene.Create(o, name + "-shade", "Untagged", new Vector3(0.05f, -0.09f, 0.02f));
        shade.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, size.Y * 0.3f), new Material(new Color(0, 0, 0, 0.45f), null, unlit: true)));
        o.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, size.Y * 0.3f), new Material(face, null, unlit: true)));
        if (tappable) o.AddComponent(new BoxCollider(size) { IsTrigger = true });
        float left = -size.X / 2;
        var play = scene.Create(o, name + "-play", "Untagged", new Vector3(left + 0.85f, 0, -0.02f));
        play.AddComponent(new Renderer(MeshShape.Quad, new Vector3(0.8f, 0.8f, 1), new Material(Palette.Text, IconArt.Play, unlit: true)));
        float captionX = spaceKey ? -0.35f : 0.3f;
        Ui.Label(scene, o, name + "-caption", new Vector3(captionX, 0, -0.02f), caption, size.Y * 0.36f);
        if (spaceKey)
        {
            var chip = Ui.Panel(scene, o, name + "-key", new Vector3(size.X / 2 - 1.15f, 0, -0.02f), new Vector2(1.7f, size.Y * 0.5f),
                new Color(0, 0, 0, 0.3f), 0.15f, edge: false);
            Ui.Label(scene, chip, name + "-keyText", new Vector3(0, 0, -0.02f), "SPACE", size.Y * 0.2f, new Color(1, 1, 1, 0.85f));
        }
        return o;
    }
}
