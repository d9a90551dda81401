using System.Text;

namespace TableFlick.EngineTests;

/// <summary>Where the save goes, and a folder whose path is longer than SQLite opens.</summary>
public sealed class StoreWhereTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tf-where-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string?, string?, string?, string?> Homes => new()
    {
        // XDG_DATA_HOME, HOME, the user database's home; where the data folders go (null: nowhere)
        { "/data/x", "/home/ana", "/home/ana", "/data/x" },
        { null, "/home/ana", "/home/pwd", "/home/ana/.local/share" },
        { "relative/xdg", "/home/ana", null, "/home/ana/.local/share" },
        { null, null, "/home/pwd", "/home/pwd/.local/share" },
        { "", "", "/home/pwd", "/home/pwd/.local/share" },
        // A relative home would put the save wherever the game was started.
        { null, "relative/home", "/home/pwd", "/home/pwd/.local/share" },
        { null, null, null, null },
        { null, "relative/home", "", null },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void TheDataFolderIsAlwaysAbsoluteOrThereIsNone(string? xdg, string? home, string? userDatabase, string? expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, DataHome.Folder(xdg, home, () => userDatabase));
    }

    [Fact]
    public void ThisUserHasAHomeInTheUserDatabase()
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = DataHome.UserDatabaseHome();
        Assert.False(string.IsNullOrEmpty(home));
        Assert.True(Path.IsPathRooted(home), home);
    }

    /// <summary>A folder whose settings.db path is exactly <paramref name="bytes"/> bytes long.</summary>
    private string SaveOfLength(int bytes)
    {
        var path = new StringBuilder(dir);
        while (path.Length + 1 + 60 < bytes - "/settings.db".Length) path.Append('/').Append('d', 60);
        int pad = bytes - "/settings.db".Length - path.Length - 1;
        path.Append('/').Append('e', pad);
        Directory.CreateDirectory(path.ToString());
        var file = Path.Combine(path.ToString(), "settings.db");
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(file));
        return file;
    }

    [Theory]
    // length of the save's path in bytes; saves; what the player is told (null: nothing); backups kept
    [InlineData(480, true, null, true)]
    [InlineData(500, true, "Your save folder's path is too long for backups: progress is saved, but no backup is kept.", false)]
    [InlineData(503, true, "Your save folder's path is too long for backups: progress is saved, but no backup is kept.", false)]
    [InlineData(504, false, "Your save folder's path is too long to open: this run cannot load or save progress.", false)]
    [InlineData(700, false, "Your save folder's path is too long to open: this run cannot load or save progress.", false)]
    public void APathLongerThanSqliteOpensIsSaidAtEveryStartAndTheSaveIsNeverTouched(int bytes, bool saves, string? told, bool backups)
    {
        if (OperatingSystem.IsWindows()) return;
        var file = SaveOfLength(bytes);
        // A save that cannot be opened is kept byte for byte for a shorter day.
        var kept = "a save this path cannot open"u8.ToArray();
        if (!saves) File.WriteAllBytes(file, kept);
        for (int run = 1; run <= 3; run++)
        {
            Log.Clear();
            using var s = new SqliteSettingsStore(file);
            Assert.Equal(saves, s.CanSave);
            Assert.Equal(told, s.PlayerNotice);
            Assert.Equal(told is null ? 0 : 1, Log.Count("too long"));
            // What earlier runs saved is there, when anything can be.
            Assert.Equal(saves && run > 1 ? run - 1 : 0, s.GetInt("Runs"));
            s.SetInt("Runs", run);
        }
        Assert.Equal(backups, File.Exists(file + ".bak1"));
        if (!saves) Assert.Equal(kept, File.ReadAllBytes(file));
    }
}
