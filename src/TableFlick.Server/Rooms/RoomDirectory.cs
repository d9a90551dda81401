namespace TableFlick.Server.Rooms;

/// <summary>
/// Which server holds which room code. In one process that is just this server's own rooms; with
/// Redis it is shared, so a code made on one server is found through any other.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Claims a code for a server; false when the code is taken already.</summary>
    bool TryRegister(string code, string serverAddress);

    /// <summary>The server holding the code, or null for a code nobody holds.</summary>
    string? Locate(string code);

    void Remove(string code);
}

public sealed class LocalRoomDirectory : IRoomDirectory
{
    private readonly Dictionary<string, string> codes = new(StringComparer.Ordinal);

    public bool TryRegister(string code, string serverAddress) => codes.TryAdd(code, serverAddress);

    public string? Locate(string code) => codes.GetValueOrDefault(code);

    public void Remove(string code) => codes.Remove(code);
}
