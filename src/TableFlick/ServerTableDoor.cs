using System.Numerics;
using TableFlick.Online;

namespace TableFlick;

/// <summary>
/// A <see cref="ServerTable"/> reached from another load context: a match server runs one table per
/// load context (each has its own match record, scene and clock, so tables play on threads of their
/// own), and types do not cross that border, so sides and states come in and go out as the wire's
/// bytes and everything else as plain numbers. The calls of one door come from one thread at a time.
/// </summary>
public sealed class ServerTableDoor : IDisposable
{
    private readonly ServerTable table;

    /// <param name="echo">Whether the table's own log lines go to standard error (a server keeps them out of its log).</param>
    public ServerTableDoor(bool echo)
    {
        Log.Echo = echo;
        table = new ServerTable();
    }

    public long Frames => table.Frames;
    public bool Finished => table.Finished;
    public int ClockRanOutSide => table.ClockRanOutSide;

    private static T Read<T>(byte[] bytes) where T : class, IWire =>
        Wire.Read(bytes, out var fault) as T ?? throw new InvalidDataException($"not a {typeof(T).Name}: {fault}");

    /// <summary>A new match's first turn, as <see cref="ServerTable.Begin"/>.</summary>
    public byte[] Begin(byte[] first, byte[] second) => Wire.Write(table.Begin(Read<SideChoice>(first), Read<SideChoice>(second)));

    /// <summary>Lays the state and says why the shot may not be played on it, or null (then <see cref="Play"/> plays it).</summary>
    public string? Refuse(byte[] first, byte[] second, byte[] state, int side, int disc, float x, float y) =>
        table.Refuse(Read<SideChoice>(first), Read<SideChoice>(second), Read<TableState>(state), side, disc, new Vector2(x, y));

    public byte[] Play(int side, int disc, float x, float y, float phase) => Wire.Write(table.Play(side, disc, new Vector2(x, y), phase));

    public byte[] RunOutShotClock(byte[] first, byte[] second, byte[] state) =>
        Wire.Write(table.RunOutShotClock(Read<SideChoice>(first), Read<SideChoice>(second), Read<TableState>(state)));

    public byte[] RunOutMatchClock(byte[] first, byte[] second, byte[] state) =>
        Wire.Write(table.RunOutMatchClock(Read<SideChoice>(first), Read<SideChoice>(second), Read<TableState>(state)));

    /// <summary>Plays through the match once, so the first room's events do not wait for the runtime to compile it.</summary>
    public void Warm() => table.Warm();

    /// <summary>A finished match's scene is built again now, while nobody waits for this table, rather than at its next event.</summary>
    public void Ready() => table.Ready();

    /// <summary>After a fault the table's scene is not trusted: the next event builds it afresh.</summary>
    public void Forget() => table.Forget();

    public void Dispose() => table.Dispose();
}
