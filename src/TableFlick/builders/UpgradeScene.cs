/*
 * Lays out the team upgrade screen in code and wires its objects to a TeamUpgradeController. Build
 * sets up the camera and backdrop, creates the controller, then passes it through the helpers,
 * which create the team card and the attribute rows and store in its fields the objects it has to
 * change. Labels start empty or at "0", because this code sets only the layout and reads no team
 * or profile data. The controller is attached to a scene object last, when its references are
 * complete. Positions inside a card are relative to that card, and a more negative z lies nearer
 * the viewer.
 */
using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// The team upgrade screen "UpgradeTeam": on the left the owned team shown (its flag between the
/// arrows, its name, where it stands among the owned teams); on the right one row per attribute with
/// its bar, the bar it reaches with every step, its three steps and the buy button with the next
/// price. The back button, the title and the coins on top; the shop button below; the alert for too
/// few coins, the shop panel and the coin text.
/// </summary>
public static class UpgradeScene
{

    // Below the floating coin text (z = −2), above the veiled table.
    internal const float CardZ = -1.4f;
    internal const float TopY = 10.7f;
    internal const float BottomY = -10.4f;
    /// <summary>
    /// The two cards share the width with a gap of 1: this one spans x −20.3 to −5.3, the
    /// attributes card −4.3 to 20.3. Both span y −8.8 to 8.6, which leaves room for the top bar and
    /// the bottom button.
    /// </summary>
    private static readonly Vector3 TeamCardAt = new(-12.8f, -0.1f, CardZ);
    private static readonly Vector2 TeamCard = new(15f, 17.4f);
    private static readonly Vector3 StatsCardAt = new(8f, -0.1f, CardZ);
    private static readonly Vector2 StatsCard = new(24.6f, 17.4f);
    private static readonly Vector2 Row = new(23.2f, 5.0f);
    /// <summary>
    /// Full length of an attribute bar in a row. It starts 0.8 inside the row at x −10.8 and ends
    /// at 2.6, leaving the value text at 3.1 and the buy button, whose left edge is at 4.5, room to
    /// its right.
    /// </summary>
    private const float BarLength = 13.4f;

    internal static readonly Color QuietFace = new(0.14f, 0.2f, 0.34f);

    /// <summary>
    /// The order matters: AttributesCard ties entry 0 to the controller's power fields, 1 to time
    /// and 2 to aim. The captions also produce object names, so changing one renames the objects of
    /// its row.
    /// </summary>
    private static readonly (string caption, string hint, Color fill)[] Attributes =
    {
        ("POWER", "How hard the team's shots fly", Palette.PlayerTwo),
        ("TIME", "Seconds on the shot clock", Palette.PlayerOne),
        ("AIM", "Length of the aiming guide", Palette.Xp),
    };

    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        ScreenBackdrop.Build(scene, 0.8f, showTeams: false);

        var upgrade = new TeamUpgradeController
        {
            tapSfx = SoundBank.Tap,
            coinSfx = SoundBank.Coins,
            BuyFace = Palette.ButtonAlt,
            MaxedFace = Palette.ButtonQuiet,
        };

        upgrade.playerMoney = TopBar(scene, "TEAM UPGRADES", "RAISE THE POWER, TIME AND AIM OF THE TEAMS YOU OWN");
        TeamCardPanel(scene, upgrade);
        AttributesCard(scene, upgrade);
        // No reference to this button is stored, so its object name is the only handle on it; the
        // same goes for the back button and the two arrows.
        Ui.Button(scene, null, "Btn-01", new Vector3(TeamCardAt.X, BottomY, CardZ - 0.2f), new Vector2(7f, 1.7f), "SHOP", QuietFace, 0.62f);
        Ui.Label(scene, null, "UpgradeHint", new Vector3(StatsCardAt.X, BottomY, CardZ - 0.05f),
            "Steps stay with the team in every match it plays", 0.46f, Palette.TextDim, bold: false);

        upgrade.alertPlane = Alert(scene);
        upgrade.shopPlane = Ui.ShopPanel(scene);
        upgrade.coinTextPlane = Ui.CoinTextTemplate(scene);

        // Attached after the planes, labels and buttons exist, so the controller never joins the
        // scene with half its references missing. The audio source sits on the same object.
        var controller = scene.Create("TeamUpgradeController", "GameController");
        controller.AddComponent(new AudioSource());
        controller.AddComponent(upgrade);
    }

    /// <summary>The back button, the screen's title and caption, and the coins; returns the coins label.</summary>
    internal static SceneObject TopBar(Scene scene, string title, string caption)
    {
        var bar = scene.Create("TopBar", "Untagged", new Vector3(0, TopY, CardZ));
        Ui.Button(scene, bar, "Btn-Back", new Vector3(-18.1f, 0, -0.2f), new Vector2(5.2f, 1.7f), "BACK", QuietFace, 0.62f);
        var heading = Ui.Label(scene, bar, "ScreenTitle", new Vector3(0, 0.15f, -0.1f), title, 1.05f, Palette.Gold);
        heading.GetComponent<TextLabel>()!.Outline = true;
        Ui.Label(scene, bar, "ScreenCaption", new Vector3(0, -1.05f, -0.1f), caption, 0.46f, Palette.TextDim, bold: false);

        var coins = Ui.Panel(scene, bar, "Coins", new Vector3(17.4f, 0, -0.05f), new Vector2(6.6f, 1.7f), Palette.Panel, 0.5f);
        Ui.Coin(scene, coins, "CoinsIcon", new Vector3(-2.4f, 0, -0.03f), 1.2f);
        // The amount is right-aligned at 2.6 and given 4.2 units, so a long number reaches left to
        // −1.6 at most and stays clear of the coin icon centred at −2.4.
        return Ui.Label(scene, coins, "PlayerMoney", new Vector3(2.6f, 0, -0.03f), "0", 0.72f, Palette.Gold, TextAlign.Right).Within(4.2f);
    }

    private static void TeamCardPanel(Scene scene, TeamUpgradeController upgrade)
    {
        var card = Ui.Panel(scene, null, "TeamCard", TeamCardAt, TeamCard, Palette.Panel, 0.55f);
        var header = scene.Create(card, "TeamHeader", "Untagged", new Vector3(0, TeamCard.Y / 2 - 0.85f, -0.02f));
        header.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(TeamCard.X - 0.8f, 1.2f, 0.35f),
            new Material(Palette.PlayerOne.WithAlpha(0.28f), null, unlit: true)));
        upgrade.OwnedCountLabel = Ui.Label(scene, header, "OwnedCount", new Vector3(0, 0, -0.02f), "", 0.56f, Palette.PlayerOne);

        float flagY = 2.1f, flagSize = 6.2f;
        // The frame is 0.3 larger than the flag, which shows as a rim of 0.15 on each side. It
        // must stay behind the flag: −0.02 here against −0.04 there.
        var frame = scene.Create(card, "TeamFlagFrame", "Untagged", new Vector3(0, flagY, -0.02f));
        frame.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(flagSize + 0.3f, flagSize + 0.3f, 0.3f), new Material(Palette.Text, null, unlit: true)));
        upgrade.p1Team = scene.Create(card, "p1Team", "Untagged", new Vector3(0, flagY, -0.04f));
        upgrade.p1Team.AddComponent(new Renderer(MeshShape.Quad, new Vector3(flagSize, flagSize, 1), new Material(Color.White, null, unlit: true)));
        Ui.ArrowButton(scene, card, "p1-TBL", new Vector3(-5.8f, flagY, -0.2f), 1.75f, -1);
        Ui.ArrowButton(scene, card, "p1-TBR", new Vector3(5.8f, flagY, -0.2f), 1.75f, +1);

        upgrade.P1TeamName = Ui.Label(scene, card, "p1TeamName", new Vector3(0, -2.0f, -0.05f), "", 0.85f, Palette.Text);
        var tag = Ui.Panel(scene, card, "CurrentTeamTag", new Vector3(0, -3.35f, -0.03f), new Vector2(7.4f, 1.0f), Palette.ButtonAlt.WithAlpha(0.3f), 0.35f, edge: false);
        Ui.Label(scene, tag, "CurrentTeamText", new Vector3(0, 0, -0.02f), "YOUR MATCH TEAM", 0.44f, Palette.Xp);
        // The text is a child of the tag, so the controller needs only this one object to show or
        // hide both.
        upgrade.CurrentTeamTag = tag;

        Ui.Rect(scene, card, "TeamRule", new Vector3(0, -4.6f, -0.02f), new Vector2(TeamCard.X - 2f, 0.05f), Palette.PanelEdge);
        Ui.Label(scene, card, "TeamInfo1", new Vector3(0, -5.5f, -0.05f), "Only the teams you own are shown.", 0.44f, Palette.TextDim, bold: false);
        Ui.Label(scene, card, "TeamInfo2", new Vector3(0, -6.3f, -0.05f), "Every attribute has three steps,", 0.44f, Palette.TextDim, bold: false);
        Ui.Label(scene, card, "TeamInfo3", new Vector3(0, -7.1f, -0.05f), "bought one after another.", 0.44f, Palette.TextDim, bold: false);
    }

    private static void AttributesCard(Scene scene, TeamUpgradeController upgrade)
    {
        var card = Ui.Panel(scene, null, "AttributesCard", StatsCardAt, StatsCard, Palette.Panel, 0.55f);
        var values = new SceneObject?[3];
        var coins = new SceneObject?[3];
        // One flat array for all rows: step s of attribute i is at i * UpgradeSteps + s. With
        // three steps, the second step of TIME is 1 * 3 + 1 = 4.
        var marks = new SceneObject?[3 * TeamsManager.UpgradeSteps];
        // Row height plus a gap of 0.55, so the three rows centre on 5.55, 0 and −5.55, with the
        // first attribute on top.
        float rowStep = Row.Y + 0.55f;
        for (int i = 0; i < 3; i++)
        {
            var (caption, hint, fill) = Attributes[i];
            string word = caption[0] + caption.Substring(1).ToLowerInvariant();
            var row = Ui.Panel(scene, card, word + "Row", new Vector3(0, rowStep * (1 - i), -0.02f), Row, new Color(0.12f, 0.16f, 0.27f), 0.4f, edge: false);
            float left = -Row.X / 2 + 0.8f;

            Ui.Label(scene, row, word + "Caption", new Vector3(left, 1.45f, -0.02f), caption, 0.66f, fill, TextAlign.Left);
            Ui.Label(scene, row, word + "Hint", new Vector3(left, 0.55f, -0.02f), hint, 0.42f, Palette.TextDim, TextAlign.Left, bold: false);

            var (bar, reach) = AttributeBar(scene, row, "p1" + word, new Vector3(left, -1.1f, -0.02f), fill);
            values[i] = Ui.Label(scene, row, word + "Value", new Vector3(left + BarLength + 0.5f, -1.1f, -0.02f), "", 0.7f, Palette.Text, TextAlign.Left);

            // The three steps: bought, the one for sale, or still to come.
            Ui.Label(scene, row, word + "StepsCaption", new Vector3(left + BarLength - 3.1f, 1.05f, -0.02f), "STEPS", 0.4f, Palette.TextDim, TextAlign.Right);
            for (int s = 0; s < TeamsManager.UpgradeSteps; s++)
            {
                // Marks stand 1.2 apart and, being 0.9 wide, leave 0.3 between them. With three
                // steps they centre on x 0.2, 1.4 and 2.6, the last one on the bar's right end.
                var mark = scene.Create(row, word + "Step" + s, "Untagged", new Vector3(left + BarLength - 2.4f + s * 1.2f, 1.05f, -0.03f));
                mark.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(0.9f, 0.5f, 0.2f), new Material(Palette.Track, null, unlit: true)));
                marks[i * TeamsManager.UpgradeSteps + s] = mark;
            }

            var btn = Ui.Button(scene, row, "Upgrade" + word + "Btn", new Vector3(Row.X / 2 - 3.9f, 0, -0.2f), new Vector2(6.4f, 2.3f), "", Palette.ButtonAlt, 0.72f);
            coins[i] = Ui.Coin(scene, btn, word + "PriceCoin", new Vector3(-2.1f, 0, -0.03f), 1.15f);

            // Chosen by index, not by caption, so these branches have to follow the order of
            // Attributes. The last branch takes everything after index 1.
            if (i == 0) { upgrade.p1PowerBar = bar; upgrade.p1PowerBarUpgrade = reach; upgrade.upgradePowerBtn = btn; }
            else if (i == 1) { upgrade.p1TimeBar = bar; upgrade.p1TimeBarUpgrade = reach; upgrade.upgradeTimeBtn = btn; }
            else { upgrade.p1AimBar = bar; upgrade.p1AimBarUpgrade = reach; upgrade.upgradeAimBtn = btn; }
        }
        upgrade.AttributeValues = values;
        upgrade.PriceCoins = coins;
        upgrade.StepMarks = marks;
    }

    /// <summary>
    /// A bar anchored at its left end with the bar of its reachable value behind it: both returned
    /// objects show their value by their local x scale (0 to 1 of the full length). Ticks mark every
    /// point of the ten.
    /// </summary>
    private static (SceneObject bar, SceneObject reach) AttributeBar(Scene scene, SceneObject parent, string name, Vector3 leftEnd, Color fill)
    {
        const float height = 0.62f;
        Ui.Rect(scene, parent, name + "Track", leftEnd + new Vector3(BarLength / 2, 0, 0.005f), new Vector2(BarLength, height), Palette.Track);
        var holder = scene.Create(parent, name + "BarHolder", "Untagged", leftEnd);
        // Stretching the holder lets its children count in fractions of the bar, where 1 is the
        // full 13.4 units.
        holder.LocalScale = new Vector3(BarLength, 1, 1);
        var reach = scene.Create(holder, name + "BarUpgrade", "Untagged", Vector3.Zero);
        // The fill is 1 wide and centred at 0.5, so its left edge lies on its parent's origin and
        // stays there when the parent is scaled. At an x scale of 0.6 it covers 0 to 0.6 of the
        // holder, or 8.04 units.
        var r = scene.Create(reach, name + "BarUpgradeFill", "Untagged", new Vector3(0.5f, 0, -0.003f));
        r.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, height, 1), new Material(fill.WithAlpha(0.3f), null, unlit: true)));
        var bar = scene.Create(holder, name + "Bar", "Untagged", Vector3.Zero);
        // Slightly nearer than the reach fill (−0.006 against −0.003), so the current value covers
        // the fainter bar and only the part still to be gained shows beyond it.
        var f = scene.Create(bar, name + "BarFill", "Untagged", new Vector3(0.5f, 0, -0.006f));
        f.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, height, 1), new Material(fill, null, unlit: true)));
        // Ticks hang on the row, not on the scaled holder, which would stretch their 0.07 width
        // 13.4 times. Starting at 1 and stopping before maxPower leaves the bar's two ends
        // unmarked; for a maximum of 10, tick 3 stands at 13.4 * 3 / 10 = 4.02.
        for (int k = 1; k < TeamsManager.maxPower; k++)
            Ui.Rect(scene, parent, name + "Tick" + k, leftEnd + new Vector3(BarLength * k / TeamsManager.maxPower, 0, -0.01f),
                new Vector2(0.07f, height), new Color(0.09f, 0.12f, 0.2f, 0.9f));
        return (bar, reach);
    }

    /// <summary>
    /// Builds the shared alert card and puts an AlertDisplay on its root with the card's text,
    /// amount and button. Returning the root gives the controller the whole alert as one object.
    /// </summary>
    private static SceneObject Alert(Scene scene)
    {
        var alert = Ui.AlertCard(scene, screenUsableBelow: false, coinX: -1.6f, "AlertCoins", "AlertActionBtn", "Get More!");
        alert.Root.AddComponent(new AlertDisplay { alertText = alert.Text, coinText = alert.Amount, actionBtn = alert.Action });
        return alert.Root;
    }
}
