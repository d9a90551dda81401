/*
 * Checks how the player profile is created, loaded, reset and repaired, mostly through
 * ProfileHarness on a memory store. PlayerProfileManager keeps static copies of money, experience
 * and counts that a load fills from the store, while team and formation selections read the store
 * directly. Many tests therefore write a raw key, call Load and compare the copy with the stored
 * value. Damaged values must read as a usable one and be logged once.
 */
using P = TableFlick.Profile.PlayerProfileManager;

namespace TableFlick.Tests;

public class PlayerProfileTests
{
    /// <summary>
    /// Keys of a tournament in progress. The first run must delete them, not set them to zero, so
    /// the test checks HasKey.
    /// </summary>
    private static readonly string[] TournamentKeys =
    {
        "TournamentLevel", "TournamentMatchResult",
        "TournamentTeams0", "TournamentTeams1", "TournamentTeams2", "TournamentTeams3",
        "TournamentTeams4", "TournamentTeams5", "TournamentTeams6", "TournamentTeams7",
        "MatchResultsLevelA0", "MatchResultsLevelA1", "MatchResultsLevelA2", "MatchResultsLevelA3",
        "WinnersLevelA0", "WinnersLevelA1", "WinnersLevelA2", "WinnersLevelA3",
        "MatchResultsLevelB0", "MatchResultsLevelB1", "WinnersLevelB0", "WinnersLevelB1",
    };

    /// <summary>
    /// Values a first run must write. The player starts with team 4, which is owned; both opponents
    /// start with team 5, which is not.
    /// </summary>
    public static TheoryData<string, int> StartingValues => new()
    {
        { "Audio", 1 }, { "GameTime", 0 },
        { "TeamOwned4", 1 }, { "TeamOwned9", 1 }, { "FormOwned0", 1 }, { "FormOwned1", 1 },
        { "PlayerXp", 100 }, { "PlayerCurrentLevel", 1 },
        { "PlayerFlag", 4 }, { "Player2Flag", 5 }, { "OpponentFlag", 5 },
        { "PlayerFormation", 0 }, { "Player2Formation", 2 }, { "OpponentFormation", 2 },
        { "PlayerMoney", 5000 }, { "PlayerWins", 0 }, { "PlayerTotalGames", 0 }, { "PlayerTotalGoals", 0 },
        { "PlayerTotalTournaments", 0 }, { "PlayerTournamentWins", 0 }, { "PlayerTotalMoney", 0 },
        { "PlayerTrickshotHighscore", 0 }, { "RestartMatch", 0 },
    };

    [Theory]
    [MemberData(nameof(StartingValues))]
    public void FirstRunWritesTheStartingProfile(string key, int value)
    {
        using var h = ProfileHarness.Start();
        // HasKey is checked apart from the value because GetInt returns its default for a missing
        // key. The -999 in the next check matches no starting value.
        Assert.True(h.Store.HasKey(key), key);
        Assert.Equal(value, h.Store.GetInt(key, -999));
    }

    [Fact]
    public void FirstRunLoadsTheStartingCopies()
    {
        using var h = ProfileHarness.Start();
        Assert.Equal((100, 1, 5000, 0), (P.PlayerXp, P.PlayerCurrentLevel, P.PlayerMoney, P.TotalEarnings));
        Assert.Equal((0, 0, 0, 0, 0, 0), (P.TotalGames, P.PlayerWins, P.TotalGoals, P.TotalTournaments, P.TournamentWins, P.TrickshotHighscore));
        // Level n begins at 100 * n * n experience, so level 1 spans 100 up to 400.
        Assert.Equal((100, 400), (P.CurrentLevelStartXp, P.NextLevelXp));
        Assert.Equal((4, 5, 5, 0, 2, 2), (P.PlayerCurrentTeam, P.Player2Team, P.OpponentTeam,
            P.PlayerCurrentFormation, P.Player2Foramtion, P.OpponentFormation));
        Assert.True(P.isOwnedTeam(4) && P.isOwnedTeam(9) && P.isOwnedFormation(0) && P.isOwnedFormation(1));
        Assert.False(P.isOwnedTeam(5) || P.isOwnedFormation(2));
        // Experience 100 is level 1: nothing to celebrate.
        Assert.False(P._levelUp);
        Assert.False(h.Store.HasKey("PlayerLevelUp"));
        Assert.Equal("Trainee", P.PlayerRank);
    }

    [Fact]
    public void FirstRunErasesATournamentAndClearsUpgrades()
    {
        // The seed runs before the first load, so the store already holds leftovers but no
        // profile. The load must still treat this as a first run and clean them up.
        using var h = ProfileHarness.Start(seed: s =>
        {
            foreach (var k in TournamentKeys) s.SetInt(k, 3);
            s.SetInt("TeamUpgrade4X0", 1);
            s.SetInt("TeamUpgrade29Z2", 1);
        });
        Assert.All(TournamentKeys, k => Assert.False(h.Store.HasKey(k), k));
        Assert.Equal(0, h.Store.GetInt("TeamUpgrade4X0", -1));
        Assert.Equal(0, h.Store.GetInt("TeamUpgrade29Z2", -1));
        // This key was not seeded, so reading 0 and not the default -1 shows that the reset writes
        // upgrade keys, not merely changes those it finds.
        Assert.Equal(0, h.Store.GetInt("TeamUpgrade0Y4", -1));
    }

    [Fact]
    public void AnExistingProfileIsNotReset()
    {
        using var h = ProfileHarness.Start();
        P.addMoney(700);
        P.setOwnedTeam(12);
        // Loads through a new component, so 5700 (5000 + 700) and team 12 can only survive if the
        // second load skips the first-run reset.
        h.Load();
        Assert.Equal(5700, P.PlayerMoney);
        Assert.True(P.isOwnedTeam(12));
    }

    /// <summary>
    /// Pins the gap between store and copies after a reset. Copies keep 6000 coins and 600
    /// experience until a load, but anything that reads the store sees the starting values at once.
    /// </summary>
    [Fact]
    public void MenuResetChangesTheStoreButNotTheCopiesUntilTheNextLoad()
    {
        using var h = ProfileHarness.Start();
        P.addMoney(1000);
        P.updateXp(500);
        P.setOwnedTeam(7);
        P.PlayerName = "Kim";
        P.PlayerCurrentTeam = 7;
        h.Store.SetInt("PlayerLevelUp", 1);

        P.resetPlayerProfile();

        Assert.Equal(5000, h.Store.GetInt("PlayerMoney"));
        Assert.Equal(100, h.Store.GetInt("PlayerXp"));
        Assert.Equal(6000, P.PlayerMoney);
        Assert.Equal(600, P.PlayerXp);
        Assert.Equal(1000, P.TotalEarnings);
        // Selections have no copy: they read the store at once.
        Assert.Equal(4, P.PlayerCurrentTeam);
        // Money operations already work on the stored 5000.
        Assert.True(P.subtractMoney(5000));
        // The payment started from the stored 5000, not the copied 6000, and wrote its result back
        // to the copy. Starting from the copy would leave 1000.
        Assert.Equal(0, P.PlayerMoney);
        // What the reset does not touch.
        Assert.True(P.isOwnedTeam(7));
        Assert.Equal("Kim", P.PlayerName);
        Assert.Equal(1, h.Store.GetInt("PlayerLevelUp"));

        h.Load();
        Assert.Equal((100, 0), (P.PlayerXp, P.TotalEarnings));
    }

    /// <summary>
    /// The price may equal the whole balance, one coin more is refused and changes nothing, and a
    /// price of zero succeeds without a charge.
    /// </summary>
    [Theory]
    [InlineData(5000, true, 0)]
    [InlineData(5001, false, 5000)]
    [InlineData(0, true, 5000)]
    public void SubtractMoneyPaysOnlyWhatThePlayerHas(int price, bool paid, int left)
    {
        using var h = ProfileHarness.Start();
        Assert.Equal(paid, P.subtractMoney(price));
        Assert.Equal(left, P.PlayerMoney);
        Assert.Equal(left, h.Store.GetInt("PlayerMoney"));
    }

    /// <summary>
    /// Balance and lifetime earnings are separate keys: addMoney raises both, subtractMoney lowers
    /// only the balance.
    /// </summary>
    [Fact]
    public void SpendingDoesNotLowerTotalEarnings()
    {
        using var h = ProfileHarness.Start();
        P.addMoney(200);
        Assert.Equal((5200, 200), (h.Store.GetInt("PlayerMoney"), h.Store.GetInt("PlayerTotalMoney")));
        Assert.True(P.subtractMoney(200));
        Assert.Equal((5000, 200), (h.Store.GetInt("PlayerMoney"), h.Store.GetInt("PlayerTotalMoney")));
        Assert.Equal((5000, 200), (P.PlayerMoney, P.TotalEarnings));
    }

    [Fact]
    public void MoneyStopsAtTheLargestStorableAmount()
    {
        using var h = ProfileHarness.Start();
        // The first call already caps the balance, since 5000 + int.MaxValue overflows, but brings
        // the total from 0 to exactly int.MaxValue. The second call is needed to push the total
        // past the limit too.
        P.addMoney(int.MaxValue);
        P.addMoney(int.MaxValue);
        Assert.Equal(int.MaxValue, P.PlayerMoney);
        Assert.Equal(int.MaxValue, h.Store.GetInt("PlayerTotalMoney"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OwnedExactlyWhenTheKeyHoldsOne(int? stored, bool owned)
    {
        using var h = ProfileHarness.Start();
        // The starting profile owns team 4 and formation 1, so both keys are removed first;
        // otherwise the null row would find a stored 1.
        h.Store.DeleteKey("TeamOwned4");
        h.Store.DeleteKey("FormOwned1");
        if (stored is int v)
        {
            h.Store.SetInt("TeamOwned4", v);
            h.Store.SetInt("FormOwned1", v);
        }
        Assert.Equal(owned, P.isOwnedTeam(4));
        Assert.Equal(owned, P.isOwnedFormation(1));
    }

    [Fact]
    public void BuyingWritesTheOwnershipKeys()
    {
        using var h = ProfileHarness.Start();
        P.setOwnedTeam(12);
        P.setOwnedFormation(30);
        Assert.Equal((1, 1), (h.Store.GetInt("TeamOwned12"), h.Store.GetInt("FormOwned30")));
        Assert.True(P.isOwnedTeam(12) && P.isOwnedFormation(30));
    }

    /// <summary>
    /// Pairs each store key with the setter and getter that must use it, so a property wired to a
    /// neighbouring key fails its row.
    /// </summary>
    public static TheoryData<string, Action<int>, Func<int>> Selections => new()
    {
        { "PlayerFlag", v => P.PlayerCurrentTeam = v, () => P.PlayerCurrentTeam },
        { "Player2Flag", v => P.Player2Team = v, () => P.Player2Team },
        { "OpponentFlag", v => P.OpponentTeam = v, () => P.OpponentTeam },
        { "PlayerFormation", v => P.PlayerCurrentFormation = v, () => P.PlayerCurrentFormation },
        { "Player2Formation", v => P.Player2Foramtion = v, () => P.Player2Foramtion },
        { "OpponentFormation", v => P.OpponentFormation = v, () => P.OpponentFormation },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void SelectionsGoStraightToTheStore(string key, Action<int> write, Func<int> read)
    {
        using var h = ProfileHarness.Start();
        // 17 lies inside both the team range and the formation range, so one value serves all six
        // rows.
        write(17);
        Assert.Equal(17, h.Store.GetInt(key));
        // Changes the store behind the property's back. A getter that cached the 17 would fail the
        // next check.
        h.Store.SetInt(key, 3);
        Assert.Equal(3, read());
    }

    /// <summary>
    /// Teams run from 0 to 29 and formations from 0 to 30. Outside that range the getter returns
    /// the starting value of that same selection, so a bad PlayerFlag gives 4 but a bad
    /// OpponentFlag gives 5.
    /// </summary>
    [Theory]
    [InlineData("PlayerFlag", 99, 4)]
    [InlineData("PlayerFlag", 30, 4)]
    [InlineData("PlayerFlag", -1, 4)]
    [InlineData("PlayerFlag", 29, 29)]
    [InlineData("Player2Flag", 99, 5)]
    [InlineData("OpponentFlag", int.MinValue, 5)]
    [InlineData("PlayerFormation", -3, 0)]
    [InlineData("PlayerFormation", 31, 0)]
    [InlineData("PlayerFormation", 30, 30)]
    [InlineData("Player2Formation", 31, 2)]
    [InlineData("OpponentFormation", -3, 2)]
    public void StoredSelectionsOutsideTheTablesReadAsTheStartingValue(string key, int stored, int read)
    {
        using var h = ProfileHarness.Start();
        h.Store.SetInt(key, stored);
        Func<int> property = key switch
        {
            "PlayerFlag" => () => P.PlayerCurrentTeam,
            "Player2Flag" => () => P.Player2Team,
            "OpponentFlag" => () => P.OpponentTeam,
            "PlayerFormation" => () => P.PlayerCurrentFormation,
            "Player2Formation" => () => P.Player2Foramtion,
            _ => () => P.OpponentFormation,
        };
        // Screens may read a selection every frame, so five reads of a bad value must still
        // produce a single log line.
        for (int frame = 0; frame < 5; frame++) Assert.Equal(read, property());

        bool bad = stored != read;
        // The space after the key makes the count match the whole key name and not a longer key
        // that begins with it.
        Assert.Equal(bad ? 1 : 0, Log.Count("stored " + key + " "));
        // The stored value is left for the player's next choice to replace; nothing is lost silently.
        Assert.Equal(stored, h.Store.GetInt(key));
    }

    [Theory]
    [InlineData("PlayerFlag", 99)]
    [InlineData("Player2Flag", -4)]
    [InlineData("OpponentFlag", 77)]
    [InlineData("PlayerFormation", 99)]
    [InlineData("Player2Formation", 31)]
    [InlineData("OpponentFormation", -1)]
    public void ABadStoredSelectionIsSaidOnceOnTheWayIntoTheMenu(string key, int stored)
    {
        // The menu's backdrop reads the sides while the scene is built, before its profile loads.
        using var host = ScreenHarness.OpenMenu(s => s.SetInt(key, stored));
        host.Step(120);
        Assert.Equal(1, Log.Count("stored " + key + " "));
        // Put right in the store as it is read, so the next visit has nothing to say.
        Log.Clear();
        host.Load(SceneIds.Menu);
        host.Step(120);
        Assert.Equal(0, Log.Count("stored " + key + " "));
    }

    [Fact]
    public void NegativeMoneyReadsAsNone()
    {
        using var h = ProfileHarness.Start();
        h.Store.SetInt("PlayerMoney", -50);
        h.Load();
        Assert.Equal(0, P.PlayerMoney);
        Assert.False(P.subtractMoney(1));
        // The sum starts from none and not from the stored -50, so the result is 100 and not 50.
        P.addMoney(100);
        Assert.Equal(100, P.PlayerMoney);
        Assert.Equal(100, h.Store.GetInt("PlayerMoney"));
        Assert.Equal(1, Log.Count("stored PlayerMoney"));
    }

    /// <summary>
    /// Maps each stored count to the static copy that a load fills from it.
    /// </summary>
    public static TheoryData<string, Func<int>> Counts => new()
    {
        { "PlayerMoney", () => P.PlayerMoney },
        { "PlayerTotalMoney", () => P.TotalEarnings },
        { "PlayerTotalGames", () => P.TotalGames },
        { "PlayerWins", () => P.PlayerWins },
        { "PlayerTotalGoals", () => P.TotalGoals },
        { "PlayerTournamentWins", () => P.TournamentWins },
        { "PlayerTotalTournaments", () => P.TotalTournaments },
        { "PlayerTrickshotHighscore", () => P.TrickshotHighscore },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void ANegativeStoredCountReadsAsNoneWithOneLine(string key, Func<int> copy)
    {
        using var h = ProfileHarness.Start();
        h.Store.SetInt(key, -1_000_000);
        h.Load();
        Assert.Equal(0, copy());
        // Booking reads the counts again; the damage is still reported once.
        P.updateMatchStats(P.MatchResult.Win, P.MatchType.Normal, 1);
        P.updateTournamentStats(P.MatchResult.Win);
        // The line names both the key and the damaged value. Load, match booking and tournament
        // booking all ran before this, and together they may log it only once.
        Assert.Equal(1, Log.Count("stored " + key + " -1000000 is negative; using 0."));
        Assert.True(h.Store.GetInt(key) >= -1_000_000);
    }

    /// <summary>
    /// Unlike the counts, damaged experience falls back to 100 and not to 0, because 0 would be
    /// level 0. The store is corrected as well, and since the level stays 1 no level-up is marked.
    /// </summary>
    [Fact]
    public void NegativeExperienceReadsAsTheStartingValue()
    {
        using var h = ProfileHarness.Start();
        h.Store.SetInt("PlayerXp", -5);
        h.Load();
        Assert.Equal((100, 1), (P.PlayerXp, P.PlayerCurrentLevel));
        Assert.Equal(100, h.Store.GetInt("PlayerXp"));
        Assert.False(P._levelUp);
        Assert.Equal(1, Log.Count("stored PlayerXp"));
    }

    /// <summary>
    /// 950 experience is level 3, which spans 900 up to 1600, while the first run stored level 1.
    /// The load rewrites the level and marks the difference as a level-up still to be rewarded.
    /// </summary>
    [Fact]
    public void ALoadRepairsAStoredLevelThatDoesNotMatchTheExperience()
    {
        using var h = ProfileHarness.Start();
        h.Store.SetInt("PlayerXp", 950);
        h.Load();
        Assert.Equal(3, P.PlayerCurrentLevel);
        Assert.Equal(3, h.Store.GetInt("PlayerCurrentLevel"));
        Assert.True(P._levelUp);
        Assert.Equal((900, 1600), (P.CurrentLevelStartXp, P.NextLevelXp));
    }

    /// <summary>
    /// The setter writes both the store and the static _restart, and a load must clear both, or the
    /// next match would pay no bonuses.
    /// </summary>
    [Fact]
    public void RestartFlagIsClearedByEveryLoad()
    {
        using var h = ProfileHarness.Start();
        P.RestartMatch = true;
        Assert.Equal(1, h.Store.GetInt("RestartMatch"));
        Assert.True(P._restart);
        h.Load();
        Assert.False(P._restart);
        Assert.Equal(0, h.Store.GetInt("RestartMatch"));
        // Only a stored 1 means restart; a 2 does not count.
        h.Store.SetInt("RestartMatch", 2);
        Assert.False(P.RestartMatch);
    }

    [Fact]
    public void PlayerNameIsEmptyUntilWritten()
    {
        using var h = ProfileHarness.Start();
        Assert.Equal("", P.PlayerName);
        P.PlayerName = "Ana";
        Assert.Equal("Ana", h.Store.GetString("PlayerName"));
    }
}
