using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;

namespace TableFlick.Builders;

/// <summary>
/// The backdrop of the menus: the match table itself under a dark veil, so every screen reads as
/// the same game. On the title screen two teams stand lined up for a kick-off.
/// </summary>
public static class ScreenBackdrop
{
    /// <param name="keepClear">
    /// Areas of the screen (centre and size, centred on x = 0) that the lined-up discs stay out of,
    /// so none pokes out from under a plate or a button.
    /// </param>
    public static void Build(Scene scene, float veilAlpha, bool showTeams, (Vector2 centre, Vector2 size)[]? keepClear = null)
    {
        PitchBuilder.Build(scene);
        if (showTeams)
        {
            // Before the first profile load the store may not hold the sides yet; show the starting ones.
            bool known = Store.HasKey(StoreKeys.PlayerXp);
            int home = known ? PlayerProfileManager.PlayerCurrentTeam : PlayerProfileManager.StartingPlayerTeam;
            int homeFormation = known ? PlayerProfileManager.PlayerCurrentFormation : PlayerProfileManager.StartingPlayerFormation;
            int away = known ? PlayerProfileManager.OpponentTeam : PlayerProfileManager.StartingOpponentTeam;
            int awayFormation = known ? PlayerProfileManager.OpponentFormation : PlayerProfileManager.StartingOpponentFormation;
            if (away == home) away = (home + 1) % FlagArt.Count;
            Side(scene, "Home", home, homeFormation, +1, keepClear);
            Side(scene, "Away", away, awayFormation, -1, keepClear);

            // On its spot, unless a button stands over it: peeping out between two, it looks left behind.
            if (!Covered(new Vector2(0, Pitch.CentreY), Pitch.BallDiameter / 2f, keepClear))
            {
                var ball = scene.Create("BackdropBall", "Untagged", new Vector3(0, Pitch.CentreY, -0.5f));
                ball.AddComponent(new Renderer(MeshShape.Sphere, new Vector3(Pitch.BallDiameter), new Material(Color.White, BallArt.Classic)) { CastsShadow = true });
            }
        }
        var veil = scene.Create("BackdropVeil", "Untagged", new Vector3(0, 0, Ui.BackdropVeilZ));
        veil.AddComponent(new Renderer(MeshShape.Quad, new Vector3(Ui.ViewSize.X + 2, Ui.ViewSize.Y + 2, 1),
            new Material(new Color(0.02f, 0.04f, 0.09f, veilAlpha), null, unlit: true)));
    }

    /// <summary>Five discs wearing the team's flag in the formation; <paramref name="facing"/> −1 mirrors them.</summary>
    private static void Side(Scene scene, string name, int team, int formation, int facing, (Vector2 centre, Vector2 size)[]? keepClear)
    {
        var flags = GameArt.Flags;
        var flag = (uint)team < (uint)flags.Length ? flags[team] : null;
        for (int i = 0; i < 5; i++)
        {
            var p = FormationManager.getPositionInFormation(formation, i);
            var (x, y) = OutOfTheWay(facing * p.X, p.Y, facing, keepClear);
            var disc = scene.Create(name + "Disc", "Untagged", new Vector3(x, y, p.Z));
            disc.LocalScale = new Vector3(Pitch.UnitDiameter);
            disc.AddComponent(new Renderer(MeshShape.Disc, new Vector3(1, 1, Pitch.UnitThickness / Pitch.UnitDiameter),
                new Material(Color.White, flag)) { CastsShadow = true });
        }
    }

    private static bool Covered(Vector2 at, float radius, (Vector2 centre, Vector2 size)[]? keepClear)
    {
        if (keepClear is null) return false;
        foreach (var (centre, size) in keepClear)
            if (MathF.Abs(at.X - centre.X) < size.X / 2f + radius && MathF.Abs(at.Y - centre.Y) < size.Y / 2f + radius) return true;
        return false;
    }

    /// <summary>
    /// A disc moved out sideways (away from the middle, on its own side) from every area it would
    /// overlap; where that would put it off the table, it moves up or down out of the area instead.
    /// </summary>
    private static (float x, float y) OutOfTheWay(float x, float y, int facing, (Vector2 centre, Vector2 size)[]? keepClear)
    {
        if (keepClear is null) return (x, y);
        const float clearance = Pitch.UnitDiameter / 2f + 0.15f;
        float side = x < 0f ? -1f : x > 0f ? 1f : -facing;
        // Twice round: a disc moved out of one area may land in a wider one.
        for (int pass = 0; pass < 2; pass++)
            foreach (var (centre, size) in keepClear)
            {
                float halfW = size.X / 2f + clearance, halfH = size.Y / 2f + clearance;
                if (MathF.Abs(y - centre.Y) >= halfH || MathF.Abs(x - centre.X) >= halfW) continue;
                float outX = centre.X + side * halfW;
                if (MathF.Abs(outX) <= Pitch.HalfLength - clearance) x = outX;
                else y = centre.Y + (y >= centre.Y ? halfH : -halfH);
            }
        return (x, y);
    }
}
