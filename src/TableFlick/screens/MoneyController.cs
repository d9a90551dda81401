using System.Collections;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;

namespace TableFlick.Screens;

/// <summary>
/// The coin pack screen: three packs of coins, each granted to the player's purse as it is taken
/// (there is nothing to pay), and the screen shown again with the new balance; with the shop panel,
/// the way to the upgrades and back to the menu.
/// </summary>
public class MoneyController : ScreenController<MoneyController.Act>
{
    public AudioClip? coinsCheckout;
    public SceneObject? shopPlane;
    public SceneObject? playerMoney;
    /// <summary>The balance shown.</summary>
    public int availableMoney;

    public const float PackWait = 1.5f;
    public const float ShopWait = 0.5f;
    public const float BackWait = 1f;

    /// <summary>The packs by object name and the coins each adds.</summary>
    public static readonly (string name, int coins)[] Packs =
    {
        ("coinPack_1", 200),
        ("coinPack_2", 500),
        ("coinPack_3", 2500),
    };

    // The floating "+500" of each pack, composed once.

    public MoneyController() : base(9f, canTapAtStart: true) { }

    protected override string? DefaultFocus => shopPlane is { ActiveSelf: true } ? "ShopMode_0" : "coinPack_1";

    public enum Act
    {
        Pack1,
        Pack2,
        Pack3,
        OpenShop,
        Upgrades,
        ShopFormation,
        ShopTeam,
        CloseShop,
        Back,
    }

    protected override void DescribeButtons(ButtonTable table) => table
        .Add(Packs[0].name, Act.Pack1)
        .Add(Packs[1].name, Act.Pack2)
        .Add(Packs[2].name, Act.Pack3)
        .Add("Btn-01", Act.OpenShop)
        .Add("Btn-03", Act.Upgrades)
        .Add("ShopMode_0", Act.ShopFormation)
        .Add("ShopMode_1", Act.ShopTeam)
        .Add("ShopPlaneBg", Act.CloseShop)
        .Add("ShopPlane", Act.CloseShop)
        .Add("Btn-Back", Act.Back);

    protected override void OnScreenCreate()
    {
        availableMoney = PlayerProfileManager.PlayerMoney;
        ShowMoney();
    }

    private void ShowMoney()
    {
        var label = playerMoney?.GetComponent<TextLabel>();
        if (label is not null) label.Text = Amounts.Grouped(availableMoney);
    }

    protected override IEnumerator? RunAction(Act action, SceneObject button)
    {
        switch (action)
        {
            case Act.Pack1: return TakePack(button, 0);
            case Act.Pack2: return TakePack(button, 1);
            case Act.Pack3: return TakePack(button, 2);
            case Act.OpenShop: return PressThenShow(button, ShopWait, shopPlane);
            case Act.Upgrades: return PressThenLoad(button, ShopWait, SceneIds.UpgradeTeam);
            case Act.ShopFormation: return PressThenLoad(button, ShopWait, SceneIds.ShopFormation);
            case Act.ShopTeam: return PressThenLoad(button, ShopWait, SceneIds.ShopTeam);
            case Act.CloseShop: return SoundThenHide(ShopWait, shopPlane);
            case Act.Back: return PressThenLoad(button, BackWait, SceneIds.Menu);
            default: return null;
        }
    }

    /// <summary>
    /// Adds the pack's coins to the purse and the total earnings at once; the screen is shown again a
    /// moment later so the balance is read back from the profile.
    /// </summary>
    private IEnumerator TakePack(SceneObject button, int pack)
    {
        StartTask(animateButton(button));
        PlayerProfileManager.addMoney(Packs[pack].coins);
        // The profile saturates instead of wrapping; the balance shown follows it.
        availableMoney = PlayerProfileManager.PlayerMoney;
        playSfx(coinsCheckout);
        yield return new WaitSeconds(PackWait);
        LoadScene(Scenes.CurrentId);
    }
}
