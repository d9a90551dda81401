namespace TableFlick.Server.Rooms;

/// <summary>Where a room code lives, and for a quick match the two players its seats are kept for.</summary>
public sealed record RoomLocation(string Server, IReadOnlyList<string> ReservedFor);

/// <summary>
/// Which server holds which room code. In one process that is just this server's own rooms; with
/// Redis it is shared, so a code made on one server is found through any other.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Claims a code for a server; false when the code is taken already.</summary>
    bool TryRegister(string code, string serverAddress, IReadOnlyList<string>? reservedFor = null);

    /// <summary>The server holding the code, or null for a code nobody holds.</summary>
    RoomLocation? Locate(string code);

    void Remove(string code);
}

public sealed class LocalRoomDirectory : IRoomDirectory
{
    private readonly Dictionary<string, RoomLocation> codes = new(StringComparer.Ordinal);

    public bool TryRegister(string code, string serverAddress, IReadOnlyList<string>? reservedFor = null) =>
        codes.TryAdd(code, new RoomLocation(serverAddress, reservedFor ?? Array.Empty<string>()));

    public RoomLocation? Locate(string code) => codes.GetValueOrDefault(code);

    public void Remove(string code) => codes.Remove(code);

    public IEnumerable<KeyValuePair<string, RoomLocation>> All => codes;
}
