using System.Numerics;
using TableFlick.Testing;

namespace TableFlick.Tests;

/// <summary>
/// Short soak runs: whole matches in every mode, watched frame by frame. The long runs are the
/// benchmark's "soak N"; these keep a regression from reaching the main branch unseen.
/// </summary>
public class SoakTests
{
    // One-minute matches keep the suite quick; the benchmark plays the lengths a player picks.
    private static SoakOptions Short(Action<long>? beforeFrame = null) => new() { GameTime = -2, BeforeFrame = beforeFrame };

    public static TheoryData<SoakMode> AllModes()
    {
        var data = new TheoryData<SoakMode>();
        foreach (var mode in Soak.Modes) data.Add(mode);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllModes))]
    public void MatchesInEveryModeEndCleanlyAndLeadOn(SoakMode mode)
    {
        for (int seed = 1; seed <= 2; seed++)
        {
            var m = Soak.PlayMatch(mode, seed, Short());
            Assert.True(!m.Failed, $"seed {seed}: {m.Fault}");
            Assert.True(m.Finished);
            Assert.Equal(0, m.Exceptions + m.NotANumber + m.OffTable);
            Assert.False(m.Stuck || m.BookingFault);
        }
    }

    [Theory]
    [InlineData(SoakMode.VsCpu)]
    [InlineData(SoakMode.TwoPlayers)]
    [InlineData(SoakMode.TrickshotOnePlayer)]
    [InlineData(SoakMode.TrickshotTwoPlayers)]
    [InlineData(SoakMode.Tournament)]
    public void HumanSidesThatNeverShootStillSeeTheTurnsComeAndTheMatchEnd(SoakMode mode)
    {
        var options = Short();
        options.LetClockRunOut = 1;
        var m = Soak.PlayMatch(mode, seed: 21, options);
        Assert.True(!m.Failed, m.Fault);
        Assert.True(m.Finished);
        // One minute of play holds at least two full shot clocks of the human side.
        Assert.True(m.TurnsLetRun >= 2, $"{m.TurnsLetRun} turns let run");
        if (mode != SoakMode.TrickshotOnePlayer) return;
        // Against the record alone no goal can come: the score stays as it started.
        Assert.Equal(0, m.PlayerGoals);
    }

    [Theory]
    // x, y, ball, on the table
    [InlineData(0f, -0.75f, false, true)]
    [InlineData(16.2f, 8.7f, false, true)]              // a disc in a corner
    [InlineData(17.5f, -0.75f, false, false)]           // a disc past the goal line: the goal end is a wall to discs
    [InlineData(17.5f, -0.75f, true, true)]             // the ball in the goal
    [InlineData(-18.7f, -1.5f, true, true)]             // the ball at the back of the other net
    [InlineData(19.2f, -0.75f, true, false)]            // through the net
    [InlineData(0f, 9.5f, true, false)]                 // over a touch line's rail
    [InlineData(0f, -10.35f, false, false)]
    public void TheTableEndsAtTheRailsForEveryBodyAndAtTheGoalLinesForDiscs(float x, float y, bool ball, bool on)
    {
        Assert.Equal(on, BodyWatch.OnTable(new Vector3(x, y, -0.5f), ball));
    }

    public enum Planted
    {
        BallThrownOffTheTable,
        ADiscThatIsNoNumber,
        AComponentThatThrows,
        ACpuThatNeverKicks,
        AClockThatStandsStill,
        RewardsBookedTwice,
        NoWayOnAfterTheEnd,
    }

    public static TheoryData<Planted> AllPlanted()
    {
        var data = new TheoryData<Planted>();
        foreach (var p in Enum.GetValues<Planted>()) data.Add(p);
        return data;
    }

    private sealed class Throws : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("planted fault");
    }

    /// <summary>Each check catches the fault it is for, and only that one.</summary>
    [Theory]
    [MemberData(nameof(AllPlanted))]
    public void EveryCheckCatchesAPlantedFault(Planted planted)
    {
        bool done = false;
        bool finishedSeen = false;
        SoakMode mode = planted switch
        {
            Planted.AComponentThatThrows => SoakMode.TwoPlayers,
            Planted.ACpuThatNeverKicks => SoakMode.ShootOut,
            Planted.AClockThatStandsStill => SoakMode.TrickshotOnePlayer,
            Planted.NoWayOnAfterTheEnd => SoakMode.Tournament,
            _ => SoakMode.VsCpu,
        };
        void Plant(long frame)
        {
            var ball = Scenes.FindWithTag("ball");
            switch (planted)
            {
                case Planted.BallThrownOffTheTable when frame == 400 && ball is not null:
                    ball.Position = new Vector3(0, Pitch.CentreY + Pitch.HalfWidth + 3, -0.5f);
                    break;
                case Planted.ADiscThatIsNoNumber when frame == 400:
                    // The physics refuses a velocity or a position that is no number; a raw local
                    // write, which tells the body nothing, still goes through.
                    PlayerAI.playerTeam[2].LocalPosition = new Vector3(float.NaN, 0, -0.5f);
                    break;
                case Planted.AComponentThatThrows when frame == 300 && !done:
                    done = true;
                    Scenes.FindWithTag("GameController")!.AddComponent(new Throws());
                    break;
                case Planted.ACpuThatNeverKicks:
                    OpponentAI.opponentCanShoot = false;
                    break;
                case Planted.AClockThatStandsStill when frame >= 200:
                    Clock.TimeScale = 0;
                    break;
                case Planted.RewardsBookedTwice when GlobalGameManager.gameIsFinished && !done:
                    if (!finishedSeen) { finishedSeen = true; break; }
                    done = true;
                    PlayerProfileManager.updateMatchStats(PlayerProfileManager.MatchResult.Win, PlayerProfileManager.MatchType.Normal, 1);
                    break;
                case Planted.NoWayOnAfterTheEnd when GlobalGameManager.gameIsFinished:
                    Scenes.Find("ContinueTournamentBtn")?.SetActive(false);
                    break;
            }
        }

        var m = Soak.PlayMatch(mode, seed: 5, Short(Plant));

        Assert.True(m.Failed);
        // Counts expected, −1 meaning "one or more"; then what the fault's first line says.
        var (exceptions, nan, off, stuck, booking, says) = planted switch
        {
            Planted.BallThrownOffTheTable => (0, 0, 1, false, false, "off the table"),
            // A lost number spreads to what touches it within the physics step; at least the disc is seen.
            Planted.ADiscThatIsNoNumber => (0, -1, 0, false, false, "at <NaN"),
            Planted.AComponentThatThrows => (-1, 0, 0, false, false, "contained fault"),
            Planted.ACpuThatNeverKicks => (0, 0, 0, true, false, "no new turn"),
            Planted.AClockThatStandsStill => (0, 0, 0, true, false, "still running after"),
            Planted.RewardsBookedTwice => (0, 0, 0, false, true, "booked 2 times"),
            _ => (0, 0, 0, true, false, "shows no \"ContinueTournamentBtn\""),
        };
        Assert.Contains(says, m.Fault);
        AssertCount(exceptions, m.Exceptions);
        AssertCount(nan, m.NotANumber);
        Assert.Equal(off, m.OffTable);
        Assert.Equal(stuck, m.Stuck);
        Assert.Equal(booking, m.BookingFault);
    }

    private static void AssertCount(int expected, int actual)
    {
        if (expected < 0) Assert.True(actual > 0, "expected one or more");
        else Assert.Equal(expected, actual);
    }

    [Fact]
    public void ARunTakesTheModesInTurnOnCountingSeedsAndAddsThemUp()
    {
        var seen = new List<(SoakMode, int)>();
        var report = Soak.Run(Soak.Modes.Length + 1, firstSeed: 40, Short(), m => seen.Add((m.Mode, m.Seed)));
        Assert.Equal(Soak.Modes.Length + 1, report.Matches);
        Assert.Equal(Soak.Modes.Append(Soak.Modes[0]), seen.Select(s => s.Item1));
        Assert.Equal(Enumerable.Range(40, Soak.Modes.Length + 1), seen.Select(s => s.Item2));
        Assert.Equal(0, report.Failed);
        Assert.Null(report.FirstFailure);
        Assert.True(report.GameSeconds > 60 * 4, $"{report.GameSeconds} s of play");
        Assert.True(report.Goals > 0);
        Assert.True(report.TurnsLetRun > 0, "no shot clock was let run");
    }

    [Fact]
    public void TheSameSeedPlaysTheSameMatch()
    {
        var a = Soak.PlayMatch(SoakMode.VsCpu, 9, Short());
        var b = Soak.PlayMatch(SoakMode.VsCpu, 9, Short());
        Assert.Equal((a.Frames, a.PlayerGoals, a.OpponentGoals), (b.Frames, b.PlayerGoals, b.OpponentGoals));
    }
}
