/*
 * Builds the scene objects of the shop screens and leaves their behaviour to the controllers it
 * attaches. BuildTeams and BuildFormations both run BuildList, which takes rows of index, price
 * and level from TeamTerms or FormationTerms and has Entry turn each row into a card. One
 * ShopController is passed through the list helpers, which store the labels and objects they
 * create in it, and it joins the scene last. BuildHub is a separate path with a ShopManager and
 * three large cards, sharing the backdrop, bar height and colours. The static fields hold only
 * price tables, layout and colours, while the player's level and team are read as a screen is
 * built.
 */
using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// The shop: the hub "Shop" and the two lists "ShopTeam" and "ShopFormation". A list is a paged grid
/// of entry cards (four across, two down) under a top bar with the way back, the two list tabs and
/// the coins; below it the page arrows and the way to the upgrades. The prices and unlock levels of
/// every entry are written down here, in <see cref="TeamTerms"/> and <see cref="FormationTerms"/>.
/// </summary>
public static class ShopScenes
{

    // The economy

    /// <summary>
    /// Teams are priced by their strength, the sum of their base Power, Time and Aim: the weakest
    /// cost 500 coins from the start, the strongest 15,000 from level 13. The two starting teams are
    /// listed first at a token price (they are owned from the first run).
    /// </summary>
    private static readonly (int strength, int price, int level)[] teamTiers =
    {
        (5, 250, 1),
        (6, 500, 1),
        (7, 1000, 2),
        (8, 1750, 3),
        (9, 2750, 4),
        (10, 4000, 5),
        (11, 6000, 7),
        (12, 8500, 9),
        (13, 11500, 11),
        (int.MaxValue, 15000, 13),
    };

    /// <summary>
    /// Formations in table order, four to a price step after the two starting ones: 500 coins at
    /// level 1 up to 15,000 at level 12.
    /// </summary>
    private static readonly (int price, int level)[] formationTiers =
    {
        (500, 1), (1000, 2), (1750, 3), (2750, 4), (4000, 6), (6000, 8), (9500, 10), (15000, 12),
    };
    /// <summary>
    /// Formations with an index below this count take the token terms in FormationTerms, 250 coins
    /// at level 1, and the price steps start counting after them.
    /// </summary>
    private const int StartingFormations = 2;
    private const int FormationsPerTier = 4;

    /// <summary>
    /// The cast to uint turns a negative index into a huge number, so one comparison rejects both
    /// ends of the range. An unknown team has strength 0, which TeamTerms would price in the
    /// cheapest tier.
    /// </summary>
    public static int TeamStrength(int team)
    {
        var t = TeamTables.Teams;
        return (uint)team < (uint)t.Length ? t[team].Power + t[team].Time + t[team].Aim : 0;
    }

    /// <summary>Every team's entry, cheapest first (ties in team order).</summary>
    public static (int index, int price, int level)[] TeamTerms()
    {
        // Capped by the flags as well as the table, so a team without a flag gets no entry.
        int n = Math.Min(TeamsManager.TableTeamCount, FlagArt.Count);
        var terms = new (int index, int price, int level)[n];
        for (int i = 0; i < n; i++)
        {
            int strength = TeamStrength(i);
            // Each tier's strength is its inclusive upper limit, so the tiers must stay in
            // ascending order. Strength 9 passes 5, 6, 7 and 8 and stops at the 9 tier: 2750
            // coins, level 4. Strength 14 runs on to the last tier, 15000 coins at level 13; the
            // length check keeps the loop inside the table.
            int tier = 0;
            while (tier < teamTiers.Length - 1 && strength > teamTiers[tier].strength) tier++;
            terms[i] = (i, teamTiers[tier].price, teamTiers[tier].level);
        }
        // Array.Sort is not stable, so the index has to break ties between equal prices or their
        // order would be undefined. After this a row's position no longer equals its team index;
        // callers must use the index stored in the row.
        Array.Sort(terms, (a, b) => a.price != b.price ? a.price.CompareTo(b.price) : a.index.CompareTo(b.index));
        return terms;
    }

    /// <summary>Every formation's entry, in table order.</summary>
    public static (int index, int price, int level)[] FormationTerms()
    {
        int n = FormationManager.TableFormationCount;
        var terms = new (int index, int price, int level)[n];
        for (int i = 0; i < n; i++)
        {
            if (i < StartingFormations) { terms[i] = (i, 250, 1); continue; }
            // Integer division groups the formations by four: indexes 2 to 5 give tier 0 (500
            // coins), 6 to 9 give tier 1 (1000), and 30 to 33 give tier 7 (15000). From index 34
            // on the result is held at the last tier instead of running past the table.
            int tier = Math.Min((i - StartingFormations) / FormationsPerTier, formationTiers.Length - 1);
            terms[i] = (i, formationTiers[tier].price, formationTiers[tier].level);
        }
        return terms;
    }

    // Layout

    private const float Z = -2f;
    /// <summary>
    /// The bar heights are matched to the grid. Two rows of cards around GridCentreY reach from
    /// 8.325 down to -9.025, while the 1.7 high top buttons end at 9.65 and the 1.5 high Upgrades
    /// button starts at -9.8. A change to the card height, gap or row count must keep those strips
    /// free.
    /// </summary>
    private const float TopY = 10.5f;
    private const float BottomY = -10.55f;
    private const int Columns = 4;
    private const int Rows = 2;
    private static readonly Vector2 CardSize = new(9.7f, 8.4f);
    private const float Gap = 0.55f;
    private const float GridCentreY = -0.35f;
    private static readonly Color QuietFace = new(0.14f, 0.2f, 0.34f);
    private static readonly Color OwnedBadge = new(0.12f, 0.5f, 0.3f);

    /// <summary>
    /// Shared start of the lists and the hub: the camera, then the table under a 0.8 veil without
    /// the lined-up teams.
    /// </summary>
    private static void Camera(Scene scene)
    {
        Ui.ScreenCamera(scene);
        ScreenBackdrop.Build(scene, 0.8f, showTeams: false);
    }

    public static void BuildTeams(Scene scene) => BuildList(scene, ItemType.Team);

    public static void BuildFormations(Scene scene) => BuildList(scene, ItemType.Formation);

    private static void BuildList(Scene scene, ItemType type)
    {
        Camera(scene);
        // The page size comes from the same grid constants that place the cards, so paging and
        // layout can't drift apart.
        var shop = new ShopController { tapSfx = SoundBank.Tap, coinSfx = SoundBank.Coins, ItemsPerPage = Columns * Rows };
        ListTopBar(scene, shop, type);

        var list = scene.Create("ShopList", "Untagged", new Vector3(0, GridCentreY, Z));
        // The entries play their sounds here, on the nearest source above them.
        list.AddComponent(new AudioSource());
        var terms = type == ItemType.Team ? TeamTerms() : FormationTerms();
        // Entries beyond the controller's limit are left out. They come off the end of the terms,
        // so for teams the dearest would go first.
        int count = Math.Min(terms.Length, ShopController.MaxEntries);
        shop.Items = new ShopItem[count];
        for (int k = 0; k < count; k++)
        {
            // The position repeats on each page: entry 13 has slot 5, column 1, row 1, and stands
            // exactly where entry 5 does. Cards of different pages therefore overlap and only one
            // page can be shown at a time.
            int slot = k % (Columns * Rows);
            int col = slot % Columns, row = slot / Columns;
            // Centres the grid on the list object, with row 0 on top. Columns fall at x -15.375,
            // -5.125, 5.125 and 15.375, rows at y 4.475 and -4.475.
            var at = new Vector3((col - (Columns - 1) / 2f) * (CardSize.X + Gap), ((Rows - 1) / 2f - row) * (CardSize.Y + Gap), 0);
            var (index, price, level) = terms[k];
            // The item array, object names and buy button follow the list position k, while the
            // card's properties carry the team or formation index. For teams the two differ once
            // the terms are sorted by price.
            shop.Items[k] = Entry(scene, list, k, at, type, index, price, level);
        }

        ListBottomBar(scene, shop);
        Alert(scene, shop);

        var controller = scene.Create("ShopController", ShopController.ControllerTag);
        controller.AddComponent(new AudioSource());
        // Added after the helpers have run, so the controller enters the scene with its items,
        // labels and alert references already filled in.
        controller.AddComponent(shop);
    }

    private static void ListTopBar(Scene scene, ShopController shop, ItemType type)
    {
        var bar = scene.Create("TopBar", "Untagged", new Vector3(0, TopY, Z));
        Ui.Button(scene, bar, "Btn-Back", new Vector3(-18.1f, 0, -0.2f), new Vector2(5.2f, 1.7f), "BACK", QuietFace, 0.62f);
        Tab(scene, bar, "Tab-Teams", new Vector3(-3.9f, 0, -0.2f), "TEAMS", type == ItemType.Team);
        Tab(scene, bar, "Tab-Formations", new Vector3(3.9f, 0, -0.2f), "FORMATIONS", type == ItemType.Formation);
        shop.playerMoney = CoinBadge(scene, bar, "AvailableMoney", new Vector3(17.4f, 0, -0.2f));
    }

    private static void Tab(Scene scene, SceneObject bar, string name, Vector3 at, string caption, bool current)
    {
        var size = new Vector2(7.4f, 1.7f);
        var b = Ui.Button(scene, bar, name, at, size, caption, current ? Palette.Button : QuietFace, 0.66f);
        // The caption is found by the name Ui.Button gives it, the button's name plus "-caption".
        // If that naming changed, the lookup would yield null and building the screen would fail
        // here.
        if (!current) b.FindChild(name + "-caption")!.GetComponent<TextLabel>()!.Color = Palette.TextDim;
        else Ui.Rect(scene, b, name + "-mark", new Vector3(0, -size.Y / 2 + 0.16f, -0.03f), new Vector2(size.X - 1.6f, 0.12f), Palette.Gold);
    }

    /// <summary>The coins, in a badge that leads to the coin packs. Returns the amount's label.</summary>
    private static SceneObject CoinBadge(Scene scene, SceneObject? parent, string name, Vector3 at)
    {
        var badge = Ui.ButtonFace(scene, parent, name, at, new Vector2(6.6f, 1.7f), Palette.Panel);
        Ui.Coin(scene, badge, name + "-coin", new Vector3(-2.35f, 0, -0.03f), 1.2f);
        // Right-aligned at 1.3, short of the plus plate that starts at 1.9. The width limit of
        // 2.85 keeps a long amount's left end at about -1.55, clear of the coin centred at -2.35.
        var label = Ui.Label(scene, badge, name + "-value", new Vector3(1.3f, 0, -0.03f), "0", 0.72f, Palette.Gold, TextAlign.Right).Within(2.85f);
        var plus = scene.Create(badge, name + "-plus", "Untagged", new Vector3(2.45f, 0, -0.03f));
        plus.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(1.1f, 1.1f, 0.55f), new Material(Palette.ButtonAlt, null, unlit: true)));
        Ui.Label(scene, plus, name + "-plusText", new Vector3(0, 0.04f, -0.02f), "+", 0.8f, Palette.Text);
        return label;
    }

    private static ShopItem Entry(Scene scene, SceneObject list, int k, Vector3 at, ItemType type, int index, int price, int level)
    {
        string n = "ShopItem-" + k;
        var card = Ui.Panel(scene, list, n, at, CardSize, Palette.Panel, 0.5f);
        card.AddComponent(new ShopItemProperties { itemIndex = index, itemPrice = price, itemType = type, unlockLevel = level });
        var item = new ShopItem { tapSfx = SoundBank.Tap, coinSfx = SoundBank.Coins };

        bool team = type == ItemType.Team;
        float picY = team ? 2.3f : 1.35f, picSize = team ? 3.0f : 4.4f;
        // Smaller z is nearer the viewer. The layers on the card run frame -0.02, picture -0.04,
        // then lock and owned badge at -0.06, so the order shows even where they overlap.
        var frame = scene.Create(card, n + "-frame", "Untagged", new Vector3(0, picY, -0.02f));
        frame.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(picSize + 0.3f, picSize + 0.3f, 0.25f),
            new Material(team ? Palette.Text : Palette.PanelEdge, null, unlit: true)));
        var pictures = team ? TeamsManager.AvailableTeams : FormationManager.AvailableFormationTextures;
        var fallback = team ? GameArt.Flags : GameArt.FormationDiagrams;
        // The manager's loaded picture comes first, then the built-in art at the same index, and
        // null when neither array reaches that far. The uint casts also reject a negative index.
        var texture = (uint)index < (uint)pictures.Length ? pictures[index] : (uint)index < (uint)fallback.Length ? fallback[index] : null;
        var picture = scene.Create(card, n + "-picture", "Untagged", new Vector3(0, picY, -0.04f));
        picture.AddComponent(new Renderer(MeshShape.Quad, new Vector3(picSize, picSize, 1), new Material(Color.White, texture, unlit: true)));
        item.ItemPicture = picture;

        // The lock and the owned badge are built on every card, whatever its state, and handed to
        // the item; nothing is decided here about which of them applies.
        var shade = scene.Create(card, n + "-lock", "Untagged", new Vector3(0, picY, -0.06f));
        shade.AddComponent(new Renderer(MeshShape.Disc, new Vector3(2.3f, 2.3f, 0.01f), new Material(new Color(0.02f, 0.03f, 0.07f, 0.8f), null, unlit: true)));
        Ui.Lock(scene, shade, n + "-lockIcon", new Vector3(0, 0.05f, -0.01f), 1.45f);
        item.lockObject = shade;

        var badge = scene.Create(card, n + "-owned", "Untagged", new Vector3(CardSize.X / 2 - 1.45f, CardSize.Y / 2 - 0.6f, -0.06f));
        badge.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(2.3f, 0.72f, 0.3f), new Material(OwnedBadge, null, unlit: true)));
        Ui.Label(scene, badge, n + "-ownedText", new Vector3(0, 0, -0.02f), "OWNED", 0.4f, Palette.Text);
        item.OwnedBadge = badge;

        item.itemName = Ui.Label(scene, card, n + "-name", new Vector3(0, team ? 0.1f : -1.75f, -0.05f),
            team ? FlagArt.TeamName(index) : "", 0.62f, Palette.Text);

        // Only teams have Power, Time and Aim. On a formation card the six bar references are not
        // assigned, so code using them has to allow for that.
        if (team)
        {
            (item.powerBarDefault, item.powerBarUpgraded) = AttributeBars(scene, card, n, "POWER", -0.75f);
            (item.timeBarDefault, item.timeBarUpgraded) = AttributeBars(scene, card, n, "TIME", -1.35f);
            (item.aimBarDefault, item.aimBarUpgraded) = AttributeBars(scene, card, n, "AIM", -1.95f);
        }

        // The button sits low enough that the focus ring round it clears the last row of text.
        var button = Ui.Button(scene, card, ShopController.BuyButtonName(k), new Vector3(0, -3.4f, -0.2f), new Vector2(8.6f, 1.15f), "", Palette.ButtonAlt, 0.6f);
        item.BuyBtn = button;
        item.buyBtnLabel = button.FindChild(button.Name + "-caption");
        item.coinIcon = Ui.Coin(scene, button, n + "-coin", new Vector3(-3.5f, 0, -0.03f), 0.85f);

        // The item joins the card last, after its ShopItemProperties and with its references set.
        card.AddComponent(item);
        return item;
    }

    /// <summary>
    /// One attribute row: caption, and two bars on one track anchored at their left ends: behind, the
    /// value with every upgrade bought; in front, the value now.
    /// </summary>
    private static (SceneObject current, SceneObject upgraded) AttributeBars(Scene scene, SceneObject card, string n, string caption, float y)
    {
        const float left = -1.75f, length = 5.9f, height = 0.3f;
        Ui.Label(scene, card, n + caption + "-caption", new Vector3(-4.35f, y, -0.05f), caption, 0.42f, Palette.TextDim, TextAlign.Left);
        Ui.Rect(scene, card, n + caption + "-track", new Vector3(left + length / 2, y, -0.04f), new Vector2(length, height), Palette.Track);
        var holder = scene.Create(card, n + caption + "-holder", "Untagged", new Vector3(left, y, -0.05f));
        // Stretches the holder so that one unit inside it equals the full track. A bar's x scale
        // is then a plain fraction: 0.5 draws 2.95 of the 5.9 length.
        holder.LocalScale = new Vector3(length, 1, 1);
        var upgraded = scene.Create(holder, n + caption + "-max", "Untagged", Vector3.Zero);
        // The unit-wide fill sits half a unit to the right of its parent, putting its left edge on
        // the parent's origin. Scaling the parent in x therefore grows the bar rightwards from a
        // fixed left end. The parents are what the method returns; scaling the fill itself would
        // grow it from its middle.
        var uf = scene.Create(upgraded, n + caption + "-maxFill", "Untagged", new Vector3(0.5f, 0, 0));
        uf.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, height, 1), new Material(new Color(0.45f, 0.95f, 0.6f, 0.35f), null, unlit: true)));
        var current = scene.Create(holder, n + caption + "-now", "Untagged", new Vector3(0, 0, -0.005f));
        var cf = scene.Create(current, n + caption + "-nowFill", "Untagged", new Vector3(0.5f, 0, 0));
        cf.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, height, 1), new Material(Palette.Xp, null, unlit: true)));
        return (current, upgraded);
    }

    private static void ListBottomBar(Scene scene, ShopController shop)
    {
        var bar = scene.Create("BottomBar", "Untagged", new Vector3(0, BottomY, Z));
        Ui.ArrowButton(scene, bar, "PageLeftBtn", new Vector3(-3.2f, 0, -0.2f), 1.5f, -1);
        var cell = Ui.Panel(scene, bar, "PageCell", Vector3.Zero, new Vector2(4.2f, 1.3f), Palette.Track, 0.4f, edge: false);
        shop.PageLabel = Ui.Label(scene, cell, "PageLabel", new Vector3(0, 0, -0.02f), "1 / 1", 0.6f, Palette.Text);
        Ui.ArrowButton(scene, bar, "PageRightBtn", new Vector3(3.2f, 0, -0.2f), 1.5f, +1);
        Ui.Button(scene, bar, "Btn-03", new Vector3(17.4f, 0, -0.2f), new Vector2(6.6f, 1.5f), "UPGRADES", QuietFace, 0.6f);
        // The level is written into the text once, as the screen is built, and the label is not
        // handed to the controller.
        Ui.Label(scene, bar, "PlayerLevel", new Vector3(-20.6f, 0, -0.05f),
            "YOUR LEVEL " + PlayerProfileManager.PlayerCurrentLevel, 0.5f, Palette.TextDim, TextAlign.Left);
    }

    private static void Alert(Scene scene, ShopController shop)
    {
        // The screen stays usable under the alert: its buttons take taps through the veil.
        var alert = Ui.AlertCard(scene, screenUsableBelow: true, coinX: -1.3f, "AlertPrice", "AlertStoreBtn", "Go To Store");
        var size = Ui.AlertCardSize;
        // Centred 0.2 inside the card's top right corner, so the 1.3 wide button overhangs both
        // edges by 0.45.
        Ui.Button(scene, alert.Card, "AlertCloseBtn", new Vector3(size.X / 2 - 0.2f, size.Y / 2 - 0.2f, -0.2f), new Vector2(1.3f, 1.3f), "×", Palette.PlayerTwo, 0.9f);
        shop.alertText = alert.Text;
        shop.alertPrice = alert.Amount;
        // The name must match the button name passed to Ui.AlertCard above, plus "-caption".
        shop.alertBtnText = alert.Action.FindChild("AlertStoreBtn-caption");
        shop.alertUI = alert.Root;
    }

    // The hub

    public static void BuildHub(Scene scene)
    {
        Camera(scene);
        var hub = new ShopManager { tapSfx = SoundBank.Tap };

        var bar = scene.Create("TopBar", "Untagged", new Vector3(0, TopY, Z));
        Ui.Button(scene, bar, "Btn-Back", new Vector3(-18.1f, 0, -0.2f), new Vector2(5.2f, 1.7f), "MENU", QuietFace, 0.62f);
        var title = Ui.Label(scene, bar, "ShopTitle", new Vector3(0, 0, -0.1f), "SHOP", 1.2f, Palette.Gold);
        title.GetComponent<TextLabel>()!.Outline = true;
        var coins = Ui.Panel(scene, bar, "Coins", new Vector3(17.4f, 0, -0.05f), new Vector2(6.6f, 1.7f), Palette.Panel, 0.5f);
        Ui.Coin(scene, coins, "CoinsIcon", new Vector3(-2.35f, 0, -0.03f), 1.2f);
        hub.playerMoney = Ui.Label(scene, coins, "PlayerMoney", new Vector3(2.6f, 0, -0.03f), "0", 0.72f, Palette.Gold, TextAlign.Right).Within(4.25f);

        int team = PlayerProfileManager.PlayerCurrentTeam;
        // An empty manager array means falling back to the built-in art as a whole, unlike Entry,
        // which decides per index. The length checks below then leave a card without a picture
        // instead of indexing past the end.
        var flags = TeamsManager.AvailableTeams.Length > 0 ? TeamsManager.AvailableTeams : GameArt.Flags;
        var diagrams = FormationManager.AvailableFormationTextures.Length > 0 ? FormationManager.AvailableFormationTextures : GameArt.FormationDiagrams;
        // Index 2 is the first formation after the two starting ones.
        HubEntry(scene, "shopItem_1", new Vector3(-13f, -0.6f, Z), "FORMATIONS", "Buy and equip new line-ups", diagrams.Length > 2 ? diagrams[2] : null);
        HubEntry(scene, "shopItem_2", new Vector3(0, -0.6f, Z), "TEAMS", "Thirty flags to play with", flags.Length > 12 ? flags[12] : null);
        HubEntry(scene, "shopItem_3", new Vector3(13f, -0.6f, Z), "UPGRADES", "More Power, Time and Aim", (uint)team < (uint)flags.Length ? flags[team] : null);
        Ui.Label(scene, null, "ShopHint", new Vector3(0, -10.6f, Z), "Escape returns to the menu", 0.46f, Palette.TextDim, bold: false);

        var controller = scene.Create("ShopManager", "GameController");
        controller.AddComponent(new AudioSource());
        controller.AddComponent(hub);
    }

    private static void HubEntry(Scene scene, string name, Vector3 at, string caption, string sub, Texture? picture)
    {
        // A card rather than a round button: at this size the button's rounding would make a pill.
        var size = new Vector2(11.6f, 14f);
        var b = Ui.Panel(scene, null, name, at, size, Palette.Button, 0.8f);
        // A positive z puts the shadow behind the card's face, shifted slightly right and down.
        var shade = scene.Create(b, name + "-shade", "Untagged", new Vector3(0.08f, -0.14f, 0.03f));
        shade.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, 0.8f), new Material(new Color(0, 0, 0, 0.45f), null, unlit: true)));
        // A plain panel needs this trigger collider, as large as its face, to take taps like the
        // other screen buttons.
        b.AddComponent(new BoxCollider(size) { IsTrigger = true });
        Ui.Label(scene, b, name + "-caption", new Vector3(0, -3.9f, -0.02f), caption, 0.9f, Palette.Text);
        Ui.Label(scene, b, name + "-sub", new Vector3(0, -5.2f, -0.02f), sub, 0.5f, new Color(0.92f, 0.96f, 1f), bold: false);
        // The frame is 7.6 wide and the picture 7.2, which leaves a border of 0.2 on every side.
        var frame = scene.Create(b, name + "-frame", "Untagged", new Vector3(0, 1.6f, -0.02f));
        frame.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(7.6f, 7.6f, 0.4f), new Material(Palette.Text, null, unlit: true)));
        var pic = scene.Create(b, name + "-picture", "Untagged", new Vector3(0, 1.6f, -0.03f));
        pic.AddComponent(new Renderer(MeshShape.Quad, new Vector3(7.2f, 7.2f, 1), new Material(Color.White, picture, unlit: true)));
    }
}
