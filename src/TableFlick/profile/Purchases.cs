using TableFlick.Data;

namespace TableFlick.Profile;

/// <summary>What came of an attempt to buy.</summary>
public enum PurchaseOutcome
{
    /// <summary>Paid for and marked as the player's.</summary>
    Bought,
    /// <summary>Already the player's: nothing is charged (the screen equips it or opens its upgrades).</summary>
    AlreadyOwned,
    /// <summary>The coins are short of the price: nothing changes.</summary>
    TooDear,
    /// <summary>An upgrade of a team the player does not own: its steps are not for sale.</summary>
    TeamNotOwned,
    /// <summary>Every step of the attribute is bought already.</summary>
    AllBought,
}

/// <summary>
/// The rules of buying teams, formations and team upgrades, apart from the shop and upgrade screens
/// that show them: what is charged, when, and what is marked as bought.
/// </summary>
public static class Purchases
{
    /// <summary>Buys a team at <paramref name="price"/> unless it is the player's already.</summary>
    public static PurchaseOutcome BuyTeam(int team, int price)
    {
        if (PlayerProfileManager.isOwnedTeam(team)) return PurchaseOutcome.AlreadyOwned;
        if (!PlayerProfileManager.subtractMoney(price)) return PurchaseOutcome.TooDear;
        PlayerProfileManager.setOwnedTeam(team);
        return PurchaseOutcome.Bought;
    }

    /// <summary>Buys a formation at <paramref name="price"/> unless it is the player's already.</summary>
    public static PurchaseOutcome BuyFormation(int formation, int price)
    {
        if (PlayerProfileManager.isOwnedFormation(formation)) return PurchaseOutcome.AlreadyOwned;
        if (!PlayerProfileManager.subtractMoney(price)) return PurchaseOutcome.TooDear;
        PlayerProfileManager.setOwnedFormation(formation);
        return PurchaseOutcome.Bought;
    }

    /// <summary>
    /// The step to sell next: the first one not bought, or <see cref="TeamsManager.UpgradeSteps"/>
    /// when all are. Steps are bought in order, so this is the number bought; a save holding a later
    /// step without an earlier one is offered the missing step rather than charged again for one it has.
    /// </summary>
    public static int NextUpgradeStep(int team, TeamsManager.TeamAttribute attribute)
    {
        for (int step = 0; step < TeamsManager.UpgradeSteps; step++)
            if (Store.GetInt(TeamsManager.UpgradeKey(team, attribute, step)) != 1) return step;
        return TeamsManager.UpgradeSteps;
    }

    /// <summary>The price of the next step of an attribute, 0 once all are bought.</summary>
    public static int NextUpgradePrice(int team, TeamsManager.TeamAttribute attribute)
    {
        int next = NextUpgradeStep(team, attribute);
        var prices = TeamsManager.getAvailableTeamUpgrades(team, attribute);
        return (uint)next < (uint)prices.Length ? prices[next] : 0;
    }

    /// <summary>Buys the next step of one attribute of an owned team; <paramref name="price"/> is what it costs (or cost).</summary>
    public static PurchaseOutcome BuyUpgrade(int team, TeamsManager.TeamAttribute attribute, out int price)
    {
        price = 0;
        int next = NextUpgradeStep(team, attribute);
        if (next >= TeamsManager.UpgradeSteps) return PurchaseOutcome.AllBought;
        if (!PlayerProfileManager.isOwnedTeam(team))
        {
            Log.Info("Upgrades: team " + team + " is not owned; its steps are not for sale.");
            return PurchaseOutcome.TeamNotOwned;
        }
        price = TeamsManager.getAvailableTeamUpgrades(team, attribute)[next];
        if (!PlayerProfileManager.subtractMoney(price)) return PurchaseOutcome.TooDear;
        TeamsManager.setTeamUpgrade(team, attribute, next);
        return PurchaseOutcome.Bought;
    }
}
