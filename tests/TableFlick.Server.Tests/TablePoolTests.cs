/*
 * Drives TablePool directly, without a network or rooms. Jobs are posted with sides and states in
 * wire form and answered later through TryTake, each answer carrying the Owner of its job. The
 * tests cover the two-step answer to a shot, faults from unreadable input, and a table that is
 * used again for new matches. The pool keeps no match between jobs on the tests' behalf: each one
 * brings the state to go on from.
 */
using System.Diagnostics;
using TableFlick.Online;
using TableFlick.Server.Network;
using TableFlick.Testing;

namespace TableFlick.Server.Tests;

/// <summary>The server's tables, each the game's match in a load context of its own, asked as the rooms ask them.</summary>
public class TablePoolTests
{
    /// <summary>
    /// A player's choices in the form a job expects; only team and formation vary between tests.
    /// </summary>
    private static byte[] Side(int team, int formation = 0) =>
        Wire.Write(new SideChoice { Name = "ANN", Team = team, Formation = formation, Power = 3, ShotTime = 2, Aim = 2, MatchLength = -2, Ready = true });

    /// <summary>Takes answers until <paramref name="count"/> have come, within a generous bound.</summary>
    private static List<TableAnswer> Take(TablePool pool, int count, double seconds = 60)
    {
        var got = new List<TableAnswer>();
        var watch = Stopwatch.StartNew();
        while (got.Count < count && watch.Elapsed.TotalSeconds < seconds)
        {
            // Rest waits briefly when there is no answer yet, so the loop does not spin.
            if (pool.TryTake(out var a)) got.Add(a);
            else pool.Rest(10);
        }
        // After the time limit the list may be shorter than asked for; callers find out by
        // checking its size.
        return got;
    }

    /// <summary>
    /// Starts a match and returns its first state. It takes the next answer whoever owns it, so no
    /// earlier job may still be open.
    /// </summary>
    private static TableState Begin(TablePool pool, byte[] first, byte[] second)
    {
        pool.Post(new TableJob { Owner = "start", Ask = TableAsk.Begin, First = first, Second = second });
        var a = Assert.Single(Take(pool, 1));
        Assert.Null(a.Fault);
        return a.State!;
    }

    [Fact]
    public void AShotIsCheckedAtOnceThenPlayedToRestAndARefusedOneIsNotPlayed()
    {
        using var pool = new TablePool(2, _ => { });
        var side = Side(4);
        var start = Begin(pool, side, side);
        var (disc, x, y) = ScriptedFlick.Aim(start, start.Side);
        var state = Wire.Write(start);

        pool.Post(new TableJob { Owner = "bad", Ask = TableAsk.Shot, First = side, Second = side, State = state, Side = start.Side, Disc = 9, X = x, Y = y });
        pool.Post(new TableJob { Owner = "good", Ask = TableAsk.Shot, First = side, Second = side, State = state, Side = start.Side, Disc = disc, X = x, Y = y });
        // Three answers from two jobs: the refused shot gets one, the good shot gets its check and
        // then its resting state.
        var answers = Take(pool, 3);
        Assert.Equal(3, answers.Count);
        var bad = Assert.Single(answers, a => (string)a.Owner == "bad");
        Assert.True(bad.Checked);
        Assert.Contains("has no disc 9", bad.Refused);
        var good = answers.Where(a => (string)a.Owner == "good").ToList();
        // Checked first, then the state it came to rest in: the next turn, the other side's.
        Assert.Equal(new[] { true, false }, good.Select(a => a.Checked));
        Assert.Null(good[0].Refused);
        Assert.Equal((start.Turn + 1, 1 - start.Side), (good[1].State!.Turn, good[1].State!.Side));
        // Nothing further comes, so the refused shot was not played after its check.
        Assert.False(pool.TryTake(out _));
    }

    /// <summary>
    /// In turn: a state cut to nine bytes, an empty state, and a Shot message in place of the first
    /// side.
    /// </summary>
    public static TheoryData<string, byte[], byte[]?> BadEvents => new()
    {
        { "a state cut short", Side(4), Wire.Write(new TableState { Turn = 3, Bodies = new float[66] })[..9] },
        { "no bytes at all for a state", Side(4), Array.Empty<byte>() },
        { "a shot where a side should be", Wire.Write(new Shot { Turn = 1 }), Wire.Write(new TableState { Turn = 1, Bodies = new float[66] }) },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void AnEventTheTableCannotReadIsAnsweredWithItsFaultAndTheTablePlaysOn(string what, byte[] first, byte[]? state)
    {
        // With a single table, the match begun below must run on the one that has just failed.
        using var pool = new TablePool(1, _ => { });
        pool.Post(new TableJob { Owner = what, Ask = TableAsk.ShotClock, First = first, Second = Side(4), State = state });
        var fault = Assert.Single(Take(pool, 1));
        Assert.NotNull(fault.Fault);
        Assert.Null(fault.State);
        // The same table, its scene built afresh, plays the next room's start.
        Assert.Equal(1, Begin(pool, Side(2), Side(3)).Turn);
    }

    [Fact]
    public void EveryNewMatchStartsAtItsFirstTurnWhateverTheTablePlayedBefore()
    {
        // One table again, so each match follows directly on what was played before it.
        using var pool = new TablePool(1, _ => { });
        var first = Begin(pool, Side(1), Side(2));
        Assert.Equal(1, first.Turn);
        // Play some turns on the one table, then start matches it has not started before.
        var state = first;
        // Each answer's state goes into the next job. Three expired shot clocks take the match
        // from turn 1 to turn 4 or beyond.
        for (int i = 0; i < 3; i++)
        {
            pool.Post(new TableJob { Owner = i, Ask = TableAsk.ShotClock, First = Side(1), Second = Side(2), State = Wire.Write(state) });
            state = Assert.Single(Take(pool, 1)).State!;
        }
        Assert.True(state.Turn > 3);
        // Teams and formations differ from the first match, and yet both starts must be at turn 1,
        // not where the table left off.
        Assert.Equal(new[] { 1, 1 }, new[] { Begin(pool, Side(5), Side(6, 1)).Turn, Begin(pool, Side(0, 2), Side(3)).Turn });
    }
}
