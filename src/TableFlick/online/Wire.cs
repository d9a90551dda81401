using MemoryPack;

namespace TableFlick.Online;

/// <summary>
/// Every message two tables (or a table and a match server) exchange. The first message of a
/// connection is a <see cref="Hello"/>, carried in the connection request itself, so a build that
/// would not play the same table is refused before anything else is read. MemoryPack's generated
/// code reads and writes them (no reflection, so the native build keeps working); a new or changed
/// message raises <see cref="Wire.Protocol"/>.
/// </summary>
[MemoryPackable]
[MemoryPackUnion(0, typeof(Hello))]
[MemoryPackUnion(1, typeof(Refusal))]
[MemoryPackUnion(2, typeof(SideChoice))]
[MemoryPackUnion(3, typeof(MatchStart))]
[MemoryPackUnion(4, typeof(Shot))]
[MemoryPackUnion(5, typeof(ShotRefused))]
[MemoryPackUnion(6, typeof(TableState))]
[MemoryPackUnion(7, typeof(MatchOver))]
[MemoryPackUnion(8, typeof(Leave))]
[MemoryPackUnion(9, typeof(Advert))]
[MemoryPackUnion(10, typeof(Seek))]
[MemoryPackUnion(11, typeof(RoomRequest))]
[MemoryPackUnion(12, typeof(RoomNews))]
[MemoryPackUnion(13, typeof(SearchNews))]
[MemoryPackUnion(14, typeof(Elsewhere))]
[MemoryPackUnion(15, typeof(RatingNews))]
[MemoryPackUnion(16, typeof(StatusAsk))]
[MemoryPackUnion(17, typeof(StatusNews))]
[MemoryPackUnion(18, typeof(Challenge))]
[MemoryPackUnion(19, typeof(Proof))]
public partial interface IWire;

/// <summary>Why a connection was refused.</summary>
public enum RefusalReason : byte
{
    OtherVersion = 1,
    /// <summary>The host already has its guest.</summary>
    Busy = 2,
    /// <summary>A reconnect named a seat that is not the caller's.</summary>
    NotYourSeat = 3,
    /// <summary>The host has stopped waiting.</summary>
    Closed = 4,
    /// <summary>A match server knows no room of that code.</summary>
    UnknownRoom = 5,
    /// <summary>The room already has its two players, or is playing its match.</summary>
    RoomFull = 6,
    /// <summary>The server holds all the rooms it may.</summary>
    ServerFull = 7,
    /// <summary>The server is going down for maintenance.</summary>
    Maintenance = 8,
    /// <summary>Too many messages: the connection is cut.</summary>
    Flood = 9,
}

/// <summary>How a match ended.</summary>
public enum EndReason : byte
{
    /// <summary>The clock ran out or a side passed the goal limit.</summary>
    Played = 0,
    /// <summary>A side left (quit, MENU, window closed).</summary>
    Left = 1,
    /// <summary>A side stayed away longer than its reconnect budget.</summary>
    Gone = 2,
    /// <summary>A side let its shot clock run out three turns in a row.</summary>
    Stalling = 3,
    /// <summary>
    /// Nobody can decide the match: a match server went down, or the two sides heard nothing of each
    /// other past the budget (neither can tell who lost the link). Nobody loses anything (the fee back).
    /// </summary>
    CalledOff = 4,
}

/// <summary>The first message: who is asking, with which build, and (on a reconnect) for which seat.</summary>
[MemoryPackable]
public sealed partial class Hello : IWire
{
    public int Protocol { get; set; }
    public string Build { get; set; } = "";
    public SideChoice Side { get; set; } = new();
    /// <summary>0 for a new player; the seat's token from <see cref="MatchStart"/> to come back to it.</summary>
    public long SeatToken { get; set; }
    /// <summary>At a match server: the game's half of this connection's key agreement (<see cref="Handshake"/>).</summary>
    public byte[] Key { get; set; } = Array.Empty<byte>();
}

/// <summary>A refused connection, with the words the player sees.</summary>
[MemoryPackable]
public sealed partial class Refusal : IWire
{
    public RefusalReason Reason { get; set; }
    public string Text { get; set; } = "";
}

/// <summary>One side's choices for the match, from its own profile; the host's also carries the match length.</summary>
[MemoryPackable]
public sealed partial class SideChoice : IWire
{
    public string Name { get; set; } = "";
    public int Level { get; set; }
    public int Team { get; set; }
    public int Formation { get; set; }
    /// <summary>The team's power, shot time and aim with the side's own upgrades.</summary>
    public float Power { get; set; }
    public float ShotTime { get; set; }
    public float Aim { get; set; }
    /// <summary>The stored match-length choice (the host's counts).</summary>
    public int MatchLength { get; set; }
    /// <summary>The host's turn pace setting (the host's counts).</summary>
    public int Pace { get; set; }
    public bool Ready { get; set; }
}

/// <summary>The host starts the match: both sides as agreed, and the guest's seat token.</summary>
[MemoryPackable]
public sealed partial class MatchStart : IWire
{
    public SideChoice First { get; set; } = new();
    public SideChoice Second { get; set; } = new();
    public long SeatToken { get; set; }
    /// <summary>Set on a reconnect: the match is under way and the state follows.</summary>
    public bool Resumed { get; set; }
    /// <summary>The seat this computer plays: 1 the guest's at a host; at a match server 0 or 1.</summary>
    public int Seat { get; set; } = 1;
}

/// <summary>
/// A shot: which disc of the shooter's side, the impulse a drag or a pad gave it, the turn it
/// belongs to, and where in its fixed step the shooter's table stood (so the other table plays it
/// from the same point of the step).
/// </summary>
[MemoryPackable]
public sealed partial class Shot : IWire
{
    public int Turn { get; set; }
    public int Side { get; set; }
    public int Disc { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Phase { get; set; }
}

/// <summary>The host did not play a shot; its state follows.</summary>
[MemoryPackable]
public sealed partial class ShotRefused : IWire
{
    public int Turn { get; set; }
    public string Why { get; set; } = "";
}

/// <summary>
/// The table at rest at the start of a turn: every body (position, rotation, velocities), the score,
/// the clocks, whose turn it is, and a checksum over all of it that the other side compares with
/// its own.
/// </summary>
[MemoryPackable]
public sealed partial class TableState : IWire
{
    public int Turn { get; set; }
    /// <summary>0 the first side, 1 the second.</summary>
    public int Side { get; set; }
    public bool KickOff { get; set; }
    public int FirstGoals { get; set; }
    public int SecondGoals { get; set; }
    /// <summary>Seconds of the match clock left.</summary>
    public float MatchLeft { get; set; }
    /// <summary>Share of each shot clock left (1 full).</summary>
    public float FirstClock { get; set; }
    public float SecondClock { get; set; }
    /// <summary>Turns in a row each side let its shot clock run out.</summary>
    public int FirstStalls { get; set; }
    public int SecondStalls { get; set; }
    /// <summary>Seconds of reconnect budget each side has left.</summary>
    public float FirstBudget { get; set; }
    public float SecondBudget { get; set; }
    /// <summary>Six numbers a body: x, y, rotation, velocity x, velocity y, angular velocity; the first side's discs, the second's, the ball.</summary>
    public float[] Bodies { get; set; } = Array.Empty<float>();
    public uint Checksum { get; set; }
}

/// <summary>The end of the match as the host's table decided it.</summary>
[MemoryPackable]
public sealed partial class MatchOver : IWire
{
    public int FirstGoals { get; set; }
    public int SecondGoals { get; set; }
    public EndReason Reason { get; set; }
    /// <summary>The side that lost by forfeit, −1 when the match was played out.</summary>
    public int Forfeited { get; set; } = -1;
}

/// <summary>This side leaves the match (quit, MENU, window closed): the other wins by forfeit.</summary>
[MemoryPackable]
public sealed partial class Leave : IWire;

/// <summary>A host's answer to a <see cref="Seek"/> on the local network: who waits, and where.</summary>
[MemoryPackable]
public sealed partial class Advert : IWire
{
    public int Protocol { get; set; }
    public string Name { get; set; } = "";
    public int Level { get; set; }
    public int Team { get; set; }
    public int Port { get; set; }
    /// <summary>The host's build: a seeker of another build lists the host as another version, not to be joined.</summary>
    public string Build { get; set; } = "";
}

/// <summary>A guest looking for hosts on the local network. Its shape never changes, so a host answers a seeker of any version.</summary>
[MemoryPackable]
public sealed partial class Seek : IWire
{
    public int Protocol { get; set; }
}

/// <summary>Reads and writes <see cref="IWire"/> messages; anything unreadable is reported, never thrown.</summary>
public static class Wire
{
    /// <summary>Raised whenever a message is added or changed: builds of different protocols refuse each other.</summary>
    public const int Protocol = 4;

    /// <summary>The words a player sees when the other side runs another build.</summary>
    public const string OtherVersionText = "Your friend runs another version of TableFlick: both need the same one.";

    /// <summary>Largest message accepted; a full table state is well under 1 KB.</summary>
    public const int MaxBytes = 4096;

    public static byte[] Write(IWire message) => MemoryPackSerializer.Serialize(message);

    /// <summary>The message in <paramref name="bytes"/>, or null with <paramref name="fault"/> saying why.</summary>
    public static IWire? Read(ReadOnlySpan<byte> bytes, out string? fault)
    {
        fault = null;
        if (bytes.Length == 0) { fault = "empty"; return null; }
        if (bytes.Length > MaxBytes) { fault = $"{bytes.Length} bytes, more than {MaxBytes}"; return null; }
        try
        {
            var m = MemoryPackSerializer.Deserialize<IWire>(bytes);
            if (m is null) fault = "no message";
            return m;
        }
        catch (Exception e) when (e is MemoryPackSerializationException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            fault = e.GetType().Name;
            return null;
        }
    }

    /// <summary>A checksum over the state's numbers (their exact bits), its turn, side, score and stalls.</summary>
    public static uint Checksum(TableState s)
    {
        uint h = 2166136261;
        void Mix(uint v)
        {
            for (int i = 0; i < 4; i++) { h ^= (v >> (8 * i)) & 0xff; h *= 16777619; }
        }
        Mix((uint)s.Turn); Mix((uint)s.Side); Mix(s.KickOff ? 1u : 0u);
        Mix((uint)s.FirstGoals); Mix((uint)s.SecondGoals);
        Mix((uint)s.FirstStalls); Mix((uint)s.SecondStalls);
        foreach (var f in s.Bodies) Mix(BitConverter.SingleToUInt32Bits(f));
        return h;
    }
}
