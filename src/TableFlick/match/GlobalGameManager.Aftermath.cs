using System.Collections;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Profile;
using TableFlick.Units;

namespace TableFlick.Match;

/// <summary>What follows a shot and a goal: the watch, the hand-over, the banner, the re-forming.</summary>
public partial class GlobalGameManager
{
    private PlayerAI? playerAI;
    private OpponentAI? opponentAI;

    private PlayerAI PlayerSide => playerAI ??= playerAIController.GetComponent<PlayerAI>()!;
    private OpponentAI OpponentSide => opponentAI ??= opponentAIController.GetComponent<OpponentAI>()!;

    public IEnumerator managePostShoot(string _shootBy)
    {
        shootHappened = true;
        if (gameIsFinished) yield break;
        summary.Shot(_shootBy, ShotClockUsed(_shootBy));
        recorder?.ShotStarted();

        // The watch's last step runs in the frame after its time is full; that frame must be one in
        // which the match runs, or a pause opened in between would see the turn pass.
        bool quick = QuickTurns;
        float t = 0;
        while (quick ? !QuickWatchOver(t) : t < timeStepToAdvanceRound)
        {
            t += Clock.DeltaTime;
            if (goalHappened) yield break;
            yield return WaitGameFrame.Next;
        }

        kickOff = false;
        if (_shootBy == "Player") round = 2;
        else if (_shootBy == "Player_2" || _shootBy == "Opponent") round = 1;

        if (quick)
        {
            // The table is still: nothing is left to watch, so the next turn comes at once.
            ballManager?.ShowTrail(true);
            roundTurnManager();
            yield break;
        }

        if (isPenaltyKick)
        {
            PenaltyKickMissed(_shootBy);
            setDestinationForPenaltyMode();
            StartTask(PlayerSide.goToPosition(PlayerAI.playerTeam, playerDestination, 1));
            if (gameMode != 1) StartTask(OpponentSide.goToPosition(OpponentAI.myTeam, AIDestination, 1));
            ballManager?.Stop(colliderOff: false);
            ball.Position = penaltyKickBallPosition;
        }
        else if (isTrickshot)
        {
            TrickshotResetAfterShot(_shootBy);
        }

        yield return new WaitSeconds(1.2f);
        ballManager?.ShowTrail(true);
        yield return new WaitSeconds(1f);
        roundTurnManager();
    }

    public IEnumerator managePostGoal(string _goalBy)
    {
        if (gameIsFinished || goalHappened) yield break;
        bool counts = !kickOff || isPenaltyKick || isTrickshot;
        if (!counts)
        {
            yield return Foul(_goalBy);
            yield break;
        }

        goalHappened = true;
        shootHappened = false;
        if (_goalBy == "Player") { playerGoals++; round = 2; }
        else if (_goalBy == "Opponent") { opponentGoals++; round = 1; }
        summary.Goal(_goalBy);
        recorder?.GoalScored(_goalBy, summary.TotalGoals, TookLead(_goalBy));

        if (isPenaltyKick)
        {
            setDestinationForPenaltyMode();
            PenaltyKickScored(_goalBy);
        }

        if (goalSfx.Length > 0) playSfx(goalSfx[Chance.Range(0, goalSfx.Length)]);
        if (goalHappenedSfx.Length > 0) source.PlayOneShot(goalHappenedSfx[Chance.Range(0, goalHappenedSfx.Length)], 1f);
        StartTask(activateEventPlane("goal"));

        yield return new WaitSeconds(3f);

        if (!gameIsFinished && remote is not { Follows: true })
        {
            bool limit = playerGoals > goalLimit || opponentGoals > goalLimit;
            bool tournamentLimit = Store.GetInt(StoreKeys.IsTournament) == 1 && !isPenaltyKick &&
                                   (playerGoals > tournamentGoalLimit || opponentGoals > tournamentGoalLimit);
            if (limit || tournamentLimit)
            {
                gameIsFinished = true;
                manageGameFinishState();
                yield break;
            }
        }

        ballManager?.Stop(colliderOff: true);
        if (isPenaltyKick)
        {
            StartTask(PlayerSide.goToPosition(PlayerAI.playerTeam, playerDestination, 1));
            if (gameMode == 0) StartTask(OpponentSide.goToPosition(OpponentAI.myTeam, AIDestination, 1));
            ball.Position = penaltyKickBallPosition;
        }
        else if (isTrickshot)
        {
            TrickshotResetAfterGoal(_goalBy);
            ball.Position = FormationManager.getBallPositionInFormation(currentTrickshotFormation);
        }
        else
        {
            ReForm(1f, secondHuman: gameMode != 0);
            ball.Position = ballStartingPosition;
        }

        yield return KickOffAgain();
    }

    /// <summary>
    /// The pace this match plays at, read from the settings once at its start. A side that does not
    /// own the match's timing (the guest of an online match) sets it to the host's before play.
    /// </summary>
    public TurnPace pace;

    /// <summary>The quick pace shortens the match's turns; the shoot-out and trickshot puzzles keep their own timing.</summary>
    public bool QuickTurns => pace == TurnPace.Quick && !isPenaltyKick && !isTrickshot;

    /// <summary>
    /// A body that never settles (jammed against a rail, say) must not hold the turn for ever: past
    /// this many seconds the quick watch ends as a standard one would have long before.
    /// </summary>
    public const float QuickLongestWatch = 12f;

    // Every disc and the ball, gathered once at the match's start; which are in play is asked per frame.
    private RigidBody[] tableBodies = Array.Empty<RigidBody>();

    private void GatherTableBodies()
    {
        var bodies = new List<RigidBody>();
        foreach (var tag in new[] { "ball", "Player", "Player_2", "Opponent" })
            foreach (var o in Scenes.FindAllWithTag(tag))
                if (o.GetComponent<RigidBody>() is { } b) bodies.Add(b);
        tableBodies = bodies.ToArray();
    }

    private bool QuickWatchOver(float seconds) =>
        seconds >= QuickLongestWatch || (seconds >= TableRest.QuickShortestWatch && TableRest.AllStill(tableBodies));

    /// <summary>The goal just counted broke a level score: the scorer leads by one.</summary>
    private static bool TookLead(string scorer) =>
        scorer == "Player" ? playerGoals - opponentGoals == 1 : scorer == "Opponent" && opponentGoals - playerGoals == 1;

    /// <summary>Seconds of its shot clock the shooting side had used when it shot.</summary>
    private float ShotClockUsed(string side)
    {
        if (isPenaltyKick) return 0f;
        bool first = side == "Player";
        float init = first ? p1TimeBarInitScale : p2TimeBarInitScale;
        float left = first ? p1TimeBarCurrentScale : p2TimeBarCurrentScale;
        float seconds = first ? p1ShootTime : p2ShootTime;
        if (!(init > 0f)) return 0f;
        return Math.Clamp(1f - left / init, 0f, 1f) * seconds;
    }

    private IEnumerator Foul(string _goalBy)
    {
        goalHappened = true;
        summary.Foul(_goalBy);
        if (_goalBy == "Player") round = 2;
        else if (_goalBy == "Player_2" || _goalBy == "Opponent") round = 1;
        playSfx(startWistle);
        StartTask(activateEventPlane("foul"));
        yield return new WaitSeconds(2.5f);
        ballManager?.Stop(colliderOff: true);
        ReForm(1.5f, secondHuman: gameMode == 1);
        ball.Position = ballStartingPosition;
        yield return KickOffAgain();
    }

    /// <summary>The end of every goal and foul: the ball comes alive again and the conceding side kicks off.</summary>
    private IEnumerator KickOffAgain()
    {
        yield return new WaitSeconds(1.2f);
        ballManager?.ShowTrail(true);
        ballManager?.SetCollider(true);
        yield return new WaitSeconds(1f);
        goalHappened = false;
        kickOff = true;
        roundTurnManager();
        playSfx(startWistle);
    }

    /// <summary>Both sides back into formation; the CPU takes a fresh formation drawn at random.</summary>
    private void ReForm(float speed, bool secondHuman)
    {
        StartTask(PlayerSide.changeFormation(PlayerAI.playerTeam, LineUp.Formation(0), speed, 1));
        if (secondHuman)
            StartTask(PlayerSide.changeFormation(PlayerAI.player2Team, LineUp.Formation(1), speed, -1));
        else
            StartTask(OpponentSide.changeFormation(Chance.Range(0, FormationManager.formations), speed));
    }

    public IEnumerator activateEventPlane(string _eventPlane)
    {
        var template = _eventPlane == "foul" ? foulPlane : _eventPlane == "goal" ? goalPlane : null;
        if (template is null) yield break;
        var banner = Scenes.Instantiate(template, new Vector3(30, 0, Pitch.BannerZ), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        banner.SetActive(true);
        float t = 0;
        while (t < 1)
        {
            t += Clock.DeltaTime * 2;
            banner.Position = new Vector3(Smooth.Step(30, 0, t), 0, Pitch.BannerZ);
            yield return WaitGameFrame.Next;
        }
        yield return new WaitSeconds(1f);
        t = 0;
        while (t < 1)
        {
            t += Clock.DeltaTime * 2;
            banner.Position = new Vector3(Smooth.Step(0, -30, t), 0, Pitch.BannerZ);
            yield return WaitGameFrame.Next;
        }
        Scenes.Destroy(banner, 1.5f);
    }

    // The penalty shoot-out's kick book

    private PenaltyController? shootOut;
    private bool shootOutMissingLogged;

    /// <summary>A missed penalty kick, recorded by the shoot-out as a task of this manager.</summary>
    private void PenaltyKickMissed(string side) => RecordKick(side, 0);

    /// <summary>A scored penalty kick, recorded by the shoot-out as a task of this manager.</summary>
    private void PenaltyKickScored(string side) => RecordKick(side, 1);

    private void RecordKick(string side, int result)
    {
        shootOut ??= GetComponent<PenaltyController>();
        if (shootOut is null)
        {
            // Only the penalty scene keeps the kick book; a shoot-out flag elsewhere records nothing.
            if (!shootOutMissingLogged) Log.Info("Penalty kick not recorded: this scene has no PenaltyController.");
            shootOutMissingLogged = true;
            return;
        }
        StartTask(shootOut.updateResultArray(side, result));
    }

}
