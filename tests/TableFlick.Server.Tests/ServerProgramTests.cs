/*
 * Runs the server as separate processes, reached over loopback by scripted clients and judged by
 * the messages they hear and the lines the servers log. The first test follows one match across
 * two servers sharing a Redis, then stops that Redis; the second stops a server while a match is
 * on. Since the servers run on their own, Pump only has to poll the clients, and each step waits
 * with WireClient.Until before the next relies on it.
 */
using TableFlick.Online;
using TableFlick.Testing;

namespace TableFlick.Server.Tests;

/// <summary>The real server program, run as an operator would: two of them on one real Redis, and stopped for maintenance.</summary>
public class ServerProgramTests
{
    /// <summary>
    /// Every client a step depends on must be passed in: one left out handles no messages and plays
    /// no shots during that wait.
    /// </summary>
    private static void Pump(params WireClient[] clients)
    {
        foreach (var c in clients) c.Poll();
    }

    [Fact]
    public void TwoServersOnOneRedisShareRoomsAndRatingsAndLiveThroughRedisStopping()
    {
        using var redis = RedisProcess.StartOrSkip();
        // Without a Redis to run, the test returns here and counts as passed, having checked
        // nothing.
        if (redis is null) return;
        using var a = new ServerProcess("--redis", redis.Address);
        using var b = new ServerProcess("--redis", redis.Address);

        // ANN makes a room on A; BOB asks B for it and is sent to A
        using var ann = new WireClient("ANN", a.Port) { Ranked = true };
        using var bobAtB = new WireClient("BOB", b.Port) { Ranked = true };
        Assert.True(WireClient.Until(() => ann.Connected && bobAtB.Connected, () => Pump(ann, bobAtB)));
        ann.Ask(RoomAsk.Create);
        Assert.True(WireClient.Until(() => ann.Last<RoomNews>() is not null, () => Pump(ann)));
        string code = ann.Last<RoomNews>()!.Code;
        bobAtB.Ask(RoomAsk.Join, code);
        Assert.True(WireClient.Until(() => bobAtB.Last<Elsewhere>() is not null, () => Pump(ann, bobAtB)));
        Assert.Equal((a.Address, code), (bobAtB.Last<Elsewhere>()!.Server, bobAtB.Last<Elsewhere>()!.Code));

        // Carries the identity bobAtB claimed on B, so A meets the same player and not a second
        // BOB.
        using var bob = new WireClient("BOB", a.Port, id: bobAtB.Id, secret: bobAtB.Secret) { Ranked = true };
        Assert.True(WireClient.Until(() => bob.Connected, () => Pump(ann, bob)));
        bob.Ask(RoomAsk.Join, code);
        Assert.True(WireClient.Until(() => ann.Last<MatchOver>() is not null && bob.Last<MatchOver>() is not null, () => Pump(ann, bob), 120));
        // The log line comes from another process and may trail the MatchOver the clients heard,
        // so it is waited for.
        Assert.True(a.WaitFor($"Room {code} ended: "));

        // the rating won on A is what B says
        var annAtB = new WireClient("ANN", b.Port, id: ann.Id, secret: ann.Secret);
        // Closes this client before Redis is stopped below.
        using (annAtB)
        {
            Assert.True(WireClient.Until(() => annAtB.Connected, () => Pump(annAtB)));
            annAtB.Ask(RoomAsk.QuickMatch);
            Assert.True(WireClient.Until(() => annAtB.Last<RatingNews>() is not null, () => Pump(annAtB)));
            Assert.Equal(1, annAtB.Last<RatingNews>()!.Matches);
        }

        // Redis stops: each server says so once and goes on with what it holds
        redis.Stop();
        using var cat = new WireClient("CAT", b.Port);
        Assert.True(WireClient.Until(() => cat.Connected, () => Pump(cat)));
        cat.Ask(RoomAsk.Create);
        Assert.True(WireClient.Until(() => cat.Last<RoomNews>() is not null, () => Pump(cat)));
        Assert.True(b.WaitFor("unreachable: going on with the rooms, players and queue this server holds"));
    }

    [Fact]
    public void AServerStoppedForMaintenanceCallsOffItsMatchesAndEndsByItself()
    {
        string dir = Directory.CreateTempSubdirectory("tableflick-server-stop-").FullName;
        try
        {
            using var server = new ServerProcess("--db", Path.Combine(dir, "server.db"), "--drain", "0");
            // Neither client shoots, so the match cannot be played to its end before the server is
            // stopped.
            using var ann = new WireClient("ANN", server.Port) { Plays = false };
            using var bob = new WireClient("BOB", server.Port) { Plays = false };
            Assert.True(WireClient.Until(() => ann.Connected && bob.Connected, () => Pump(ann, bob)));
            ann.Ask(RoomAsk.Create);
            Assert.True(WireClient.Until(() => ann.Last<RoomNews>() is not null, () => Pump(ann, bob)));
            bob.Ask(RoomAsk.Join, ann.Last<RoomNews>()!.Code);
            // A table state shows that the match is under way, so there is something to call off.
            Assert.True(WireClient.Until(() => ann.Last<TableState>() is not null, () => Pump(ann, bob)));

            Assert.True(server.Stop());
            // The clients were not polled during Stop, so what the server sent them meanwhile is
            // handled in this wait.
            Assert.True(WireClient.Until(() => ann.Last<MatchOver>() is not null && bob.Last<MatchOver>() is not null, () => Pump(ann, bob)));
            Assert.Equal(EndReason.CalledOff, ann.Last<MatchOver>()!.Reason);
            Assert.True(server.Has("ended: server going down"));
            Assert.True(server.Has("TableFlick server stopped."));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
