namespace TableFlick.Engine;

internal enum StoredKind : byte { Int = 0, String = 1 }

/// <summary>One row of the store as it is cached in memory.</summary>
internal readonly struct StoredValue
{
    public readonly StoredKind Kind;
    public readonly int Int;
    public readonly string? Text;

    private StoredValue(StoredKind kind, int i, string? s) { Kind = kind; Int = i; Text = s; }
    public static StoredValue OfInt(int v) => new(StoredKind.Int, v, null);
    public static StoredValue OfString(string v) => new(StoredKind.String, 0, v);
}
