/*
 * Checks when the menu tries to show its advert and what happens to the game while a clip plays.
 * The menu is started over a scripted service that records its calls, or over the house clip, and
 * frames are stepped to the attempt at AttemptFrame. AdsManager.runonce carries the state from one
 * menu visit to the next: it stays true until an advert has been shown, so a failed or cancelled
 * attempt leaves the next visit free to try. Clock.FrameCount runs on across scenes, so a later
 * attempt is measured from the return to the menu.
 */
using static TableFlick.Tests.AdvertHarness;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>The menu's start-up advert, against a scripted advert service.</summary>
public class StartUpAdvertTests
{
    [Fact]
    public void TheMenuShowsTheVideoOnceThreeSecondsAfterItStarts()
    {
        var ads = new ScriptedAdverts();
        using var host = StartMenu(ads);

        // Initialised at once with the configured identifier and test mode.
        var init = Assert.Single(ads.Initialized);
        // The last value is the frame of the call, 0 being before any step.
        Assert.Equal((AdvertConfig.StoreId, AdvertConfig.TestMode, 0L), init);

        // Stopping one frame short and then taking a single step pins the attempt to an exact
        // frame, not to roughly three seconds.
        host.Step(AttemptFrame - 1);
        Assert.Empty(ads.Shown);
        host.Step(1);
        var shown = Assert.Single(ads.Shown);
        Assert.Equal("video", shown.placementId);
        Assert.Equal(AttemptFrame, shown.frame);
        // Shown with default options: nobody waits on how it ended.
        Assert.Null(shown.options?.ResultCallback);
        // The flag reads the other way round from its name: true while the advert is still owed,
        // false once it has been shown.
        Assert.False(AdsManager.runonce);

        // Ten more seconds at 60 frames a second.
        host.Step(600);
        Assert.Single(ads.Shown);
    }

    /// <summary>
    /// Initialising happens at each start of the menu, while showing depends on a flag that
    /// outlives the scene. That is why two records of the one stand beside a single record of the
    /// other.
    /// </summary>
    [Fact]
    public void ReturningToTheMenuInitialisesAgainButShowsNoSecondAdvert()
    {
        var ads = new ScriptedAdverts();
        using var host = StartMenu(ads);
        host.Step(AttemptFrame);
        Assert.Single(ads.Shown);

        Tap(host, "gameMode_1");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        host.Input.Key(Key.Escape);
        host.Step(1);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);

        // Twice the delay gives a second attempt ample time to show itself.
        host.Step(2 * AttemptFrame);
        Assert.Equal(2, ads.Initialized.Count);
        Assert.Single(ads.Shown);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
    }

    [Fact]
    public void NotReadyAtThreeSecondsShowsNothingAndTheMenuDoesNotTryAgainUntilItStartsAgain()
    {
        var ads = new ScriptedAdverts { Ready = false };
        using var host = StartMenu(ads);
        host.Step(AttemptFrame);
        // One readiness question stands for one attempt, so this list tells a failed attempt from
        // none at all.
        Assert.Single(ads.ReadyAsked);
        Assert.Empty(ads.Shown);

        // Ready a moment later: this visit of the menu has had its one attempt.
        ads.Ready = true;
        host.Step(10 * 60);
        Assert.Single(ads.ReadyAsked);
        Assert.Empty(ads.Shown);
        // Nothing was shown, so the flag is untouched and the next start may try.
        Assert.True(AdsManager.runonce);

        // The game went on normally: the menu still answers.
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        Assert.True(host.Scene.FindAny("SettingsPlane")!.ActiveSelf);

        // The next start of the menu tries again, and this time the advert is there.
        TapAt(host, VeilCorner);
        Wait(host, MenuController.ActionWait);
        Tap(host, "gameMode_2");
        Wait(host, MenuController.ActionWait);
        host.Input.Key(Key.Escape);
        host.Step(1);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        // The delay counts from this return, so the advert is expected at this frame plus
        // AttemptFrame, however long the game has been running.
        long back = Clock.FrameCount;
        host.Step(AttemptFrame);
        var shown = Assert.Single(ads.Shown);
        Assert.Equal(back + AttemptFrame, shown.frame);
    }

    [Fact]
    public void LeavingTheMenuWithinThreeSecondsCancelsTheAttempt()
    {
        var ads = new ScriptedAdverts();
        using var host = StartMenu(ads);
        host.Step(MenuReadyFrames);
        Tap(host, "gameMode_1");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        // Guards the test's own premise: the menu must have been left before the attempt fell due.
        Assert.True(Clock.FrameCount < AttemptFrame);

        host.Step(2 * AttemptFrame);
        // The pending attempt ends with the menu, so the service is not even asked, and the flag
        // stays true for a later visit.
        Assert.Empty(ads.ReadyAsked);
        Assert.Empty(ads.Shown);
        Assert.True(AdsManager.runonce);
    }

    [Theory]
    [InlineData(false, true)]   // the service has nothing for the placement
    [InlineData(true, false)]   // it has something, but not an advert it can show
    public void ContentThatCannotBeShownLeavesTheAdvertForALaterVisit(bool hasContent, bool showable)
    {
        var ads = new ScriptedAdverts { HasContent = hasContent, Showable = showable };
        using var host = StartMenu(ads);
        // Goes a second past the due frame, so an advert shown late would be noticed too.
        host.Step(AttemptFrame + 60);
        Assert.Empty(ads.Shown);
        Assert.True(AdsManager.runonce);
    }

    /// <summary>
    /// Null leaves the key unwritten, which counts as switched on; 1 and 0 are the stored choices.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheSettingsSwitchDecidesWhetherTheHouseClipPlays(int? stored, bool plays)
    {
        var house = HouseAtOnce();
        // The pattern match skips the write for null, so that case runs on a missing key and not
        // on a stored default.
        using var host = StartMenu(house, s => { if (stored is int v) s.SetInt(StoreKeys.StartUpClip, v); });
        // Switched off, the pictures are not even made.
        Assert.Equal(plays, house.ContentPrepared);
        host.Step(AttemptFrame);
        Assert.Equal(plays, Clip is not null);
        Assert.Equal(plays, Adverts.Showing);
        // Switched off, the flag remains true: the advert has not been used up.
        Assert.Equal(plays, !AdsManager.runonce);
        Assert.Equal(plays ? "ON" : "OFF", Text(host.Scene.FindAny("ClipSettingCell-value")));
    }

    [Fact]
    public void SwitchedBackOnTheClipPlaysAtTheNextStartOfTheMenu()
    {
        var house = HouseAtOnce();
        using var host = StartMenu(house, s => s.SetInt(StoreKeys.StartUpClip, 0));
        host.Step(AttemptFrame);
        Assert.Null(Clip);

        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        Tap(host, "Clip_L");
        Wait(host, MenuController.ActionWait);
        Assert.True(HouseAdvertService.ClipSwitchedOn);
        // This visit has had its attempt; the switch counts from the next one.
        host.Step(AttemptFrame);
        Assert.Null(Clip);
        Assert.False(house.ContentPrepared);

        // Closes the settings panel so that the game mode under it can be tapped.
        TapAt(host, VeilCorner);
        Wait(host, MenuController.ActionWait);
        Tap(host, "gameMode_1");
        Wait(host, MenuController.ActionWait);
        host.Input.Key(Key.Escape);
        host.Step(1);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        // Pictures are prepared as the menu starts, so they exist one frame after the return, well
        // before the clip is due.
        Assert.True(house.ContentPrepared);
        host.Step(AttemptFrame);
        Assert.NotNull(Clip);
    }

    [Fact]
    public void TheSettingsPanelSwitchesTheClipOffAndOn()
    {
        using var host = OpenMenu();
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        var value = host.Scene.FindAny("ClipSettingCell-value")!;
        Assert.Equal("ON", Text(value));

        Tap(host, "Clip_R");
        Wait(host, MenuController.ActionWait);
        Assert.Equal("OFF", Text(value));
        // The fallback of 1 makes a missing key read as on, so a 0 proves that the choice was
        // written.
        Assert.Equal(0, host.Store.GetInt(StoreKeys.StartUpClip, 1));
        Assert.False(HouseAdvertService.ClipSwitchedOn);

        // The cell itself toggles the setting, just as its arrows do.
        Tap(host, "ClipSettingCell");
        Wait(host, MenuController.ActionWait);
        Assert.Equal("ON", Text(value));
        Assert.Equal(1, host.Store.GetInt(StoreKeys.StartUpClip));
    }

    [Fact]
    public void WhileTheClipIsShownTheMenuTakesNoTapsSoundIsDuckedAndNothingIsWritten()
    {
        // The store counts its writes, which exposes a save that leaves no visible trace.
        var store = new CountingStore();
        using var host = StartMenu(HouseAtOnce(), store: store);
        host.Step(MenuReadyFrames);
        // A panel left open under the clip.
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        var settings = host.Scene.FindAny("SettingsPlane")!;
        Assert.True(settings.ActiveSelf);
        // Steps just the frames still missing, since the taps and waits above have used up part of
        // the delay.
        host.Step(AttemptFrame - (int)Clock.FrameCount);
        Assert.NotNull(Clip);

        int writes = store.Writes;
        int sounds = host.Audio.Played.Count;
        Assert.Equal(0f, Clock.TimeScale);
        // Ducking lowers the host's output alone. The listener's volume keeps the player's
        // setting, and the output returns to it when the clip ends.
        Assert.Equal(MenuController.SoundOnVolume * HouseAdvertService.DuckShare, host.Audio.ListenerVolume, 4);
        Assert.Equal(MenuController.SoundOnVolume, AudioListener.Volume, 4);

        // Taps go to the screen position of each control, with 40 frames after each so that a
        // delayed reaction would show.
        foreach (var name in new[] { "SettingsPlane", "Audio_R", "Clip_R", "HelpBtn" })
        {
            TapAt(host, Camera.Main!.WorldToScreenPoint(host.Scene.FindAny(name)!.Position));
            host.Step(40);
        }
        Assert.Equal(writes, store.Writes);
        Assert.Equal(sounds, host.Audio.Played.Count);
        Assert.True(settings.ActiveSelf);
        Assert.Equal("ON", Text(host.Scene.FindAny("AudioSettingCell-value")));

        // Escape skips the clip, and only the clip: the panel under it stays open.
        host.Input.Key(Key.Escape);
        host.Step(1);
        Assert.Null(Clip);
        Assert.True(settings.ActiveSelf);
        // The clip is gone on the frame of the key; the pause, the ducking and the showing state
        // are checked after one more.
        host.Step(1);
        Assert.False(Adverts.Showing);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(MenuController.SoundOnVolume, host.Audio.ListenerVolume, 4);
        Assert.Equal(writes, store.Writes);

        // The menu answers again.
        Tap(host, "Audio_R");
        Wait(host, MenuController.ActionWait);
        Assert.Equal("OFF", Text(host.Scene.FindAny("AudioSettingCell-value")));
    }

    [Fact]
    public void AChoiceTappedJustBeforeTheClipWaitsUnderItAndCarriesOnAfter()
    {
        using var host = StartMenu(HouseAtOnce());
        // The tap comes ten frames before the clip is due, so most of its 30-frame wait is still
        // to run when the clip covers the menu.
        host.Step(AttemptFrame - 10);
        Tap(host, "gameMode_1");
        host.Step(9);
        Assert.NotNull(Clip);

        // Half a second of press wait would have ended 20 frames after the clip began.
        host.Step(59);
        // 59 frames are well past the 20 outstanding, yet the menu is still there: the wait stands
        // still while game time is stopped.
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        host.Input.Key(Key.Enter);
        host.Step(1);
        Assert.Null(Clip);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        // The rest of the wait now runs out. The limit of 40 frames makes a lost choice fail
        // instead of stepping on without end.
        Assert.True(host.StepUntil(() => Scenes.CurrentId == SceneIds.Config, 40));
    }
}
