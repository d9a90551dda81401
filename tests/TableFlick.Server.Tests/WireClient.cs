using System.Diagnostics;
using System.Net;
using LiteNetLib;
using TableFlick.Online;
using TableFlick.Testing;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Tests;

/// <summary>
/// A player's computer as the server sees it, reduced to its messages: the game's own transport
/// and wire, a profile identity, and a scripted player who flicks its disc nearest behind the ball
/// at the ball whenever the server's state says it is its turn. It answers the server's challenge
/// as the game does, unless a test changes the answer (<see cref="Answer"/>). Only ever talks to loopback.
/// </summary>
public sealed class WireClient : IDisposable
{
    private readonly Link link;
    private readonly ClientHandshake handshake = new();
    private NetPeer? server;
    private bool answered;

    /// <param name="helloKey">The key the hello carries instead of this client's own (a replayed or forged one).</param>
    public WireClient(string name, int port, int protocol = Wire.Protocol, string? id = null, string? secret = null, byte[]? helloKey = null)
    {
        Name = name;
        Port = port;
        Id = id ?? PlayerIdentity.NewId();
        Secret = secret ?? PlayerIdentity.NewSecret();
        link = new Link(new LinkSettings { DisconnectTimeoutMs = ServerOnLoopback.DisconnectMs })
        {
            Received = (peer, m) =>
            {
                Heard.Add(m);
                if (m is Challenge c) Respond(peer, c);
            },
            Disconnected = (_, last, _) =>
            {
                Gone = true;
                if (last is not null) Heard.Add(last);
            },
            Connected = (p, _) => server = p,
        };
        HelloKey = helloKey ?? handshake.Key;
        server = link.Connect(new IPEndPoint(IPAddress.Loopback, port), new Hello { Protocol = protocol, Build = BuildId.Current, Side = Side, Key = HelloKey });
    }

    /// <summary>The key this client's hello carried.</summary>
    public byte[] HelloKey { get; }

    /// <summary>What is sent in answer to the challenge, from the honest answer; null sends nothing.</summary>
    public Func<Proof, Proof?> Answer { get; set; } = honest => honest;

    /// <summary>The honest answer this client made to its challenge.</summary>
    public Proof? Made { get; private set; }

    private void Respond(NetPeer peer, Challenge challenge)
    {
        Made = handshake.Answer(challenge, Id, Secret, out _);
        if (Made is not null && Answer(Made) is { } sent) link.Send(peer, sent);
        answered = true;
    }

    public string Name { get; }
    public int Port { get; }
    public string Id { get; }
    public string Secret { get; }
    public bool Ranked { get; set; }
    public bool Plays { get; set; } = true;
    public readonly List<IWire> Heard = new();
    public bool Gone { get; private set; }
    public int ShotsSent { get; private set; }
    /// <summary>Connected, and the challenge answered: requests may go.</summary>
    public bool Connected => answered && server?.ConnectionState == ConnectionState.Connected;

    public SideChoice Side => new() { Name = Name, Team = 4, Formation = 0, Power = 3, ShotTime = 2, Aim = 2, MatchLength = -2, Ready = true };

    public T? Last<T>() where T : class, IWire => Heard.OfType<T>().LastOrDefault();

    public void Ask(RoomAsk ask, string code = "") =>
        Send(new RoomRequest { Ask = ask, Code = code, PlayerId = Id, Ranked = Ranked, Side = Side });

    public void Send(IWire message) => link.Send(server!, message);

    public void SendRaw(byte[] bytes) => link.SendRaw(server!, bytes);

    public int Seat => Last<MatchStart>()?.Seat ?? -1;

    private int shotTurn = -1;

    /// <summary>Transport events, then a shot when the server's state gives this player the turn.</summary>
    public void Poll()
    {
        link.Poll();
        if (!Plays || Last<MatchOver>() is not null || Last<TableState>() is not { } s || s.Side != Seat || s.Turn == shotTurn) return;
        var (disc, x, y) = ScriptedFlick.Aim(s, Seat);
        if (disc < 0) return;
        shotTurn = s.Turn;
        ShotsSent++;
        Send(new Shot { Turn = s.Turn, Side = Seat, Disc = disc, X = x, Y = y });
    }

    /// <summary>Polls until the condition holds; false past the bound (the server is polled by <paramref name="pump"/>).</summary>
    public static bool Until(Func<bool> condition, Action pump, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            pump();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The network vanishes under this computer (a kill -9): no goodbye.</summary>
    public void Vanish() => link.Vanish();

    public void Dispose()
    {
        link.Dispose();
        handshake.Dispose();
    }
}
