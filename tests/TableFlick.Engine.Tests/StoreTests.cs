/*
 * Checks the settings stores from outside: defaults, overwrites and deletes on both kinds, then
 * what the SQLite store keeps across a reopen and how it copes with a damaged file or an
 * impossible folder. xUnit builds a new StoreTests for each test case, so each gets its own folder
 * name and Dispose clears it away. Log is shared by the whole process, so a test that reads it
 * clears it just before opening the store.
 */
namespace TableFlick.EngineTests;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tf-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests below spell out the full
    /// name.
    /// </summary>
    private string File => Path.Combine(dir, "settings.db");

    public void Dispose()
    {
        // The memory case never makes the folder; the DirectoryNotFoundException that follows is
        // an IOException, so it is swallowed here too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static IEnumerable<object[]> Stores()
    {
        yield return new object[] { "memory" };
        yield return new object[] { "sqlite" };
    }

    private ISettingsStore Open(string kind) => kind == "memory" ? new MemorySettingsStore() : new SqliteSettingsStore(File);

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadsGiveDefaultsWritesAreSeenAtOnceAndDeletesForget(string kind)
    {
        using var s = Open(kind);
        Assert.False(s.HasKey("PlayerMoney"));
        Assert.Equal(0, s.GetInt("PlayerMoney"));
        Assert.Equal(7, s.GetInt("PlayerMoney", 7));
        Assert.Equal("", s.GetString("PlayerName"));

        s.SetInt("PlayerMoney", int.MinValue);
        s.SetString("PlayerName", "Zoë");
        Assert.Equal(int.MinValue, s.GetInt("PlayerMoney"));
        Assert.Equal("Zoë", s.GetString("PlayerName"));
        // A key holding the other kind reads as missing for that kind.
        Assert.Equal(3, s.GetInt("PlayerName", 3));

        s.DeleteKey("PlayerMoney");
        Assert.False(s.HasKey("PlayerMoney"));
        Assert.Equal(5, s.GetInt("PlayerMoney", 5));
    }

    [Fact]
    public void ValuesSurviveReopenIncludingBatchesAndHostileKeys()
    {
        // The quote would end a string literal if the key were pasted into SQL text; reading
        // int.MaxValue back under it shows it was handled as plain data.
        const string hostile = "x'); DROP TABLE settings; --";
        using (var s = new SqliteSettingsStore(File))
        {
            s.SetInt("TeamOwned12", 1);
            s.SetInt(hostile, int.MaxValue);
            using (s.Batch())
            {
                for (int i = 0; i < 300; i++) s.SetInt("TeamUpgrade" + i, i);
                // Deletes a key written earlier in the same batch, so the batch has to keep its
                // order: 7 must be gone after the reopen while 299 remains.
                s.DeleteKey("TeamUpgrade7");
            }
            s.SetString("PlayerName", "Ana");
        }
        using (var s = new SqliteSettingsStore(File))
        {
            Assert.Equal(1, s.GetInt("TeamOwned12"));
            Assert.Equal(int.MaxValue, s.GetInt(hostile));
            Assert.Equal(299, s.GetInt("TeamUpgrade299"));
            Assert.False(s.HasKey("TeamUpgrade7"));
            Assert.Equal("Ana", s.GetString("PlayerName"));
            Assert.Null(s.MovedAsidePath);
        }
    }

    [Fact]
    public void DamagedFileIsMovedAsideAndAFreshStoreWorks()
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllBytes(File, System.Text.Encoding.ASCII.GetBytes("this is not a database, just garbage bytes ......................................................................................................"));
        Log.Clear();
        using (var s = new SqliteSettingsStore(File))
        {
            Assert.NotNull(s.MovedAsidePath);
            Assert.True(System.IO.File.Exists(s.MovedAsidePath));
            Assert.True(Log.Contains("moved it to"));
            s.SetInt("PlayerMoney", 42);
        }
        // A second opening shows that 42 reached a file at the usual path and was not just held in
        // memory.
        using (var s = new SqliteSettingsStore(File))
            Assert.Equal(42, s.GetInt("PlayerMoney"));
    }

    [Fact]
    public void TruncatedDatabaseIsRecoveredToo()
    {
        using (var s = new SqliteSettingsStore(File))
            for (int i = 0; i < 500; i++) s.SetString("k" + i, new string('v', 200));
        var bytes = System.IO.File.ReadAllBytes(File);
        // Keep the header, wreck the pages.
        for (int i = 100; i < bytes.Length; i += 7) bytes[i] ^= 0x5A;
        System.IO.File.WriteAllBytes(File, bytes);
        // A leftover write-ahead log could supply intact pages and hide the damage.
        foreach (var side in new[] { "-wal", "-shm" }) System.IO.File.Delete(File + side);
        using var again = new SqliteSettingsStore(File);
        // Only a working store is asked for here, not that any of the 500 old values survive.
        again.SetInt("after", 1);
        Assert.Equal(1, again.GetInt("after"));
    }
}

public class StoreFolderTests
{
    [Fact]
    public void AStoreWhoseFolderCannotBeMadeKeepsSettingsInMemory()
    {
        // A file where the folder should be: the folder can never be created.
        var blocker = Path.Combine(Path.GetTempPath(), "tf-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "not a folder");
        try
        {
            Log.Clear();
            using var s = new SqliteSettingsStore(Path.Combine(blocker, "tableflick", "settings.db"));
            s.SetInt("PlayerMoney", 7);
            Assert.Equal(7, s.GetInt("PlayerMoney"));
            Assert.True(Log.Contains("in memory only"));
        }
        finally
        {
            // The store is scoped to the try block, so it is disposed before this delete.
            File.Delete(blocker);
        }
    }
}
