using System.Collections;
using System.Globalization;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;
using TableFlick.Profile;
using TableFlick.Tournament;
using TableFlick.Units;

namespace TableFlick.Screens;

/// <summary>
/// The match setup screen: each side picks a team (a flag, with its Power, Time and Aim bars) and a
/// formation, the player pays the entry fee, and the match or the tournament ladder starts. Human
/// sides choose only among what the player owns; the CPU may take any team and formation.
/// </summary>
public class ConfigController : ScreenController<ConfigController.Act>
{
    public int isTournamentMode;
    public int isTrickshotMode;
    /// <summary>0: one player against the CPU; 1: two players on one device.</summary>
    public int gamePlayMode;
    public SceneObject? p1TeamSel, p1FormationSel, p2TeamSel, p2FormationSel, timeSel;
    public Texture[] availableTeams = Array.Empty<Texture>();
    public Texture[] availableFormationTextures = Array.Empty<Texture>();
    public string[] availableFormations = Array.Empty<string>();
    public string[] availableTimes = Array.Empty<string>();
    public SceneObject? p1Team, p1PowerBar, p1TimeBar, p1AimBar, p1Formation;
    public SceneObject? p2Team, p2PowerBar, p2TimeBar, p2AimBar, p2Formation;
    public SceneObject? p1FormationLabel, p2FormationLabel, gameTimeLabel;
    public SceneObject? alertPlane;
    public int p1FormationCounter, p1TeamCounter = 3, p2FormationCounter = 1, p2TeamCounter = 4, timeCounter;
    public bool isOwnedT1 = true, isOwnedT2 = true, isOwnedF1 = true, isOwnedF2 = true;

    // What the screen shows besides the choices themselves.
    public SceneObject? P1TeamName, P2TeamName;
    public SceneObject? ModeTitleLabel, SetupCaptionLabel, SideTwoTitleLabel;
    /// <summary>The first side's title and the two sides' header bands, worn in the sides' colours.</summary>
    public SceneObject? SideOneTitleLabel, P1Header, P2Header;
    public SceneObject? FeeLabel, FeeCoin;
    public SceneObject? CoinsLabel;
    /// <summary>The CPU's level selector in its header, and the level it shows.</summary>
    public SceneObject? CpuLevelSel, CpuLevelLabel;
    public CpuLevel CpuLevel;

    /// <summary>The Power, Time and Aim numbers beside each side's bars.</summary>
    public SceneObject?[] P1AttributeValues = Array.Empty<SceneObject?>(), P2AttributeValues = Array.Empty<SceneObject?>();


    public const int TournamentFee = Fees.Tournament;
    public const int MatchFee = Fees.Match;
    public const float TeamArrowWait = 0.07f;
    public const float BackWait = 0.5f;
    public const float FeeWait = 2f;
    public const string NotEnoughCoins = "You don't have enough coins\n to play this game!";
    public const string GetMore = "Get More!";

    // Once a fee is paid the screen is on its way out; a second tap on start must not take another.
    private bool starting;
    private bool reportedNoTeams, reportedNothingOwned;

    public ConfigController() : base(11f, canTapAtStart: true) { }

    protected override string? DefaultFocus => "Btn-Start";

    // Once the fee is paid the next scene is on its way: Escape must not leave with the coins taken.
    protected override string? EscapeScene => starting ? null : SceneIds.Menu;

    public enum Act
    {
        CloseAlert,
        AlertAction,
        P1TeamRight,
        P1TeamLeft,
        P2TeamRight,
        P2TeamLeft,
        P1FormationRight,
        P1FormationLeft,
        P2FormationRight,
        P2FormationLeft,
        TimeRight,
        TimeLeft,
        CpuLevelRight,
        CpuLevelLeft,
        Back,
        Start,
    }

    protected override void DescribeButtons(ButtonTable table) => table
        .Add("AlertPlaneBG", Act.CloseAlert)
        .Add("AlertActionBtn", Act.AlertAction)
        .Add("p1-TBR", Act.P1TeamRight)
        .Add("p1-TBL", Act.P1TeamLeft)
        .Add("p2-TBR", Act.P2TeamRight)
        .Add("p2-TBL", Act.P2TeamLeft)
        .Add("p1-FBR", Act.P1FormationRight)
        .Add("p1-FBL", Act.P1FormationLeft)
        .Add("p2-FBR", Act.P2FormationRight)
        .Add("p2-FBL", Act.P2FormationLeft)
        .Add("durationBtnRight", Act.TimeRight)
        .Add("durationBtnLeft", Act.TimeLeft)
        .Add("cpuLevelBtnRight", Act.CpuLevelRight)
        .Add("cpuLevelBtnLeft", Act.CpuLevelLeft)
        .Add("Btn-Back", Act.Back)
        .Add("Btn-Start", Act.Start);

    // Counts

    /// <summary>Teams to step through: one per flag, never more than the team table holds.</summary>
    public int TeamCount => TeamsManager.ChoosableTeams(availableTeams);

    public int FormationCount => availableFormations.Length;

    // Set-up

    protected override void OnScreenCreate()
    {
        p1TeamCounter = PlayerProfileManager.PlayerCurrentTeam;
        p1FormationCounter = PlayerProfileManager.PlayerCurrentFormation;
        p2TeamCounter = PlayerProfileManager.Player2Team;
        p2FormationCounter = PlayerProfileManager.Player2Foramtion;
        availableTeams = TeamsManager.AvailableTeams;
        availableFormations = FormationManager.AvailableFormations;
        availableFormationTextures = FormationManager.AvailableFormationTextures;
        if (availableTeams.Length == 0 && !reportedNoTeams)
        {
            reportedNoTeams = true;
            Log.Info("Setup: no team flags have reached the tables; the teams are shown without flags.");
        }

        gamePlayMode = Store.GetInt(StoreKeys.GameMode);
        if (gamePlayMode == 0)
        {
            p2TeamCounter = RandomOtherTeam(p1TeamCounter);
            p2FormationCounter = FormationCount > 0 ? Chance.Range(0, FormationCount) : 0;
        }

        isTournamentMode = Store.GetInt(StoreKeys.IsTournament);
        isTrickshotMode = Store.GetInt(StoreKeys.IsTrickshot);

        if (isTournamentMode == 1)
        {
            if (Store.GetInt(StoreKeys.TournamentLevel) >= 1 || TournamentLadder.DrawIsStored)
            {
                // A tournament is under way, or paid for and drawn and not yet played: straight back
                // to its ladder, with nothing to choose here and no fee.
                canTap = false;
                loadingScreen?.SetActive(true);
                Scenes.Load(SceneIds.Tournament);
                return;
            }
            p2TeamSel?.SetActive(false);
            p2FormationSel?.SetActive(false);
            MoveToCentre(p1TeamSel);
            MoveToCentre(p1FormationSel);
        }
        else if (isTrickshotMode == 1 && gamePlayMode == 1)
        {
            p1FormationSel?.SetActive(false);
            p2FormationSel?.SetActive(false);
        }
        else if (isTrickshotMode == 1 && gamePlayMode == 0)
        {
            p1FormationSel?.SetActive(false);
            p2TeamSel?.SetActive(false);
            p2FormationSel?.SetActive(false);
            MoveToCentre(p1TeamSel);
        }

        ShowTeam(1);
        ShowFormation(1);
        ShowTeam(2);
        ShowFormation(2);
        ShowModeTexts();
        SetUpMatchLength();
        SetUpCpuLevel();
        ShowCoins();
    }

    /// <summary>Title x of the CPU's header while the level selector shares it.</summary>
    private const float TitleBesideLevelX = -4.6f;

    /// <summary>
    /// Only a single match against the CPU plays a chosen level; the tournament and the trickshots
    /// keep their own CPU, and two players have none.
    /// </summary>
    private void SetUpCpuLevel()
    {
        CpuLevel = CpuShooters.StoredLevel;
        bool shown = IsNormalMatch && gamePlayMode == 0;
        CpuLevelSel?.SetActive(shown);
        if (shown && SideTwoTitleLabel is not null)
        {
            var p = SideTwoTitleLabel.LocalPosition;
            SideTwoTitleLabel.LocalPosition = new System.Numerics.Vector3(TitleBesideLevelX, p.Y, p.Z);
        }
        ShowCpuLevel();
    }

    private void ShowCpuLevel()
    {
        var label = CpuLevelLabel?.GetComponent<TextLabel>();
        if (label is null) return;
        label.Text = CpuShooters.Name(CpuLevel);
        label.Color = CpuLevel switch
        {
            CpuLevel.Easy => Palette.Xp,
            CpuLevel.Hard => Palette.PlayerTwo,
            _ => Palette.Gold,
        };
    }

    private void CpuLevelStep(SceneObject button, int direction)
    {
        playSfx(tapSfx);
        StartTask(animateButton(button));
        CpuLevel = (CpuLevel)wrapCounter((int)CpuLevel + direction, 3);
        ShowCpuLevel();
        CpuShooters.Keep(CpuLevel);
    }

    /// <summary>The tournament ladder's scene id.</summary>

    private bool IsNormalMatch => isTournamentMode != 1 && isTrickshotMode != 1;

    /// <summary>A random team other than <paramref name="other"/> (any team when there is only one).</summary>
    private int RandomOtherTeam(int other)
    {
        int n = TeamCount;
        if (n < 2) return 0;
        int pick;
        do pick = Chance.Range(0, n); while (pick == other);
        return pick;
    }

    private static void MoveToCentre(SceneObject? selector)
    {
        if (selector is null) return;
        var p = selector.Position;
        selector.Position = new System.Numerics.Vector3(0f, p.Y, p.Z);
    }

    private void ShowModeTexts()
    {
        string mode = isTournamentMode == 1 ? "TOURNAMENT"
            : isTrickshotMode == 1 ? "TRICKSHOT"
            : gamePlayMode == 1 ? "TWO PLAYERS" : "SINGLE MATCH";
        SetText(ModeTitleLabel, mode);
        SetText(SideTwoTitleLabel, gamePlayMode == 1 ? "PLAYER 2" : "CPU");
        SetText(SetupCaptionLabel, isTrickshotMode == 1 ? "CHOOSE YOUR TEAM" : "CHOOSE YOUR TEAM AND FORMATION");
        int fee = Fee;
        SetText(FeeLabel, fee > 0 ? Plain(fee) : "FREE");
        FeeCoin?.SetActive(fee > 0);
        // Without the coin beside it, "FREE" stands in the middle of its chip.
        if (fee == 0 && FeeLabel is not null) FeeLabel.LocalPosition = new System.Numerics.Vector3(0f, FeeLabel.LocalPosition.Y, FeeLabel.LocalPosition.Z);
    }

    /// <summary>The entry fee of the mode the menu chose.</summary>
    public int Fee => isTournamentMode == 1 ? TournamentFee : isTrickshotMode == 1 ? MatchFee : gamePlayMode == 1 ? 0 : MatchFee;

    /// <summary>
    /// The match length of a single or two-player match can be changed here as in the menu's settings;
    /// the other modes fix their own length, so the selector is not shown for them.
    /// </summary>
    private void SetUpMatchLength()
    {
        int stored = Store.GetInt(StoreKeys.GameTime);
        timeCounter = (uint)stored < (uint)availableTimes.Length ? stored : 0;
        SetText(gameTimeLabel, TimeText(timeCounter));
        if (!IsNormalMatch) timeSel?.SetActive(false);
    }

    private string TimeText(int index) => (uint)index < (uint)availableTimes.Length ? availableTimes[index] : "";

    private void ShowCoins() => SetText(CoinsLabel, Amounts.Grouped(PlayerProfileManager.PlayerMoney));

    // Displays

    /// <summary>The side's flag, name and attribute bars for its team counter.</summary>
    public void ShowTeam(int side)
    {
        int team = side == 1 ? p1TeamCounter : p2TeamCounter;
        var flag = side == 1 ? p1Team : p2Team;
        var material = flag?.GetComponent<Renderer>()?.Material;
        if (material is not null) material.MainTexture = (uint)team < (uint)availableTeams.Length ? availableTeams[team] : null;
        SetText(side == 1 ? P1TeamName : P2TeamName, FlagArt.TeamName(team));

        var a = TeamsManager.getTeamSettings(team);
        SetBar(side == 1 ? p1PowerBar : p2PowerBar, a.X, TeamsManager.maxPower);
        SetBar(side == 1 ? p1TimeBar : p2TimeBar, a.Y, TeamsManager.maxTime);
        SetBar(side == 1 ? p1AimBar : p2AimBar, a.Z, TeamsManager.maxAim);
        var values = side == 1 ? P1AttributeValues : P2AttributeValues;
        if (values.Length == 3)
        {
            SetText(values[0], Plain((int)a.X));
            SetText(values[1], Plain((int)a.Y));
            SetText(values[2], Plain((int)a.Z));
        }
        ShowSideColours();
    }

    /// <summary>
    /// Each side's card wears the colour its discs, score and rings will wear in the match: its
    /// team's main colour, the second side's away colour where the two would look alike. So the
    /// player picking red is not shown in blue here and in red a moment later.
    /// </summary>
    private void ShowSideColours()
    {
        var first = SideColours.OfTeam(p1TeamCounter);
        var second = SideColours.Away(first, p2TeamCounter);
        PaintSide(first, P1Header, SideOneTitleLabel, p1PowerBar, p1TimeBar, p1AimBar);
        PaintSide(second, P2Header, SideTwoTitleLabel, p2PowerBar, p2TimeBar, p2AimBar);
    }

    /// <summary>Lowest brightness of a side's colour on the dark card, so a dark team's words and bars still read.</summary>
    public const float SideColourFloor = 0.42f;

    private static void PaintSide(Color c, SceneObject? header, SceneObject? title, SceneObject? power, SceneObject? time, SceneObject? aim)
    {
        var lifted = SideColours.Lifted(c, SideColourFloor);
        var band = header?.GetComponent<Renderer>();
        if (band is not null) band.Material.Color = lifted.WithAlpha(0.28f);
        var label = title?.GetComponent<TextLabel>();
        if (label is not null) label.Color = lifted;
        PaintBar(power, lifted);
        PaintBar(time, lifted);
        PaintBar(aim, lifted);
    }

    private static void PaintBar(SceneObject? bar, Color c)
    {
        var fill = bar?.FindChild(bar.Name + "Fill")?.GetComponent<Renderer>();
        if (fill is not null) fill.Material.Color = c;
    }

    /// <summary>The side's formation picture and name for its formation counter.</summary>
    public void ShowFormation(int side)
    {
        int formation = side == 1 ? p1FormationCounter : p2FormationCounter;
        var picture = side == 1 ? p1Formation : p2Formation;
        var material = picture?.GetComponent<Renderer>()?.Material;
        if (material is not null)
            material.MainTexture = (uint)formation < (uint)availableFormationTextures.Length ? availableFormationTextures[formation] : null;
        SetText(side == 1 ? p1FormationLabel : p2FormationLabel,
            (uint)formation < (uint)availableFormations.Length ? availableFormations[formation] : "");
    }

    private static void SetBar(SceneObject? bar, float value, int max)
    {
        if (bar is null) return;
        var s = bar.LocalScale;
        s.X = max > 0 ? value / max : 0f;
        bar.LocalScale = s;
    }

    public override void fixCounterLengths()
    {
        p1FormationCounter = wrapCounter(p1FormationCounter, FormationCount);
        p1TeamCounter = wrapCounter(p1TeamCounter, TeamCount);
        p2FormationCounter = wrapCounter(p2FormationCounter, FormationCount);
        p2TeamCounter = wrapCounter(p2TeamCounter, TeamCount);
        timeCounter = wrapCounter(timeCounter, availableTimes.Length);
    }

    // Taps

    protected override IEnumerator? RunAction(Act action, SceneObject button)
    {
        switch (action)
        {
            case Act.CloseAlert:
                playSfx(tapSfx);
                alertPlane?.SetActive(false);
                return null;
            case Act.AlertAction:
                playSfx(tapSfx);
                StartTask(animateButton(button));
                alertPlane?.SetActive(false);
                Scenes.Load(SceneIds.BuyCoinPack);
                return null;
            case Act.P1TeamRight: return TeamStep(button, 1, +1);
            case Act.P1TeamLeft: return TeamStep(button, 1, -1);
            case Act.P2TeamRight: return TeamStep(button, 2, +1);
            case Act.P2TeamLeft: return TeamStep(button, 2, -1);
            case Act.P1FormationRight: FormationStep(button, 1, +1); return null;
            case Act.P1FormationLeft: FormationStep(button, 1, -1); return null;
            case Act.P2FormationRight: FormationStep(button, 2, +1); return null;
            case Act.P2FormationLeft: FormationStep(button, 2, -1); return null;
            case Act.TimeRight: TimeStep(button, +1); return null;
            case Act.TimeLeft: TimeStep(button, -1); return null;
            case Act.CpuLevelRight: CpuLevelStep(button, +1); return null;
            case Act.CpuLevelLeft: CpuLevelStep(button, -1); return null;
            case Act.Back: return GoBack(button);
            case Act.Start: return StartMatch(button);
            default: return null;
        }
    }

    /// <summary>The coin pack screen's scene id.</summary>

    private IEnumerator TeamStep(SceneObject button, int side, int direction)
    {
        if (side == 1) isOwnedT1 = false; else isOwnedT2 = false;
        playSfx(tapSfx);
        StartTask(animateButton(button));
        if (side == 1) p1TeamCounter += direction; else p2TeamCounter += direction;
        fixCounterLengths();
        if (side == 1 || gamePlayMode == 1)
        {
            if (side == 1) p1TeamCounter = FindOwned(p1TeamCounter, direction, TeamCount, team: true);
            else p2TeamCounter = FindOwned(p2TeamCounter, direction, TeamCount, team: true);
        }
        if (side == 1) isOwnedT1 = true; else isOwnedT2 = true;
        ShowTeam(side);
        yield return new WaitSeconds(TeamArrowWait);
        var flag = side == 1 ? p1Team : p2Team;
        if (flag is not null) StartTask(animateButton(flag));
    }

    private void FormationStep(SceneObject button, int side, int direction)
    {
        if (side == 1) isOwnedF1 = false; else isOwnedF2 = false;
        playSfx(tapSfx);
        StartTask(animateButton(button));
        if (side == 1) p1FormationCounter += direction; else p2FormationCounter += direction;
        fixCounterLengths();
        if (side == 1 || gamePlayMode == 1)
        {
            if (side == 1) p1FormationCounter = FindOwned(p1FormationCounter, direction, FormationCount, team: false);
            else p2FormationCounter = FindOwned(p2FormationCounter, direction, FormationCount, team: false);
        }
        if (side == 1) isOwnedF1 = true; else isOwnedF2 = true;
        ShowFormation(side);
    }

    /// <summary>
    /// From <paramref name="counter"/> on in <paramref name="direction"/>, the first owned entry,
    /// wrapping round. The profile always owns some; a damaged one that owns none keeps the counter
    /// where the step put it instead of searching for ever.
    /// </summary>
    private int FindOwned(int counter, int direction, int count, bool team)
    {
        for (int tries = 0; tries < Math.Max(1, count); tries++)
        {
            if (team ? PlayerProfileManager.isOwnedTeam(counter) : PlayerProfileManager.isOwnedFormation(counter)) return counter;
            counter = wrapCounter(counter + direction, count);
        }
        if (!reportedNothingOwned)
        {
            reportedNothingOwned = true;
            Log.Info("Setup: the profile owns no " + (team ? "team" : "formation") + "; showing entry " + counter + ".");
        }
        return counter;
    }

    private void TimeStep(SceneObject button, int direction)
    {
        playSfx(tapSfx);
        StartTask(animateButton(button));
        timeCounter += direction;
        fixCounterLengths();
        SetText(gameTimeLabel, TimeText(timeCounter));
        if (IsNormalMatch && availableTimes.Length > 0) Store.SetInt(StoreKeys.GameTime, timeCounter);
    }

    private IEnumerator GoBack(SceneObject button)
    {
        // As with Escape: a paid start is not taken back by leaving for the menu.
        if (starting) yield break;
        playSfx(tapSfx);
        StartTask(animateButton(button));
        yield return new WaitSeconds(BackWait);
        Scenes.Load(SceneIds.Menu);
    }

    private IEnumerator StartMatch(SceneObject button)
    {
        if (starting) yield break;
        playSfx(coinSfx);
        StartTask(animateButton(button));

        // The choices are kept whatever follows, also when the fee cannot be paid.
        using (Store.Batch())
        {
            PlayerProfileManager.PlayerCurrentFormation = p1FormationCounter;
            PlayerProfileManager.PlayerCurrentTeam = p1TeamCounter;
            PlayerProfileManager.Player2Foramtion = p2FormationCounter;
            PlayerProfileManager.Player2Team = p2TeamCounter;
            PlayerProfileManager.OpponentFormation = p2FormationCounter;
            PlayerProfileManager.OpponentTeam = p2TeamCounter;
            PlayerProfileManager.RestartMatch = false;
        }

        if (isTournamentMode == 1)
        {
            if (!Pay(TournamentFee)) yield break;
            Store.SetInt(StoreKeys.GameTime, 0);
            StartTask(showCoinText("-" + Plain(TournamentFee)));
            yield return new WaitSeconds(FeeWait);
            Scenes.Load(SceneIds.Tournament);
        }
        else if (isTrickshotMode == 1)
        {
            if (!Pay(MatchFee)) yield break;
            if (gamePlayMode == 0)
            {
                p2TeamCounter = RandomOtherTeam(p1TeamCounter);
                PlayerProfileManager.OpponentTeam = p2TeamCounter;
            }
            Store.SetInt(StoreKeys.GameTime, -1);
            StartTask(showCoinText("-" + Plain(MatchFee)));
            yield return new WaitSeconds(FeeWait);
            yield return LoadAsynchronous(SceneIds.Game);
        }
        else if (gamePlayMode == 1)
        {
            starting = true;
            yield return LoadAsynchronous(SceneIds.Game);
        }
        else
        {
            if (!Pay(MatchFee)) yield break;
            // The level shown is the one played, and a newcomer's first EASY is kept from now on.
            CpuShooters.Keep(CpuLevel);
            StartTask(showCoinText("-" + Plain(MatchFee)));
            yield return new WaitSeconds(FeeWait);
            yield return LoadAsynchronous(SceneIds.Game);
        }
    }

    /// <summary>Takes the fee, or puts up the alert with the way to more coins.</summary>
    private bool Pay(int fee)
    {
        if (PlayerProfileManager.subtractMoney(fee))
        {
            starting = true;
            ShowCoins();
            return true;
        }
        alertPlane?.GetComponent<AlertDisplay>()?.setAlert(NotEnoughCoins, Plain(fee), GetMore);
        canTap = true;
        alertPlane?.SetActive(true);
        return false;
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(SceneObject? target, string text)
    {
        var label = target?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }
}
