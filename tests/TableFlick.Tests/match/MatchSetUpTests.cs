/*
 * Checks the state a match starts in and how its turns begin, by building a table from stored keys
 * and stepping frames by hand. The first class covers names, hidden units, turn changes and crowd
 * sounds; the second covers a stored mode outside 0 and 1. Turn and goal flags are static, so the
 * tests set them directly to reach a situation without playing up to it.
 */
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class MatchSetUpTests
{
    [Fact]
    public void SinglePlayerNamesTheCpuAndHidesTheSecondPlayersUnits()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        host.Step(1);
        Assert.Equal(0, GlobalGameManager.gameMode);
        Assert.Equal("Player_1", Text(gm.playerOneName));
        Assert.Equal("CPU", Text(gm.playerTwoName));
        Assert.Empty(Scenes.FindAllWithTag("Player_2"));
        Assert.False(gm.gameStatusPlane.ActiveSelf);
        Assert.False(gm.continueTournamentBtn.ActiveSelf);
        Assert.Equal(GlobalGameManager.ballStartingPosition, gm.ball.Position);
        Assert.Equal("03 : 00", Text(gm.timeText));
    }

    /// <summary>
    /// In this mode the other side is a human too, so canShoot must stay true after setNewRound(1)
    /// hands over the turn.
    /// </summary>
    [Fact]
    public void TwoPlayerModeHidesTheCpuAndArmsHumansOnEveryTurn()
    {
        var (host, gm) = GameHost.Match(s => s.SetInt("GameMode", 1));
        using var _ = host;
        host.Step(1);
        Assert.Equal("Player_1", Text(gm.playerOneName));
        Assert.Equal("Player_2", Text(gm.playerTwoName));
        Assert.Empty(Scenes.FindAllWithTag("Opponent"));
        Assert.False(gm.opponentAIController.ActiveSelf);
        host.Step(89);
        Assert.True(playerController.canShoot);
        gm.setNewRound(1);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.True(playerController.canShoot);
    }

    [Fact]
    public void TurnChangesDoNothingWhileAGoalIsHandledOrAfterTheEnd()
    {
        var (host, _) = GameHost.Match();
        using var __ = host;
        host.Step(90);
        var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
        GlobalGameManager.goalHappened = true;
        gm.setNewRound(1);
        Assert.True(GlobalGameManager.playersTurn);
        // Cleared again so that the finished flag alone has to block the next turn change.
        GlobalGameManager.goalHappened = false;
        GlobalGameManager.gameIsFinished = true;
        gm.roundTurnManager();
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Fact]
    public void AfterTheKickOffTheTurnChangeSoundPlays()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        host.Step(90);
        // The sound is expected only once the kick-off is over, so the flag is dropped by hand
        // instead of taking a shot.
        GlobalGameManager.kickOff = false;
        gm.setNewRound(1);
        var sound = Assert.Single(host.Audio.Played, p => p.Clip == gm.switchTurns!.Name);
        Assert.True(sound.OneShot);
        Assert.Equal(2f, sound.Volume);
    }

    [Fact]
    public void CrowdChantsStartAtOnceAndPauseFiveToNineSeconds()
    {
        // The ball's texture draw comes first (0: its own texture), then the floor's (0: the usual
        // one); then the first chant's clip index 0 and its pause of 7 s; the next chant comes after it.
        var (host, gm) = GameHost.Match(chance: new ScriptedChance().Then(0, 0, 0, 7, 1, 5));
        using var _ = host;
        host.Step(1);
        var chantNames = gm.crowdChants.Select(c => c.Name).ToHashSet();
        int Chants() => host.Audio.Played.Count(p => chantNames.Contains(p.Clip));
        Assert.Equal(1, Chants());
        // At 60 frames a second the scripted 7 s pause is 420 frames: 1 + 419 frames bring no
        // second chant, and two more do.
        host.Step(7 * 60 - 1);
        Assert.Equal(1, Chants());
        host.Step(2);
        Assert.Equal(2, Chants());
        Clock.TimeScale = 0;
        // Thirty seconds of frames far exceed the scripted 5 s pause, so only the stopped clock
        // can be holding the third chant back.
        host.Step(60 * 30);
        Assert.Equal(2, Chants());
    }
}

public class MatchModeRepairTests
{
    /// <summary>
    /// A mode just above and one just below the valid range both fall back to 0 with a single log
    /// entry, and the flick at the end proves that the match can really be played.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AStoredModeThatIsNoModePlaysAgainstTheCpuAndSaysSo(int mode)
    {
        var (host, gm) = GameHost.Match(s => s.SetInt("GameMode", mode));
        using var _ = host;
        Assert.Equal(0, GlobalGameManager.gameMode);
        Assert.Equal(1, Log.Count("\"GameMode\""));
        Assert.Empty(TableFlick.Engine.Scenes.Scenes.FindAllWithTag("Player_2"));
        host.Step(95);
        TableFlick.Tests.ShotInputTests.Flick(host, PlayerAI.playerTeam[3], new System.Numerics.Vector2(-3, 0));
        Assert.True(GlobalGameManager.shootHappened);
    }
}
