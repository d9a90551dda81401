/*
 * Runs several RedisShared objects, each standing for one server, against a real redis-server
 * started by the test. The tests cover room codes, player claims, ratings, the queue and messages
 * between servers, first with Redis up and then across a stop and restart. The outage tests depend
 * on order: state is made before or during the outage, Redis restarts empty on the same port, the
 * clock is moved and Tick called until the share is reachable, and a newly made share then shows
 * what reached Redis. Each test returns early when StartOrSkip gives null.
 */
using TableFlick.Server.Hosting;
using TableFlick.Server.Matchmaking;
using TableFlick.Server.Ratings;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Tests;

/// <summary>Two servers' shares of one real Redis: what one writes the other sees, and an outage is lived through.</summary>
public class RedisSharedTests
{
    private const string ServerA = "127.0.0.1:7001", ServerB = "127.0.0.1:7002";

    /// <summary>
    /// Waits in real time, since Redis answers on its own schedule and the manual clock does not
    /// move here. The condition may run many times, so its side effects must bear repeating. The
    /// last call catches a change during the final sleep, and a timeout returns false for the
    /// caller to assert.
    /// </summary>
    private static bool Poll(Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    [Fact]
    public void ACodeARatingAndAnIdMadeOnOneServerHoldOnTheOther()
    {
        using var redis = RedisProcess.StartOrSkip();
        if (redis is null) return;
        var clock = new ManualClock();
        using var a = new RedisShared(redis.Address, ServerA, new ServerLog(null), clock);
        using var b = new RedisShared(redis.Address, ServerB, new ServerLog(null), clock);

        Assert.True(a.TryRegister("ABCDEF", ServerA));
        // The code is already taken through the other server, so registering it must fail and
        // leave the first owner in place.
        Assert.False(b.TryRegister("ABCDEF", ServerB));
        Assert.Equal(ServerA, b.Locate("ABCDEF")?.Server);
        Assert.Null(b.Locate("ZZZZZZ"));
        a.Remove("ABCDEF");
        Assert.Null(b.Locate("ABCDEF"));

        string p = PlayerIdentity.NewId(), q = PlayerIdentity.NewId();
        string ps = PlayerIdentity.NewSecret();
        Assert.Equal(Claim.New, Claims.By(a, p, ps));
        // The second server has not met this player before; it answers Known because the claim
        // made through the first one is shared.
        Assert.Equal(Claim.Known, Claims.By(b, p, ps));
        Assert.Equal(Claim.Refused, Claims.By(b, p, PlayerIdentity.NewSecret()));
        Claims.By(b, q, PlayerIdentity.NewSecret());

        Assert.True(a.BookRated("match-1", p, q, 1));
        // The match id makes a booking count once across servers: the repeat returns false, and
        // the count read below is still 1.
        Assert.False(b.BookRated("match-1", p, q, 1));
        var seen = b.RatingOf(p);
        Assert.Equal(a.RatingOf(p), seen);
        Assert.True(seen.Value > 1500);
        Assert.Equal(1, seen.Matches);
        Assert.True(b.RatingOf(q).Value < 1500);
    }

    [Fact]
    public void TheQueueIsSharedAndAPairIsTakenByOneServerOnly()
    {
        using var redis = RedisProcess.StartOrSkip();
        if (redis is null) return;
        var clock = new ManualClock { Now = 100 };
        using var a = new RedisShared(redis.Address, ServerA, new ServerLog(null), clock);
        using var b = new RedisShared(redis.Address, ServerB, new ServerLog(null), clock);
        string x = PlayerIdentity.NewId(), y = PlayerIdentity.NewId(), far = PlayerIdentity.NewId();
        a.Enqueue(new QueueEntry(x, 1500, clock.Now), ServerA);
        b.Enqueue(new QueueEntry(y, 1540, clock.Now), ServerB);
        // The nearest rating is 1540, a gap of 760, far beyond the window of 100 that a player has
        // with no wait. This entry therefore stays while the other two, 40 apart, are paired.
        b.Enqueue(new QueueEntry(far, 2300, clock.Now), ServerB);
        Assert.Equal(3, a.Count);

        var pair = Assert.Single(b.TakePairs(clock.Now));
        Assert.Equal((ServerA, ServerB), (pair.ServerA, pair.ServerB));
        Assert.Equal(new[] { x, y }.Order(), new[] { pair.A.PlayerId, pair.B.PlayerId }.Order());
        // The pair was taken through the other server, so this one must find nothing, with one
        // entry left in the shared queue.
        Assert.Empty(a.TakePairs(clock.Now));
        Assert.Equal(1, a.Count);
        // The entry was added through the other server, which shows that any share can cancel it.
        a.Cancel(far);
        Assert.Equal(0, b.Count);

        b.Tell(ServerA, x, "ABCDEF", ServerB);
        (string Player, string Code, string Server) told = default;
        // The message arrives some time after Tell returns, so the test polls; the lambda fills
        // the outer variable on the call that succeeds.
        Assert.True(Poll(() => a.TryTakeTold(out told)));
        Assert.Equal((x, "ABCDEF", ServerB), told);
    }

    [Fact]
    public void WithRedisStoppedAServerGoesOnWithWhatItHoldsAndCatchesUpAfter()
    {
        using var redis = RedisProcess.StartOrSkip();
        if (redis is null) return;
        var clock = new ManualClock();
        var log = new ServerLog(null);
        using var a = new RedisShared(redis.Address, ServerA, log, clock);
        string p = PlayerIdentity.NewId(), q = PlayerIdentity.NewId();
        string ps = PlayerIdentity.NewSecret();
        Assert.Equal(Claim.New, Claims.By(a, p, ps));
        Assert.True(a.TryRegister("BCDEFG", ServerA));

        redis.Stop();
        // everything this server holds goes on
        Assert.Equal(ServerA, a.Locate("BCDEFG")?.Server);
        Assert.True(a.TryRegister("CDEFGH", ServerA));
        Assert.Equal(Claim.Known, Claims.By(a, p, ps));
        Assert.Equal(Claim.Refused, Claims.By(a, p, PlayerIdentity.NewSecret()));
        // This player is first seen during the outage, so the claim is accepted locally as new.
        Assert.Equal(Claim.New, Claims.By(a, q, PlayerIdentity.NewSecret()));
        Assert.True(a.BookRated("m-down", p, q, 1));
        // The rule of one booking for each match id holds during the outage too.
        Assert.False(a.BookRated("m-down", p, q, 1));
        Assert.True(a.RatingOf(p).Value > 1500);
        a.Enqueue(new QueueEntry(p, 1500, clock.Now), ServerA);
        a.Enqueue(new QueueEntry(q, 1500, clock.Now), ServerA);
        Assert.Single(a.TakePairs(clock.Now));
        Assert.False(a.Reachable);
        // Many calls have failed by now, but the outage is logged once.
        Assert.Equal(1, log.Count("unreachable: going on with the rooms, players and queue this server holds"));

        redis.Start(redis.Port); // an empty Redis on the same address
        Assert.True(Poll(() =>
        {
            // Real waiting leaves the manual clock still, so each round moves it 3 seconds before
            // Tick to let time pass for the share as well.
            clock.Advance(3);
            a.Tick();
            return a.Reachable;
        }));
        // The one result is "m-down"; its refused repeat must not be counted.
        Assert.Equal(1, log.Count("is back: shared rooms and queue again; 1 result(s) booked that waited."));
        // This share starts with no memory of its own and Redis came back empty, so whatever it
        // sees below was written back by the first one: a code, a rating, a claim and a booked
        // match id, all made before or during the outage.
        using var b = new RedisShared(redis.Address, ServerB, new ServerLog(null), clock);
        Assert.Equal(ServerA, b.Locate("CDEFGH")?.Server);
        Assert.Equal(1, b.RatingOf(p).Matches);
        Assert.Equal(Claim.Refused, Claims.By(b, p, PlayerIdentity.NewSecret()));
        Assert.False(b.BookRated("m-down", p, q, 1));
    }

    [Fact]
    public void AnIdAnOlderServerLeftInRedisIsOpenedOnlyByItsOwnSecretAndKeepsItsRating()
    {
        using var redis = RedisProcess.StartOrSkip();
        if (redis is null) return;
        string id = PlayerIdentity.NewId(), secret = PlayerIdentity.NewSecret(), fresh = PlayerIdentity.NewId();
        // Writes the record as the older server left it: a hash of the secret, with no key, and a
        // rating of 1644.5 after 9 matches.
        using (var older = StackExchange.Redis.ConnectionMultiplexer.Connect(redis.Address))
            older.GetDatabase().HashSet("tableflick:player:" + id, [
                new("secret", Convert.ToHexStringLower(PlayerIdentity.HashSecret(secret))),
                new("r", 1644.5), new("rd", 90), new("vol", 0.06), new("n", 9)]);
        var clock = new ManualClock();
        var log = new ServerLog(null);
        using var a = new RedisShared(redis.Address, ServerA, log, clock);
        using var b = new RedisShared(redis.Address, ServerB, new ServerLog(null), clock);

        // The wrong secret goes first, to show that a failed try does not take over the record
        // before its owner arrives.
        Assert.Equal(Claim.Refused, Claims.By(a, id, PlayerIdentity.NewSecret()));
        Assert.Equal(Claim.Known, Claims.By(a, id, secret));
        // the key is shared from now on: the hash alone opens nothing on any server
        byte[] hash = PlayerIdentity.HashSecret(secret);
        // The caller here can answer for the old hash but brings the key of a different secret.
        // The owner's claim has already recorded a key, so knowing the hash no longer helps.
        Assert.Equal(Claim.Refused, b.ClaimPlayer(id, PlayerIdentity.KeyOf(PlayerIdentity.NewSecret()), h => PlayerIdentity.SameHash(h, hash)));
        Assert.Equal(Claim.Known, Claims.By(b, id, secret));
        Assert.Equal((1644.5, 9), (b.RatingOf(id).Value, b.RatingOf(id).Matches));

        // Redis away: a new id is taken for now, but never written over the older server's hash
        redis.Stop();
        string other = PlayerIdentity.NewId(), otherSecret = PlayerIdentity.NewSecret();
        Assert.Equal(Claim.New, Claims.By(a, fresh, PlayerIdentity.NewSecret()));
        // This claim uses a random secret, not otherSecret, so the two claims on this id conflict
        // once Redis is back.
        Assert.Equal(Claim.New, Claims.By(a, other, PlayerIdentity.NewSecret()));
        redis.Start(redis.Port);
        // The older hash is written before the share's next Tick, so the share finds it there when
        // it returns.
        using (var older = StackExchange.Redis.ConnectionMultiplexer.Connect(redis.Address))
            older.GetDatabase().HashSet("tableflick:player:" + other, "secret", Convert.ToHexStringLower(PlayerIdentity.HashSecret(otherSecret)));
        Assert.True(Poll(() =>
        {
            clock.Advance(3);
            a.Tick();
            return a.Reachable;
        }));
        using var c = new RedisShared(redis.Address, "127.0.0.1:7003", new ServerLog(null), clock);
        // Nothing older stood in the way of this id, so its outage claim was written and another
        // secret is refused. The other id opens with the older secret instead, so there the outage
        // claim gave way.
        Assert.Equal(Claim.Refused, Claims.By(c, fresh, PlayerIdentity.NewSecret()));
        Assert.Equal(Claim.Known, Claims.By(c, other, otherSecret));
    }
}
