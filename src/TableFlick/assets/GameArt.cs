namespace TableFlick.Assets;

/// <summary>The generated pictures the scenes hand to the tables, made once per run.</summary>
public static class GameArt
{
    public static Texture[] Flags => FlagArt.Shared;

    /// <summary>One diagram per formation, drawn from the formation table itself.</summary>
    public static Texture[] FormationDiagrams => FormationDiagramArt.Shared;
}
