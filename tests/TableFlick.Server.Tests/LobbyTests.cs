/*
 * Drives the lobby through its public calls and checks what clients are told, what the match
 * runner is asked to do, what is logged and what is stored. Each test builds its own LobbyFixture,
 * connects players, and reads the recorder, log and store afterwards. Client numbers follow the
 * order of the Connect calls and appear in the expected text, so adding or moving a Connect
 * changes those strings. Time moves only when a test calls Run or sets the clock, except in the
 * Redis test, which also sleeps while messages travel between two lobbies.
 */
using TableFlick.Server.Hosting;
using TableFlick.Server.Lobby;
using TableFlick.Server.Rooms;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Tests;

public class LobbyTests
{
    [Theory]
    // both chose RANKED → rated; one or none → unrated
    [InlineData(true, true, "rated")]
    [InlineData(true, false, "unrated")]
    [InlineData(false, false, "unrated")]
    public void AFriendJoinsByCodeAndTheMatchStartsOnceBothAreReady(bool hostRanked, bool guestRanked, string kind)
    {
        using var f = new LobbyFixture();
        var ann = f.Connect("ANN", hostRanked);
        var bob = f.Connect("BOB", guestRanked);
        // Connect makes cards that are already ready, so the host's is switched off here;
        // otherwise the guest's arrival would start the match at once.
        f.Lobby.CreateRoom(ann.Client, ann.Card with { Ready = false });
        string code = f.Out.Codes[ann.Client];
        Assert.True(RoomCode.TryParse(code, out _));
        Assert.Equal(1, f.Log.Count($"Room {code} opened by ANN."));

        // The code is sent in small letters to show that joining does not depend on case.
        f.Lobby.JoinRoom(bob.Client, code.ToLowerInvariant(), bob.Card);
        Assert.True(f.Out.Has("1 room 0 full") && f.Out.Has("2 room 1 full"));
        Assert.Empty(f.Out.Started); // the host has not said ready

        f.Lobby.Choose(ann.Client, hostRanked, null, ready: true);
        Assert.Single(f.Out.Started);
        // Saying ready a second time must not start the same room again, so the count stays at
        // one.
        f.Lobby.Choose(ann.Client, hostRanked, null, ready: true);
        Assert.Single(f.Out.Started);
        Assert.Equal(1, f.Log.Count($"Room {code} started: ANN against BOB, {kind}."));
        // each player hears their rating once they are known
        Assert.Equal(Ratings.Rating.Newcomer, f.Out.Ratings[bob.Client]);
    }

    [Fact]
    public void EveryWayInThatCannotWorkIsRefusedInPlainWords()
    {
        // With a limit of one room, Ann's room alone is enough for Cat's request to be refused.
        using var f = new LobbyFixture(new ServerOptions { Port = 7001, MaxRooms = 1 });
        // These five calls give clients 1 to 5 in order, and the refusals expected below begin
        // with those numbers.
        var ann = f.Connect("ANN");
        var bob = f.Connect("BOB");
        var cat = f.Connect("CAT");
        var bad = f.Connect("EVE", id: "not-an-id");
        var thief = f.Connect("EVE", id: ann.Card.PlayerId);

        f.Lobby.JoinRoom(bob.Client, "ABC", bob.Card);
        // This code has the right form, unlike the three letters before it, so it reaches the
        // lookup and gets the other UnknownRoom text. No room is open yet, so it cannot match one
        // by chance.
        f.Lobby.JoinRoom(bob.Client, "BCDFGH", bob.Card);
        f.Lobby.CreateRoom(ann.Client, ann.Card);
        f.Lobby.CreateRoom(cat.Client, cat.Card); // one room at most
        f.Lobby.JoinRoom(bad.Client, "BCDFGH", bad.Card);
        f.Lobby.JoinRoom(thief.Client, f.Out.Codes[ann.Client], thief.Card);
        string code = f.Out.Codes[ann.Client];
        // Bob takes the second seat, so the next join meets a full room.
        f.Lobby.JoinRoom(bob.Client, code, bob.Card);
        f.Lobby.JoinRoom(cat.Client, code, cat.Card);

        // A damaged id and another's id are refused as their connections prove them, before any
        // request, and those connections are closed: nothing they ask afterwards is heard.
        Assert.Equal(new[]
        {
            "4 refused BadIdentity: This profile's online identity is damaged: it could not be checked.",
            "5 refused BadIdentity: Another player already uses this profile's online id.",
            "2 refused UnknownRoom: A room code is six letters: check it with your friend.",
            "2 refused UnknownRoom: No room has the code BCDFGH: check the letters with your friend.",
            "3 refused ServerFull: The server is full right now: try again in a minute.",
            $"3 refused RoomFull: Room {code} is already playing its match.",
        }, f.Out.Said.Where(s => s.Contains("refused", StringComparison.Ordinal)));
        // The thief is the fifth connection, hence port 40005.
        Assert.Equal(1, f.Log.Count("Refused 127.0.0.1:40005: the proof does not match player"));
        Assert.Equal(1, f.Log.Count("the server holds its limit of 1 rooms"));
    }

    [Fact]
    public void AReturningPlayerGetsTheirOwnSeatBackAndNobodyElseDoes()
    {
        using var f = new LobbyFixture();
        var ann = f.Connect("ANN");
        var bob = f.Connect("BOB");
        f.Lobby.CreateRoom(ann.Client, ann.Card);
        string code = f.Out.Codes[ann.Client];
        f.Lobby.JoinRoom(bob.Client, code, bob.Card);
        Assert.Single(f.Out.Started);

        // The seat becomes away, not free: Cat is refused below although only one player is
        // connected, and Bob gets seat 1 back on a new connection because he proves the same
        // profile.
        f.Lobby.Disconnected(bob.Client); // killed mid-match
        Assert.True(f.Out.Has("away 1"));
        var cat = f.Connect("CAT");
        f.Lobby.JoinRoom(cat.Client, code, cat.Card);
        Assert.True(f.Out.Has($"{cat.Client.Value} refused RoomFull: Room {code} is already playing its match."));

        var bobAgain = f.Again(bob);
        f.Lobby.JoinRoom(bobAgain.Client, code, bobAgain.Card);
        Assert.True(f.Out.Has($"back 1 {bobAgain.Client.Value}"));

        // the game started once more while the server still holds the old connection: the new one takes over
        var annAgain = f.Again(ann);
        // Disconnected was not called for Ann's first connection, so this join has to drop it,
        // mark seat 0 away and then hand the seat to the new client.
        f.Lobby.JoinRoom(annAgain.Client, code, annAgain.Card);
        Assert.True(f.Out.Has($"{ann.Client.Value} dropped"));
        Assert.True(f.Out.Has("away 0"));
        Assert.True(f.Out.Has($"back 0 {annAgain.Client.Value}"));
        // Two returns to the room have happened by now, and neither may start the match again.
        Assert.Single(f.Out.Started);
    }

    [Fact]
    public void AFloodIsLoggedOnceAndEndsTheConnectionWhileOthersGoOn()
    {
        using var f = new LobbyFixture(new ServerOptions { Port = 7001, MessagesPerSecond = 10, MaxMessageBytes = 256 });
        var ann = f.Connect("ANN");
        var bob = f.Connect("BOB");
        f.Lobby.CreateRoom(ann.Client, ann.Card);
        int passed = 0;
        // The clock stands still during the loop, so the 500 calls fall in the same second: 10
        // pass and 490 fail, yet the refusal and the log line each appear once.
        for (int i = 0; i < 500; i++)
            if (f.Lobby.Admit(ann.Client, 20)) passed++;
        Assert.Equal(10, passed);
        Assert.Equal(1, f.Out.Count("1 refused Flood"));
        Assert.Equal(1, f.Log.Count("Flood from ANN (127.0.0.1:40001): more than 10 messages in a second; disconnected."));
        Assert.True(f.Lobby.Admit(bob.Client, 20));
        // The size limit is inclusive: 257 bytes are refused and 256 admitted. The last check also
        // shows that an oversized message, unlike a flood, leaves Bob able to go on.
        Assert.False(f.Lobby.Admit(bob.Client, 257));
        Assert.Equal(1, f.Log.Count("Refused a message of 257 bytes from 127.0.0.1:40002"));
        Assert.True(f.Lobby.Admit(bob.Client, 256));
    }

    [Fact]
    public void QuickMatchPairsNearRatingsShowsTheSearchAndCanBeCancelled()
    {
        using var f = new LobbyFixture();
        var ann = f.Connect("ANN");
        var bob = f.Connect("BOB");
        var cat = f.Connect("CAT");
        f.Lobby.QuickMatch(ann.Client, ann.Card);
        f.Lobby.QuickMatch(cat.Client, cat.Card);
        // Cat leaves the queue before any tick, so Ann alone remains and the three seconds that
        // follow start nothing.
        f.Lobby.CancelSearch(cat.Client);
        Assert.Equal(1, f.Lobby.Queue);
        f.Run(3);
        // The fragments match the beginning of longer numbers. The window is 100 with no wait and
        // grows by 10 a second, so after 2 seconds it is 100 + 2 × 10 = 120, which "±12" finds.
        Assert.True(f.Out.Has("1 searching 0 ±10") && f.Out.Has("1 searching 2 ±12"));
        Assert.Empty(f.Out.Started);

        f.Lobby.QuickMatch(bob.Client, bob.Card);
        f.Run(1);
        var room = Assert.Single(f.Out.Started);
        // Neither card asked for a ranked match, since Connect defaults to false; a quick match is
        // rated all the same.
        Assert.True(room.QuickMatch && room.Rated);
        Assert.Equal(new[] { "ANN", "BOB" }, room.Seats.Select(s => s!.Name)); // the longer waiter plays first
        Assert.Equal(0, f.Lobby.Queue);
        // Cat is client 3 and cancelled, so no room line may name her.
        Assert.False(f.Out.Has("3 room"));
        Assert.Equal(1, f.Log.Count($"Room {room.Code} opened by ANN and BOB (quick match)."));

        // nobody else takes a seat kept for the pair
        var eve = f.Connect("EVE");
        // Bob's seat is now empty but still his, so Eve is refused as if the room were full.
        f.Lobby.Disconnected(bob.Client);
        f.Lobby.JoinRoom(eve.Client, room.Code, eve.Card);
        Assert.True(f.Out.Has($"{eve.Client.Value} refused RoomFull"));
    }

    /// <summary>
    /// A forfeited seat of -1 means that nobody forfeited, and the goals decide. Otherwise the seat
    /// named loses whatever the score: in the third case Ann leads 4-0 but forfeits seat 0, so
    /// Bob's rating rises.
    /// </summary>
    [Theory]
    // goals, why, seat forfeited, first side's rating goes up
    [InlineData(3, 1, RoomEnd.Goals, -1, true, "ended: goal limit; ANN 3-1 BOB; rated")]
    [InlineData(0, 2, RoomEnd.Time, -1, false, "ended: time; ANN 0-2 BOB; rated")]
    [InlineData(4, 0, RoomEnd.Forfeit, 0, false, "ended: forfeit; ANN lost by forfeit; ANN 4-0 BOB; rated")]
    [InlineData(0, 4, RoomEnd.Forfeit, 1, true, "ended: forfeit; BOB lost by forfeit; ANN 0-4 BOB; rated")]
    public void ARatedResultIsBookedOnceAndAForfeitIsALossForTheLeaver(int first, int second, RoomEnd why, int forfeited, bool firstUp, string line)
    {
        using var f = new LobbyFixture();
        var ann = f.Connect("ANN", ranked: true);
        var bob = f.Connect("BOB", ranked: true);
        f.Lobby.CreateRoom(ann.Client, ann.Card);
        // The room is fetched now because the first MatchEnded removes it from the list, and the
        // second call needs the same object.
        var room = f.Lobby.Rooms.Find(f.Out.Codes[ann.Client])!;
        f.Lobby.JoinRoom(bob.Client, room.Code, bob.Card);

        var result = new MatchResult(first, second, why, forfeited);
        f.Lobby.MatchEnded(room, result);
        // Reporting the same result again must change nothing: the match counts stay at 1 and the
        // log line appears once.
        f.Lobby.MatchEnded(room, result);
        var a = f.Store.RatingOf(ann.Card.PlayerId);
        var b = f.Store.RatingOf(bob.Card.PlayerId);
        Assert.Equal(1, a.Matches);
        Assert.Equal(1, b.Matches);
        // When firstUp is false this asks only that Ann is not above 1500; the next line then
        // requires Bob to be above it.
        Assert.Equal(firstUp, a.Value > 1500);
        Assert.Equal(!firstUp, b.Value > 1500);
        Assert.Equal(a, f.Out.Ratings[ann.Client]);
        Assert.Equal(1, f.Log.Count($"Room {room.Code} {line}"));
        Assert.Equal(0, f.Lobby.Rooms.Count);
    }

    [Fact]
    public void AnUnratedRoomOrAMatchCalledOffBooksNoRating()
    {
        using var f = new LobbyFixture();
        var ann = f.Connect("ANN", ranked: true);
        var bob = f.Connect("BOB", ranked: false);
        f.Lobby.CreateRoom(ann.Client, ann.Card);
        var room = f.Lobby.Rooms.Find(f.Out.Codes[ann.Client])!;
        f.Lobby.JoinRoom(bob.Client, room.Code, bob.Card);
        // Bob's card is not ranked, which makes the room unrated, so even a 5-0 win leaves Ann's
        // match count at 0.
        f.Lobby.MatchEnded(room, new MatchResult(5, 0, RoomEnd.Goals, -1));
        Assert.Equal(0, f.Store.RatingOf(ann.Card.PlayerId).Matches);

        var cat = f.Connect("CAT", ranked: true);
        var dan = f.Connect("DAN", ranked: true);
        f.Lobby.CreateRoom(cat.Client, cat.Card);
        var second = f.Lobby.Rooms.Find(f.Out.Codes[cat.Client])!;
        f.Lobby.JoinRoom(dan.Client, second.Code, dan.Card);
        // Closing has two stages. From here new rooms and searches are refused while the running
        // match goes on, and CloseAll then calls that match off.
        f.Lobby.BeginClosing();
        var eve = f.Connect("EVE");
        f.Lobby.CreateRoom(eve.Client, eve.Card);
        f.Lobby.QuickMatch(eve.Client, eve.Card);
        // One refusal comes from CreateRoom and one from QuickMatch, hence two.
        Assert.Equal(2, f.Out.Count($"{eve.Client.Value} refused Maintenance: The server is going down for maintenance"));
        f.Lobby.CloseAll();
        Assert.True(f.Out.Has($"calloff {second.Code}"));
        Assert.Equal(1, f.Log.Count($"Room {second.Code} ended: server going down"));
        // A match called off has no result, so Cat's count stays at 0 although both players chose
        // ranked.
        Assert.Equal(0, f.Store.RatingOf(cat.Card.PlayerId).Matches);
    }

    [Fact]
    public void RoomsEndWhenBothLeaveOrWhenEmptyForTwoMinutes()
    {
        using var f = new LobbyFixture();
        var ann = f.Connect("ANN");
        var bob = f.Connect("BOB");
        f.Lobby.CreateRoom(ann.Client, ann.Card with { Ready = false });
        string first = f.Out.Codes[ann.Client];
        f.Lobby.JoinRoom(bob.Client, first, bob.Card);
        f.Lobby.Leave(ann.Client);
        // Bob still holds a seat after Ann leaves, so the room stays until he leaves too.
        Assert.Equal(1, f.Lobby.Rooms.Count);
        f.Lobby.Leave(bob.Client);
        Assert.Equal(1, f.Log.Count($"Room {first} ended: both players left."));

        var cat = f.Connect("CAT");
        f.Lobby.CreateRoom(cat.Client, cat.Card);
        string second = f.Out.Codes[cat.Client];
        // A lost connection, unlike Leave, does not end the room at once, even with nobody left in
        // it.
        f.Lobby.Disconnected(cat.Client);
        f.Run(119);
        Assert.NotNull(f.Lobby.Rooms.Find(second));
        // The total is now 119 + 1.5 = 120.5 seconds, just past the two minutes; at 119 the room
        // was still there.
        f.Run(1.5);
        Assert.Null(f.Lobby.Rooms.Find(second));
        Assert.Equal(1, f.Log.Count($"Room {second} ended: empty for 2 minutes."));
    }

    [Fact]
    public void TheStatusCountsRoomsPlayersTheQueueAndMessages()
    {
        using var f = new LobbyFixture();
        var ann = f.Connect("ANN");
        var bob = f.Connect("BOB");
        f.Lobby.CreateRoom(ann.Client, ann.Card);
        f.Lobby.QuickMatch(bob.Client, bob.Card);
        // Seven messages arrive at 10.1 and one at 11.2. The status must report 7, the count of
        // the earlier second, without the message that has just begun a new one.
        f.Clock.Now = 10.1;
        for (int i = 0; i < 7; i++) f.Lobby.Admit(ann.Client, 10);
        f.Clock.Now = 11.2;
        f.Lobby.Admit(ann.Client, 10);
        // Players counts both Ann in her room and Bob, who is only searching.
        Assert.Equal("rooms: 1\nplayers: 2\nqueue: 1\nmessages_per_second: 7", f.Lobby.Status());
    }

    [Fact]
    public void TwoServersOnOneRedisShareCodesAndQuickMatches()
    {
        using var redis = RedisProcess.StartOrSkip();
        if (redis is null) return;
        // Both shares read this clock, which stands still throughout the test; Run moves only each
        // fixture's own clock.
        var clockShared = new ManualClock();
        var optA = new ServerOptions { Port = 7101 };
        var optB = new ServerOptions { Port = 7102 };
        // Each share serves as store, directory and pool at once. It has no using of its own
        // because the fixture disposes its store, and since usings unwind in reverse, both
        // fixtures close before Redis stops.
        var sharedA = new RedisShared(redis.Address, optA.Advertised, new ServerLog(null), clockShared);
        var sharedB = new RedisShared(redis.Address, optB.Advertised, new ServerLog(null), clockShared);
        using var a = new LobbyFixture(optA, sharedA, sharedA, sharedA);
        using var b = new LobbyFixture(optB, sharedB, sharedB, sharedB);

        var ann = a.Connect("ANN");
        a.Lobby.CreateRoom(ann.Client, ann.Card);
        string code = a.Out.Codes[ann.Client];
        var bob = b.Connect("BOB");
        b.Lobby.JoinRoom(bob.Client, code, bob.Card);
        // Bob gets no seat on his own server; he is told which server holds the code and has to
        // connect there.
        Assert.True(b.Out.Has($"{bob.Client.Value} go 127.0.0.1:7101 {code}"));

        // quick match: one player on each server; the one who asked first hosts, the other is sent there
        var cat = a.Connect("CAT");
        var dan = b.Connect("DAN");
        a.Lobby.QuickMatch(cat.Client, cat.Card);
        b.Lobby.QuickMatch(dan.Client, dan.Card);
        var servers = new Dictionary<string, LobbyFixture> { [optA.Advertised] = a, [optB.Advertised] = b };
        var sent = new HashSet<string>();
        // The loop ends at the first started match or after 100 rounds, which is 50 simulated
        // seconds for each lobby and at least one real second.
        for (int i = 0; i < 100 && a.Out.Started.Count + b.Out.Started.Count == 0; i++)
        {
            a.Run(0.5);
            b.Run(0.5);
            Thread.Sleep(10); // the word to the other server travels through Redis
            foreach (var (here, p) in new[] { (a, cat), (b, dan) })
            {
                var go = here.Out.Said.FirstOrDefault(s => s.StartsWith($"{p.Client.Value} go ", StringComparison.Ordinal));
                // The recorder keeps its lines, so the same one is found again in every later
                // round; the set lets each be acted on only once.
                if (go is null || !sent.Add(go)) continue;
                // The line splits into client number, "go", server address and code, so parts[2]
                // is the server and parts[3] the code.
                var parts = go.Split(' ');
                var there = servers[parts[2]];
                // The move is a new connection with the same id and secret, because the seat is
                // kept for that profile and not for a client number.
                var moved = there.Connect(p.Card.Name, id: p.Card.PlayerId, secret: p.Secret);
                there.Lobby.JoinRoom(moved.Client, parts[3], moved.Card);
            }
        }
        Assert.Single(sent);
        // Either server may turn out to host, so the names are compared in sorted order and not by
        // seat.
        var host = a.Out.Started.Count > 0 ? a : b;
        var room = Assert.Single(host.Out.Started);
        Assert.Equal(new[] { "CAT", "DAN" }.Order(), room.Seats.Select(s => s!.Name).Order());
        Assert.True(room.Rated);
    }
}
