using System.Collections.Concurrent;
using System.Globalization;
using StackExchange.Redis;
using TableFlick.Server.Hosting;
using TableFlick.Server.Matchmaking;
using TableFlick.Server.Ratings;
using TableFlick.Server.Rooms;

namespace TableFlick.Server.Storage;

/// <summary>
/// What servers share through one Redis: the room directory, the quick-match queue, player ids and
/// ratings, and a channel per server on which it is told of quick matches made for its players.
/// While Redis cannot be reached the server goes on with what it holds (its rooms, its own waiting
/// players, the ratings it has read) and says so once; results booked meanwhile are written when
/// Redis is back.
/// </summary>
public sealed class RedisShared : IServerStore, IRoomDirectory, IQuickMatchPool
{
    private const string Prefix = "tableflick:";
    private static readonly TimeSpan RoomLife = TimeSpan.FromHours(6);
    private static readonly TimeSpan BookedLife = TimeSpan.FromDays(30);
    private static readonly TimeSpan PairingLock = TimeSpan.FromSeconds(3);
    private const double RetryEverySeconds = 2;

    private readonly ConnectionMultiplexer redis;
    private readonly IDatabase db;
    private readonly string address;
    private readonly string self;
    private readonly ServerLog log;
    private readonly IServerClock clock;

    // What this server holds itself, to go on with while Redis is away.
    private readonly LocalRoomDirectory ownCodes = new();
    private readonly Matchmaker ownQueue = new();
    private readonly Dictionary<string, byte[]> knownKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> knownOldVerifiers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rating> knownRatings = new(StringComparer.Ordinal);
    private readonly List<(string Match, string A, string B, double ScoreA)> unbooked = new();
    private readonly ConcurrentQueue<(string Player, string Code, string Server)> told = new();

    private bool down;
    private double lastTry = double.NegativeInfinity;

    public RedisShared(string hostPort, string selfAddress, ServerLog log, IServerClock clock)
    {
        address = hostPort;
        self = selfAddress;
        this.log = log;
        this.clock = clock;
        var config = ConfigurationOptions.Parse(hostPort);
        // A stopped Redis must cost the match loop little: fail fast, keep reconnecting behind.
        config.AbortOnConnectFail = false;
        config.ConnectTimeout = 1000;
        config.SyncTimeout = 1000;
        config.AsyncTimeout = 1000;
        config.ConnectRetry = 1;
        config.ClientName = "tableflick-server";
        redis = ConnectionMultiplexer.Connect(config);
        db = redis.GetDatabase();
        redis.GetSubscriber().Subscribe(RedisChannel.Literal(Prefix + "server:" + self), (_, message) => Heard(message));
        if (!redis.IsConnected) MarkDown();
    }

    public string Describe => $"redis {address}";

    /// <summary>False while Redis cannot be reached.</summary>
    public bool Reachable => !down;

    /// <summary>Quick matches another server made for this server's players: (player, room code, server).</summary>
    public bool TryTakeTold(out (string Player, string Code, string Server) message) => told.TryDequeue(out message);

    private void Heard(RedisValue message)
    {
        // "player code server", written by our own servers; anything else is dropped.
        var parts = ((string?)message ?? "").Split(' ');
        if (parts.Length == 3 && PlayerIdentity.IsId(parts[0]) && RoomCode.TryParse(parts[1], out string code) && HostPort.TryParse(parts[2], out _))
            told.Enqueue((parts[0], code, parts[2]));
        else
            log.Info("Redis: a message on this server's channel was not understood; dropped.");
    }

    // ---- health

    /// <summary>Called from the server's loop: while Redis is away, looks for it now and then.</summary>
    public void Tick()
    {
        if (!down || clock.Now - lastTry < RetryEverySeconds) return;
        lastTry = clock.Now;
        try
        {
            db.Ping();
        }
        catch (Exception e) when (IsOutage(e))
        {
            return;
        }
        down = false;
        int written = 0;
        foreach (var (code, where) in ownCodes.All)
            Try(() => db.StringSet(RoomKey(code), Encode(where.Server, where.ReservedFor), RoomLife, When.NotExists), false);
        foreach (var (id, key) in knownKeys)
            Try(() => KeepKey(id, key, oldVerifierShown: knownOldVerifiers.ContainsKey(id)), false);
        var pending = unbooked.ToList();
        unbooked.Clear();
        foreach (var (m, a, b, s) in pending)
            if (Try(() => Book(m, a, b, s), false)) written++;
        foreach (var entry in ownQueue.Entries.ToList())
            Try(() => db.HashSet(QueueKey, entry.PlayerId, EncodeEntry(entry.Rating, UnixNow(), self)), false);
        log.Info($"Redis at {address} is back: shared rooms and queue again; {written} result(s) booked that waited.");
    }

    private static bool IsOutage(Exception e) => e is RedisConnectionException or RedisTimeoutException or TimeoutException;

    private void MarkDown()
    {
        lastTry = clock.Now;
        if (down) return;
        down = true;
        log.Info($"Redis at {address} unreachable: going on with the rooms, players and queue this server holds; results are booked when it is back.");
    }

    private T Try<T>(Func<T> call, T whenDown)
    {
        if (down) return whenDown;
        try
        {
            return call();
        }
        catch (Exception e) when (IsOutage(e))
        {
            MarkDown();
            return whenDown;
        }
    }

    // ---- players and ratings

    private static RedisKey PlayerKey(string id) => Prefix + "player:" + id;

    public Claim ClaimPlayer(string playerId, byte[] playerKey, Func<byte[], bool> showsOldVerifier)
    {
        var claim = Try(() => ClaimShared(playerId, playerKey, showsOldVerifier), (Claim?)null);
        if (claim is null)
        {
            // Redis away: ids this server has seen keep their key; a new one is taken for now and
            // written when Redis is back (unless an older server's hash holds the id there).
            if (knownKeys.TryGetValue(playerId, out var known)) return PlayerIdentity.SameHash(known, playerKey) ? Claim.Known : Claim.Refused;
            if (knownOldVerifiers.TryGetValue(playerId, out var old) && !showsOldVerifier(old)) return Claim.Refused;
            knownKeys[playerId] = playerKey;
            return old is null ? Claim.New : Claim.Known;
        }
        if (claim != Claim.Refused) knownKeys[playerId] = playerKey;
        return claim.Value;
    }

    private Claim ClaimShared(string playerId, byte[] playerKey, Func<byte[], bool> showsOldVerifier)
    {
        var fields = db.HashGet(PlayerKey(playerId), ["key", "secret"]);
        if (FromHex(fields[0]) is { } known) return PlayerIdentity.SameHash(known, playerKey) ? Claim.Known : Claim.Refused;
        bool old = !fields[1].IsNull;
        if (old)
        {
            // Met by an older server: its hash opens the seat once, and the key is kept beside it.
            if (FromHex(fields[1]) is not { } verifier || !showsOldVerifier(verifier)) return Claim.Refused;
            knownOldVerifiers[playerId] = verifier;
        }
        if (KeepKey(playerId, playerKey, old)) return old ? Claim.Known : Claim.New;
        // Another server kept a key for the id in between: it holds only if it is this one.
        return FromHex(db.HashGet(PlayerKey(playerId), "key")) is { } now && PlayerIdentity.SameHash(now, playerKey) ? Claim.Known : Claim.Refused;
    }

    /// <summary>
    /// Writes the id's key unless it has one; an id that has an older server's hash gets it only
    /// when that hash was shown, so a key taken while Redis was away never takes such an id over.
    /// </summary>
    private bool KeepKey(string playerId, byte[] playerKey, bool oldVerifierShown)
    {
        var key = PlayerKey(playerId);
        var write = db.CreateTransaction();
        write.AddCondition(Condition.HashNotExists(key, "key"));
        if (!oldVerifierShown) write.AddCondition(Condition.HashNotExists(key, "secret"));
        _ = write.HashSetAsync(key, "key", Convert.ToHexStringLower(playerKey));
        return write.Execute();
    }

    private static byte[]? FromHex(RedisValue value)
    {
        if (value.IsNull) return null;
        try
        {
            return Convert.FromHexString((string)value!);
        }
        catch (FormatException)
        {
            // A damaged entry opens nothing.
            return Array.Empty<byte>();
        }
    }

    public Rating RatingOf(string playerId)
    {
        var shared = Try(() => (Rating?)ReadRating(playerId).Rating, null);
        if (shared is { } r)
        {
            knownRatings[playerId] = r;
            return r;
        }
        return knownRatings.GetValueOrDefault(playerId, Rating.Newcomer);
    }

    private (Rating Rating, RedisValue Matches) ReadRating(string playerId)
    {
        var fields = db.HashGet(PlayerKey(playerId), new RedisValue[] { "r", "rd", "vol", "n" });
        if (fields[3].IsNull) return (Rating.Newcomer, RedisValue.Null);
        return (new Rating(D(fields[0]), D(fields[1]), D(fields[2]), (int)fields[3]), fields[3]);
    }

    private static double D(RedisValue v) => double.Parse((string)v!, CultureInfo.InvariantCulture);

    private static string S(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    public bool BookRated(string matchId, string playerA, string playerB, double scoreA)
    {
        var booked = Try(() => (bool?)Book(matchId, playerA, playerB, scoreA), null);
        if (booked is { } b) return b;
        if (unbooked.Exists(u => u.Match == matchId)) return false;
        unbooked.Add((matchId, playerA, playerB, scoreA));
        var (ra, rb) = Glicko2.AfterMatch(RatingOf(playerA), RatingOf(playerB), scoreA);
        knownRatings[playerA] = ra;
        knownRatings[playerB] = rb;
        return true;
    }

    private bool Book(string matchId, string playerA, string playerB, double scoreA)
    {
        RedisKey booked = Prefix + "booked:" + matchId;
        // Optimistic: the ratings read are the ones written over, or the booking is tried again.
        for (int attempt = 0; attempt < 16; attempt++)
        {
            if (db.KeyExists(booked)) return false;
            var (a, na) = ReadRating(playerA);
            var (b, nb) = ReadRating(playerB);
            var (a2, b2) = Glicko2.AfterMatch(a, b, scoreA);
            var tx = db.CreateTransaction();
            tx.AddCondition(Condition.KeyNotExists(booked));
            tx.AddCondition(na.IsNull ? Condition.HashNotExists(PlayerKey(playerA), "n") : Condition.HashEqual(PlayerKey(playerA), "n", na));
            tx.AddCondition(nb.IsNull ? Condition.HashNotExists(PlayerKey(playerB), "n") : Condition.HashEqual(PlayerKey(playerB), "n", nb));
            _ = tx.HashSetAsync(PlayerKey(playerA), Fields(a2));
            _ = tx.HashSetAsync(PlayerKey(playerB), Fields(b2));
            _ = tx.StringSetAsync(booked, $"{playerA} {playerB} {S(scoreA)}", BookedLife);
            if (tx.Execute())
            {
                knownRatings[playerA] = a2;
                knownRatings[playerB] = b2;
                return true;
            }
        }
        log.Info($"Redis: match {matchId} could not be booked: its players' ratings kept changing under it.");
        return false;
    }

    private static HashEntry[] Fields(Rating r) =>
        new HashEntry[] { new("r", S(r.Value)), new("rd", S(r.Deviation)), new("vol", S(r.Volatility)), new("n", r.Matches) };

    // ---- the room directory

    private static RedisKey RoomKey(string code) => Prefix + "room:" + code;

    private static string Encode(string server, IReadOnlyList<string> reserved) =>
        reserved.Count == 0 ? server : server + " " + string.Join(' ', reserved);

    public bool TryRegister(string code, string serverAddress, IReadOnlyList<string>? reservedFor = null)
    {
        var reserved = reservedFor ?? Array.Empty<string>();
        if (ownCodes.Locate(code) is not null) return false;
        bool? shared = Try(() => (bool?)db.StringSet(RoomKey(code), Encode(serverAddress, reserved), RoomLife, When.NotExists), null);
        if (shared == false) return false;
        if (serverAddress == self) ownCodes.TryRegister(code, serverAddress, reserved);
        return true;
    }

    public RoomLocation? Locate(string code)
    {
        if (ownCodes.Locate(code) is { } mine) return mine;
        string? value = Try(() => (string?)db.StringGet(RoomKey(code)), null);
        if (value is null) return null;
        var parts = value.Split(' ');
        if (!HostPort.TryParse(parts[0], out _)) return null;
        return new RoomLocation(parts[0], parts[1..].Where(PlayerIdentity.IsId).ToArray());
    }

    public void Remove(string code)
    {
        ownCodes.Remove(code);
        Try(() => db.KeyDelete(RoomKey(code)), false);
    }

    // ---- the quick-match queue

    private static readonly RedisKey QueueKey = Prefix + "queue";
    private static readonly RedisKey QueueLockKey = Prefix + "queue:lock";

    private static double UnixNow() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

    private static string EncodeEntry(double rating, double unixSince, string server) =>
        $"{S(rating)} {S(unixSince)} {server}";

    public int Count => Try(() => (int)db.HashLength(QueueKey), ownQueue.Count);

    public void Enqueue(QueueEntry entry, string server)
    {
        ownQueue.Enqueue(entry);
        Try(() => db.HashSet(QueueKey, entry.PlayerId, EncodeEntry(entry.Rating, UnixNow() - (clock.Now - entry.Since), server), When.NotExists), false);
    }

    public void Cancel(string playerId)
    {
        ownQueue.Cancel(playerId);
        Try(() => db.HashDelete(QueueKey, playerId), false);
    }

    public IReadOnlyList<Pairing> TakePairs(double now)
    {
        if (down)
            return ownQueue.TakePairs(now).Select(p => new Pairing(p.A, self, p.B, self)).ToList();
        return Try(() => TakeSharedPairs(now), (IReadOnlyList<Pairing>)Array.Empty<Pairing>());
    }

    private IReadOnlyList<Pairing> TakeSharedPairs(double now)
    {
        // One server pairs at a time; the lock lapses by itself if that server dies meanwhile.
        string token = Guid.NewGuid().ToString("N");
        if (!db.LockTake(QueueLockKey, token, PairingLock)) return Array.Empty<Pairing>();
        try
        {
            double unix = UnixNow();
            var servers = new Dictionary<string, string>(StringComparer.Ordinal);
            var entries = new List<QueueEntry>();
            foreach (var e in db.HashGetAll(QueueKey))
            {
                var parts = ((string?)e.Value ?? "").Split(' ');
                string id = e.Name!;
                if (parts.Length != 3 || !PlayerIdentity.IsId(id)
                    || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double r)
                    || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double since))
                {
                    db.HashDelete(QueueKey, e.Name);
                    continue;
                }
                servers[id] = parts[2];
                entries.Add(new QueueEntry(id, r, now - (unix - since)));
            }
            var pairs = new List<Pairing>();
            foreach (var (a, b) in Matchmaker.Pair(entries, now))
            {
                if (db.HashDelete(QueueKey, new RedisValue[] { a.PlayerId, b.PlayerId }) != 2) continue;
                ownQueue.Cancel(a.PlayerId);
                ownQueue.Cancel(b.PlayerId);
                pairs.Add(new Pairing(a, servers[a.PlayerId], b, servers[b.PlayerId]));
            }
            return pairs;
        }
        finally
        {
            db.LockRelease(QueueLockKey, token);
        }
    }

    /// <summary>Tells the server a player waits on that a quick match was made for them.</summary>
    public void Tell(string server, string playerId, string code, string hostServer) =>
        Try(() => redis.GetSubscriber().Publish(RedisChannel.Literal(Prefix + "server:" + server), $"{playerId} {code} {hostServer}"), 0L);

    public void Dispose() => redis.Dispose();
}
