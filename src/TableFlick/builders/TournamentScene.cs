using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// The tournament ladder "Tournament": a two-sided bracket over the veiled table. The quarter-finals
/// stand at the outer edges (slots 0 to 3 on the left, 4 to 7 on the right), the semi-finals and the
/// two finalists step in towards the middle, and the champion's card sits at the top centre. Below
/// the bracket: a line saying where the player stands and the main button; the way back to the menu
/// is top left, the coins top right.
/// </summary>
public static class TournamentScene
{

    // Below the floating coin and experience texts (z = −2), above the veiled table.
    private const float LineZ = -1.3f;
    private const float CardZ = -1.4f;
    private const float ButtonZ = -1.6f;

    private const float QuarterX = 17.6f, SemiX = 10.2f, FinalX = 3.5f;
    private static readonly float[] PairY = { 3.9f, -3.5f };
    private const float PairGap = 1.35f;
    private const float FinalY = 0.2f;
    private static readonly Vector2 QuarterCard = new(6.6f, 2.3f);
    private static readonly Vector2 SemiCard = new(6.4f, 2.3f);
    private static readonly Vector2 FinalCard = new(4.4f, 5.0f);
    private static readonly Vector3 ChampionAt = new(0, 6.65f, CardZ);
    private static readonly Vector2 ChampionCard = new(10.4f, 3.3f);

    private static readonly Color Connector = new(0.3f, 0.4f, 0.6f, 0.9f);
    private static readonly Color EmptySlot = new(0.04f, 0.06f, 0.11f, 0.9f);

    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        ScreenBackdrop.Build(scene, 0.8f, showTeams: false);

        var ladder = new TournamentManager { tapSfx = SoundBank.Tap, coinSfx = SoundBank.Coins };

        TopBar(scene, ladder);
        ladder.LevelATeams = new SceneObject[8];
        ladder.LevelBTeams = new SceneObject[4];
        ladder.LevelCTeams = new SceneObject[2];
        ladder.LevelDTeams = new SceneObject[1];
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f;
            for (int pair = 0; pair < 2; pair++)
            {
                int q = side * 2 + pair;
                float y = PairY[pair];
                ladder.LevelATeams[2 * q] = RowPlate(scene, "LevelA" + (2 * q), new Vector3(s * QuarterX, y + PairGap, CardZ), QuarterCard);
                ladder.LevelATeams[2 * q + 1] = RowPlate(scene, "LevelA" + (2 * q + 1), new Vector3(s * QuarterX, y - PairGap, CardZ), QuarterCard);
                Join(scene, "QuarterLine" + q, s, QuarterX - QuarterCard.X / 2, SemiX + SemiCard.X / 2, y + PairGap, y - PairGap, y);
                ladder.LevelBTeams[q] = RowPlate(scene, "LevelB" + q, new Vector3(s * SemiX, y, CardZ), SemiCard);
            }
            Join(scene, "SemiLine" + side, s, SemiX - SemiCard.X / 2, FinalX + FinalCard.X / 2, PairY[0], PairY[1], FinalY);
            ladder.LevelCTeams[side] = ColumnPlate(scene, "LevelC" + side, new Vector3(s * FinalX, FinalY, CardZ), FinalCard, 2.9f);
        }

        var vs = Ui.Label(scene, null, "FinalVs", new Vector3(0, FinalY + 0.5f, CardZ), "VS", 1.1f, Palette.Gold);
        vs.GetComponent<TextLabel>()!.Outline = true;
        Ui.Rect(scene, null, "FinalLine", new Vector3(0, 3.3f, LineZ), new Vector2(0.12f, 3.2f), Connector);
        ladder.LevelDTeams[0] = Champion(scene);

        Caption(scene, "QuarterCaptionL", new Vector3(-QuarterX, 7.55f, CardZ), "QUARTER-FINALS");
        Caption(scene, "QuarterCaptionR", new Vector3(QuarterX, 7.55f, CardZ), "QUARTER-FINALS");
        Caption(scene, "SemiCaptionL", new Vector3(-SemiX, 7.55f, CardZ), "SEMI-FINALS");
        Caption(scene, "SemiCaptionR", new Vector3(SemiX, 7.55f, CardZ), "SEMI-FINALS");
        Caption(scene, "FinalCaption", new Vector3(0, FinalY - 3.25f, CardZ), "FINAL");

        BottomBar(scene, ladder);
        ladder.coinWinParticles = CoinShower.Build(scene, "CoinWinParticles", -3f);
        ladder.loadingScreen = Ui.LoadingScreen(scene, Vector3.Zero);
        ladder.coinTextPlane = Ui.CoinTextTemplate(scene);
        ladder.xpTextPlane = Ui.XpTextTemplate(scene);

        var controller = scene.Create("TournamentManager", "GameController");
        controller.AddComponent(new AudioSource());
        controller.AddComponent(ladder);
    }

    private static void TopBar(Scene scene, TournamentManager ladder)
    {
        var bar = scene.Create("TopBar", "Untagged", new Vector3(0, 10.7f, CardZ));
        ladder.btnExit = Ui.Button(scene, bar, "BtnExit", new Vector3(-18.1f, 0, -0.2f), new Vector2(5.2f, 1.7f), "MENU", new Color(0.14f, 0.2f, 0.34f), 0.62f);
        var title = Ui.Label(scene, bar, "TournamentTitle", new Vector3(0, 0.1f, -0.1f), "TOURNAMENT", 1.15f, Palette.Gold);
        title.GetComponent<TextLabel>()!.Outline = true;
        Ui.Rect(scene, bar, "TitleRuleL", new Vector3(-6.6f, 0.1f, -0.1f), new Vector2(3.2f, 0.07f), Palette.Gold);
        Ui.Rect(scene, bar, "TitleRuleR", new Vector3(6.6f, 0.1f, -0.1f), new Vector2(3.2f, 0.07f), Palette.Gold);

        var coins = Ui.Panel(scene, bar, "Coins", new Vector3(17.4f, 0, -0.05f), new Vector2(6.6f, 1.7f), Palette.Panel, 0.5f);
        Ui.Coin(scene, coins, "CoinsIcon", new Vector3(-2.4f, 0, -0.03f), 1.2f);
        // The profile's copy, as every other screen shows it: a damaged stored amount reads as none.
        Ui.Label(scene, coins, "CoinsValue", new Vector3(2.6f, 0, -0.03f), Amounts.Grouped(PlayerProfileManager.PlayerMoney),
            0.72f, Palette.Gold, TextAlign.Right).Within(4.2f);
    }

    private static void BottomBar(Scene scene, TournamentManager ladder)
    {
        ladder.StatusText = Ui.Label(scene, null, "StatusText", new Vector3(0, -7.35f, CardZ), "", 0.62f, Palette.Text);
        var start = Ui.Button(scene, null, "BtnStart", new Vector3(0, -9.75f, ButtonZ), new Vector2(10f, 2.1f), "", Palette.ButtonAlt, 0.9f);
        // Taps open once the stage is set up and knows what this button does.
        start.GetComponent<Collider>()!.ColliderOn = false;
        ladder.btnStart = start;
        ladder.btnStartText = start.FindChild("BtnStart-caption");
    }

    /// <summary>A quarter- or semi-final card: the flag on the left, the name beside it. Returns the flag.</summary>
    private static SceneObject RowPlate(Scene scene, string name, Vector3 at, Vector2 size)
    {
        var card = Ui.Panel(scene, null, name + "Card", at, size, Palette.Panel, 0.45f);
        float flagSide = size.Y - 0.6f;
        float flagX = -size.X / 2 + 0.3f + flagSide / 2;
        Slot(scene, card, name, new Vector3(flagX, 0, -0.02f), flagSide);
        var flag = Flag(scene, card, name, new Vector3(flagX, 0, -0.04f), flagSide);
        Ui.Label(scene, flag, name + "Name", new Vector3(flagSide / 2 + 0.35f, 0, -0.02f), "", 0.5f, Palette.Text, TextAlign.Left);
        return flag;
    }

    /// <summary>A finalist's card: a large flag above the name. Returns the flag.</summary>
    private static SceneObject ColumnPlate(Scene scene, string name, Vector3 at, Vector2 size, float flagSide)
    {
        var card = Ui.Panel(scene, null, name + "Card", at, size, Palette.Panel, 0.5f);
        var flagAt = new Vector3(0, 0.45f, 0);
        Slot(scene, card, name, flagAt + new Vector3(0, 0, -0.02f), flagSide);
        var flag = Flag(scene, card, name, flagAt + new Vector3(0, 0, -0.04f), flagSide);
        Ui.Label(scene, flag, name + "Name", new Vector3(0, -flagSide / 2 - 0.55f, -0.02f), "", 0.52f, Palette.Text);
        return flag;
    }

    /// <summary>The champion's card at the top: a gold rim, stars, the flag and the name.</summary>
    private static SceneObject Champion(Scene scene)
    {
        var rim = scene.Create("ChampionRim", "Untagged", ChampionAt + new Vector3(0, 0, 0.02f));
        rim.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(ChampionCard.X + 0.24f, ChampionCard.Y + 0.24f, 0.66f),
            new Material(Palette.Gold, null, unlit: true)));
        var card = Ui.Panel(scene, null, "LevelD0Card", ChampionAt, ChampionCard, new Color(0.12f, 0.11f, 0.08f, 0.97f), 0.55f, edge: false);
        float flagSide = 2.5f;
        var flagAt = new Vector3(-ChampionCard.X / 2 + 0.45f + flagSide / 2, 0, 0);
        Slot(scene, card, "LevelD0", flagAt + new Vector3(0, 0, -0.02f), flagSide);
        var flag = Flag(scene, card, "LevelD0", flagAt + new Vector3(0, 0, -0.04f), flagSide);
        float textX = flagSide / 2 + 0.45f;
        Ui.Label(scene, card, "ChampionCaption", new Vector3(flagAt.X + textX, 0.7f, -0.05f), "CHAMPION", 0.48f, Palette.Gold, TextAlign.Left);
        Ui.Label(scene, flag, "LevelD0Name", new Vector3(textX, -0.35f, -0.02f), "", 0.78f, Palette.Text, TextAlign.Left);
        var starGlow = scene.Create(card, "ChampionStarGlow", "Untagged", new Vector3(ChampionCard.X / 2 - 0.95f, 0.05f, -0.03f));
        starGlow.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(1.4f, 1.4f, 0.35f), new Material(new Color(1f, 0.78f, 0.2f, 0.3f), null, unlit: true)));
        starGlow.AddComponent(new Rotator());
        Ui.Label(scene, card, "ChampionStar", new Vector3(ChampionCard.X / 2 - 0.95f, 0.05f, -0.05f), "★", 1.3f, Palette.Gold);
        return flag;
    }

    /// <summary>The dark square a flag sits on; a "?" shows while the team is not known.</summary>
    private static void Slot(Scene scene, SceneObject card, string name, Vector3 at, float side)
    {
        var slot = scene.Create(card, name + "Slot", "Untagged", at);
        slot.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(side + 0.14f, side + 0.14f, 0.18f), new Material(EmptySlot, null, unlit: true)));
        Ui.Label(scene, slot, name + "Unknown", new Vector3(0, 0, -0.005f), "?", side * 0.5f, Palette.PanelEdge);
    }

    /// <summary>The flag plate itself, hidden until a team is put on it.</summary>
    private static SceneObject Flag(Scene scene, SceneObject card, string name, Vector3 at, float side)
    {
        var flag = scene.Create(card, name, "Untagged", at);
        flag.AddComponent(new Renderer(MeshShape.Quad, new Vector3(side, side, 1), new Material(Color.White, null, unlit: true)) { Enabled = false });
        return flag;
    }

    private static void Caption(Scene scene, string name, Vector3 at, string text) =>
        Ui.Label(scene, null, name, at, text, 0.5f, Palette.TextDim);

    /// <summary>
    /// The bracket lines from two cards on the outside (their inner edges at <paramref name="fromX"/>,
    /// heights <paramref name="topY"/> and <paramref name="bottomY"/>) to the card they feed (its outer
    /// edge at <paramref name="toX"/>, height <paramref name="midY"/>), on the side <paramref name="s"/>.
    /// </summary>
    private static void Join(Scene scene, string name, float s, float fromX, float toX, float topY, float bottomY, float midY)
    {
        const float w = 0.12f;
        float joinX = (fromX + toX) / 2;
        float stub = fromX - joinX;
        Ui.Rect(scene, null, name + "Top", new Vector3(s * (joinX + stub / 2), topY, LineZ), new Vector2(stub, w), Connector);
        Ui.Rect(scene, null, name + "Bottom", new Vector3(s * (joinX + stub / 2), bottomY, LineZ), new Vector2(stub, w), Connector);
        Ui.Rect(scene, null, name + "Upright", new Vector3(s * joinX, (topY + bottomY) / 2, LineZ), new Vector2(w, topY - bottomY + w), Connector);
        float feed = joinX - toX;
        Ui.Rect(scene, null, name + "Feed", new Vector3(s * (toX + feed / 2), midY, LineZ), new Vector2(feed, w), Connector);
    }
}
