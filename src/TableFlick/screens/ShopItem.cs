using System.Globalization;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;

namespace TableFlick.Screens;

/// <summary>
/// One entry of a shop list: shows whether its team or formation is locked, for sale, owned or
/// equipped, and buys, equips or leads on to the upgrades when its button is pressed.
/// </summary>
public class ShopItem : Component
{
    public SceneObject? powerBarDefault, powerBarUpgraded, timeBarDefault, timeBarUpgraded, aimBarDefault, aimBarUpgraded;
    public SceneObject? buyBtnLabel;
    public SceneObject? coinIcon;
    public SceneObject? lockObject;
    public AudioClip? tapSfx, coinSfx;
    public SceneObject? itemName;
    public SceneObject? sceneController;
    public int itemIndex;
    public ItemType itemType;

    // How the entry looks beyond the caption: the picture, the button face and the corner badge.
    public SceneObject? ItemPicture;
    public SceneObject? BuyBtn;
    public SceneObject? OwnedBadge;
    public Color PriceFace = Palette.ButtonAlt, LockedFace = Palette.ButtonQuiet, OwnedFace = Palette.Button, EquippedFace = new(0.62f, 0.48f, 0.12f);

    public const string NotEnoughCoins = "You don't have enough coins\n for this purchase!!";
    public const string GoToStoreCaption = "Go To Store";
    public const string UpgradeCaption = "Upgrade";
    public const string EquipCaption = "Equip";
    public const string EquippedCaption = "Equipped";
    public const string LevelPrefix = "LVL. ";

    private ShopItemProperties? properties;
    private bool ready;

    protected override void OnSceneStart() => Prepare();

    /// <summary>Takes the entry's terms and its list's controller, once, and shows the entry.</summary>
    public void Prepare()
    {
        if (ready) return;
        ready = true;
        properties = GetComponent<ShopItemProperties>();
        if (properties is not null)
        {
            itemIndex = properties.itemIndex;
            itemType = properties.itemType;
        }
        else
        {
            Log.Info("Shop: entry \"" + GameObject.Name + "\" has no terms; it is shown as sold out.");
        }
        sceneController ??= Scenes.FindWithTag(ShopController.ControllerTag);
        updateUI();
    }

    public ShopItemProperties? Properties => properties ??= GetComponent<ShopItemProperties>();

    public bool IsOwned => itemType == ItemType.Team
        ? PlayerProfileManager.isOwnedTeam(itemIndex)
        : PlayerProfileManager.isOwnedFormation(itemIndex);

    /// <summary>Not owned and above the player's level: the price is not offered yet.</summary>
    public bool IsLocked => !IsOwned && PlayerProfileManager.PlayerCurrentLevel < (Properties?.unlockLevel ?? 0);

    public bool IsEquipped => itemType == ItemType.Formation && IsOwned && PlayerProfileManager.PlayerCurrentFormation == itemIndex;

    /// <summary>Refreshes the caption, the icons, the name and (for a team) the attribute bars.</summary>
    public void updateUI()
    {
        int i = itemIndex;
        var p = Properties;
        int level = p?.unlockLevel ?? 0;
        bool owned = IsOwned;
        string caption;
        Color face;
        bool coin = false, locked = false;
        if (owned && itemType == ItemType.Team)
        {
            caption = UpgradeCaption;
            face = OwnedFace;
        }
        else if (owned)
        {
            bool equipped = PlayerProfileManager.PlayerCurrentFormation == i;
            caption = equipped ? EquippedCaption : EquipCaption;
            face = equipped ? EquippedFace : OwnedFace;
        }
        else if (PlayerProfileManager.PlayerCurrentLevel < level)
        {
            caption = LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
            face = LockedFace;
            locked = true;
        }
        else
        {
            caption = Amounts.Grouped(p?.itemPrice ?? 0);
            face = PriceFace;
            coin = true;
        }
        coinIcon?.SetActive(coin);
        lockObject?.SetActive(locked);
        SetText(buyBtnLabel, caption);
        var faceRenderer = BuyBtn?.GetComponent<Renderer>();
        if (faceRenderer is not null) faceRenderer.Material.Color = face;
        if (OwnedBadge is not null)
        {
            OwnedBadge.SetActive(owned);
            SetText(OwnedBadge.GetComponentInChildren<TextLabel>(), IsEquipped ? "IN USE" : "OWNED");
        }
        // A locked entry's picture is dimmed under its lock.
        var picture = ItemPicture?.GetComponent<Renderer>();
        if (picture is not null) picture.Material.Color = locked ? new Color(0.45f, 0.47f, 0.55f) : Color.White;

        if (itemType == ItemType.Formation)
        {
            var names = FormationManager.AvailableFormations;
            SetText(itemName, (uint)i < (uint)names.Length ? names[i] : "");
        }
        else
        {
            var s = TeamsManager.getTeamSettings(i);
            var b = TeamsManager.getTeamUpgradeSettings(i);
            SetBars(powerBarDefault, powerBarUpgraded, s.X, b.X, TeamsManager.TeamAttribute.Power, TeamsManager.maxPower);
            SetBars(timeBarDefault, timeBarUpgraded, s.Y, b.Y, TeamsManager.TeamAttribute.Time, TeamsManager.maxTime);
            SetBars(aimBarDefault, aimBarUpgraded, s.Z, b.Z, TeamsManager.TeamAttribute.Aim, TeamsManager.maxAim);
        }
    }

    private void SetBars(SceneObject? current, SceneObject? upgraded, float value, float bought, TeamsManager.TeamAttribute attribute, int max)
    {
        int available = TeamsManager.getAvailableTeamUpgrades(itemIndex, attribute).Length;
        SetScaleX(current, max > 0 ? value / max : 0f);
        SetScaleX(upgraded, max > 0 ? (value - bought + available) / max : 0f);
    }

    private static void SetScaleX(SceneObject? bar, float x)
    {
        if (bar is null) return;
        var s = bar.LocalScale;
        s.X = x;
        bar.LocalScale = s;
    }

    /// <summary>The entry's button: buy, equip, or (an owned team) on to its upgrades.</summary>
    public void BuyItem()
    {
        var p = Properties;
        if (p is null) return;
        var controller = sceneController?.GetComponent<ShopController>();
        if (itemType == ItemType.Team)
        {
            var outcome = Purchases.BuyTeam(itemIndex, p.itemPrice);
            if (outcome == PurchaseOutcome.AlreadyOwned)
            {
                playSfx(tapSfx);
                // The upgrades open on this team, without changing the team the player plays with.
                if (ScreenController.LoadScene(SceneIds.UpgradeTeam)) TeamUpgradeController.TeamToShow = itemIndex;
                return;
            }
            if (outcome == PurchaseOutcome.Bought)
            {
                playSfx(coinSfx);
                updateUI();
                controller?.ShowMoney();
                return;
            }
        }
        else
        {
            var outcome = Purchases.BuyFormation(itemIndex, p.itemPrice);
            if (outcome == PurchaseOutcome.AlreadyOwned)
            {
                playSfx(tapSfx);
                PlayerProfileManager.PlayerCurrentFormation = p.itemIndex;
                // Every entry's caption changes with the equipped formation: the list is built again.
                controller?.KeepPageOnReload();
                var current = Scenes.CurrentId;
                if (current.Length > 0) ScreenController.LoadScene(current);
                return;
            }
            if (outcome == PurchaseOutcome.Bought)
            {
                playSfx(coinSfx);
                updateUI();
                controller?.ShowMoney();
                return;
            }
        }
        playSfx(tapSfx);
        controller?.ShowAlertUI(NotEnoughCoins, Amounts.Grouped(p.itemPrice), GoToStoreCaption);
    }

    /// <summary>Plays on the audio source of this entry or of its nearest ancestor that has one.</summary>
    public void playSfx(AudioClip? _clip)
    {
        for (var o = GameObject; o is not null; o = o.Parent)
        {
            var source = o.GetComponent<AudioSource>();
            if (source is null) continue;
            source.Clip = _clip;
            if (!source.IsPlaying) source.Play();
            return;
        }
    }

    private static void SetText(SceneObject? target, string text) => SetText(target?.GetComponent<TextLabel>(), text);

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
