using System.Collections;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Match;

namespace TableFlick.Units;

/// <summary>
/// Keeps goal in the penalty shoot-out: while this unit's side is defending it sways along the goal
/// line from one side of the goal's centre to the other. Outside shoot-outs it switches itself off.
/// </summary>
public class GoalKeeperController : Component
{
    public bool isGoalkeeper;
    /// <summary>Sways per second: one sway lasts 1 / moveSpeed seconds.</summary>
    public float moveSpeed = 1.2f;
    public bool canMove;
    /// <summary>Seconds after the scene starts before the first sway.</summary>
    public float startDelay = 3;

    /// <summary>The goal line the keeper stands on and the farthest it strays from the centre.</summary>
    private const float GoalLineX = 13f, SwayReach = 4f;
    /// <summary>
    /// The goal's centre line: the pitch's long axis, not y = 0, so the sway reaches equally far past
    /// both posts.
    /// </summary>
    public const float GoalCentreY = Pitch.CentreY;

    protected override void OnSceneStart()
    {
        StartTask(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (!GlobalGameManager.isPenaltyKick)
        {
            Enabled = false;
            yield break;
        }
        yield return new WaitSeconds(startDelay);
        canMove = true;
    }

    protected override void OnUpdate()
    {
        checkIsGoalKeeper();
        // A new sway draws its destination: not in a paused frame, where it would spend a draw.
        if (isGoalkeeper && canMove && Clock.DeltaTime > 0f && !GlobalGameManager.goalHappened && !GlobalGameManager.gameIsFinished)
            StartTask(moveGoalkeeper());
    }

    public void checkIsGoalKeeper()
    {
        bool secondSideDefends = PenaltyController.penaltyRound % 2 != 0;
        var t = GameObject.Tag;
        isGoalkeeper = secondSideDefends ? t == "Opponent" || t == "Player_2" : t == "Player";
    }

    /// <summary>One glide to the other side of the goal's centre; it always runs to the end.</summary>
    public IEnumerator moveGoalkeeper()
    {
        canMove = false;
        var cPos = GameObject.Position;
        var dest = getNewDestination(cPos);
        float t = 0;
        do
        {
            t += Clock.DeltaTime * moveSpeed;
            GameObject.Position = new Vector3(dest.X, Smooth.Step(cPos.Y, dest.Y, t), dest.Z);
            yield return null;
        } while (t < 1);
        canMove = true;
    }

    public Vector3 getNewDestination(Vector3 p)
    {
        float r = Chance.Range(-SwayReach, SwayReach);
        float side = p.Y >= GoalCentreY ? -1 : 1;
        return new Vector3(GoalLineX, GoalCentreY + side * MathF.Abs(r), p.Z);
    }
}
