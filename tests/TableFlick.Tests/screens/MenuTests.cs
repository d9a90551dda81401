/*
 * Plays the menu as a player would: a test seeds the settings store, opens the menu on a headless
 * host, taps objects by name, steps frames and then reads the store, the labels or the current
 * scene. Most taps act only after MenuController.ActionWait, so tests wait that long before
 * asserting, or step 29 frames and then one more to pin the delay to half a second at 60 frames a
 * second. Seeds go in before the menu opens, because it reads its labels and sound from the store
 * on arrival. The profile, formation and team data are static, outside the host.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

public class MenuTests
{
    /// <summary>
    /// A null first column means the entry stands on the bare menu; the two trickshot entries sit
    /// on a panel that gameMode_4 has to open first.
    /// </summary>
    public static TheoryData<string?, string, int, int, int> ModeEntries => new()
    {
        // panel to open first, entry, GameMode, IsTournament, IsTrickshot
        { null, "gameMode_1", 0, 0, 0 },
        { null, "gameMode_2", 1, 0, 0 },
        { null, "gameMode_3", 0, 1, 0 },
        { "gameMode_4", "gameMode_40", 0, 0, 1 },
        { "gameMode_4", "gameMode_41", 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(ModeEntries))]
    public void EachModeEntryWritesItsKeysAtTheTapAndOpensTheSetupHalfASecondLater(
        string? panelButton, string entry, int gameMode, int tournament, int trickshot)
    {
        using var host = OpenMenu(s =>
        {
            // Leftovers of another mode, all to be overwritten.
            s.SetInt("GameMode", 1 - gameMode);
            // One minus the expected value is always the wrong one, 1 for 0 and 0 for 1, so an
            // entry that left a key untouched would fail.
            s.SetInt("IsTournament", 1 - tournament);
            s.SetInt("IsTrickshot", 1 - trickshot);
            s.SetInt("IsPenalty", 1);
        });
        if (panelButton is not null)
        {
            Tap(host, panelButton);
            // The panel opens only after the delay; until then its entries cannot be tapped.
            Wait(host, MenuController.ActionWait);
        }

        Tap(host, entry);
        Assert.Equal(gameMode, host.Store.GetInt("GameMode"));
        Assert.Equal(tournament, host.Store.GetInt("IsTournament"));
        Assert.Equal(trickshot, host.Store.GetInt("IsTrickshot"));
        Assert.Equal(0, host.Store.GetInt("IsPenalty"));
        // The keys are already written while the menu is still current, so the setup screen finds
        // them in place when it loads.
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);

        host.Step(29);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        host.Step(1);
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
    }

    [Fact]
    public void TapsInTheFirstSecondAreIgnored()
    {
        // GameMode starts at 1 because gameMode_1 writes 0: a tap that got through would show in
        // the store.
        using var host = GameHost.Start(s => { s.SetInt("PlayerXp", 100); s.SetInt("GameMode", 1); });
        host.Load(SceneIds.Menu);
        // Fifty frames are about 0.83 seconds, still inside the first second.
        host.Step(50);
        Tap(host, "gameMode_1");
        // Waiting past the first second shows that the early tap was dropped, not held back and
        // carried out later.
        Wait(host, 1f);
        Assert.Equal(1, host.Store.GetInt("GameMode"));
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);

        // The same tap now works, so the earlier silence came from the timing and not from a
        // button that does nothing.
        Tap(host, "gameMode_1");
        Assert.Equal(0, host.Store.GetInt("GameMode"));
    }

    [Theory]
    [InlineData("Btn-01", "ShopPlane")]
    [InlineData("Btn-02", "SettingsPlane")]
    [InlineData("gameMode_4", "TrickshotPlane")]
    [InlineData("Status_1", "ProfilePlane")]
    public void APanelOpensAfterItsButtonAndATapOnItsVeilClosesIt(string button, string panel)
    {
        using var host = OpenMenu();
        var plane = host.Scene.FindAny(panel)!;
        Assert.False(plane.ActiveSelf);

        Tap(host, button);
        // One frame short of the delay the panel must still be closed.
        host.Step(29);
        Assert.False(plane.ActiveSelf);
        host.Step(1);
        Assert.True(plane.ActiveSelf);

        // A tap on the card itself does nothing; the veil around it closes the panel.
        TapAt(host, Camera.Main!.WorldToScreenPoint(plane.Position));
        // A close would come only after the delay, so asserting straight after the tap would prove
        // nothing.
        Wait(host, MenuController.ActionWait);
        Assert.True(plane.ActiveSelf);
        TapAt(host, VeilCorner);
        Wait(host, MenuController.ActionWait);
        Assert.False(plane.ActiveSelf);
    }

    [Theory]
    [InlineData(null, "Btn-03", "UpgradeTeam")]
    [InlineData(null, "Status_2", "BuyCoinPack")]
    [InlineData("Btn-01", "ShopMode_0", "ShopFormation")]
    [InlineData("Btn-01", "ShopMode_1", "ShopTeam")]
    public void ShopEntriesLoadTheirScreens(string? panelButton, string button, string scene)
    {
        using var host = OpenMenu();
        if (panelButton is not null)
        {
            Tap(host, panelButton);
            Wait(host, MenuController.ActionWait);
        }
        // Null rows tap a button of the bare menu; the ShopMode buttons exist for the player only
        // once the shop panel is open.
        Tap(host, button);
        Wait(host, MenuController.ActionWait);
        Assert.Equal(scene, Scenes.CurrentId);
    }

    /// <summary>
    /// The valid indices are 0 to 2, so 3 is the first one too high and -1 the first too low. Both
    /// are shown as 0 and written back as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(-1, 0, true)]
    [InlineData(3, 0, true)]
    [InlineData(5, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    public void AStoredMatchLengthOutsideTheListIsRepairedToTheFirst(int? stored, int shown, bool rewritten)
    {
        using var host = OpenMenu(s =>
        {
            // Deleting the key makes the null row a store without a match length, whatever
            // OpenMenu has put there.
            if (stored is int v) s.SetInt("GameTime", v);
            else s.DeleteKey("GameTime");
        });
        Assert.Equal(shown, Menu.timeCounter);
        Assert.Equal(MenuScene.MatchLengths[shown], Text(Menu.TimeSettingLabel));
        // With no key stored the first length is shown but nothing is written, so the key must
        // still be absent. A stored value keeps its key, repaired or not.
        Assert.Equal(rewritten || stored is not null, host.Store.HasKey("GameTime"));
        if (rewritten) Assert.Equal(0, host.Store.GetInt("GameTime"));
    }

    [Theory]
    [InlineData("durationBtnRight")]
    [InlineData("durationBtnLeft")]
    [InlineData("TimeSettingCell")]
    public void EveryMatchLengthControlStepsForwardAndWrapsToTheFirst(string control)
    {
        // Starting at 1 lets two taps cover both cases: 1 to 2 is a plain step, 2 to 0 the wrap. A
        // left arrow that stepped back would give 0 at the first tap and fail.
        using var host = OpenMenu(s => s.SetInt("GameTime", 1));
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);

        Tap(host, control);
        Wait(host, MenuController.ActionWait);
        Assert.Equal(2, host.Store.GetInt("GameTime"));
        Assert.Equal(MenuScene.MatchLengths[2], Text(Menu.TimeSettingLabel));

        Tap(host, control);
        Wait(host, MenuController.ActionWait);
        Assert.Equal(0, host.Store.GetInt("GameTime"));
        Assert.Equal(MenuScene.MatchLengths[0], Text(Menu.TimeSettingLabel));
    }

    /// <summary>
    /// Only a stored 0 means silence; a missing key and any other number tried here, such as 7,
    /// turn the sound on at volume 0.9.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(0, false)]
    public void TheMenuStartsWithTheStoredSound(int? stored, bool on)
    {
        using var host = OpenMenu(s =>
        {
            if (stored is int v) s.SetInt("Audio", v);
            else s.DeleteKey("Audio");
        });
        Assert.Equal(on ? 0.9f : 0f, AudioListener.Volume);
        Assert.Equal(on ? "ON" : "OFF", Text(Menu.AudioSettingLabel));
    }

    [Theory]
    [InlineData("Audio_L")]
    [InlineData("Audio_R")]
    [InlineData("AudioSettingCell")]
    public void TheSoundControlsToggleTheSoundAndStoreIt(string control)
    {
        using var host = OpenMenu(s => s.SetInt("Audio", 0));
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);

        Tap(host, control);
        // The volume changes together with the delayed action, not at the tap: still 0 after 29
        // frames, 0.9 after the thirtieth.
        host.Step(29);
        Assert.Equal(0f, AudioListener.Volume);
        host.Step(1);
        Assert.Equal(0.9f, AudioListener.Volume);
        Assert.Equal("ON", Text(Menu.AudioSettingLabel));
        Assert.Equal(1, host.Store.GetInt("Audio"));

        // A second tap on the same control has to switch back, so each one is a toggle and not a
        // fixed "on" or "off" side.
        Tap(host, control);
        Wait(host, MenuController.ActionWait);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal("OFF", Text(Menu.AudioSettingLabel));
        Assert.Equal(0, host.Store.GetInt("Audio"));
    }

    [Fact]
    public void TheProfileLabelsShowTheStoredProfile()
    {
        using var host = OpenMenu(s =>
        {
            s.SetInt("PlayerXp", 2500);
            s.SetInt("PlayerCurrentLevel", 5);
            s.SetInt("PlayerMoney", 1234567);
            s.SetInt("PlayerTotalMoney", 45000);
            s.SetInt("PlayerTotalGames", 3);
            s.SetInt("PlayerWins", 2);
            s.SetInt("PlayerTotalGoals", 17);
            s.SetInt("PlayerTotalTournaments", 4);
            s.SetInt("PlayerTournamentWins", 1);
            s.SetInt("PlayerTrickshotHighscore", 6);
        });
        var m = Menu;
        // The formats differ by label: the badge has no space after "LVL.", the profile has one;
        // money is grouped in thousands, experience is not, and only the winnings carry a dollar
        // sign.
        Assert.Equal("LVL.5", Text(m.playerLevel));
        Assert.Equal("LVL. 5", Text(m.playerLevelLabel));
        Assert.Equal("1,234,567", Text(m.playerMoney));
        Assert.Equal("2500", Text(m.totalXpLabel));
        Assert.Equal("3", Text(m.totalGamesLabel));
        Assert.Equal("2", Text(m.totalWinsLabel));
        // 2 wins in 3 games are 66.67 percent, cut to 66.
        Assert.Equal("66%", Text(m.winPercentageLabel));
        Assert.Equal("17", Text(m.totalGoalsLabel));
        Assert.Equal("4", Text(m.totalTournamentsLabel));
        Assert.Equal("1", Text(m.totalTournamentWinsLabel));
        Assert.Equal("6", Text(m.trickshotHighscoreLabel));
        Assert.Equal("$45,000", Text(m.totalWinningsLabel));
        // Taken from the same function the profile uses, so this checks that the label follows the
        // experience, not where the ranks begin.
        Assert.Equal(PlayerProfileManager.rankForXp(2500), Text(m.playerRankLabel));
        // Level 5 runs from 2500 to 3600 experience.
        Assert.Equal(0f, m.playerLevelUpBar!.LocalScale.X);
    }

    /// <summary>
    /// No games gives 0% instead of a division by zero, and 9 wins in 4 games stop at 100%. The 29
    /// of 100 row guards the rounding: in double arithmetic 29 / 100.0 * 100 lands just under 29
    /// and would be cut to 28.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0%")]
    [InlineData(0, 5, "0%")]
    [InlineData(1, 3, "33%")]
    [InlineData(2, 3, "66%")]
    [InlineData(29, 100, "29%")]
    [InlineData(7, 7, "100%")]
    [InlineData(9, 4, "100%")]
    public void TheWinRateIsWholePercentRoundedDown(int wins, int games, string shown) =>
        Assert.Equal(shown, MenuController.WinPercentage(wins, games));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(5000, "5,000")]
    [InlineData(1234567, "1,234,567")]
    public void AmountsAreGroupedInThousands(int value, string shown) => Assert.Equal(shown, Amounts.Grouped(value));

    /// <summary>
    /// The share is (xp - start) / (next - start): with 400 and 900 as the ends, 650 gives 250 /
    /// 500 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(400, 0f)]
    [InlineData(650, 0.5f)]
    [InlineData(900, 1f)]
    public void TheLevelBarRunsFromTheLevelsStartToTheNextLevel(int xp, float share)
    {
        using var host = OpenMenu();
        // Set directly on the static profile after the menu has opened, then drawn by calling
        // updatePlayerProfile; the store plays no part.
        PlayerProfileManager._playerXP = xp;
        PlayerProfileManager._currentLevelStartXp = 400;
        PlayerProfileManager._nextLevelXp = 900;
        var bar = Menu.playerLevelUpBar!;
        var before = bar.LocalScale;
        Menu.updatePlayerProfile();
        Assert.Equal(share, bar.LocalScale.X, 5);
        // Only the width may change; the bar keeps its height and depth.
        Assert.Equal(before.Y, bar.LocalScale.Y);
        Assert.Equal(before.Z, bar.LocalScale.Z);
    }

    [Fact]
    public void AFirstRunOpensOnTheStartingProfile()
    {
        // Nothing is seeded, so what the menu shows comes from the starting values alone.
        using var host = GameHost.Start();
        host.Load(SceneIds.Menu);
        host.Step(1);
        Assert.Equal("5,000", Text(Menu.playerMoney));
        Assert.Equal("LVL.1", Text(Menu.playerLevel));
        Assert.Equal("ON", Text(Menu.AudioSettingLabel));
        Assert.Equal(MenuScene.MatchLengths[0], Text(Menu.TimeSettingLabel));
        // Opening the menu must also leave the team and formation lists filled, since other
        // screens draw on them.
        Assert.Equal(30, TeamsManager.AvailableTeams.Length);
        Assert.Equal(31, FormationManager.AvailableFormationTextures.Length);
    }

    [Theory]
    [InlineData(false)] // the time runs out
    [InlineData(true)]  // the panel is closed
    public void OnePressNeverResetsAndTheArmedButtonGoesBackByItself(bool closePanel)
    {
        // 777 differs from the starting 5000, so a reset that ran by mistake would show.
        using var host = OpenMenu(s => s.SetInt("PlayerMoney", 777));
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        Tap(host, "HelpBtn");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(MenuController.ResetAgainHint, Text(Scenes.Current!.FindAny("ResetHint")));
        if (closePanel)
        {
            host.Input.Key(Key.Escape);
            host.Step(1);
            // Gives a reset still on its way time to happen before the checks.
            Wait(host, MenuController.ActionWait);
        }
        else Wait(host, MenuController.ResetArmedSeconds + 0.1f);

        // Both texts must be back; a caption still asking for a second press would mislead the
        // player about what the next one does.
        Assert.Equal(MenuController.ResetText, Text(Scenes.Current!.FindAny("HelpBtn-caption")));
        Assert.Equal(MenuController.ResetHint, Text(Scenes.Current!.FindAny("ResetHint")));
        if (closePanel)
        {
            // The reset button sits on the settings panel, so the panel has to be open again
            // before the last press.
            Tap(host, "Btn-02");
            Wait(host, MenuController.ActionWait);
        }
        // Armed no longer: the next press arms again and erases nothing.
        Tap(host, "HelpBtn");
        Wait(host, MenuController.ActionWait);
        // Had the button stayed armed, this press would have been the second one and the money
        // would read 5000.
        Assert.Equal(777, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void AResetRestoresTheStartingProfileAndTheMenuShowsIt()
    {
        using var host = OpenMenu(s =>
        {
            // Each seeded value differs from its starting one, so anything the reset missed would
            // show below.
            s.SetInt("PlayerXp", 2500);
            s.SetInt("PlayerCurrentLevel", 5);
            s.SetInt("PlayerMoney", 777);
            s.SetInt("Audio", 0);
            s.SetInt("GameTime", 2);
        });
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        // The first press only arms the reset; the second, inside its time, does it.
        Tap(host, "HelpBtn");
        Wait(host, MenuController.ActionWait);
        // After the full delay of the first press the money is untouched; only the caption has
        // changed.
        Assert.Equal(777, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(MenuController.ResetAgainText, Text(Scenes.Current!.FindAny("HelpBtn-caption")));
        Tap(host, "HelpBtn");
        // The confirmed reset also waits the half second: nothing is erased at 29 frames, and the
        // thirtieth does it.
        host.Step(29);
        Assert.Equal(777, host.Store.GetInt("PlayerMoney"));
        host.Step(1);

        Assert.Equal(5000, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(100, host.Store.GetInt("PlayerXp"));
        // The profile's copies follow the store, so the next match books on the fresh profile.
        Assert.Equal(100, PlayerProfileManager.PlayerXp);
        Assert.Equal(1, PlayerProfileManager.PlayerCurrentLevel);
        Assert.Equal("5,000", Text(Menu.playerMoney));
        Assert.Equal("LVL.1", Text(Menu.playerLevel));
        Assert.Equal("ON", Text(Menu.AudioSettingLabel));
        // The sound was stored as off, so the reset has to reach the live volume as well as the
        // label.
        Assert.Equal(0.9f, AudioListener.Volume);
        Assert.Equal(MenuScene.MatchLengths[0], Text(Menu.TimeSettingLabel));
    }

    [Fact]
    public void TheCoinBadgeFollowsALevelUpRewardPaidOnArrival()
    {
        // A level gained in the last match is celebrated in the menu; its coins show on the badge.
        using var host = OpenMenu(s =>
        {
            s.SetInt("PlayerXp", 400);
            s.SetInt("PlayerCurrentLevel", 2);
            // Marks a level-up still to be rewarded when the menu opens.
            s.SetInt("PlayerLevelUp", 1);
            s.SetInt("PlayerMoney", 1000);
        });
        // The reward is paid only after this delay, later than the menu first fills its labels, so
        // the badge has to be refreshed.
        Wait(host, PlayerProfileManager.ReadyDelay);
        // Only a rise is required, which leaves the size of the reward free to change; the next
        // check ties the badge to the exact stored sum.
        Assert.True(host.Store.GetInt("PlayerMoney") > 1000);
        Assert.Equal(Amounts.Grouped(host.Store.GetInt("PlayerMoney")), Text(Menu.playerMoney));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    public void TheTipLabelShowsTheDrawnTip(int k)
    {
        // The scripted chance has to be handed over before the menu opens, because the tip is
        // drawn on arrival; k is then the index that comes out.
        using var host = OpenMenu(chance: new ScriptedChance().Then(k));
        var label = host.Scene.Find("TipText")!;
        Assert.Equal("Tip: " + TipsManager.Tips[k], Text(label));
    }
}
