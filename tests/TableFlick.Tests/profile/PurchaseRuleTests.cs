/*
 * Checks buying teams, formations and upgrade steps through Purchases, with no scene running.
 * Fresh installs an empty store with a starting profile and sets the coins; each test then
 * arranges ownership or earlier steps, buys, and compares the outcome with what the store holds. A
 * purchase must change coins and ownership together or not at all.
 */
namespace TableFlick.Tests;

/// <summary>The rules of buying, on a bare store, with no shop or upgrade screen.</summary>
public class PurchaseRuleTests
{
    /// <summary>
    /// The order matters: the store must be installed before the profile loads into it, and the
    /// coins are set last because the first load writes 5000. The static money copy still holds
    /// that 5000, so a purchase has to go by the stored amount.
    /// </summary>
    private static void Fresh(int money)
    {
        RunState.Reset();
        Log.Clear();
        Store.Install(new MemorySettingsStore());
        PlayerProfileManager.loadProfile();
        Store.SetInt(StoreKeys.PlayerMoney, money);
    }

    /// <summary>
    /// Formation 1 and team 4 already belong to the starting profile; indices 3, 7 and 8 do not.
    /// Exactly enough coins buys the item. A price of -50 is answered with TooDear and adds no
    /// coins.
    /// </summary>
    [Theory]
    // formation (or team); the price; the coins; owned before; the outcome and the coins after
    [InlineData(false, 3, 1000, 1000, false, PurchaseOutcome.Bought, 0)]
    [InlineData(false, 3, 1000, 999, false, PurchaseOutcome.TooDear, 999)]
    [InlineData(false, 1, 1000, 5000, true, PurchaseOutcome.AlreadyOwned, 5000)]
    [InlineData(true, 7, 2500, 3000, false, PurchaseOutcome.Bought, 500)]
    [InlineData(true, 7, 2500, 100, false, PurchaseOutcome.TooDear, 100)]
    [InlineData(true, 4, 2500, 3000, true, PurchaseOutcome.AlreadyOwned, 3000)]
    [InlineData(true, 8, -50, 100, false, PurchaseOutcome.TooDear, 100)]
    public void AnItemIsChargedOnceAndOnlyWhenTheCoinsCoverIt(bool team, int index, int price, int coins, bool owned, PurchaseOutcome outcome, int left)
    {
        Fresh(coins);
        if (owned)
        {
            if (team) PlayerProfileManager.setOwnedTeam(index);
            else PlayerProfileManager.setOwnedFormation(index);
        }
        Assert.Equal(outcome, team ? Purchases.BuyTeam(index, price) : Purchases.BuyFormation(index, price));
        Assert.Equal(left, Store.GetInt(StoreKeys.PlayerMoney));
        Assert.Equal(owned || outcome == PurchaseOutcome.Bought, team ? PlayerProfileManager.isOwnedTeam(index) : PlayerProfileManager.isOwnedFormation(index));
    }

    /// <summary>
    /// The next step is the lowest one not yet bought, so steps 1 and 2 without 0 offer step 0
    /// again. With all three bought the answer is 3, one past the last step.
    /// </summary>
    [Theory]
    // steps already bought (of Power); the step sold next
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1 }, 2)]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 1, 2 }, 0)]
    [InlineData(new[] { 0, 2 }, 1)]
    public void UpgradeStepsSellInOrderAndAGapIsOfferedFirst(int[] bought, int next)
    {
        Fresh(0);
        foreach (int step in bought) TeamsManager.setTeamUpgrade(4, TeamsManager.TeamAttribute.Power, step);
        Assert.Equal(next, Purchases.NextUpgradeStep(4, TeamsManager.TeamAttribute.Power));
        var prices = TeamsManager.getAvailableTeamUpgrades(4, TeamsManager.TeamAttribute.Power);
        // When nothing is left to sell, next equals the number of prices, and the price reads 0
        // without indexing past the end.
        Assert.Equal(next < prices.Length ? prices[next] : 0, Purchases.NextUpgradePrice(4, TeamsManager.TeamAttribute.Power));
    }

    [Theory]
    // the team; owned; steps of Aim bought; coins; the outcome
    [InlineData(4, true, 0, 10_000_000, PurchaseOutcome.Bought)]
    [InlineData(4, true, 2, 10_000_000, PurchaseOutcome.Bought)]
    [InlineData(4, true, 0, 10, PurchaseOutcome.TooDear)]
    [InlineData(4, true, 3, 10_000_000, PurchaseOutcome.AllBought)]
    [InlineData(12, false, 0, 10_000_000, PurchaseOutcome.TeamNotOwned)]
    public void AnUpgradeStepIsSoldOnlyForAnOwnedTeamThatHasOneLeft(int team, bool owned, int bought, int coins, PurchaseOutcome outcome)
    {
        Fresh(coins);
        if (owned) PlayerProfileManager.setOwnedTeam(team);
        for (int step = 0; step < bought; step++) TeamsManager.setTeamUpgrade(team, TeamsManager.TeamAttribute.Aim, step);
        // Must be read before buying; after a sale the same call gives the price of the following
        // step.
        int price = Purchases.NextUpgradePrice(team, TeamsManager.TeamAttribute.Aim);

        Assert.Equal(outcome, Purchases.BuyUpgrade(team, TeamsManager.TeamAttribute.Aim, out int charged));

        bool paid = outcome == PurchaseOutcome.Bought;
        // The out value carries the price for TooDear too, where nothing is taken, so a caller can
        // tell the player what the step costs. AllBought and TeamNotOwned give 0.
        Assert.Equal(paid || outcome == PurchaseOutcome.TooDear ? price : 0, charged);
        Assert.Equal(paid ? coins - price : coins, Store.GetInt(StoreKeys.PlayerMoney));
        Assert.Equal(paid ? bought + 1 : bought, Purchases.NextUpgradeStep(team, TeamsManager.TeamAttribute.Aim));
        Assert.Equal(outcome == PurchaseOutcome.TeamNotOwned ? 1 : 0, Log.Count("is not owned; its steps are not for sale"));
    }
}
