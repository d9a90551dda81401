using MemoryPack;

namespace TableFlick.Online;

/// <summary>What a player asks of a match server about rooms.</summary>
public enum RoomAsk : byte
{
    /// <summary>Open a room and show its code.</summary>
    Create = 1,
    /// <summary>Sit down in the room of <see cref="RoomRequest.Code"/> (also: back into one's own seat).</summary>
    Join = 2,
    QuickMatch = 3,
    CancelSearch = 4,
    /// <summary>The seated player's choices changed (team, formation, RANKED, ready).</summary>
    Choose = 5,
}

/// <summary>
/// A player's request to a match server, with the profile's online id (the one this connection's
/// handshake proved) and the side as the player's own profile has it.
/// </summary>
[MemoryPackable]
public sealed partial class RoomRequest : IWire
{
    public RoomAsk Ask { get; set; }
    public string Code { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public bool Ranked { get; set; }
    public SideChoice Side { get; set; } = new();
}

/// <summary>The room as it stands: its code, the seat this player has, both sides and whether it is rated.</summary>
[MemoryPackable]
public sealed partial class RoomNews : IWire
{
    public string Code { get; set; } = "";
    public int Seat { get; set; }
    public bool Rated { get; set; }
    public SideChoice? First { get; set; }
    public SideChoice? Second { get; set; }
}

/// <summary>A quick-match search under way: seconds waited, and the rating window either side.</summary>
[MemoryPackable]
public sealed partial class SearchNews : IWire
{
    public float Waited { get; set; }
    public float Window { get; set; }
}

/// <summary>The room lives on another server: connect there and join it with the same code.</summary>
[MemoryPackable]
public sealed partial class Elsewhere : IWire
{
    public string Server { get; set; } = "";
    public string Code { get; set; } = "";
}

/// <summary>The player's online rating as the server has it.</summary>
[MemoryPackable]
public sealed partial class RatingNews : IWire
{
    public float Rating { get; set; }
    public float Deviation { get; set; }
    public int Matches { get; set; }
    /// <summary>The server process's memory: the managed heap and the whole working set, in KiB.</summary>
    public long HeapKb { get; set; }
    public long WorkingSetKb { get; set; }
}

/// <summary>An operator asks a server how it stands (sent unconnected).</summary>
[MemoryPackable]
public sealed partial class StatusAsk : IWire
{
    public int Protocol { get; set; }
}

[MemoryPackable]
public sealed partial class StatusNews : IWire
{
    public int Rooms { get; set; }
    public int Players { get; set; }
    public int Queue { get; set; }
    public int MessagesPerSecond { get; set; }
    public int Matches { get; set; }
    /// <summary>The server process's memory: the managed heap and the whole working set, in KiB.</summary>
    public long HeapKb { get; set; }
    public long WorkingSetKb { get; set; }
}

/// <summary>The server's half of the connection's key agreement and a fresh nonce, sent as soon as the connection opens.</summary>
[MemoryPackable]
public sealed partial class Challenge : IWire
{
    public byte[] Key { get; set; } = Array.Empty<byte>();
    public byte[] Nonce { get; set; } = Array.Empty<byte>();
}

/// <summary>The player's answer to the <see cref="Challenge"/>, sealed under the session key (<see cref="Handshake"/>).</summary>
[MemoryPackable]
public sealed partial class Proof : IWire
{
    public byte[] Sealed { get; set; } = Array.Empty<byte>();
}
