namespace TableFlick.Engine.Storage;

internal enum StoredKind : byte
{
    Int = 0,
    String = 1,
    /// <summary>
    /// An integer row whose number does not fit 32 bits (or is no whole number): the file was
    /// written by something else. Never written back as such; the row stays until a write replaces it.
    /// </summary>
    Unreadable = 2,
}

/// <summary>One row of the store as it is cached in memory.</summary>
internal readonly struct StoredValue
{
    public readonly StoredKind Kind;
    public readonly int Int;
    /// <summary>The text of a string row, or how an unreadable number was stored (for the log).</summary>
    public readonly string? Text;
    /// <summary>An unreadable row's whole number, when it is one (too large for 32 bits).</summary>
    public readonly long? Wide;

    private StoredValue(StoredKind kind, int i, string? s, long? wide = null) { Kind = kind; Int = i; Text = s; Wide = wide; }
    public static StoredValue OfInt(int v) => new(StoredKind.Int, v, null);
    public static StoredValue OfString(string v) => new(StoredKind.String, 0, v);
    public static StoredValue OfUnreadable(string raw) => new(StoredKind.Unreadable, 0, raw);
    public static StoredValue OfWide(long v) => new(StoredKind.Unreadable, 0, v.ToString(System.Globalization.CultureInfo.InvariantCulture), v);
}
