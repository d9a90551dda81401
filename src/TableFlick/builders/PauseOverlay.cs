using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;

namespace TableFlick.Builders;

/// <summary>
/// The pause overlay of the match scenes: the pause button in the HUD, and the panel it opens with
/// the formation selector and the buttons that resume, replay or leave; plus the loading screen
/// shown while the replay loads. The panel is the highest thing in the match but the loading screen.
/// </summary>
public static class PauseOverlay
{
    public const float OverlayZ = -9f;
    /// <summary>Where the camera of the match scenes looks; the veils cover its whole view.</summary>
    private static readonly Vector3 ViewCentre = new(0, 0.3f, 0);
    private static readonly Vector2 BackSize = new(20f, 16.6f);
    private static readonly Vector2 ButtonSize = new(5.6f, 1.8f);
    private const float SelectorY = 0.9f;
    private const float DiagramSize = 6.6f;

    private const float PanelX = -5.6f, LegendX = 10.9f;
    private static readonly Vector2 LegendSize = new(10.6f, 16.6f);

    /// <summary>What each key and pad button does, as the legend lists it: null keys start a heading.</summary>
    public static readonly (string? keys, string what)[] Shortcuts =
    {
        (null, "KEYBOARD"),
        ("Esc", "pause, resume, back"),
        ("Arrows, Tab", "move between buttons"),
        ("Enter, Space", "press the ringed button"),
        ("R", "restart the match"),
        ("F11", "fullscreen"),
        ("Space", "replay the last goal"),
        ("(Shift+) Tab", "pick the disc"),
        ("Left, Right", "turn the aim (Up, Down: finely)"),
        ("Hold Space", "power; let go to shoot"),
        (null, "GAMEPAD"),
        ("Start, B", "pause, resume, back"),
        ("D-pad, A", "move, press"),
        ("LB, RB", "pick the disc"),
        ("Left stick", "aim"),
        ("Hold A or RT", "power; let go to shoot"),
        ("Y", "replay the last goal"),
    };

    /// <summary>Where the rows of the card start and end, from its top and its foot (world units).</summary>
    public const float LegendTopRoom = 2.45f, LegendFootRoom = 1.05f;
    private const float HeadGap = 0.45f;

    /// <summary>The controls card beside the pause panel: keys in gold, what they do beside them.</summary>
    private static void Legend(Scene scene, SceneObject plane, Vector3 at)
    {
        var card = Ui.Panel(scene, plane, "ControlsLegend", at, LegendSize, Palette.Panel, 0.6f);
        Ui.Label(scene, card, "ControlsTitle", new Vector3(0, LegendSize.Y / 2 - 1.1f, -0.1f), "CONTROLS", 0.8f, Palette.Text);
        // The rows spread down the whole card, whatever their number, so it never stands half empty.
        int heads = 0;
        foreach (var (keys, _) in Shortcuts) if (keys is null) heads++;
        float top = LegendSize.Y / 2 - LegendTopRoom, foot = -LegendSize.Y / 2 + LegendFootRoom;
        float step = (top - foot - HeadGap * (heads - 1)) / (Shortcuts.Length - 1);
        float y = top;
        const float keysX = -4.65f, whatX = -1.35f;
        for (int i = 0; i < Shortcuts.Length; i++)
        {
            var (keys, what) = Shortcuts[i];
            if (keys is null)
            {
                if (i > 0) y -= HeadGap;
                Ui.Label(scene, card, "LegendHead" + i, new Vector3(keysX, y, -0.1f), what, 0.5f, Palette.TextDim, TextAlign.Left);
            }
            else
            {
                Ui.Label(scene, card, "LegendKeys" + i, new Vector3(keysX, y, -0.1f), keys, 0.48f, Palette.Gold, TextAlign.Left);
                Ui.Label(scene, card, "LegendWhat" + i, new Vector3(whatX, y, -0.1f), what, 0.46f, Palette.Text, TextAlign.Left, bold: false);
            }
            y -= step;
        }
    }

    public static PauseManager Build(Scene scene)
    {
        var holder = scene.Create("PauseManager", "Untagged");
        holder.AddComponent(new AudioSource());
        var pm = new PauseManager { tapSfx = SoundBank.Tap };

        // The pause button sits in the HUD's free space left of the score.
        Ui.IconButton(scene, null, "PauseBtn", new Vector3(-7.75f, 10.75f, -6.3f), new Vector2(2.1f, 1.75f),
            IconArt.Pause, 1.25f, Palette.ButtonQuiet);

        // The panel stands left of the middle, the controls card to its right: the two as one group.
        var plane = scene.Create("PausePlane", "Untagged", new Vector3(PanelX, -0.2f, OverlayZ));
        var veil = scene.Create(plane, "PauseVeil", "Untagged", new Vector3(ViewCentre.X - PanelX, ViewCentre.Y + 0.2f, 0.1f));
        veil.AddComponent(new Renderer(MeshShape.Quad, new Vector3(46, 26, 1), new Material(new Color(0.01f, 0.02f, 0.05f, 0.7f), null, unlit: true)));
        // Presses on the veil stop there: nothing under the overlay can be dragged while paused.
        Ui.PointerBlocker(scene, plane, "PauseBlocker", new Vector3(ViewCentre.X - PanelX, ViewCentre.Y + 0.2f, 0.05f), new Vector2(46, 26));
        Legend(scene, plane, new Vector3(LegendX - PanelX, 0, -0.05f));
        pm.panelBack = Ui.Panel(scene, plane, "PauseBack", Vector3.Zero, BackSize, Palette.Panel, 0.6f);

        pm.panelTitle = Ui.Label(scene, plane, "PauseTitle", new Vector3(0, 6.7f, -0.1f), "PAUSED", 1.6f, Palette.Text);
        // The formation selector as one group, so the manager can hide it where formations do not apply.
        var picker = scene.Create(plane, "FormationPicker", "Untagged", Vector3.Zero);
        pm.formationCaption = Ui.Label(scene, picker, "FormationCaption", new Vector3(0, 5.1f, -0.1f), "YOUR FORMATION", 0.6f, Palette.TextDim);

        var frame = Ui.Panel(scene, picker, "FormationFrame", new Vector3(0, SelectorY, -0.1f), new Vector2(DiagramSize + 0.5f, DiagramSize + 0.5f), Palette.Track, 0.3f);
        pm.p1Formation = scene.Create(frame, "p1Formation", "Untagged", new Vector3(0, 0, -0.05f));
        pm.p1Formation.AddComponent(new Renderer(MeshShape.Quad, new Vector3(DiagramSize, DiagramSize, 1), new Material(Color.White, null, unlit: true)));
        Ui.IconButton(scene, picker, "p1-FBL", new Vector3(-5.9f, SelectorY, -0.2f), new Vector2(2.2f, 2.2f), IconArt.ChevronLeft, 1.3f, Palette.Button);
        Ui.IconButton(scene, picker, "p1-FBR", new Vector3(5.9f, SelectorY, -0.2f), new Vector2(2.2f, 2.2f), IconArt.ChevronRight, 1.3f, Palette.Button);
        pm.p1FormationLabel = Ui.Label(scene, picker, "p1FormationLabel", new Vector3(0, -3.25f, -0.1f), "", 0.95f, Palette.Gold);
        Ui.Label(scene, picker, "FormationHint", new Vector3(0, -4.3f, -0.1f), "Your team lines up in it after the next goal", 0.5f, Palette.TextDim, bold: false);
        pm.formationPicker = picker;
        // Where formations do not apply, one line says why the panel has no selector.
        pm.fixedLayoutNote = Ui.Label(scene, plane, "FixedLayoutNote", new Vector3(0, SelectorY, -0.1f), "", 0.62f, Palette.TextDim, bold: false);
        pm.fixedLayoutNote.SetActive(false);

        const float buttonsY = -6.45f, gap = 6.2f;
        pm.panelButtons = new[]
        {
            Ui.Button(scene, plane, "RestartBtn", new Vector3(-gap, buttonsY, -0.2f), ButtonSize, "RESTART", Palette.Button, 0.7f),
            Ui.Button(scene, plane, "ResumeBtn", new Vector3(0, buttonsY, -0.2f), ButtonSize, "RESUME", Palette.ButtonAlt, 0.7f),
            Ui.Button(scene, plane, "MenuBtn", new Vector3(gap, buttonsY, -0.2f), ButtonSize, "MENU", Palette.ButtonQuiet, 0.7f),
        };
        pm.buttonGap = gap;

        pm.pausePlane = plane;
        pm.loadingScreen = Ui.LoadingScreen(scene, ViewCentre);
        holder.AddComponent(pm);
        return pm;
    }
}
