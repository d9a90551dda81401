/*
 * Checks who gets the keys in a match: no button during play, the panel's buttons while it is
 * paused or over, and the replay for Space on the end panel. The tests start a match, step it into
 * play and open a panel with Escape or by ending the match, then read the focus from the
 * PauseManager. EndPanelSpaceTests scores a goal first so that there is a replay to play, and
 * PauseLegendTests measures the card of shortcuts beside the pause panel.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;
using static TableFlick.Tests.MatchEndTests;

namespace TableFlick.Tests;

/// <summary>The focus on the match's pause and end panels, and the keys kept for play in between.</summary>
public class MatchPanelFocusTests
{
    private static PauseManager Pause => Scenes.FindComponent<PauseManager>()!;

    /// <summary>
    /// Reads "(none)" during play, when FocusedButton is null.
    /// </summary>
    private static string Focus => Pause.FocusedButton?.Name ?? "(none)";

    private static void Press(HeadlessHost host, Key key)
    {
        host.Input.Key(key);
        host.Step();
    }

    [Fact]
    public void DuringPlayNoButtonHoldsTheFocusAndEnterOrSpaceLeavesTheMatchAlone()
    {
        var (host, gm) = GameHost.Match(Prepared());
        using var _ = host;
        host.Step(30);
        Assert.Null(Pause.FocusedButton);
        Press(host, Key.Enter);
        Press(host, Key.Space);
        Press(host, Key.Tab);
        host.Step(2);
        Assert.False(Pause.isPaused);
        Assert.Equal(SceneIds.Game, Scenes.CurrentId);
        // A ring that does not exist and one that is switched off both count as not shown.
        Assert.False(Pause.FocusRing is { } r && r.ActiveInHierarchy);
    }

    [Fact]
    public void ThePausePanelOpensOnResumeAndItsButtonsGoRoundWithTab()
    {
        var (host, _) = GameHost.Match(Prepared());
        using var __ = host;
        host.Step(30);
        Press(host, Key.Escape);
        host.Step();
        Assert.True(Pause.isPaused);
        Assert.Equal("ResumeBtn", Focus);
        Assert.True(Pause.FocusRing!.ActiveInHierarchy);

        string[] order = { "ResumeBtn", "MenuBtn", "p1-FBL", "p1-FBR", "RestartBtn" };
        // The fifth Tab gives 5 % 5 = 0 and so returns to ResumeBtn, which the Space below depends
        // on.
        for (int i = 1; i <= order.Length; i++)
        {
            Press(host, Key.Tab);
            Assert.Equal(order[i % order.Length], Focus);
        }
        // Space presses on the pause panel: the focused RESUME closes it.
        Press(host, Key.Space);
        Assert.False(Pause.isPaused);
        // Closing the panel is not enough: the match moves on only with the time scale back at 1.
        Assert.Equal(1f, Clock.TimeScale);
        host.Step();
        Assert.Null(Pause.FocusedButton);
    }

    [Fact]
    public void FromThePausePanelTheKeysLeadToTheMenu()
    {
        var (host, _) = GameHost.Match(Prepared());
        using var __ = host;
        host.Step(30);
        Press(host, Key.Escape);
        host.Step();
        Press(host, Key.Right);
        Assert.Equal("MenuBtn", Focus);
        Press(host, Key.Enter);
        host.Step();
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
    }

    [Theory]
    // tournament, the button the focus starts on
    [InlineData(false, "RestartBtn")]
    [InlineData(true, "ContinueTournamentBtn")]
    public void TheEndPanelOpensOnItsFirstButtonEnterPressesItAndSpaceIsLeftToTheReplay(bool tournament, string first)
    {
        var (host, gm) = GameHost.Match(Prepared(s => { s.SetInt("IsTournament", tournament ? 1 : 0); s.SetInt("TournamentLevel", 0); }));
        using var _ = host;
        host.Step(10);
        Finish(gm, 2, 1);
        host.Step(2);
        Assert.Equal(first, Focus);
        Press(host, Key.Tab);
        Assert.Equal("MenuBtn", Focus);
        // Space is sent with MenuBtn focused on purpose. If it pressed the button the scene would
        // change here, and only the Enter that follows may do that.
        Press(host, Key.Space);
        host.Step(2);
        Assert.Equal(SceneIds.Game, Scenes.CurrentId);

        Press(host, Key.Enter);
        host.Step(2);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
    }
}

/// <summary>
/// A goal is really scored here, so Space can be seen to start the replay, where the test above
/// shows only that it presses no button.
/// </summary>
public class EndPanelSpaceTests
{
    [Theory]
    // mode (two players too), whether a click on the panel has hidden the ring first
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void OnTheEndPanelTheFirstSpacePlaysTheReplayWhateverTheRing(int mode, bool clickedFirst)
    {
        var (host, _) = ReplayTests.OpenTable(mode);
        using var _ = host;
        GlobalGameManager.kickOff = false;
        // With the goals already at the limit, the one scored next ends the match and leaves a
        // replay to offer.
        GlobalGameManager.playerGoals = GlobalGameManager.goalLimit;
        ReplayTests.ScoreRight(host);
        var replay = ReplayTests.Replay();
        Assert.True(host.StepUntil(() => GlobalGameManager.gameIsFinished, 400));
        // The offer comes after the match is marked finished, so the two are awaited in that
        // order.
        Assert.True(host.StepUntil(() => replay.OfferedAtEnd, 60));
        host.Step(20);
        var pause = Scenes.FindComponent<PauseManager>()!;
        if (clickedFirst)
        {
            // A click on the panel's empty middle: the ring hides, nothing is pressed.
            host.Input.Tap(new Vector2(470, 300));
            host.Step(3);
            Assert.False(pause.FocusShown);
        }
        // Sent only once: on the menu the first key after a click is spent on showing the ring,
        // and here it must start the replay all the same.
        host.Input.Key(Key.Space);
        host.Step(2);
        Assert.True(replay.Playing);
    }
}

public class PauseLegendTests
{
    [Fact]
    public void ThePausePanelListsEveryShortcutBesideItAndGoesWithIt()
    {
        var (host, _) = GameHost.Match(MatchEndTests.Prepared());
        using var __ = host;
        host.Step(30);
        // FindAny has to find the legend while it is still inactive, as the next check shows it to
        // be.
        var legend = host.Scene.FindAny("ControlsLegend")!;
        Assert.False(legend.ActiveInHierarchy);
        host.Input.Key(Key.Escape);
        host.Step(2);
        Assert.True(legend.ActiveInHierarchy);

        var shown = new List<TextLabel>();
        legend.GetComponentsInChildren(shown);
        var texts = shown.Select(l => l.Text).ToHashSet();
        foreach (var (keys, what) in PauseOverlay.Shortcuts)
        {
            Assert.Contains(what, texts);
            // A row may have null keys and carry only its words, and then there is no key text to
            // look for.
            if (keys is not null) Assert.Contains(keys, texts);
        }
        // The replay keys are on it, for the keyboard and for a pad.
        Assert.Contains(PauseOverlay.Shortcuts, s => s.keys == "Space" && s.what.Contains("replay"));
        Assert.Contains(PauseOverlay.Shortcuts, s => s.keys == "Y" && s.what.Contains("replay"));
        // The rows fill the card down to its foot: no empty half, nothing spilling over its edge.
        float half = legend.GetComponent<Renderer>()!.Size.Y / 2, lowest = float.MaxValue;
        // Heights are measured from the card's centre, and a label keeps half its FontSize clear
        // of both edges. With half = 3 and FontSize = 0.4 it may stand from -2.8 to 2.8, and the
        // lowest must be below -2.4.
        foreach (var l in shown)
        {
            float y = l.GameObject.Position.Y - legend.Position.Y;
            Assert.InRange(y, -half + l.FontSize / 2, half - l.FontSize / 2);
            lowest = MathF.Min(lowest, y);
        }
        Assert.True(lowest < -half * 0.8f, $"the last row stands at {lowest} in a card reaching down to {-half}");
        // Beside the panel, not over it: the panel's buttons stay what a tap on them hits.
        var pause = Scenes.FindComponent<PauseManager>()!;
        Assert.Contains(pause.FocusOrder, c => c.GameObject.Name == "MenuBtn");
        var cam = Camera.Main!;
        // Both centres are taken to screen points, so that beside the panel and inside the view
        // are judged as the player sees them.
        var card = cam.WorldToScreenPoint(legend.Position);
        var menu = cam.WorldToScreenPoint(host.Scene.Find("MenuBtn")!.Position);
        Assert.True(card.X > menu.X);
        Assert.InRange(card.X, 0, Input.ViewWidth);

        host.Input.Key(Key.Escape);
        host.Step();
        Assert.False(legend.ActiveInHierarchy);
    }
}
