using System.Net;
using System.Runtime.InteropServices;
using TableFlick.Online;
using TableFlick.Server.Hosting;
using TableFlick.Server.Network;

namespace TableFlick.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Status) return StatusCommand.Run(options);

        var log = new ServerLog(Console.Out);
        // The game's own lines (its table's set-up, its transport) stay out of the operator's log.
        TableFlick.Engine.Core.Log.Echo = false;
        var clock = new WallClock();
        using var parts = ServerParts.Open(options, log, clock);
        using var server = new MatchServer(options, log, clock, parts.Store, parts.Directory, parts.Pool);
        using var matches = new RoomMatches(server, log, clock, options.Tables);
        if (!server.Start()) return 1;
        log.Info($"TableFlick server on port {server.Port} as {options.Advertised}: {parts.Store.Describe}, up to {options.MaxRooms} rooms, protocol {Wire.Protocol}.");

        // The first SIGTERM or Ctrl+C: no new rooms, matches in play finish (for up to the drain
        // time); the second, or the end of the drain: matches left are called off, nothing lost.
        int stops = 0;
        void Stop(PosixSignalContext c)
        {
            c.Cancel = true;
            Interlocked.Increment(ref stops);
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

        double drainUntil = double.PositiveInfinity, nextStatus = clock.Now + 60;
        bool tablesSaid = false;
        while (true)
        {
            if (!tablesSaid && matches.Tables.Ready + matches.Tables.Failed == matches.Tables.Tables)
            {
                tablesSaid = true;
                log.Info($"{matches.Tables.Ready} of {matches.Tables.Tables} tables ready.");
            }
            server.Poll();
            matches.Tick();
            if (stops > 0 && !server.Service.Closing)
            {
                server.Service.BeginClosing();
                drainUntil = clock.Now + options.DrainSeconds;
            }
            if (server.Service.Closing && (stops > 1 || clock.Now >= drainUntil || matches.Playing == 0))
            {
                server.Service.CloseAll();
                for (int i = 0; i < 20; i++) { server.Poll(); Thread.Sleep(5); } // the last words go out
                log.Info("TableFlick server stopped.");
                return 0;
            }
            if (clock.Now >= nextStatus)
            {
                nextStatus = clock.Now + 60;
                log.Info("Status: " + server.Service.Status().Replace('\n', ',').Replace(",", ", ", StringComparison.Ordinal));
            }
            // Rests until a table answers or a millisecond has passed, whichever is first.
            matches.Rest(1);
        }
    }
}

/// <summary>`--status`: asks the server on this machine's port how it stands and prints it.</summary>
public static class StatusCommand
{
    public static int Run(ServerOptions options)
    {
        var target = HostPort.TryParse(options.PublicAddress ?? $"127.0.0.1:{options.Port}", out var hp) ? hp : new HostPort("127.0.0.1", options.Port);
        var ip = IPAddress.TryParse(target.Host, out var a) ? a : IPAddress.Loopback;
        var news = StatusProbe.Ask(new IPEndPoint(ip, target.Port), TimeSpan.FromSeconds(3));
        if (news is null)
        {
            Console.Error.WriteLine($"No TableFlick server answered at {target}.");
            return 1;
        }
        Console.WriteLine($"rooms: {news.Rooms}");
        Console.WriteLine($"matches: {news.Matches}");
        Console.WriteLine($"players: {news.Players}");
        Console.WriteLine($"queue: {news.Queue}");
        Console.WriteLine($"messages_per_second: {news.MessagesPerSecond}");
        Console.WriteLine($"memory_mb: {news.WorkingSetKb / 1024.0:0.0} (managed heap {news.HeapKb / 1024.0:0.0})");
        return 0;
    }
}
