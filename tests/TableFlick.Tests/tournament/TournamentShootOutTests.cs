using static TableFlick.Tests.ScreenHarness;
using static TableFlick.Tests.TournamentFixture;

namespace TableFlick.Tests;

/// <summary>A drawn tournament match owes its shoot-out until it is played, whatever the player does first.</summary>
public class TournamentShootOutTests
{
    private static GlobalGameManager Manager => Scenes.FindComponent<GlobalGameManager>()!;
    private static string Caption => Text(Scenes.FindComponent<TournamentManager>()!.btnStartText);

    private static void Enter(HeadlessHost host, string scene)
    {
        Assert.True(host.StepUntil(() => Scenes.CurrentId == scene, 600), "expected " + scene + ", still in " + Scenes.CurrentId);
        host.Step(30);
    }

    private static void ToMenu(HeadlessHost host)
    {
        Tap(host, "MenuBtn");
        host.Step();
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        host.Step(MenuReadyFrames);
    }

    /// <summary>The menu's tournament entry, then the ladder's button, as a player would.</summary>
    private static void BackToTheLadder(HeadlessHost host)
    {
        Tap(host, "gameMode_3");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(SceneIds.Tournament, Scenes.CurrentId);
    }

    /// <summary>Plays the tournament up to a drawn match at <paramref name="stage"/> (0 the quarter-final, 1 the semi-final) and leaves its end panel by MENU.</summary>
    private static int[] DrawAtStageThenMenu(HeadlessHost host, int stage)
    {
        Tap(host, "gameMode_3");
        Wait(host, MenuController.ActionWait);
        Tap(host, "Btn-Start");
        Wait(host, ConfigController.FeeWait);
        for (int played = 0; ; played++)
        {
            Assert.Equal(SceneIds.Tournament, Scenes.CurrentId);
            Tap(host, "BtnStart");
            Enter(host, SceneIds.Game);
            if (played == stage) break;
            MatchEndTests.Finish(Manager, 1, 0);
            Tap(host, "ContinueTournamentBtn");
            host.Step();
        }
        int[] teams = { host.Store.GetInt("PlayerFlag"), host.Store.GetInt("OpponentFlag") };
        MatchEndTests.Finish(Manager, 1, 1);
        Assert.Equal(1, host.Store.GetInt("IsPenalty"));
        ToMenu(host);
        return teams;
    }

    private static void PlayTheShootOut(HeadlessHost host, int stage, int[] teams)
    {
        Assert.Equal(TournamentManager.ShootOutCaption, Caption);
        Assert.Equal(stage, host.Store.GetInt("TournamentLevel", 0));
        int money = host.Store.GetInt("PlayerMoney");
        Tap(host, "BtnStart");
        Enter(host, SceneIds.Penalty);
        Assert.True(GlobalGameManager.isPenaltyKick);
        Assert.True(GlobalGameManager.isTournament);
        // The shoot-out is between the two teams that drew, whatever was chosen in between.
        Assert.Equal(teams, new[] { host.Store.GetInt("PlayerFlag"), host.Store.GetInt("OpponentFlag") });

        MatchEndTests.Finish(Manager, 3, 2);
        Assert.Equal(stage + 1, host.Store.GetInt("TournamentLevel"));
        Assert.Equal(1, host.Store.GetInt("TournamentMatchResult"));
        Assert.False(host.Store.HasKey(StoreKeys.TournamentPenalty));
        Assert.Equal(money, host.Store.GetInt("PlayerMoney"));
        Tap(host, "ContinueTournamentBtn");
        host.Step();
        Assert.Equal(SceneIds.Tournament, Scenes.CurrentId);
        Assert.Equal("Continue", Caption);
        Assert.Equal(teams[0], host.Store.GetInt(stage == 0 ? "WinnersLevelA0" : "WinnersLevelB0"));
    }

    [Theory]
    // the round drawn; the menu entries that pick another mode on the way (empty: none); its side-2 mode
    [InlineData(0, new string[0], 0)]
    [InlineData(1, new string[0], 0)]
    [InlineData(0, new[] { "gameMode_1" }, 0)]
    [InlineData(0, new[] { "gameMode_2" }, 1)]
    [InlineData(1, new[] { "gameMode_4", "gameMode_40" }, 0)]
    [InlineData(0, new[] { "gameMode_4", "gameMode_41" }, 1)]
    public void APendingShootOutWaitsThroughTheMenuAndOtherModes(int stage, string[] detour, int gameMode)
    {
        using var host = MenuWithCoins();
        var teams = DrawAtStageThenMenu(host, stage);
        int fees = host.Store.GetInt("PlayerMoney");

        if (detour.Length > 0)
        {
            foreach (var entry in detour)
            {
                Tap(host, entry);
                Wait(host, MenuController.ActionWait);
            }
            Assert.Equal(SceneIds.Config, Scenes.CurrentId);
            Tap(host, "Btn-Start");
            Enter(host, SceneIds.Game);
            // The mode chosen is the one played: no shoot-out, no tournament match.
            Assert.False(GlobalGameManager.isPenaltyKick);
            Assert.False(GlobalGameManager.isTournament);
            Assert.Equal(detour[0] == "gameMode_4", GlobalGameManager.isTrickshot);
            Assert.Equal(gameMode, GlobalGameManager.gameMode);
            // Even a draw of its own leaves the tournament's shoot-out where it was.
            MatchEndTests.Finish(Manager, 2, 2);
            Assert.False(Manager.continueTournamentBtn.ActiveInHierarchy);
            Assert.Equal(1, host.Store.GetInt(StoreKeys.TournamentPenalty));
            Assert.Equal(stage, host.Store.GetInt("TournamentLevel", 0));
            ToMenu(host);
        }

        BackToTheLadder(host);
        // Coming back to a shoot-out owed costs nothing beyond what the detour itself cost.
        Assert.True(host.Store.GetInt("PlayerMoney") >= fees - ConfigController.MatchFee);
        PlayTheShootOut(host, stage, teams);
    }

    [Fact]
    public void AShootOutOwedEndsWithTheTournamentAndAMarkWithoutAnOpenRoundIsDropped()
    {
        using var host = MenuWithCoins();
        DrawAtStageThenMenu(host, 0);
        Assert.Equal(1, host.Store.GetInt(StoreKeys.TournamentPenalty));

        // Ending the tournament (the profile reset does) ends what it owed.
        TournamentManager.resetTournamentSettings();
        Assert.False(host.Store.HasKey(StoreKeys.TournamentPenalty));

        // A mark left beside a round the player lost cannot bring back a shoot-out.
        using (host.Store.Batch())
        {
            for (int i = 0; i < TournamentManager.Slots; i++) host.Store.SetInt("TournamentTeams" + i, i);
            host.Store.SetInt("TournamentLevel", 1);
            host.Store.SetInt("TournamentMatchResult", 0);
            host.Store.SetInt(StoreKeys.TournamentPenalty, 1);
        }
        Log.Clear();
        BackToTheLadder(host);
        Assert.Equal("Exit", Caption);
        Assert.Equal(1, Log.Count("a stored shoot-out has no open round"));
        Assert.False(host.Store.HasKey(StoreKeys.TournamentPenalty));
    }
}
