using System.Net;
using System.Net.Sockets;

namespace TableFlick.Testing;

/// <summary>
/// A stretch of bad network between a guest and a host on loopback: datagrams from either side are
/// held for a while and some never arrive. The guest asks the relay's port instead of the host's.
/// (LiteNetLib's own simulation of latency and loss is compiled out of its published package.)
/// Everything stays on 127.0.0.1, and its one thread stops when the relay is disposed.
/// It carries one guest: answers go to whoever spoke last, and the host sees every guest behind it
/// as the same address, so each connection of a test needs a relay of its own.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint host;
    private readonly int latencyMs, lossPercent;
    private readonly Random dice = new(20240101);
    private readonly Thread thread;
    private volatile bool stop;
    private EndPoint? guest;
    private readonly List<(long due, bool toHost, byte[] data)> held = new();

    public LossyRelay(int hostPort, int latencyMs, int lossPercent)
    {
        host = new IPEndPoint(IPAddress.Loopback, hostPort);
        this.latencyMs = latencyMs;
        this.lossPercent = lossPercent;
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Run) { IsBackground = true, Name = "lossy relay" };
        thread.Start();
    }

    /// <summary>While set, the network between the two is down both ways: every datagram is lost, both games run on.</summary>
    public bool Cut
    {
        get => cut;
        set => cut = value;
    }

    private volatile bool cut;

    private readonly List<(bool ToHost, byte[] Data)> passed = new();

    /// <summary>Keeps a copy of every datagram that reaches the relay from either side: what a listener on the path reads.</summary>
    public bool Records
    {
        get => records;
        init => records = value;
    }

    private volatile bool records;

    /// <summary>Every datagram recorded so far, in the order they came.</summary>
    public List<(bool ToHost, byte[] Data)> Passed()
    {
        lock (passed) return passed.ToList();
    }

    /// <summary>The port the guest connects to.</summary>
    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    private void Run()
    {
        var buffer = new byte[2048];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var ready = new List<Socket>(2);
        while (!stop)
        {
            ready.Clear();
            ready.Add(front);
            ready.Add(back);
            Socket.Select(ready, null, null, 1000);
            foreach (var s in ready)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try { n = s.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { continue; }
                bool toHost = s == front;
                if (toHost) guest = from;
                if (Records)
                    lock (passed) passed.Add((toHost, buffer[..n]));
                if (cut || dice.Next(100) < lossPercent) continue;
                held.Add((clock.ElapsedMilliseconds + latencyMs, toHost, buffer[..n]));
            }
            long now = clock.ElapsedMilliseconds;
            for (int i = 0; i < held.Count; i++)
            {
                var (due, toHost, data) = held[i];
                if (due > now) continue;
                if (cut)
                {
                    // Whatever was on its way when the line broke never arrives.
                    held.RemoveAt(i--);
                    continue;
                }
                try
                {
                    if (toHost) back.SendTo(data, host);
                    else if (guest is not null) front.SendTo(data, guest);
                }
                catch (SocketException) { }
                held.RemoveAt(i--);
            }
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(2000);
        front.Dispose();
        back.Dispose();
    }
}
