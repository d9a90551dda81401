/*
 * Exercises the pause overlay through real key and pointer input, so hit-testing and scene loading
 * are covered along with PauseManager's state. Each test builds a match, opens the overlay or ends
 * the match with Finish, then presses a button by its object name and reads the static clock,
 * sound volume, profile and current scene. Restart and the way to the shoot-out pass through a
 * loading screen and need frames to complete; the menu, the ladder and the R key switch within the
 * frame of the press. A second class pins down which edge of the Escape key counts.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;
using static TableFlick.Tests.MatchEndTests;

namespace TableFlick.Tests;

/// <summary>The pause overlay: pausing, the formation selector, and the buttons that leave the match.</summary>
public class PauseTests
{
    /// <summary>
    /// Looks the manager up in the current scene on each call, so a result kept across a reload
    /// still refers to the old scene.
    /// </summary>
    private static PauseManager Pause() => Scenes.FindComponent<PauseManager>()!;

    /// <summary>Frames a load behind the loading screen takes at the most: its minimum, and the load's own frame.</summary>
    internal static readonly int LoadingFrames = (int)MathF.Ceiling(ScreenController.LoadingScreenMinimum * 60f) + 3;

    /// <summary>Taps the active object of that name where the camera shows it.</summary>
    private static void Tap(HeadlessHost host, string name)
    {
        var button = Scenes.Find(name) ?? throw new InvalidOperationException(name + " is not shown");
        // The tap goes to the button's place on the screen, not to the button itself, so whatever
        // lies on top receives it. The frame stepped afterwards lets the game react.
        host.Input.Tap(Camera.Main!.WorldToScreenPoint(button.Position));
        host.Step();
    }

    /// <summary>
    /// Presses a key and steps one frame. The method shares its name with the Key type, which is
    /// why callers in this class write the enum's full name.
    /// </summary>
    private static void Key(HeadlessHost host, Key key)
    {
        host.Input.Key(key);
        host.Step();
    }

    /// <summary>Registers a bare scene under <paramref name="id"/> when the game has none yet.</summary>
    private static void EnsureScene(string id)
    {
        // The check keeps a scene that the game has registered itself from being replaced by the
        // bare one, which holds just a camera.
        if (!Scenes.IsRegistered(id))
            Scenes.Register(id, s => s.Create("Main Camera", "MainCamera", new Vector3(0, 0, -10)).AddComponent(new Camera()));
    }

    /// <summary>
    /// The run at 0.5 shows that resuming restores the scale found when pausing; a plain reset to 1
    /// would pass the first case and fail this one.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void EscapeStopsTimeAndSoundAndEscapeAgainGivesThemBack(float scale)
    {
        Log.Clear();
        var (host, gm) = GameHost.Match(Prepared());
        using var _ = host;
        var pm = Pause();
        host.Step(120);
        Clock.TimeScale = scale;

        Key(host, TableFlick.Engine.Input.Key.Escape);
        Assert.True(pm.isPaused);
        Assert.Equal(PauseManager.Page.PAUSE, pm.currentPage);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(pm.pausePlane!.ActiveSelf);
        Assert.True(Log.Contains("Game in Paused..."));
        string shown = Text(gm.timeText);
        // Ten seconds of frames would move the match clock if any time still passed.
        host.Step(600);
        Assert.Equal(shown, Text(gm.timeText));

        Key(host, TableFlick.Engine.Input.Key.Escape);
        Assert.False(pm.isPaused);
        Assert.Equal(PauseManager.Page.PLAY, pm.currentPage);
        Assert.Equal(scale, Clock.TimeScale);
        Assert.Equal(0.9f, AudioListener.Volume);
        Assert.False(pm.pausePlane.ActiveSelf);
        Assert.True(Log.Contains("Unpause"));
    }

    [Fact]
    public void ThePauseAndResumeButtonsToggleAndTheOverlayKeepsPressesOffThePitch()
    {
        var (host, _) = GameHost.Match(Prepared(s => s.SetInt("Audio", 0)));
        using var __ = host;
        var pm = Pause();
        host.Step(100);
        Tap(host, "PauseBtn");
        Assert.True(pm.isPaused);

        // The pause button lies under the veil now: a press there lands on the veil and does nothing.
        var pauseButton = Scenes.Find("PauseBtn")!;
        host.Input.Tap(Camera.Main!.WorldToScreenPoint(pauseButton.Position));
        host.Step();
        Assert.True(pm.isPaused);
        // A press on one of the player's discs finds the veil first: no shot can be set up while paused.
        var disc = Scenes.FindWithTag("Player")!;
        var ray = Camera.Main!.ScreenPointToRay(Camera.Main.WorldToScreenPoint(disc.Position));
        Assert.True(Physics.RaycastFromCamera(ray, out var hit));
        Assert.Equal("PauseBlocker", hit.GameObject.Name);

        Tap(host, "ResumeBtn");
        Assert.False(pm.isPaused);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(0f, AudioListener.Volume); // sound is switched off in the settings
    }

    [Fact]
    public void TheSelectorSkipsFormationsNotOwnedAndWrapsBothWays()
    {
        var (host, _) = GameHost.Match(Prepared(s =>
        {
            s.SetInt("FormOwned4", 1);
            s.SetInt("PlayerFormation", 1);
        }));
        using var __ = host;
        var pm = Pause();
        var names = FormationManager.AvailableFormations.Take(8).ToArray();
        // Each picture is a separate object, so Assert.Same can tell exactly which formation is
        // drawn.
        var pictures = Enumerable.Range(0, 8).Select(i => new Texture("diagram-" + i, 2, 2)).ToArray();
        pm.availableFormations = names;
        pm.availableFormationTextures = pictures;
        Assert.Equal(1, pm.p1FormationCounter);

        Tap(host, "PauseBtn");
        Assert.Equal(names[1], Text(pm.p1FormationLabel!));
        var picture = pm.p1Formation!.GetComponent<Renderer>()!.Material;
        Assert.Same(pictures[1], picture.MainTexture);

        // Formations 0, 1 and 4 are owned here. Right from 1 skips 2 and 3 to reach 4, right again
        // skips 5 to 7 and wraps to 0, and left from 0 wraps back to 4.
        Tap(host, "p1-FBR");
        Assert.Equal(4, pm.p1FormationCounter);
        Assert.Equal(names[4], Text(pm.p1FormationLabel!));
        Assert.Same(pictures[4], picture.MainTexture);
        Tap(host, "p1-FBR");
        Assert.Equal(0, pm.p1FormationCounter);
        Tap(host, "p1-FBL");
        Assert.Equal(4, pm.p1FormationCounter);
        Assert.True(pm.isOwnedF1);
        // Nothing is stored until the overlay closes.
        Assert.Equal(1, PlayerProfileManager.PlayerCurrentFormation);

        Tap(host, "ResumeBtn");
        Assert.Equal(4, PlayerProfileManager.PlayerCurrentFormation);
    }

    /// <summary>
    /// The search for the next owned formation has to end in both cases and leave the counter at 0.
    /// Only the case with nothing owned logs a message; a single owned formation is a normal state.
    /// </summary>
    [Theory]
    [InlineData(1, true)]   // a list of one formation, owned
    [InlineData(8, false)]  // nothing owned at all
    public void TheSelectorNeverSpinsWithoutAnotherOwnedFormation(int count, bool ownFirst)
    {
        Log.Clear();
        var (host, _) = GameHost.Match(Prepared(s =>
        {
            // The first-run profile owns these two, so they are removed to start from nothing
            // owned.
            s.DeleteKey("FormOwned0");
            s.DeleteKey("FormOwned1");
            if (ownFirst) s.SetInt("FormOwned0", 1);
            s.SetInt("PlayerFormation", 0);
        }));
        using var __ = host;
        var pm = Pause();
        pm.availableFormations = FormationManager.AvailableFormations.Take(count).ToArray();
        Tap(host, "PauseBtn");
        Tap(host, "p1-FBR");
        Assert.Equal(0, pm.p1FormationCounter);
        Tap(host, "p1-FBL");
        Assert.Equal(0, pm.p1FormationCounter);
        Assert.Equal(!ownFirst, Log.Contains("no owned formation"));
    }

    [Fact]
    public void RestartReloadsBehindTheLoadingScreenAndTheReplayEarnsNoBonus()
    {
        var (host, gm) = GameHost.Match(Prepared());
        using var _ = host;
        var pm = Pause();
        Finish(gm, 1, 0);
        Tap(host, "RestartBtn");
        Assert.True(PlayerProfileManager.RestartMatch);
        Assert.True(pm.loadingScreen!.ActiveSelf);
        // The reload leads to the same scene id, so only a change of the scene object shows that
        // it has happened.
        var old = host.Scene;
        Assert.True(host.StepUntil(() => host.Scene != old, LoadingFrames));
        Assert.Equal(SceneIds.Game, Scenes.CurrentId);
        Assert.Equal(1f, Clock.TimeScale);

        var replay = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
        // Read after the first match was booked, so that its reward stays out of the difference.
        int money = Store.GetInt("PlayerMoney");
        Finish(replay, 3, 1);
        Assert.Equal("0", Text(replay.winBonusCoinText!));
        Assert.Equal("0", Text(replay.goalBonusCoinText!));
        // Only the audience bonus survives a restart: this 3:1 win pays 10, where a first match at
        // the same score pays 140.
        Assert.Equal("10", Text(replay.audienceBonusCoinText!));
        Assert.Equal("10", Text(replay.totalBonusCoinText!));
        Assert.Equal(10, Store.GetInt("PlayerMoney") - money);
    }

    [Fact]
    public void RestartWhilePausedResumesFirst()
    {
        var (host, _) = GameHost.Match(Prepared());
        using var __ = host;
        host.Step(100);
        Tap(host, "PauseBtn");
        Tap(host, "RestartBtn");
        // Asserted before the scene changes, so it is the button that resumes the match and not
        // the reload.
        Assert.Equal(0.9f, AudioListener.Volume);
        Assert.False(Pause().isPaused);
        var old = host.Scene;
        Assert.True(host.StepUntil(() => host.Scene != old, LoadingFrames));
        Assert.Equal(SceneIds.Game, Scenes.CurrentId);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void TheMenuButtonLeavesAtOnce()
    {
        var (host, gm) = GameHost.Match(Prepared());
        using var _ = host;
        Finish(gm, 0, 2);
        Tap(host, "MenuBtn");
        Assert.Equal("Menu", Scenes.CurrentId);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Theory]
    [InlineData(1, 1, "Penalty", true)]     // a drawn tournament match goes to the shoot-out behind the loading screen
    [InlineData(2, 0, "Tournament", false)] // a decided one back to the ladder at once
    public void ContinueLeadsToTheShootOutOrTheLadder(int player, int opponent, string scene, bool inBackground)
    {
        var (host, gm) = GameHost.Match(Prepared(s => s.SetInt("IsTournament", 1)));
        using var _ = host;
        EnsureScene("Penalty");
        EnsureScene("Tournament");
        var pm = Pause();
        Finish(gm, player, opponent);
        Tap(host, "ContinueTournamentBtn");
        Assert.Equal(inBackground, pm.loadingScreen!.ActiveSelf);
        // Behind the loading screen the old scene is still current after the tap, while the direct
        // way has already arrived and the wait below is met from the start.
        Assert.Equal(inBackground ? SceneIds.Game : scene, Scenes.CurrentId);
        Assert.True(host.StepUntil(() => Scenes.CurrentId == scene, LoadingFrames));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRKeyReplaysAtOnceWithoutTheRestartFlag(bool paused)
    {
        var (host, _) = GameHost.Match(Prepared());
        using var __ = host;
        host.Step(100);
        if (paused) Key(host, TableFlick.Engine.Input.Key.Escape);
        var old = host.Scene;
        Key(host, TableFlick.Engine.Input.Key.R);
        Assert.NotSame(old, host.Scene);
        Assert.Equal(SceneIds.Game, Scenes.CurrentId);
        Assert.False(PlayerProfileManager.RestartMatch);
        Assert.Equal(1f, Clock.TimeScale);
        // The R key resumes a paused match before reloading, and resuming sets the volume to 0.9.
        // A match that was never paused keeps its 1, so the two values show which path was taken.
        Assert.Equal(paused ? 0.9f : 1f, AudioListener.Volume);
    }
}

public class PauseKeyTests
{
    /// <summary>
    /// Escape is held for six frames and time must keep running at 1 throughout; the pause takes
    /// hold only after the key is released. Reacting to the press as well would toggle twice for
    /// one stroke.
    /// </summary>
    [Fact]
    public void ThePauseTogglesWhenEscapeComesUpNotWhenItGoesDown()
    {
        var (host, _) = GameHost.Match();
        using var __ = host;
        host.Step(100);
        host.Input.KeyDown(TableFlick.Engine.Input.Key.Escape).Idle(5);
        host.Step(6);
        Assert.Equal(1f, TableFlick.Engine.Time.Clock.TimeScale);
        host.Input.KeyUp(TableFlick.Engine.Input.Key.Escape);
        host.Step(2);
        Assert.Equal(0f, TableFlick.Engine.Time.Clock.TimeScale);
    }
}
