using System.Numerics;

namespace TableFlick.Data;

/// <summary>
/// The game's placement data: the normal formations a side lines up in, their names and diagram
/// pictures, and the trickshot puzzles. Everything but the scene's picture list is static and
/// read-only; the lookups are pure.
/// </summary>
public class FormationManager : Component
{
    public enum FormationType
    {
        Attacking = 0,
        Defending = 1,
    }

    /// <summary>Number of normal formations the game offers; the first scene's picture count.</summary>
    public static int formations = 31;
    /// <summary>Standing height of every placed unit and of the trickshot ball.</summary>
    public static float fixedZ = -0.5f;
    /// <summary>The pitch's long axis lies at this y; every table y is relative to it.</summary>
    public static float yFixer = -0.75f;
    /// <summary>Diagram pictures, one per formation index, given with the scene.</summary>
    public Texture[] availableFormations = Array.Empty<Texture>();
    public static Texture[] _availableFormations = Array.Empty<Texture>();
    /// <summary>1 while the first player attacks towards +x, −1 in the mirrored replay.</summary>
    public static int ballDirection = 1;
    /// <summary>Number of trickshot layouts; their ids run from 1000.</summary>
    public static int trickshotFormations = 106;
    public static string[] formationNames = NamesFromTable();
    public static bool runonce = true;

    /// <summary>The table's own formations and no pictures, until a scene brings them.</summary>
    internal static void ResetStatics()
    {
        formations = TableFormationCount;
        fixedZ = -0.5f;
        yFixer = -0.75f;
        _availableFormations = Array.Empty<Texture>();
        ballDirection = 1;
        trickshotFormations = FormationTables.Trickshot.Length;
        formationNames = NamesFromTable();
        runonce = true;
    }

    public const int FirstTrickshotId = 1000;
    private const int UnitsPerSide = 5;

    /// <summary>How many formations the tables hold, whatever the scene's picture count says.</summary>
    public static int TableFormationCount => FormationTables.Normal.Length;

    public static string[] AvailableFormations => formationNames;
    public static Texture[] AvailableFormationTextures => _availableFormations;

    protected override void OnSceneStart()
    {
        if (!runonce) return;
        var pictures = availableFormations ?? Array.Empty<Texture>();
        if (pictures.Length == 0)
        {
            // A scene without pictures (a bare test or loader scene) must not shrink the game to no
            // formations at all; leave the copy to the next scene that brings them.
            Log.Info("FormationManager: this scene gives no formation pictures; keeping " + formations + " formations.");
            return;
        }
        _availableFormations = (Texture[])pictures.Clone();
        formations = pictures.Length;
        if (formations > TableFormationCount)
        {
            // Pictures beyond the table would let a random CPU pick land on a formation with no places.
            Log.Info("FormationManager: " + pictures.Length + " formation pictures but only " + TableFormationCount +
                     " formations; offering " + TableFormationCount + ".");
            formations = TableFormationCount;
        }
        runonce = false;
    }

    /// <summary>The place of unit <paramref name="_UnitIndex"/> in normal formation <paramref name="_formationIndex"/>; (0, 0, 0) outside the table.</summary>
    public static Vector3 getPositionInFormation(int _formationIndex, int _UnitIndex)
    {
        var table = FormationTables.Normal;
        if ((uint)_formationIndex >= (uint)table.Length || (uint)_UnitIndex >= UnitsPerSide) return Vector3.Zero;
        return Place(table[_formationIndex].Places, _UnitIndex);
    }

    /// <summary>
    /// The place of a unit of the attacking or the defending side in a trickshot layout. Exactly
    /// (0, 0, 0) means the layout leaves that unit out; no real place can be that.
    /// </summary>
    public static Vector3 getPositionInTrickshotFormation(int _formationIndex, int _UnitIndex, FormationType _formationType)
    {
        var layout = Layout(_formationIndex);
        if (layout is null || (uint)_UnitIndex >= UnitsPerSide) return Vector3.Zero;
        var places = _formationType == FormationType.Attacking ? layout.Attacking : layout.Defending;
        if (_UnitIndex * 2 + 1 >= places.Length) return Vector3.Zero;
        return Place(places, _UnitIndex);
    }

    /// <summary>The ball's spot in a trickshot layout, x turned by <see cref="ballDirection"/>; (0, 0, 0) for an unknown id.</summary>
    public static Vector3 getBallPositionInFormation(int _formationIndex)
    {
        var layout = Layout(_formationIndex);
        if (layout is null) return Vector3.Zero;
        return new Vector3(ballDirection * layout.BallX, yFixer + layout.BallY, fixedZ);
    }

    private static FormationTables.Layout? Layout(int id)
    {
        int i = id - FirstTrickshotId;
        var table = FormationTables.Trickshot;
        return (uint)i < (uint)table.Length ? table[i] : null;
    }

    private static Vector3 Place(float[] places, int unit) =>
        new(places[unit * 2], yFixer + places[unit * 2 + 1], fixedZ);

    private static string[] NamesFromTable()
    {
        var table = FormationTables.Normal;
        var names = new string[table.Length];
        for (int i = 0; i < table.Length; i++) names[i] = table[i].Name;
        return names;
    }
}
