namespace TableFlick.Profile;

/// <summary>
/// A stored number that the game uses as an index into one of its tables (a team or a formation).
/// A value outside the table, from an old or damaged save, reads as the starting value, and the
/// game says so once instead of every time a screen or a match asks.
/// </summary>
internal sealed class StoredIndex
{
    private readonly string key;
    private readonly string what;
    private readonly int count;
    private readonly int startingValue;
    private bool logged;
    private int loggedValue;

    public StoredIndex(string key, string what, int count, int startingValue)
    {
        this.key = key;
        this.what = what;
        this.count = count;
        this.startingValue = startingValue;
    }

    public string Key => key;

    public int Read()
    {
        int value = Store.GetInt(key);
        if ((uint)value < (uint)count) return value;
        if (!logged || loggedValue != value)
        {
            logged = true;
            loggedValue = value;
            Log.Info("Profile: stored " + key + " " + value + " is not a " + what + " (0 to " + (count - 1) +
                     "); using " + startingValue + ".");
        }
        return startingValue;
    }

    public void Write(int value) => Store.SetInt(key, value);

    /// <summary>Whether <paramref name="store"/> holds something here that does not read as itself (missing reads as 0, as ever).</summary>
    public bool IsCorrected(ISettingsStore store)
    {
        var shape = store.ShapeOf(key, out long raw);
        return shape != StoredShape.Missing && (shape != StoredShape.Whole || raw < 0 || raw >= count);
    }

    /// <summary>A new run may report the same bad value again.</summary>
    public void ForgetReport() => logged = false;
}
