using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;

namespace TableFlick.Gui;

/// <summary>
/// The builders every screen uses for its panels, labels and buttons, so all of them share one look.
/// Heights: screens draw at z = −2 and below (panels −2, their contents −2.1, −2.2 ...), the HUD of
/// the match at −6, overlays at −8 and above.
/// </summary>
public static class Ui
{
    /// <summary>A rounded panel with a thin lighter edge.</summary>
    public static SceneObject Panel(Scene scene, SceneObject? parent, string name, Vector3 position, Vector2 size,
        Color? fill = null, float corner = 0.35f, bool edge = true)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        if (edge)
        {
            var rim = scene.Create(o, name + "-edge", "Untagged", new Vector3(0, 0, 0.01f));
            rim.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X + 0.12f, size.Y + 0.12f, corner + 0.06f),
                new Material(Palette.PanelEdge, null, unlit: true)));
        }
        o.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, corner),
            new Material(fill ?? Palette.Panel, null, unlit: true)));
        return o;
    }

    /// <summary>A text label; <paramref name="height"/> is the line height in world units.</summary>
    public static SceneObject Label(Scene scene, SceneObject? parent, string name, Vector3 position, string text,
        float height, Color? color = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        o.AddComponent(new TextLabel(text, height, color ?? Palette.Text, align) { Bold = bold });
        return o;
    }

    /// <summary>A button: a rounded face the pointer can hit, with its caption.</summary>
    /// <summary>Keeps a label's text within <paramref name="width"/> world units, drawn smaller when longer.</summary>
    public static SceneObject Within(this SceneObject label, float width)
    {
        label.GetComponent<TextLabel>()!.MaxWidth = width;
        return label;
    }

    public static SceneObject Button(Scene scene, SceneObject? parent, string name, Vector3 position, Vector2 size,
        string caption, Color? face = null, float textHeight = 0.7f)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        var shade = scene.Create(o, name + "-shade", "Untagged", new Vector3(0.05f, -0.09f, 0.02f));
        shade.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, size.Y * 0.3f),
            new Material(new Color(0, 0, 0, 0.45f), null, unlit: true)));
        o.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, size.Y * 0.3f),
            new Material(face ?? Palette.Button, null, unlit: true)));
        // A trigger: screens find it with the camera ray, and nothing on the pitch ever bumps into it.
        o.AddComponent(new BoxCollider(size) { IsTrigger = true });
        Label(scene, o, name + "-caption", new Vector3(0, 0, -0.02f), caption, textHeight);
        return o;
    }

    /// <summary>
    /// A button that shows an icon (a white picture, tinted <paramref name="iconColor"/>) instead of a
    /// caption; <paramref name="iconSize"/> is the icon's side in world units.
    /// </summary>
    public static SceneObject IconButton(Scene scene, SceneObject? parent, string name, Vector3 position, Vector2 size,
        Texture icon, float iconSize, Color? face = null, Color? iconColor = null)
    {
        var o = Button(scene, parent, name, position, size, "", face);
        var picture = scene.Create(o, name + "-icon", "Untagged", new Vector3(0, 0, -0.02f));
        picture.AddComponent(new Renderer(MeshShape.Quad, new Vector3(iconSize, iconSize, 1), new Material(iconColor ?? Palette.Text, icon, unlit: true)));
        return o;
    }

    /// <summary>A flat coloured rectangle (bars, lines, tracks).</summary>
    public static SceneObject Rect(Scene scene, SceneObject? parent, string name, Vector3 position, Vector2 size, Color color)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        o.AddComponent(new Renderer(MeshShape.Quad, new Vector3(size.X, size.Y, 1), new Material(color, null, unlit: true)));
        return o;
    }

    /// <summary>
    /// A solid rectangle that catches the pointer: laid under an overlay's buttons, it keeps presses
    /// from reaching the pitch below. Its name is in no screen's button table.
    /// </summary>
    public static void PointerBlocker(Scene scene, SceneObject parent, string name, Vector3 position, Vector2 size)
    {
        var o = scene.Create(parent, name, "Untagged", position);
        o.AddComponent(new BoxCollider(size));
    }

    /// <summary>
    /// The loading screen every screen shows while <see cref="ScreenController.LoadAsynchronous"/>
    /// runs: a dark veil over the whole view with "LOADING...". Hidden until then.
    /// </summary>
    public static SceneObject LoadingScreen(Scene scene, Vector3 viewCentre)
    {
        var o = scene.Create("LoadingScreen", "Untagged", new Vector3(viewCentre.X, viewCentre.Y, LoadingZ));
        o.AddComponent(new Renderer(MeshShape.Quad, new Vector3(60, 30, 1), new Material(new Color(0.02f, 0.03f, 0.06f, 0.92f), null, unlit: true)));
        Label(scene, o, "LoadingText", new Vector3(0, 0, -0.05f), "LOADING...", 1.4f, Palette.Text);
        Label(scene, o, "LoadingHint", new Vector3(0, -1.6f, -0.05f), "TableFlick", 0.6f, Palette.TextDim, bold: false);
        o.SetActive(false);
        return o;
    }

    /// <summary>Height of the loading screen: above every panel and overlay.</summary>
    public const float LoadingZ = -9.5f;

    /// <summary>
    /// The template of the floating coin text ("-500" with a coin beside it), hidden; a screen sets it
    /// as its coinTextPlane.
    /// </summary>
    public static SceneObject CoinTextTemplate(Scene scene)
    {
        var o = scene.Create("CoinTextPlane", "Untagged", new Vector3(0, 0, -2f));
        o.AddComponent(new TextLabel("", 1.3f, Palette.Gold, TextAlign.Right) { Outline = true });
        Coin(scene, o, "CoinTextIcon", new Vector3(0.85f, 0, 0.01f), 1.1f);
        o.SetActive(false);
        return o;
    }

    /// <summary>The template of the floating experience text ("+40 XP"), hidden.</summary>
    public static SceneObject XpTextTemplate(Scene scene)
    {
        var o = scene.Create("XpTextPlane", "Untagged", new Vector3(0, 0, -2f));
        o.AddComponent(new TextLabel("", 1.3f, Palette.Xp, TextAlign.Right) { Outline = true });
        Label(scene, o, "XpTextUnit", new Vector3(0.35f, 0, 0), "XP", 0.8f, Palette.Xp, TextAlign.Left);
        o.SetActive(false);
        return o;
    }

    /// <summary>A gold coin of <paramref name="diameter"/> world units: rim, face and a lighter inner ring.</summary>
    public static SceneObject Coin(Scene scene, SceneObject? parent, string name, Vector3 position, float diameter)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        o.AddComponent(new Renderer(MeshShape.Disc, new Vector3(diameter, diameter, 0.01f), new Material(Palette.CoinRim, null, unlit: true)));
        var face = scene.Create(o, name + "-face", "Untagged", new Vector3(0, 0, -0.005f));
        face.AddComponent(new Renderer(MeshShape.Disc, new Vector3(diameter * 0.8f, diameter * 0.8f, 0.01f), new Material(Palette.Gold, null, unlit: true)));
        var ring = scene.Create(o, name + "-ring", "Untagged", new Vector3(0, 0, -0.01f));
        ring.AddComponent(new Renderer(MeshShape.Ring, new Vector3(diameter * 0.6f, diameter * 0.48f, 1), new Material(Palette.CoinShine, null, unlit: true)));
        return o;
    }

    /// <summary>
    /// A square arrow button pointing left (<paramref name="direction"/> −1) or right (+1), the
    /// chevron of the pause overlay's selector.
    /// </summary>
    public static SceneObject ArrowButton(Scene scene, SceneObject? parent, string name, Vector3 position, float size,
        int direction, Color? face = null) =>
        IconButton(scene, parent, name, position, new Vector2(size, size), direction < 0 ? IconArt.ChevronLeft : IconArt.ChevronRight,
            size * 0.6f, face ?? Palette.Button);

    /// <summary>The face and chevron of an arrow that has nowhere further to go: still there, plainly spent.</summary>
    public static readonly Color SpentArrowFace = new(0.2f, 0.26f, 0.38f), SpentArrowIcon = new(0.5f, 0.55f, 0.65f);

    /// <summary>
    /// Shows an <see cref="ArrowButton"/> as live or spent (at the end of its range, where a press
    /// changes nothing), so that it does not look as if it would answer.
    /// </summary>
    public static void ShowArrowLive(SceneObject? arrow, bool live)
    {
        if (arrow is null) return;
        var face = arrow.GetComponent<Renderer>();
        if (face is not null) face.Material.Color = live ? Palette.Button : SpentArrowFace;
        var icon = arrow.FindChild(arrow.Name + "-icon")?.GetComponent<Renderer>();
        if (icon is not null) icon.Material.Color = live ? Palette.Text : SpentArrowIcon;
    }

    /// <summary>
    /// A dark veil over the whole view that catches the pointer: the back of an overlay, which a tap
    /// closes when its name is in the screen's button table.
    /// </summary>
    public static SceneObject Veil(Scene scene, SceneObject? parent, string name, Vector3 position, float alpha = 0.7f)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        o.AddComponent(new Renderer(MeshShape.Quad, new Vector3(ViewSize.X + 2, ViewSize.Y + 2, 1),
            new Material(new Color(0.01f, 0.02f, 0.05f, alpha), null, unlit: true)));
        o.AddComponent(new BoxCollider(ViewSize + new Vector2(2, 2)) { IsTrigger = true });
        return o;
    }

    /// <summary>
    /// The veil of an alert that leaves the screen usable: it dims the view from above, but the area a
    /// tap closes it by (<paramref name="name"/>) lies below the screen's panels and buttons, so a tap
    /// on a selector or a list entry still reaches it and a tap anywhere else closes the alert.
    /// <paramref name="root"/> is the alert's root object; the alert's own card sits above both.
    /// </summary>
    public static SceneObject AlertVeil(Scene scene, SceneObject root, string name, float alpha)
    {
        var look = scene.Create(root, name + "-look", "Untagged", Vector3.Zero);
        look.AddComponent(new Renderer(MeshShape.Quad, new Vector3(ViewSize.X + 2, ViewSize.Y + 2, 1),
            new Material(new Color(0.01f, 0.02f, 0.05f, alpha), null, unlit: true)));
        var tapArea = scene.Create(root, name, "Untagged", new Vector3(0, 0, UnderScreenZ - root.Position.Z));
        tapArea.AddComponent(new BoxCollider(ViewSize + new Vector2(2, 2)) { IsTrigger = true });
        return tapArea;
    }

    /// <summary>The parts of an alert card its screen fills in or adds to.</summary>
    public readonly record struct AlertParts(SceneObject Root, SceneObject Card, SceneObject Text, SceneObject Amount, SceneObject Action);

    /// <summary>The size of the not-enough-coins alert card.</summary>
    public static readonly Vector2 AlertCardSize = new(17f, 9f);

    /// <summary>
    /// The not-enough-coins alert, hidden: a veil, the card with its strip, the message, a coin and
    /// the amount beside it (named <paramref name="amountName"/>, its coin at <paramref name="coinX"/>),
    /// one action button and the hint. With <paramref name="screenUsableBelow"/> the screen's buttons
    /// take taps through the veil (<see cref="AlertVeil"/>); else the veil covers them.
    /// </summary>
    public static AlertParts AlertCard(Scene scene, bool screenUsableBelow, float coinX, string amountName,
        string actionName, string actionCaption)
    {
        var root = scene.Create("AlertPlane", "Untagged", new Vector3(0, 0, -8f));
        if (screenUsableBelow) AlertVeil(scene, root, "AlertPlaneBG", 0.5f);
        else Veil(scene, root, "AlertPlaneBG", Vector3.Zero, 0.72f);
        var size = AlertCardSize;
        var card = Panel(scene, root, "AlertCard", new Vector3(0, 0, -0.1f), size, Palette.Panel, 0.6f);
        PointerBlocker(scene, card, "AlertCardBlock", new Vector3(0, 0, -0.01f), size);
        var strip = scene.Create(card, "AlertStrip", "Untagged", new Vector3(0, size.Y / 2 - 0.45f, -0.02f));
        strip.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X - 1f, 0.3f, 0.15f), new Material(Palette.PlayerTwo, null, unlit: true)));

        var text = Label(scene, card, "AlertText", new Vector3(0, 2.0f, -0.05f), "", 0.62f, Palette.Text);
        Coin(scene, card, "AlertCoin", new Vector3(coinX, -0.25f, -0.03f), 1.2f);
        var amount = Label(scene, card, amountName, new Vector3(coinX + 0.85f, -0.25f, -0.05f), "", 0.95f, Palette.Gold, TextAlign.Left);
        var action = Button(scene, card, actionName, new Vector3(0, -2.35f, -0.2f), new Vector2(7f, 1.7f), actionCaption, Palette.ButtonAlt, 0.7f);
        Label(scene, card, "AlertHint", new Vector3(0, -3.75f, -0.05f), "Click outside to close", 0.44f, Palette.TextDim, bold: false);
        root.SetActive(false);
        return new AlertParts(root, card, text, amount, action);
    }

    /// <summary>Just above the menus' backdrop (and the table in it), below every screen panel.</summary>
    public const float UnderScreenZ = BackdropVeilZ - 0.1f;

    /// <summary>Height of the menus' backdrop veil: above the table and its discs, below every screen panel.</summary>
    public const float BackdropVeilZ = -1.2f;

    /// <summary>The camera every screen and the match look through: 24 units tall, over the backdrop colour.</summary>
    public static SceneObject ScreenCamera(Scene scene, float y = 0f)
    {
        var cam = scene.Create("Main Camera", "MainCamera", new Vector3(0, y, -10));
        cam.AddComponent(new Camera { ViewHeight = ScreenViewHeight, Background = Palette.Backdrop });
        return cam;
    }

    public const float ScreenViewHeight = 24f;

    /// <summary>What a screen camera 24 units tall shows, in world units.</summary>
    public static readonly Vector2 ViewSize = new(ScreenViewHeight * 16f / 9f, ScreenViewHeight);

    /// <summary>A tappable rounded face without a caption (badges, value cells).</summary>
    public static SceneObject ButtonFace(Scene scene, SceneObject? parent, string name, Vector3 at, Vector2 size, Color face)
    {
        var o = parent is null ? scene.Create(name, "Untagged", at) : scene.Create(parent, name, "Untagged", at);
        var rim = scene.Create(o, name + "-edge", "Untagged", new Vector3(0, 0, 0.01f));
        rim.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X + 0.12f, size.Y + 0.12f, size.Y * 0.3f + 0.06f), new Material(Palette.PanelEdge, null, unlit: true)));
        o.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, size.Y * 0.3f), new Material(face, null, unlit: true)));
        o.AddComponent(new BoxCollider(size) { IsTrigger = true });
        return o;
    }

    /// <summary>
    /// A bar anchored at its left end: the returned object's local x scale (0 to 1) is the filled
    /// share; the track behind it always shows the full length.
    /// </summary>
    public static SceneObject Bar(Scene scene, SceneObject parent, string name, Vector3 leftEnd, float length, float height, Color fill)
    {
        Ui.Rect(scene, parent, name + "Track", leftEnd + new Vector3(length / 2, 0, 0.005f), new Vector2(length, height), Palette.Track);
        var holder = scene.Create(parent, name + "Holder", "Untagged", leftEnd);
        holder.LocalScale = new Vector3(length, 1, 1);
        var bar = scene.Create(holder, name, "Untagged", Vector3.Zero);
        var f = scene.Create(bar, name + "Fill", "Untagged", new Vector3(0.5f, 0, -0.005f));
        f.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, height, 1), new Material(fill, null, unlit: true)));
        return bar;
    }

    /// <summary>
    /// The shop choice panel of the menu and the screens around the shop: over a veil
    /// "ShopPlaneBg", the formation shop "ShopMode_0" and the team shop "ShopMode_1", and a close
    /// button of the veil's name. Hidden; the screen shows it.
    /// </summary>
    public static SceneObject ShopPanel(Scene scene)
    {
        var size = new Vector2(19f, 10.5f);
        var root = scene.Create("ShopPlane", "Untagged", new Vector3(0, 0, -8f));
        Veil(scene, root, "ShopPlaneBg", Vector3.Zero, 0.72f);
        var card = Panel(scene, root, "ShopPlaneCard", new Vector3(0, 0, -0.1f), size, Palette.Panel, 0.6f);
        PointerBlocker(scene, card, "ShopPlaneCardBlock", new Vector3(0, 0, -0.01f), size);
        var header = Panel(scene, card, "ShopPlaneHeader", new Vector3(0, size.Y / 2 - 1.05f, -0.02f), new Vector2(size.X - 1.2f, 1.5f), Palette.Track, 0.4f, edge: false);
        Label(scene, header, "ShopPlaneTitle", new Vector3(0, 0, -0.02f), "SHOP", 0.85f, Palette.Gold);
        Button(scene, card, "ShopPlaneBg", new Vector3(size.X / 2 - 0.2f, size.Y / 2 - 0.2f, -0.2f), new Vector2(1.3f, 1.3f), "×", Palette.PlayerTwo, 0.9f);
        ShopPanelEntry(scene, card, "ShopMode_0", new Vector3(-4.4f, -0.5f, -0.2f), "FORMATIONS", GameArt.FormationDiagrams[0]);
        ShopPanelEntry(scene, card, "ShopMode_1", new Vector3(4.4f, -0.5f, -0.2f), "TEAMS", GameArt.Flags[12]);
        Label(scene, card, "ShopInfo", new Vector3(0, -4.35f, -0.05f), "Buy and equip new teams and formations", 0.46f, Palette.TextDim, bold: false);
        root.SetActive(false);
        return root;
    }

    private static void ShopPanelEntry(Scene scene, SceneObject card, string name, Vector3 at, string caption, Texture picture)
    {
        var b = Button(scene, card, name, at, new Vector2(7.6f, 6.4f), caption, Palette.Button, 0.7f);
        b.FindChild(name + "-caption")!.LocalPosition = new Vector3(0, -2.4f, -0.02f);
        var frame = scene.Create(b, name + "-frame", "Untagged", new Vector3(0, 0.65f, -0.02f));
        frame.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(4.3f, 4.3f, 0.3f), new Material(Palette.Text, null, unlit: true)));
        var pic = scene.Create(b, name + "-picture", "Untagged", new Vector3(0, 0.65f, -0.03f));
        pic.AddComponent(new Renderer(MeshShape.Quad, new Vector3(4f, 4f, 1), new Material(Color.White, picture, unlit: true)));
    }

    /// <summary>
    /// A padlock of <paramref name="size"/> world units: a shackle ring half hidden behind a rounded
    /// body with a keyhole. Shown over something the player cannot have yet.
    /// </summary>
    public static SceneObject Lock(Scene scene, SceneObject? parent, string name, Vector3 position, float size, Color? color = null)
    {
        var c = color ?? Palette.Gold;
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        var shackle = scene.Create(o, name + "-shackle", "Untagged", new Vector3(0, size * 0.2f, 0));
        shackle.AddComponent(new Renderer(MeshShape.Ring, new Vector3(size * 0.62f, size * 0.42f, 1), new Material(c, null, unlit: true)));
        var body = scene.Create(o, name + "-body", "Untagged", new Vector3(0, -size * 0.17f, -0.01f));
        body.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size * 0.82f, size * 0.62f, size * 0.14f), new Material(c, null, unlit: true)));
        var hole = scene.Create(o, name + "-hole", "Untagged", new Vector3(0, -size * 0.14f, -0.02f));
        hole.AddComponent(new Renderer(MeshShape.Disc, new Vector3(size * 0.16f, size * 0.16f, 0.01f), new Material(new Color(0.2f, 0.13f, 0.03f), null, unlit: true)));
        var slot = scene.Create(o, name + "-slot", "Untagged", new Vector3(0, -size * 0.25f, -0.02f));
        slot.AddComponent(new Renderer(MeshShape.Quad, new Vector3(size * 0.06f, size * 0.16f, 1), new Material(new Color(0.2f, 0.13f, 0.03f), null, unlit: true)));
        return o;
    }
}
