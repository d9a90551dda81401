/*
 * Tests the team and formation shops: buying, level locks, captions, upgrade bars, paging and the
 * ways out. A test starts a headless game, through Open or directly, with the profile keys it
 * needs written before the first scene loads, then drives the screen with frames, taps and keys.
 * Results are read from two sides: the labels and badges of the ShopController in the current
 * scene, and the keys in the host's store. Entries are addressed by their position in the list,
 * which need not match the team or formation number, so EntryOf translates first and TapEntry
 * turns to the right page.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

public class ShopTests
{
    /// <summary>
    /// A shop screen reached as in the game: the profile of a player at <paramref name="level"/> who
    /// owns the starting teams and formations, loaded by the menu, then the screen.
    /// </summary>
    private static HeadlessHost Open(string scene, int level = 1, int coins = 5000, Action<ISettingsStore>? more = null)
    {
        var host = GameHost.Start(s =>
        {
            // Experience is kept in step with the level written below it: level 1 gets 100, level
            // 20 gets 100 × 20 × 20 = 40,000.
            s.SetInt("PlayerXp", 100 * level * level);
            s.SetInt("PlayerCurrentLevel", level);
            s.SetInt("PlayerMoney", coins);
            s.SetInt("TeamOwned4", 1);
            s.SetInt("TeamOwned9", 1);
            s.SetInt("FormOwned0", 1);
            s.SetInt("FormOwned1", 1);
            s.SetInt("PlayerFormation", 0);
            // Runs last, so a test's own keys override the defaults above.
            more?.Invoke(s);
        });
        // The store has to be filled before this load, since the menu reads the profile from it.
        // The step gives the menu a frame to run before the shop replaces it.
        host.Load(SceneIds.Menu);
        host.Step(1);
        host.Load(scene);
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Searches the current scene on each use. Tests keep the result in a local and ask again after
    /// a load or rebuild, when the earlier object no longer belongs to the screen.
    /// </summary>
    private static ShopController List => Scenes.FindComponent<ShopController>()!;

    /// <summary>
    /// Teams are listed by price, so number and position need not agree. A number that is not in
    /// the list throws here instead of passing a bad position on to the tap.
    /// </summary>
    private static int EntryOf(ShopController list, int index)
    {
        for (int k = 0; k < list.Items.Length; k++)
            if (list.Items[k].Properties!.itemIndex == index) return k;
        throw new InvalidOperationException("no entry for " + index);
    }

    /// <summary>Turns to the entry's page and taps its button.</summary>
    private static void TapEntry(HeadlessHost host, ShopController list, int entry)
    {
        // Entries off the current page are inactive, so the page is turned and given a frame
        // before the button is tapped. Button names are built from the list position, not from the
        // item number.
        list.ShowPage(list.PageOf(entry));
        host.Step(1);
        Tap(host, ShopController.BuyButtonName(entry));
    }

    /// <summary>
    /// The caption doubles as the entry's state: a grouped price, "LVL. n", "Upgrade", "Equip" or
    /// "Equipped".
    /// </summary>
    private static string Caption(ShopItem item) => Text(item.buyBtnLabel);

    /// <summary>
    /// Covers both sides of the price boundary. With extra 0 the purse holds the price and ends at
    /// 0; with −1 it must stay at price − 1 and the alert opens. Level 20 keeps the level lock out
    /// of the result.
    /// </summary>
    [Theory]
    // list, team or formation number, coins above the price (−1: one short)
    [InlineData("ShopTeam", 5, 0)]
    [InlineData("ShopTeam", 5, -1)]
    [InlineData("ShopFormation", 3, 0)]
    [InlineData("ShopFormation", 3, -1)]
    public void ABuyTakesExactlyThePriceOrOffersTheCoinPacks(string scene, int index, int extra)
    {
        bool team = scene == "ShopTeam";
        var terms = team ? ShopScenes.TeamTerms() : ShopScenes.FormationTerms();
        // Taken from the shop's own terms, so the expected amounts follow the price table.
        int price = Array.Find(terms, t => t.index == index).price;
        using var host = Open(scene, level: 20, coins: price + extra);
        var list = List;
        int entry = EntryOf(list, index);
        var item = list.Items[entry];
        Assert.Equal(Amounts.Grouped(price), Caption(item));
        Assert.True(item.coinIcon!.ActiveSelf);

        TapEntry(host, list, entry);
        string key = (team ? "TeamOwned" : "FormOwned") + index;
        if (extra >= 0)
        {
            // The same item object is read after the purchase: buying updates the entry in place,
            // whereas equipping rebuilds the list.
            Assert.Equal(0, host.Store.GetInt("PlayerMoney"));
            Assert.Equal(1, host.Store.GetInt(key));
            Assert.Equal(team ? "Upgrade" : "Equip", Caption(item));
            Assert.False(item.coinIcon.ActiveSelf);
            Assert.True(item.OwnedBadge!.ActiveSelf);
            Assert.Equal("0", Text(list.playerMoney));
            Assert.False(list.alertUI!.ActiveSelf);
            // Buying a formation leaves the equipped one alone; putting it to use takes another
            // press.
            Assert.Equal(0, host.Store.GetInt("PlayerFormation"));
            if (!team) return;
            // The next press of the same button leads to the team's upgrades.
            Wait(host, 0.5f);
            Tap(host, ShopController.BuyButtonName(entry));
            host.Step(1);
            Assert.Equal("UpgradeTeam", Scenes.CurrentId);
            return;
        }

        Assert.Equal(price - 1, host.Store.GetInt("PlayerMoney"));
        // Asks for the key itself, which is stricter than reading 0: a refused purchase must not
        // write ownership at all.
        Assert.False(host.Store.HasKey(key));
        Assert.Equal(Amounts.Grouped(price), Caption(item));
        Assert.True(list.alertUI!.ActiveSelf);
        Assert.Equal("You don't have enough coins\nfor this purchase!!", Text(list.alertText));
        Assert.Equal(Amounts.Grouped(price), Text(list.alertPrice));
        Assert.Equal("Go To Store", Text(list.alertBtnText));

        // A tap beside the card closes the alert; the store button leads to the coin packs.
        Wait(host, 0.3f);
        TapAt(host, VeilCorner);
        Assert.False(list.alertUI.ActiveSelf);
        Wait(host, 0.5f);
        // The alert was dismissed along with its store button, so a second refused purchase brings
        // it back.
        TapEntry(host, list, entry);
        Assert.True(list.alertUI.ActiveSelf);
        Wait(host, 0.3f);
        Tap(host, "AlertStoreBtn");
        host.Step(1);
        Assert.Equal("BuyCoinPack", Scenes.CurrentId);
    }

    [Theory]
    // list, level below the entry's, at it
    [InlineData("ShopTeam", true)]
    [InlineData("ShopTeam", false)]
    [InlineData("ShopFormation", true)]
    [InlineData("ShopFormation", false)]
    public void AnEntryAboveThePlayersLevelShowsItsLockAndCannotBeBought(string scene, bool below)
    {
        bool team = scene == "ShopTeam";
        var terms = team ? ShopScenes.TeamTerms() : ShopScenes.FormationTerms();
        // Asking for level 3 or more keeps unlock − 1 at 2 or above, so the locked run still uses
        // an ordinary level. An entry that unlocks at 3 is tried at levels 2 and 3.
        var (index, price, unlock) = Array.Find(terms, t => t.level >= 3);
        // 100,000 coins cover the price, which leaves the level as the reason for a refusal.
        using var host = Open(scene, level: below ? unlock - 1 : unlock, coins: 100_000);
        var list = List;
        int entry = EntryOf(list, index);
        var item = list.Items[entry];
        Assert.Equal(below, item.lockObject!.ActiveSelf);
        Assert.Equal(!below, item.coinIcon!.ActiveSelf);
        Assert.Equal(below ? "LVL. " + unlock : Amounts.Grouped(price), Caption(item));

        TapEntry(host, list, entry);
        Assert.Equal(below ? 100_000 : 100_000 - price, host.Store.GetInt("PlayerMoney"));
        // Compares two booleans: below the level the key reads 0 and false meets false; at the
        // level it reads 1 and true meets true.
        Assert.Equal(!below, host.Store.GetInt((team ? "TeamOwned" : "FormOwned") + index) == 1);
        // A locked entry refuses without a message; the alert is for missing coins.
        Assert.False(list.alertUI!.ActiveSelf);
    }

    [Fact]
    public void TheStartingTeamsAndFormationsShowAsOwnedOnAFreshProfile()
    {
        // Open is bypassed because it writes ownership keys itself, and this test needs the
        // defaults of a bare start.
        using var host = GameHost.Start();
        host.Load(SceneIds.ShopTeam);
        host.Step(1);
        var teams = List;
        foreach (var item in teams.Items)
        {
            teams.ShowPage(teams.PageOf(Array.IndexOf(teams.Items, item)));
            bool owned = item.itemIndex is 4 or 9;
            Assert.Equal(owned, item.OwnedBadge!.ActiveSelf);
            if (owned) Assert.Equal("Upgrade", Caption(item));
            else Assert.NotEqual("Upgrade", Caption(item));
        }

        host.Load(SceneIds.ShopFormation);
        host.Step(1);
        var formations = List;
        // Formation 0 is in use and formation 1 is owned but idle, which gives the two different
        // captions.
        Assert.Equal("Equipped", Caption(formations.Items[EntryOf(formations, 0)]));
        Assert.Equal("Equip", Caption(formations.Items[EntryOf(formations, 1)]));
        Assert.Equal(FormationManager.AvailableFormations[1], Text(formations.Items[EntryOf(formations, 1)].itemName));
    }

    [Fact]
    public void EquippingAFormationStoresItAndRebuildsTheListOnTheSamePage()
    {
        // Formation 20 lies beyond the first page. The page check below guards that choice, since
        // a list rebuilt on page 0 would not show that the page was kept.
        using var host = Open(SceneIds.ShopFormation, more: s => s.SetInt("FormOwned20", 1));
        var list = List;
        int entry = EntryOf(list, 20);
        int page = list.PageOf(entry);
        Assert.True(page > 0);
        Assert.Equal("Equip", Caption(list.Items[entry]));

        TapEntry(host, list, entry);
        host.Step(1);
        Assert.Equal(20, host.Store.GetInt("PlayerFormation"));
        var rebuilt = List;
        // A new controller proves the rebuild. The old position stays valid because formations are
        // listed in number order.
        Assert.NotSame(list, rebuilt);
        Assert.Equal(page, rebuilt.Page);
        Assert.Equal("Equipped", Caption(rebuilt.Items[entry]));
        Assert.Equal("Equip", Caption(rebuilt.Items[EntryOf(rebuilt, 0)]));

        // Entered afresh, the list opens on its first page again.
        host.Load(SceneIds.ShopFormation);
        host.Step(1);
        Assert.Equal(0, List.Page);
    }

    [Theory]
    // steps bought of each attribute
    [InlineData(0)]
    [InlineData(3)]
    public void ATeamsBarsShowItsValueAndWhatEveryUpgradeReaches(int bought)
    {
        const int team = 12;
        using var host = Open(SceneIds.ShopTeam, more: s =>
        {
            // Writes one key per letter and step, such as TeamUpgrade12X0 to TeamUpgrade12X2 for
            // three Power steps. X, Y and Z go with Power, Time and Aim.
            for (int step = 0; step < bought; step++)
                foreach (var letter in "XYZ") s.SetInt("TeamUpgrade" + team + letter + step, 1);
        });
        var list = List;
        var item = list.Items[EntryOf(list, team)];
        // Team 12 starts at Power 6, Time 5, Aim 3; every attribute has three steps to buy.
        var pairs = new[] { (item.powerBarDefault, item.powerBarUpgraded, 6), (item.timeBarDefault, item.timeBarUpgraded, 5), (item.aimBarDefault, item.aimBarUpgraded, 3) };
        foreach (var (now, max, value) in pairs)
        {
            // A point is a tenth of the bar. Power 6 with no steps gives 0.6 against a reach of
            // 0.9; with three steps both are 0.9.
            Assert.Equal((value + bought) / 10f, now!.LocalScale.X, 5);
            Assert.Equal((value + 3) / 10f, max!.LocalScale.X, 5);
            // The value is carried by the width, so the height must stay at full scale.
            Assert.Equal(1f, now.LocalScale.Y);
        }
        if (bought == 3) Assert.All(pairs, p => Assert.Equal(p.Item1!.LocalScale.X, p.Item2!.LocalScale.X));
    }

    [Fact]
    public void EveryTeamAndFormationIsOnSaleOnceOnPagesThatTurnRound()
    {
        using var host = Open(SceneIds.ShopTeam);
        var teams = List;
        // The numbers are sorted before comparing, so this proves that all 30 teams appear once,
        // wherever they stand. The price check below covers the order.
        Assert.Equal(Enumerable.Range(0, 30), teams.Items.Select(i => i.Properties!.itemIndex).Order());
        var prices = teams.Items.Select(i => i.Properties!.itemPrice).ToArray();
        Assert.Equal(prices.Order(), prices);
        Assert.All(teams.Items, i => Assert.InRange(i.Properties!.itemPrice, 250, 15000));

        // Only the page shown is on screen; the arrows and keys turn it round both ways.
        Assert.Equal(4, teams.PageCount);
        Assert.True(teams.Items[0].GameObject.ActiveSelf);
        Assert.False(teams.Items[8].GameObject.ActiveSelf);
        // Left from page 0 wraps to page 3, which the label shows as 4 because it counts from 1.
        Tap(host, "PageLeftBtn");
        Assert.Equal(3, teams.Page);
        Assert.Equal("4 / 4", Text(teams.PageLabel));
        Assert.True(teams.Items[29].GameObject.ActiveSelf);
        Assert.False(teams.Items[0].GameObject.ActiveSelf);
        host.Input.Key(Key.Right);
        host.Step(1);
        Assert.Equal(0, teams.Page);

        host.Load(SceneIds.ShopFormation);
        host.Step(1);
        // Not sorted here: formations must stand in number order from 0 to 30.
        Assert.Equal(Enumerable.Range(0, 31), List.Items.Select(i => i.Properties!.itemIndex));
    }

    [Theory]
    // scene, button (or "Escape"), seconds before it acts, where it leads
    [InlineData("ShopTeam", "Escape", 0f, "Shop")]
    [InlineData("ShopFormation", "Escape", 0f, "Shop")]
    [InlineData("Shop", "Escape", 0f, "Menu")]
    [InlineData("ShopTeam", "Btn-Back", 0.5f, "Menu")]
    [InlineData("ShopFormation", "Btn-03", 0.5f, "UpgradeTeam")]
    [InlineData("ShopTeam", "AvailableMoney", 0.5f, "BuyCoinPack")]
    [InlineData("ShopTeam", "Tab-Formations", 0.3f, "ShopFormation")]
    [InlineData("ShopFormation", "Tab-Teams", 0.3f, "ShopTeam")]
    [InlineData("Shop", "shopItem_1", 0.5f, "ShopFormation")]
    [InlineData("Shop", "shopItem_2", 0.5f, "ShopTeam")]
    [InlineData("Shop", "shopItem_3", 0.5f, "UpgradeTeam")]
    [InlineData("Shop", "Btn-Back", 1f, "Menu")]
    public void EveryWayOutLeadsWhereItShould(string scene, string button, float wait, string next)
    {
        using var host = Open(scene);
        if (button == "Escape")
        {
            host.Input.Key(Key.Escape);
            host.Step(2);
            Assert.Equal(next, Scenes.CurrentId);
            return;
        }
        Tap(host, button);
        // Brackets the delay at 60 frames a second. A wait of 0.5 is 30 frames: 28 are stepped
        // with the scene unchanged, and after 4 more it must have switched, so acting too early
        // fails as well as acting too late.
        host.Step((int)(wait * 60f) - 2);
        Assert.Equal(scene, Scenes.CurrentId);
        host.Step(4);
        Assert.Equal(next, Scenes.CurrentId);
    }
}
