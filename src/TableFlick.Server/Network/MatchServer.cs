using System.Net;
using LiteNetLib;
using TableFlick.Online;
using TableFlick.Server.Hosting;
using TableFlick.Server.Lobby;
using TableFlick.Server.Matchmaking;
using TableFlick.Server.Ratings;
using TableFlick.Server.Rooms;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Network;

/// <summary>
/// The server on the wire: the game's own transport and messages, one link for every client. It
/// admits builds of the game's protocol only, passes every message through the lobby's size and
/// rate check before it is read, and turns the lobby's answers into messages. Every connection
/// first answers a challenge (<see cref="Handshake"/>) that proves whose profile it plays; until
/// then nothing else it sends is read, and one that has not answered in
/// <see cref="HandshakeSeconds"/> is closed. Runs on one thread: <see cref="Poll"/> does everything.
/// </summary>
public sealed class MatchServer : ILobbyOutput, IDisposable
{
    public const string OtherVersionText = "The server runs another version of TableFlick: both need the same one.";
    public const string UnprovenText = "The server could not check this game's online identity: try again.";
    /// <summary>Seconds of the server's clock a new connection has to answer its challenge.</summary>
    public const double HandshakeSeconds = 10;

    private readonly Link link;
    private readonly ServerOptions options;
    private readonly ServerLog log;
    private readonly Dictionary<NetPeer, ClientId> clientOf = new();
    private readonly Dictionary<ClientId, NetPeer> peerOf = new();
    private readonly Dictionary<ClientId, (ServerHandshake Handshake, double Since)> unproven = new();
    private readonly List<ClientId> late = new();
    private readonly IServerClock clock;
    private int nextClient;

    public MatchServer(ServerOptions options, ServerLog log, IServerClock clock, IServerStore store,
        IRoomDirectory directory, IQuickMatchPool pool, LinkSettings? settings = null)
    {
        this.options = options;
        this.log = log;
        this.clock = clock;
        settings ??= new LinkSettings { Port = options.Port };
        link = new Link(settings)
        {
            Admit = Admit,
            Connected = OnConnected,
            Disconnected = OnDisconnected,
            Received = OnReceived,
            ReceivedUnconnected = OnUnconnected,
            Gate = OnGate,
        };
        Service = new RoomService(options, log, clock, store, directory, pool, this);
    }

    public RoomService Service { get; }

    public int Port => link.LocalPort;

    /// <summary>Opens the port; false (said in the log) when it is taken.</summary>
    public bool Start()
    {
        if (link.Start(options.Port)) return true;
        log.Info($"Port {options.Port} could not be opened: another program is using it.");
        return false;
    }

    /// <summary>One turn of the loop: the transport's events, then the lobby's clock.</summary>
    public void Poll()
    {
        link.Poll();
        Service.Tick();
        if (unproven.Count == 0) return;
        late.Clear();
        foreach (var (id, (_, since)) in unproven)
            if (clock.Now - since > HandshakeSeconds) late.Add(id);
        foreach (var id in late)
            if (peerOf.TryGetValue(id, out var peer)) Unproven(id, peer, $"no answer to the challenge in {HandshakeSeconds:0} s");
    }

    /// <summary>
    /// A connection whose handshake failed: one line, the refusal as its last word, and it is
    /// forgotten at once, so nothing it sent after is read while the transport closes it.
    /// </summary>
    private void Unproven(ClientId id, NetPeer peer, string? why)
    {
        log.Info($"Refused {peer}: {why}; disconnected.");
        link.Disconnect(peer, new Refusal { Reason = RefusalReason.NotYourSeat, Text = UnprovenText });
        Forget(id, peer);
    }

    private void Forget(ClientId id, NetPeer peer)
    {
        clientOf.Remove(peer);
        peerOf.Remove(id);
        if (unproven.Remove(id, out var pending)) pending.Handshake.Dispose();
        Service.Disconnected(id);
    }

    private Refusal? Admit(Hello hello, IPEndPoint from)
    {
        if (hello.Protocol != Wire.Protocol)
        {
            log.Info($"Refused {from}: another version (protocol {hello.Protocol}).");
            return new Refusal { Reason = RefusalReason.OtherVersion, Text = OtherVersionText };
        }
        if (Handshake.ReadPoint(hello.Key, out string? fault) is null)
        {
            log.Info($"Refused {from}: {fault}.");
            return new Refusal { Reason = RefusalReason.NotYourSeat, Text = UnprovenText };
        }
        return null;
    }

    private void OnConnected(NetPeer peer, Hello? hello)
    {
        var id = new ClientId(++nextClient);
        clientOf[peer] = id;
        peerOf[id] = peer;
        Service.Connected(id, peer.ToString());
        if (ServerHandshake.Begin(hello?.Key, out string? fault) is not { } handshake)
        {
            Unproven(id, peer, fault);
            return;
        }
        unproven[id] = (handshake, clock.Now);
        link.Send(peer, handshake.Challenge);
    }

    private void OnDisconnected(NetPeer peer, IWire? last, DisconnectReason reason)
    {
        if (clientOf.TryGetValue(peer, out var id)) Forget(id, peer);
    }

    /// <summary>The answer to the challenge: the profile it proves is the connection's from now on, or the connection is closed.</summary>
    private void OnProof(ClientId id, NetPeer peer, Proof proof)
    {
        if (!unproven.Remove(id, out var pending))
        {
            log.Info($"Dropped a second answer to the challenge from {peer}.");
            return;
        }
        using var handshake = pending.Handshake;
        if (handshake.Check(proof, out var showsOldVerifier, out string? fault) is not { } player)
        {
            Unproven(id, peer, fault);
            return;
        }
        Service.Proven(id, player.PlayerId, player.PlayerKey, showsOldVerifier);
    }

    private bool OnGate(NetPeer peer, int bytes) => clientOf.TryGetValue(peer, out var id) && Service.Admit(id, bytes);

    private void OnReceived(NetPeer peer, IWire message)
    {
        if (!clientOf.TryGetValue(peer, out var id)) return;
        if (message is Proof proof)
        {
            OnProof(id, peer, proof);
            return;
        }
        if (unproven.ContainsKey(id))
        {
            log.Info($"Dropped a {message.GetType().Name} from {peer}: it came before the answer to the challenge.");
            return;
        }
        switch (message)
        {
            case RoomRequest r:
                var card = new PlayerCard(r.PlayerId ?? "", r.Side?.Name ?? "", r.Ranked, r.Side, r.Side?.Ready ?? false);
                switch (r.Ask)
                {
                    case RoomAsk.Create: Service.CreateRoom(id, card); break;
                    case RoomAsk.Join: Service.JoinRoom(id, r.Code ?? "", card); break;
                    case RoomAsk.QuickMatch: Service.QuickMatch(id, card); break;
                    case RoomAsk.CancelSearch: Service.CancelSearch(id); break;
                    case RoomAsk.Choose: Service.Choose(id, r.Ranked, r.Side, r.Side?.Ready ?? false); break;
                    default: log.Info($"Dropped a room request of no known kind from {peer}."); break;
                }
                break;
            case Leave:
                Service.Leave(id);
                break;
            default:
                Matches?.Received(id, message);
                break;
        }
    }

    /// <summary>What plays the rooms' matches; it gets every match message of a seated client.</summary>
    public IWireMatches? Matches { get; set; }

    private void OnUnconnected(IPEndPoint from, IWire message)
    {
        if (message is not StatusAsk) return;
        link.SendUnconnected(from, new StatusNews
        {
            Rooms = Service.Rooms.Count,
            Players = Service.Players,
            Queue = Service.Queue,
            MessagesPerSecond = Service.MessagesLastSecond,
            Matches = Service.Rooms.Rooms.Count(r => r.State == RoomState.Playing),
            HeapKb = GC.GetTotalMemory(false) / 1024,
            WorkingSetKb = Environment.WorkingSet / 1024,
        });
    }

    public void Send(ClientId client, IWire message)
    {
        if (peerOf.TryGetValue(client, out var peer)) link.Send(peer, message);
    }

    // ---- what the lobby says

    public void RoomOpened(ClientId client, Room room, int seat) => RoomChanged(client, room, seat);

    public void RoomChanged(ClientId client, Room room, int seat) => Send(client, new RoomNews
    {
        Code = room.Code,
        Seat = seat,
        Rated = room.Rated,
        First = room.Seats[0]?.Side as SideChoice,
        Second = room.Seats[1]?.Side as SideChoice,
    });

    public void Searching(ClientId client, double waitedSeconds, double window) =>
        Send(client, new SearchNews { Waited = (float)waitedSeconds, Window = (float)window });

    public void SendElsewhere(ClientId client, string server, string code) => Send(client, new Elsewhere { Server = server, Code = code });

    public void Rated(ClientId client, Rating rating) =>
        Send(client, new RatingNews { Rating = (float)rating.Value, Deviation = (float)rating.Deviation, Matches = rating.Matches });

    public void Refuse(ClientId client, Refused why, string text)
    {
        if (!peerOf.TryGetValue(client, out var peer)) return;
        var reason = why switch
        {
            Refused.UnknownRoom => RefusalReason.UnknownRoom,
            Refused.RoomFull => RefusalReason.RoomFull,
            Refused.ServerFull => RefusalReason.ServerFull,
            Refused.NotYourSeat => RefusalReason.NotYourSeat,
            Refused.BadIdentity => RefusalReason.NotYourSeat,
            Refused.Maintenance => RefusalReason.Maintenance,
            _ => RefusalReason.Flood,
        };
        // A refused request leaves the connection open (the player may type another code); a
        // flood or an identity that does not hold ends it.
        if (why is Refused.Flood or Refused.BadIdentity) link.Disconnect(peer, new Refusal { Reason = reason, Text = text });
        else link.Send(peer, new Refusal { Reason = reason, Text = text });
    }

    public void Drop(ClientId client)
    {
        if (peerOf.TryGetValue(client, out var peer)) link.Disconnect(peer);
    }

    public void Dispose()
    {
        link.Dispose();
        foreach (var (handshake, _) in unproven.Values) handshake.Dispose();
        unproven.Clear();
    }
}

/// <summary>The rooms' matches as the wire reaches them.</summary>
public interface IWireMatches
{
    void Received(ClientId client, IWire message);
}
