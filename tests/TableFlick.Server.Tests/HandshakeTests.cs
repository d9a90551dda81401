/*
 * Puts the connection handshake through honest, damaged and replayed exchanges and checks the
 * refusal, the log and what the store keeps. The wire tests run a server on loopback, wait with
 * Until for a client to be connected, gone or answered, and then read what it heard. The narrower
 * tests call ClientHandshake and ServerHandshake directly. There Body makes a client's answer,
 * damaged on request, and Seal runs the client's half by hand, so a bad body still arrives under a
 * seal that opens. Claims reaches the store without a wire and writes the older table layout.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using TableFlick.Online;
using TableFlick.Server.Network;
using TableFlick.Server.Storage;
using TableFlick.Testing;

namespace TableFlick.Server.Tests;

/// <summary>A store's claim as the wire's handshake would make it for a profile's id and secret.</summary>
public static class Claims
{
    /// <summary>
    /// Gives the store both ways to know a player: the key derived from the secret, and a callback
    /// that tells whether a stored hash belongs to that secret. The store picks which one decides.
    /// </summary>
    public static Claim By(IServerStore store, string id, string secret)
    {
        byte[] old = PlayerIdentity.HashSecret(secret);
        return store.ClaimPlayer(id, PlayerIdentity.KeyOf(secret), h => PlayerIdentity.SameHash(h, old));
    }

    /// <summary>A players table as a server before the handshake wrote it: the secret's hash, no key column.</summary>
    public static void WriteOldStore(string file, string id, string secret, double rating, int matches)
    {
        // Without pooling, disposing the connection really closes the file, so the store under
        // test can open it and the folder can be deleted afterwards.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        // One command holds all three statements, and the parameters are bound in the INSERT.
        // Deviation 80 and volatility 0.06 are fixed because the callers vary the rating and the
        // match count alone.
        cmd.CommandText = """
            CREATE TABLE players (
                id TEXT PRIMARY KEY, secret_hash BLOB NOT NULL,
                rating REAL NOT NULL, deviation REAL NOT NULL, volatility REAL NOT NULL, matches INTEGER NOT NULL);
            CREATE TABLE booked (
                match_id TEXT PRIMARY KEY, player_a TEXT NOT NULL, player_b TEXT NOT NULL, score_a REAL NOT NULL);
            INSERT INTO players VALUES ($id, $hash, $r, 80, 0.06, $n);
            """;
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$hash", PlayerIdentity.HashSecret(secret));
        cmd.Parameters.AddWithValue("$r", rating);
        cmd.Parameters.AddWithValue("$n", matches);
        cmd.ExecuteNonQuery();
    }
}

public class HandshakeTests
{
    /// <summary>
    /// Damaged answers and bad keys share this one text, so the client cannot tell from it which
    /// check failed. The server's log line carries the difference.
    /// </summary>
    private const string Unproven = MatchServer.UnprovenText;

    /// <summary>
    /// A key with the right length and the right leading byte, so it gets past the length check and
    /// fails at the curve equation. The layout is the byte 4, then 32 bytes of x and 32 of y;
    /// setting the last byte gives x = 0, y = 1.
    /// </summary>
    private static byte[] OffCurve()
    {
        var key = new byte[Handshake.KeyBytes];
        key[0] = 4;
        key[64] = 1; // (0, 1) is no point of P-256
        return key;
    }

    /// <summary>
    /// Leads with the byte 4 like a real uncompressed point, so that the length is what gets
    /// refused. Length zero has no byte to set and stays empty.
    /// </summary>
    private static byte[] Key(int length)
    {
        var key = new byte[length];
        if (length > 0) key[0] = 4;
        return key;
    }

    /// <summary>
    /// Plays one way through the handshake beside a player who is already in. The expected log text
    /// for the other version spells out protocol 3, so that row has to change whenever
    /// Wire.Protocol does.
    /// </summary>
    [Theory]
    // case, the refusal the client reads (null: let in), the one line the server logs
    [InlineData("good", null, null)]
    [InlineData("request before the answer", null, "Dropped a RoomRequest from")]
    [InlineData("replayed hello and answer", Unproven, "the sealed answer does not open")]
    [InlineData("tampered ciphertext", Unproven, "the sealed answer does not open")]
    [InlineData("cut ciphertext", Unproven, "the sealed answer does not open")]
    [InlineData("wrong proof for a known id", "Another player already uses this profile's online id.", "the proof does not match player")]
    [InlineData("short key", Unproven, "a key of 10 bytes is not a P-256 point")]
    [InlineData("oversized key", Unproven, "a key of 200 bytes is not a P-256 point")]
    [InlineData("key off the curve", Unproven, "the key is not a point of the curve")]
    [InlineData("no key", Unproven, "a key of 0 bytes is not a P-256 point")]
    [InlineData("another version", MatchServer.OtherVersionText, "another version (protocol 3)")]
    [InlineData("no answer", Unproven, "no answer to the challenge in 10 s")]
    public void EveryWayThroughTheHandshakeEndsSoundly(string way, string? refusal, string? line)
    {
        using var s = new ServerOnLoopback();
        // Ann goes first because the other cases borrow from her: her hello key and finished
        // answer for the replay, her id for the wrong proof, and her open room for the last check.
        var ann = s.Client("ANN");
        Assert.True(s.Until(() => ann.Connected));
        ann.Ask(RoomAsk.Create);
        Assert.True(s.Until(() => ann.Last<RoomNews>() is not null));

        // Cases that go wrong in the hello are set up here; the rest start as a plain newcomer and
        // go wrong, if at all, in the answer below.
        var c = way switch
        {
            "replayed hello and answer" => s.Client("EVE", helloKey: ann.HelloKey),
            "wrong proof for a known id" => s.Client("EVE", id: ann.Id),
            "short key" => s.Client("EVE", helloKey: Key(10)),
            "oversized key" => s.Client("EVE", helloKey: Key(200)),
            "key off the curve" => s.Client("EVE", helloKey: OffCurve()),
            "no key" => s.Client("EVE", helloKey: Array.Empty<byte>()),
            "another version" => s.Client("EVE", protocol: Wire.Protocol - 1),
            _ => s.Client("BOB"),
        };
        // The hook receives the honest proof and returns the one to send; null sends none, which
        // leaves the server to run out its 10 s.
        c.Answer = way switch
        {
            "replayed hello and answer" => _ => ann.Made,
            "tampered ciphertext" => honest =>
            {
                // Works on a copy and flips the lowest bit of the middle byte. The length stays
                // right, so the refusal comes from the seal's own check.
                var bytes = honest.Sealed.ToArray();
                bytes[bytes.Length / 2] ^= 1;
                return new Proof { Sealed = bytes };
            },
            "cut ciphertext" => honest => new Proof { Sealed = honest.Sealed[..20] },
            "no answer" => _ => null,
            "request before the answer" => honest =>
            {
                // Sent before the proof is returned, so the request reaches the server from a
                // client that has proved nothing yet. It is dropped with a log line, but the
                // client is still let in and its later request is answered.
                c.Send(new RoomRequest { Ask = RoomAsk.Create, PlayerId = c.Id, Side = c.Side });
                return honest;
            },
            _ => honest => honest,
        };

        if (refusal is null)
        {
            Assert.True(s.Until(() => c.Connected));
            c.Ask(RoomAsk.Create);
            Assert.True(s.Until(() => c.Last<RoomNews>() is not null));
            Assert.Equal(0, c.Last<RoomNews>()!.Seat);
            Assert.False(c.Gone);
        }
        else
        {
            // Waits for the connection to end before looking, so the missing RoomNews means it was
            // refused and not merely late.
            Assert.True(s.Until(() => c.Gone));
            Assert.Equal(refusal, c.Last<Refusal>()?.Text);
            Assert.Null(c.Last<RoomNews>());
        }
        // Exactly one line: a refusal logged twice fails as surely as one not logged.
        if (line is not null) Assert.Equal(1, s.Log.Count(line));
        // Bad input has to end as an ordinary refusal; an exception caught and logged on the way
        // fails the case too.
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));

        // The server goes on: the first player still plays, and a newcomer still gets in.
        var dan = s.Client("DAN");
        // Dan joins the room Ann opened before the trouble, so a MatchStart on both sides shows
        // that her connection and her room outlived it.
        Assert.True(s.Until(() => dan.Connected));
        dan.Ask(RoomAsk.Join, ann.Last<RoomNews>()!.Code);
        Assert.True(s.Until(() => ann.Last<MatchStart>() is not null && dan.Last<MatchStart>() is not null));
    }

    /// <summary>
    /// Records all that passes between two connections of one profile and the server, then searches
    /// the bytes for the secret and its hash in several spellings.
    /// </summary>
    [Fact]
    public void AListenerOnThePathReadsNeitherTheSecretNorItsHash()
    {
        using var s = new ServerOnLoopback();
        // One stretch of path per connection: a relay answers only the guest that spoke last and
        // reaches the server from one address, so two games behind one would take each other's
        // datagrams and the server would see a single peer. The listener reads both stretches.
        using var path = new LossyRelay(s.Port, latencyMs: 0, lossPercent: 0) { Records = true };
        using var againPath = new LossyRelay(s.Port, latencyMs: 0, lossPercent: 0) { Records = true };
        // The first sight of the id, then the same profile again on a new connection.
        var first = s.Client("ANN", port: path.Port);
        // The first connection is served before the second begins, so the server meets the id once
        // as new and once as known, and both kinds of handshake are on record.
        Assert.True(s.Until(() => first.Connected));
        first.Ask(RoomAsk.Create);
        Assert.True(s.Until(() => first.Last<RoomNews>() is not null));
        var again = s.Client("ANN", id: first.Id, secret: first.Secret, port: againPath.Port);
        Assert.True(s.Until(() => again.Connected));
        again.Ask(RoomAsk.Create);
        Assert.True(s.Until(() => again.Last<RoomNews>() is not null && again.Heard.OfType<RatingNews>().Any()));

        // Both stretches are joined into one run of bytes, so a single search covers the two
        // connections.
        var passed = path.Passed().Concat(againPath.Passed()).ToList();
        byte[] heard = passed.SelectMany(d => d.Data).ToArray();
        // The recording holds the handshakes themselves (each hello's key) and the id, which is no secret.
        Assert.True(heard.AsSpan().IndexOf(first.HelloKey) >= 0 && heard.AsSpan().IndexOf(again.HelloKey) >= 0);
        // These finds are what give the searches below their meaning: an empty or unreadable
        // recording would pass them all.
        Assert.True(heard.AsSpan().IndexOf(Encoding.ASCII.GetBytes(first.Id)) >= 0);

        // The secret is 64 hex digits, so it could travel as text or as 32 raw bytes, and its hash
        // likewise. The halves catch a copy that was cut short or split between datagrams.
        byte[] hash = PlayerIdentity.HashSecret(first.Secret);
        var needles = new (string What, byte[] Bytes)[]
        {
            ("the secret as stored", Encoding.ASCII.GetBytes(first.Secret)),
            ("the secret's bytes", Convert.FromHexString(first.Secret)),
            ("half of the secret", Encoding.ASCII.GetBytes(first.Secret[..32])),
            ("the secret's SHA-256", hash),
            ("the SHA-256 in hex", Encoding.ASCII.GetBytes(Convert.ToHexStringLower(hash))),
            ("the SHA-256 in capitals", Encoding.ASCII.GetBytes(Convert.ToHexString(hash))),
            ("half of the SHA-256", hash[..16]),
        };
        foreach (var (what, needle) in needles)
            Assert.True(heard.AsSpan().IndexOf(needle) < 0, $"{what} passed the wire");
    }

    /// <summary>
    /// Carries a player from a table that has just the hash over to the key, first through a
    /// running server and then on the reopened file.
    /// </summary>
    [Fact]
    public void APlayerAnOlderServerMetKeepsTheirIdAndRatingAndOnlyTheirSecretOpensIt()
    {
        string dir = Directory.CreateTempSubdirectory("tableflick-old-").FullName;
        try
        {
            string file = Path.Combine(dir, "server.db");
            string id = PlayerIdentity.NewId(), secret = PlayerIdentity.NewSecret();
            // A rating of 1712 after 14 matches is distinctive, so a player quietly created anew
            // would show.
            Claims.WriteOldStore(file, id, secret, rating: 1712, matches: 14);

            using (var s = new ServerOnLoopback(store: new SqliteServerStore(file)))
            {
                // Eve knows the id but not the secret, and comes while the table still holds the
                // hash alone. Her failed claim must leave no key behind, or Ann would be refused
                // next.
                var thief = s.Client("EVE", id: id);
                Assert.True(s.Until(() => thief.Gone));
                Assert.Equal("Another player already uses this profile's online id.", thief.Last<Refusal>()?.Text);

                var ann = s.Client("ANN", id: id, secret: secret);
                Assert.True(s.Until(() => ann.Connected));
                ann.Ask(RoomAsk.Create);
                Assert.True(s.Until(() => ann.Last<RoomNews>() is not null && ann.Last<RatingNews>() is not null));
                Assert.Equal((1712f, 14), (ann.Last<RatingNews>()!.Rating, ann.Last<RatingNews>()!.Matches));
            }

            // Disposed at the end of the try block, before the finally deletes the folder it lives
            // in.
            using var reopened = new SqliteServerStore(file);
            // the hash stays where it was, the key is kept beside it, and from now on the key decides
            Assert.Equal(Claim.Known, Claims.By(reopened, id, secret));
            // Someone who holds the old hash but not the secret: the callback would say yes to the
            // stored hash, yet the claim is refused because a key is now on record and this one
            // differs.
            byte[] stolenHash = PlayerIdentity.HashSecret(secret);
            Assert.Equal(Claim.Refused, reopened.ClaimPlayer(id, PlayerIdentity.KeyOf(PlayerIdentity.NewSecret()), h => PlayerIdentity.SameHash(h, stolenHash)));
            Assert.Equal(1712, reopened.RatingOf(id).Value);
        }
        finally
        {
            // Pooled connections keep the database file open, which can make deleting the folder
            // fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row spoils one part, the key or the nonce, and leaves the other as the server made it.
    /// So 65 and 31 pairs the honest key with a nonce one byte short.
    /// </summary>
    [Theory]
    // what a server's challenge may be broken by; the game answers none of them
    [InlineData(10, 32)]
    [InlineData(65, 31)]
    [InlineData(65, 0)]
    [InlineData(0, 32)]
    [InlineData(-1, 32)] // a key off the curve
    public void TheGameAnswersNoBrokenChallenge(int keyBytes, int nonceBytes)
    {
        using var game = new ClientHandshake();
        // Begun from the game's own key, so the parts left alone are ones this game would accept.
        using var honest = ServerHandshake.Begin(game.Key, out _)!;
        var challenge = new Challenge
        {
            Key = keyBytes < 0 ? OffCurve() : keyBytes == 65 ? honest.Challenge.Key : Key(keyBytes),
            Nonce = nonceBytes == 32 ? honest.Challenge.Nonce : new byte[nonceBytes],
        };
        Assert.Null(game.Answer(challenge, PlayerIdentity.NewId(), PlayerIdentity.NewSecret(), out string? fault));
        Assert.NotNull(fault);
    }

    /// <summary>
    /// Whatever a client seals: anyone may run the key agreement, so the body inside the seal is as
    /// much outside input as the hello.
    /// </summary>
    private static (string? PlayerId, string? Fault, Func<byte[], bool> ShowsOld) Seal(Func<byte[], byte[]> body)
    {
        // Takes the client's steps by hand. The transcript covers both public keys and the nonce;
        // the session key and the seal depend on it, so it must be built from exactly what the
        // server sent. The body is made last because it may have to sign that transcript.
        using var agreement = Handshake.NewAgreement();
        byte[] clientKey = Handshake.PublicBytes(agreement);
        using var server = ServerHandshake.Begin(clientKey, out _)!;
        var c = server.Challenge;
        byte[] transcript = Handshake.Transcript(clientKey, c.Key, c.Nonce);
        byte[] session = Handshake.SessionKey(agreement, Handshake.ReadPoint(c.Key, out _)!.Value, transcript);
        var proof = new Proof { Sealed = Handshake.Seal(session, transcript, body(transcript)) };
        // The seal opens whatever the body holds, so the verdict rests on the body. The old-hash
        // check is handed back even when there is a fault, and the tests call it then too.
        var player = server.Check(proof, out var showsOld, out string? fault);
        return (player?.PlayerId, fault, showsOld);
    }

    /// <summary>
    /// Starts from an honest, signed body and lets the change spoil it afterwards; without a change
    /// the honest one is serialized as it is.
    /// </summary>
    private static byte[] Body(string id, string secret, Func<byte[], ProofBody, ProofBody>? change, byte[] transcript)
    {
        var body = Handshake.Prove(secret, id, transcript);
        return MemoryPack.MemoryPackSerializer.Serialize(change?.Invoke(transcript, body) ?? body);
    }

    /// <summary>
    /// A missing proof of the old hash is no fault: the player is still let in by signature, and
    /// just the old-hash check then says no.
    /// </summary>
    [Theory]
    // what a client might seal, and what the server makes of it
    [InlineData("honest", null)]
    [InlineData("no old verifier proof", null)]
    [InlineData("not a body", "the answer cannot be read")]
    [InlineData("nothing", "the answer cannot be read")]
    [InlineData("malformed id", "a malformed player id")]
    [InlineData("player key off the curve", "the key is not a point of the curve")]
    [InlineData("player key cut short", "a key of 30 bytes is not a P-256 point")]
    [InlineData("signed by another secret", "the signature does not hold")]
    [InlineData("signed for another id", "the signature does not hold")]
    [InlineData("signed for another connection", "the signature does not hold")]
    [InlineData("signature cut short", "the signature does not hold")]
    [InlineData("no signature", "the signature does not hold")]
    public void TheServerBelievesOnlyASignatureOfThisConnectionByTheKeyItNames(string what, string? fault)
    {
        string id = PlayerIdentity.NewId(), secret = PlayerIdentity.NewSecret();
        // Null stands for the honest body, and also for the two cases whose bytes never go through
        // Body.
        Func<byte[], ProofBody, ProofBody>? change = what switch
        {
            "no old verifier proof" => (_, b) => { b.OldVerifierProof = Array.Empty<byte>(); return b; },
            "malformed id" => (_, b) => { b.PlayerId = "' OR 1=1 --"; return b; },
            "player key off the curve" => (_, b) => { b.PlayerKey = OffCurve(); return b; },
            "player key cut short" => (_, b) => { b.PlayerKey = b.PlayerKey[..30]; return b; },
            "signed by another secret" => (t, b) =>
            {
                // A sound signature, but by a key other than the one the body still names.
                using var other = Handshake.PlayerKey(PlayerIdentity.NewSecret());
                b.Signature = Handshake.Sign(other, t, id);
                return b;
            },
            "signed for another id" => (t, b) =>
            {
                // The right key signs a different id, while the body goes on claiming the first
                // one.
                using var key = Handshake.PlayerKey(secret);
                b.Signature = Handshake.Sign(key, t, PlayerIdentity.NewId());
                return b;
            },
            "signed for another connection" => (_, b) =>
            {
                // The right key and id, but over 32 bytes that are not this connection's
                // transcript, as when a signature is carried over from elsewhere.
                using var key = Handshake.PlayerKey(secret);
                b.Signature = Handshake.Sign(key, new byte[32], id);
                return b;
            },
            "signature cut short" => (_, b) => { b.Signature = b.Signature[..63]; return b; },
            "no signature" => (_, b) => { b.Signature = Array.Empty<byte>(); return b; },
            _ => null,
        };
        // Ninety bytes of 0xEE and an empty body test the reading itself; the other cases can be
        // read and fail, if they do, at a later check.
        var (player, said, showsOld) = Seal(t => what switch
        {
            "not a body" => Enumerable.Repeat((byte)0xEE, 90).ToArray(),
            "nothing" => Array.Empty<byte>(),
            _ => Body(id, secret, change, t),
        });

        Assert.Equal(fault, said);
        // No player id may come out beside a fault, so a caller cannot take a refused answer for a
        // known player.
        Assert.Equal(fault is null ? id : null, player);
        // the old verifier is shown only by an honest answer that carries its proof, and only for its own hash
        Assert.Equal(what == "honest", showsOld(PlayerIdentity.HashSecret(secret)));
        // Another secret's hash and an empty one get a plain no, even after an honest answer.
        Assert.False(showsOld(PlayerIdentity.HashSecret(PlayerIdentity.NewSecret())));
        Assert.False(showsOld(Array.Empty<byte>()));
    }

    /// <summary>
    /// The store recognises a player by comparing keys, so the same secret has to give the same
    /// bytes on each derivation. The arrays are compared by content.
    /// </summary>
    [Fact]
    public void ASecretAlwaysGivesTheSameKeyAndNoOtherSecretDoes()
    {
        string secret = PlayerIdentity.NewSecret();
        Assert.Equal(PlayerIdentity.KeyOf(secret), PlayerIdentity.KeyOf(secret));
        Assert.NotEqual(PlayerIdentity.KeyOf(secret), PlayerIdentity.KeyOf(PlayerIdentity.NewSecret()));
        Assert.Equal(Handshake.KeyBytes, PlayerIdentity.KeyOf(secret).Length);
    }
}
