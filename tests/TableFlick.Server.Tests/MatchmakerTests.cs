using TableFlick.Server.Matchmaking;

namespace TableFlick.Server.Tests;

public class MatchmakerTests
{
    private static List<string> PairsAt(double now, params (string Id, double Rating, double Since)[] waiting)
    {
        var q = new Matchmaker();
        foreach (var (id, r, s) in waiting) q.Enqueue(new QueueEntry(id, r, s));
        return q.TakePairs(now).Select(p => $"{p.A.PlayerId}+{p.B.PlayerId}").Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void NearRatingsPairFirstAndAFarPlayerWaits()
    {
        Assert.Equal(new[] { "a+b" }, PairsAt(0, ("a", 1500, 0), ("b", 1510, 0), ("c", 1900, 0)));
        // Nearest first: b and c are closest, so a and d are left even though each could pair with them.
        Assert.Equal(new[] { "b+c" }, PairsAt(0, ("a", 1400, 0), ("b", 1460, 0), ("c", 1470, 0), ("d", 1530, 0)));
        Assert.Equal(new[] { "a+b", "c+d" }, PairsAt(0, ("a", 1000, 0), ("b", 1010, 0), ("c", 2000, 0), ("d", 2050, 0)));
    }

    [Theory]
    // gap 300 needs a window of 300 on both sides: 100 + 10 per second, so 20 s of waiting each
    [InlineData(19.9, 0, 0)]
    [InlineData(20.0, 0, 1)]
    [InlineData(60.0, 50, 0)] // the newcomer's window (100 + 100) is still too narrow
    [InlineData(70.0, 50, 1)]
    public void TheSearchWidensWithTheWaitOfBothPlayers(double now, double secondJoined, int pairs)
    {
        Assert.Equal(pairs, PairsAt(now, ("a", 1500, 0), ("b", 1800, secondJoined)).Count);
    }

    [Fact]
    public void TheWindowIsBoundedAndTheLongerWaiterComesFirst()
    {
        Assert.Equal(100, Matchmaker.Window(0));
        Assert.Equal(Matchmaker.WidestWindow, Matchmaker.Window(1e6));
        Assert.Equal(100, Matchmaker.Window(-5));

        var q = new Matchmaker();
        q.Enqueue(new QueueEntry("late", 1500, 9));
        q.Enqueue(new QueueEntry("early", 1520, 2));
        q.Enqueue(new QueueEntry("early", 1300, 8)); // asking again keeps the first place
        var pair = Assert.Single(q.TakePairs(10));
        Assert.Equal(("early", "late"), (pair.A.PlayerId, pair.B.PlayerId));
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void ACancelledPlayerIsNeverPaired()
    {
        var q = new Matchmaker();
        q.Enqueue(new QueueEntry("a", 1500, 0));
        q.Enqueue(new QueueEntry("b", 1500, 0));
        Assert.True(q.Cancel("b"));
        Assert.False(q.Cancel("b"));
        Assert.Empty(q.TakePairs(100));
        Assert.True(q.Contains("a"));
    }
}
