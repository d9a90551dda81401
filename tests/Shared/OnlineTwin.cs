using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

namespace TableFlick.Testing;

/// <summary>
/// One computer of an online match inside this process: the game's <c>HeadlessSide</c> loaded into a
/// load context of its own, so it has its own match record, scene, clock and store, and two of them
/// play each other over loopback as two programs would. It is driven through plain values.
/// </summary>
public sealed class OnlineTwin : IDisposable
{
    private sealed class SideContext : AssemblyLoadContext
    {
        private readonly string dir = AppContext.BaseDirectory;

        public SideContext() : base("online side") { }

        protected override Assembly? Load(AssemblyName name)
        {
            // The game, the engine and their libraries come afresh from the build's folder; the
            // runtime's own assemblies are shared.
            var path = Path.Combine(dir, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    private readonly object side;
    private readonly Type type;
    /// <summary>The bad network a guest of <see cref="Pair"/> reaches its host through, if any.</summary>
    private LossyRelay? relay;

    private OnlineTwin(string factory, object[] args)
    {
        var context = new SideContext();
        var game = context.LoadFromAssemblyName(new AssemblyName("TableFlick"));
        type = game.GetType("TableFlick.HeadlessSide", throwOnError: true)!;
        try
        {
            side = type.GetMethod(factory)!.Invoke(null, args)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>A host on a free loopback port; <paramref name="matchLength"/> is the stored match-length choice (−2 one minute, 0 three).</summary>
    public static OnlineTwin Host(int latencyMs = 0, int lossPercent = 0, string build = "", int matchLength = 0) =>
        new("Host", new object[] { 0, latencyMs, lossPercent, build, matchLength });

    public static OnlineTwin Guest(int port, int latencyMs = 0, int lossPercent = 0, string build = "") =>
        new("Guest", new object[] { port, latencyMs, lossPercent, build });

    public T Get<T>(string property) => (T)type.GetProperty(property)!.GetValue(side)!;

    /// <summary>A method of the side that answers a question (<c>Budget(1)</c>).</summary>
    public T Get<T>(string method, params object[] args) => (T)Call(method, args)!;

    public void Set(string property, object value) => type.GetProperty(property)!.SetValue(side, value);

    public object? Call(string method, params object[] args)
    {
        try
        {
            return type.GetMethod(method)!.Invoke(side, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    public int Port => Get<int>("Port");
    public string Phase => Get<string>("Phase");
    public bool Finished => Get<bool>("Finished");
    public int Turn => Get<int>("Turn");
    public int FirstGoals => Get<int>("FirstGoals");
    public int SecondGoals => Get<int>("SecondGoals");
    public int Sent => Get<int>("Sent");
    public int Received => Get<int>("Received");
    public bool Quiet => Get<bool>("Quiet");
    public string Log => Get<string>("LogText");

    public void Step() => Call("Step");
    public void Poll() => Call("Poll");

    /// <summary>
    /// Polls both sides' transports (no frames) until every message each has sent has been read by
    /// the other, or one of them has gone quiet; false if that took longer than the bound.
    /// </summary>
    public static bool Deliver(OnlineTwin a, OnlineTwin b, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (a.Sent != b.Received || b.Sent != a.Received)
        {
            if (a.Quiet || b.Quiet) return true;
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            a.Poll();
            b.Poll();
            Thread.Yield();
        }
        return true;
    }

    /// <summary>Polls both until <paramref name="condition"/> holds, no frames run; false past the bound.</summary>
    public static bool PollUntil(OnlineTwin a, OnlineTwin b, Func<bool> condition, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            a.Poll();
            b.Poll();
            Thread.Yield();
        }
        return true;
    }

    /// <summary>A player at the match server on this computer's <paramref name="port"/>.</summary>
    public static OnlineTwin AtServer(int port, string name, bool ranked = false, int matchLength = -2) =>
        new("AtServer", new object[] { port, name, ranked, matchLength });

    /// <summary>A player at the match server, on a real save in <paramref name="folder"/> (its SQLite file and folder lock).</summary>
    public static OnlineTwin AtServerSaved(int port, string name, string folder, int matchLength = -2) =>
        new("AtServerSaved", new object[] { port, name, matchLength, folder });

    /// <summary>A guest of the host on <paramref name="port"/>, on a real save in <paramref name="folder"/>.</summary>
    public static OnlineTwin GuestSaved(int port, string name, string folder) =>
        new("GuestSaved", new object[] { port, name, folder });

    /// <summary>
    /// The game started again on the save in <paramref name="folder"/> (the wall clock
    /// <paramref name="aheadSeconds"/> on from the last run's), in a load context of its own:
    /// a side killed before (<c>Kill</c>) is simply never stepped again, as a killed program is not.
    /// </summary>
    public static OnlineTwin StartOnSave(string folder, double aheadSeconds = 0) => new("StartOnSave", new object[] { folder, aheadSeconds });

    /// <summary>
    /// A host and a guest that has joined it, in the lobby with both sides known; with latency, loss
    /// or <paramref name="relayed"/> the guest reaches the host through a relay (<see cref="CutLink"/>).
    /// </summary>
    public static (OnlineTwin host, OnlineTwin guest) Pair(int latencyMs = 0, int lossPercent = 0, int matchLength = 0, bool relayed = false)
    {
        var host = Host(latencyMs, lossPercent, "", matchLength);
        var relay = relayed || latencyMs > 0 || lossPercent > 0 ? new LossyRelay(host.Port, latencyMs, lossPercent) : null;
        var guest = Guest(relay?.Port ?? host.Port, latencyMs, lossPercent);
        guest.relay = relay;
        guest.Call("Join");
        if (!PollUntil(host, guest, () => host.Get<bool>("HasGuest") && guest.Phase == "Lobby" && host.Received >= 1))
            throw new InvalidOperationException($"the guest did not reach the lobby (port {host.Port}): " + guest.Get<string>("Problem") + "\nHOST:\n" + host.Log + "\nGUEST:\n" + guest.Log);
        return (host, guest);
    }

    /// <summary>The network between this guest and its host goes down both ways (or comes back); both games run on.</summary>
    public void CutLink(bool cut)
    {
        if (relay is null) throw new InvalidOperationException("this guest reaches its host directly: pair it with relayed: true");
        relay.Cut = cut;
    }

    /// <summary>Both tables one frame on, in step, then the messages of that frame delivered.</summary>
    public static void Frame(OnlineTwin host, OnlineTwin guest)
    {
        host.Step();
        guest.Step();
        if (!Deliver(host, guest)) throw new TimeoutException("messages between the tables did not arrive");
    }

    public void Dispose()
    {
        Call("Dispose");
        relay?.Dispose();
    }
}
