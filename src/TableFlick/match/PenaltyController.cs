using System.Collections;

namespace TableFlick.Match;

/// <summary>
/// The shoot-out's book-keeper, on the match manager's object in the penalty scene: it records every
/// kick, lights the result markers, keeps only the kicking side's goal volume live and decides when
/// the shoot-out is over (five kicks a side, then sudden death pair by pair).
/// </summary>
public class PenaltyController : Component
{
    /// <summary>1 at the start, plus one per recorded kick: odd while the first side is to kick.</summary>
    public static int penaltyRound;
    public SceneObject[] player1Lights = Array.Empty<SceneObject>();
    public SceneObject[] player2Lights = Array.Empty<SceneObject>();
    /// <summary>[0] a light not used yet, [1] a goal, [2] a miss.</summary>
    public Material[] resultMat = Array.Empty<Material>();
    public static List<int> p1ResultArray = new();
    public static List<int> p2ResultArray = new();
    public static int p1Goals;
    public static int p2Goals;

    internal static void ResetStatics()
    {
        penaltyRound = 0;
        p1ResultArray = new List<int>();
        p2ResultArray = new List<int>();
        p1Goals = p2Goals = 0;
    }
    public SceneObject? playerGoalTrigger;
    public SceneObject? opponentGoalTrigger;

    private Collider? playerGoalVolume, opponentGoalVolume;
    private GlobalGameManager? managerComponent;
    private GlobalGameManager? manager => managerComponent ??= GetComponent<GlobalGameManager>();

    protected override void OnCreate()
    {
        penaltyRound = 1;
        Log.Info("Penalty Round: " + penaltyRound);
        p1Goals = p2Goals = 0;
        p1ResultArray = new List<int>();
        p2ResultArray = new List<int>();
        ClearLights();
        playerGoalVolume = playerGoalTrigger?.GetComponent<Collider>();
        opponentGoalVolume = opponentGoalTrigger?.GetComponent<Collider>();
    }

    protected override void OnUpdate()
    {
        // Both volumes sit in the one goal both sides shoot at; only the kicker's may report.
        bool firstSideKicks = penaltyRound % 2 == 1;
        SetVolume(playerGoalVolume, !firstSideKicks);
        SetVolume(opponentGoalVolume, firstSideKicks);
    }

    private static void SetVolume(Collider? volume, bool on)
    {
        if (volume is not null && volume.ColliderOn != on) volume.ColliderOn = on;
    }

    /// <summary>Records one kick (1 a goal, 0 a miss) for the side named, lights it and decides.</summary>
    public IEnumerator updateResultArray(string player, int result)
    {
        penaltyRound++;
        Log.Info("Penalty Round: " + penaltyRound);

        bool secondSide = player == "Player_2" || player == "Opponent";
        if (player == "Player")
        {
            p1ResultArray.Add(result);
            p1Goals += result;
        }
        else if (secondSide)
        {
            p2ResultArray.Add(result);
            p2Goals += result;
        }

        ShowResults(p1ResultArray, player1Lights);
        ShowResults(p2ResultArray, player2Lights);

        // Only a completed pair can decide: the first side's kick never ends it, and five a side
        // are always played out.
        if (penaltyRound < 11 || !secondSide) yield break;

        if (p1Goals != p2Goals)
        {
            yield return new WaitSeconds(0.2f);
            if (GlobalGameManager.gameIsFinished) yield break;
            GlobalGameManager.gameIsFinished = true;
            manager?.manageGameFinishState();
            yield break;
        }

        // Level after a pair: sudden death goes on with a fresh series on the first lights.
        p1ResultArray = new List<int>();
        p2ResultArray = new List<int>();
        ClearLights();
    }

    private void ShowResults(List<int> results, SceneObject[] lights)
    {
        // A series holds at most five kicks a side; a row laid out shorter simply shows fewer.
        int n = Math.Min(results.Count, lights.Length);
        for (int i = 0; i < n; i++)
        {
            if (results[i] == 1) SetLight(lights[i], 1);
            else if (results[i] == 0) SetLight(lights[i], 2);
        }
    }

    private void ClearLights()
    {
        for (int i = 0; i < player1Lights.Length; i++)
        {
            SetLight(player1Lights[i], 0);
            if (i < player2Lights.Length) SetLight(player2Lights[i], 0);
        }
    }

    private void SetLight(SceneObject light, int state)
    {
        if ((uint)state >= (uint)resultMat.Length) return;
        var r = light.GetComponent<Renderer>();
        if (r is not null) r.Material = resultMat[state];
    }
}
