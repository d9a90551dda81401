/*
 * Builds the match setup screen by creating scene objects and handing their references to one
 * ConfigController, which is the only state the build steps share. Build makes the controller
 * first, passes it through the helpers, and attaches it to a scene object at the end. The helpers
 * for teams and formations run once per side and pick the position, colour, name prefix and
 * controller fields from the side number. Coordinates below a selector's root are local to it, so
 * a whole card moves with its root. Smaller z lies nearer the viewer, and the small negative z
 * steps keep labels and pictures in front of their panels.
 */
using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// The match setup screen "Config": for each side a team card (flag, name, Power, Time and Aim bars)
/// above a formation card (diagram and name), the back button, the coins, the match length and the
/// start button with the fee; the alert for too few coins, the loading screen, the coin text.
/// Side 1 stands on the left, side 2 on the right; a selector's origin is the middle of its card,
/// so moving it to x = 0 centres it.
/// </summary>
public static class ConfigScene
{

    // The screen lies below the floating coin text (z = −2) and above the veiled table.
    private const float CardZ = -1.4f;
    /// <summary>
    /// With cards 14.6 wide, a centre at 10.6 leaves each card running from 3.3 to 17.9 on its
    /// side, and so a gap of 6.6 in the middle for the "VS".
    /// </summary>
    private const float SideX = 10.6f;
    /// <summary>
    /// The three rows are fitted to the card heights: the team card spans 9.3 to −0.9, the
    /// formation card −1.25 to −8.85, and the start button reaches up to −9.15. Changing a height
    /// or a centre means checking its neighbours, as the gaps are only about 0.3.
    /// </summary>
    private const float TeamY = 4.2f;
    private const float FormationY = -5.05f;
    private const float BottomY = -10.2f;
    private static readonly Vector2 TeamCard = new(14.6f, 10.2f);
    private static readonly Vector2 FormationCard = new(14.6f, 7.6f);

    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        ScreenBackdrop.Build(scene, 0.8f, showTeams: false);

        // Created before any object so that the helpers have somewhere to store their handles. The
        // match lengths come from MenuScene, so both screens offer the same list.
        var config = new ConfigController
        {
            tapSfx = SoundBank.Tap,
            coinSfx = SoundBank.Coins,
            availableTimes = MenuScene.MatchLengths,
        };

        // None of these calls reads a controller field that another has set; each fills its own.
        TopBar(scene, config);
        config.p1TeamSel = TeamSelector(scene, config, 1);
        config.p2TeamSel = TeamSelector(scene, config, 2);
        config.p1FormationSel = FormationSelector(scene, config, 1);
        config.p2FormationSel = FormationSelector(scene, config, 2);
        config.timeSel = TimeSelector(scene, config);
        StartButton(scene, config);
        config.alertPlane = Alert(scene);
        config.loadingScreen = Ui.LoadingScreen(scene, Vector3.Zero);
        config.coinTextPlane = Ui.CoinTextTemplate(scene);

        // The controller is attached only after all the fields above are assigned, so whatever it
        // does once attached finds them filled. Keep new assignments above this point.
        var controller = scene.Create("ConfigController", "GameController");
        controller.AddComponent(new AudioSource());
        controller.AddComponent(config);
    }

    private static void TopBar(Scene scene, ConfigController config)
    {
        // Children are placed relative to the bar's middle. The back button (−18.1, half width
        // 2.6) and the coins panel (17.4, half width 3.3) both end 20.7 from the centre, so moving
        // or widening one upsets the symmetry.
        var bar = scene.Create("TopBar", "Untagged", new Vector3(0, 10.7f, CardZ));
        Ui.Button(scene, bar, "Btn-Back", new Vector3(-18.1f, 0, -0.2f), new Vector2(5.2f, 1.7f), "BACK", new Color(0.14f, 0.2f, 0.34f), 0.62f);
        config.ModeTitleLabel = Ui.Label(scene, bar, "ModeTitle", new Vector3(0, 0.15f, -0.1f), "SINGLE MATCH", 1.05f, Palette.Gold);
        config.ModeTitleLabel.GetComponent<TextLabel>()!.Outline = true;
        config.SetupCaptionLabel = Ui.Label(scene, bar, "SetupCaption", new Vector3(0, -1.05f, -0.1f), "CHOOSE YOUR TEAM AND FORMATION", 0.46f, Palette.TextDim, bold: false);

        var coins = Ui.Panel(scene, bar, "Coins", new Vector3(17.4f, 0, -0.05f), new Vector2(6.6f, 1.7f), Palette.Panel, 0.5f);
        Ui.Coin(scene, coins, "CoinsIcon", new Vector3(-2.4f, 0, -0.03f), 1.2f);
        // Right-aligned at 2.6 so the number grows leftwards; the width of 4.2 reaches back to
        // −1.6, just short of the coin icon.
        config.CoinsLabel = Ui.Label(scene, coins, "CoinsValue", new Vector3(2.6f, 0, -0.03f), "0", 0.72f, Palette.Gold, TextAlign.Right).Within(4.2f);
    }

    private static Color Accent(int side) => side == 1 ? Palette.PlayerOne : Palette.PlayerTwo;
    /// <summary>
    /// Any side other than 1 counts as side 2, here and in the two helpers beside it. Side 1 gives
    /// x = −10.6 and side 2 gives +10.6.
    /// </summary>
    private static float SideSign(int side) => side == 1 ? -1f : 1f;
    /// <summary>
    /// Prefix that keeps the two sides' object names apart, as in "p1-TBL" and "p2-TBL".
    /// </summary>
    private static string P(int side) => side == 1 ? "p1" : "p2";

    /// <summary>
    /// Builds one side's team card and returns its root, storing the parts in that side's
    /// controller fields. Side 2 gets two extras: the CPU level selector in its header, and the
    /// "VS" label, which hangs from the root at −SideX. That cancels the root's own +10.6 and puts
    /// the label at x = 0, but only while the root stays in its place.
    /// </summary>
    private static SceneObject TeamSelector(Scene scene, ConfigController config, int side)
    {
        string p = P(side);
        var sel = scene.Create(p + "TeamSel", "Untagged", new Vector3(SideSign(side) * SideX, TeamY, CardZ));
        var card = Ui.Panel(scene, sel, p + "TeamCard", Vector3.Zero, TeamCard, Palette.Panel, 0.55f);

        var header = scene.Create(card, p + "Header", "Untagged", new Vector3(0, TeamCard.Y / 2 - 0.85f, -0.02f));
        header.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(TeamCard.X - 0.8f, 1.2f, 0.35f),
            new Material(Accent(side).WithAlpha(0.28f), null, unlit: true)));
        var title = Ui.Label(scene, header, p + "Title", new Vector3(0, 0, -0.02f), side == 1 ? "PLAYER 1" : "PLAYER 2", 0.62f, Accent(side));
        if (side == 1)
        {
            config.SideOneTitleLabel = title;
            config.P1Header = header;
        }
        else config.P2Header = header;
        if (side == 2)
        {
            config.SideTwoTitleLabel = title;
            CpuLevelSelector(scene, config, header);
        }

        // The flag, large, framed, between its arrows.
        float flagY = 1.0f, flagSize = 4.6f;
        // The frame is 0.3 larger than the flag and slightly behind it, which leaves a border of
        // 0.15 on each side.
        var frame = scene.Create(card, p + "FlagFrame", "Untagged", new Vector3(0, flagY, -0.02f));
        frame.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(flagSize + 0.3f, flagSize + 0.3f, 0.25f), new Material(Palette.Text, null, unlit: true)));
        // The flag starts white with no texture and the name below starts empty; the handles
        // stored in the controller are the way to fill them.
        var flag = scene.Create(card, p + "Team", "Untagged", new Vector3(0, flagY, -0.04f));
        flag.AddComponent(new Renderer(MeshShape.Quad, new Vector3(flagSize, flagSize, 1), new Material(Color.White, null, unlit: true)));
        Ui.ArrowButton(scene, card, p + "-TBL", new Vector3(-5.3f, flagY, -0.2f), 1.75f, -1);
        Ui.ArrowButton(scene, card, p + "-TBR", new Vector3(5.3f, flagY, -0.2f), 1.75f, +1);
        var name = Ui.Label(scene, card, p + "TeamName", new Vector3(0, -1.95f, -0.05f), "", 0.66f, Palette.Text);

        var power = AttributeBar(scene, card, p, "POWER", -2.95f, Accent(side), out var powerValue);
        var time = AttributeBar(scene, card, p, "TIME", -3.7f, Accent(side), out var timeValue);
        var aim = AttributeBar(scene, card, p, "AIM", -4.45f, Accent(side), out var aimValue);
        // The order is power, time, aim, the same as the rows on the card; code that uses the
        // array by index depends on it.
        var values = new[] { powerValue, timeValue, aimValue };

        if (side == 1)
        {
            config.p1Team = flag; config.P1TeamName = name;
            config.p1PowerBar = power; config.p1TimeBar = time; config.p1AimBar = aim;
            config.P1AttributeValues = values;
        }
        else
        {
            config.p2Team = flag; config.P2TeamName = name;
            config.p2PowerBar = power; config.p2TimeBar = time; config.p2AimBar = aim;
            config.P2AttributeValues = values;
            // The "VS" between the two teams goes with the second team: without it there is no match-up to show.
            var vs = Ui.Label(scene, sel, "VsText", new Vector3(-SideX, flagY, -0.1f), "VS", 1.5f, Palette.Gold);
            vs.GetComponent<TextLabel>()!.Outline = true;
        }
        return sel;
    }

    /// <summary>
    /// How hard the CPU plays, in the right half of its header: "LEVEL", the arrows and the level
    /// between them, each arrow above the team arrow on its side so the arrow keys and the d-pad go
    /// straight up to it. The CPU's title moves into the left half while it shows.
    /// </summary>
    private static void CpuLevelSelector(Scene scene, ConfigController config, SceneObject header)
    {
        var sel = scene.Create(header, "CpuLevelSel", "Untagged", new Vector3(0, 0, -0.01f));
        Ui.Label(scene, sel, "CpuLevelCaption", new Vector3(-1.1f, 0, -0.02f), "LEVEL", 0.42f, Palette.TextDim, TextAlign.Right, bold: false);
        Ui.ArrowButton(scene, sel, "cpuLevelBtnLeft", new Vector3(0f, 0, -0.2f), 1.0f, -1);
        // The cell is centred between the arrows at 0 and 5.6 and runs from 0.65 to 4.95, so a
        // wider cell would run into them.
        var cell = Ui.Panel(scene, sel, "CpuLevelCell", new Vector3(2.8f, 0, -0.02f), new Vector2(4.3f, 0.95f), Palette.Track, 0.35f, edge: false);
        config.CpuLevelLabel = Ui.Label(scene, cell, "CpuLevelLabel", new Vector3(0, 0, -0.02f), "", 0.52f, Palette.Gold);
        Ui.ArrowButton(scene, sel, "cpuLevelBtnRight", new Vector3(5.6f, 0, -0.2f), 1.0f, +1);
        // The controller gets the group's root, so caption, arrows and level can be handled as
        // one.
        config.CpuLevelSel = sel;
    }

    /// <summary>
    /// Adds one row of caption, value and bar to the card, returning the bar and giving the value
    /// label through the out parameter. The bar's name is the caption with only its first letter
    /// kept as a capital: "p1" and "POWER" give "p1PowerBar". An empty caption would throw at
    /// caption[0].
    /// </summary>
    private static SceneObject AttributeBar(Scene scene, SceneObject card, string p, string caption, float y, Color fill, out SceneObject value)
    {
        Ui.Label(scene, card, p + caption + "Caption", new Vector3(-6.4f, y, -0.05f), caption, 0.46f, Palette.TextDim, TextAlign.Left);
        value = Ui.Label(scene, card, p + caption + "Value", new Vector3(6.45f, y, -0.05f), "", 0.5f, Palette.Text, TextAlign.Right);
        return Ui.Bar(scene, card, p + caption[0] + caption.Substring(1).ToLowerInvariant() + "Bar",
            new Vector3(-3.5f, y, -0.05f), 8.9f, 0.4f, fill);
    }

    /// <summary>
    /// Builds one side's formation card in the same way as the team card, with the root's origin at
    /// the card's middle.
    /// </summary>
    private static SceneObject FormationSelector(Scene scene, ConfigController config, int side)
    {
        string p = P(side);
        var sel = scene.Create(p + "FormationSel", "Untagged", new Vector3(SideSign(side) * SideX, FormationY, CardZ));
        var card = Ui.Panel(scene, sel, p + "FormationCard", Vector3.Zero, FormationCard, Palette.Panel, 0.55f);
        Ui.Label(scene, card, p + "FormationCaption", new Vector3(0, FormationCard.Y / 2 - 0.55f, -0.05f), "FORMATION", 0.46f, Palette.TextDim);

        float picY = 0.2f, picSize = 4.9f;
        var frame = scene.Create(card, p + "DiagramFrame", "Untagged", new Vector3(0, picY, -0.02f));
        frame.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(picSize + 0.24f, picSize + 0.24f, 0.2f), new Material(Palette.PanelEdge, null, unlit: true)));
        var picture = scene.Create(card, p + "Formation", "Untagged", new Vector3(0, picY, -0.04f));
        picture.AddComponent(new Renderer(MeshShape.Quad, new Vector3(picSize, picSize, 1), new Material(Color.White, null, unlit: true)));
        // Side 2 defends the right-hand goal: its diagram is shown the other way round.
        if (side == 2) picture.LocalScale = new Vector3(-1, 1, 1);
        // The arrows hang from the card and not from the picture, so the mirroring of side 2's
        // diagram leaves them unflipped and −1 and +1 stay left and right on both sides.
        Ui.ArrowButton(scene, card, p + "-FBL", new Vector3(-5.3f, picY, -0.2f), 1.6f, -1);
        Ui.ArrowButton(scene, card, p + "-FBR", new Vector3(5.3f, picY, -0.2f), 1.6f, +1);
        var label = Ui.Label(scene, card, p + "FormationLabel", new Vector3(0, -3.0f, -0.05f), "", 0.6f, Palette.Text);

        if (side == 1) { config.p1Formation = picture; config.p1FormationLabel = label; }
        else { config.p2Formation = picture; config.p2FormationLabel = label; }
        return sel;
    }

    /// <summary>
    /// Takes the left column below side 1's cards and shares their width. The length cell sits at
    /// 2.95, midway between the arrows at 0.1 and 5.8.
    /// </summary>
    private static SceneObject TimeSelector(Scene scene, ConfigController config)
    {
        var sel = scene.Create("timeSel", "Untagged", new Vector3(-SideX, BottomY, CardZ));
        Ui.Panel(scene, sel, "TimeCard", Vector3.Zero, new Vector2(TeamCard.X, 1.9f), Palette.Panel, 0.5f);
        Ui.Label(scene, sel, "TimeCaption", new Vector3(-6.4f, 0, -0.05f), "MATCH LENGTH", 0.45f, Palette.TextDim, TextAlign.Left);
        Ui.ArrowButton(scene, sel, "durationBtnLeft", new Vector3(0.1f, 0, -0.2f), 1.35f, -1);
        var cell = Ui.Panel(scene, sel, "TimeCell", new Vector3(2.95f, 0, -0.05f), new Vector2(3.7f, 1.35f), Palette.Track, 0.4f, edge: false);
        config.gameTimeLabel = Ui.Label(scene, cell, "GameTimeLabel", new Vector3(0, 0, -0.02f), "", 0.6f, Palette.Gold);
        Ui.ArrowButton(scene, sel, "durationBtnRight", new Vector3(5.8f, 0, -0.2f), 1.35f, +1);
        return sel;
    }

    private static void StartButton(Scene scene, ConfigController config)
    {
        var start = Ui.Button(scene, null, "Btn-Start", new Vector3(SideX, BottomY, CardZ - 0.2f), new Vector2(10f, 2.1f), "START", Palette.ButtonAlt, 0.85f);
        // The caption is a child found by its name, which starts with the button's own; renaming
        // the button without changing these lookups would end in a null reference. It moves left
        // to make room for the fee chip, which covers 0.75 to 4.45 of the button's right half.
        start.FindChild("Btn-Start-caption")!.LocalPosition = new Vector3(-1.9f, 0, -0.02f);
        // The caption beats rather than the whole button, so the button's own tap pulse never meets it.
        start.FindChild("Btn-Start-caption")!.AddComponent(new HeartBeatAnimationEffect { intensity = 1.15f });
        var chip = Ui.Panel(scene, start, "FeeChip", new Vector3(2.6f, 0, -0.02f), new Vector2(3.7f, 1.3f), new Color(0.05f, 0.2f, 0.1f, 0.75f), 0.4f, edge: false);
        config.FeeCoin = Ui.Coin(scene, chip, "FeeCoin", new Vector3(-1.15f, 0, -0.02f), 0.85f);
        config.FeeLabel = Ui.Label(scene, chip, "FeeText", new Vector3(0.45f, 0, -0.03f), "50", 0.6f, Palette.Gold);
    }

    private static SceneObject Alert(Scene scene)
    {
        // The screen stays usable under the alert: its buttons take taps through the veil.
        var alert = Ui.AlertCard(scene, screenUsableBelow: true, coinX: -1.1f, "AlertCoins", "AlertActionBtn", "Get More!");
        // AlertDisplay gets the card's text, amount and action button here, so that code holding
        // only the returned root can reach them through this component.
        alert.Root.AddComponent(new AlertDisplay { alertText = alert.Text, coinText = alert.Amount, actionBtn = alert.Action });
        return alert.Root;
    }
}
