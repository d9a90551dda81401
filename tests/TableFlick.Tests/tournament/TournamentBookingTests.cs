using static TableFlick.Tests.ScreenHarness;
using static TableFlick.Tests.TournamentFixture;

namespace TableFlick.Tests;

/// <summary>A tournament is paid for once, and each of its matches is booked once.</summary>
public class TournamentBookingTests
{
    /// <summary>From the menu's tournament entry to wherever it leads (the setup screen, or the ladder straight away).</summary>
    private static void ChooseTournament(HeadlessHost host)
    {
        Tap(host, "gameMode_3");
        Wait(host, 0.5f);
    }

    /// <summary>The setup screen's start: the fee, its wait, and the ladder.</summary>
    private static void PayAndEnterLadder(HeadlessHost host)
    {
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        Tap(host, "Btn-Start");
        Wait(host, ConfigController.FeeWait);
        Assert.Equal(SceneIds.Tournament, Scenes.CurrentId);
    }

    private static int[] StoredDraw(HeadlessHost host)
    {
        var draw = new int[TournamentManager.Slots];
        for (int i = 0; i < draw.Length; i++) draw[i] = host.Store.GetInt("TournamentTeams" + i);
        return draw;
    }

    private static string Caption => Text(Scenes.FindComponent<TournamentManager>()!.btnStartText);

    [Fact]
    public void ComingBackToATournamentNotYetPlayedKeepsItsDrawAndTakesNoSecondFee()
    {
        using var host = MenuWithCoins();
        ChooseTournament(host);
        PayAndEnterLadder(host);
        Assert.Equal(Coins - ConfigController.TournamentFee, host.Store.GetInt("PlayerMoney"));
        var draw = StoredDraw(host);
        Assert.Equal(4, draw[0]);

        // Out to the menu before the quarter-final, and back in by the same entry.
        Tap(host, "BtnExit");
        Wait(host, TournamentManager.ActionWait);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        host.Step(MenuReadyFrames);
        ChooseTournament(host);

        // Straight to the ladder: the setup screen, with its fee, is passed by.
        Assert.Equal(SceneIds.Tournament, Scenes.CurrentId);
        Assert.Equal(Coins - ConfigController.TournamentFee, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(draw, StoredDraw(host));
        Assert.Equal("Start", Caption);
        Assert.False(host.Store.HasKey("TournamentLevel"));

        // Once the tournament is over the next one is paid for and drawn afresh.
        TournamentManager.resetTournamentSettings();
        Tap(host, "BtnExit");
        Wait(host, TournamentManager.ActionWait);
        host.Step(MenuReadyFrames);
        ChooseTournament(host);
        PayAndEnterLadder(host);
        Assert.Equal(Coins - 2 * ConfigController.TournamentFee, host.Store.GetInt("PlayerMoney"));
    }

    [Theory]
    // how the player asks for the replay; whether the match was decided first
    [InlineData("R key", true)]
    [InlineData("pause panel", true)]
    [InlineData("R key", false)]
    [InlineData("pause panel", false)]
    public void ADecidedTournamentMatchIsBookedOnceAndCannotBeReplayed(string route, bool decided)
    {
        using var host = MenuWithCoins();
        ChooseTournament(host);
        PayAndEnterLadder(host);
        int opponent = host.Store.GetInt("TournamentTeams1");
        Tap(host, "BtnStart");
        Assert.True(host.StepUntil(() => Scenes.CurrentId == SceneIds.Game, 600));
        host.Step(30);
        var match = host.Scene;
        var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
        if (decided) MatchEndTests.Finish(gm, 1, 0);
        int money = host.Store.GetInt("PlayerMoney");
        int xp = host.Store.GetInt("PlayerXp");
        Log.Clear();

        var pause = Scenes.FindComponent<PauseManager>()!;
        if (route == "R key")
        {
            host.Input.Key(Key.R);
            host.Step();
        }
        else
        {
            host.Input.Key(Key.Escape);
            host.Step();
            Assert.True(pause.isPaused);
            var restart = pause.panelButtons[0];
            // Where the restart button stands (or stood): a press there restarts, or lands on the veil.
            Assert.Equal(!decided, restart.ActiveInHierarchy);
            host.Input.Tap(Camera.Main!.WorldToScreenPoint(restart.Position));
            host.Step();
        }
        host.Step(PauseTests.LoadingFrames);

        if (!decided)
        {
            // Before the decision a replay is the player's to ask for.
            Assert.NotSame(match, host.Scene);
            Assert.Equal(SceneIds.Game, Scenes.CurrentId);
            Assert.False(host.Store.HasKey("TournamentLevel"));
            return;
        }

        Assert.Same(match, host.Scene);
        // The key says why nothing happens; the panel simply has no restart button to press.
        Assert.Equal(route == "R key" ? 1 : 0, Log.Count("a decided tournament match stands"));
        Assert.Equal(1, host.Store.GetInt("TournamentLevel"));
        Assert.Equal(money, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(xp, host.Store.GetInt("PlayerXp"));

        // On to the ladder: the semi-final is next, with the player's own team.
        if (pause.isPaused)
        {
            host.Input.Key(Key.Escape);
            host.Step();
        }
        Tap(host, "ContinueTournamentBtn");
        host.Step(1);
        Assert.Equal(SceneIds.Tournament, Scenes.CurrentId);
        Assert.Equal("Continue", Caption);
        Assert.Equal(4, host.Store.GetInt("WinnersLevelA0"));
        Assert.Equal(4, host.Store.GetInt("PlayerFlag"));
        Assert.NotEqual(opponent, host.Store.GetInt("WinnersLevelA0"));
    }
}
