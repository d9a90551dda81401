using Microsoft.Data.Sqlite;
using P = TableFlick.Profile.PlayerProfileManager;

namespace TableFlick.Tests;

/// <summary>
/// The save as a player's machine meets it: a start on each kind of bad file, then five more
/// starts, and after every one what the player is told, what the profile loaded and what the two
/// backups hold.
/// </summary>
public sealed class SaveStartPathTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tf-startpaths-" + Guid.NewGuid().ToString("N"));
    private string Main => Path.Combine(dir, "settings.db");

    public SaveStartPathTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>One start of the game on the folder: the store opens, the first scene loads the profile, the game quits.</summary>
    private (string? told, int coins, int level, int? bak1, int? bak2) Start(Action? play = null)
    {
        (string? told, int coins, int level) seen;
        using (var h = ProfileHarness.Start(store: SaveFile.Open(Main)))
        {
            seen = (Notice.Current, P.PlayerMoney, P.PlayerCurrentLevel);
            play?.Invoke();
            h.Host.Step();
        }
        // Closed: the backup the start took is written by now.
        return (seen.told, seen.coins, seen.level, CoinsIn(Main + ".bak1"), CoinsIn(Main + ".bak2"));
    }

    /// <summary>The coins a copy holds; null when it is missing or no sound save.</summary>
    private static int? CoinsIn(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT ivalue FROM settings WHERE key = 'PlayerMoney';";
            return q.ExecuteScalar() is long v ? (int)v : null;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static void Sql(string file, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var u = c.CreateCommand();
        u.CommandText = sql;
        u.ExecuteNonQuery();
    }

    private static void NotADatabase(string file) =>
        File.WriteAllBytes(file, "these bytes were a save once, now they are only noise ..............................."u8.ToArray());

    /// <summary>
    /// A player with history: the first start made a fresh profile (5000 coins), the second was
    /// played up to 6000, the third up to 6666. So the save holds 6666, .bak1 6000 and .bak2 5000.
    /// </summary>
    private void History()
    {
        Start();
        Start(() => Store.SetInt("PlayerMoney", 6000));
        Start(() => Store.SetInt("PlayerMoney", 6666));
        Assert.Equal((6000, 5000), (CoinsIn(Main + ".bak1"), CoinsIn(Main + ".bak2")));
    }

    public enum Found { EmptyFile, ForeignTables, CoinsAsText, CoinsPastTheTop, NegativeLevel, BadBak1GoodBak2, Missing }

    private const string Restored = "Your save was damaged: progress was restored from its backup of ";

    public static TheoryData<Found, string?, int, int?, int?, int, int?, int?> Paths => new()
    {
        // what the folder holds; on the first start: what the player is told, the coins loaded, then
        // .bak1 and .bak2; on the next five: the coins, .bak1 and .bak2 after the last of them
        { Found.EmptyFile, Restored, 6000, 6000, 5000, 6000, 6000, 6000 },
        { Found.ForeignTables, Restored, 6000, 6000, 5000, 6000, 6000, 6000 },
        { Found.Missing, "Your save was missing: progress was restored from its backup of ", 6000, 6000, 5000, 6000, 6000, 6000 },
        // A value put right is said once and written back; the save it was read from is not backed up.
        { Found.CoinsAsText, "Some of your progress could not be read: coins.", 0, 6000, 5000, 0, 0, 0 },
        { Found.CoinsPastTheTop, "Some of your progress could not be read: coins.", int.MaxValue, 6000, 5000, int.MaxValue, int.MaxValue, int.MaxValue },
        { Found.NegativeLevel, "Some of your progress could not be read: level.", 6666, 6000, 5000, 6666, 6666, 6666 },
        // The newest backup broken too: the one before it comes back, and no start pushes the broken
        // one over it.
        { Found.BadBak1GoodBak2, Restored, 5000, null, 5000, 5000, 5000, 5000 },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryStartKeepsTheLastGoodProgressInTheBackupsAndSaysWhatHappened(
        Found found, string? told, int coins, int? bak1, int? bak2, int coinsAfter, int? bak1After, int? bak2After)
    {
        History();
        switch (found)
        {
            case Found.EmptyFile:
                File.WriteAllBytes(Main, Array.Empty<byte>());
                break;
            case Found.ForeignTables:
                File.Delete(Main);
                Sql(Main, "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('ana', 12);");
                break;
            case Found.Missing:
                File.Delete(Main);
                break;
            case Found.CoinsAsText:
                Sql(Main, "UPDATE settings SET ivalue = 'lots' WHERE key = 'PlayerMoney';");
                break;
            case Found.CoinsPastTheTop:
                Sql(Main, "UPDATE settings SET ivalue = 99999999999 WHERE key = 'PlayerMoney';");
                break;
            case Found.NegativeLevel:
                Sql(Main, "UPDATE settings SET ivalue = -3 WHERE key = 'PlayerCurrentLevel';");
                break;
            case Found.BadBak1GoodBak2:
                NotADatabase(Main);
                NotADatabase(Main + ".bak1");
                break;
        }

        var first = Start();
        if (told is null) Assert.Null(first.told);
        else Assert.StartsWith(told, first.told);
        Assert.Equal((coins, bak1, bak2), (first.coins, first.bak1, first.bak2));
        // Whatever was found, a level the experience does not give never stands.
        Assert.Equal(P.levelForXp(P.PlayerXp), first.level);

        var damaged = Directory.GetFiles(dir, "settings.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        bool movedAside = found is Found.EmptyFile or Found.ForeignTables or Found.BadBak1GoodBak2;
        Assert.Equal(movedAside ? 1 : 0, damaged.Length);
        // What was moved aside is kept as it was: another program's tables are still in it.
        if (found == Found.ForeignTables)
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = damaged[0], Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT points FROM scores WHERE name = 'ana';";
            Assert.Equal(12L, q.ExecuteScalar());
        }

        for (int start = 2; start <= 6; start++)
        {
            var next = Start();
            string why = $"start {start}";
            Assert.True(next.told is null, why + ": " + next.told);
            Assert.True(next.coins == coinsAfter, why);
            // Never a copy that fails its check, never a fresh profile over the progress.
            Assert.True(next.bak1 is not null && next.bak2 is not null, why);
            Assert.True(next.bak1 != 5000 || found == Found.BadBak1GoodBak2, why);
        }
        var last = (CoinsIn(Main + ".bak1"), CoinsIn(Main + ".bak2"));
        Assert.Equal((bak1After, bak2After), last);
    }
}
