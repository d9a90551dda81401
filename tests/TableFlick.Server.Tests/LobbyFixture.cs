/*
 * Supplies the lobby tests with a RoomService that has no real connections, no real clock and no
 * match loop behind it. The fixture passes one Recorder to the service both as its client output
 * and as its match runner, so replies and match commands land in one ordered list that tests
 * search by text fragment. A test calls Connect for a proven player, makes lobby calls with that
 * player's Client, and moves time with Run, which alternates clock steps and ticks. A store,
 * directory or pool can be passed in so that two fixtures share it, and the store is disposed with
 * the fixture.
 */
using TableFlick.Server.Hosting;
using TableFlick.Server.Lobby;
using TableFlick.Server.Matchmaking;
using TableFlick.Server.Ratings;
using TableFlick.Server.Rooms;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Tests;

/// <summary>Writes down everything the lobby tells its clients, and what it asks of the match runner.</summary>
public sealed class Recorder : ILobbyOutput, IRoomMatches
{
    public readonly List<string> Said = new();
    /// <summary>
    /// Keeps the latest code told to each client: a later room overwrites an earlier one, and
    /// indexing a client that was told of no room throws.
    /// </summary>
    public readonly Dictionary<ClientId, string> Codes = new();
    public readonly Dictionary<ClientId, Rating> Ratings = new();
    public readonly List<Room> Started = new();

    public void RoomOpened(ClientId client, Room room, int seat)
    {
        Codes[client] = room.Code;
        Said.Add($"{client.Value} opened {seat}");
    }

    public void RoomChanged(ClientId client, Room room, int seat)
    {
        Codes[client] = room.Code;
        Said.Add($"{client.Value} room {seat} {(room.Full ? "full" : "waiting")}");
    }

    public void Searching(ClientId client, double waitedSeconds, double window) => Said.Add($"{client.Value} searching {waitedSeconds:0} ±{window:0}");
    public void SendElsewhere(ClientId client, string server, string code) => Said.Add($"{client.Value} go {server} {code}");
    public void Rated(ClientId client, Rating rating) => Ratings[client] = rating;
    public void Refuse(ClientId client, Refused why, string text) => Said.Add($"{client.Value} refused {why}: {text}");
    public void Drop(ClientId client) => Said.Add($"{client.Value} dropped");

    public void Start(Room room)
    {
        Started.Add(room);
        Said.Add($"start {room.Code}");
    }

    public void Away(Room room, int seat) => Said.Add($"away {seat}");
    public void Back(Room room, int seat, ClientId client) => Said.Add($"back {seat} {client.Value}");
    public void Left(Room room, int seat) => Said.Add($"left {seat}");
    public void CallOff(Room room) => Said.Add($"calloff {room.Code}");

    /// <summary>
    /// The fragment may match anywhere in a line, so one that begins with client 1 also matches
    /// client 11.
    /// </summary>
    public bool Has(string fragment) => Said.Exists(s => s.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => Said.Count(s => s.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>A lobby with a hand-moved clock, an in-memory SQLite store and a recorder for its outputs.</summary>
public sealed class LobbyFixture : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly ServerLog Log = new(null);
    public readonly Recorder Out = new();
    public readonly IServerStore Store;
    public readonly RoomService Lobby;
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the default
    /// store opens its file there.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tableflick-lobby-").FullName;
    private int nextClient;

    public LobbyFixture(ServerOptions? options = null, IServerStore? store = null, IRoomDirectory? directory = null, IQuickMatchPool? pool = null)
    {
        options ??= new ServerOptions { Port = 7001 };
        Store = store ?? new SqliteServerStore(Path.Combine(dir, "server.db"));
        Lobby = new RoomService(options, Log, Clock, Store, directory ?? new LocalRoomDirectory(),
            pool ?? new LocalQuickMatchPool(options.Advertised), Out) { Matches = Out };
    }

    public sealed record Player(ClientId Client, PlayerCard Card, string Secret);

    /// <summary>A connection whose handshake proved it holds the profile of <paramref name="id"/> and <paramref name="secret"/>.</summary>
    public Player Connect(string name, bool ranked = false, string? id = null, string? secret = null)
    {
        // The default ClientId is only a filler: Again returns a copy that carries the real
        // number.
        var p = new Player(default, new PlayerCard(id ?? PlayerIdentity.NewId(), name, ranked, Ready: true), secret ?? PlayerIdentity.NewSecret());
        return Again(p);
    }

    /// <summary>The same player on a fresh connection (the game started again).</summary>
    public Player Again(Player p)
    {
        // Numbers start at 1 and also set the port, so the first connection is client 1 on port
        // 40001; expected log lines rely on this.
        var client = new ClientId(++nextClient);
        Lobby.Connected(client, $"127.0.0.1:{40000 + nextClient}");
        // What the wire's handshake concludes: the key the secret gives, and whether it knows an old verifier.
        byte[] oldVerifier = PlayerIdentity.HashSecret(p.Secret);
        Lobby.Proven(client, p.Card.PlayerId, PlayerIdentity.KeyOf(p.Secret), h => PlayerIdentity.SameHash(h, oldVerifier));
        return p with { Client = client };
    }

    public void Run(double seconds)
    {
        // The step 0.25 is exact in binary, so Run(3) ticks 12 times; a length between steps
        // rounds up, as Run(0.3) ticks twice.
        for (double t = 0; t < seconds; t += 0.25)
        {
            Clock.Advance(0.25);
            Lobby.Tick();
        }
    }

    public void Dispose()
    {
        // The store closes first, because deleting a folder can fail while a database file in it
        // is open.
        Store.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
