using TableFlick.Engine.Core;

namespace TableFlick.Engine.Storage;

/// <summary>The store for tests: same semantics as the file store, nothing persisted.</summary>
public class MemorySettingsStore : ISettingsStore
{
    private protected readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    public int WriteCount { get; private set; }

    private readonly string? notice;

    public MemorySettingsStore() { }

    /// <summary>A store kept in memory for a reason the player must be told (<paramref name="notice"/>).</summary>
    public MemorySettingsStore(string? notice) => this.notice = notice;

    public bool HasKey(string key) => values.ContainsKey(key);

    private HashSet<string>? reportedUnreadable;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == StoredKind.Int) return v.Int;
        if (v.Kind == StoredKind.Unreadable) ReportUnreadable(key, v.Text, defaultValue);
        else if (v.Kind == StoredKind.String) ReportText(key, v.Text, defaultValue);
        return defaultValue;
    }

    private void ReportUnreadable(string key, string? raw, int defaultValue)
    {
        // Once per key and run: the profile reads some keys many times.
        reportedUnreadable ??= new HashSet<string>(StringComparer.Ordinal);
        if (!reportedUnreadable.Add(key)) return;
        // Text in a number's place (another program's edit) is no number at all, not a large one.
        Log.Info(raw is not null && raw.StartsWith('"')
            ? $"Settings store: stored {key} is the text {raw}, not a number; reading {defaultValue}."
            : $"Settings store: stored {key} {raw} is outside the whole-number range; reading {defaultValue}.");
    }

    private void ReportText(string key, string? text, int defaultValue)
    {
        // A number the game wrote is never text: an edited or foreign file. Said once, like the above.
        reportedUnreadable ??= new HashSet<string>(StringComparer.Ordinal);
        if (!reportedUnreadable.Add(key)) return;
        text ??= "";
        if (text.Length > 40) text = text[..40] + "…";
        Log.Info($"Settings store: stored {key} is the text \"{text}\", not a number; reading {defaultValue}.");
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Text ?? defaultValue : defaultValue;

    public virtual void SetInt(string key, int value)
    {
        values[key] = StoredValue.OfInt(value);
        WriteCount++;
    }

    public virtual void SetString(string key, string value)
    {
        values[key] = StoredValue.OfString(value ?? "");
        WriteCount++;
    }

    public virtual void DeleteKey(string key)
    {
        values.Remove(key);
        WriteCount++;
    }

    public virtual string? PlayerNotice => notice;

    public StoredShape ShapeOf(string key, out long wholeNumber)
    {
        wholeNumber = 0;
        if (!values.TryGetValue(key, out var v)) return StoredShape.Missing;
        switch (v.Kind)
        {
            case StoredKind.Int:
                wholeNumber = v.Int;
                return StoredShape.Whole;
            case StoredKind.String:
                return StoredShape.Text;
            default:
                if (v.Wide is not { } wide) return StoredShape.Unreadable;
                wholeNumber = wide;
                return StoredShape.Wide;
        }
    }

    public virtual IReadOnlyCollection<string> UnreadableKeys
    {
        get
        {
            var found = new List<string>();
            foreach (var (k, v) in values) if (v.Kind == StoredKind.Unreadable) found.Add(k);
            return found;
        }
    }

    public virtual void BeginClose() { }

    public virtual IDisposable Batch() => NoBatch.Instance;
    public virtual void Flush() { }
    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Lets a store that holds a file or a thread let go of them; this one holds neither.</summary>
    protected virtual void Dispose(bool disposing) { }

    /// <summary>Every key currently held, for diagnostics and tests.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys;

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();
        public void Dispose() { }
    }
}
