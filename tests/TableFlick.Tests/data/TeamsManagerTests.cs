/*
 * Checks the team table, the purchased upgrade steps and the copying of flag textures from scenes
 * into static fields. A team's settings are its base values plus one point for each counted step,
 * carried in a vector whose X is Power, Y is Time and Z is Aim. Bought steps live in the settings
 * store under composed keys, so each test starts with an empty in-memory store handed to its own
 * host. The static fields of TeamsManager outlive a test, which is why the constructor resets
 * them.
 */
using System.Numerics;
using Attr = TableFlick.Data.TeamsManager.TeamAttribute;

namespace TableFlick.Tests;

public class TeamsManagerTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// The host is built on this same instance, so tests can look directly at the keys that
    /// TeamsManager writes.
    /// </summary>
    private readonly MemorySettingsStore store = new();

    /// <summary>
    /// With runonce true, the next scene that brings flags may set the count and the textures.
    /// Without this reset, the 20 teams left by one test would carry over into the next. The log is
    /// cleared because the flag tests count its entries.
    /// </summary>
    public TeamsManagerTests()
    {
        host = new HeadlessHost(store);
        TeamsManager.runonce = true;
        TeamsManager.teams = 30;
        TeamsManager._availableTeams = Array.Empty<Texture>();
        Log.Clear();
    }

    /// <summary>
    /// xUnit calls this after each test case, so no host outlives the case that made it.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    // Team, base (Power, Time, Aim), then step prices 0 to 2 of Power, of Time and of Aim.
    public static TheoryData<int, int[], int[], int[], int[]> Teams => new()
    {
        {  0, new[] { 4, 4, 6 }, new[] { 75000, 200000, 3150000 }, new[] { 50000, 150000, 200000 }, new[] { 60000, 135000, 215000 } },
        {  1, new[] { 6, 4, 2 }, new[] { 85000, 212000, 350000 }, new[] { 60000, 170000, 220000 }, new[] { 70000, 155000, 235000 } },
        {  2, new[] { 6, 3, 4 }, new[] { 78000, 220000, 320000 }, new[] { 55000, 130000, 190000 }, new[] { 40000, 125000, 205000 } },
        {  3, new[] { 1, 4, 3 }, new[] { 5000, 9500, 19000 }, new[] { 7000, 10000, 16000 }, new[] { 4000, 9000, 14000 } },
        {  4, new[] { 1, 2, 1 }, new[] { 1500, 3500, 7000 }, new[] { 2000, 3000, 6500 }, new[] { 1750, 5500, 8500 } },
        {  5, new[] { 1, 3, 2 }, new[] { 11500, 25000, 52000 }, new[] { 9000, 17500, 42000 }, new[] { 7000, 15000, 50000 } },
        {  6, new[] { 2, 4, 1 }, new[] { 17500, 45000, 85000 }, new[] { 12000, 26500, 72000 }, new[] { 15000, 27000, 78500 } },
        {  7, new[] { 2, 3, 4 }, new[] { 35000, 85000, 125000 }, new[] { 30000, 65000, 140000 }, new[] { 25000, 75000, 110000 } },
        {  8, new[] { 4, 4, 3 }, new[] { 85000, 175000, 285000 }, new[] { 55000, 115000, 225000 }, new[] { 65000, 135000, 235000 } },
        {  9, new[] { 1, 1, 1 }, new[] { 1750, 3500, 7500 }, new[] { 2000, 4000, 6500 }, new[] { 1500, 5500, 8500 } },
        { 10, new[] { 3, 1, 2 }, new[] { 40500, 85000, 195000 }, new[] { 30000, 105000, 220000 }, new[] { 45000, 95000, 205000 } },
        { 11, new[] { 4, 4, 3 }, new[] { 45000, 75000, 120000 }, new[] { 35000, 60500, 135000 }, new[] { 28500, 70500, 165000 } },
        { 12, new[] { 6, 5, 3 }, new[] { 65000, 160000, 330000 }, new[] { 80000, 175000, 285000 }, new[] { 70500, 150500, 325000 } },
        { 13, new[] { 1, 5, 4 }, new[] { 45000, 85500, 145000 }, new[] { 33500, 95000, 165000 }, new[] { 39500, 75000, 180000 } },
        { 14, new[] { 4, 3, 2 }, new[] { 72500, 115000, 250000 }, new[] { 50000, 130000, 235000 }, new[] { 67500, 125000, 240500 } },
        { 15, new[] { 5, 2, 3 }, new[] { 38500, 60500, 145000 }, new[] { 30000, 75000, 175000 }, new[] { 25000, 76500, 130000 } },
        { 16, new[] { 1, 4, 1 }, new[] { 58500, 107500, 235000 }, new[] { 65000, 115000, 215000 }, new[] { 70500, 125000, 196000 } },
        { 17, new[] { 2, 2, 5 }, new[] { 35500, 65000, 150000 }, new[] { 30500, 75000, 120000 }, new[] { 25000, 60500, 130000 } },
        { 18, new[] { 5, 5, 4 }, new[] { 70500, 120500, 300000 }, new[] { 75000, 175000, 245000 }, new[] { 65500, 140500, 285000 } },
        { 19, new[] { 5, 1, 4 }, new[] { 67500, 95500, 225000 }, new[] { 60000, 115000, 215000 }, new[] { 60500, 105000, 197000 } },
        { 20, new[] { 4, 3, 6 }, new[] { 125500, 215500, 512000 }, new[] { 145000, 250000, 505000 }, new[] { 160500, 225000, 500000 } },
        { 21, new[] { 4, 3, 4 }, new[] { 65000, 135000, 195000 }, new[] { 50500, 105500, 225000 }, new[] { 55000, 100500, 235000 } },
        { 22, new[] { 4, 1, 4 }, new[] { 65000, 145000, 225000 }, new[] { 55000, 115500, 265000 }, new[] { 53500, 125000, 240000 } },
        { 23, new[] { 1, 3, 4 }, new[] { 40500, 75000, 162000 }, new[] { 35000, 67500, 155000 }, new[] { 40000, 70500, 147500 } },
        { 24, new[] { 1, 3, 5 }, new[] { 30500, 60000, 165000 }, new[] { 32000, 63500, 172000 }, new[] { 37500, 70000, 160000 } },
        { 25, new[] { 3, 5, 4 }, new[] { 62500, 125500, 415000 }, new[] { 70500, 175000, 365000 }, new[] { 65500, 197500, 315000 } },
        { 26, new[] { 5, 2, 2 }, new[] { 33000, 60000, 155000 }, new[] { 40000, 63500, 145000 }, new[] { 37500, 75000, 132500 } },
        { 27, new[] { 3, 2, 6 }, new[] { 73500, 115000, 185000 }, new[] { 50500, 95000, 212000 }, new[] { 65000, 120500, 205000 } },
        { 28, new[] { 4, 1, 3 }, new[] { 35500, 76500, 172000 }, new[] { 40500, 85000, 145000 }, new[] { 37500, 70500, 155000 } },
        { 29, new[] { 4, 2, 1 }, new[] { 23500, 63500, 115000 }, new[] { 35000, 70500, 107500 }, new[] { 20500, 71500, 125000 } },
    };

    [Theory]
    [MemberData(nameof(Teams))]
    public void BaseAttributesAndStepPrices(int team, int[] baseValues, int[] power, int[] time, int[] aim)
    {
        // The store is empty here, so the settings are the base values alone. Team 0 must give (4,
        // 4, 6).
        Assert.Equal(new Vector3(baseValues[0], baseValues[1], baseValues[2]), TeamsManager.getTeamSettings(team));
        Assert.Equal(power, TeamsManager.getAvailableTeamUpgrades(team, Attr.Power));
        Assert.Equal(time, TeamsManager.getAvailableTeamUpgrades(team, Attr.Time));
        Assert.Equal(aim, TeamsManager.getAvailableTeamUpgrades(team, Attr.Aim));
    }

    /// <summary>
    /// Writes into a returned array and asks again. If the table's own array were handed out, the
    /// first price of team 4 would now read 1 for the rest of the process, breaking other tests
    /// too.
    /// </summary>
    [Fact]
    public void PriceArraysAreCopies()
    {
        TeamsManager.getAvailableTeamUpgrades(4, Attr.Power)[0] = 1;
        Assert.Equal(new[] { 1500, 3500, 7000 }, TeamsManager.getAvailableTeamUpgrades(4, Attr.Power));
    }

    /// <summary>
    /// Valid teams run from 0 to 29 and valid attributes from 0 to 2. Outside them the result still
    /// has three entries, so a caller can index it by step without a check.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(-1, 2)]
    [InlineData(5, 3)]
    [InlineData(5, -1)]
    public void PricesOutsideTheTablesAreZero(int team, int attribute)
    {
        Assert.Equal(new[] { 0, 0, 0 }, TeamsManager.getAvailableTeamUpgrades(team, (Attr)attribute));
    }

    /// <summary>
    /// 30 is the first team past the table. The lookup must answer with zero instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void TeamsOutsideTheTableHaveNoBase(int team)
    {
        Assert.Equal(Vector3.Zero, TeamsManager.getTeamSettings(team));
    }

    /// <summary>
    /// Team, steps bought, expected upgrade points. Time step 2 with Aim steps 0 to 2 gives (0, 1,
    /// 3), as a step is worth one point whichever it is. Team 30 has no base, yet its bought step
    /// still counts, so its settings become (1, 0, 0).
    /// </summary>
    public static TheoryData<int, (Attr attr, int step)[], Vector3> Purchases => new()
    {
        { 4, Array.Empty<(Attr, int)>(), Vector3.Zero },
        { 4, new[] { (Attr.Power, 0), (Attr.Power, 1) }, new Vector3(2, 0, 0) },
        // Steps count on their own, in any order.
        { 4, new[] { (Attr.Power, 1) }, new Vector3(1, 0, 0) },
        { 4, new[] { (Attr.Time, 2), (Attr.Aim, 0), (Attr.Aim, 1), (Attr.Aim, 2) }, new Vector3(0, 1, 3) },
        // Steps beyond the third are stored but never counted.
        { 4, new[] { (Attr.Time, 3), (Attr.Time, 4) }, Vector3.Zero },
        // An attribute that does not exist buys nothing.
        { 4, new[] { ((Attr)3, 0) }, Vector3.Zero },
        { 30, new[] { (Attr.Power, 0) }, new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void BoughtStepsAddOnePointEach(int team, (Attr attr, int step)[] bought, Vector3 upgrades)
    {
        // Read before anything is bought, so that the last comparison can show the settings
        // growing by exactly the upgrade points.
        var before = TeamsManager.getTeamSettings(team);
        foreach (var (attr, step) in bought) TeamsManager.setTeamUpgrade(team, attr, step);
        Assert.Equal(upgrades, TeamsManager.getTeamUpgradeSettings(team));
        Assert.Equal(before + upgrades, TeamsManager.getTeamSettings(team));
        // Another team is untouched.
        Assert.Equal(Vector3.Zero, TeamsManager.getTeamUpgradeSettings(team == 4 ? 9 : 4));
    }

    [Fact]
    public void TwoPowerStepsMakeTeamFourThreeTwoOne()
    {
        // Team 4 starts at (1, 2, 1), so two Power steps raise X from 1 to 3.
        TeamsManager.setTeamUpgrade(4, Attr.Power, 0);
        TeamsManager.setTeamUpgrade(4, Attr.Power, 1);
        Assert.Equal(new Vector3(3, 2, 1), TeamsManager.getTeamSettings(4));
    }

    /// <summary>
    /// The key is TeamUpgrade, the team number, X, Y or Z for the attribute, and the step: team 12,
    /// Time, step 1 gives TeamUpgrade12Y1. These strings are the saved format, so changing them
    /// would lose purchases that are already stored. Neither the team nor the step is limited to
    /// what the table or the count covers.
    /// </summary>
    [Theory]
    [InlineData(4, Attr.Power, 0, "TeamUpgrade4X0")]
    [InlineData(12, Attr.Time, 1, "TeamUpgrade12Y1")]
    [InlineData(1, Attr.Aim, 2, "TeamUpgrade1Z2")]
    [InlineData(29, Attr.Aim, 4, "TeamUpgrade29Z4")]
    [InlineData(30, Attr.Power, 0, "TeamUpgrade30X0")]
    public void StepsAreStoredUnderComposedKeys(int team, Attr attr, int step, string key)
    {
        TeamsManager.setTeamUpgrade(team, attr, step);
        Assert.Equal(1, store.GetInt(key));
        // The whole key list is compared, so a purchase that wrote a second key would fail.
        Assert.Equal(new[] { key }, store.Keys.ToArray());
    }

    [Fact]
    public void ResetClearsEveryStepOfEveryTeam()
    {
        // The first team, one from the middle and the last, including step 4, which is stored but
        // not counted in the points.
        TeamsManager.setTeamUpgrade(0, Attr.Power, 0);
        TeamsManager.setTeamUpgrade(17, Attr.Time, 2);
        TeamsManager.setTeamUpgrade(29, Attr.Aim, 4);
        TeamsManager.resetTeamUpgrades();

        for (int t = 0; t < 30; t++)
            Assert.Equal(Vector3.Zero, TeamsManager.getTeamUpgradeSettings(t));
        // The reset writes a 0 for 30 teams, 3 attributes and 5 steps, 450 keys in all, whether or
        // not a step had been bought.
        Assert.Equal(30 * 3 * 5, store.Keys.Count(k => k.StartsWith("TeamUpgrade", StringComparison.Ordinal)));
        // The default of -1 tells a stored 0 from a missing key, which would otherwise read the
        // same.
        Assert.All(store.Keys, k => Assert.Equal(0, store.GetInt(k, -1)));
    }

    /// <summary>
    /// The scene lowers the team count to 20, but a step bought for team 25 must still be cleared.
    /// A reset that looped up to the current count would leave it behind.
    /// </summary>
    [Fact]
    public void ResetClearsTeamsBeyondASceneWithFewerFlags()
    {
        LoadSceneWithFlags(Flags(20));
        Assert.Equal(20, TeamsManager.teams);
        TeamsManager.setTeamUpgrade(25, Attr.Power, 0);
        TeamsManager.resetTeamUpgrades();
        Assert.Equal(Vector3.Zero, TeamsManager.getTeamUpgradeSettings(25));
    }

    [Fact]
    public void FirstSceneStartCopiesTheFlags()
    {
        var first = Flags(30);
        // The first component wins over a second one in the same scene and over the scene loaded
        // afterwards.
        LoadSceneWithFlags(first, Flags(12));
        LoadSceneWithFlags(Flags(5));
        Assert.False(TeamsManager.runonce);
        Assert.Equal(30, TeamsManager.teams);
        Assert.Equal(first, TeamsManager.AvailableTeams);
    }

    /// <summary>
    /// With no flags nothing is settled, so runonce stays true and a later scene can still supply
    /// them. With 35 the count is held at the table's 30 and the copy counts as done. Either way
    /// one message is logged.
    /// </summary>
    [Theory]
    [InlineData(0, 30, true)]
    [InlineData(35, 30, false)]
    public void FlagCountsThatDoNotFitTheTableAreNotTaken(int flags, int teams, bool stillWaiting)
    {
        LoadSceneWithFlags(Flags(flags));
        Assert.Equal(teams, TeamsManager.teams);
        Assert.Equal(stillWaiting, TeamsManager.runonce);
        Assert.Equal(1, Log.Count("TeamsManager:"));
    }

    /// <summary>
    /// Builds new textures on each call, so two sets of equal length still hold different objects.
    /// </summary>
    private static Texture[] Flags(int count)
    {
        var t = new Texture[count];
        for (int i = 0; i < count; i++) t[i] = new Texture("flag" + i, 2, 2);
        return t;
    }

    /// <summary>
    /// Each array becomes one component, added in the order given, and that order decides which one
    /// is first. Registering the name again lets a second call load a scene with other flags.
    /// </summary>
    private static void LoadSceneWithFlags(params Texture[][] perComponent)
    {
        Scenes.Register("TestTeams", scene =>
        {
            foreach (var flags in perComponent)
                scene.Create("Teams").AddComponent(new TeamsManager { availableTeams = flags });
        });
        Scenes.LoadNow("TestTeams");
    }
}
