/*
 * Drives a headless match or menu through losing and regaining the window focus, and checks
 * pausing, held aims and sound. The match tests start from ReadyMatch, which stores settings
 * before the match loads; the sound and settings tests open the menu through ScreenHarness. Input
 * calls line up a script that plays out as Step runs frames, so each test steps before it asserts.
 * Much of what is read back is static game state, such as Clock, GlobalGameManager and
 * AudioListener.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>What the game does when its window loses the focus: the match pauses, held aims are kept, nothing fires on the way back.</summary>
public class FocusAwayTests
{
    /// <summary>
    /// Looked up again on each use, so it finds the component of the scene that is up now rather
    /// than one from an earlier host.
    /// </summary>
    private static PauseManager Pause => Scenes.FindComponent<PauseManager>()!;

    private static (HeadlessHost host, GlobalGameManager gm) ReadyMatch(Action<ISettingsStore>? prepare = null)
    {
        // The caller's settings go in last, so they win over the ones set here.
        var m = GameHost.Match(s => { s.SetInt("PlayerFlag", 4); s.SetInt("FlickGuideSeen", 1); prepare?.Invoke(s); });
        m.host.Step(95);
        return m;
    }

    [Theory]
    // stored setting (null: never set), pauses
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void LosingTheFocusPausesTheMatchUnlessSwitchedOffAndComingBackDoesNotResume(int? stored, bool pauses)
    {
        // Null leaves the key unwritten, which tests the default: it must behave as a stored 1.
        var (host, gm) = ReadyMatch(s => { if (stored is { } v) s.SetInt(StoreKeys.PauseWhenAway, v); });
        using var _ = host;
        string clock = Text(gm.timeText);
        host.Input.FocusAway();
        host.Step(120);
        Assert.Equal(pauses, Pause.isPaused);
        Assert.Equal(pauses ? 0f : 1f, Clock.TimeScale);
        // Two equalities in one: when paused, the clock text must be the same after 120 frames;
        // when not, it must have moved on. Comparing with the flag catches a clock that stops in
        // the wrong case too.
        Assert.Equal(pauses, Text(gm.timeText) == clock);
        Assert.Equal(pauses ? 1 : 0, Log.Count(PauseManager.AwayPauseLine));

        host.Input.FocusBack();
        host.Step(60);
        Assert.Equal(pauses, Pause.isPaused);
        // The player resumes as from any pause.
        if (pauses)
        {
            host.Input.Key(Key.Escape);
            host.Step();
            Assert.False(Pause.isPaused);
            Assert.Equal(1f, Clock.TimeScale);
        }
    }

    [Fact]
    public void AFinishedMatchIsNotPausedByLosingTheFocus()
    {
        var (host, gm) = ReadyMatch();
        using var _ = host;
        MatchEndTests.Finish(gm, 1, 0);
        host.Input.FocusAway();
        host.Step(5);
        Assert.False(Pause.isPaused);
    }

    /// <summary>
    /// The two flags are independent, so the four rows cross them: whether the aim survives must
    /// depend on the button alone, not on the pause.
    /// </summary>
    [Theory]
    // pause when away, button still down on return
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void AnAimHeldWhenTheFocusGoesIsKeptAndNeverFiresOnTheWayBack(bool pauseAway, bool stillDown)
    {
        var (host, _) = ReadyMatch(s => s.SetInt(StoreKeys.PauseWhenAway, pauseAway ? 1 : 0));
        using var __ = host;
        var unit = PlayerAI.playerTeam[3];
        var pc = unit.GetComponent<playerController>()!;
        var body = unit.GetComponent<RigidBody>()!;
        var cam = Camera.Main!;
        // The pull goes three units to the left, so a shot that fires must send the disc to the
        // right, as the velocity check at the end expects.
        host.Input.Press(cam.WorldToScreenPoint(unit.Position)).Drag(cam.WorldToScreenPoint(unit.Position + new Vector3(-3f, 0, 0)), 6);
        host.Step(10);
        Assert.True(pc.MarkersShown);
        float aimed = pc.pwr;

        host.Input.FocusAway();
        host.Step(90);
        Assert.True(pc.MarkersShown);
        Assert.Equal(aimed, pc.pwr);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // The argument says whether the button is still held on return. With false the release
        // happened while away, and the aim must go without a shot.
        host.Input.FocusBack(stillDown);
        host.Step(30);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(stillDown, pc.MarkersShown);

        // Coming back does not lift the pause, so Escape has to do it first; a release under the
        // pause would end the aim without a shot.
        if (pauseAway)
        {
            host.Input.Key(Key.Escape);
            host.Step(3);
        }
        host.Input.Release();
        host.Step(3);
        // Held on through it all, the aim is the player's to let go; let go while away, it is gone.
        Assert.Equal(stillDown, GlobalGameManager.shootHappened);
        Assert.Equal(stillDown, body.Velocity.X > 0);
        Assert.False(pc.MarkersShown);
    }

    [Fact]
    public void AReleaseWhileThePauseForTheFocusIsUpEndsTheAimWithoutAShot()
    {
        var (host, _) = ReadyMatch();
        using var __ = host;
        var unit = PlayerAI.playerTeam[3];
        var pc = unit.GetComponent<playerController>()!;
        var cam = Camera.Main!;
        host.Input.Press(cam.WorldToScreenPoint(unit.Position)).Drag(cam.WorldToScreenPoint(unit.Position + new Vector3(-3f, 0, 0)), 6);
        host.Step(7);
        // One frame away, ten idle and one back make the 12 frames stepped next. The button stays
        // down throughout, so the aim is still held when the release comes under the pause.
        host.Input.FocusAway().Idle(10).FocusBack();
        host.Step(12);
        Assert.True(Pause.isPaused);
        host.Input.Release();
        host.Step(2);
        Assert.False(pc.MarkersShown);
        host.Input.Key(Key.Escape);
        host.Step(60);
        Assert.False(GlobalGameManager.shootHappened);
        // The turn must not be spent by the dropped aim: the player can still shoot.
        Assert.True(playerController.canShoot);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void SoundGoesSilentWhileAwayOnlyWhenAskedAndComesBackAsSet(int? stored, bool mutes)
    {
        using var host = ScreenHarness.OpenMenu(s => { if (stored is { } v) s.SetInt(StoreKeys.MuteWhenAway, v); });
        float heard = AudioListener.Heard;
        Assert.True(heard > 0f);
        host.Input.FocusAway();
        host.Step(3);
        Assert.Equal(mutes ? 0f : heard, AudioListener.Heard);
        // The muting has to reach the audio backend as well as the value the game reports.
        Assert.Equal(mutes ? 0f : heard, host.Audio.ListenerVolume);
        // The player's own volume is left alone: the sound switch still reads as set.
        Assert.True(AudioListener.Volume > 0f);
        host.Input.FocusBack();
        host.Step(3);
        Assert.Equal(heard, AudioListener.Heard);
    }

    /// <summary>
    /// One tap flips the default, so the stored values also show where each switch starts: pausing
    /// on, muting off.
    /// </summary>
    [Theory]
    // row button, key, stored after one tap, shown
    [InlineData("PauseAwayCell", StoreKeys.PauseWhenAway, 0, "OFF")]
    [InlineData("MuteAway_R", StoreKeys.MuteWhenAway, 1, "ON")]
    public void TheSettingsRowsSwitchAndStoreTheirKeys(string button, string key, int stored, string shown)
    {
        using var host = ScreenHarness.OpenMenu();
        ScreenHarness.Tap(host, "Btn-02");
        ScreenHarness.Wait(host, MenuController.ActionWait);
        ScreenHarness.Tap(host, button);
        Assert.Equal(stored, host.Store.GetInt(key));
        var label = key == StoreKeys.PauseWhenAway ? ScreenHarness.Menu.PauseAwayLabel : ScreenHarness.Menu.MuteAwayLabel;
        Assert.Equal(shown, ScreenHarness.Text(label));
        // Resetting the profile must leave these settings alone, so the key is read once more
        // afterwards.
        PlayerProfileManager.resetPlayerProfile();
        Assert.Equal(stored, host.Store.GetInt(key));
    }
}
