using TableFlick.Units;
using static TableFlick.Data.FormationManager;

namespace TableFlick.Match;

/// <summary>
/// The trickshot challenge: every shot, goal or empty clock puts a new puzzle on the table (or, in
/// the two-player mode, the same puzzle mirrored for player 2).
/// </summary>
public partial class GlobalGameManager
{
    private bool allLayoutsUsedLogged;

    /// <summary>Draws a layout not yet played in this match.</summary>
    public void generateTrickshotFormation()
    {
        usedTrickshotFormations ??= new List<int>();
        int id;
        if (usedTrickshotFormations.Count >= trickshotFormations)
        {
            // A match never gets here in play; if it does, repeat layouts rather than loop forever.
            if (!allLayoutsUsedLogged) Log.Info("Trickshot: every layout has been played in this match; layouts repeat from now on.");
            allLayoutsUsedLogged = true;
            id = Chance.Range(1000, 1000 + trickshotFormations);
        }
        else
        {
            do id = Chance.Range(1000, 1000 + trickshotFormations);
            while (usedTrickshotFormations.Contains(id));
        }
        currentTrickshotFormation = id;
        ballDirection = 1;
        usedTrickshotFormations.Add(id);
        Log.Info("Current Trickshot Formation is : " + id);
    }

    /// <summary>A fresh layout with player 1 attacking; the CPU (single player) or player 2 defends.</summary>
    private void NewLayoutForPlayerOne(float speed)
    {
        generateTrickshotFormation();
        StartTask(PlayerSide.changeTrickshotFormation(PlayerAI.playerTeam, currentTrickshotFormation, speed, 1, FormationType.Attacking));
        if (gameMode == 1)
            StartTask(PlayerSide.changeTrickshotFormation(PlayerAI.player2Team, currentTrickshotFormation, speed, 1, FormationType.Defending));
        else
            StartTask(OpponentSide.changeTrickshotFormation(currentTrickshotFormation, speed, FormationType.Defending));
    }

    /// <summary>The same layout mirrored, player 2 attacking towards −x.</summary>
    private void MirroredLayoutForPlayerTwo(float speed)
    {
        StartTask(PlayerSide.changeTrickshotFormation(PlayerAI.playerTeam, currentTrickshotFormation, speed, -1, FormationType.Defending));
        StartTask(PlayerSide.changeTrickshotFormation(PlayerAI.player2Team, currentTrickshotFormation, speed, -1, FormationType.Attacking));
        ballDirection = -1;
    }

    /// <summary>The ball stops dead on the layout's spot, trail hidden.</summary>
    private void ResetTrickshotBall()
    {
        ballManager?.Stop(colliderOff: false);
        ball.Position = getBallPositionInFormation(currentTrickshotFormation);
    }

    /// <summary>An empty shot clock in a trickshot match.</summary>
    private void TrickshotClockExpired(int side)
    {
        if (side == 1 && gameMode != 1)
        {
            NewLayoutForPlayerOne(0.5f);
            ClockExpiredReset(2);
        }
        else if (side == 1)
        {
            MirroredLayoutForPlayerTwo(0.5f);
            ClockExpiredReset(1);
        }
        else if (gameMode == 1)
        {
            NewLayoutForPlayerOne(0.5f);
            ClockExpiredReset(2);
        }
        else
        {
            setNewRound(2);
        }
    }

    private void ClockExpiredReset(int lastTurn)
    {
        ResetTrickshotBall();
        ballManager?.ShowTrail(true);
        setNewRound(lastTurn);
    }

    /// <summary>After a trickshot shot has been watched (the turn is already set from the shooter).</summary>
    private void TrickshotResetAfterShot(string shooter)
    {
        if (shooter == "Player" && gameMode != 1)
        {
            NewLayoutForPlayerOne(1.5f);
            round = 1;
        }
        else if (shooter == "Player")
        {
            MirroredLayoutForPlayerTwo(1.5f);
        }
        else if (shooter == "Player_2")
        {
            NewLayoutForPlayerOne(1.5f);
        }
        else if (shooter == "Opponent")
        {
            generateTrickshotFormation();
            StartTask(PlayerSide.changeTrickshotFormation(PlayerAI.playerTeam, currentTrickshotFormation, 1.5f, 1, FormationType.Attacking));
            StartTask(OpponentSide.changeTrickshotFormation(currentTrickshotFormation, 1.5f, FormationType.Defending));
        }
        ResetTrickshotBall();
    }

    /// <summary>After a trickshot goal (the ball is then put on the layout's spot).</summary>
    private void TrickshotResetAfterGoal(string scorer)
    {
        if (scorer == "Player" && gameMode != 1)
        {
            NewLayoutForPlayerOne(1.5f);
            round = 1;
        }
        else if (scorer == "Player")
        {
            MirroredLayoutForPlayerTwo(1.5f);
        }
        else if (scorer == "Opponent" && gameMode == 1)
        {
            NewLayoutForPlayerOne(1.5f);
        }
        else if (scorer == "Opponent")
        {
            generateTrickshotFormation();
            StartTask(PlayerSide.changeTrickshotFormation(PlayerAI.playerTeam, currentTrickshotFormation, 1.5f, 1, FormationType.Attacking));
            StartTask(OpponentSide.changeTrickshotFormation(currentTrickshotFormation, 1.5f, FormationType.Defending));
        }
    }
}
