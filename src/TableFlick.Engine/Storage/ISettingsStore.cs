namespace TableFlick.Engine;

/// <summary>
/// The persistent key → int-or-string mapping. A write is visible to the next read at once; a read
/// of a missing key (or of a key holding the other kind) gives the caller's default.
/// </summary>
public interface ISettingsStore : IDisposable
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>
    /// Groups many writes into one durable commit (a profile reset writes hundreds of keys).
    /// Dispose the returned scope to commit; scopes nest.
    /// </summary>
    IDisposable Batch();

    /// <summary>Makes every write so far durable; called when the game closes.</summary>
    void Flush();

    /// <summary>
    /// What the player must be told once about this run's progress (it cannot be saved, or was
    /// restored from a backup), or null when all is well. The hosts show it when they start.
    /// </summary>
    string? PlayerNotice => null;
}
