using Microsoft.Data.Sqlite;
using P = TableFlick.Profile.PlayerProfileManager;

namespace TableFlick.Tests;

public sealed class DamagedLevelTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tf-level-" + Guid.NewGuid().ToString("N"));
    private string Main => Path.Combine(dir, "settings.db");

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    // how the level is stored (SQL), whether it is a level-up, what the player is told
    [InlineData("-3", false, "Some of your progress could not be read: level.")]
    [InlineData("-2147483648", false, "Some of your progress could not be read: level.")]
    [InlineData("'five'", false, "Some of your progress could not be read: level.")]
    [InlineData("2.5", false, "Some of your progress could not be read: level.")]
    [InlineData("99999999999", false, "Some of your progress could not be read: level.")]
    // A level that is one, but not the one the experience gives, is set right as a level-up.
    [InlineData("0", true, null)]
    [InlineData("7", true, null)]
    public void ALevelThatIsNoLevelIsPutRightWithoutALevelUp(string stored, bool levelUp, string? told)
    {
        using (ProfileHarness.Start(store: SaveFile.Open(Main)))
        {
            Store.SetInt("PlayerXp", 900);
            Store.SetInt("PlayerCurrentLevel", 3);
        }
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Main, Pooling = false }.ToString()))
        {
            c.Open();
            using var u = c.CreateCommand();
            u.CommandText = "UPDATE settings SET ivalue = " + stored + " WHERE key = 'PlayerCurrentLevel';";
            Assert.Equal(1, u.ExecuteNonQuery());
        }

        using (var h = ProfileHarness.Start(store: SaveFile.Open(Main)))
        {
            Assert.Equal(told, Notice.Current);
            Assert.Equal(3, P.PlayerCurrentLevel);
            // Well past the moment a due level-up is celebrated.
            h.Host.Step((int)(PlayerProfileManager.ReadyDelay * 60) + 120);
            Assert.Equal(levelUp ? 1 : 0, h.Panels().Count);
            Assert.Equal(levelUp ? 5000 + 2 * 3 + 48 : 5000, P.PlayerMoney);
            Assert.Equal(levelUp ? 900 + 2 * 3 + 18 : 900, P.PlayerXp);
            Assert.Equal(levelUp ? 0 : 1, Log.Count("is not a level; using 3, the level of the experience, with no level-up."));
        }
        // Written back: the next start reads it as it is, and is told nothing.
        using (ProfileHarness.Start(store: SaveFile.Open(Main)))
        {
            Assert.Null(Notice.Current);
            Assert.Equal(3, Store.GetInt("PlayerCurrentLevel"));
        }
    }
}
