using System.Globalization;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Profile;
using MatchResult = TableFlick.Profile.PlayerProfileManager.MatchResult;
using MatchType = TableFlick.Profile.PlayerProfileManager.MatchType;

namespace TableFlick.Match;

/// <summary>The end of a match: outcome, rewards, the tournament record and the buttons that lead on.</summary>
public partial class GlobalGameManager
{

    /// <summary>The final score under the outcome picture ("Player_1  3 : 1  CPU").</summary>
    public SceneObject? finalScoreText;

    /// <summary>Index into <see cref="statusModes"/> of the picture shown, −1 before the end.</summary>
    public int shownOutcome = -1;

    /// <summary>
    /// Set by the first ending and not cleared in this code, so one manager handles one match end.
    /// </summary>
    private bool finishHandled;

    /// <summary>
    /// The end of the match: final whistle, outcome picture, rewards booked and shown, the tournament
    /// record, fireworks and the buttons that lead on. The callers set <see cref="gameIsFinished"/> first.
    /// </summary>
    public void manageGameFinishState()
    {
        // The booking must never happen twice, whichever ending reports first.
        if (finishHandled)
        {
            Log.Info("Match end: already handled; the second report is ignored.");
            return;
        }
        finishHandled = true;

        playSfx(finishWistle);
        Log.Info("GAME IS FINISHED.");
        gameStatusPlane.SetActive(true);
        int audience = playerGoals > opponentGoals ? 10 : 5;

        if (gameMode == 0) FinishSinglePlayer(audience);
        else if (gameMode == 1 && remote is not null) FinishOnline(remote.LocalSide);
        else if (gameMode == 1) FinishTwoPlayers();

        ShowFinalScore();
        ShowSummary();
        remote?.Ended();
    }

    /// <summary>The card beside the end panel: the match in numbers, as the match counted them.</summary>
    public SummaryTable? summaryCard;

    private void ShowSummary()
    {
        if (summaryCard is null) return;
        string left = playerOneName?.GetComponent<TextLabel>()?.Text ?? player1Name;
        string right = playerTwoName?.GetComponent<TextLabel>()?.Text ?? cpuName;
        summaryCard.Show(summary, left, right);
        SideColours.PaintName(summaryCard.leftName, firstSideColour);
        SideColours.PaintName(summaryCard.rightName, secondSideColour);
    }

    private void FinishSinglePlayer(int audience)
    {
        bool shootOut = isTournament && isPenaltyKick;
        if (playerGoals > goalLimit || playerGoals > opponentGoals)
        {
            Log.Info("Player 1 is the winner!!");
            ShowOutcome(OutcomeArt.PlayerWins);
            if (isTournament)
            {
                RecordTournament(1);
                if (!shootOut) Rewards(MatchResult.Win, MatchType.Tournament, null, audience);
                ShowFireworks();
                ShowContinue();
            }
            else if (isTrickshot)
            {
                ShowOutcome(OutcomeArt.NewRecord);
                Rewards(MatchResult.Win, MatchType.Trickshot, "Record Bonus", audience);
                ShowFireworks();
            }
            else
            {
                Rewards(MatchResult.Win, MatchType.Normal, null, audience);
                ShowFireworks();
            }
        }
        else if (opponentGoals > goalLimit || opponentGoals > playerGoals)
        {
            Log.Info("CPU is the winner!!");
            ShowOutcome(OutcomeArt.CpuWins);
            if (isTournament)
            {
                RecordTournament(0);
                if (!shootOut) Rewards(MatchResult.Lose, MatchType.Tournament, "Match Bonus", audience);
                ShowContinue();
            }
            else if (isTrickshot)
            {
                ShowOutcome(OutcomeArt.NoRecord);
                Rewards(MatchResult.Lose, MatchType.Trickshot, "Match Bonus", audience);
            }
            else
            {
                Rewards(MatchResult.Lose, MatchType.Normal, "Match Bonus", audience);
            }
        }
        else
        {
            Log.Info("(Single Player) We have a Draw!");
            ShowOutcome(OutcomeArt.Draw);
            if (isTournament)
            {
                // The level and result wait for the shoot-out, which stays due on the ladder too if
                // the player leaves for the menu first.
                using (Store.Batch())
                {
                    Store.SetInt(StoreKeys.IsPenalty, 1);
                    Store.SetInt(StoreKeys.TournamentPenalty, 1);
                }
                if (!shootOut) Rewards(MatchResult.Draw, MatchType.Tournament, "Match Bonus", audience);
                ShowContinue();
            }
            else if (isTrickshot)
            {
                ShowOutcome(OutcomeArt.NoRecord);
                Rewards(MatchResult.Draw, MatchType.Trickshot, "Match Bonus", audience);
            }
            else
            {
                Rewards(MatchResult.Draw, MatchType.Normal, "Match Bonus", audience);
            }
        }
    }

    /// <summary>
    /// Compares goals only, without goalLimit, and books nothing for an ordinary match, whoever
    /// wins.
    /// </summary>
    private void FinishTwoPlayers()
    {
        if (playerGoals > opponentGoals)
        {
            Log.Info("Player 1 is the winner!!");
            ShowOutcome(OutcomeArt.PlayerOneWins);
            // Strictly greater, so equalling a record of 5 with 5 goals does not count. This
            // branch books directly instead of going through Rewards, so the reward panel stays as
            // it was.
            if (isTrickshot && playerGoals > trickshotHighscore)
            {
                // The device owner's profile takes the record and its rewards.
                ShowOutcome(OutcomeArt.NewRecord);
                PlayerProfileManager.updateMatchStats(MatchResult.Win, MatchType.Trickshot, playerGoals);
            }
            ShowFireworks();
        }
        else if (playerGoals == opponentGoals)
        {
            Log.Info("(Two-Player) We have a Draw!");
            ShowOutcome(OutcomeArt.Draw);
        }
        else
        {
            Log.Info("Player 2 is the winner!!");
            ShowOutcome(OutcomeArt.PlayerTwoWins);
            ShowFireworks();
        }
    }

    /// <summary>
    /// An online match: each computer books its own player's single-match result on its own
    /// profile, from the score (or the forfeit) the deciding table settled.
    /// </summary>
    private void FinishOnline(int own)
    {
        if (calledOff)
        {
            // Nobody could decide the match (the server went down, or neither side heard the other
            // past the budget): nobody won, nothing is booked (the fee goes back), and it is not a draw.
            Log.Info($"Online match called off at {playerGoals} : {opponentGoals}: nothing booked.");
            ShowOutcome(OutcomeArt.CalledOff);
            MenuAlone();
            return;
        }
        int mine = own == 0 ? playerGoals : opponentGoals;
        int theirs = own == 0 ? opponentGoals : playerGoals;
        MatchResult result = forfeitedSide >= 0
            ? (forfeitedSide == own ? MatchResult.Lose : MatchResult.Win)
            : mine > theirs ? MatchResult.Win : mine < theirs ? MatchResult.Lose : MatchResult.Draw;
        bool firstWon = result == MatchResult.Win ? own == 0 : result == MatchResult.Lose && own == 1;
        Log.Info($"Online match over: {playerGoals} : {opponentGoals}, {result} for this side" + (forfeitedSide >= 0 ? $" (side {forfeitedSide + 1} forfeited)." : "."));
        // The winner's own table says so; the loser's names the side that won.
        ShowOutcome(result == MatchResult.Draw ? OutcomeArt.Draw : result == MatchResult.Win ? OutcomeArt.PlayerWins : firstWon ? OutcomeArt.PlayerOneWins : OutcomeArt.PlayerTwoWins);
        Rewards(result, MatchType.Normal, result == MatchResult.Win ? null : "Match Bonus", mine > theirs ? 10 : 5, mine);
        if (result == MatchResult.Win) ShowFireworks();
        // An online match is not played again from here: the end panel leads to the menu only.
        MenuAlone();
    }

    /// <summary>The end panel offers MENU only: it takes the middle, not the place beside a hidden RESTART.</summary>
    private void MenuAlone()
    {
        restartBtn?.SetActive(false);
        if (endMenuBtn is { } menu) menu.LocalPosition = menu.LocalPosition with { X = 0f };
    }

    /// <summary>Books the match through the profile, then shows what it paid (read after the booking).</summary>
    private void Rewards(MatchResult result, MatchType type, string? label, int audience) => Rewards(result, type, label, audience, playerGoals);

    private void Rewards(MatchResult result, MatchType type, string? label, int audience, int ownGoals)
    {
        PlayerProfileManager.updateMatchStats(result, type, ownGoals);

        int match = PlayerProfileManager.getMatchCoinBonus(result, type);
        int goals = ownGoals * PlayerProfileManager.getGoalCoinBonus();
        int matchXp = PlayerProfileManager.getMatchXpBonus(result, type);
        int goalsXp = ownGoals * PlayerProfileManager.getGoalXpBonus();

        if (label is not null) SetText(winBonusLabel, label);
        SetText(winBonusCoinText, Number(match));
        SetText(audienceBonusCoinText, Number(audience));
        SetText(goalBonusCoinText, Number(goals));
        SetText(goalBonusLabel, "Goal Bonus x" + Number(ownGoals));
        SetText(totalBonusCoinText, Number(match + audience + goals));
        SetText(winBonusXpText, Number(matchXp));
        SetText(audienceBonusXpText, Number(audience));
        SetText(goalBonusXpText, Number(goalsXp));
        SetText(totalBonusXpText, Number(matchXp + audience + goalsXp));
        resultPlane?.SetActive(true);
    }

    /// <summary>A decided tournament match: its result, the next stage, and no shoot-out due.</summary>
    private static void RecordTournament(int result)
    {
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.TournamentMatchResult, result);
            Store.SetInt(StoreKeys.TournamentLevel, Store.GetInt(StoreKeys.TournamentLevel, 0) + 1);
            Store.SetInt(StoreKeys.IsPenalty, 0);
            Store.DeleteKey(StoreKeys.TournamentPenalty);
        }
    }

    private void ShowOutcome(int index)
    {
        // Recorded before the renderer is looked up, so the outcome is known even when there is no
        // picture to change.
        shownOutcome = index;
        if (statusTextureObject?.GetComponent<Renderer>() is not { } r) return;
        // The cast to uint covers both bounds in one test: −1 becomes a huge number and fails like
        // an index past the end. The texture then stays unchanged.
        if ((uint)index < (uint)statusModes.Length) r.Material.MainTexture = statusModes[index];
        else Log.Info("Match end: no outcome picture " + index + "; the panel shows none.");
    }

    private void ShowFireworks() => fireWorks?.SetActive(true);

    private void ShowContinue()
    {
        // A tournament match swaps restart for continue, so this button cannot replay a match
        // whose result is already stored.
        restartBtn?.SetActive(false);
        continueTournamentBtn.SetActive(true);
    }

    private void ShowFinalScore()
    {
        if (finalScoreText?.GetComponent<FinalScore>() is not { } score) return;
        string left = playerOneName?.GetComponent<TextLabel>()?.Text ?? player1Name;
        string right = playerTwoName?.GetComponent<TextLabel>()?.Text ?? cpuName;
        score.Show(left, right, playerGoals, opponentGoals, resultPlane is { ActiveSelf: true });
        // The names in their teams' colours, as the HUD showed the sides all match.
        SideColours.PaintName(score.left, firstSideColour);
        SideColours.PaintName(score.right, secondSideColour);
    }

    /// <summary>
    /// Invariant culture keeps the figures the same whatever language the device uses.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Tolerates a missing object or label, so a scene may leave out single fields of the reward
    /// panel.
    /// </summary>
    private static void SetText(SceneObject? target, string text)
    {
        var label = target?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }
}
