using System.Collections;
using System.Globalization;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Online;
using TableFlick.Profile;

namespace TableFlick.Screens;

/// <summary>
/// The main menu: the five ways to play, the trickshot, shop, settings and profile panels, the
/// entries to the shop screens, the sound switch and the match length. Choosing a way to play writes
/// the mode keys that the setup screen and the match read.
/// </summary>
public class MenuController : ScreenController<MenuController.Act>
{
    /// <summary>Match-length labels of the settings panel; the chosen index is stored as "GameTime".</summary>
    public string[] availableTimes = Array.Empty<string>();
    public int timeCounter;
    public SceneObject? playerLevel;
    public SceneObject? playerMoney;
    /// <summary>The level bar: its local x scale is the share of the level's experience reached.</summary>
    public SceneObject? playerLevelUpBar;
    public SceneObject? settingsPlane;
    public SceneObject? profilePlane;
    public SceneObject? AudioSettingLabel;
    /// <summary>The value labels of the effects and crowd volume rows.</summary>
    public SceneObject? EffectsVolumeLabel, CrowdVolumeLabel;
    private SceneObject? effectsDown, effectsUp, crowdDown, crowdUp;
    /// <summary>The value labels of the rows for a window that loses the focus.</summary>
    public SceneObject? MuteAwayLabel, PauseAwayLabel;
    public SceneObject? trickshotPlane;
    public SceneObject? shopPlane;
    public SceneObject? TimeSettingLabel;
    /// <summary>The value cell of the start-up clip switch ("ON" / "OFF").</summary>
    public SceneObject? ClipSettingLabel;
    /// <summary>The flick guide's cell: it asks for the guide again at the next match.</summary>
    public SceneObject? GuideSettingLabel;
    /// <summary>The picture quality's cell: automatic, or a fixed level.</summary>
    public SceneObject? PictureSettingLabel;
    /// <summary>The TURN PACE row's value: STANDARD or QUICK.</summary>
    public SceneObject? TurnPaceLabel;
    /// <summary>The SERVER row's address, and the line under it: what to type, or why a typed address was refused.</summary>
    public SceneObject? ServerSettingLabel, ServerNoteLabel;
    /// <summary>The address as shown, and typed while <see cref="TypingServer"/>.</summary>
    public string ServerText = "";
    public bool TypingServer;
    public SceneObject? totalGamesLabel;
    public SceneObject? totalWinsLabel;
    public SceneObject? totalGoalsLabel;
    public SceneObject? winPercentageLabel;
    public SceneObject? totalTournamentsLabel;
    public SceneObject? totalTournamentWinsLabel;
    public SceneObject? trickshotHighscoreLabel;
    public SceneObject? totalWinningsLabel;
    public SceneObject? totalXpLabel;
    public SceneObject? playerLevelLabel;
    public SceneObject? playerRankLabel;
    /// <summary>The online rating and division (or placement) on the profile panel.</summary>
    public SceneObject? OnlineRankLabel;


    /// <summary>Seconds from a tap to its effect.</summary>
    public const float ActionWait = 0.5f;
    /// <summary>Seconds after the scene starts before taps are taken.</summary>
    public const float StartUpWait = 1f;
    public const float SoundOnVolume = 0.9f;
    public const string SoundOnText = "ON";
    public const string SoundOffText = "OFF";
    public const string GuideAgainText = "SHOW AGAIN";
    public const string GuideNextMatchText = "NEXT MATCH";
    public const string ServerHintText = "Where INTERNET rooms and quick matches are played  ·  host:port  ·  127.0.0.1:9060 is this computer";
    public const string ServerTypingText = "Type the address, then Enter  ·  Escape leaves it as it was";

    // The profile values last written into the labels; the labels follow the profile when it
    // changes under the menu (a level-up reward paid on arrival, a reset).
    private int shownMoney = int.MinValue, shownXp = int.MinValue, shownLevel = int.MinValue;

    public MenuController() : base(9f, canTapAtStart: false) { }

    // Each panel opens on its first choice rather than on its close button.
    protected override string? DefaultFocus =>
        settingsPlane is { ActiveSelf: true } ? "Audio_R"
        : trickshotPlane is { ActiveSelf: true } ? "gameMode_40"
        : shopPlane is { ActiveSelf: true } ? "ShopMode_0"
        : "gameMode_1";

    protected override float FirstTapDelay => StartUpWait;

    // While an address is typed, Space is a slip of the thumb, not a press of the field.
    protected override bool SpacePresses => !TypingServer;

    public enum Act
    {
        SingleMatch,
        TwoPlayers,
        Online,
        Tournament,
        TrickshotPanel,
        TrickshotOnePlayer,
        TrickshotTwoPlayers,
        ShopPanel,
        SettingsPanel,
        ProfilePanel,
        UpgradeTeam,
        CoinPacks,
        ShopFormations,
        ShopTeams,
        ResetProfile,
        Credits,
        SoundToggle,
        EffectsDown,
        EffectsUp,
        CrowdDown,
        CrowdUp,
        MuteAwayToggle,
        PauseAwayToggle,
        ClipToggle,
        MatchLength,
        FlickGuideAgain,
        PictureQuality,
        TurnPace,
        ServerField,
        CloseSettings,
        CloseProfile,
        CloseShop,
        CloseTrickshot,
    }

    protected override void DescribeButtons(ButtonTable table) => table
        .Add("gameMode_1", Act.SingleMatch)
        .Add("gameMode_2", Act.TwoPlayers)
        .Add("gameMode_5", Act.Online)
        .Add("gameMode_3", Act.Tournament)
        .Add("gameMode_4", Act.TrickshotPanel)
        .Add("gameMode_40", Act.TrickshotOnePlayer)
        .Add("gameMode_41", Act.TrickshotTwoPlayers)
        .Add("Btn-01", Act.ShopPanel)
        .Add("Btn-02", Act.SettingsPanel)
        .Add("Status_1", Act.ProfilePanel)
        .Add("Btn-03", Act.UpgradeTeam)
        .Add("Status_2", Act.CoinPacks)
        .Add("ShopMode_0", Act.ShopFormations)
        .Add("ShopMode_1", Act.ShopTeams)
        .Add("HelpBtn", Act.ResetProfile)
        .Add("CreditBtn", Act.Credits)
        .Add("AudioSettingCell", Act.SoundToggle)
        .Add("Audio_L", Act.SoundToggle)
        .Add("Audio_R", Act.SoundToggle)
        .Add("Effects_L", Act.EffectsDown)
        .Add("Effects_R", Act.EffectsUp)
        .Add("EffectsVolumeCell", Act.EffectsUp)
        .Add("Crowd_L", Act.CrowdDown)
        .Add("Crowd_R", Act.CrowdUp)
        .Add("CrowdVolumeCell", Act.CrowdUp)
        .Add("MuteAway_L", Act.MuteAwayToggle)
        .Add("MuteAway_R", Act.MuteAwayToggle)
        .Add("MuteAwayCell", Act.MuteAwayToggle)
        .Add("PauseAway_L", Act.PauseAwayToggle)
        .Add("PauseAway_R", Act.PauseAwayToggle)
        .Add("PauseAwayCell", Act.PauseAwayToggle)
        .Add("ClipSettingCell", Act.ClipToggle)
        .Add("Clip_L", Act.ClipToggle)
        .Add("Clip_R", Act.ClipToggle)
        .Add("PictureSettingCell", Act.PictureQuality)
        .Add("Picture_L", Act.PictureQuality)
        .Add("Picture_R", Act.PictureQuality)
        .Add("TurnPaceCell", Act.TurnPace)
        .Add("Pace_L", Act.TurnPace)
        .Add("Pace_R", Act.TurnPace)
        .Add("durationBtnLeft", Act.MatchLength)
        .Add("durationBtnRight", Act.MatchLength)
        .Add("TimeSettingCell", Act.MatchLength)
        .Add("FlickGuideCell", Act.FlickGuideAgain)
        .Add("ServerSettingCell", Act.ServerField)
        .Add("SettingsPlane", Act.CloseSettings)
        .Add("ProfilePlane", Act.CloseProfile)
        .Add("ShopPlaneBg", Act.CloseShop)
        .Add("ShopPlane", Act.CloseShop)
        .Add("TrickshotPlaneBg", Act.CloseTrickshot)
        .Add("TrickshotPlane", Act.CloseTrickshot);

    // Set-up

    protected override void OnScreenCreate()
    {
        // A match left through the pause overlay may have stopped time; the base has restarted it.
        Clock.FixedDeltaTime = 0.02f;
        var scene = GameObject.Scene;
        effectsDown = scene?.FindAny("Effects_L");
        effectsUp = scene?.FindAny("Effects_R");
        crowdDown = scene?.FindAny("Crowd_L");
        crowdUp = scene?.FindAny("Crowd_R");
        ApplyStoredSound();
        ApplyStoredMatchLength();
        SetText(ClipSettingLabel, HouseAdvertService.ClipSwitchedOn ? SoundOnText : SoundOffText);
        ShowGuideSetting();
        PictureSetting.Apply();
        SetText(PictureSettingLabel, PictureSetting.Text(PictureSetting.Stored));
        SetText(TurnPaceLabel, PlayerSettings.TurnPaceText(PlayerSettings.StoredTurnPace));
        ServerText = ServerSession.ServerText;
        ShowServer();
    }

    protected override void OnScreenStart()
    {
        // An online match left for the menu is lost by forfeit; one the last run never closed, and that cannot be gone back to, is booked now.
        OnlineMatch.Close();
        // A match the last run was killed in may still hold our seat: the online screen asks first.
        if (OnlineResume.Pending() is not null)
        {
            LoadScene(SceneIds.Online);
            return;
        }
        OnlineBook.SettleOpenMatch();
        updatePlayerProfile();
    }

    protected override void OnScreenUpdate()
    {
        if (resetArmedFor > 0f && ((resetArmedFor -= Clock.UnscaledDeltaTime) <= 0f || settingsPlane is not { ActiveSelf: true }))
            DisarmReset();
        if (TypingServer && Input.KeyPressed(Key.Escape)) StopTypingServer(keep: false);
        else if (Input.KeyPressed(Key.Escape)) CloseOpenPanel();
        else if (TypingServer && TypedText.Edit(ref ServerText, ServerAddressText.MaxLength, ServerAddressText.Takes)) ShowServer();
        if (PlayerProfileManager.PlayerMoney != shownMoney || PlayerProfileManager.PlayerXp != shownXp ||
            PlayerProfileManager.PlayerCurrentLevel != shownLevel)
            updatePlayerProfile();
    }

    /// <summary>
    /// A volume arrow: the step is heard at once, so the tap sound comes after it, at the new effects
    /// volume, and the pulse follows; no wait.
    /// </summary>
    private IEnumerator? StepVolumeNow(SceneObject button, string key, int direction)
    {
        PlayerSettings.StepVolume(key, direction);
        ShowVolumes();
        playSfx(tapSfx);
        StartTask(animateButton(button));
        return null;
    }

    private IEnumerator? ToggleNow(SceneObject button, string key)
    {
        PlayerSettings.Toggle(key);
        ShowVolumes();
        playSfx(tapSfx);
        StartTask(animateButton(button));
        return null;
    }

    private void ShowVolumes()
    {
        SetText(MuteAwayLabel, PlayerSettings.MuteWhenAway ? SoundOnText : SoundOffText);
        SetText(PauseAwayLabel, PlayerSettings.PauseWhenAway ? SoundOnText : SoundOffText);
        SetText(EffectsVolumeLabel, PlayerSettings.VolumeText(PlayerSettings.EffectsVolume));
        SetText(CrowdVolumeLabel, PlayerSettings.VolumeText(PlayerSettings.CrowdVolume));
        // At OFF or at full, the arrow that way has nothing left to do and says so.
        int effects = PlayerSettings.EffectsVolume, crowd = PlayerSettings.CrowdVolume;
        Ui.ShowArrowLive(effectsDown, effects > 0);
        Ui.ShowArrowLive(effectsUp, effects < PlayerSettings.VolumeMax);
        Ui.ShowArrowLive(crowdDown, crowd > 0);
        Ui.ShowArrowLive(crowdUp, crowd < PlayerSettings.VolumeMax);
    }

    private void ApplyStoredSound()
    {
        ShowVolumes();
        bool on = Store.GetInt(StoreKeys.Audio, 1) != 0;
        AudioListener.Volume = on ? SoundOnVolume : 0f;
        SetText(AudioSettingLabel, on ? SoundOnText : SoundOffText);
    }

    private void ApplyStoredMatchLength()
    {
        int stored = Store.GetInt(StoreKeys.GameTime);
        if (stored < 0 || stored > availableTimes.Length - 1)
        {
            // −1 is the trickshot mark the setup screen leaves behind; anything else is a bad value.
            if (stored != -1) Log.Info("Menu: stored " + StoreKeys.GameTime + " " + stored + " is not a match length; using 0.");
            Store.SetInt(StoreKeys.GameTime, 0);
            stored = 0;
        }
        timeCounter = stored;
        SetText(TimeSettingLabel, TimeText(timeCounter));
    }

    private string TimeText(int index) => (uint)index < (uint)availableTimes.Length ? availableTimes[index] : "";

    // Taps

    protected override IEnumerator? RunAction(Act action, SceneObject button)
    {
        // Any other button settles a typed address first; a refused one stops all but leaving the panel.
        if (TypingServer && action != Act.ServerField && !StopTypingServer(keep: true) && action != Act.CloseSettings) return null;
        switch (action)
        {
            case Act.SingleMatch: return ChooseMode(button, gameMode: 0, tournament: 0, trickshot: 0);
            case Act.TwoPlayers: return ChooseMode(button, gameMode: 1, tournament: 0, trickshot: 0);
            case Act.Online: return PressThenLoad(button, ActionWait, SceneIds.Online);
            case Act.Tournament: return ChooseMode(button, gameMode: 0, tournament: 1, trickshot: 0);
            case Act.TrickshotOnePlayer: return ChooseMode(button, gameMode: 0, tournament: 0, trickshot: 1);
            case Act.TrickshotTwoPlayers: return ChooseMode(button, gameMode: 1, tournament: 0, trickshot: 1);
            case Act.TrickshotPanel: return PressThenShow(button, ActionWait, trickshotPlane);
            case Act.ShopPanel: return PressThenShow(button, ActionWait, shopPlane);
            case Act.SettingsPanel: return PressThenShow(button, ActionWait, settingsPlane);
            case Act.ProfilePanel: return PressThenShowProfile(button);
            case Act.UpgradeTeam: return PressThenLoad(button, ActionWait, SceneIds.UpgradeTeam);
            case Act.CoinPacks: return PressThenLoad(button, ActionWait, SceneIds.BuyCoinPack);
            case Act.ShopFormations: return PressThenLoad(button, ActionWait, SceneIds.ShopFormation);
            case Act.ShopTeams: return PressThenLoad(button, ActionWait, SceneIds.ShopTeam);
            case Act.ResetProfile: return PressThenReset(button);
            case Act.Credits: return Press(button, 0f);
            case Act.SoundToggle: return PressThenToggleSound(button);
            case Act.EffectsDown: return StepVolumeNow(button, StoreKeys.EffectsVolume, -1);
            case Act.EffectsUp: return StepVolumeNow(button, StoreKeys.EffectsVolume, +1);
            case Act.CrowdDown: return StepVolumeNow(button, StoreKeys.CrowdVolume, -1);
            case Act.CrowdUp: return StepVolumeNow(button, StoreKeys.CrowdVolume, +1);
            case Act.MuteAwayToggle: return ToggleNow(button, StoreKeys.MuteWhenAway);
            case Act.PauseAwayToggle: return ToggleNow(button, StoreKeys.PauseWhenAway);
            case Act.ClipToggle: return PressThenToggleClip(button);
            case Act.PictureQuality: return PressThenStepPicture(button);
            case Act.MatchLength: return PressThenStepLength(button);
            case Act.TurnPace: return PressThenStepPace(button);
            case Act.FlickGuideAgain: return PressThenAskForGuide(button);
            case Act.ServerField: return TypeServer();
            case Act.CloseSettings: return SoundThenHide(ActionWait, settingsPlane);
            case Act.CloseProfile: return SoundThenHide(ActionWait, profilePlane);
            case Act.CloseShop: return SoundThenHide(ActionWait, shopPlane);
            case Act.CloseTrickshot: return SoundThenHide(ActionWait, trickshotPlane);
            default: return null;
        }
    }

    private IEnumerator ChooseMode(SceneObject button, int gameMode, int tournament, int trickshot)
    {
        // Written at the tap, so they stand even if the screen is left before the load.
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.GameMode, gameMode);
            Store.SetInt(StoreKeys.IsTournament, tournament);
            Store.SetInt(StoreKeys.IsPenalty, 0);
            Store.SetInt(StoreKeys.IsTrickshot, trickshot);
        }
        yield return Press(button, ActionWait);
        Scenes.Load(SceneIds.Config);
    }

    private IEnumerator PressThenShowProfile(SceneObject button)
    {
        yield return Press(button, ActionWait);
        updatePlayerProfile();
        profilePlane?.SetActive(true);
    }

    /// <summary>The reset button's words while it waits for the press that confirms it.</summary>
    public const string ResetAgainText = "PRESS AGAIN TO RESET", ResetAgainHint = "This erases your level, coins, teams and upgrades";
    public const string ResetText = "RESET PROGRESS", ResetHint = "Starts your profile again from level 1";
    /// <summary>How long the first press keeps the reset armed (seconds of unscaled time).</summary>
    public const float ResetArmedSeconds = 4f;
    private float resetArmedFor;

    private IEnumerator PressThenReset(SceneObject button)
    {
        yield return Press(button, ActionWait);
        // One stray click must never wipe a player's whole progress: the first press only arms it.
        if (resetArmedFor <= 0f)
        {
            resetArmedFor = ResetArmedSeconds;
            ShowReset(armed: true);
            yield break;
        }
        DisarmReset();
        PlayerProfileManager.resetPlayerProfile();
        // The reset writes only the store. Reload the profile's copies so that the next match books
        // its rewards on the fresh profile instead of writing the old experience back, and show the
        // reset values and settings at once.
        PlayerProfileManager.loadProfile();
        ApplyStoredSound();
        ApplyStoredMatchLength();
        updatePlayerProfile();
    }

    private IEnumerator PressThenAskForGuide(SceneObject button)
    {
        yield return Press(button, ActionWait);
        Store.SetInt(StoreKeys.FlickGuideSeen, 0);
        ShowGuideSetting();
    }

    /// <summary>The guide's cell says whether the next match shows it.</summary>
    private void ShowGuideSetting() =>
        SetText(GuideSettingLabel, Store.GetInt(StoreKeys.FlickGuideSeen) == 1 ? GuideAgainText : GuideNextMatchText);

    private IEnumerator PressThenToggleSound(SceneObject button)
    {
        yield return Press(button, ActionWait);
        ToggleSound();
    }

    private IEnumerator PressThenToggleClip(SceneObject button)
    {
        yield return Press(button, ActionWait);
        bool on = !HouseAdvertService.ClipSwitchedOn;
        Store.SetInt(StoreKeys.StartUpClip, on ? 1 : 0);
        SetText(ClipSettingLabel, on ? SoundOnText : SoundOffText);
    }

    private IEnumerator PressThenStepPicture(SceneObject button)
    {
        yield return Press(button, ActionWait);
        SetText(PictureSettingLabel, PictureSetting.Text(PictureSetting.Step()));
    }

    private IEnumerator PressThenStepPace(SceneObject button)
    {
        yield return Press(button, ActionWait);
        SetText(TurnPaceLabel, PlayerSettings.TurnPaceText(PlayerSettings.StepTurnPace()));
    }

    private IEnumerator PressThenStepLength(SceneObject button)
    {
        yield return Press(button, ActionWait);
        StepMatchLength();
    }

    /// <summary>A press on the SERVER field starts the typing, where the address stands; a second press settles it.</summary>
    private IEnumerator? TypeServer()
    {
        playSfx(tapSfx);
        if (TypingServer) StopTypingServer(keep: true);
        else
        {
            TypingServer = true;
            ShowServer();
        }
        return null;
    }

    /// <summary>
    /// Ends the typing: kept, the address is stored if it reads as one and refused in a word on the
    /// line under it if not; not kept, it goes back to the stored one. False when refused.
    /// </summary>
    private bool StopTypingServer(bool keep)
    {
        TypingServer = false;
        string? refusal = keep ? ServerAddressText.Keep(ServerText) : null;
        ServerText = ServerSession.ServerText;
        ShowServer(refusal);
        return refusal is null;
    }

    private void ShowServer(string? refusal = null)
    {
        SetText(ServerSettingLabel, ServerText + (TypingServer ? "_" : ""));
        SetText(ServerNoteLabel, refusal is not null ? "REFUSED: " + refusal : TypingServer ? ServerTypingText : ServerHintText);
        var note = ServerNoteLabel?.GetComponent<TextLabel>();
        if (note is not null) note.Color = refusal is not null ? Palette.PlayerTwo : Palette.TextDim;
    }

    /// <summary>
    /// Escape is "back": it closes the panel that is open, at once and with the tap sound, as a tap on
    /// its veil would. On the bare menu there is nothing to go back to, and it does nothing.
    /// </summary>
    public bool CloseOpenPanel()
    {
        foreach (var panel in new[] { profilePlane, settingsPlane, shopPlane, trickshotPlane })
        {
            if (panel is null || !panel.ActiveSelf) continue;
            playSfx(tapSfx);
            panel.SetActive(false);
            return true;
        }
        return false;
    }

    /// <summary>Sound on or off, by what the label shows now.</summary>
    public void ToggleSound()
    {
        var label = AudioSettingLabel?.GetComponent<TextLabel>();
        if (label is not null && label.Text == SoundOnText)
        {
            AudioListener.Volume = 0f;
            label.Text = SoundOffText;
            Store.SetInt(StoreKeys.Audio, 0);
        }
        else
        {
            AudioListener.Volume = SoundOnVolume;
            if (label is not null) label.Text = SoundOnText;
            Store.SetInt(StoreKeys.Audio, 1);
        }
    }

    /// <summary>The next match length, round to the first after the last; both arrows step forward.</summary>
    public void StepMatchLength()
    {
        timeCounter++;
        if (timeCounter > availableTimes.Length - 1) timeCounter = 0;
        SetText(TimeSettingLabel, TimeText(timeCounter));
        Store.SetInt(StoreKeys.GameTime, timeCounter);
    }

    // The profile labels

    /// <summary>Fills the level badge, the coin display, the level bar and the profile panel.</summary>
    public void updatePlayerProfile()
    {
        int level = PlayerProfileManager.PlayerCurrentLevel;
        int money = PlayerProfileManager.PlayerMoney;
        int xp = PlayerProfileManager.PlayerXp;
        int games = PlayerProfileManager.TotalGames;
        int wins = PlayerProfileManager.PlayerWins;
        shownMoney = money;
        shownXp = xp;
        shownLevel = level;

        SetText(playerLevel, "LVL." + Plain(level));
        SetText(playerMoney, Amounts.Grouped(money));
        SetText(totalXpLabel, Plain(xp));
        SetText(playerLevelLabel, "LVL. " + Plain(level));
        SetText(totalGamesLabel, Plain(games));
        SetText(totalWinsLabel, Plain(wins));
        SetText(totalGoalsLabel, Plain(PlayerProfileManager.TotalGoals));
        SetText(playerRankLabel, PlayerProfileManager.PlayerRank);
        SetText(OnlineRankLabel, OnlineRank.Shown());
        SetText(winPercentageLabel, WinPercentage(wins, games));
        SetText(totalTournamentsLabel, Plain(PlayerProfileManager.TotalTournaments));
        SetText(totalTournamentWinsLabel, Plain(PlayerProfileManager.TournamentWins));
        SetText(trickshotHighscoreLabel, Plain(PlayerProfileManager.TrickshotHighscore));
        SetText(totalWinningsLabel, "$" + Amounts.Grouped(PlayerProfileManager.TotalEarnings));

        if (playerLevelUpBar is not null)
        {
            var s = playerLevelUpBar.LocalScale;
            s.X = LevelShare(xp, PlayerProfileManager.CurrentLevelStartXp, PlayerProfileManager.NextLevelXp);
            playerLevelUpBar.LocalScale = s;
        }
    }

    /// <summary>
    /// Whole percent of games won, rounded down. With no game played there is no rate to show; the
    /// label reads 0% rather than a percentage of nothing.
    /// </summary>
    public static string WinPercentage(int wins, int games)
    {
        if (games <= 0) return "0%";
        // In whole numbers, so that 29 wins of 100 games read 29% and not a float's 28.99…%.
        long percent = (long)wins * 100 / games;
        // A damaged save could hold more wins than games; a rate stays within 0 to 100.
        percent = Math.Clamp(percent, 0, 100);
        return Plain((int)percent) + "%";
    }

    /// <summary>The share of the current level's experience range reached, 0 to 1.</summary>
    public static float LevelShare(int xp, int levelStartXp, int nextLevelXp)
    {
        float span = (float)nextLevelXp - levelStartXp;
        if (!(span > 0f)) return 1f;
        float share = ((float)xp - levelStartXp) / span;
        return Math.Clamp(share, 0f, 1f);
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void DisarmReset()
    {
        resetArmedFor = 0f;
        ShowReset(armed: false);
    }

    private static void ShowReset(bool armed)
    {
        SetText(Scenes.Current?.FindAny("HelpBtn-caption"), armed ? ResetAgainText : ResetText);
        SetText(Scenes.Current?.FindAny("ResetHint"), armed ? ResetAgainHint : ResetHint);
    }

    private static void SetText(SceneObject? target, string text)
    {
        var label = target?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }
}
