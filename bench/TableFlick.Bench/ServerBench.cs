using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using TableFlick.Online;
using TableFlick.Testing;

namespace TableFlick.Bench;

/// <summary>
/// "server M [SECONDS]": starts the real match server program on a free loopback port and plays M
/// rooms against it at once, each with two simulated players (the game's own transport and
/// messages, 20–40 ms of simulated latency each way; each shot plays out on the player's table, then
/// one to three seconds of thought before the next).
/// Every room opens by code, plays one-minute matches and opens again until the time is up (90 s
/// by default). Prints the server's figures as `name: value` lines. Only loopback is ever used;
/// the run ends by itself.
/// With "--redis-pair" it starts a real redis-server and two server processes on it instead of one;
/// rooms open on either, and every other room's second player comes in through the other server,
/// so a code made on one is joined through the other. The figures are the two processes summed.
/// </summary>
public static class ServerBench
{
    public static bool TryRun(string[] args)
    {
        if (args.Length < 2 || args[0] != "server") return false;
        int rooms = int.Parse(args[1], CultureInfo.InvariantCulture);
        bool pair = args.Contains("--redis-pair");
        var rest = args.Skip(2).Where(a => a != "--redis-pair").ToList();
        double seconds = rest.Count >= 1 ? double.Parse(rest[0], CultureInfo.InvariantCulture) : 90;
        Run(Math.Clamp(rooms, 1, 5000), Math.Clamp(seconds, 10, 1800), pair);
        return true;
    }

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private static int FreeTcpPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static int faults;
    /// <summary>Server processes whose tables are all built, and how many tables each said it has.</summary>
    private static int readyServers, tables;

    private static Process StartServer(string dir, int port, int rooms, int? redisPort)
    {
        string server = Path.Combine(AppContext.BaseDirectory, "TableFlick.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { server, "--port", port.ToString(CultureInfo.InvariantCulture), "--db", Path.Combine(dir, $"server-{port}.db"),
            "--max-rooms", (rooms * 2).ToString(CultureInfo.InvariantCulture), "--drain", "0" };
        if (redisPort is { } r) args.AddRange(["--redis", $"127.0.0.1:{r}", "--address", $"127.0.0.1:{port}"]);
        foreach (var a in args) info.ArgumentList.Add(a);
        var proc = Process.Start(info)!;
        proc.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Error", StringComparison.Ordinal) == true) Interlocked.Increment(ref faults);
            // "… 8 of 8 tables ready."
            if (e.Data?.IndexOf(" tables ready", StringComparison.Ordinal) is int at and > 0)
            {
                var words = e.Data[..at].Split(' ');
                if (int.TryParse(words[^1], CultureInfo.InvariantCulture, out int n)) Interlocked.Add(ref tables, n);
                Interlocked.Increment(ref readyServers);
            }
        };
        proc.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("xception", StringComparison.Ordinal) == true) Interlocked.Increment(ref faults); };
        proc.BeginOutputReadLine();
        proc.BeginErrorReadLine();
        return proc;
    }

    /// <summary>A real redis-server on a free loopback port, nothing saved; null when it does not answer within ten seconds.</summary>
    private static Process? StartRedis(int port)
    {
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no" })
            info.ArgumentList.Add(a);
        var proc = Process.Start(info)!;
        proc.OutputDataReceived += (_, _) => { };
        proc.ErrorDataReceived += (_, _) => { };
        proc.BeginOutputReadLine();
        proc.BeginErrorReadLine();
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return proc;
            }
            catch (SocketException) { Thread.Sleep(100); }
        }
        Stop(proc);
        return null;
    }

    private static void Stop(Process proc)
    {
        try { if (!proc.HasExited) proc.Kill(); } catch (InvalidOperationException) { }
        proc.WaitForExit(10_000);
        proc.Dispose();
    }

    private static void Run(int rooms, double seconds, bool pair)
    {
        faults = 0;
        readyServers = 0;
        tables = 0;
        string dir = Directory.CreateTempSubdirectory("tableflick-server-bench-").FullName;
        Process? redis = null;
        var procs = new List<Process>();
        try
        {
            int? redisPort = null;
            if (pair)
            {
                int rp = FreeTcpPort();
                redis = StartRedis(rp);
                if (redis is null) { Console.Error.WriteLine("redis-server did not answer on 127.0.0.1"); return; }
                redisPort = rp;
            }
            var ports = new List<int>();
            for (int s = 0; s < (pair ? 2 : 1); s++)
            {
                int port = FreeUdpPort();
                ports.Add(port);
                procs.Add(StartServer(dir, port, rooms, redisPort));
            }
            // Idle is measured once every table is built and warm: they are the server's, not the rooms'.
            var ready = Stopwatch.StartNew();
            while (Volatile.Read(ref readyServers) < procs.Count && ready.Elapsed.TotalSeconds < 60) Thread.Sleep(50);
            Thread.Sleep(pair ? 3000 : 1500);
            long idleBytes = procs.Sum(p => { p.Refresh(); return p.WorkingSet64; });

            var players = new List<BenchPlayer>();
            var random = new Random(7);
            for (int i = 0; i < rooms; i++)
            {
                // Rooms open on both servers in turn; every other room's second player comes in
                // through the server that does not hold it and is sent across.
                int hostPort = ports[i % ports.Count], guestPort = ports[(i / 2) % ports.Count];
                // Players arrive over the first ten seconds, as they would, not all in one instant.
                players.Add(new BenchPlayer($"A{i}", hostPort, random, host: true) { StartAt = 10.0 * i / rooms });
                players.Add(new BenchPlayer($"B{i}", guestPort, random, host: false));
            }
            var watch = Stopwatch.StartNew();
            var cpuAtStart = procs.Select(p => p.TotalProcessorTime).ToList();
            long peakBytes = idleBytes;
            // The simulated players run on a few threads of their own, whole rooms to a thread, so
            // the bench's own loop stays short and what is measured is the server.
            int groups = Math.Clamp(rooms / 100, 1, 4);
            var threads = new List<Thread>();
            for (int g = 0; g < groups; g++)
            {
                int group = g;
                var thread = new Thread(() =>
                {
                    int localFaults = 0;
                    double last = watch.Elapsed.TotalMilliseconds;
                    while (watch.Elapsed.TotalSeconds < seconds)
                    {
                        double now = watch.Elapsed.TotalSeconds;
                        double ms = watch.Elapsed.TotalMilliseconds;
                        float dt = (float)(ms - last);
                        last = ms;
                        for (int i = 2 * group; i < players.Count; i += 2 * groups)
                        {
                            var a = players[i];
                            var b = players[i + 1];
                            a.Step(now, dt);
                            b.Step(now, dt);
                            // The first of a room opens it; the second joins by its code.
                            if (b.WantsCode && a.Code is { } code && code != b.JoinedCode) b.Join(code);
                            BenchPlayer.Compare(a, b, ref localFaults);
                        }
                        Thread.Sleep(1);
                    }
                    Interlocked.Add(ref faults, localFaults);
                }) { IsBackground = true };
                threads.Add(thread);
                thread.Start();
            }
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                peakBytes = Math.Max(peakBytes, procs.Sum(p => { p.Refresh(); return p.WorkingSet64; }));
                Thread.Sleep(1000);
            }
            foreach (var t in threads) t.Join();
            var statuses = ports.Select(port => TableFlick.Server.Network.StatusProbe.Ask(new IPEndPoint(IPAddress.Loopback, port), TimeSpan.FromSeconds(5))).ToList();
            double wall = watch.Elapsed.TotalSeconds;
            double cpu = procs.Select((p, i) => { p.Refresh(); return (p.TotalProcessorTime - cpuAtStart[i]).TotalSeconds; }).Sum();
            var syncs = players.SelectMany(p => p.Syncs).Order().ToList();
            int matches = players.Where(p => p.IsHost).Sum(p => p.MatchesDone);
            int inPlay = players.Count(p => p.IsHost && p.InMatch);
            faults += players.Sum(p => p.Faults);

            Console.WriteLine($"server_processes: {procs.Count}");
            Console.WriteLine($"server_rooms: {rooms}");
            Console.WriteLine($"server_tables: {tables}");
            Console.WriteLine($"server_rooms_in_play_at_end: {inPlay}");
            Console.WriteLine($"server_matches: {matches}");
            Console.WriteLine($"server_matches_per_minute: {matches / wall * 60:0.0}");
            Console.WriteLine($"server_cpu_share_per_room: {cpu / wall / rooms * 100:0.0000} %");
            Console.WriteLine($"server_memory_mb_per_room: {(peakBytes - idleBytes) / 1048576.0 / rooms:0.000}");
            Console.WriteLine($"server_memory_mb_idle: {idleBytes / 1048576.0:0.0}");
            if (statuses.All(s => s is not null)) Console.WriteLine($"server_heap_mb_per_room: {statuses.Sum(s => s!.HeapKb) / 1024.0 / rooms:0.000}");
            if (pair) Console.WriteLine($"server_rooms_joined_across: {players.Count(p => p.Moves > 0)}");
            Console.WriteLine($"server_sync_ms_median: {Percentile(syncs, 0.5):0.0}");
            Console.WriteLine($"server_sync_ms_p99: {Percentile(syncs, 0.99):0.0}");
            Console.WriteLine($"server_shots: {syncs.Count}");
            Console.WriteLine($"server_faults: {faults}");
            foreach (var p in players) p.Dispose();
        }
        finally
        {
            foreach (var p in procs) Stop(p);
            if (redis is not null) Stop(redis);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}

/// <summary>A simulated player: its own socket (manual mode, no thread), the game's messages, a scripted flick.</summary>
internal sealed class BenchPlayer : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;
    private readonly Random random;
    private readonly string id = OnlineIdentity.NewId(), secret = OnlineIdentity.NewSecret();
    private NetPeer? server, connecting;
    private ClientHandshake? handshake;
    private TableState? state;
    private int seat = -1, shotTurn = -1;
    private double thinkUntil, sentAt = -1;
    private int sentTurn = -1;

    public BenchPlayer(string name, int port, Random random, bool host)
    {
        Name = name;
        IsHost = host;
        this.random = random;
        net = new NetManager(listener)
        {
            DisconnectTimeout = 10_000,
            SimulateLatency = true,
            SimulationMinLatency = 20,
            SimulationMaxLatency = 40,
            AutoRecycle = true,
            IPv6Enabled = false,
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) => Heard(Wire.Read(reader.GetRemainingBytesSpan(), out _));
        // Connected, the player first answers the server's challenge; only then is it on the server.
        listener.PeerConnectedEvent += p => connecting = p;
        // Only the server this player is on counts: leaving one it was sent away from is no fault.
        listener.PeerDisconnectedEvent += (p, _) => { if (p == server) { server = null; Faults++; } };
        net.StartInManualMode(0);
        Connect(port);
    }

    private void Connect(int port)
    {
        handshake?.Dispose();
        handshake = new ClientHandshake();
        net.Connect(new IPEndPoint(IPAddress.Loopback, port), Wire.Write(new Hello { Protocol = Wire.Protocol, Build = BuildId.Current, Side = Side, Key = handshake.Key }));
    }

    private void Answer(Challenge challenge)
    {
        if (handshake?.Answer(challenge, id, secret, out _) is not { } proof || connecting is null)
        {
            Faults++;
            return;
        }
        server = connecting;
        Send(proof);
        if (movingTo is { } code) { movingTo = null; Send(new RoomRequest { Ask = RoomAsk.Join, Code = code, PlayerId = id, Side = Side }); }
        else Open();
    }

    private string? movingTo;

    /// <summary>How many times this player was sent to the other server for a room.</summary>
    public int Moves { get; private set; }

    private void Move(Elsewhere to)
    {
        int colon = to.Server.LastIndexOf(':');
        // The bench runs on loopback only: an address anywhere else is a fault, not a place to go.
        if (colon < 0 || to.Server[..colon] != "127.0.0.1" || !int.TryParse(to.Server[(colon + 1)..], CultureInfo.InvariantCulture, out int port))
        {
            Faults++;
            return;
        }
        Moves++;
        var old = server;
        server = null;
        old?.Disconnect();
        movingTo = to.Code;
        Connect(port);
    }

    public string Name { get; }
    public bool IsHost { get; }
    public string? Code { get; private set; }
    public bool WantsCode { get; private set; }
    public bool InMatch => state is not null;
    public int MatchesDone { get; private set; }
    public int Faults { get; set; }
    public readonly List<double> Syncs = new();
    public MatchOver? LastOver { get; private set; }
    public TableState? State => state;
    private double now;

    private SideChoice Side => new() { Name = Name, Team = 4, Formation = 0, Power = 3, ShotTime = 2, Aim = 2, MatchLength = -2, Ready = true };

    private void Send(IWire m) => server?.Send(Wire.Write(m), DeliveryMethod.ReliableOrdered);

    /// <summary>Seconds into the run at which a host opens its first room.</summary>
    public double StartAt { get; init; }
    private bool opening;

    private void Open()
    {
        Code = null;
        state = null;
        seat = -1;
        if (IsHost) opening = true;
        else WantsCode = true;
    }

    /// <summary>The code this player last joined: after a match it waits for the next one.</summary>
    public string? JoinedCode { get; private set; }

    public void Join(string code)
    {
        WantsCode = false;
        JoinedCode = code;
        Send(new RoomRequest { Ask = RoomAsk.Join, Code = code, PlayerId = id, Side = Side });
    }

    private void Heard(IWire? m)
    {
        switch (m)
        {
            case null: Faults++; break;
            case Challenge challenge: Answer(challenge); break;
            case RoomNews news: if (IsHost) Code = news.Code; break;
            case Elsewhere to: Move(to); break;
            case MatchStart start: seat = start.Seat; break;
            case TableState s:
                // A player's own table plays the shot out (the game time the server's table took)
                // before they think about the next one.
                float played = state is null ? 0 : Math.Max(0, state.MatchLeft - s.MatchLeft);
                state = s;
                if (sentAt >= 0 && s.Turn > sentTurn) Landed = now;
                thinkUntil = now + played + 1 + random.NextDouble() * 2;
                break;
            case MatchOver over:
                LastOver = over;
                MatchesDone++;
                // The next match: the host opens a new room, the other waits for its code.
                Open();
                break;
            case Refusal r: Faults++; Console.Error.WriteLine($"{Name}: refused: {r.Text}"); break;
        }
    }

    public double Landed { get; private set; } = -1;

    public void Step(double now, float dtMs)
    {
        this.now = now;
        net.ManualUpdate(dtMs);
        net.PollEvents();
        if (opening && now >= StartAt && server is not null)
        {
            opening = false;
            Send(new RoomRequest { Ask = RoomAsk.Create, PlayerId = id, Side = Side });
        }
        if (state is not { } s || s.Side != seat || s.Turn == shotTurn || now < thinkUntil) return;
        var (disc, x, y) = ScriptedFlick.Aim(s, seat);
        if (disc < 0) return;
        shotTurn = s.Turn;
        sentAt = now;
        sentTurn = s.Turn;
        Landed = -1;
        Send(new Shot { Turn = s.Turn, Side = seat, Disc = disc, X = x, Y = y });
    }

    /// <summary>Both players of a room: when both hold the state after a shot, that shot's sync time is counted once.</summary>
    public static void Compare(BenchPlayer a, BenchPlayer b, ref int faults)
    {
        foreach (var (shooter, other) in new[] { (a, b), (b, a) })
        {
            if (shooter.sentAt < 0 || shooter.Landed < 0 || other.state is null || other.state.Turn <= shooter.sentTurn) continue;
            double both = Math.Max(shooter.Landed, other.now);
            shooter.Syncs.Add((both - shooter.sentAt) * 1000);
            shooter.sentAt = -1;
            if (other.state.Checksum != shooter.state!.Checksum && other.state.Turn == shooter.state.Turn) faults++;
        }
    }

    public void Dispose()
    {
        net.Stop();
        handshake?.Dispose();
    }
}
