/*
 * Drives the setup screen and a running match through their exits, frame by frame, on a headless
 * host. The setup tests check that a paid start cannot be turned back or charged twice, while
 * leaving before it stays free. The loading screen tests share WatchLoadingScreen, which steps
 * until the scene object changes and counts the frames the screen was up; MinimumFrames gives the
 * count they expect.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>How a screen is left once its way out has begun: paid starts, and the loading screen.</summary>
public class LeavingTests
{
    private static Action<ISettingsStore> Mode(int tournament, int trickshot) => s =>
    {
        s.SetInt("GameMode", 0);
        s.SetInt("IsTournament", tournament);
        s.SetInt("IsTrickshot", trickshot);
    };

    [Theory]
    // mode (tournament, trickshot), what the player tries after the start, where the start leads
    [InlineData(0, 0, "Escape", "Game")]
    [InlineData(0, 1, "Escape", "Game")]
    [InlineData(1, 0, "Escape", "Tournament")]
    [InlineData(0, 0, "Btn-Back", "Game")]
    [InlineData(1, 0, "Btn-Back", "Tournament")]
    public void OnceTheFeeIsPaidTheStartGoesThroughWhateverThePlayerPressesMeanwhile(
        int tournament, int trickshot, string press, string next)
    {
        using var host = OpenSetup(Mode(tournament, trickshot));
        // Read before the tap, while the setup screen that holds the fee is still the current one.
        int fee = Setup.Fee;
        Tap(host, "Btn-Start");
        Assert.Equal(5000 - fee, host.Store.GetInt("PlayerMoney"));
        // Puts the press after the payment but before the change of scene.
        Wait(host, 0.4f);

        if (press == "Escape")
        {
            host.Input.Key(Key.Escape);
            host.Step();
        }
        else
        {
            Tap(host, press);
        }

        Assert.True(host.StepUntil(() => Scenes.CurrentId != SceneIds.Config, 300));
        Assert.Equal(next, Scenes.CurrentId);
        // Checked again after the change of scene: the press must neither refund the fee nor take
        // it twice.
        Assert.Equal(5000 - fee, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void BeforeTheStartEscapeStillLeavesForTheMenu()
    {
        using var host = OpenSetup(Mode(0, 0));
        // A press on a control other than the start must not lock the way out or cost anything.
        Tap(host, "p1-TBR");
        Wait(host, 0.4f);
        host.Input.Key(Key.Escape);
        host.Step();
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        Assert.Equal(5000, host.Store.GetInt("PlayerMoney"));
    }

    /// <summary>Frames, one by one until the scene changes, in which the loading screen was up; and whether it ever went down again meanwhile.</summary>
    private static (int shown, bool flickered) WatchLoadingScreen(HeadlessHost host, SceneObject loadingScreen, Action? everyFrame = null)
    {
        // Compared by reference, not by scene id: a replay goes from Game to Game, so the id would
        // not change.
        var leaving = host.Scene;
        int shown = 0;
        bool wasUp = false, flickered = false;
        for (int frame = 0; frame < 600 && host.Scene == leaving; frame++)
        {
            bool up = loadingScreen.ActiveInHierarchy;
            if (up) shown++;
            if (wasUp && !up) flickered = true;
            wasUp = up;
            // Runs before the step, so it sees only frames of the scene being left and never the
            // new one, where clock and ball start afresh.
            everyFrame?.Invoke();
            host.Step();
        }
        // Fails when the 600 frames run out without a change of scene.
        Assert.NotSame(leaving, host.Scene);
        return (shown, flickered);
    }

    /// <summary>
    /// Seconds to whole frames at 60 a second, rounded up. The small subtraction absorbs float
    /// error: a product of 30.00001 gives 30 frames, not 31.
    /// </summary>
    private static readonly int MinimumFrames = (int)MathF.Ceiling(ScreenController.LoadingScreenMinimum * 60f - 1e-3f);

    [Fact]
    public void ThePaidStartsLoadingScreenStaysUpLongEnoughToBeSeen()
    {
        using var host = OpenSetup(Mode(0, 0));
        var loading = Setup.loadingScreen!;
        Tap(host, "Btn-Start");
        var (shown, flickered) = WatchLoadingScreen(host, loading);
        Assert.Equal(SceneIds.Game, Scenes.CurrentId);
        Assert.InRange(shown, MinimumFrames, MinimumFrames + 3);
        Assert.False(flickered);
    }

    [Fact]
    public void AMatchLeftForAReplayStandsStillUnderTheLoadingScreen()
    {
        var (host, _) = GameHost.Match(MatchEndTests.Prepared());
        using var __ = host;
        host.Step(200);
        var pause = Scenes.FindComponent<PauseManager>()!;
        host.Input.Key(Key.Escape);
        host.Step();
        // The first panel button is the replay: the match scene is loaded again at the end of this
        // test.
        host.Input.Tap(Camera.Main!.WorldToScreenPoint(pause.panelButtons[0].Position));
        host.Step();
        Assert.True(pause.loadingScreen!.ActiveSelf);

        // Nothing of the match moves on behind it: its clock, its turns, its ball.
        double clock = Clock.TimeSinceLevelLoad;
        int round = GlobalGameManager.round;
        var ball = Scenes.FindWithTag("ball")!;
        var at = ball.Position;
        var (shown, flickered) = WatchLoadingScreen(host, pause.loadingScreen, () =>
        {
            Assert.Equal(clock, Clock.TimeSinceLevelLoad);
            Assert.Equal(round, GlobalGameManager.round);
            Assert.Equal(at, ball.Position);
        });
        Assert.InRange(shown, MinimumFrames, MinimumFrames + 3);
        Assert.False(flickered);
        Assert.Equal(SceneIds.Game, Scenes.CurrentId);
        // The standstill must not carry over into the new match.
        Assert.Equal(1f, Clock.TimeScale);
    }
}
