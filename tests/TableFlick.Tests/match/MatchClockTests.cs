/*
 * Checks the two kinds of time in a match: the shot clock of each side, shown as a shrinking bar,
 * and the match clock, shown as text. Tests load a match through GameHost.Match, often with stored
 * settings prepared first, then step the headless host at 60 frames a second and read
 * GlobalGameManager. Both clocks follow Clock.TimeScale, so a pause stops them while frames go on.
 * The match clock already runs during the 90-frame opening, but the first side's bar waits for its
 * turn.
 */
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class MatchClockTests
{
    /// <summary>
    /// The tint the clock text must take for its last twenty seconds.
    /// </summary>
    private static readonly Color Red = new(1f, 0.3f, 0.3f, 1f);

    /// <summary>
    /// Frames 89 and 90 pin the start to a single frame. The whistle must play as a normal clip and
    /// the turn-change sound must stay out.
    /// </summary>
    [Fact]
    public void FirstTurnComesWithTheWhistleOneAndAHalfSecondsInAndSilently()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        host.Step(89);
        Assert.False(GlobalGameManager.playersTurn);
        Assert.Equal(0, host.Audio.CountOf("whistle"));
        host.Step(1);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.True(playerController.canShoot);
        Assert.Equal("player", GlobalGameManager.whosTurn);
        Assert.Equal(1, host.Audio.Played.Count(p => p.Clip == gm.startWistle!.Name && !p.OneShot));
        Assert.DoesNotContain(host.Audio.Played, p => p.Clip == gm.switchTurns!.Name);
    }

    [Fact]
    public void PauseInTheOpeningHoldsBackTheFirstTurn()
    {
        var (host, _) = GameHost.Match();
        using var __ = host;
        host.Step(30);
        Clock.TimeScale = 0;
        // Ten seconds of frames at zero time scale must add nothing: the 30 before and the 60
        // after make up the 90 of the opening.
        host.Step(600);
        Assert.False(GlobalGameManager.playersTurn);
        Clock.TimeScale = 1;
        host.Step(60);
        Assert.True(GlobalGameManager.playersTurn);
    }

    /// <summary>
    /// Both rows fit 15 seconds plus the team's Time attribute: 15 + 3 = 18 and 15 + 2 = 17.
    /// </summary>
    [Theory]
    [InlineData(2, 18f)] // team 2 has a Time attribute of 3
    [InlineData(4, 17f)] // team 4 has 2
    public void AnEmptyShotClockHandsTheTurnOverOneFrameLaterAndRefillsBoth(int team, float clock)
    {
        var (host, gm) = GameHost.Match(s => s.SetInt("PlayerFlag", team));
        using var _ = host;
        host.Step(90); // first turn begins
        Assert.Equal(clock, gm.p1ShootTime);
        int frames = 0;
        // The cap of 5000 frames keeps a bar that never empties from hanging the test; the range
        // check then fails instead.
        while (gm.p1TimeBarCurrentScale > 0 && frames < 5000) { host.Step(1); frames++; }
        // The bar empties after the clock's seconds of game time (to within a frame of rounding)...
        Assert.InRange(frames, clock * 60 - 1, clock * 60 + 1);
        // An empty bar alone does not end the turn, so the player is still on turn in this frame.
        Assert.True(GlobalGameManager.playersTurn);
        // ...and the turn passes on the next frame, with both bars full again.
        host.Step(1);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.Equal(2, GlobalGameManager.round);
        Assert.Equal(1f, gm.p1TimeBarCurrentScale);
        Assert.Equal(1f, gm.p2TimeBar.LocalScale.X);
        Assert.True(OpponentAI.opponentCanShoot);
        // Still the kick-off: the hand-over is silent.
        Assert.DoesNotContain(host.Audio.Played, p => p.Clip == gm.switchTurns!.Name);
    }

    [Fact]
    public void TheRunningBarShrinksAndTurnsRedWhileTheOtherStaysFull()
    {
        var (host, gm) = GameHost.Match(s => s.SetInt("PlayerFlag", 4));
        using var _ = host;
        // 17 s is 1020 frames, so 510 after the first turn begins at frame 90 is exactly half.
        host.Step(90 + 510); // half of team 4's 17-second clock gone
        var fill = gm.p1TimeBar.GetComponentInChildren<Renderer>()!;
        Assert.InRange(gm.p1TimeBar.LocalScale.X, 0.49f, 0.51f);
        // Red stays full while green falls, which is what turns the bar red.
        Assert.Equal(1f, fill.Material.Color.R);
        Assert.InRange(fill.Material.Color.G, 0.49f, 0.51f); // smoothstep(0.5) = 0.5
        Assert.Equal(1f, gm.p2TimeBar.LocalScale.X);
        Assert.Equal(gm.pTimeBarInitColor, gm.p2TimeBar.GetComponentInChildren<Renderer>()!.Material.Color);
    }

    /// <summary>
    /// With nobody on turn yet it is the second bar that drains. The start of the first turn must
    /// refill it, or the second side would later begin with a shortened clock.
    /// </summary>
    [Fact]
    public void BeforeTheFirstTurnTheSecondBarRunsDown()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        host.Step(60);
        Assert.True(gm.p2TimeBarCurrentScale < 1f);
        Assert.Equal(1f, gm.p1TimeBarCurrentScale);
        host.Step(30);
        Assert.Equal(1f, gm.p2TimeBarCurrentScale);
    }

    [Fact]
    public void PauseFreezesBarsAndClock()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        // 110 frames into the first turn, so the bar has visibly shrunk and a reset would be
        // noticed as well as a drain.
        host.Step(200);
        float bar = gm.p1TimeBarCurrentScale;
        string clock = Text(gm.timeText);
        Clock.TimeScale = 0;
        host.Step(600);
        Assert.Equal(bar, gm.p1TimeBarCurrentScale);
        Assert.Equal(clock, Text(gm.timeText));
    }

    [Fact]
    public void WatchedShotsStopTheBarsButNotTheClock()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        host.Step(120);
        // Only the flag is set and no post-shot task is started, so no hand-over can refill the
        // bar during the two seconds that follow.
        GlobalGameManager.shootHappened = true;
        float bar = gm.p1TimeBarCurrentScale;
        string clock = Text(gm.timeText);
        host.Step(120);
        Assert.Equal(bar, gm.p1TimeBarCurrentScale);
        Assert.NotEqual(clock, Text(gm.timeText));
    }

    [Fact]
    public void ClockTurnsRedAtTwentySecondsAndTheMatchEndsAtZero()
    {
        var (host, gm) = GameHost.Match(s => s.SetInt("GameTime", -2)); // 60 s
        using var _ = host;
        Assert.Equal(60f, GlobalGameManager.gameTimer);
        // 39 of the 60 seconds are gone, counted from the load and including the opening, which
        // leaves 21.
        host.Step(60 * 39);
        Assert.Equal("00 : 21", Text(gm.timeText));
        Assert.NotEqual(Red, Colour(gm.timeText));
        host.Step(60);
        Assert.Equal("00 : 20", Text(gm.timeText));
        Assert.Equal(Red, Colour(gm.timeText));
        // Brings the total to 3599 frames, one short of the full 60 seconds, so the next step
        // alone must end the match.
        host.Step(60 * 20 - 1);
        Assert.False(GlobalGameManager.gameIsFinished);
        host.Step(1);
        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.Equal("00 : 00", Text(gm.timeText));
        Assert.Equal(1, Log.Count("GAME IS FINISHED."));
        Assert.Contains(host.Audio.Played, p => p.Clip == gm.finishWistle!.Name);
        // Two more seconds past zero: the text must not go negative and the end must not be
        // reported again.
        host.Step(120);
        Assert.Equal("00 : 00", Text(gm.timeText));
        Assert.Equal(1, Log.Count("GAME IS FINISHED."));
    }

    /// <summary>
    /// The choices -2 to 2 select the length. For -1 the rows also vary the level: 120 seconds at
    /// level 4 and 130 at level 12.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, 60)]
    [InlineData(-1, 4, 120)]
    [InlineData(-1, 12, 130)]
    [InlineData(0, 1, 180)]
    [InlineData(1, 1, 300)]
    [InlineData(2, 1, 420)]
    public void MatchLengthFollowsTheStoredChoice(int choice, int level, float seconds)
    {
        var (host, _) = GameHost.Match(s =>
        {
            s.SetInt("GameTime", choice);
            // Set inside the preparation so that the level is in place before the match works out
            // its length.
            PlayerProfileManager._currentLevel = level;
        });
        using var _ = host;
        Assert.Equal(seconds, GlobalGameManager.gameTimer);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void AnUnknownStoredLengthKeepsAValidLengthAndSaysSo(int choice)
    {
        Log.Clear();
        // The timer is static, so a length left by an earlier match could otherwise hide a missing
        // fallback.
        GlobalGameManager.gameTimer = 0; // as at the start of a run
        var (host, gm) = GameHost.Match(s => s.SetInt("GameTime", choice));
        using var _ = host;
        Assert.True(GlobalGameManager.gameTimer > 0);
        Assert.Equal(1, Log.Count("\"GameTime\""));
        host.Step(120);
        Assert.False(GlobalGameManager.gameIsFinished);
        // Two seconds have passed, so the length in use is 180 seconds, the same as for choice 0.
        Assert.Equal("02 : 58", Text(gm.timeText));
    }

    [Fact]
    public void ThePenaltySceneShowsTwoMinutesAndRunsNoBars()
    {
        var (host, gm) = GameHost.Match(s => s.SetInt("IsPenalty", 1));
        using var _ = host;
        Assert.Equal(GlobalGameManager.penaltyKickBallPosition, gm.ball.Position);
        // 200 seconds is longer than the two minutes shown, so a clock that ran at all would have
        // changed the text or ended the match.
        host.Step(60 * 200);
        Assert.Equal("02 : 00", Text(gm.timeText));
        Assert.False(GlobalGameManager.gameIsFinished);
        Assert.Equal(1f, gm.p1TimeBar.LocalScale.X);
        Assert.Equal(1f, gm.p2TimeBar.LocalScale.X);
    }
}
