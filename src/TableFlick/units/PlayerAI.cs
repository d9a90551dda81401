/*
 * Sets up the human side or sides when the scene starts. OnSceneStart calls init, which reads
 * formation and flag from LineUp, collects the units by tag and dresses them, then starts one
 * glide per side according to the kind of match. Teams, formations and flags are static, so they
 * outlive the component until they are set again or ResetStatics clears them. The movement itself
 * is done by UnitMoves.
 */
using System.Collections;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Match;

namespace TableFlick.Units;

/// <summary>
/// The human sides on the pitch: finds and numbers their units, paints them with their flags and
/// glides them into formations. The second human side plays mirrored (x negated).
/// </summary>
public class PlayerAI : Component
{
    public Texture[] availableFlags = Array.Empty<Texture>();
    public static SceneObject[] playerTeam = Array.Empty<SceneObject>();
    public static int playerFormation;
    public static int playerFlag;
    public static SceneObject[] player2Team = Array.Empty<SceneObject>();
    public static int player2Formation;
    public static int player2Flag;

    internal static void ResetStatics()
    {
        playerTeam = player2Team = Array.Empty<SceneObject>();
        playerFormation = playerFlag = player2Formation = player2Flag = 0;
    }
    public bool canChangeFormation;

    protected override void OnSceneStart()
    {
        // Must come first: the glides below take the team arrays and formation numbers that init
        // fills in.
        init();
        if (GlobalGameManager.isPenaltyKick)
            StartTask(goToPosition(playerTeam, GlobalGameManager.playerDestination, 1));
        else if (GlobalGameManager.isTrickshot)
            StartTask(changeTrickshotFormation(playerTeam, GlobalGameManager.currentTrickshotFormation, 1, 1, FormationManager.FormationType.Attacking));
        else
            StartTask(changeFormation(playerTeam, playerFormation, 1, 1));

        // Only formations are mirrored, by the -1: a slot at x 3 becomes -3. Trickshot layouts
        // keep direction 1 for both sides and differ by Attacking or Defending.
        if (GlobalGameManager.gameMode == 1)
        {
            if (GlobalGameManager.isPenaltyKick)
                StartTask(goToPosition(player2Team, GlobalGameManager.AIDestination, 1));
            else if (GlobalGameManager.isTrickshot)
                StartTask(changeTrickshotFormation(player2Team, GlobalGameManager.currentTrickshotFormation, 1, 1, FormationManager.FormationType.Defending));
            else
                StartTask(changeFormation(player2Team, player2Formation, 1, -1));
        }
        // Undoes the true set in init. One flag serves both sides, so the first formation glide to
        // finish raises it again; goToPosition never does.
        canChangeFormation = false;
    }

    public void init()
    {
        availableFlags = TeamsManager.AvailableTeams;
        canChangeFormation = true;
        playerFormation = LineUp.Formation(0);
        playerFlag = LineUp.Team(0);
        // The order of this search decides each unit's number and its slot, since
        // UnitMoves.Formation sends index i to slot i.
        playerTeam = Scenes.FindAllWithTag("Player");
        Dress(playerTeam, "PlayerUnit-", UnitMoves.Flag(availableFlags, playerFlag), SideColours.First);

        if (GlobalGameManager.gameMode == 1)
        {
            player2Formation = LineUp.Formation(1);
            player2Flag = LineUp.Team(1);
            player2Team = Scenes.FindAllWithTag("Player_2");
            Dress(player2Team, "Player2Unit-", SideColours.SecondFlag(availableFlags), SideColours.Second);
        }
    }

    private static void Dress(SceneObject[] team, string prefix, Texture? flag, Color ring)
    {
        for (int i = 0; i < team.Length; i++)
        {
            var unit = team[i];
            unit.Name = prefix + (i + 1);
            var pc = unit.GetComponent<playerController>();
            // Numbers start at 1, so the unit at index 0 gets 1; playerController.Flick subtracts
            // 1 again when it reports a shot.
            if (pc is not null) pc.unitIndex = i + 1;
            SideColours.TintRing(pc?.selectionCircle, ring);
            var r = unit.GetComponent<Renderer>();
            if (r is not null) r.Material.MainTexture = flag;
        }
    }

    public IEnumerator changeFormation(SceneObject[] _team, int _formationIndex, float _speed, int _dir)
    {
        // At speed 1 the glide needs one second of summed Clock.DeltaTime, at speed 2 half that.
        yield return UnitMoves.Formation(_team, _formationIndex, _speed, _dir);
        canChangeFormation = true;
    }

    public IEnumerator changeTrickshotFormation(SceneObject[] _team, int _formationIndex, float _speed, int _dir, FormationManager.FormationType _formationType)
    {
        yield return UnitMoves.Trickshot(_team, _formationIndex, _speed, _dir, _formationType);
        canChangeFormation = true;
    }

    /// <summary>
    /// Moves only the first unit of the array; an empty array ends the glide at once.
    /// </summary>
    public IEnumerator goToPosition(SceneObject[] unit, Vector3 pos, float _speed) => UnitMoves.ToPosition(unit, pos, _speed);
}
