using System.Collections;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;

namespace TableFlick.Tournament;

/// <summary>
/// The tournament ladder: a knock-out of eight teams, the player's team always in slot 0. The screen
/// is shown before every round and once after the final; each visit reads the stage and the bracket
/// from the settings store, settles the other pairings of the round just played with a coin toss,
/// and then starts the player's next match or closes the tournament with its prize. Nothing of a
/// running tournament lives anywhere but in the store, so it survives leaving the game.
/// </summary>
public sealed class TournamentManager : ScreenController<TournamentManager.Act>
{
    public enum Act { Start, Exit }

    // The screen's parts, given by the scene

    /// <summary>The stage read when the screen starts: 0 before the quarter-final, 1 after it, 2 after the semi-final, 3 after the final.</summary>
    public static int tournamentLevel;


    internal static void ResetStatics() => tournamentLevel = 0;

    /// <summary>The team flags, indexed by team number.</summary>
    public Texture[] availableFlags = Array.Empty<Texture>();
    /// <summary>The flag plates: the eight of the draw (pairs 0-1, 2-3, 4-5, 6-7), the four semi-finalists, the two finalists, the champion.</summary>
    public SceneObject[] LevelATeams = Array.Empty<SceneObject>();
    public SceneObject[] LevelBTeams = Array.Empty<SceneObject>();
    public SceneObject[] LevelCTeams = Array.Empty<SceneObject>();
    public SceneObject[] LevelDTeams = Array.Empty<SceneObject>();
    public SceneObject? btnStart;
    public SceneObject? btnStartText;
    public SceneObject? btnExit;
    /// <summary>The coin shower after a won final.</summary>
    public SceneObject? coinWinParticles;
    /// <summary>The line under the bracket that says where the player stands.</summary>
    public SceneObject? statusText;

    // Amounts

    public const int Slots = StoreKeys.TournamentSlots;
    public const int FinalStage = 3;
    public const float ActionWait = 0.5f;
    public const int WinnerCoins = 1200, WinnerXp = 300;
    public const int ConsolationCoins = 300, ConsolationXp = 100;
    public const string WinnerCoinText = "+1,200", WinnerXpText = "+300";
    public const string ConsolationCoinText = "+300", ConsolationXpText = "+100";

    public const string StartCaption = "Start", ContinueCaption = "Continue", ExitCaption = "Exit";
    public const string FinishCaption = "Finish", LostFinalCaption = "Oh No!!";
    public const string ShootOutCaption = "Penalties";
    private static readonly string[] roundNames = { "QUARTER-FINAL", "SEMI-FINAL", "FINAL" };

    private static readonly string[] teamKeys = StoreKeys.TournamentTeams;
    private static readonly string[] resultsAKeys = StoreKeys.MatchResultsLevelA;
    private static readonly string[] winnersAKeys = StoreKeys.WinnersLevelA;
    private static readonly string[] resultsBKeys = StoreKeys.MatchResultsLevelB;
    private static readonly string[] winnersBKeys = StoreKeys.WinnersLevelB;

    // Darkened rather than faded: the empty slot's "?" must not show through.
    private static readonly Color LoserTint = new(0.3f, 0.32f, 0.38f, 1f);
    private static readonly Color LoserText = Palette.TextDim.WithAlpha(0.45f);

    // Set once a leaving action has started, so a second tap that lands before the scene changes
    // cannot book the prize a second time or start a second load.
    private bool leaving;
    private bool reportedMissingFlag;
    // The player's round was drawn and its shoot-out is still to be played.
    private bool shootOutDue;
    // The team shown on each plate, to pick out the player's team on every round.
    private readonly Dictionary<SceneObject, int> shownTeams = new();
    private readonly HashSet<SceneObject> knockedOut = new();

    public TournamentManager() : base(buttonAnimationSpeed: 11f) { }

    protected override string? DefaultFocus => "BtnStart";

    protected override void DescribeButtons(ButtonTable table) =>
        table.Add("BtnStart", Act.Start).Add("BtnExit", Act.Exit);

    protected override IEnumerator? RunAction(Act action, SceneObject button) =>
        action == Act.Start ? StartPressed(button) : ExitPressed(button);

    private IEnumerator StartPressed(SceneObject button)
    {
        yield return Press(button, ActionWait);
        if (leaving) yield break;
        yield return processStart();
    }

    private IEnumerator ExitPressed(SceneObject button)
    {
        yield return Press(button, ActionWait);
        if (leaving) yield break;
        // The tournament stays stored: coming back resumes the same stage.
        leaving = LoadScene(SceneIds.Menu);
    }

    // Set-up

    protected override void OnScreenCreate()
    {
        availableFlags = TeamsManager.AvailableTeams;
        if (availableFlags.Length == 0)
        {
            // Only reachable when no scene with the team table has started yet (the menu always has).
            Log.Info("Tournament: the team table holds no flags yet; using the game's own.");
            availableFlags = GameArt.Flags;
        }
        Clock.FixedDeltaTime = 0.02f;

        int stored = Store.GetInt(StoreKeys.TournamentLevel, 0);
        tournamentLevel = stored;
        if (stored < 0 || stored > FinalStage)
        {
            // Only match ends raise the stage, one per decided match; a value past the final (a final
            // played again) still means the tournament is over, a negative one means it never began.
            tournamentLevel = stored < 0 ? 0 : FinalStage;
            Log.Info("Tournament: stored stage " + stored + " is not 0 to " + FinalStage + "; showing stage " + tournamentLevel + ".");
        }

        shootOutDue = ShootOutOwed();
        switch (tournamentLevel)
        {
            // The round waiting for its shoot-out was settled when it was played: its other results
            // stand, and so does the opponent the player drew with.
            case 1 or 2 when shootOutDue:
                ShowSettledRound();
                break;
            case 0 when DrawIsStored:
                // Paid for and drawn, not yet played: the same draw, and no second fee on the way here.
                ShowStoredDraw();
                break;
            case 0:
                resetTournamentSettings();
                setLevelASettings();
                break;
            case 1: setLevelBSettings(); break;
            case 2: setLevelCSettings(); break;
            case 3: setLevelDSettings(); break;
        }
        if (shootOutDue) ShowShootOut();
        canTap = true;
    }

    /// <summary>
    /// Whether a drawn round waits for its shoot-out. Only a round still open can wait (the draw not
    /// yet played through at stage 0, or a round reached by a win and settled on the way in); any other
    /// stored mark is left over from a tournament that moved on, and is dropped.
    /// </summary>
    private static bool ShootOutOwed()
    {
        if (Store.GetInt(StoreKeys.TournamentPenalty) != 1) return false;
        bool open = tournamentLevel switch
        {
            0 => DrawIsStored,
            1 => PlayerWon && DrawIsStored && AllStored(resultsAKeys) && AllStored(winnersAKeys),
            2 => PlayerWon && DrawIsStored && AllStored(resultsAKeys) && AllStored(winnersAKeys)
                 && AllStored(resultsBKeys) && AllStored(winnersBKeys),
            _ => false,
        };
        if (open) return true;
        Log.Info("Tournament: a stored shoot-out has no open round at stage " + tournamentLevel + "; it is dropped.");
        Store.DeleteKey(StoreKeys.TournamentPenalty);
        return false;
    }

    private static bool AllStored(string[] keys)
    {
        foreach (var key in keys) if (!Store.HasKey(key)) return false;
        return true;
    }

    /// <summary>The bracket as stored up to the round the player is in, without tossing anything again.</summary>
    private void ShowSettledRound()
    {
        ShowDraw();
        ShowQuarterFinalWinners();
        if (tournamentLevel == 2)
        {
            for (int k = 0; k < 2; k++) ShowTeam(At(LevelCTeams, k), Store.GetInt(winnersBKeys[k]));
            DimSemiFinalLosers();
        }
        HighlightPlayer(Store.GetInt(teamKeys[0]));
        SwitchStartOn();
    }

    /// <summary>The button leads to the shoot-out of the drawn round instead of to a new match.</summary>
    private void ShowShootOut()
    {
        var (playerKey, opponentKey) = RoundKeys(tournamentLevel);
        SetCaption(ShootOutCaption);
        SetStatus(roundNames[tournamentLevel] + " ON PENALTIES:  " + FlagArt.TeamName(Store.GetInt(playerKey))
            + "  vs  " + FlagArt.TeamName(Store.GetInt(opponentKey)));
    }

    /// <summary>The keys of the two teams of the player's match at a stage before the close.</summary>
    private static (string player, string opponent) RoundKeys(int stage) => stage switch
    {
        0 => (teamKeys[0], teamKeys[1]),
        1 => (winnersAKeys[0], winnersAKeys[1]),
        _ => (winnersBKeys[0], winnersBKeys[1]),
    };

    /// <summary>The quarter-final draw: the player's team in slot 0 and seven other teams drawn at random.</summary>
    public void setLevelASettings()
    {
        int count = availableFlags.Length;
        int p = PlayerProfileManager.PlayerCurrentTeam;
        if ((uint)p >= (uint)count)
        {
            Log.Info("Tournament: the player's team " + p + " has no flag; drawing with team 0.");
            p = 0;
        }

        var others = new List<int>(count);
        for (int t = 0; t < count; t++) if (t != p) others.Add(t);
        shuffleList(others);
        if (others.Count < Slots - 1)
        {
            Log.Info("Tournament: only " + others.Count + " other teams for seven places; some teams are drawn twice.");
            if (others.Count == 0) others.Add(p);
        }

        using (Store.Batch())
        {
            for (int i = 0; i < Slots; i++) Store.SetInt(teamKeys[i], i == 0 ? p : others[(i - 1) % others.Count]);
        }
        ShowStoredDraw();
    }

    /// <summary>
    /// Whether a tournament has been paid for and drawn: the draw is stored from the moment the ladder
    /// first shows it until the tournament is over, so a draw at stage 0 is one not yet played.
    /// </summary>
    public static bool DrawIsStored
    {
        get
        {
            foreach (var key in teamKeys) if (!Store.HasKey(key)) return false;
            return true;
        }
    }

    /// <summary>The stored quarter-final draw, before it is played.</summary>
    private void ShowStoredDraw()
    {
        ShowDraw();
        int p = Store.GetInt(teamKeys[0]);
        HighlightPlayer(p);
        SetCaption(StartCaption);
        SetStatus("QUARTER-FINAL:  " + FlagArt.TeamName(p) + "  vs  " + FlagArt.TeamName(Store.GetInt(teamKeys[1])));
        SwitchStartOn();
    }

    /// <summary>After the quarter-final: the player's result, coin tosses for the other three, the four semi-finalists.</summary>
    public void setLevelBSettings()
    {
        ShowDraw();
        bool won = PlayerWon;
        SettleRound(won, teamKeys, LevelATeams, resultsAKeys, winnersAKeys, LevelBTeams);
        HighlightPlayer(Store.GetInt(teamKeys[0]));
        RoundOver(won, "SEMI-FINAL:  ", winnersAKeys, "KNOCKED OUT IN THE QUARTER-FINAL");
    }

    /// <summary>After the semi-final: the player's result, a coin toss for the other one, the two finalists.</summary>
    public void setLevelCSettings()
    {
        ShowDraw();
        ShowQuarterFinalWinners();
        bool won = PlayerWon;
        SettleRound(won, winnersAKeys, LevelBTeams, resultsBKeys, winnersBKeys, LevelCTeams);
        HighlightPlayer(Store.GetInt(teamKeys[0]));
        RoundOver(won, "FINAL:  ", winnersBKeys, "KNOCKED OUT IN THE SEMI-FINAL");
    }

    /// <summary>
    /// Settles a round once the player's match in it is over. Match k pits the entrants stored under
    /// <paramref name="entrantKeys"/> 2k and 2k + 1; the player's is match 0 and ends as
    /// <paramref name="won"/> says, every other is a coin toss. Each result goes under
    /// <paramref name="resultKeys"/> k, each winner under <paramref name="winnerKeys"/> k and onto
    /// <paramref name="winnerSlots"/> k, and the beaten entrant's slot in <paramref name="entrantSlots"/> is dimmed.
    /// </summary>
    private void SettleRound(bool won, string[] entrantKeys, SceneObject[] entrantSlots, string[] resultKeys,
        string[] winnerKeys, SceneObject[] winnerSlots)
    {
        int matches = resultKeys.Length;
        using (Store.Batch())
        {
            Store.SetInt(resultKeys[0], won ? 1 : 0);
            for (int k = 1; k < matches; k++) Store.SetInt(resultKeys[k], CoinToss());
            for (int k = 0; k < matches; k++)
            {
                bool first = Store.GetInt(resultKeys[k]) == 1;
                int winner = Store.GetInt(entrantKeys[first ? 2 * k : 2 * k + 1]);
                Store.SetInt(winnerKeys[k], winner);
                ShowTeam(At(winnerSlots, k), winner);
                Dim(At(entrantSlots, first ? 2 * k + 1 : 2 * k));
            }
        }
    }

    /// <summary>After the final: the champion, the prize floating up, and the button that books it.</summary>
    public void setLevelDSettings()
    {
        ShowDraw();
        ShowQuarterFinalWinners();
        for (int k = 0; k < 2; k++) ShowTeam(At(LevelCTeams, k), Store.GetInt(winnersBKeys[k]));
        DimSemiFinalLosers();
        bool won = PlayerWon;
        ShowTeam(At(LevelDTeams, 0), Store.GetInt(winnersBKeys[won ? 0 : 1]));
        Dim(At(LevelCTeams, won ? 1 : 0));
        HighlightPlayer(Store.GetInt(teamKeys[0]));

        string coins = won ? WinnerCoinText : ConsolationCoinText;
        string xp = won ? WinnerXpText : ConsolationXpText;
        SetCaption(won ? FinishCaption : LostFinalCaption);
        SetStatus(won ? "CHAMPIONS!  THE CUP IS YOURS" : "RUNNER-UP:  SO CLOSE!");
        coinWinParticles?.SetActive(won);
        SwitchStartOn();
        btnExit?.SetActive(false);
        playSfx(coinSfx);
        StartTask(showCoinText(coins));
        StartTask(showXpText(xp));
    }

    // The main button

    /// <summary>The main button: the player's next match, or the prize and the end of the tournament.</summary>
    public IEnumerator processStart()
    {
        if (shootOutDue)
        {
            var (player, opponent) = RoundKeys(tournamentLevel);
            return StartMatch(player, opponent, shootOut: true);
        }
        switch (tournamentLevel)
        {
            case 0:
            case 1 when PlayerWon:
            case 2 when PlayerWon:
                var (playerKey, opponentKey) = RoundKeys(tournamentLevel);
                return StartMatch(playerKey, opponentKey, shootOut: false);
            case 3 when PlayerWon:
                Close(PlayerProfileManager.MatchResult.Win, WinnerCoins, WinnerXp);
                break;
            case 1 or 2 or 3:
                Close(PlayerProfileManager.MatchResult.Lose, ConsolationCoins, ConsolationXp);
                break;
        }
        return Nothing();
    }

    private IEnumerator StartMatch(string playerKey, string opponentKey, bool shootOut)
    {
        leaving = true;
        using (Store.Batch())
        {
            // The winner of the last round plays on; the CPU takes the team it meets.
            PlayerProfileManager.PlayerCurrentTeam = Store.GetInt(playerKey);
            PlayerProfileManager.OpponentTeam = Store.GetInt(opponentKey);
            Store.SetInt(StoreKeys.GameMode, 0);
            // The mode keys may have been written for another mode since the last round was played.
            Store.SetInt(StoreKeys.IsTournament, 1);
            Store.SetInt(StoreKeys.IsTrickshot, 0);
            Store.SetInt(StoreKeys.IsPenalty, shootOut ? 1 : 0);
            // Tournament matches have the length the setup screen gave them when the fee was paid.
            Store.SetInt(StoreKeys.GameTime, 0);
        }
        yield return LoadAsynchronous(shootOut ? SceneIds.Penalty : SceneIds.Game);
    }

    private void Close(PlayerProfileManager.MatchResult result, int coins, int xp)
    {
        leaving = true;
        // One batch: the prize is never booked without the tournament being erased with it, which
        // would pay it again on the next visit.
        using (Store.Batch())
        {
            PlayerProfileManager.addMoney(coins);
            PlayerProfileManager.updateXp(xp);
            PlayerProfileManager.updateTournamentStats(result);
            resetTournamentSettings();
        }
        LoadScene(SceneIds.Menu);
    }

    private static IEnumerator Nothing() { yield break; }

    // The stored tournament

    /// <summary>Erases the stored tournament: level, last result, bracket, results and winners.</summary>
    public static void resetTournamentSettings()
    {
        using (Store.Batch())
        {
            foreach (var key in StoreKeys.Tournament) Store.DeleteKey(key);
        }
    }

    private static bool PlayerWon => Store.GetInt(StoreKeys.TournamentMatchResult) == 1;

    private static int CoinToss() => Chance.Value >= 0.5f ? 1 : 0;

    // Showing the bracket

    private void ShowDraw()
    {
        for (int i = 0; i < Slots; i++) ShowTeam(At(LevelATeams, i), Store.GetInt(teamKeys[i]));
    }

    private void ShowQuarterFinalWinners()
    {
        for (int k = 0; k < 4; k++)
        {
            ShowTeam(At(LevelBTeams, k), Store.GetInt(winnersAKeys[k]));
            Dim(At(LevelATeams, Store.GetInt(resultsAKeys[k]) == 1 ? 2 * k + 1 : 2 * k));
        }
    }

    private void DimSemiFinalLosers()
    {
        for (int k = 0; k < 2; k++) Dim(At(LevelBTeams, Store.GetInt(resultsBKeys[k]) == 1 ? 2 * k + 1 : 2 * k));
    }

    /// <summary>The button and the status line once the player's round is over.</summary>
    private void RoundOver(bool won, string nextRound, string[] winnerKeys, string knockedOut)
    {
        if (won)
        {
            SetCaption(ContinueCaption);
            SetStatus(nextRound + FlagArt.TeamName(Store.GetInt(winnerKeys[0])) + "  vs  " + FlagArt.TeamName(Store.GetInt(winnerKeys[1])));
        }
        else
        {
            SetCaption(ExitCaption);
            SetStatus(knockedOut);
            // The main button leaves now, with the consolation prize.
            btnExit?.SetActive(false);
        }
        SwitchStartOn();
    }

    /// <summary>Puts <paramref name="team"/>'s flag and name on a plate; a number without a flag leaves the plate empty.</summary>
    private void ShowTeam(SceneObject? plate, int team)
    {
        if (plate is null) return;
        var r = plate.GetComponent<Renderer>();
        var label = plate.GetComponentInChildren<TextLabel>();
        if ((uint)team >= (uint)availableFlags.Length)
        {
            if (!reportedMissingFlag) Log.Info("Tournament: stored team " + team + " has no flag; its place stays empty.");
            reportedMissingFlag = true;
            shownTeams.Remove(plate);
            if (r is not null) r.Enabled = false;
            if (label is not null) label.Text = "";
            return;
        }
        if (r is not null)
        {
            r.Material.MainTexture = availableFlags[team];
            r.Material.Color = Color.White;
            r.Enabled = true;
        }
        if (label is not null)
        {
            label.Text = FlagArt.TeamName(team);
            label.Color = Palette.Text;
        }
        shownTeams[plate] = team;
    }

    /// <summary>Greys out a team that went out.</summary>
    private void Dim(SceneObject? plate)
    {
        if (plate is null) return;
        knockedOut.Add(plate);
        var r = plate.GetComponent<Renderer>();
        if (r is not null) r.Material.Color = LoserTint;
        var label = plate.GetComponentInChildren<TextLabel>();
        if (label is not null) label.Color = LoserText;
    }

    /// <summary>The player's team reads in the first player's colour wherever it still stands.</summary>
    private void HighlightPlayer(int team)
    {
        Highlight(LevelATeams, team);
        Highlight(LevelBTeams, team);
        Highlight(LevelCTeams, team);
        Highlight(LevelDTeams, team);
    }

    private void Highlight(SceneObject[] plates, int team)
    {
        foreach (var plate in plates)
        {
            if (plate is null || !shownTeams.TryGetValue(plate, out int shown) || shown != team) continue;
            var r = plate.GetComponent<Renderer>();
            if (r is null || !r.Enabled || knockedOut.Contains(plate)) continue;
            var label = plate.GetComponentInChildren<TextLabel>();
            if (label is not null) label.Color = Palette.PlayerOne;
        }
    }

    private static SceneObject? At(SceneObject[] plates, int i) => (uint)i < (uint)plates.Length ? plates[i] : null;

    private void SetCaption(string caption)
    {
        var label = btnStartText?.GetComponent<TextLabel>();
        if (label is not null) label.Text = caption;
    }

    private void SetStatus(string text)
    {
        var label = statusText?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }

    private void SwitchStartOn()
    {
        var c = btnStart?.GetComponent<Collider>();
        if (c is not null) c.ColliderOn = true;
    }

    // Helpers

    /// <summary>Shuffles <paramref name="_List"/> in place, every order equally likely.</summary>
    public static void shuffleList(List<int> _List)
    {
        // j may be i itself: without that only the orders that move every entry could come out.
        for (int i = _List.Count - 1; i >= 1; i--)
        {
            int j = Chance.Range(0, i + 1);
            (_List[i], _List[j]) = (_List[j], _List[i]);
        }
    }

    /// <summary>Logs the stored bracket, for looking into a tournament by hand.</summary>
    public static void printTeams()
    {
        for (int i = 0; i < Slots; i++) Log.Info("Team " + i + " Flag Index = " + Store.GetInt(teamKeys[i]));
        for (int k = 0; k < 4; k++) Log.Info("Winners A " + k + " Flag Index = " + Store.GetInt(winnersAKeys[k]));
        for (int k = 0; k < 2; k++) Log.Info("Winners B " + k + " Flag Index = " + Store.GetInt(winnersBKeys[k]));
    }

    /// <summary>
    /// Plays the player's current round by hand: stores the result (1 won, 0 lost), raises the stage
    /// and shows the screen again. For trying the ladder out without playing the matches.
    /// </summary>
    public static void AdvanceInTournament(int result)
    {
        if (tournamentLevel > 2) return;
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.TournamentMatchResult, result == 1 ? 1 : 0);
            Store.SetInt(StoreKeys.TournamentLevel, Store.GetInt(StoreKeys.TournamentLevel, 0) + 1);
        }
        LoadScene(SceneIds.Tournament);
    }
}
