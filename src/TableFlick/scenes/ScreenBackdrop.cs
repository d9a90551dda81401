using System.Numerics;
using TableFlick.Engine;

namespace TableFlick;

/// <summary>
/// The backdrop of the menus: the match table itself under a dark veil, so every screen reads as
/// the same game. On the title screen two teams stand lined up for a kick-off.
/// </summary>
public static class ScreenBackdrop
{
    /// <summary>Height of the veil: above the table and its discs, below every screen panel.</summary>
    public const float VeilZ = -1.2f;

    public static void Build(Scene scene, float veilAlpha, bool showTeams)
    {
        PitchBuilder.Build(scene);
        if (showTeams)
        {
            // Before the first profile load the store may not hold the sides yet; show the starting ones.
            bool known = Store.HasKey(PlayerProfileManager.KeyXp);
            int home = known ? PlayerProfileManager.PlayerCurrentTeam : PlayerProfileManager.StartingPlayerTeam;
            int homeFormation = known ? PlayerProfileManager.PlayerCurrentFormation : PlayerProfileManager.StartingPlayerFormation;
            int away = known ? PlayerProfileManager.OpponentTeam : PlayerProfileManager.StartingOpponentTeam;
            int awayFormation = known ? PlayerProfileManager.OpponentFormation : PlayerProfileManager.StartingOpponentFormation;
            if (away == home) away = (home + 1) % FlagArt.Count;
            Side(scene, "Home", home, homeFormation, +1);
            Side(scene, "Away", away, awayFormation, -1);

            var ball = scene.Create("BackdropBall", "Untagged", new Vector3(0, PitchBuilder.CentreY, -0.5f));
            ball.AddComponent(new Renderer(MeshShape.Sphere, new Vector3(PitchBuilder.BallDiameter), new Material(Color.White, BallArt.Classic)) { castsShadow = true });
        }
        var veil = scene.Create("BackdropVeil", "Untagged", new Vector3(0, 0, VeilZ));
        veil.AddComponent(new Renderer(MeshShape.Quad, new Vector3(Ui.ViewSize.X + 2, Ui.ViewSize.Y + 2, 1),
            new Material(new Color(0.02f, 0.04f, 0.09f, veilAlpha), null, unlit: true)));
    }

    /// <summary>Five discs wearing the team's flag in the formation; <paramref name="facing"/> −1 mirrors them.</summary>
    private static void Side(Scene scene, string name, int team, int formation, int facing)
    {
        var flags = GameArt.Flags;
        var flag = (uint)team < (uint)flags.Length ? flags[team] : null;
        for (int i = 0; i < 5; i++)
        {
            var p = FormationManager.getPositionInFormation(formation, i);
            var disc = scene.Create(name + "Disc", "Untagged", new Vector3(facing * p.X, p.Y, p.Z));
            disc.localScale = new Vector3(PitchBuilder.UnitDiameter);
            disc.AddComponent(new Renderer(MeshShape.Disc, new Vector3(1, 1, PitchBuilder.UnitThickness / PitchBuilder.UnitDiameter),
                new Material(Color.White, flag)) { castsShadow = true });
        }
    }
}
