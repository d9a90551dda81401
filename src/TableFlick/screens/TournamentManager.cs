using System.Collections;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;
using TableFlick.Tournament;

namespace TableFlick.Screens;

/// <summary>
/// The tournament's screen over <see cref="TournamentLadder"/>: shown before every round and once
/// after the final, each visit reads the stage and the bracket, has the ladder settle the other
/// pairings of the round just played, shows the plates, and then starts the player's next match or
/// closes the tournament with its prize.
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
    public SceneObject? StatusText;

    // Amounts

    public const int Slots = TournamentLadder.Slots;
    public const int FinalStage = TournamentLadder.FinalStage;
    public const float ActionWait = 0.5f;

    public const string StartCaption = "Start", ContinueCaption = "Continue", ExitCaption = "Exit";
    public const string FinishCaption = "Finish", LostFinalCaption = "Oh No!!";
    public const string ShootOutCaption = "Penalties";
    private static readonly string[] roundNames = { "QUARTER-FINAL", "SEMI-FINAL", "FINAL" };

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

        tournamentLevel = TournamentLadder.ReadStage();
        shootOutDue = TournamentLadder.ShootOutOwed(tournamentLevel);
        switch (tournamentLevel)
        {
            // The round waiting for its shoot-out was settled when it was played: its other results
            // stand, and so does the opponent the player drew with.
            case 1 or 2 when shootOutDue:
                ShowSettledRound();
                break;
            case 0 when TournamentLadder.DrawIsStored:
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

    /// <summary>The bracket as stored up to the round the player is in, without tossing anything again.</summary>
    private void ShowSettledRound()
    {
        ShowDraw();
        ShowQuarterFinalWinners();
        if (tournamentLevel == 2)
        {
            ShowSemiFinalWinners();
        }
        HighlightPlayer(TournamentLadder.DrawnTeam(0));
        SwitchStartOn();
    }

    /// <summary>The button leads to the shoot-out of the drawn round instead of to a new match.</summary>
    private void ShowShootOut()
    {
        var (player, opponent) = TournamentLadder.RoundTeams(tournamentLevel);
        SetCaption(ShootOutCaption);
        SetStatus(roundNames[tournamentLevel] + " ON PENALTIES:  " + FlagArt.TeamName(player) + "  vs  " + FlagArt.TeamName(opponent));
    }

    /// <summary>The quarter-final draw: the player's team in slot 0 and seven other teams drawn at random.</summary>
    public void setLevelASettings()
    {
        TournamentLadder.Draw(PlayerProfileManager.PlayerCurrentTeam, availableFlags.Length);
        ShowStoredDraw();
    }

    /// <summary>Whether a tournament has been paid for and drawn (<see cref="TournamentLadder.DrawIsStored"/>).</summary>
    public static bool DrawIsStored => TournamentLadder.DrawIsStored;

    /// <summary>The stored quarter-final draw, before it is played.</summary>
    private void ShowStoredDraw()
    {
        ShowDraw();
        int p = TournamentLadder.DrawnTeam(0);
        HighlightPlayer(p);
        SetCaption(StartCaption);
        SetStatus("QUARTER-FINAL:  " + FlagArt.TeamName(p) + "  vs  " + FlagArt.TeamName(TournamentLadder.DrawnTeam(1)));
        SwitchStartOn();
    }

    /// <summary>After the quarter-final: the player's result, coin tosses for the other three, the four semi-finalists.</summary>
    public void setLevelBSettings()
    {
        ShowDraw();
        bool won = TournamentLadder.PlayerWon;
        TournamentLadder.SettleQuarterFinals(won);
        ShowQuarterFinalWinners();
        HighlightPlayer(TournamentLadder.DrawnTeam(0));
        RoundOver(won, "SEMI-FINAL:  ", TournamentLadder.QuarterFinalWinner(0), TournamentLadder.QuarterFinalWinner(1), "KNOCKED OUT IN THE QUARTER-FINAL");
    }

    /// <summary>After the semi-final: the player's result, a coin toss for the other one, the two finalists.</summary>
    public void setLevelCSettings()
    {
        ShowDraw();
        ShowQuarterFinalWinners();
        bool won = TournamentLadder.PlayerWon;
        TournamentLadder.SettleSemiFinals(won);
        ShowSemiFinalWinners();
        HighlightPlayer(TournamentLadder.DrawnTeam(0));
        RoundOver(won, "FINAL:  ", TournamentLadder.SemiFinalWinner(0), TournamentLadder.SemiFinalWinner(1), "KNOCKED OUT IN THE SEMI-FINAL");
    }

    /// <summary>After the final: the champion, the prize floating up, and the button that books it.</summary>
    public void setLevelDSettings()
    {
        ShowDraw();
        ShowQuarterFinalWinners();
        ShowSemiFinalWinners();
        bool won = TournamentLadder.PlayerWon;
        ShowTeam(At(LevelDTeams, 0), TournamentLadder.SemiFinalWinner(won ? 0 : 1));
        Dim(At(LevelCTeams, won ? 1 : 0));
        HighlightPlayer(TournamentLadder.DrawnTeam(0));

        // The amounts that float up are the ones the button books.
        var (prizeCoins, prizeXp) = TournamentLadder.Prize(won);
        string coins = Amounts.Gain(prizeCoins);
        string xp = Amounts.Gain(prizeXp);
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
            return StartMatch(shootOut: true);
        }
        switch (tournamentLevel)
        {
            case 0:
            case 1 when TournamentLadder.PlayerWon:
            case 2 when TournamentLadder.PlayerWon:
                return StartMatch(shootOut: false);
            case 3 when TournamentLadder.PlayerWon:
                Close(champion: true);
                break;
            case 1 or 2 or 3:
                Close(champion: false);
                break;
        }
        return Nothing();
    }

    private IEnumerator StartMatch(bool shootOut)
    {
        leaving = true;
        TournamentLadder.SetUpMatch(tournamentLevel, shootOut);
        yield return LoadAsynchronous(shootOut ? SceneIds.Penalty : SceneIds.Game);
    }

    private void Close(bool champion)
    {
        leaving = true;
        TournamentLadder.Close(champion);
        LoadScene(SceneIds.Menu);
    }

    private static IEnumerator Nothing() { yield break; }

    // The stored tournament

    /// <summary>Erases the stored tournament (<see cref="TournamentLadder.Erase"/>).</summary>
    public static void resetTournamentSettings() => TournamentLadder.Erase();

    // Showing the bracket

    private void ShowDraw()
    {
        for (int i = 0; i < Slots; i++) ShowTeam(At(LevelATeams, i), TournamentLadder.DrawnTeam(i));
    }

    private void ShowQuarterFinalWinners()
    {
        for (int k = 0; k < 4; k++)
        {
            ShowTeam(At(LevelBTeams, k), TournamentLadder.QuarterFinalWinner(k));
            Dim(At(LevelATeams, TournamentLadder.QuarterFinalFirstWon(k) ? 2 * k + 1 : 2 * k));
        }
    }

    private void ShowSemiFinalWinners()
    {
        for (int k = 0; k < 2; k++)
        {
            ShowTeam(At(LevelCTeams, k), TournamentLadder.SemiFinalWinner(k));
            Dim(At(LevelBTeams, TournamentLadder.SemiFinalFirstWon(k) ? 2 * k + 1 : 2 * k));
        }
    }

    /// <summary>The button and the status line once the player's round is over.</summary>
    private void RoundOver(bool won, string nextRound, int player, int opponent, string knockedOut)
    {
        if (won)
        {
            SetCaption(ContinueCaption);
            SetStatus(nextRound + FlagArt.TeamName(player) + "  vs  " + FlagArt.TeamName(opponent));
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
        var label = StatusText?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }

    private void SwitchStartOn()
    {
        var c = btnStart?.GetComponent<Collider>();
        if (c is not null) c.ColliderOn = true;
    }

    // Helpers

    /// <summary>Shuffles <paramref name="_List"/> in place (<see cref="TournamentLadder.Shuffle"/>).</summary>
    public static void shuffleList(List<int> _List) => TournamentLadder.Shuffle(_List);

    /// <summary>Logs the stored bracket, for looking into a tournament by hand.</summary>
    public static void printTeams() => TournamentLadder.LogBracket();

    /// <summary>
    /// Plays the player's current round by hand: stores the result (1 won, 0 lost), raises the stage
    /// and shows the screen again. For trying the ladder out without playing the matches.
    /// </summary>
    public static void AdvanceInTournament(int result)
    {
        if (tournamentLevel > 2) return;
        TournamentLadder.Advance(result);
        LoadScene(SceneIds.Tournament);
    }
}
