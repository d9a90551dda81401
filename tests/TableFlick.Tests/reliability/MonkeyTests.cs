/*
 * Drives the game headlessly through its real scenes and checks that input can neither break it
 * nor strand the player. Two tests run the random-input driver and check its tallies, one for a
 * single run and one for a run split over several seeds. The others start a host, bring a scene
 * into a chosen state and check one rule directly: a pause freezes the pitch, or the way home ends
 * at the menu. Open prepares those states by writing settings before the scene loads, then
 * tapping, pausing or forcing the end. Profile, clock and current scene are static, so each host
 * is disposed before the next one starts.
 */
using System.Numerics;
using TableFlick.Testing;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>
/// Random input across the screens, short; the benchmark's "monkey N" runs the long version. And the
/// rule the monkey checks by: the menu is reachable from every screen by Escape and the back buttons.
/// </summary>
public class MonkeyTests
{
    [Fact]
    public void ThousandsOfRandomEventsLeaveNoFaultAndNoDeadEnd()
    {
        var report = Monkey.RunOnce(3000, seed: 3);
        Assert.True(report.Exceptions == 0 && report.DeadEnds == 0 && report.OffTable == 0 && report.NotANumber == 0 && report.PausedMoves == 0,
            report.FirstFailure);
        // These counts keep the test from passing on a run that stopped early: 3000 events give
        // three checks, one per 1000.
        Assert.Equal(3000, report.Events);
        Assert.Equal(3, report.Checks);
        Assert.Contains(SceneIds.Menu, report.Screens);
        Assert.True(report.Screens.Count >= 4, "visited only " + string.Join(", ", report.Screens));
        // The start-up advert came up over the menu once, and the run went on through it.
        Assert.Equal(1, report.Adverts);
    }

    [Fact]
    public void ALongRunIsSplitIntoFreshRunsOnCountingSeeds()
    {
        var runs = new List<MonkeyReport>();
        var total = Monkey.Run(1200, firstSeed: 8, checkEvery: 500, afterEachRun: runs.Add, eventsPerRun: 1000);
        Assert.Equal(2, total.Runs);
        Assert.Equal(new long[] { 1000, 200 }, runs.Select(r => r.Events));
        // Checks after events 500 and 1,000 of the first run, and at the end of the second.
        Assert.Equal(3, total.Checks);
        // Each check is booked under one entry of ChecksFrom, so the entries add up to the total.
        Assert.Equal(total.Checks, total.ChecksFrom.Values.Sum());
        Assert.Equal(runs.Sum(r => r.Frames), total.Frames);
        Assert.True(total.Exceptions == 0 && total.DeadEnds == 0, total.FirstFailure);
    }

    [Theory]
    [InlineData("Game")]
    [InlineData("Penalty")]
    public void WhilePausedNothingOnThePitchMovesEvenWithTheBallRolling(string scene)
    {
        using var host = GameHost.Start(s =>
        {
            s.SetInt("IsTournament", scene == "Penalty" ? 1 : 0);
            s.SetInt("IsPenalty", scene == "Penalty" ? 1 : 0);
        });
        host.Load(scene);
        host.Step(100);
        var ball = Scenes.FindWithTag("ball")!;
        // The velocity is set just before the pause, so a ball in motion has to be stopped, not
        // one already at rest.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(-9, 4, 0);
        host.Step(5);
        host.Input.Key(Key.Escape);
        host.Step(1);
        Assert.Equal(0f, Clock.TimeScale);
        // The positions are remembered only after the frame that handled Escape, so movement
        // before the pause took hold does not count.
        var bodies = new BodyWatch();
        bodies.Find(host.Scene);
        bodies.Remember();
        for (int i = 0; i < 120; i++)
        {
            host.Step(1);
            Assert.Null(bodies.FirstMoved());
        }
        // Resumed, the ball rolls on from where it stood.
        var at = ball.Position;
        host.Input.Key(Key.Escape);
        host.Step(2);
        Assert.NotEqual(at, ball.Position);
    }

    // The way home

    public static TheoryData<string> Screens => new()
    {
        "Config", "Config with the alert", "Shop", "ShopTeam", "ShopFormation", "UpgradeTeam", "UpgradeTeam with the alert",
        "BuyCoinPack", "Tournament", "Tournament at its close", "Game", "Game paused", "Game at its end", "Penalty", "Penalty paused",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EscapeAndTheBackButtonsLeadToTheMenuFromEveryScreen(string screen)
    {
        using var host = Open(screen);
        // Without this, a scene that fell back to the menu would pass with no way home tried.
        Assert.NotEqual(SceneIds.Menu, Scenes.CurrentId);
        Assert.True(Monkey.WayHome(host), "stuck on " + Scenes.CurrentId);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
    }

    [Fact]
    public void AScreenWithNoWayBackIsADeadEnd()
    {
        using var host = GameHost.Start();
        // The only button has no action attached, so WayHome must give up and return false with
        // the scene unchanged.
        Scenes.Register("NoWayBack", s =>
        {
            s.Create("Main Camera", "MainCamera", new Vector3(0, 0, -10)).AddComponent(new Camera { ViewHeight = 24f });
            Ui.Button(s, null, "Btn-Nowhere", new Vector3(0, 0, -2), new Vector2(6, 2), "NOWHERE");
        });
        host.Load("NoWayBack");
        Assert.False(Monkey.WayHome(host));
        Assert.Equal("NoWayBack", Scenes.CurrentId);
    }

    /// <summary>
    /// Teams in ladder order, neighbours paired. The first of each pair wins: 4, 11, 13 and 15 go
    /// through at level A, then 4 and 13 at level B.
    /// </summary>
    private static readonly int[] Bracket = { 4, 10, 11, 12, 13, 14, 15, 16 };

    /// <summary>
    /// Returns a running host that the caller must dispose. The first word of the name is the scene
    /// to load, so "Game at its end" loads "Game"; the rest picks the state.
    /// </summary>
    private static HeadlessHost Open(string screen)
    {
        var host = GameHost.Start(s =>
        {
            // With no coins the match fee or the upgrade cannot be paid, which is what raises the
            // alert.
            s.SetInt("PlayerMoney", screen.EndsWith("alert", StringComparison.Ordinal) ? 0 : 5000);
            if (screen.StartsWith("Penalty", StringComparison.Ordinal))
            {
                s.SetInt("IsTournament", 1);
                s.SetInt("IsPenalty", 1);
            }
            if (screen.StartsWith("Tournament", StringComparison.Ordinal)) s.SetInt("IsTournament", 1);
            if (screen == "Tournament at its close")
            {
                // The final won: the ladder's last screen, whose main button leaves with the prize.
                s.SetInt("TournamentLevel", 3);
                s.SetInt("TournamentMatchResult", 1);
                for (int i = 0; i < 8; i++) s.SetInt("TournamentTeams" + i, Bracket[i]);
                for (int k = 0; k < 4; k++)
                {
                    s.SetInt("WinnersLevelA" + k, Bracket[2 * k]);
                    s.SetInt("MatchResultsLevelA" + k, 1);
                }
                for (int j = 0; j < 2; j++)
                {
                    s.SetInt("WinnersLevelB" + j, Bracket[4 * j]);
                    s.SetInt("MatchResultsLevelB" + j, 1);
                }
            }
        });
        // Runs after the settings are written and before the scene loads, so the scene starts with
        // the prepared coins in the profile.
        PlayerProfileManager.loadProfile();
        host.Load(screen.Split(' ')[0]);
        Wait(host, 1.5f);
        // Names without a case here are left as the scene stands after its first 1.5 seconds.
        switch (screen)
        {
            case "Config with the alert":
                // Too few coins for the match fee.
                Tap(host, "Btn-Start");
                Wait(host, 1f);
                Assert.NotNull(Scenes.Find("AlertPlaneBG"));
                break;
            case "UpgradeTeam with the alert":
                Tap(host, "UpgradePowerBtn");
                Wait(host, 0.5f);
                Assert.NotNull(Scenes.Find("AlertPlaneBG"));
                break;
            case "Tournament at its close":
                // The missing exit button confirms that the prepared ladder really reached its
                // closing state.
                Assert.Null(Scenes.Find("BtnExit"));
                break;
            case "Game paused" or "Penalty paused":
                host.Input.Key(Key.Escape);
                host.Step(2);
                Assert.Equal(0f, Clock.TimeScale);
                break;
            case "Game at its end":
                // The flag is set and the finish handler called directly, which brings up the end
                // without playing a match.
                GlobalGameManager.gameIsFinished = true;
                Scenes.FindComponent<GlobalGameManager>()!.manageGameFinishState();
                host.Step(1);
                break;
        }
        return host;
    }
}
