/*
 * Tests the server through its network protocol, inside the test process. ServerOnLoopback builds
 * the server, its room matches, a store and a hand-driven clock, and hands out clients; nothing
 * moves unless Pump runs, which polls the clients, advances the clock, then polls the server and
 * ticks the matches. ServerWireTests mostly seats ANN and BOB through Room, then checks what the
 * clients heard against the server's log, store and counters. Two times run side by side: the
 * server's clock goes by Step for each turn, while transport timeouts and the bounds of Until go
 * by real time.
 */
using System.Net;
using System.Net.Sockets;
using TableFlick.Online;
using TableFlick.Testing;
using TableFlick.Server.Hosting;
using TableFlick.Server.Matchmaking;
using TableFlick.Server.Network;
using TableFlick.Server.Rooms;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Tests;

/// <summary>A real server on a free loopback port in this process, with its table, and clients of the game's own wire.</summary>
public sealed class ServerOnLoopback : IDisposable
{
    /// <summary>
    /// Shared by the server and its matches; it moves only when Pump advances it, or a test does.
    /// </summary>
    public readonly ManualClock Clock = new();
    public readonly ServerLog Log = new(null);
    public readonly MatchServer Server;
    public readonly RoomMatches Matches;
    public readonly IServerStore Store;
    /// <summary>
    /// As a field initializer this runs before the constructor body, which needs the folder for its
    /// default store.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tableflick-wire-").FullName;
    private readonly List<WireClient> clients = new();

    /// <summary>
    /// Seconds of the server's clock a turn of <see cref="Pump"/> stands for. The matches run far
    /// faster than real time; a test that waits for the transport to notice a vanished player (a
    /// second of real time) takes a smaller step, so the match is still on when it does.
    /// </summary>
    public double Step { get; set; } = 0.05;

    /// <summary>
    /// Real milliseconds, not server clock. WireClient uses the same value, so both ends of a link
    /// give up after the same silence.
    /// </summary>
    public const int DisconnectMs = 1000;

    /// <summary>
    /// Each part left null gets a local default: a SQLite file in the temporary folder, and a room
    /// directory and quick-match pool for this server alone. A store passed in is disposed along
    /// with this object.
    /// </summary>
    public ServerOnLoopback(ServerOptions? options = null, IServerStore? store = null, IRoomDirectory? directory = null, IQuickMatchPool? pool = null)
    {
        // The free port replaces whatever the given options name, and goes into the options, the
        // link settings and, through Port, the clients.
        int port = FreeUdpPort();
        options = (options ?? new ServerOptions()) with { Port = port };
        Options = options;
        Store = store ?? new SqliteServerStore(Path.Combine(dir, "server.db"));
        Server = new MatchServer(options, Log, Clock, Store, directory ?? new LocalRoomDirectory(), pool ?? new LocalQuickMatchPool(options.Advertised),
            new LinkSettings { Port = port, DisconnectTimeoutMs = DisconnectMs });
        // Built on the server before it starts, so the matches exist by the time the first client
        // can connect.
        Matches = new RoomMatches(Server, Log, Clock);
        Assert.True(Server.Start());
    }

    public ServerOptions Options { get; }
    public int Port => Server.Port;

    public static int FreeUdpPort() => ServerProcess.FreeUdpPort();

    /// <summary>
    /// The client is kept in the list, so Pump polls it and Dispose closes it; tests need not
    /// dispose it themselves.
    /// </summary>
    public WireClient Client(string name, int protocol = Wire.Protocol, string? id = null, string? secret = null, byte[]? helloKey = null, int? port = null)
    {
        var c = new WireClient(name, port ?? Port, protocol, id, secret, helloKey);
        clients.Add(c);
        return c;
    }

    /// <summary>One turn of everything: the clients, the server, its clocks (a twentieth of a second).</summary>
    public void Pump()
    {
        // Clients go first, so what they send can reach the server in the same turn. Until sleeps
        // a millisecond between turns, so a Step of 0.05 runs the server's clock at up to about
        // fifty times real time.
        foreach (var c in clients) c.Poll();
        Clock.Advance(Step);
        Server.Poll();
        Matches.Tick();
    }

    /// <summary>
    /// The bound is in real seconds, whatever Step is.
    /// </summary>
    public bool Until(Func<bool> condition, double seconds = 30) => WireClient.Until(condition, Pump, seconds);

    public void Dispose()
    {
        // Goes from the users to the used: clients, matches, server, then the store, and last the
        // folder, which can only be deleted reliably once the database file in it is closed.
        foreach (var c in clients) c.Dispose();
        Matches.Dispose();
        Server.Dispose();
        Store.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}

public class ServerWireTests
{
    /// <summary>
    /// Brings a match to its first turn: ANN creates the room and BOB joins by its code. Plays and
    /// Ranked are set before any request goes out, because Ask copies Ranked into the request and
    /// Poll may shoot as soon as a state arrives.
    /// </summary>
    private static (WireClient Ann, WireClient Bob, string Code) Room(ServerOnLoopback s, bool ranked, bool plays = true)
    {
        var ann = s.Client("ANN");
        var bob = s.Client("BOB");
        ann.Plays = bob.Plays = plays;
        ann.Ranked = bob.Ranked = ranked;
        Assert.True(s.Until(() => ann.Connected && bob.Connected));
        ann.Ask(RoomAsk.Create);
        Assert.True(s.Until(() => ann.Last<RoomNews>() is not null));
        string code = ann.Last<RoomNews>()!.Code;
        // Sent in lower case, so every test using this helper also checks that the case of a code
        // does not matter.
        bob.Ask(RoomAsk.Join, code.ToLowerInvariant());
        // The first turn's state follows once a table has played the start.
        Assert.True(s.Until(() => ann.Last<MatchStart>() is not null && bob.Last<MatchStart>() is not null
            && ann.Last<TableState>() is not null && bob.Last<TableState>() is not null));
        return (ann, bob, code);
    }

    [Fact]
    public void TwoPlayersPlayAWholeMatchThroughARoomCodeAndItIsBookedOnce()
    {
        using var s = new ServerOnLoopback();
        var (ann, bob, code) = Room(s, ranked: true);
        // The creator sits in seat 0 and the joiner in seat 1; later tests rely on BOB being 1.
        Assert.Equal((0, 1), (ann.Seat, bob.Seat));
        Assert.True(s.Until(() => ann.Last<MatchOver>() is not null && bob.Last<MatchOver>() is not null, 120));

        var a = ann.Last<MatchOver>()!;
        var b = bob.Last<MatchOver>()!;
        Assert.Equal((a.FirstGoals, a.SecondGoals, a.Reason), (b.FirstGoals, b.SecondGoals, b.Reason));
        Assert.Equal(EndReason.Played, a.Reason);
        Assert.True(ann.ShotsSent + bob.ShotsSent > 4);
        // both saw every resting state the same
        Assert.Equal(ann.Heard.OfType<TableState>().Last().Checksum, bob.Heard.OfType<TableState>().Last().Checksum);
        Assert.Equal(1, s.Log.Count($"Room {code} started: ANN against BOB, rated."));
        Assert.Equal(1, s.Log.Count($"Room {code} ended: "));
        Assert.Equal(1, s.Store.RatingOf(ann.Id).Matches);
        Assert.Equal(1, s.Store.RatingOf(bob.Id).Matches);
        Assert.Equal(0, s.Matches.RefusedShots);
        // The rating news may come after MatchOver, so it is waited for and not read at once.
        Assert.True(s.Until(() => ann.Heard.Exists(m => m is RatingNews { Matches: 1 })));
    }

    [Fact]
    public void QuickMatchPairsTwoStrangersAndTheirMatchIsRated()
    {
        using var s = new ServerOnLoopback();
        var ann = s.Client("ANN");
        var bob = s.Client("BOB");
        Assert.True(s.Until(() => ann.Connected && bob.Connected));
        ann.Ask(RoomAsk.QuickMatch);
        // ANN must be known to be searching before BOB asks, so that he finds her waiting.
        Assert.True(s.Until(() => ann.Last<SearchNews>() is not null));
        bob.Ask(RoomAsk.QuickMatch);
        Assert.True(s.Until(() => ann.Last<MatchStart>() is not null && bob.Last<MatchStart>() is not null));
        Assert.True(ann.Last<RoomNews>()!.Rated);
        Assert.True(s.Until(() => ann.Last<MatchOver>() is not null && bob.Last<MatchOver>() is not null, 120));
        Assert.Equal(1, s.Store.RatingOf(ann.Id).Matches);
    }

    [Fact]
    public void ForgedShotsAreRefusedAndTheMatchGoesOn()
    {
        using var s = new ServerOnLoopback();
        // With plays off nobody shoots by script, so the turn stays put while the forged shots go
        // in.
        var (ann, bob, code) = Room(s, ranked: false, plays: false);
        Assert.True(s.Until(() => ann.Last<TableState>() is not null && bob.Last<TableState>() is not null));
        var state = ann.Last<TableState>()!;
        var onTurn = state.Side == 0 ? ann : bob;
        var waiting = state.Side == 0 ? bob : ann;
        int turn = state.Turn;
        // An honest aim for the side on turn. Each shot below spoils one thing about it, so each
        // refusal has a single cause.
        var (disc, x, y) = ScriptedFlick.Aim(state, state.Side);

        waiting.Send(new Shot { Turn = turn, Side = waiting.Seat, Disc = disc, X = x, Y = y });            // not their turn
        onTurn.Send(new Shot { Turn = turn, Side = 1 - onTurn.Seat, Disc = disc, X = x, Y = y });         // the other's disc
        onTurn.Send(new Shot { Turn = turn, Side = onTurn.Seat, Disc = disc, X = x * 100, Y = y * 100 }); // beyond any power
        onTurn.Send(new Shot { Turn = turn, Side = onTurn.Seat, Disc = 9, X = x, Y = y });                // no such disc
        onTurn.Send(new Shot { Turn = turn + 5, Side = onTurn.Seat, Disc = disc, X = x, Y = y });         // a turn to come
        onTurn.Send(new Shot { Turn = turn, Side = onTurn.Seat, Disc = disc, X = float.NaN, Y = y });     // no number
        // The count must be exactly six: if one forged shot were let through, or an extra one
        // refused, the wait would run out.
        Assert.True(s.Until(() => s.Matches.RefusedShots == 6));
        Assert.Equal(6, s.Log.Count($"Room {code}: refused a shot from "));
        Assert.Equal(turn, s.Matches.RefusedShots == 6 ? ann.Last<TableState>()!.Turn : -1);

        // and the honest shot plays
        ann.Plays = bob.Plays = true;
        // The forged shots went out through Send, which leaves shotTurn alone, so Poll still
        // regards this turn as not yet shot.
        Assert.True(s.Until(() => ann.Last<TableState>()!.Turn > turn));
        Assert.Null(ann.Last<MatchOver>());
    }

    [Fact]
    public void AFloodIsCutOffWithOneLineWhileTheOtherRoomPlaysOn()
    {
        using var s = new ServerOnLoopback(new ServerOptions { MessagesPerSecond = 20 });
        var (ann, bob, _) = Room(s, ranked: false);
        var cat = s.Client("CAT");
        Assert.True(s.Until(() => cat.Connected));
        // All 300 go out with no turn of the server's clock between them, far above the 20 a
        // second allowed.
        for (int i = 0; i < 300; i++) cat.Ask(RoomAsk.CancelSearch);
        Assert.True(s.Until(() => cat.Gone));
        // The refusal may arrive as the last message of the disconnect; WireClient adds that to
        // Heard too, so Last finds it either way.
        Assert.Equal(RefusalReason.Flood, cat.Last<Refusal>()?.Reason);
        Assert.Equal(1, s.Log.Count("Flood from"));
        int turn = ann.Last<TableState>()!.Turn;
        // At least three more turns: from turn 4, say, the wait ends at turn 7 or later.
        Assert.True(s.Until(() => ann.Last<TableState>()!.Turn > turn + 2));
    }

    [Fact]
    public void GarbageAnotherVersionAndAStatusAskAreEachAnsweredSoundly()
    {
        using var s = new ServerOnLoopback();
        var old = s.Client("OLD", protocol: Wire.Protocol - 1);
        Assert.True(s.Until(() => old.Gone));
        Assert.Equal(MatchServer.OtherVersionText, old.Last<Refusal>()?.Text);

        var (ann, bob, _) = Room(s, ranked: false);
        ann.SendRaw(new byte[] { 250, 1, 2, 3, 4 });
        // The first seven bytes of a properly written state, so the message begins well and then
        // breaks off.
        ann.SendRaw(Wire.Write(ann.Last<TableState>() ?? new TableState())[..7]);
        int turn = bob.Last<TableState>()?.Turn ?? 0;
        Assert.True(s.Until(() => bob.Last<TableState>() is { } t && t.Turn > turn + 1));

        StatusNews? news = null;
        // Ask hands back its answer as a result, so it blocks its caller, while the server answers
        // only when this thread pumps. Asked from here, it would wait for a server that nobody
        // polls.
        var probe = new Thread(() => news = StatusProbe.Ask(new IPEndPoint(IPAddress.Loopback, s.Port), TimeSpan.FromSeconds(10)));
        probe.Start();
        Assert.True(s.Until(() => !probe.IsAlive));
        Assert.NotNull(news);
        // One room, two players, nobody queued: the refused OLD client is not counted.
        Assert.Equal((1, 2, 0), (news!.Rooms, news.Players, news.Queue));
    }

    [Fact]
    public void APlayerWhoseGameDiesComesBackIntoTheirSeatWithinTheBudget()
    {
        // Noticing the loss takes a real second, at most about a thousand turns. At 0.005 that is
        // about 5 seconds of server clock; at the usual 0.05 it could be 50.
        using var s = new ServerOnLoopback { Step = 0.005 };
        var (ann, bob, code) = Room(s, ranked: false);
        Assert.True(s.Until(() => ann.Last<TableState>() is { Turn: > 2 }));
        bob.Vanish();
        Assert.True(s.Until(() => s.Log.Count($"Room {code}: BOB is away") == 1));
        double awayAt = s.Clock.Now;

        var thief = s.Client("EVE");
        Assert.True(s.Until(() => thief.Connected));
        thief.Ask(RoomAsk.Join, code);
        Assert.True(s.Until(() => thief.Last<Refusal>() is not null));
        // The code alone does not give away the seat: the room counts as full while BOB is away.
        Assert.Equal(RefusalReason.RoomFull, thief.Last<Refusal>()!.Reason);

        // A new connection with the old id and secret, which is what marks the player as BOB.
        var again = s.Client("BOB", id: bob.Id, secret: bob.Secret);
        Assert.True(s.Until(() => again.Connected));
        again.Ask(RoomAsk.Join, code);
        Assert.True(s.Until(() => again.Last<MatchStart>() is { Resumed: true } && again.Last<TableState>() is not null));
        Assert.Equal(1, again.Seat);
        Assert.True(s.Clock.Now - awayAt < SessionRules.ReconnectBudget);
        // The quick return has been measured, so the rest of the match can run at the usual pace.
        s.Step = 0.05;
        Assert.True(s.Until(() => ann.Last<MatchOver>() is not null && again.Last<MatchOver>() is not null, 120));
        Assert.Equal(EndReason.Played, again.Last<MatchOver>()!.Reason);
    }

    [Fact]
    public void APlayerAwayPastTheBudgetLosesByForfeitAndTheRatedLossIsTheirs()
    {
        using var s = new ServerOnLoopback { Step = 0.005 };
        var (ann, bob, code) = Room(s, ranked: true);
        Assert.True(s.Until(() => ann.Last<TableState>() is not null));
        bob.Vanish();
        Assert.True(s.Until(() => s.Log.Count($"Room {code}: BOB is away") == 1));
        s.Step = 0.5; // the budget runs out on the server's clock
        Assert.True(s.Until(() => ann.Last<MatchOver>() is not null, 60));
        var over = ann.Last<MatchOver>()!;
        // Forfeited names the seat that lost, here BOB's seat 1.
        Assert.Equal((EndReason.Gone, 1), (over.Reason, over.Forfeited));
        // Both began at 1500, so the winner must now be above it and the loser below.
        Assert.True(s.Store.RatingOf(ann.Id).Value > 1500);
        Assert.True(s.Store.RatingOf(bob.Id).Value < 1500);
        Assert.Equal(1, s.Log.Count($"Room {code} ended: forfeit; BOB lost by forfeit"));
    }
}
