using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// The coin pack screen "BuyCoinPack": three pack cards side by side, each the button that takes it
/// (a pile of coins, the amount, a "TAKE" strip), with the back button, the title and the coins on
/// top and the shop and upgrade buttons below; the shop panel and the coin text.
/// </summary>
public static class CoinPackScene
{

    private const float CardY = -0.4f;
    private const float CardSpacing = 13.2f;
    private static readonly Vector2 Card = new(11.6f, 15.6f);

    private static readonly (string title, string caption)[] Looks =
    {
        ("POCKET", "A few coins to get going"),
        ("PURSE", "Enough for a new step"),
        ("CHEST", "A proper war chest"),
    };

    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        ScreenBackdrop.Build(scene, 0.8f, showTeams: false);

        var money = new MoneyController
        {
            tapSfx = SoundBank.Tap,
            coinsCheckout = SoundBank.CoinsPack,
        };
        money.playerMoney = UpgradeScene.TopBar(scene, "COIN PACKS", "TAKE A PACK FOR TEAMS, FORMATIONS AND UPGRADES");

        for (int i = 0; i < MoneyController.Packs.Length; i++) PackCard(scene, i);

        var size = new Vector2(7f, 1.7f);
        Ui.Button(scene, null, "Btn-01", new Vector3(-4.2f, UpgradeScene.BottomY, UpgradeScene.CardZ - 0.2f), size, "SHOP", UpgradeScene.QuietFace, 0.62f);
        Ui.Button(scene, null, "Btn-03", new Vector3(4.2f, UpgradeScene.BottomY, UpgradeScene.CardZ - 0.2f), size, "UPGRADE", UpgradeScene.QuietFace, 0.62f);

        money.shopPlane = Ui.ShopPanel(scene);
        money.coinTextPlane = Ui.CoinTextTemplate(scene);

        var controller = scene.Create("MoneyController", "GameController");
        controller.AddComponent(new AudioSource());
        controller.AddComponent(money);
    }

    private static void PackCard(Scene scene, int index)
    {
        var (name, coins) = MoneyController.Packs[index];
        var (title, caption) = Looks[index];
        bool best = index == MoneyController.Packs.Length - 1;
        var at = new Vector3((index - 1) * CardSpacing, CardY, UpgradeScene.CardZ - 0.2f);

        // The whole card is the button: a tap anywhere on it takes the pack.
        var card = Ui.Panel(scene, null, name, at, Card, Palette.Panel, 0.6f);
        card.AddComponent(new BoxCollider(Card) { IsTrigger = true });
        if (best)
        {
            // The biggest pack wears a gold edge and a ribbon.
            card.FindChild(name + "-edge")!.GetComponent<Renderer>()!.Material.Color = Palette.Gold;
            var ribbon = Ui.Panel(scene, card, name + "-ribbon", new Vector3(0, Card.Y / 2, -0.06f), new Vector2(5.4f, 1.05f), Palette.Gold, 0.4f, edge: false);
            Ui.Label(scene, ribbon, name + "-ribbonText", new Vector3(0, 0, -0.02f), "BEST VALUE", 0.46f, new Color(0.3f, 0.17f, 0.02f));
        }

        var header = Ui.Panel(scene, card, name + "-header", new Vector3(0, Card.Y / 2 - 1.45f, -0.02f), new Vector2(Card.X - 1.2f, 1.4f), Palette.Track, 0.4f, edge: false);
        Ui.Label(scene, header, name + "-title", new Vector3(0, 0, -0.02f), title, 0.66f, Palette.Text);

        // A pile of coins that grows with the pack.
        var glow = scene.Create(card, name + "-glow", "Untagged", new Vector3(0, 1.6f, -0.02f));
        glow.AddComponent(new Renderer(MeshShape.Disc, new Vector3(6.2f, 6.2f, 0.01f), new Material(Palette.Track.WithAlpha(0.55f), null, unlit: true)));
        var pile = Pile(index);
        for (int c = 0; c < pile.Length; c++)
            Ui.Coin(scene, card, name + "-coin" + c, new Vector3(pile[c].X, 1.6f + pile[c].Y, -0.03f - 0.02f * c), pile[c].Z);

        var amount = Ui.Label(scene, card, name + "-amount", new Vector3(0, -2.55f, -0.05f), Amounts.Grouped(coins), 1.6f, Palette.Gold);
        amount.GetComponent<TextLabel>()!.Outline = true;
        Ui.Label(scene, card, name + "-unit", new Vector3(0, -3.75f, -0.05f), "COINS", 0.5f, Palette.TextDim);
        Ui.Label(scene, card, name + "-caption", new Vector3(0, -4.65f, -0.05f), caption, 0.42f, Palette.TextDim, bold: false);

        var strip = Ui.Panel(scene, card, name + "-take", new Vector3(0, -Card.Y / 2 + 1.25f, -0.04f), new Vector2(Card.X - 1.6f, 1.6f), Palette.ButtonAlt, 0.45f, edge: false);
        Ui.Label(scene, strip, name + "-takeText", new Vector3(0, 0, -0.02f), "TAKE", 0.7f, Palette.Text);
    }

    /// <summary>Where the coins of a pack's pile lie (x, y, diameter), back to front.</summary>
    private static Vector3[] Pile(int index) => index switch
    {
        0 => new[] { new Vector3(0, 0, 3.4f) },
        1 => new[] { new Vector3(-1.3f, -0.7f, 2.7f), new Vector3(1.3f, -0.7f, 2.7f), new Vector3(0, 0.8f, 2.9f) },
        _ => new[]
        {
            new Vector3(-2.2f, -1.1f, 2.3f), new Vector3(0, -1.1f, 2.3f), new Vector3(2.2f, -1.1f, 2.3f),
            new Vector3(-1.1f, 0.6f, 2.3f), new Vector3(1.1f, 0.6f, 2.3f), new Vector3(0, 2.2f, 2.4f),
        },
    };
}
