using System.Globalization;
using System.Numerics;

namespace TableFlick.Profile;

/// <summary>
/// The level-up panel's component: it fills the panel's three number labels. The wording around
/// the numbers is part of the panel itself.
/// </summary>
public sealed class LevelUpDisplay : Component
{
    public SceneObject? lvlText;
    public SceneObject? coinText;
    public SceneObject? xpText;

    public const string TemplateName = "LevelUpPlane";

    public void setReward(int newlevel, int coinReward, int xpReward)
    {
        lvlText = Own(lvlText);
        coinText = Own(coinText);
        xpText = Own(xpText);
        SetNumber(lvlText, newlevel);
        SetNumber(coinText, coinReward);
        SetNumber(xpText, xpReward);
    }

    private static void SetNumber(SceneObject? target, int value)
    {
        var label = target?.GetComponent<TextLabel>();
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A copy of the panel still points at the template's labels; find the copy's own label of the
    /// same name instead, so that filling a copy never writes into the template.
    /// </summary>
    private SceneObject? Own(SceneObject? target)
    {
        if (target is null) return null;
        for (var o = target; o is not null; o = o.Parent)
            if (o == GameObject) return target;
        return target.Name == GameObject.Name ? GameObject : GameObject.FindChild(target.Name) ?? target;
    }

    // The panel template

    private static readonly Color Gold = new(0.98f, 0.77f, 0.24f);
    private static readonly Color DeepGold = new(0.78f, 0.55f, 0.12f);
    private static readonly Color Navy = new(0.08f, 0.13f, 0.28f);
    private static readonly Color Ink = new(0.09f, 0.1f, 0.22f);
    private static readonly Color Chip = new(0.04f, 0.07f, 0.17f);
    private static readonly Color Caption = new(0.72f, 0.82f, 1f);
    private static readonly Color Badge = new(0.15f, 0.27f, 0.54f);
    private static readonly Color Green = new(0.32f, 0.84f, 0.48f);
    private static readonly Color CoinNumber = new(1f, 0.87f, 0.38f);
    private static readonly Color XpNumber = new(0.56f, 0.97f, 0.66f);

    /// <summary>
    /// Builds the level-up panel template into <paramref name="scene"/>: a gold-rimmed card with a
    /// "LEVEL UP!" header, the new level on a round badge, and the coin and experience rewards on
    /// two chips. The template is inactive; the profile shows copies of it.
    /// </summary>
    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.Create(TemplateName, "Untagged", new Vector3(0f, 0.46f, -3f));
        var display = root.AddComponent<LevelUpDisplay>();

        // Smaller local z is higher: drawn later, on top.
        Panel(scene, root, "Shadow", new Vector3(0.3f, -0.35f, 0.06f), new Vector3(13.4f, 8.6f, 0.9f), new Color(0f, 0f, 0f, 0.4f));
        Panel(scene, root, "Rim", new Vector3(0f, 0f, 0.05f), new Vector3(13.4f, 8.6f, 0.9f), Gold);
        Panel(scene, root, "Card", new Vector3(0f, 0f, 0.04f), new Vector3(13f, 8.2f, 0.75f), Navy);
        Panel(scene, root, "Header", new Vector3(0f, 3.05f, 0.03f), new Vector3(11.6f, 1.5f, 0.5f), Gold);
        Label(scene, root, "Title", new Vector3(0f, 3.05f, 0f), "LEVEL UP!", 1f, Ink);

        Shape(scene, root, "BadgeRing", new Vector3(0f, 0.45f, 0.025f), MeshShape.Ring, new Vector3(3.3f, 2.8f, 1f), Gold);
        Shape(scene, root, "BadgeFill", new Vector3(0f, 0.45f, 0.03f), MeshShape.Disc, new Vector3(2.9f, 2.9f, 0.02f), Badge);
        Label(scene, root, "LevelCaption", new Vector3(0f, 1.35f, 0f), "LEVEL", 0.36f, Caption);
        var lvl = Label(scene, root, "LevelValue", new Vector3(0f, 0.25f, 0f), "1", 1.7f, Color.White);
        lvl.Outline = true;

        Panel(scene, root, "CoinChip", new Vector3(-3f, -2.45f, 0.03f), new Vector3(5.2f, 1.5f, 0.75f), Chip);
        Shape(scene, root, "CoinIcon", new Vector3(-4.85f, -2.45f, 0.02f), MeshShape.Disc, new Vector3(0.95f, 0.95f, 0.02f), Gold);
        Shape(scene, root, "CoinIconRim", new Vector3(-4.85f, -2.45f, 0.005f), MeshShape.Ring, new Vector3(0.7f, 0.46f, 1f), DeepGold);
        Label(scene, root, "CoinCaption", new Vector3(-3f, -1.35f, 0f), "COINS", 0.36f, Caption);
        var coins = Label(scene, root, "CoinValue", new Vector3(-2.6f, -2.45f, 0f), "0", 0.8f, CoinNumber);

        Panel(scene, root, "XpChip", new Vector3(3f, -2.45f, 0.03f), new Vector3(5.2f, 1.5f, 0.75f), Chip);
        Shape(scene, root, "XpIcon", new Vector3(1.15f, -2.45f, 0.02f), MeshShape.Disc, new Vector3(0.95f, 0.95f, 0.02f), Green);
        Label(scene, root, "XpIconText", new Vector3(1.15f, -2.45f, 0f), "XP", 0.3f, Ink);
        Label(scene, root, "XpCaption", new Vector3(3f, -1.35f, 0f), "EXPERIENCE", 0.36f, Caption);
        var xp = Label(scene, root, "XpValue", new Vector3(3.4f, -2.45f, 0f), "0", 0.8f, XpNumber);

        display.lvlText = lvl.GameObject;
        display.coinText = coins.GameObject;
        display.xpText = xp.GameObject;

        root.SetActive(false);
        return root;
    }

    private static void Panel(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size, Color color) =>
        Shape(scene, parent, name, at, MeshShape.RoundedQuad, size, color);

    private static void Shape(Scene scene, SceneObject parent, string name, Vector3 at, MeshShape shape, Vector3 size, Color color)
    {
        var o = scene.Create(parent, name, "Untagged", at);
        o.AddComponent(new Renderer(shape, size, new Material(color, null, unlit: true)));
    }

    private static TextLabel Label(Scene scene, SceneObject parent, string name, Vector3 at, string text, float fontSize, Color color)
    {
        var o = scene.Create(parent, name, "Untagged", at);
        return o.AddComponent(new TextLabel(text, fontSize, color));
    }
}
