using System.Collections;
using System.Globalization;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;

namespace TableFlick.Screens;

/// <summary>
/// A shop list ("ShopTeam" or "ShopFormation"): a paged grid of entries, each a <see cref="ShopItem"/>
/// with its own buy button, the coins, the way back and on to the upgrades and coin packs, and the
/// alert shown when the coins do not cover a price.
/// </summary>
public class ShopController : ScreenController<ShopController.Act>
{
    public SceneObject? playerMoney;
    public SceneObject? alertUI;
    public SceneObject? alertText, alertPrice, alertBtnText;
    public int availableMoney;

    /// <summary>The list's entries in the order shown; entry k's button is named <see cref="BuyButtonName"/>(k).</summary>
    public ShopItem[] Items = Array.Empty<ShopItem>();
    public int ItemsPerPage = 8;
    public int Page;
    public SceneObject? PageLabel;

    public const string ControllerTag = "SceneController";
    public const float ActionWait = 0.5f;
    public const float TabWait = 0.3f;
    /// <summary>More entries than any list holds; each has its own button name.</summary>
    public const int MaxEntries = 64;
    public const string BuyButtonPrefix = "BuyBtn-";

    private static readonly string[] buyButtonNames = MakeButtonNames();

    // Equipping a formation builds the list again; the player stays on the page they were looking at.
    private static string pendingScene = "";
    private static int pendingPage;

    internal static void ResetStatics()
    {
        pendingScene = "";
        pendingPage = 0;
    }

    public ShopController() : base(9f, canTapAtStart: true) { }

    protected override string? DefaultFocus => "BuyBtn-0";

    protected override string? EscapeScene => SceneIds.Shop;

    public enum Act
    {
        Upgrade,
        Coins,
        Back,
        CloseAlert,
        Store,
        PageLeft,
        PageRight,
        Teams,
        Formations,
        Buy,
    }

    public static string BuyButtonName(int entry) =>
        (uint)entry < (uint)buyButtonNames.Length ? buyButtonNames[entry] : BuyButtonPrefix + entry.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeButtonNames()
    {
        var names = new string[MaxEntries];
        for (int k = 0; k < names.Length; k++) names[k] = BuyButtonPrefix + k.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    protected override void DescribeButtons(ButtonTable table)
    {
        table.Add("Btn-03", Act.Upgrade)
            .Add("AvailableMoney", Act.Coins)
            .Add("Btn-Back", Act.Back)
            .Add("AlertPlaneBG", Act.CloseAlert)
            .Add("AlertCloseBtn", Act.CloseAlert)
            .Add("AlertStoreBtn", Act.Store)
            .Add("PageLeftBtn", Act.PageLeft)
            .Add("PageRightBtn", Act.PageRight)
            .Add("Tab-Teams", Act.Teams)
            .Add("Tab-Formations", Act.Formations);
        for (int k = 0; k < MaxEntries; k++) table.Add(buyButtonNames[k], Act.Buy);
    }

    protected override void OnScreenCreate()
    {
        ShowMoney();
        alertUI?.SetActive(false);
        int start = 0;
        if (pendingScene.Length > 0 && pendingScene == Scenes.CurrentId) start = pendingPage;
        pendingScene = "";
        // Every entry knows its state from the start, also those on pages not shown yet.
        for (int k = 0; k < Items.Length; k++) Items[k]?.Prepare();
        ShowPage(start);
    }

    /// <summary>The coins, read from the profile and shown grouped.</summary>
    public void ShowMoney()
    {
        availableMoney = PlayerProfileManager.PlayerMoney;
        var label = playerMoney?.GetComponent<TextLabel>();
        if (label is not null) label.Text = Amounts.Grouped(availableMoney);
    }

    // Pages

    public int PageCount => Items.Length == 0 || ItemsPerPage <= 0 ? 1 : (Items.Length + ItemsPerPage - 1) / ItemsPerPage;

    public int PageOf(int entry) => ItemsPerPage > 0 ? entry / ItemsPerPage : 0;

    /// <summary>Shows page <paramref name="p"/> (wrapped round) and hides the entries of every other page.</summary>
    public void ShowPage(int p)
    {
        Page = wrapCounter(p, PageCount);
        for (int k = 0; k < Items.Length; k++)
        {
            var item = Items[k];
            if (item is null) continue;
            bool shown = PageOf(k) == Page;
            item.GameObject.SetActive(shown);
            if (!shown) continue;
            item.Prepare();
            item.updateUI();
        }
        var label = PageLabel?.GetComponent<TextLabel>();
        if (label is not null)
            label.Text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The next build of this list opens on the page shown now.</summary>
    public void KeepPageOnReload()
    {
        pendingScene = Scenes.CurrentId;
        pendingPage = Page;
    }

    protected override void OnScreenUpdate()
    {
        if (alertUI is not null && alertUI.ActiveSelf) return;
        // Left and Right move the focus first; at the row's end they turn the page.
        if (FocusMovedThisFrame) return;
        if (Input.KeyPressed(Key.Left)) StepPage(-1);
        else if (Input.KeyPressed(Key.Right)) StepPage(+1);
    }

    private void StepPage(int direction)
    {
        if (PageCount < 2) return;
        playSfx(tapSfx);
        ShowPage(Page + direction);
        // Where the focus was on an entry it goes on from the new page's near end.
        var at = FocusedButton?.Name;
        if (at is null || !at.StartsWith(BuyButtonPrefix, StringComparison.Ordinal)) return;
        int first = Page * ItemsPerPage, last = Math.Min(Items.Length, first + ItemsPerPage) - 1;
        FocusNext(BuyButtonName(direction > 0 ? first : last));
    }

    // The alert

    public void ShowAlertUI(string _alertText, string _alertPrice, string _btnText)
    {
        SetText(alertText, AlertDisplay.Lines(_alertText));
        SetText(alertPrice, _alertPrice);
        SetText(alertBtnText, _btnText);
        alertUI?.SetActive(true);
    }

    public void closeAlertUI()
    {
        playSfx(tapSfx);
        alertUI?.SetActive(false);
    }

    public void GoToStore()
    {
        playSfx(tapSfx);
        LoadScene(SceneIds.BuyCoinPack);
    }

    // Taps

    protected override IEnumerator? RunAction(Act action, SceneObject button)
    {
        switch (action)
        {
            case Act.Buy: return Buy(Array.IndexOf(buyButtonNames, button.Name), button);
            case Act.Upgrade: return PressThenLoad(button, ActionWait, SceneIds.UpgradeTeam);
            case Act.Coins: return PressThenLoad(button, ActionWait, SceneIds.BuyCoinPack);
            case Act.Back: return PressThenLoad(button, ActionWait, SceneIds.Menu);
            case Act.Teams: return Scenes.CurrentId == SceneIds.ShopTeam ? null : PressThenLoad(button, TabWait, SceneIds.ShopTeam);
            case Act.Formations: return Scenes.CurrentId == SceneIds.ShopFormation ? null : PressThenLoad(button, TabWait, SceneIds.ShopFormation);
            case Act.CloseAlert: closeAlertUI(); return null;
            case Act.Store: StartTask(animateButton(button)); GoToStore(); return null;
            case Act.PageLeft: StartTask(animateButton(button)); StepPage(-1); return null;
            case Act.PageRight: StartTask(animateButton(button)); StepPage(+1); return null;
        }
        return null;
    }

    private IEnumerator? Buy(int entry, SceneObject button)
    {
        if ((uint)entry >= (uint)Items.Length || Items[entry] is null) return null;
        var item = Items[entry];
        StartTask(animateButton(button));
        if (item.IsLocked)
        {
            // The price is not on offer below the entry's level: the button only answers.
            playSfx(tapSfx);
            if (item.lockObject is not null) StartTask(animateButton(item.lockObject));
            return null;
        }
        item.BuyItem();
        return null;
    }

    private static void SetText(SceneObject? target, string text)
    {
        var label = target?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }
}
