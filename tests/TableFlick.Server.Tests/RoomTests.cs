/*
 * Drives rooms and the room table directly, without network or games. Time is handed in as
 * seconds, so minutes pass at once. Take answers with a seat index, or -1 when there is no seat
 * for that player; the table adds the room limit, the sweep of empty rooms, and the directory and
 * log entries that go with opening and closing.
 */
using TableFlick.Server.Hosting;
using TableFlick.Server.Rooms;

namespace TableFlick.Server.Tests;

public class RoomTests
{
    [Fact]
    public void ASeatBelongsToItsPlayerForTheRoomsLife()
    {
        var room = new Room("ABCDEF", quickMatch: false, now: 0);
        Assert.Equal(0, room.Take("alice", "ALICE", 1500, 0));
        Assert.Equal(1, room.Take("bob", "BOB", 1500, 1));
        Assert.Equal(-1, room.Take("mallory", "MALLORY", 1500, 2));

        // A disconnect keeps the seat reserved by player id, not by name: "mallory" calling
        // himself BOB is still turned away.
        room.Disconnected(1, 3);
        // nobody else gets the empty seat; its owner gets it back
        Assert.Equal(-1, room.Take("mallory", "BOB", 1500, 4));
        Assert.Equal(1, room.Take("bob", "BOB", 1500, 5));
        Assert.Equal(0, room.Take("alice", "ALICE", 1500, 6));

        // Leave returns true only when the last player has gone; here bob still holds seat 1.
        Assert.False(room.Leave(0, 7));
        Assert.Equal(-1, room.Take("alice", "ALICE", 1500, 8)); // left for good
        Assert.True(room.Leave(1, 9));
    }

    [Theory]
    // seconds empty, closed
    [InlineData(119.9, false)]
    [InlineData(120, true)]
    public void ARoomEmptyForTwoMinutesCloses(double empty, bool closed)
    {
        // The room empties at 500, so the sweep at 620 closes it and the one at 619.9 does not.
        // Counted from its opening at 0, both would.
        var clock = new ManualClock();
        var log = new ServerLog(null);
        var table = new RoomTable(10, new LocalRoomDirectory(), "127.0.0.1:1", log);
        var room = table.Open(false, clock.Now, "ALICE")!;
        room.Take("alice", "ALICE", 1500, clock.Now);
        clock.Advance(500); // occupied: the clock of emptiness has not started
        Assert.Empty(table.Sweep(clock.Now));
        room.Disconnected(0, clock.Now);
        clock.Advance(empty);
        Assert.Equal(closed ? 1 : 0, table.Sweep(clock.Now).Count);
        Assert.Equal(closed ? 0 : 1, table.Count);
        Assert.Equal(closed ? 1 : 0, log.Count($"Room {room.Code} ended: empty for 2 minutes."));
    }

    /// <summary>
    /// A quick match is rated even with neither player choosing ranked; otherwise one choice alone
    /// is not enough.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, true)]
    public void OnlyQuickMatchesAndRoomsWhereBothChoseRankedAreRated(bool quick, bool firstRanked, bool secondRanked, bool rated)
    {
        var room = new Room("ABCDEF", quick, 0);
        room.Take("a", "A", 1500, 0);
        room.Take("b", "B", 1500, 0);
        room.Seats[0]!.WantsRanked = firstRanked;
        room.Seats[1]!.WantsRanked = secondRanked;
        Assert.Equal(rated, room.Rated);
    }

    [Fact]
    public void TheServerHoldsItsLimitOfRoomsAndCodesAreUnique()
    {
        var log = new ServerLog(null);
        var directory = new LocalRoomDirectory();
        var table = new RoomTable(50, directory, "127.0.0.1:1", log);
        // ToList opens the fifty rooms once; left lazy, each later pass over the query would call
        // Open again.
        var opened = Enumerable.Range(0, 50).Select(_ => table.Open(false, 0, "X")).ToList();
        Assert.All(opened, Assert.NotNull);
        Assert.Equal(50, opened.Select(r => r!.Code).Distinct().Count());
        Assert.Null(table.Open(false, 0, "X"));
        Assert.Equal("127.0.0.1:1", directory.Locate(opened[0]!.Code)?.Server);

        // Closing one room brings the count to 49, which is why the Open below succeeds where the
        // 51st was refused with null.
        table.Close(opened[0]!, RoomEnd.Forfeit, "BOB left");
        Assert.Null(directory.Locate(opened[0]!.Code));
        Assert.Equal(RoomState.Ended, opened[0]!.State);
        Assert.Equal(1, log.Count($"Room {opened[0]!.Code} ended: forfeit; BOB left."));
        Assert.NotNull(table.Open(true, 0, "Y"));
        Assert.Equal(1, log.Count("opened by Y (quick match)."));
    }
}
