/*
 * Tests the team upgrade screen: bars and prices, buying steps, the alert for missing coins, the
 * arrows between owned teams, and the exits. Open prepares the profile and loads the screen; a
 * test then taps buttons and compares the TeamUpgradeController's state with the keys in the
 * store. A bought step is one key made of TeamUpgrade, the team number, a letter X, Y or Z for
 * Power, Time or Aim, and a step from 0 to 2. Press adds the wait needed before a further tap,
 * while a bare Tap lets the result be checked at once.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

public class UpgradeTests
{
    /// <summary>
    /// The upgrade screen over a fresh profile (5,000 coins, teams 4 and 9 owned, team 4 chosen),
    /// with <paramref name="prepare"/> written on top and the profile read back.
    /// </summary>
    private static HeadlessHost Open(Action<ISettingsStore>? prepare = null)
    {
        var host = GameHost.Start(prepare);
        // The order matters: keys are written at the start, the static profile is read from them
        // here, and the screen is loaded last so that it opens on that profile.
        PlayerProfileManager.loadProfile();
        host.Load(SceneIds.UpgradeTeam);
        host.Step(1);
        return host;
    }

    private static TeamUpgradeController Screen => Scenes.FindComponent<TeamUpgradeController>()!;

    /// <summary>
    /// Reads the label beneath the button object. For an upgrade button that is the price of the
    /// next step, or "MAXED OUT" when none is left.
    /// </summary>
    private static string Caption(SceneObject? button) => button!.GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>
    /// The horizontal scale, a tenth for each point of the attribute.
    /// </summary>
    private static float Share(SceneObject? bar) => bar!.LocalScale.X;

    /// <summary>Taps a button and lets its pulse end, so the next tap is taken.</summary>
    private static void Press(HeadlessHost host, string name)
    {
        Tap(host, name);
        Wait(host, 0.3f);
    }

    [Fact]
    public void AFreshProfileShowsTeamFourWithItsBarsReachAndFirstPrices()
    {
        using var host = Open();
        var s = Screen;
        Assert.Equal(4, s.p1TeamCounter);
        Assert.Same(TeamsManager.AvailableTeams[4], s.p1Team!.GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal("5,000", Text(s.playerMoney));
        // Team 4 has the values 1, 2 and 1. The reach bars below add the three steps an attribute
        // can gain, so Power goes to 1 + 3 = 4, or 0.4.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.1f }, new[] { Share(s.p1PowerBar), Share(s.p1TimeBar), Share(s.p1AimBar) });
        Assert.Equal(new[] { 0.4f, 0.5f, 0.4f }, new[] { Share(s.p1PowerBarUpgrade), Share(s.p1TimeBarUpgrade), Share(s.p1AimBarUpgrade) });
        Assert.Equal(new[] { "1,500", "2,000", "1,750" }, new[] { Caption(s.upgradePowerBtn), Caption(s.upgradeTimeBtn), Caption(s.upgradeAimBtn) });
        Assert.Equal(1f, s.p1PowerBar!.LocalScale.Y);
    }

    /// <summary>
    /// Each attribute has two rows at its price boundary, the exact price and one coin less, so a
    /// comparison that is off by one fails in one of them.
    /// </summary>
    public static TheoryData<string, int, string, bool> FirstSteps => new()
    {
        // button, coins, key of step 0, bought
        { "UpgradePowerBtn", 1500, "TeamUpgrade4X0", true },
        { "UpgradePowerBtn", 1499, "TeamUpgrade4X0", false },
        { "UpgradeTimeBtn", 2000, "TeamUpgrade4Y0", true },
        { "UpgradeTimeBtn", 1999, "TeamUpgrade4Y0", false },
        { "UpgradeAimBtn", 1750, "TeamUpgrade4Z0", true },
        { "UpgradeAimBtn", 1749, "TeamUpgrade4Z0", false },
    };

    [Theory]
    [MemberData(nameof(FirstSteps))]
    public void AStepIsBoughtWithExactlyItsPriceAndRefusedOneCoinShort(string button, int coins, string key, bool bought)
    {
        using var host = Open(st => st.SetInt("PlayerMoney", coins));
        var s = Screen;
        // Taken before the tap, because the settings include the stored steps. One step changes
        // one value by 1, so the difference has length 1; after a refusal it is 0.
        var before = TeamsManager.getTeamSettings(4);
        Tap(host, button);

        Assert.Equal(bought ? 0 : coins, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(bought ? 1 : 0, host.Store.GetInt(key));
        Assert.Equal(bought ? 1f : 0f, (TeamsManager.getTeamSettings(4) - before).Length());
        Assert.Equal(!bought, s.alertPlane!.ActiveSelf);
        if (bought)
        {
            Assert.Equal("0", Text(s.playerMoney));
            Assert.Contains(host.Audio.Played, p => p.Clip == SoundBank.Coins.Name);
            return;
        }
        var alert = s.alertPlane.GetComponent<AlertDisplay>()!;
        Assert.Equal("You don't have enough coins\nto buy this upgrade!", Text(alert.alertText));
        // The attribute is found through the button's name: character 7 of UpgradePowerBtn is P,
        // at position 0 in "PTA", while T and A give 1 and 2. Element 0 is the first step's price,
        // so 1,499 coins for Power must bring up 1,500.
        Assert.Equal(Amounts.Grouped(TeamsManager.getAvailableTeamUpgrades(4, (TeamsManager.TeamAttribute)"PTA".IndexOf(button[7]))[0]), Text(alert.coinText));
        Assert.Equal("Get More!", Caption(alert.actionBtn));
    }

    [Fact]
    public void TwoPowerStepsSpendTheStartingCoinsAndTheThirdAsksForMore()
    {
        // The starting coins cover steps 0 and 1 exactly: 5,000 − 1,500 = 3,500, and 3,500 − 3,500
        // = 0.
        using var host = Open();
        var s = Screen;
        Press(host, "UpgradePowerBtn");
        Assert.Equal(3500, host.Store.GetInt("PlayerMoney"));
        Press(host, "UpgradePowerBtn");
        Assert.Equal(0, host.Store.GetInt("PlayerMoney"));
        // Two steps take Power from 0.1 to 0.3. The reach stays at 0.4, since it already counted
        // all three.
        Assert.Equal(0.3f, Share(s.p1PowerBar), 5);
        Assert.Equal(0.4f, Share(s.p1PowerBarUpgrade), 5);
        Assert.Equal("7,000", Caption(s.upgradePowerBtn));
        // Index of the next step on offer: 0 and 1 are bought, so 2 follows, at 7,000.
        Assert.Equal(2, s.nextPowerUpgrade);

        Tap(host, "UpgradePowerBtn");
        Assert.True(s.alertPlane!.ActiveSelf);
        Assert.Equal("7,000", Text(s.alertPlane.GetComponent<AlertDisplay>()!.coinText));
        Assert.Equal(0, host.Store.GetInt("TeamUpgrade4X2"));
    }

    [Fact]
    public void StepsAreBoughtInOrderAndAMaxedAttributeTakesNothingMore()
    {
        using var host = Open(st => st.SetInt("PlayerMoney", 100_000));
        var s = Screen;
        // Time's prices for team 4 add up to 11,500, so 100,000 coins outlast them and a missing
        // purchase could not be blamed on the purse.
        int[] prices = { 2000, 3000, 6500 };
        int coins = 100_000;
        for (int step = 0; step < 3; step++)
        {
            Press(host, "UpgradeTimeBtn");
            coins -= prices[step];
            Assert.Equal(coins, host.Store.GetInt("PlayerMoney"));
            // Steps up to the current one must be stored and later ones not: after step 1 the keys
            // read 1, 1, 0.
            for (int k = 0; k < 3; k++) Assert.Equal(k <= step ? 1 : 0, host.Store.GetInt("TeamUpgrade4Y" + k));
        }
        Assert.Equal("MAXED OUT", Caption(s.upgradeTimeBtn));
        Assert.Equal("1,500", Caption(s.upgradePowerBtn));
        Assert.Equal("1,750", Caption(s.upgradeAimBtn));
        Assert.Equal(0.5f, Share(s.p1TimeBar), 5);

        // A tap on a maxed attribute is not a failed purchase: it takes no coins and opens no
        // alert, and the next index stays at 3, one past the last step.
        Press(host, "UpgradeTimeBtn");
        Assert.Equal(coins, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(0.5f, Share(s.p1TimeBar), 5);
        Assert.False(s.alertPlane!.ActiveSelf);
        Assert.Equal(3, s.nextTimeUpgrade);
    }

    [Fact]
    public void AStoredLaterStepWithoutTheFirstIsOfferedTheMissingStepNotChargedAgain()
    {
        // Step 1 is stored without step 0. The screen offers the lowest missing step, and once
        // that is bought it passes over the owned step 1 to step 2, at 7,000.
        using var host = Open(st => st.SetInt("TeamUpgrade4X1", 1));
        var s = Screen;
        Assert.Equal("1,500", Caption(s.upgradePowerBtn));
        Press(host, "UpgradePowerBtn");
        Assert.Equal(3500, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(1, host.Store.GetInt("TeamUpgrade4X0"));
        Assert.Equal("7,000", Caption(s.upgradePowerBtn));
    }

    /// <summary>
    /// With 4, 9 and 20 owned and 9 shown, left gives 4, left again wraps to 20, and a third tap
    /// returns to 9. A single owned team wraps onto itself.
    /// </summary>
    public static TheoryData<int[], int, string, int[]> OwnedSteps => new()
    {
        // owned teams, stored team, arrow, team shown at creation and after each tap
        { new[] { 4, 9 }, 4, "p1-TBR", new[] { 4, 9, 4 } },
        { new[] { 4, 9 }, 4, "p1-TBL", new[] { 4, 9, 4 } },
        { new[] { 4, 9, 20 }, 9, "p1-TBL", new[] { 9, 4, 20, 9 } },
        { new[] { 4 }, 4, "p1-TBR", new[] { 4, 4 } },
        // A stored team the player does not own is passed over to the next owned one.
        { new[] { 4, 9 }, 7, "p1-TBR", new[] { 9, 4 } },
    };

    [Theory]
    [MemberData(nameof(OwnedSteps))]
    public void TheArrowsStepOnlyThroughOwnedTeamsWrappingRound(int[] owned, int stored, string arrow, int[] shown)
    {
        using var host = Open(st =>
        {
            // Ownership is cleared for all 30 teams first, because the fresh profile owns 4 and 9,
            // which would add stops to the walk.
            for (int t = 0; t < 30; t++) st.DeleteKey("TeamOwned" + t);
            foreach (int t in owned) st.SetInt("TeamOwned" + t, 1);
            st.SetInt("PlayerFlag", stored);
        });
        var s = Screen;
        Assert.Equal(shown[0], s.p1TeamCounter);
        for (int i = 1; i < shown.Length; i++)
        {
            Press(host, arrow);
            Assert.Equal(shown[i], s.p1TeamCounter);
            Assert.Same(TeamsManager.AvailableTeams[shown[i]], s.p1Team!.GetComponent<Renderer>()!.Material.MainTexture);
            // No steps are bought in this test, so the button must show the new team's first Aim
            // price. That proves the prices change along with the picture.
            Assert.Equal(Amounts.Grouped(TeamsManager.getAvailableTeamUpgrades(shown[i], TeamsManager.TeamAttribute.Aim)[0]), Caption(s.upgradeAimBtn));
        }
        Assert.True(s.isOwnedT1);
    }

    [Fact]
    public void AProfileOwningNoTeamOpensTheScreenAndSellsNothing()
    {
        using var host = Open(st =>
        {
            for (int t = 0; t < 30; t++) st.DeleteKey("TeamOwned" + t);
        });
        // With nothing owned there is no team to pass on to, so the screen opens on the stored
        // team 4.
        Assert.Equal(4, Screen.p1TeamCounter);
        Press(host, "p1-TBR");
        Press(host, "UpgradePowerBtn");
        Assert.Equal(5000, host.Store.GetInt("PlayerMoney"));
        // Holds when the key is missing or contains anything but 1, so a stored 0 is accepted.
        Assert.False(host.Store.HasKey("TeamUpgrade5X0") && host.Store.GetInt("TeamUpgrade5X0") == 1);
        Assert.True(Log.Contains("owns no team"));
    }

    [Fact]
    public void TheAlertClosesOnItsBackgroundOrLeadsToTheCoinPacks()
    {
        // An empty purse turns a tap on a priced upgrade into the alert.
        using var host = Open(st => st.SetInt("PlayerMoney", 0));
        var s = Screen;
        Press(host, "UpgradeAimBtn");
        TapAt(host, VeilCorner);
        // The alert is closed straight after the tap, whereas the shop panel takes a moment to go.
        Assert.False(s.alertPlane!.ActiveSelf);
        Assert.Equal(SceneIds.UpgradeTeam, Scenes.CurrentId);

        Press(host, "UpgradeAimBtn");
        Tap(host, "AlertActionBtn");
        host.Step(1);
        Assert.Equal(SceneIds.BuyCoinPack, Scenes.CurrentId);
    }

    public static TheoryData<string, float, string> Leaving => new()
    {
        // button, wait, scene
        { "Btn-Back", 1f, SceneIds.Menu },
        { "ShopMode_0", 0.5f, "ShopFormation" },
        { "ShopMode_1", 0.5f, "ShopTeam" },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void TheWaysOutLeaveAfterTheirWait(string button, float wait, string target)
    {
        using var host = Open();
        var s = Screen;
        // The two mode buttons sit on a panel that Btn-01 opens after a wait. It is still closed
        // right after that tap and must be open before a mode is chosen.
        if (button.StartsWith("ShopMode"))
        {
            Tap(host, "Btn-01");
            Assert.False(s.shopPlane!.ActiveSelf);
            Wait(host, 0.5f);
            Assert.True(s.shopPlane.ActiveSelf);
        }
        Tap(host, button);
        // At 60 frames a second a wait of 0.5 is 30 frames: 27 are stepped with the scene
        // unchanged, and after 5 more it must have switched. For a wait of 1 the figures are 57
        // and 62.
        host.Step((int)(wait * 60) - 3);
        Assert.Equal(SceneIds.UpgradeTeam, Scenes.CurrentId);
        host.Step(5);
        Assert.Equal(target, Scenes.CurrentId);
    }

    [Fact]
    public void TheShopPanelClosesOnItsBackgroundAndEscapeDoesNothing()
    {
        using var host = Open();
        var s = Screen;
        Press(host, "Btn-01");
        Wait(host, 0.3f);
        TapAt(host, VeilCorner);
        // Still open straight after the tap, because closing is delayed; half a second is enough
        // for it.
        Assert.True(s.shopPlane!.ActiveSelf);
        Wait(host, 0.5f);
        Assert.False(s.shopPlane.ActiveSelf);

        host.Input.Key(Key.Escape);
        host.Step(2);
        // A full second equals the longest exit wait, that of Btn-Back, so a delayed exit by
        // Escape would show.
        Wait(host, 1f);
        Assert.Equal(SceneIds.UpgradeTeam, Scenes.CurrentId);
    }
}
