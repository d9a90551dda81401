using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// The main menu "Menu", the first scene shown: the table under a dark veil as the backdrop, the
/// title, the level and coin badges, the five ways to play (SINGLE MATCH above a grid of four), the shop, upgrade and settings buttons,
/// a tip, and the four panels. It also carries the profile and the two data tables, so the profile
/// is loaded (or reset on a first run) and the flags and diagrams reach the tables here.
/// </summary>
public static class MenuScene
{

    /// <summary>The match lengths offered, in the order of the stored index (180, 300, 420 seconds).</summary>
    public static readonly string[] MatchLengths = { "3 MIN", "5 MIN", "7 MIN" };

    private const float Z = -2f;
    private const float PanelZ = -8f;

    /// <summary>
    /// The ways to play: SINGLE MATCH, the quickest way into a match, across the top, and the other
    /// four two by two under it (TWO PLAYERS beside ONLINE, TOURNAMENT beside TRICKSHOT), so reading
    /// and the keys go from the first to the last in rows.
    /// </summary>
    private const float TileWidth = 10f, TileHeight = 2.6f, TileGap = 0.7f;
    private const float GridWidth = 2 * TileWidth + TileGap;
    private const float TileX = (TileWidth + TileGap) / 2;
    private const float HeroY = 1.7f, FirstRowY = HeroY - TileHeight - TileGap, SecondRowY = FirstRowY - TileHeight - TileGap;
    private const float GridY = (HeroY + SecondRowY) / 2, GridHeight = HeroY - SecondRowY + TileHeight;
    /// <summary>How much SINGLE MATCH's pulse adds at its largest: kept small so the button never reaches its neighbours.</summary>
    private const float HeroPulse = 1.04f;
    /// <summary>Round a button, the most its focus ring reaches beyond its face.</summary>
    private const float RingReach = ScreenController.RingGap + ScreenController.RingWidth + 0.1f;

    // The shop, upgrade and settings buttons under the grid. Before the areas kept clear, which are made from them.
    private const float BottomRowX = 7.3f, BottomRowY = -8.55f;
    private static readonly Vector2 BottomSize = new(6.4f, 1.7f);

    /// <summary>The title plate, the grid of ways to play (SINGLE MATCH at the top of its pulse) and the row of buttons below it, each with its focus ring: the backdrop's discs keep out.</summary>
    private static readonly (Vector2 centre, Vector2 size)[] KeepClear =
    {
        (new Vector2(0, 6.8f), new Vector2(22f, 4.6f)),
        (new Vector2(0, GridY), new Vector2(GridWidth * ScaleAnimator.RestGrowth * HeroPulse + 2 * RingReach, GridHeight + 2 * RingReach)),
        (new Vector2(0, BottomRowY), new Vector2(2 * BottomRowX + BottomSize.X + 2 * RingReach, BottomSize.Y + 2 * RingReach)),
    };

    public static readonly Color OnlineFace = new(0.1f, 0.58f, 0.62f);

    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);

        DataHolders.Add(scene);
        var profile = scene.FindComponent<PlayerProfileManager>();
        if (profile is not null) profile.levelUpPlane = LevelUpDisplay.BuildTemplate(scene);

        ScreenBackdrop.Build(scene, 0.62f, showTeams: true, KeepClear);

        var menu = new MenuController
        {
            tapSfx = SoundBank.Tap,
            availableTimes = MatchLengths,
        };

        Title(scene);
        LevelBadge(scene, menu);
        CoinBadge(scene, menu);
        ModeButtons(scene);
        BottomButtons(scene);

        var tip = Ui.Label(scene, null, "TipText", new Vector3(0, -10.9f, Z), "", 0.55f, Palette.TextDim, bold: false);
        tip.AddComponent(new TipsManager());

        menu.trickshotPlane = TrickshotPanel(scene);
        menu.shopPlane = Ui.ShopPanel(scene);
        SettingsPanel(scene, menu);
        ProfilePanel(scene, menu);

        var controller = scene.Create("MenuController", "GameController");
        controller.AddComponent(new AudioSource());
        controller.AddComponent(menu);

        // The start-up advert, with the service settings written down in one place.
        var ads = scene.Create("AdsManager");
        ads.AddComponent(new AdsManager { testMode = AdvertConfig.TestMode, storeId = AdvertConfig.StoreId });
    }

    // The title screen

    private static void Title(Scene scene)
    {
        var title = scene.Create("Title", "Untagged", new Vector3(0, 6.9f, Z));
        var glow = scene.Create(title, "TitleGlow", "Untagged", new Vector3(0, -0.1f, 0.05f));
        glow.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(22f, 4.6f, 2.3f), new Material(new Color(0.02f, 0.04f, 0.1f, 0.55f), null, unlit: true)));
        var name = Ui.Label(scene, title, "TitleText", new Vector3(0, 0.45f, 0), "TableFlick", 3.1f, Palette.Gold);
        name.GetComponent<TextLabel>()!.Outline = true;
        Ui.Label(scene, title, "TitleSub", new Vector3(0, -1.45f, 0), "T A B L E   S O C C E R", 0.62f, Palette.Text);
        Ui.Rect(scene, title, "TitleRuleL", new Vector3(-7.4f, -1.45f, 0), new Vector2(3.2f, 0.07f), Palette.Gold);
        Ui.Rect(scene, title, "TitleRuleR", new Vector3(7.4f, -1.45f, 0), new Vector2(3.2f, 0.07f), Palette.Gold);
    }

    /// <summary>Top left: the level badge with its bar; a tap opens the profile.</summary>
    private static void LevelBadge(Scene scene, MenuController menu)
    {
        var badge = Ui.ButtonFace(scene, null, "Status_1", new Vector3(-16.4f, 10.55f, Z), new Vector2(8.6f, 2f), Palette.Panel);
        var disc = scene.Create(badge, "LevelDisc", "Untagged", new Vector3(-3.15f, 0, -0.02f));
        disc.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(1.6f, 1.6f, 0.8f), new Material(Palette.Gold, null, unlit: true)));
        Ui.Label(scene, disc, "LevelStar", new Vector3(0, 0.02f, -0.02f), "★", 0.9f, new Color(0.35f, 0.2f, 0.02f));
        menu.playerLevel = Ui.Label(scene, badge, "PlayerLevel", new Vector3(-2.05f, 0.38f, -0.03f), "LVL.1", 0.62f, Palette.Text, TextAlign.Left);
        Ui.Label(scene, badge, "ProfileHint", new Vector3(3.6f, 0.38f, -0.03f), "PROFILE", 0.42f, Palette.TextDim, TextAlign.Right);
        menu.playerLevelUpBar = Ui.Bar(scene, badge, "PlayerLevelUpBar", new Vector3(-2.05f, -0.42f, -0.03f), 5.65f, 0.32f, Palette.Xp);
    }

    /// <summary>Top right: the coin badge; a tap goes to the coin packs.</summary>
    private static void CoinBadge(Scene scene, MenuController menu)
    {
        var badge = Ui.ButtonFace(scene, null, "Status_2", new Vector3(16.9f, 10.55f, Z), new Vector2(7.6f, 2f), Palette.Panel);
        Ui.Coin(scene, badge, "CoinIcon", new Vector3(-2.75f, 0, -0.03f), 1.35f);
        menu.playerMoney = Ui.Label(scene, badge, "PlayerMoney", new Vector3(1.35f, 0, -0.03f), "0", 0.8f, Palette.Gold, TextAlign.Right).Within(3.2f);
        var plus = scene.Create(badge, "CoinPlus", "Untagged", new Vector3(2.75f, 0, -0.03f));
        plus.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(1.3f, 1.3f, 0.65f), new Material(Palette.ButtonAlt, null, unlit: true)));
        Ui.Label(scene, plus, "CoinPlusText", new Vector3(0, 0.04f, -0.02f), "+", 0.95f, Palette.Text);
    }

    private static void ModeButtons(Scene scene)
    {
        var tile = new Vector2(TileWidth, TileHeight);
        ModeButton(scene, "gameMode_1", new Vector3(0, HeroY, Z), new Vector2(GridWidth, TileHeight), "SINGLE MATCH", "against the CPU", Palette.ButtonAlt, 0.95f);
        ModeButton(scene, "gameMode_2", new Vector3(-TileX, FirstRowY, Z), tile, "TWO PLAYERS", "on one table", Palette.Button);
        // Playing someone on another computer, beside playing someone at this one.
        ModeButton(scene, "gameMode_5", new Vector3(TileX, FirstRowY, Z), tile, "ONLINE", "your network or the internet", OnlineFace);
        ModeButton(scene, "gameMode_3", new Vector3(-TileX, SecondRowY, Z), tile, "TOURNAMENT", "eight teams, one cup", Palette.Button);
        ModeButton(scene, "gameMode_4", new Vector3(TileX, SecondRowY, Z), tile, "TRICKSHOT", "scoring puzzles", Palette.Button);
        // A gentle pulse draws the eye to the quickest way into a match.
        scene.Find("gameMode_1")!.AddComponent(new ScaleAnimator { intensity = HeroPulse });
    }

    private static void ModeButton(Scene scene, string name, Vector3 at, Vector2 size, string caption, string sub, Color face, float captionSize = 0.85f)
    {
        var b = Ui.Button(scene, null, name, at, size, caption, face, captionSize);
        b.FindChild(name + "-caption")!.LocalPosition = new Vector3(0, 0.35f, -0.02f);
        Ui.Label(scene, b, name + "-sub", new Vector3(0, -0.62f, -0.02f), sub, 0.5f, new Color(0.92f, 0.96f, 1f), bold: false).Within(size.X - 0.8f);
    }

    private static void BottomButtons(Scene scene)
    {
        var face = new Color(0.14f, 0.2f, 0.34f);
        Ui.Button(scene, null, "Btn-01", new Vector3(-BottomRowX, BottomRowY, Z), BottomSize, "SHOP", face, 0.62f);
        Ui.Button(scene, null, "Btn-03", new Vector3(0, BottomRowY, Z), BottomSize, "UPGRADE", face, 0.62f);
        Ui.Button(scene, null, "Btn-02", new Vector3(BottomRowX, BottomRowY, Z), BottomSize, "SETTINGS", face, 0.62f);
    }

    // Panels

    /// <summary>
    /// An overlay: the veil behind (named <paramref name="veilName"/>, so a tap on it closes the
    /// panel), the card, a pointer blocker over the card so taps on it do nothing, and a close
    /// button of the veil's name in the card's corner.
    /// </summary>
    private static (SceneObject root, SceneObject card) Overlay(Scene scene, string rootName, string veilName, string title, Vector2 size)
    {
        var root = scene.Create(rootName, "Untagged", new Vector3(0, 0, PanelZ));
        if (veilName == rootName)
        {
            root.AddComponent(new Renderer(MeshShape.Quad, new Vector3(Ui.ViewSize.X + 2, Ui.ViewSize.Y + 2, 1),
                new Material(new Color(0.01f, 0.02f, 0.05f, 0.72f), null, unlit: true)));
            root.AddComponent(new BoxCollider(Ui.ViewSize + new Vector2(2, 2)) { IsTrigger = true });
        }
        else
        {
            Ui.Veil(scene, root, veilName, Vector3.Zero, 0.72f);
        }
        var card = Ui.Panel(scene, root, rootName + "Card", new Vector3(0, 0, -0.1f), size, Palette.Panel, 0.6f);
        Ui.PointerBlocker(scene, card, rootName + "CardBlock", new Vector3(0, 0, -0.01f), size);
        var header = Ui.Panel(scene, card, rootName + "Header", new Vector3(0, size.Y / 2 - 1.05f, -0.02f), new Vector2(size.X - 1.2f, 1.5f), Palette.Track, 0.4f, edge: false);
        Ui.Label(scene, header, rootName + "Title", new Vector3(0, 0, -0.02f), title, 0.85f, Palette.Gold);
        var close = Ui.Button(scene, card, veilName, new Vector3(size.X / 2 - 0.2f, size.Y / 2 - 0.2f, -0.2f), new Vector2(1.3f, 1.3f), "×", Palette.PlayerTwo, 0.9f);
        root.SetActive(false);
        return (root, card);
    }

    private static SceneObject TrickshotPanel(Scene scene)
    {
        var (root, card) = Overlay(scene, "TrickshotPlane", "TrickshotPlaneBg", "TRICKSHOT", new Vector2(17f, 9.5f));
        Ui.Label(scene, card, "TrickshotInfo", new Vector3(0, 1.45f, -0.05f), "Score from set positions and beat your record", 0.5f, Palette.TextDim, bold: false);
        var one = Ui.Button(scene, card, "gameMode_40", new Vector3(-3.9f, -1.3f, -0.2f), new Vector2(6.8f, 2.6f), "ONE PLAYER", Palette.ButtonAlt, 0.7f);
        one.FindChild("gameMode_40-caption")!.LocalPosition = new Vector3(0, 0.3f, -0.02f);
        Ui.Label(scene, one, "gameMode_40-sub", new Vector3(0, -0.55f, -0.02f), "against your record", 0.46f, Palette.Text, bold: false);
        var two = Ui.Button(scene, card, "gameMode_41", new Vector3(3.9f, -1.3f, -0.2f), new Vector2(6.8f, 2.6f), "TWO PLAYERS", Palette.Button, 0.7f);
        two.FindChild("gameMode_41-caption")!.LocalPosition = new Vector3(0, 0.3f, -0.02f);
        Ui.Label(scene, two, "gameMode_41-sub", new Vector3(0, -0.55f, -0.02f), "take turns", 0.46f, Palette.Text, bold: false);
        Ui.Label(scene, card, "TrickshotFee", new Vector3(0, -3.7f, -0.05f), "Entry 50 coins", 0.46f, Palette.TextDim, bold: false);
        return root;
    }

    private static void SettingsPanel(Scene scene, MenuController menu)
    {
        var (root, card) = Overlay(scene, "SettingsPlane", "SettingsPlane", "SETTINGS", SettingsSize);
        menu.settingsPlane = root;

        // Two columns of rows under the header, sound on the left and the game on the right; the
        // server's address across both below them, then the reset button and the credits.
        float top = SettingsSize.Y / 2 - 2.75f, y = top;
        const float l = -ColumnX, r = ColumnX;
        menu.AudioSettingLabel = SettingRow(scene, card, l, y, "SOUND", "Audio_L", "AudioSettingCell", "Audio_R", "ON");
        menu.EffectsVolumeLabel = SettingRow(scene, card, l, y -= RowStep, "EFFECTS VOLUME", "Effects_L", "EffectsVolumeCell", "Effects_R", "100%");
        menu.CrowdVolumeLabel = SettingRow(scene, card, l, y -= RowStep, "CROWD VOLUME", "Crowd_L", "CrowdVolumeCell", "Crowd_R", "100%");
        menu.MuteAwayLabel = SettingRow(scene, card, l, y -= RowStep, "MUTE WHEN AWAY", "MuteAway_L", "MuteAwayCell", "MuteAway_R", "OFF");
        menu.PauseAwayLabel = SettingRow(scene, card, l, y -= RowStep, "PAUSE WHEN AWAY", "PauseAway_L", "PauseAwayCell", "PauseAway_R", "ON");
        y = top;
        menu.TimeSettingLabel = SettingRow(scene, card, r, y, "MATCH LENGTH", "durationBtnLeft", "TimeSettingCell", "durationBtnRight", MatchLengths[0]);
        menu.TurnPaceLabel = SettingRow(scene, card, r, y -= RowStep, "TURN PACE", "Pace_L", "TurnPaceCell", "Pace_R", PlayerSettings.StandardPaceText);
        menu.ClipSettingLabel = SettingRow(scene, card, r, y -= RowStep, "START-UP CLIP", "Clip_L", "ClipSettingCell", "Clip_R", "ON");
        menu.PictureSettingLabel = SettingRow(scene, card, r, y -= RowStep, "PICTURE", "Picture_L", "PictureSettingCell", "Picture_R", PictureSetting.Text(PictureSetting.Automatic));
        menu.GuideSettingLabel = WideSettingRow(scene, card, r, y -= RowStep, "FLICK GUIDE", "FlickGuideCell", MenuController.GuideAgainText);

        y -= RowStep + 0.45f;
        ServerRow(scene, card, menu, y);

        y -= 3.05f;
        Ui.Button(scene, card, "HelpBtn", new Vector3(0, y, -0.2f), new Vector2(7.5f, 1.4f), MenuController.ResetText, new Color(0.7f, 0.22f, 0.22f), 0.55f);
        Ui.Label(scene, card, "ResetHint", new Vector3(0, y - 1.45f, -0.05f), MenuController.ResetHint, 0.44f, Palette.TextDim, bold: false);

        var credits = Ui.Label(scene, card, "CreditBtn", new Vector3(0, -SettingsSize.Y / 2 + 0.75f, -0.2f), "TableFlick  ·  type: DejaVu Sans  ·  drawn with raylib", 0.42f, Palette.TextDim, bold: false);
        credits.AddComponent(new BoxCollider(new Vector2(13f, 0.7f)) { IsTrigger = true });
    }

    private static readonly Vector2 SettingsSize = new(36.6f, 17.4f);
    private const float RowStep = 1.6f, RowHeight = 1.3f;
    /// <summary>How far each column's middle stands from the card's.</summary>
    private const float ColumnX = 8.85f;
    // Within a row, from its middle: the caption's left end, the left arrow, the value cell, the right arrow.
    private const float CaptionX = -7.3f, LeftArrowX = 0f, CellX = 3.35f, RightArrowX = 6.7f;
    /// <summary>A wide cell spans both arrows and the cell between them.</summary>
    private const float WideCellWidth = RightArrowX - LeftArrowX + RowHeight;

    /// <summary>A settings row: its caption, then a left arrow, a value cell and a right arrow. Returns the value label.</summary>
    private static SceneObject SettingRow(Scene scene, SceneObject card, float x, float y, string caption, string left, string cell, string right, string value)
    {
        Ui.Label(scene, card, caption + "-caption", new Vector3(x + CaptionX, y, -0.05f), caption, 0.55f, Palette.Text, TextAlign.Left);
        Ui.ArrowButton(scene, card, left, new Vector3(x + LeftArrowX, y, -0.2f), RowHeight, -1);
        var c = Ui.ButtonFace(scene, card, cell, new Vector3(x + CellX, y, -0.2f), new Vector2(4.4f, RowHeight), Palette.Track);
        var label = Ui.Label(scene, c, cell + "-value", new Vector3(0, 0, -0.02f), value, 0.6f, Palette.Gold);
        Ui.ArrowButton(scene, card, right, new Vector3(x + RightArrowX, y, -0.2f), RowHeight, +1);
        return label;
    }

    /// <summary>A settings row whose value cell is itself the button, as wide as arrows and cell together.</summary>
    private static SceneObject WideSettingRow(Scene scene, SceneObject card, float x, float y, string caption, string cell, string value)
    {
        Ui.Label(scene, card, caption + "-caption", new Vector3(x + CaptionX, y, -0.05f), caption, 0.55f, Palette.Text, TextAlign.Left);
        var c = Ui.ButtonFace(scene, card, cell, new Vector3(x + (LeftArrowX + RightArrowX) / 2, y, -0.2f), new Vector2(WideCellWidth, RowHeight), Palette.Button);
        return Ui.Label(scene, c, cell + "-value", new Vector3(0, 0, -0.02f), value, 0.55f, Palette.Text);
    }

    /// <summary>
    /// SERVER, the match server's address, across both columns: a field to type it in (a press starts
    /// the typing, Enter or any other button settles it) and a line under it that says what to type,
    /// or why a typed address was refused.
    /// </summary>
    private static void ServerRow(Scene scene, SceneObject card, MenuController menu, float y)
    {
        float left = -ColumnX + LeftArrowX - RowHeight / 2, right = ColumnX + RightArrowX + RowHeight / 2;
        Ui.Rect(scene, card, "ServerRule", new Vector3(0, y + 1.0f, -0.03f), new Vector2(right - (-ColumnX + CaptionX), 0.05f), Palette.PanelEdge);
        Ui.Label(scene, card, "SERVER-caption", new Vector3(-ColumnX + CaptionX, y, -0.05f), "SERVER", 0.55f, Palette.Text, TextAlign.Left);
        var field = Ui.ButtonFace(scene, card, "ServerSettingCell", new Vector3((left + right) / 2, y, -0.2f), new Vector2(right - left, RowHeight), Palette.Track);
        menu.ServerSettingLabel = Ui.Label(scene, field, "ServerSettingCell-value", new Vector3(-(right - left) / 2 + 0.5f, 0, -0.02f), "", 0.6f, Palette.Gold, TextAlign.Left)
            .Within(right - left - 1f);
        menu.ServerNoteLabel = Ui.Label(scene, card, "ServerNote", new Vector3(left + 0.5f, y - 1.45f, -0.05f), MenuController.ServerHintText, 0.46f, Palette.TextDim, TextAlign.Left, bold: false)
            .Within(right - left - 1f);
    }

    private static void ProfilePanel(Scene scene, MenuController menu)
    {
        var (root, card) = Overlay(scene, "ProfilePlane", "ProfilePlane", "PROFILE", new Vector2(24f, 11f));
        menu.profilePlane = root;

        // Who the player is: rank, level and experience.
        var who = Ui.Panel(scene, card, "ProfileWho", new Vector3(0, 2.1f, -0.03f), new Vector2(21.6f, 2.6f), Palette.Track, 0.4f, edge: false);
        menu.playerRankLabel = Ui.Label(scene, who, "PlayerRank", new Vector3(-10.1f, 0.42f, -0.02f), "", 0.8f, Palette.Gold, TextAlign.Left);
        Ui.Label(scene, who, "PlayerRankCaption", new Vector3(-10.1f, -0.6f, -0.02f), "RANK", 0.42f, Palette.TextDim, TextAlign.Left);
        menu.OnlineRankLabel = Ui.Label(scene, who, "OnlineRank", new Vector3(-3.2f, 0.42f, -0.02f), "", 0.8f, Palette.Text).Within(6.2f);
        Ui.Label(scene, who, "OnlineRankCaption", new Vector3(-3.2f, -0.6f, -0.02f), "ONLINE", 0.42f, Palette.TextDim);
        menu.playerLevelLabel = Ui.Label(scene, who, "PlayerLevelText", new Vector3(3.4f, 0.42f, -0.02f), "", 0.8f, Palette.Text).Within(3.8f);
        Ui.Label(scene, who, "PlayerLevelCaption", new Vector3(3.4f, -0.6f, -0.02f), "LEVEL", 0.42f, Palette.TextDim);
        menu.totalXpLabel = Ui.Label(scene, who, "TotalXp", new Vector3(10.1f, 0.42f, -0.02f), "", 0.8f, Palette.Xp, TextAlign.Right).Within(4.5f);
        Ui.Label(scene, who, "TotalXpCaption", new Vector3(10.1f, -0.6f, -0.02f), "EXPERIENCE", 0.42f, Palette.TextDim, TextAlign.Right);

        // Statistics in two columns.
        float top = -0.1f, step = -1.35f;
        menu.totalGamesLabel = Stat(scene, card, -5.6f, top, "MATCHES PLAYED");
        menu.totalWinsLabel = Stat(scene, card, -5.6f, top + step, "MATCHES WON");
        menu.winPercentageLabel = Stat(scene, card, -5.6f, top + 2 * step, "WIN RATE");
        menu.totalGoalsLabel = Stat(scene, card, -5.6f, top + 3 * step, "GOALS SCORED");
        menu.totalTournamentsLabel = Stat(scene, card, 5.6f, top, "TOURNAMENTS");
        menu.totalTournamentWinsLabel = Stat(scene, card, 5.6f, top + step, "TOURNAMENTS WON");
        menu.trickshotHighscoreLabel = Stat(scene, card, 5.6f, top + 2 * step, "TRICKSHOT RECORD");
        menu.totalWinningsLabel = Stat(scene, card, 5.6f, top + 3 * step, "TOTAL WINNINGS");
    }

    /// <summary>One statistic: a row with the caption on the left and the value on the right.</summary>
    private static SceneObject Stat(Scene scene, SceneObject card, float x, float y, string caption)
    {
        var row = Ui.Panel(scene, card, caption + "-row", new Vector3(x, y, -0.03f), new Vector2(10.6f, 1.1f), new Color(0.12f, 0.16f, 0.27f), 0.3f, edge: false);
        Ui.Label(scene, row, caption + "-caption", new Vector3(-4.9f, 0, -0.02f), caption, 0.46f, Palette.TextDim, TextAlign.Left);
        return Ui.Label(scene, row, caption + "-value", new Vector3(4.9f, 0, -0.02f), "0", 0.6f, Palette.Text, TextAlign.Right);
    }
}
