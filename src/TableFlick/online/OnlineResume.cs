using System.Globalization;
using System.Net;
using TableFlick.Data;

namespace TableFlick.Online;

/// <summary>Whose table a match to go back to is on: a match server's room, or a host on the local network.</summary>
public enum ResumeKind { Server, Lan }

/// <summary>
/// What a game needs to come back into its seat after it was killed in play: where the deciding
/// table is, which match (a server's room code, or the host's seat token), the seat, and the
/// reconnect budget as it stood when this computer last heard the deciding side.
/// </summary>
public sealed record ResumePoint(ResumeKind Kind, IPEndPoint Address, string Room, long Token, int Seat, string Against, float Budget, long HeardAtMs)
{
    /// <summary>Seconds of the budget left at <paramref name="nowMs"/> (Unix milliseconds), counted from when the deciding side was last heard.</summary>
    public float SecondsLeft(long nowMs) => Math.Clamp(Budget - Math.Max(0, nowMs - HeardAtMs) / 1000f, 0f, SessionRules.ReconnectBudget);
}

/// <summary>
/// The resume point in the settings store (one key, outside the profile reset): written when an
/// online match begins, its budget and time brought up to date at each turn (never per frame),
/// gone when the match is booked. A LAN host keeps none: its table was the match, and it died with
/// it. A value that cannot be read is said in one log line and dropped.
/// </summary>
public static class OnlineResume
{
    private const string Version = "1";
    private const char Bar = '|';

    /// <summary>Seconds the wall clock is taken to be ahead of itself: 0 in play; a test starts a game again "later" with it.</summary>
    public static int ClockAheadSeconds { get; set; }

    /// <summary>The wall clock the budget is counted on across a restart (Unix milliseconds).</summary>
    public static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + ClockAheadSeconds * 1000L;

    internal static void ResetStatics() => ClockAheadSeconds = 0;

    public static void Write(ResumePoint p)
    {
        string text = string.Join(Bar,
            Version,
            p.Kind == ResumeKind.Server ? "server" : "lan",
            p.Address.ToString(),
            p.Room,
            p.Token.ToString(CultureInfo.InvariantCulture),
            p.Seat.ToString(CultureInfo.InvariantCulture),
            p.Budget.ToString("R", CultureInfo.InvariantCulture),
            p.HeardAtMs.ToString(CultureInfo.InvariantCulture),
            // Last, so a bar in it cannot shift the fields before it.
            p.Against);
        Store.SetString(StoreKeys.OnlineResume, text);
    }

    /// <summary>The deciding side was heard with this budget left for our seat: the point moves up to now.</summary>
    public static void Heard(float budget)
    {
        if (Read(quiet: true) is not { } p) return;
        float b = float.IsFinite(budget) ? Math.Clamp(budget, 0f, SessionRules.ReconnectBudget) : p.Budget;
        Write(p with { Budget = b, HeardAtMs = NowMs() });
    }

    public static void Clear() => Store.DeleteKey(StoreKeys.OnlineResume);

    /// <summary>The stored point while a match is open; null when there is none, or (with one log line) when it cannot be read.</summary>
    public static ResumePoint? Pending()
    {
        if (Store.GetInt(StoreKeys.OnlineMatchOpen, 0) != 1) return null;
        return Read(quiet: false);
    }

    private static ResumePoint? Read(bool quiet)
    {
        if (!Store.HasKey(StoreKeys.OnlineResume)) return null;
        string text = Store.GetString(StoreKeys.OnlineResume, "");
        var p = Parse(text);
        if (p is null)
        {
            if (!quiet) Log.Info($"Online: the stored way back into the last match cannot be read (\"{Cut(text)}\"); it is dropped.");
            Clear();
        }
        return p;
    }

    private static string Cut(string s) => s.Length > 60 ? s[..60] + "…" : s;

    /// <summary>A stored point, or null for anything that is not one as this game writes it.</summary>
    public static ResumePoint? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 400) return null;
        var f = text.Split(Bar, 9);
        if (f.Length != 9 || f[0] != Version) return null;
        ResumeKind kind;
        if (f[1] == "server") kind = ResumeKind.Server;
        else if (f[1] == "lan") kind = ResumeKind.Lan;
        else return null;
        if (!IPEndPoint.TryParse(f[2], out var address) || address.Port == 0) return null;
        const NumberStyles whole = NumberStyles.None;
        if (!long.TryParse(f[4], whole, CultureInfo.InvariantCulture, out long token)) return null;
        if (!int.TryParse(f[5], whole, CultureInfo.InvariantCulture, out int seat) || seat is not (0 or 1)) return null;
        if (!float.TryParse(f[6], NumberStyles.Float, CultureInfo.InvariantCulture, out float budget) || !float.IsFinite(budget)
            || budget < 0 || budget > SessionRules.ReconnectBudget) return null;
        if (!long.TryParse(f[7], whole, CultureInfo.InvariantCulture, out long heard)) return null;
        string room = f[3];
        // A server's seat is found by its room; a host's by the token it gave the seat.
        if (kind == ResumeKind.Server && !RoomCodes.IsWellFormed(room)) return null;
        if (kind == ResumeKind.Lan && token == 0) return null;
        string against = PlayerName.Clean(f[8]);
        return new ResumePoint(kind, address, room, token, seat, against, budget, heard);
    }
}
