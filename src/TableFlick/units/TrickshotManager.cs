using TableFlick.Match;

namespace TableFlick.Units;

/// <summary>In a trickshot match only the goal that the side on turn attacks can register a goal.</summary>
public class TrickshotManager : Component
{
    public SceneObject? playerGoalTrigger;
    public SceneObject? opponentGoalTrigger;

    protected override void OnUpdate()
    {
        if (!GlobalGameManager.isTrickshot || playerGoalTrigger is null || opponentGoalTrigger is null) return;
        if (GlobalGameManager.playersTurn)
        {
            Set(playerGoalTrigger, false);
            Set(opponentGoalTrigger, true);
        }
        else if (GlobalGameManager.opponentsTurn)
        {
            Set(playerGoalTrigger, true);
            Set(opponentGoalTrigger, false);
        }
    }

    private static void Set(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }
}
