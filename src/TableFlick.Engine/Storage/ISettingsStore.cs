namespace TableFlick.Engine.Storage;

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

    /// <summary>
    /// How the value under <paramref name="key"/> is held, for checks that must not report it: a
    /// whole number of 32 bits (in <paramref name="wholeNumber"/>), a wider whole number (also given),
    /// text, something else no number can be read from, or nothing.
    /// </summary>
    StoredShape ShapeOf(string key, out long wholeNumber)
    {
        wholeNumber = GetInt(key);
        return HasKey(key) ? StoredShape.Whole : StoredShape.Missing;
    }

    /// <summary>Keys whose stored number cannot be read as one (a file written by something else).</summary>
    IReadOnlyCollection<string> UnreadableKeys => Array.Empty<string>();

    /// <summary>The game is about to close: a store with writes on their way may say so to a new start.</summary>
    void BeginClose() { }
}

public enum StoredShape
{
    Missing,
    /// <summary>A whole number that fits 32 bits.</summary>
    Whole,
    /// <summary>A whole number beyond 32 bits.</summary>
    Wide,
    Text,
    /// <summary>A fraction, bytes, or a row with no value.</summary>
    Unreadable,
}
