using System.Globalization;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Storage;

/// <summary>
/// The rows: how the settings table is laid out, how each row is read into memory, and what
/// could not be read as it stands, said once at open.
/// </summary>
public sealed partial class SqliteSettingsStore
{
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT) WITHOUT ROWID;";

    private void ReadRows()
    {
        using var read = connection!.CreateCommand();
        read.CommandText = "SELECT key, kind, ivalue, svalue FROM settings;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
            var key = r.GetValue(0) as string;
            if (key is null) continue;
            long kind = r.GetInt64(1);
            if (kind == (long)StoredKind.Int && !r.IsDBNull(2))
            {
                values[key] = r.GetValue(2) switch
                {
                    long v when v >= int.MinValue && v <= int.MaxValue => StoredValue.OfInt((int)v),
                    long v => StoredValue.OfWide(v),
                    double d => StoredValue.OfUnreadable(d.ToString("R", CultureInfo.InvariantCulture)),
                    string s => StoredValue.OfUnreadable("\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\""),
                    _ => StoredValue.OfUnreadable("(bytes)"),
                };
            }
            else if (kind == (long)StoredKind.String)
            {
                values[key] = StoredValue.OfString(r.IsDBNull(3) ? "" : Convert.ToString(r.GetValue(3), CultureInfo.InvariantCulture) ?? "");
            }
            else
            {
                // Not a row this game writes (a number with no value, a kind it never uses). It reads as
                // missing and stays in the file until a write of the same key replaces it.
                unreadableRows.Add(key);
                Log.Info($"Settings store: stored {key} holds no value the game can read (kind {kind}); reading it as missing.");
            }
        }
    }

    /// <summary>Keys of rows that hold nothing the game can read (said at open; they read as missing).</summary>
    private readonly HashSet<string> unreadableRows = new(StringComparer.Ordinal);

    public override IReadOnlyCollection<string> UnreadableKeys
    {
        get
        {
            var all = new List<string>(base.UnreadableKeys);
            foreach (var k in unreadableRows) if (!all.Contains(k)) all.Add(k);
            return all;
        }
    }

    /// <summary>
    /// Values the game had to read as something else (numbers it cannot use, and whatever the game's
    /// own check finds): said once on screen, and the save is not backed up, so the backups keep the
    /// last progress that read cleanly.
    /// </summary>
    private void SayCorrections()
    {
        if (values.Count == 0 && unreadableRows.Count == 0) return;
        var found = options.ContentCheck is { } check ? check(this) : UnreadableKeys.ToArray();
        if (found.Count == 0) return;
        backupDue = false;
        var list = string.Join(", ", found);
        Log.Info($"Settings store: some values in {FilePath} cannot be used as they are ({list}); " +
                 "they are read as the nearest the game can use, and this start takes no backup of the save, so the backups keep the copy from before.");
        var line = "Some of your progress could not be read: " + list + ".";
        playerNotice = playerNotice is null ? line : playerNotice + " " + line;
    }
}
