using System.Collections;
using System.Globalization;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;

namespace TableFlick.Screens;

/// <summary>
/// The team upgrade screen: one owned team at a time (flag, Power, Time and Aim bars, and behind each
/// the bar it reaches with every step bought), the coins, and a buy button per attribute showing the
/// price of its next step or "MAXED OUT". A purchase is charged at once and shows at once.
/// </summary>
public class TeamUpgradeController : ScreenController<TeamUpgradeController.Act>
{
    public Texture[] availableTeams = Array.Empty<Texture>();
    public SceneObject? p1Team;
    public SceneObject? p1PowerBar, p1PowerBarUpgrade;
    public SceneObject? p1TimeBar, p1TimeBarUpgrade;
    public SceneObject? p1AimBar, p1AimBarUpgrade;
    public SceneObject? upgradePowerBtn, upgradeTimeBtn, upgradeAimBtn;
    public SceneObject? alertPlane;
    public SceneObject? playerMoney;
    public SceneObject? shopPlane;
    public int p1TeamCounter = 3;
    public bool isOwnedT1 = true;
    public int nextPowerUpgrade, nextTimeUpgrade, nextAimUpgrade;

    // What the screen shows besides the contract's objects: the team's name and place among the
    // owned ones, the attribute numbers, the coin beside each price and the state of every step.
    public SceneObject? P1TeamName, OwnedCountLabel, CurrentTeamTag;
    /// <summary>Power, Time and Aim, in that order, for each of the arrays below.</summary>
    public SceneObject?[] AttributeValues = Array.Empty<SceneObject?>();
    public SceneObject?[] PriceCoins = Array.Empty<SceneObject?>();
    /// <summary>Three step marks per attribute (Power 0–2, Time 3–5, Aim 6–8): bought, next or still locked.</summary>
    public SceneObject?[] StepMarks = Array.Empty<SceneObject?>();
    /// <summary>How far right of the button's middle a price stands, to leave room for its coin.</summary>
    public float PriceTextOffset = 0.45f;
    public Color BuyFace = Palette.ButtonAlt, MaxedFace = Palette.ButtonQuiet;
    public Color StepBought = Palette.Gold, StepNext = Palette.ButtonAlt, StepLocked = Palette.Track;

    /// <summary>The team the next upgrade screen opens on, when the shop asked for one; −1 for none.</summary>
    public static int TeamToShow = -1;

    internal static void ResetStatics() => TeamToShow = -1;

    public const string MaxedOut = "MAXED OUT";
    public const string NotEnoughCoins = "You don't have enough coins\n to buy this upgrade!";
    public const string GetMore = "Get More!";
    public const float TeamArrowWait = 0.07f;
    public const float ShopWait = 0.5f;
    public const float BackWait = 1f;

    private static readonly TeamsManager.TeamAttribute[] attributes =
        { TeamsManager.TeamAttribute.Power, TeamsManager.TeamAttribute.Time, TeamsManager.TeamAttribute.Aim };

    private bool reportedNothingOwned, reportedNoFlags;

    public TeamUpgradeController() : base(11f, canTapAtStart: true) { }

    protected override string? DefaultFocus => shopPlane is { ActiveSelf: true } ? "ShopMode_0" : "UpgradePowerBtn";

    public enum Act
    {
        CloseAlert,
        AlertAction,
        OpenShop,
        ShopFormation,
        ShopTeam,
        CloseShop,
        Back,
        TeamRight,
        TeamLeft,
        UpgradePower,
        UpgradeTime,
        UpgradeAim,
    }

    protected override void DescribeButtons(ButtonTable table) => table
        .Add("AlertPlaneBG", Act.CloseAlert)
        .Add("AlertActionBtn", Act.AlertAction)
        .Add("Btn-01", Act.OpenShop)
        .Add("ShopMode_0", Act.ShopFormation)
        .Add("ShopMode_1", Act.ShopTeam)
        .Add("ShopPlaneBg", Act.CloseShop)
        .Add("ShopPlane", Act.CloseShop)
        .Add("Btn-Back", Act.Back)
        .Add("p1-TBR", Act.TeamRight)
        .Add("p1-TBL", Act.TeamLeft)
        .Add("UpgradePowerBtn", Act.UpgradePower)
        .Add("UpgradeTimeBtn", Act.UpgradeTime)
        .Add("UpgradeAimBtn", Act.UpgradeAim);

    /// <summary>Teams to step through: one per flag, never more than the team table holds.</summary>
    public int TeamCount => TeamsManager.ChoosableTeams(availableTeams);

    protected override void OnScreenCreate()
    {
        availableTeams = TeamsManager.AvailableTeams;
        if (availableTeams.Length == 0 && !reportedNoFlags)
        {
            reportedNoFlags = true;
            Log.Info("Upgrades: no team flags have reached the tables; the teams are shown without flags.");
        }
        // Reached from a team's "Upgrade" in the shop: that team; otherwise the team last played with.
        p1TeamCounter = TeamToShow >= 0 ? TeamToShow : PlayerProfileManager.PlayerCurrentTeam;
        TeamToShow = -1;
        fixCounterLengths();
        // The team last played with may not be owned (a setup screen can leave a bought-later team
        // stored, a save may be damaged): the screen sells steps only for owned teams.
        p1TeamCounter = FindOwned(p1TeamCounter, +1);
        updateUI();
    }

    public override void fixCounterLengths() => p1TeamCounter = wrapCounter(p1TeamCounter, TeamCount);

    // Display

    /// <summary>Refreshes everything shown from the profile and the team tables.</summary>
    public void updateUI()
    {
        int t = p1TeamCounter;
        SetText(playerMoney, Amounts.Grouped(PlayerProfileManager.PlayerMoney));

        var material = p1Team?.GetComponent<Renderer>()?.Material;
        if (material is not null) material.MainTexture = (uint)t < (uint)availableTeams.Length ? availableTeams[t] : null;
        SetText(P1TeamName, FlagArt.TeamName(t));
        CurrentTeamTag?.SetActive(t == PlayerProfileManager.PlayerCurrentTeam);
        ShowOwnedCount(t);

        var a = TeamsManager.getTeamSettings(t);
        var bought = TeamsManager.getTeamUpgradeSettings(t);
        const int n = TeamsManager.UpgradeSteps;
        SetBar(p1PowerBar, a.X, TeamsManager.maxPower);
        SetBar(p1TimeBar, a.Y, TeamsManager.maxTime);
        SetBar(p1AimBar, a.Z, TeamsManager.maxAim);
        SetBar(p1PowerBarUpgrade, a.X - bought.X + n, TeamsManager.maxPower);
        SetBar(p1TimeBarUpgrade, a.Y - bought.Y + n, TeamsManager.maxTime);
        SetBar(p1AimBarUpgrade, a.Z - bought.Z + n, TeamsManager.maxAim);
        if (AttributeValues.Length == 3)
        {
            SetText(AttributeValues[0], Plain((int)a.X));
            SetText(AttributeValues[1], Plain((int)a.Y));
            SetText(AttributeValues[2], Plain((int)a.Z));
        }

        for (int i = 0; i < attributes.Length; i++)
        {
            int next = NextStep(t, i);
            SetNext(i, next);
            var btn = BuyButton(i);
            bool maxed = next >= n;
            var caption = btn?.GetComponentInChildren<TextLabel>();
            if (caption is not null)
            {
                caption.Text = maxed ? MaxedOut : PriceText(t, i);
                // A price stands beside its coin; "MAXED OUT" has the button to itself.
                if (i < PriceCoins.Length && PriceCoins[i] is not null)
                {
                    var p = caption.GameObject.LocalPosition;
                    caption.GameObject.LocalPosition = new System.Numerics.Vector3(maxed ? 0f : PriceTextOffset, p.Y, p.Z);
                }
            }
            var face = btn?.GetComponent<Renderer>()?.Material;
            if (face is not null) face.Color = maxed ? MaxedFace : BuyFace;
            if (i < PriceCoins.Length) PriceCoins[i]?.SetActive(!maxed);
            ShowSteps(t, i, next);
        }
    }

    /// <summary>"2 OF 5": where the team stands among the owned ones.</summary>
    private void ShowOwnedCount(int team)
    {
        if (OwnedCountLabel is null) return;
        int owned = 0, place = 0;
        int count = TeamCount;
        for (int i = 0; i < count; i++)
        {
            if (!PlayerProfileManager.isOwnedTeam(i)) continue;
            owned++;
            if (i == team) place = owned;
        }
        SetText(OwnedCountLabel, place > 0 ? "TEAM " + Plain(place) + " OF " + Plain(owned) : "");
    }

    private void ShowSteps(int team, int attribute, int next)
    {
        const int n = TeamsManager.UpgradeSteps;
        if (StepMarks.Length < attributes.Length * n) return;
        for (int step = 0; step < n; step++)
        {
            var mark = StepMarks[attribute * n + step]?.GetComponent<Renderer>()?.Material;
            if (mark is null) continue;
            mark.Color = IsBought(team, attribute, step) ? StepBought : step == next ? StepNext : StepLocked;
        }
    }

    private static string PriceText(int team, int attribute) => Amounts.Grouped(Purchases.NextUpgradePrice(team, attributes[attribute]));

    // Taps

    protected override IEnumerator? RunAction(Act action, SceneObject button)
    {
        switch (action)
        {
            case Act.CloseAlert:
                playSfx(tapSfx);
                alertPlane?.SetActive(false);
                return null;
            case Act.AlertAction:
                playSfx(tapSfx);
                StartTask(animateButton(button));
                alertPlane?.SetActive(false);
                LoadScene(SceneIds.BuyCoinPack);
                return null;
            case Act.OpenShop: return PressThenShow(button, ShopWait, shopPlane);
            case Act.ShopFormation: return PressThenLoad(button, ShopWait, SceneIds.ShopFormation);
            case Act.ShopTeam: return PressThenLoad(button, ShopWait, SceneIds.ShopTeam);
            case Act.CloseShop: return SoundThenHide(ShopWait, shopPlane);
            case Act.Back: return PressThenLoad(button, BackWait, SceneIds.Menu);
            case Act.TeamRight: return TeamStep(button, +1);
            case Act.TeamLeft: return TeamStep(button, -1);
            case Act.UpgradePower:
                StartTask(animateButton(button));
                Buy(0);
                return null;
            case Act.UpgradeTime:
                playSfx(tapSfx);
                StartTask(animateButton(button));
                Buy(1);
                return null;
            case Act.UpgradeAim:
                playSfx(tapSfx);
                StartTask(animateButton(button));
                Buy(2);
                return null;
            default: return null;
        }
    }

    private IEnumerator TeamStep(SceneObject button, int direction)
    {
        isOwnedT1 = false;
        playSfx(tapSfx);
        StartTask(animateButton(button));
        p1TeamCounter += direction;
        fixCounterLengths();
        p1TeamCounter = FindOwned(p1TeamCounter, direction);
        isOwnedT1 = true;
        updateUI();
        yield return new WaitSeconds(TeamArrowWait);
        if (p1Team is not null) StartTask(animateButton(p1Team));
    }

    /// <summary>
    /// From <paramref name="counter"/> on in <paramref name="direction"/>, the first owned team,
    /// wrapping round. The profile always owns one; a damaged profile that owns none keeps the
    /// counter where it is instead of searching for ever (and nothing can be bought for it).
    /// </summary>
    private int FindOwned(int counter, int direction)
    {
        int count = TeamCount;
        for (int tries = 0; tries < count; tries++)
        {
            if (PlayerProfileManager.isOwnedTeam(counter)) return counter;
            counter = wrapCounter(counter + direction, count);
        }
        if (!reportedNothingOwned)
        {
            reportedNothingOwned = true;
            Log.Info("Upgrades: the profile owns no team; showing team " + counter + " with nothing for sale.");
        }
        return counter;
    }

    /// <summary>Buys the next step of one attribute (0 Power, 1 Time, 2 Aim) for the team shown.</summary>
    public void Buy(int attribute)
    {
        int t = p1TeamCounter;
        SetNext(attribute, NextStep(t, attribute));
        var outcome = Purchases.BuyUpgrade(t, attributes[attribute], out int price);
        if (outcome is PurchaseOutcome.AllBought or PurchaseOutcome.TeamNotOwned) return;
        if (outcome == PurchaseOutcome.Bought)
        {
            // The Time and Aim buttons have just started the tap sound, which would hold the coin
            // sound back; a purchase is always heard.
            if (Source.IsPlaying) Source.PlayOneShot(coinSfx);
            else playSfx(coinSfx);
            updateUI();
            return;
        }
        playSfx(tapSfx);
        alertPlane?.GetComponent<AlertDisplay>()?.setAlert(NotEnoughCoins, Amounts.Grouped(price), GetMore);
        alertPlane?.SetActive(true);
    }

    /// <summary>The step to sell next of attribute 0 Power, 1 Time or 2 Aim (<see cref="Purchases.NextUpgradeStep"/>).</summary>
    public static int NextStep(int team, int attribute) => Purchases.NextUpgradeStep(team, attributes[attribute]);

    private static bool IsBought(int team, int attribute, int step) =>
        Store.GetInt(TeamsManager.UpgradeKey(team, attributes[attribute], step)) == 1;

    private void SetNext(int attribute, int next)
    {
        if (attribute == 0) nextPowerUpgrade = next;
        else if (attribute == 1) nextTimeUpgrade = next;
        else nextAimUpgrade = next;
    }

    private SceneObject? BuyButton(int attribute) =>
        attribute == 0 ? upgradePowerBtn : attribute == 1 ? upgradeTimeBtn : upgradeAimBtn;

    private static void SetBar(SceneObject? bar, float value, int max)
    {
        if (bar is null) return;
        var s = bar.LocalScale;
        s.X = max > 0 ? value / max : 0f;
        bar.LocalScale = s;
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(SceneObject? target, string text)
    {
        var label = target?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }
}
