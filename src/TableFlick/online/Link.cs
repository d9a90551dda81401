using System.Net.Sockets;
using System.Net;
using LiteNetLib;

namespace TableFlick.Online;

/// <summary>How a link behaves: ports, timeouts, where discovery asks, and the simulated network of tests.</summary>
public sealed class LinkSettings
{
    /// <summary>The port a host waits on and a seeker asks on (README, "Play a friend on the local network").</summary>
    public const int DefaultPort = 27515;

    public int Port { get; set; } = DefaultPort;
    /// <summary>
    /// Where a seeker's question goes when a session does not say: this computer's loopback unless the
    /// player's game (Program) opens it to the whole local network, so no test or bench ever asks beyond it.
    /// </summary>
    public static IPAddress DefaultDiscovery { get; set; } = IPAddress.Parse("127.255.255.255");

    /// <summary>Where a seeker's question goes: the whole local network for players; tests keep 127.255.255.255.</summary>
    public IPAddress DiscoveryAddress { get; set; } = DefaultDiscovery;
    /// <summary>Wall-clock milliseconds of silence after which the transport gives the other side up.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
    public int PingIntervalMs { get; set; } = 500;
    /// <summary>The build identity sent in every hello; two tables play together only when theirs match.</summary>
    public string Build { get; set; } = BuildId.Current;
}

/// <summary>
/// The transport: a LiteNetLib manager polled from the game's own frame. Its callbacks run inside
/// <see cref="Poll"/> on the caller's thread, never on the library's, so they may touch game objects.
/// One reliable ordered channel carries the match; unreadable input is dropped with one log line.
/// </summary>
public sealed class Link : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private NetManager net;
    private bool stopped;
    private readonly LinkSettings settings;
    private int faultsLogged;

    /// <summary>A new connection asks to come in: return null to let it in, or the refusal to send.</summary>
    public Func<Hello, IPEndPoint, Refusal?>? Admit { get; set; }
    public Action<NetPeer, Hello?>? Connected { get; set; }
    /// <summary>A peer is gone, with the last word it sent on the way (a refusal, a leave), if any.</summary>
    public Action<NetPeer, IWire?, DisconnectReason>? Disconnected { get; set; }
    public Action<NetPeer, IWire>? Received { get; set; }
    public Action<IPEndPoint, IWire>? ReceivedUnconnected { get; set; }
    /// <summary>Asked with the sender and the size of every message before it is read; false drops it unread.</summary>
    public Func<NetPeer, int, bool>? Gate { get; set; }

    /// <summary>Messages that could not be read (garbage, cut short, of no known kind).</summary>
    public int Faults { get; private set; }
    /// <summary>Bytes of messages sent by this link (not counting the transport's own headers).</summary>
    public long BytesSent { get; private set; }

    public int LocalPort => net.LocalPort;
    public bool Running => net.IsRunning;

    private readonly Dictionary<int, Hello> hellos = new();

    public Link(LinkSettings settings)
    {
        this.settings = settings;
        net = NewManager();
        listener.ConnectionRequestEvent += OnRequest;
        listener.PeerConnectedEvent += peer => Connected?.Invoke(peer, hellos.GetValueOrDefault(peer.Id));
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        listener.NetworkErrorEvent += (end, error) => Log.Info($"Online: network error {error} with {end}.");
    }

    private NetManager NewManager() => new(listener)
    {
        DisconnectTimeout = settings.DisconnectTimeoutMs,
        PingInterval = settings.PingIntervalMs,
        UnconnectedMessagesEnabled = true,
        BroadcastReceiveEnabled = true,
        AutoRecycle = true,
        IPv6Enabled = false,
    };

    /// <summary>Starts listening on <paramref name="port"/> (0: any free port); false when the port is taken.</summary>
    public bool Start(int port)
    {
        // A stopped manager is not started again: a new one takes its place, with nothing of the old connections.
        if (stopped)
        {
            net = NewManager();
            stopped = false;
        }
        try
        {
            if (net.Start(IPAddress.Any, IPAddress.IPv6Any, port)) return true;
        }
        catch (SocketException e)
        {
            Log.Info($"Online: port {port} could not be opened ({e.SocketErrorCode}).");
            return false;
        }
        Log.Info($"Online: port {port} could not be opened (it may be in use).");
        return false;
    }

    /// <summary>Asks the host at <paramref name="host"/> to let us in, the hello carried in the request.</summary>
    public NetPeer? Connect(IPEndPoint host, Hello hello)
    {
        if (!net.IsRunning && !Start(0)) return null;
        var bytes = Wire.Write(hello);
        return net.Connect(host, bytes);
    }

    /// <summary>Runs the transport's events of this frame on this thread.</summary>
    public void Poll()
    {
        if (net.IsRunning) net.PollEvents();
    }

    public void Send(NetPeer peer, IWire message)
    {
        var bytes = Wire.Write(message);
        BytesSent += bytes.Length;
        peer.Send(bytes, DeliveryMethod.ReliableOrdered);
        // Out now, not at the transport's next tick (up to 15 ms later): a shot or a state is the moment.
        net.TriggerUpdate();
    }

    /// <summary>Sends raw bytes on the match channel: for tests that forge or cut messages.</summary>
    public void SendRaw(NetPeer peer, byte[] bytes)
    {
        BytesSent += bytes.Length;
        peer.Send(bytes, DeliveryMethod.ReliableOrdered);
    }

    public void SendUnconnected(IPEndPoint to, IWire message)
    {
        if (!net.IsRunning && !Start(0)) return;
        var bytes = Wire.Write(message);
        try { net.SendUnconnectedMessage(bytes, to); }
        catch (SocketException e) { Log.Info($"Online: could not ask {to} ({e.SocketErrorCode})."); }
    }

    /// <summary>Asks the local network who is waiting for a match.</summary>
    public void Seek() => SendUnconnected(new IPEndPoint(settings.DiscoveryAddress, settings.Port), new Seek { Protocol = Wire.Protocol });

    public void Disconnect(NetPeer peer, IWire? last = null)
    {
        if (last is null) net.DisconnectPeer(peer);
        else net.DisconnectPeer(peer, Wire.Write(last));
    }

    /// <summary>Ends every connection, those still being asked for too, with <paramref name="last"/> as the word on the way.</summary>
    public void DisconnectAll(IWire last)
    {
        if (!net.IsRunning) return;
        var bytes = Wire.Write(last);
        net.DisconnectAll(bytes, 0, bytes.Length);
    }

    /// <summary>Drops every connection at once, as a machine that lost its network would (no goodbye sent).</summary>
    public void Vanish()
    {
        net.Stop(false);
        stopped = true;
    }

    public void Stop()
    {
        if (net.IsRunning) net.Stop(true);
        stopped = true;
    }

    public void Dispose() => Stop();

    private void OnRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        if (Read(data, request.RemoteEndPoint.ToString()) is not Hello hello)
        {
            request.Reject();
            return;
        }
        var refusal = Admit is { } admit
            ? admit(hello, request.RemoteEndPoint)
            : new Refusal { Reason = RefusalReason.Closed, Text = "This computer is not waiting for a match." };
        if (refusal is not null)
        {
            request.Reject(Wire.Write(refusal));
            return;
        }
        var peer = request.Accept();
        if (peer is not null) hellos[peer.Id] = hello;
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        IWire? last = null;
        if (info.AdditionalData is { AvailableBytes: > 0 } extra) last = Read(extra.GetRemainingBytesSpan(), peer.ToString());
        hellos.Remove(peer.Id);
        Disconnected?.Invoke(peer, last, info.Reason);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // A match server counts every message against its sender (size and rate) before reading it.
        if (Gate is { } gate && !gate(peer, reader.AvailableBytes)) return;
        var m = Read(reader.GetRemainingBytesSpan(), peer.ToString());
        if (m is not null) Received?.Invoke(peer, m);
    }

    private void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        var m = Read(reader.GetRemainingBytesSpan(), from.ToString());
        if (m is not null) ReceivedUnconnected?.Invoke(from, m);
    }

    private IWire? Read(ReadOnlySpan<byte> bytes, string from)
    {
        var m = Wire.Read(bytes, out var fault);
        if (m is not null) return m;
        Faults++;
        faultsLogged++;
        // One line a message, but a flood of garbage must not flood the log.
        if (faultsLogged <= 20 || faultsLogged % 1000 == 0)
            Log.Info($"Online: dropped an unreadable message of {bytes.Length} bytes from {from} ({fault}).");
        return null;
    }
}

/// <summary>What identifies this build to the other side: the game and engine as compiled.</summary>
public static class BuildId
{
    public static readonly string Current =
        typeof(BuildId).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12] + "-" +
        typeof(Clock).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
}
