using System.Net;
using LiteNetLib;
using TableFlick.Data;
using TableFlick.Profile;

namespace TableFlick.Online;

/// <summary>
/// A player at a match server: the guest's session (the server's table decides, this one follows),
/// with the server's rooms in front of it. It asks for a room (CREATE ROOM, JOIN ROOM by code, or
/// QUICK MATCH), is sent on to the server that holds a room without the player noticing, keeps the
/// rating the server tells, and in the match plays whichever seat the server gives it. Every
/// connection first answers the server's challenge (<see cref="Handshake"/>): the profile's secret
/// never leaves this computer. A reconnect joins the same room again, into the same seat.
/// </summary>
public sealed class ServerSession : GuestSession
{
    /// <summary>The default server: this computer, so two copies of the game on one machine can try it at once.</summary>
    public const string DefaultServer = "127.0.0.1:9060";
    public const int DefaultPort = 9060;

    private readonly string playerId, secret;
    private RoomRequest? pending;
    private int hops;
    private ClientHandshake? handshake;
    private NetPeer? proven;

    public ServerSession(LinkSettings settings, SideChoice local, IPEndPoint server, bool ranked) : base(settings, local, server)
    {
        (playerId, secret) = OnlineIdentity.Current();
        Ranked = ranked;
    }

    /// <summary>The server this profile plays on ("SERVER" in the settings), as typed there.</summary>
    public static string ServerText
    {
        get
        {
            string s = Store.GetString(StoreKeys.OnlineServer, DefaultServer).Trim();
            return s.Length == 0 ? DefaultServer : s;
        }
        set => Store.SetString(StoreKeys.OnlineServer, value.Trim());
    }

    /// <summary>The server's address, or null with the words to show when the setting cannot be read.</summary>
    public static IPEndPoint? ServerAddress(out string? problem)
    {
        var address = ParseAddress(ServerText, DefaultPort);
        problem = address is null ? $"The server address \"{ServerText}\" cannot be reached: check SERVER in the settings." : null;
        return address;
    }

    protected override string Decider => "server";

    // The seat's link is to the server alone: when it goes quiet, it is the server that is away.
    public override string? Awaited => "the server";

    /// <summary>A copy of the side with its team's base attributes, no upgrade counted: how rated matches are played.</summary>
    public static SideChoice WithBaseAttributes(SideChoice c)
    {
        var b = MemoryPack.MemoryPackSerializer.Deserialize<SideChoice>(MemoryPack.MemoryPackSerializer.Serialize(c))!;
        if ((uint)b.Team < (uint)TeamTables.Teams.Length)
        {
            var t = TeamTables.Teams[b.Team];
            b.Power = t.Power;
            b.ShotTime = t.Time;
            b.Aim = t.Aim;
        }
        return b;
    }

    /// <summary>A server gone for good decides nothing: the match is called off, nobody loses anything.</summary>
    protected override void DeciderGone() =>
        CallOff(null, "The server has gone: the match is called off and your entry fee is back.");

    public bool Ranked { get; private set; }
    public string RoomCode { get; private set; } = "";
    public bool Rated { get; private set; }
    public bool Searching { get; private set; }
    /// <summary>Seconds this search has waited, and the rating window either side, as the server counts them.</summary>
    public float Waited { get; private set; }
    public float Window { get; private set; }

    private RoomRequest Request(RoomAsk ask, string code = "") =>
        new() { Ask = ask, Code = code, PlayerId = playerId, Ranked = Ranked, Side = Local };

    /// <summary>Each attempt to connect brings a fresh half of the key agreement.</summary>
    protected override Hello NewHello()
    {
        handshake?.Dispose();
        handshake = new ClientHandshake();
        var hello = base.NewHello();
        hello.Key = handshake.Key;
        return hello;
    }

    /// <summary>Asks the server for our seat in room <paramref name="code"/> again, in the match the last run was killed in.</summary>
    public void RejoinRoom(string code)
    {
        Resuming = true;
        RoomCode = code;
        Ask(Request(RoomAsk.Join, code));
    }

    public override ResumePoint? ResumePoint() =>
        RoomCode.Length == 0 ? null : new(ResumeKind.Server, HostAddress, RoomCode, 0, LocalSide, Remote?.Name ?? "", Budget[LocalSide], OnlineResume.NowMs());

    /// <summary>Opens a room for a friend: its code arrives in <see cref="RoomCode"/>.</summary>
    public void CreateRoom() => Ask(Request(RoomAsk.Create));

    public void JoinRoom(string code) => Ask(Request(RoomAsk.Join, code));

    public void QuickMatch()
    {
        Searching = true;
        Waited = 0;
        Ask(Request(RoomAsk.QuickMatch));
    }

    public void CancelSearch()
    {
        Searching = false;
        if (Connected is { } peer) Send(peer, Request(RoomAsk.CancelSearch));
    }

    public void ChooseRanked(bool ranked)
    {
        Ranked = ranked;
        Choose(Local);
    }

    public override void Choose(SideChoice choice)
    {
        Local = choice;
        if (Connected is { } peer && Phase is SessionPhase.Waiting or SessionPhase.Lobby) Send(peer, Request(RoomAsk.Choose));
    }

    // Requests wait until the connection has answered the server's challenge.
    private NetPeer? Connected => Peers().FirstOrDefault() is { } peer && ReferenceEquals(peer, proven) ? peer : null;

    private void Ask(RoomRequest request)
    {
        Problem = null;
        if (Connected is { } peer)
        {
            Send(peer, request);
            return;
        }
        pending = request;
        if (Phase is SessionPhase.Closed) Phase = SessionPhase.Waiting;
        // Connected but still answering the challenge: the request goes as soon as the answer has.
        if (Peers().Any()) return;
        Join();
    }

    protected override void OnConnected(NetPeer peer, Hello? hello)
    {
        base.OnConnected(peer, hello);
        proven = null;
    }

    /// <summary>The server's challenge: the sealed answer goes first, then what waited for the connection.</summary>
    private void Answer(NetPeer peer, Challenge challenge)
    {
        string? fault = "no handshake under way";
        if (handshake?.Answer(challenge, playerId, secret, out fault) is not { } proof)
        {
            Log.Info($"Online: the server's challenge could not be answered ({fault}); disconnected.");
            Link.Disconnect(peer);
            return;
        }
        Send(peer, proof);
        proven = peer;
        if (pending is { } request)
        {
            pending = null;
            Send(peer, request);
        }
        else if (Phase == SessionPhase.Playing && RoomCode.Length > 0)
        {
            // Back after a drop: the same room, the same seat.
            Send(peer, Request(RoomAsk.Join, RoomCode));
        }
    }

    protected override void OnMessage(NetPeer peer, IWire message)
    {
        switch (message)
        {
            case Challenge challenge:
                Answer(peer, challenge);
                break;
            case RoomNews news:
                RoomCode = news.Code;
                Rated = news.Rated;
                Searching = false;
                var other = news.Seat == 0 ? news.Second : news.First;
                if (other is not null) Remote = other;
                if (Phase == SessionPhase.Waiting && other is not null) Phase = SessionPhase.Lobby;
                break;
            case SearchNews search:
                Waited = float.IsFinite(search.Waited) ? Math.Max(0, search.Waited) : 0;
                Window = float.IsFinite(search.Window) ? Math.Max(0, search.Window) : 0;
                break;
            case Elsewhere elsewhere:
                GoTo(elsewhere);
                break;
            case RatingNews rating:
                OnlineRank.Remember(rating.Rating, rating.Matches);
                break;
            case Refusal refusal when Phase != SessionPhase.Playing:
                Log.Info($"Online: the server refused: {refusal.Text}");
                Searching = false;
                Problem = refusal.Text;
                Phase = SessionPhase.Closed;
                break;
            default:
                base.OnMessage(peer, message);
                break;
        }
    }

    public override void Dispose()
    {
        handshake?.Dispose();
        handshake = null;
        base.Dispose();
    }

    /// <summary>The room lives on another server: go there and ask for it again, the player sees nothing of it.</summary>
    private void GoTo(Elsewhere elsewhere)
    {
        var to = ParseAddress(elsewhere.Server ?? "", DefaultPort);
        if (to is null || ++hops > 3)
        {
            Problem = "The room could not be reached: try again in a minute.";
            Log.Info($"Online: sent on to \"{elsewhere.Server}\", which cannot be reached.");
            Phase = SessionPhase.Closed;
            return;
        }
        Log.Info($"Online: room {elsewhere.Code} is on {to}; going there.");
        foreach (var p in Peers().ToList()) Link.Disconnect(p);
        HostAddress = to;
        pending = Request(RoomAsk.Join, elsewhere.Code ?? "");
        Join();
    }
}
