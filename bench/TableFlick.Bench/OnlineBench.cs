using System.Diagnostics;
using System.Globalization;
using TableFlick.Testing;

namespace TableFlick.Bench;

/// <summary>
/// "online N": N scripted three-minute matches between two tables in this process (each side in
/// its own load context) over loopback, the second half with 150 ms of simulated latency and 20 %
/// packet loss. Both tables step in lockstep on the headless clock and the network is waited for
/// after every frame, so the figures count what the tables did, not how fast this machine is.
/// </summary>
public static class OnlineBench
{
    public static bool TryRun(string[] args)
    {
        if (args.Length < 1 || args[0] != "online") return false;
        int n = args.Length >= 2 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? Math.Clamp(parsed, 1, 200) : 4;
        Run(n);
        return true;
    }

    private static void Run(int n)
    {
        const int threeMinutes = 0, maxFrames = 16_000;
        int played = 0, desyncs = 0, faults = 0;
        long bytes = 0;
        var syncMs = new List<double>();
        var cleanMs = new List<double>();
        var roughMs = new List<double>();
        for (int m = 0; m < n; m++)
        {
            bool rough = m >= n / 2 && n > 1;
            try
            {
                var (host, guest) = OnlineTwin.Pair(rough ? 150 : 0, rough ? 20 : 0, threeMinutes);
                using (host)
                using (guest)
                {
                    if (!(bool)host.Call("StartMatch")!) { faults++; continue; }
                    host.Call("EchoLog", false);
                    guest.Call("EchoLog", false);
                    int timedTurn = -1;
                    for (int f = 0; f < maxFrames && !(host.Finished && guest.Finished); f++)
                    {
                        int sentBefore = host.Sent;
                        host.Step();
                        // The host's table came to rest on a new turn and sent its state: time it until the
                        // guest has read it (the guest's own frame in between included).
                        var watch = Stopwatch.StartNew();
                        bool stateSent = host.Sent > sentBefore && host.Turn != timedTurn && host.Get<bool>("AwaitingShot");
                        if (stateSent) timedTurn = host.Turn;
                        guest.Step();
                        if (!OnlineTwin.Deliver(host, guest)) { faults++; break; }
                        if (stateSent)
                        {
                            syncMs.Add(watch.Elapsed.TotalMilliseconds);
                            (rough ? roughMs : cleanMs).Add(watch.Elapsed.TotalMilliseconds);
                        }
                    }
                    played++;
                    desyncs += guest.Get<int>("Desyncs");
                    bytes += host.Get<long>("BytesSent") + guest.Get<long>("BytesSent");
                    bool same = host.Finished && guest.Finished && host.FirstGoals == guest.FirstGoals && host.SecondGoals == guest.SecondGoals;
                    bool bookedOnce = host.Get<int>("Games") == 1 && guest.Get<int>("Games") == 1
                        && host.Get<int>("Wins") + guest.Get<int>("Wins") <= 1;
                    if (!same || !bookedOnce)
                    {
                        faults++;
                        Console.Error.WriteLine($"online match {m}: same end {same}, booked once {bookedOnce} ({host.FirstGoals}:{host.SecondGoals} against {guest.FirstGoals}:{guest.SecondGoals})");
                    }
                }
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.Reflection.TargetInvocationException or NullReferenceException)
            {
                faults++;
                Console.Error.WriteLine($"online match {m}: {e.GetType().Name}: {e.Message}");
            }
        }
        syncMs.Sort();
        cleanMs.Sort();
        roughMs.Sort();
        Console.WriteLine("online_matches: " + played);
        Console.WriteLine("online_desyncs: " + desyncs);
        Console.WriteLine("online_sync_ms_median: " + Quantile(syncMs, 0.5).ToString("0.###", CultureInfo.InvariantCulture));
        Console.WriteLine("online_sync_ms_p99: " + Quantile(syncMs, 0.99).ToString("0.###", CultureInfo.InvariantCulture));
        // Apart: loopback as it is, and under the simulated 150 ms and 20 % loss.
        Console.WriteLine("online_sync_ms_median_loopback: " + Quantile(cleanMs, 0.5).ToString("0.###", CultureInfo.InvariantCulture));
        Console.WriteLine("online_sync_ms_median_latency_loss: " + Quantile(roughMs, 0.5).ToString("0.###", CultureInfo.InvariantCulture));
        Console.WriteLine("online_bytes_per_match: " + (played > 0 ? bytes / played : 0));
        Console.WriteLine("online_faults: " + faults);
    }

    private static double Quantile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}
