using System.Numerics;

namespace TableFlick.Data;

/// <summary>
/// The 30 teams: flag pictures, base Power, Time and Aim, and the prices of the three upgrade steps
/// of each attribute. A team's effective attributes are its base plus one point per bought step;
/// the bought steps live only in the settings store and are read anew on every call.
/// </summary>
public class TeamsManager : Component
{
    public enum TeamAttribute
    {
        Power = 0,
        Time = 1,
        Aim = 2,
    }

    /// <summary>Number of teams; bounds the reset of the upgrade keys.</summary>
    public static int teams = 30;
    public static Texture[] _availableTeams = Array.Empty<Texture>();
    /// <summary>Full length of the attribute bars; also the aiming aid's divisor.</summary>
    public static int maxPower = 10;
    public static int maxTime = 10;
    public static int maxAim = 10;
    /// <summary>Flag pictures, one per team number, given with the scene.</summary>
    public Texture[] availableTeams = Array.Empty<Texture>();
    public static bool runonce = true;

    /// <summary>The table's own teams and no flags, until a scene brings them.</summary>
    internal static void ResetStatics()
    {
        teams = TableTeamCount;
        _availableTeams = Array.Empty<Texture>();
        maxPower = maxTime = maxAim = 10;
        runonce = true;
    }

    /// <summary>Steps each attribute can be upgraded by (and the steps that count).</summary>
    public const int UpgradeSteps = 3;
    /// <summary>Steps a reset clears: two more than are sold, so stray writes of steps 3 and 4 go too.</summary>
    public const int ResetSteps = 5;
    private const int Attributes = 3;
    private static readonly string[] letters = { "X", "Y", "Z" };

    /// <summary>How many teams the tables hold, whatever the scene's flag count says.</summary>
    public static int TableTeamCount => TeamTables.Teams.Length;

    public static Texture[] AvailableTeams => _availableTeams;

    /// <summary>Teams a screen can step through: one per flag, never more than the table holds.</summary>
    public static int ChoosableTeams(Texture[] flags)
    {
        int n = Math.Min(flags.Length, TableTeamCount);
        return n > 0 ? n : TableTeamCount;
    }

    // "TeamUpgrade" + team + letter + step, composed once for the table's teams so that screens
    // reading attributes every frame do not build strings.
    private static readonly string[] upgradeKeys = ComposeUpgradeKeys();

    protected override void OnSceneStart()
    {
        if (!runonce) return;
        var flags = availableTeams ?? Array.Empty<Texture>();
        if (flags.Length == 0)
        {
            // A scene without flags must not shrink the game to no teams; the next scene with flags copies them.
            Log.Info("TeamsManager: this scene gives no team flags; keeping " + teams + " teams.");
            return;
        }
        _availableTeams = (Texture[])flags.Clone();
        teams = flags.Length;
        if (teams > TableTeamCount)
        {
            // Teams beyond the table would have no attributes and cost nothing to upgrade.
            Log.Info("TeamsManager: " + flags.Length + " team flags but only " + TableTeamCount +
                     " teams; offering " + TableTeamCount + ".");
            teams = TableTeamCount;
        }
        runonce = false;
    }

    /// <summary>(Power, Time, Aim) as (x, y, z): base values plus bought steps. Outside the table the base is 0.</summary>
    public static Vector3 getTeamSettings(int _teamID)
    {
        var upgrades = getTeamUpgradeSettings(_teamID);
        var table = TeamTables.Teams;
        if ((uint)_teamID >= (uint)table.Length) return upgrades;
        var t = table[_teamID];
        return new Vector3(t.Power, t.Time, t.Aim) + upgrades;
    }

    /// <summary>The number of bought steps of Power, Time and Aim (each 0 to 3).</summary>
    public static Vector3 getTeamUpgradeSettings(int _teamIndex)
    {
        // Each step counts on its own: a bought step 1 without step 0 is still one point.
        Span<float> sums = stackalloc float[Attributes];
        for (int a = 0; a < Attributes; a++)
        {
            float sum = 0f;
            for (int i = 0; i < UpgradeSteps; i++)
                if (Store.GetInt(UpgradeKey(_teamIndex, a, i)) == 1) sum += 1f;
            sums[a] = sum;
        }
        return new Vector3(sums[0], sums[1], sums[2]);
    }

    /// <summary>A new array with the prices of steps 0, 1 and 2; three zeros outside the tables.</summary>
    public static int[] getAvailableTeamUpgrades(int _teamIndex, TeamAttribute _teamAttribute)
    {
        var table = TeamTables.Teams;
        int a = (int)_teamAttribute;
        if ((uint)_teamIndex >= (uint)table.Length || (uint)a >= Attributes) return new int[UpgradeSteps];
        return (int[])table[_teamIndex].StepPrices[a].Clone();
    }

    /// <summary>
    /// Marks one step as bought. The upgrade screen charges the price and picks the step; nothing is
    /// checked here except that the attribute exists.
    /// </summary>
    public static void setTeamUpgrade(int _teamIndex, TeamAttribute _teamAttribute, int upgradeIndex)
    {
        int a = (int)_teamAttribute;
        if ((uint)a >= Attributes) return;
        Store.SetInt(UpgradeKey(_teamIndex, a, upgradeIndex), 1);
    }

    /// <summary>Marks every step of every team as not bought, in one store batch.</summary>
    public static void resetTeamUpgrades()
    {
        // Fewer flags in a scene than teams in the table must not leave bought steps of the
        // remaining teams behind after a reset.
        int count = Math.Max(teams, TableTeamCount);
        using (Store.Batch())
        {
            for (int t = 0; t < count; t++)
                for (int a = 0; a < Attributes; a++)
                    for (int j = 0; j < ResetSteps; j++)
                        Store.SetInt(UpgradeKey(t, a, j), 0);
        }
    }

    /// <summary>The store key of one upgrade step, e.g. TeamUpgrade4X0.</summary>
    public static string UpgradeKey(int team, TeamAttribute attribute, int step) => UpgradeKey(team, (int)attribute, step);

    private static string UpgradeKey(int team, int attribute, int step)
    {
        if ((uint)team < (uint)TableTeamCount && (uint)step < ResetSteps)
            return upgradeKeys[(team * Attributes + attribute) * ResetSteps + step];
        return StoreKeys.TeamUpgradePrefix + team + letters[attribute] + step;
    }

    private static string[] ComposeUpgradeKeys()
    {
        int n = TeamTables.Teams.Length;
        var keys = new string[n * Attributes * ResetSteps];
        for (int t = 0; t < n; t++)
            for (int a = 0; a < Attributes; a++)
                for (int j = 0; j < ResetSteps; j++)
                    keys[(t * Attributes + a) * ResetSteps + j] = StoreKeys.TeamUpgradePrefix + t + letters[a] + j;
        return keys;
    }
}
