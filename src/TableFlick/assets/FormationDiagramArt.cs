using System.Numerics;
using TableFlick.Data;

namespace TableFlick.Assets;

/// <summary>
/// Formation diagrams: the side's own half of the pitch as it is seen in a match (own goal on the
/// left, attacking towards the centre line on the right, +y up), with a white disc for every unit
/// and a gold one for a goalkeeper.
/// </summary>
public static class FormationDiagramArt
{
    public const int Size = 256;

    // The own half in pitch units, and the margin of frame and goal drawn around it.
    public const float PitchLeft = -17f, PitchRight = 0f;
    public const float PitchCentreY = -0.75f, PitchHalfHeight = 9.5f;
    private const float ViewSpan = 2 * PitchHalfHeight + 1.8f;
    private const float ViewLeft = -19.2f;
    private const float ViewTop = PitchCentreY + PitchHalfHeight + 0.9f;
    private const float Scale = Size / ViewSpan;
    public const float UnitRadius = 0.95f;

    private static readonly Color GrassA = new(0.16f, 0.55f, 0.25f);
    private static readonly Color GrassB = new(0.13f, 0.48f, 0.22f);
    private static readonly Color Frame = new(0.07f, 0.25f, 0.12f);
    private static readonly Color Line = new(0.95f, 0.98f, 0.95f, 0.92f);
    private static readonly Color Net = new(0.9f, 0.95f, 0.92f, 0.35f);
    private static readonly Color UnitFill = new(0.98f, 0.98f, 0.98f);
    private static readonly Color KeeperFill = new(1f, 0.78f, 0.16f);
    private static readonly Color UnitEdge = new(0.08f, 0.1f, 0.14f);
    private static readonly Color Shadow = new(0, 0, 0, 0.35f);

    private static readonly Lazy<Texture[]> shared =
        new(() => Deferred(FormationManager.formationNames, FormationManager.getPositionInFormation));

    /// <summary>The diagrams of the game's formation table, in formation order; each painted when first shown.</summary>
    public static Texture[] Shared => shared.Value;

    /// <summary>Where a pitch position lands in the picture, in pixels from the top-left corner.</summary>
    public static Vector2 ToPixel(Vector3 position) =>
        new((position.X - ViewLeft) * Scale, (ViewTop - position.Y) * Scale);

    private static Texture[] Deferred(string[] names, Func<int, int, Vector3> position)
    {
        var all = new Texture[names.Length];
        for (int f = 0; f < names.Length; f++)
        {
            var places = new Vector3[5];
            for (int u = 0; u < 5; u++) places[u] = position(f, u);
            string name = names[f];
            all[f] = Texture.Deferred("formation-" + name, Size, Size, () => Make(name, places));
        }
        return all;
    }

    /// <summary>One diagram per name, in order, from a lookup of (formation, unit) to place.</summary>
    public static Texture[] MakeAll(IReadOnlyList<string> names, Func<int, int, Vector3> position)
    {
        var all = new Texture[names.Count];
        var places = new Vector3[names.Count][];
        for (int f = 0; f < names.Count; f++)
        {
            places[f] = new Vector3[5];
            for (int u = 0; u < 5; u++) places[f][u] = position(f, u);
        }
        Parallel.For(0, names.Count, f => all[f] = Make(names[f], places[f]));
        return all;
    }

    public static Texture Make(string name, Vector3[] fivePositions)
    {
        var c = new ArtCanvas("formation-" + name, Size, Size);
        DrawPitch(c);
        int keeper = KeeperIndex(fivePositions);
        float r = UnitRadius * Scale;
        foreach (var p in fivePositions)
        {
            var q = ToPixel(p);
            c.FillCircle(q.X + r * 0.18f, q.Y + r * 0.22f, r * 1.05f, Shadow);
        }
        for (int i = 0; i < fivePositions.Length; i++)
        {
            var q = ToPixel(fivePositions[i]);
            c.FillCircle(q.X, q.Y, r, UnitEdge);
            c.FillCircle(q.X, q.Y, r - 2.2f, i == keeper ? KeeperFill : UnitFill);
        }
        return c.Texture;
    }

    /// <summary>
    /// The unit that keeps goal: the deepest one, if it stands well behind the rest and in front of
    /// the goal's mouth; -1 when the formation has no such unit.
    /// </summary>
    public static int KeeperIndex(Vector3[] positions)
    {
        int deepest = -1;
        for (int i = 0; i < positions.Length; i++)
            if (deepest < 0 || positions[i].X < positions[deepest].X) deepest = i;
        if (deepest < 0) return -1;
        var k = positions[deepest];
        if (k.X > -11.5f || MathF.Abs(k.Y - PitchCentreY) > 3f) return -1;
        for (int i = 0; i < positions.Length; i++)
            if (i != deepest && positions[i].X - k.X < 1.5f) return -1;
        return deepest;
    }

    private static void DrawPitch(ArtCanvas c)
    {
        c.Fill(Frame);
        float top = PitchCentreY + PitchHalfHeight, bottom = PitchCentreY - PitchHalfHeight;
        var tl = ToPixel(new Vector3(PitchLeft, top, 0));
        var br = ToPixel(new Vector3(PitchRight + 3f, bottom, 0));

        // Mowing stripes across the length of the pitch.
        const int stripes = 8;
        float w = (ToPixel(new Vector3(PitchRight, 0, 0)).X - tl.X) / stripes;
        for (int s = 0; s < stripes + 2; s++)
            c.FillRect(tl.X + s * w, tl.Y, MathF.Min(br.X, tl.X + (s + 1) * w), br.Y, (s & 1) == 0 ? GrassA : GrassB);

        float lw = MathF.Max(1.6f, 0.14f * Scale);
        void Rect(float x0, float y0, float x1, float y1)
        {
            var a = ToPixel(new Vector3(x0, y1, 0));
            var b = ToPixel(new Vector3(x1, y0, 0));
            c.FillRect(a.X - lw / 2, a.Y - lw / 2, b.X + lw / 2, a.Y + lw / 2, Line);
            c.FillRect(a.X - lw / 2, b.Y - lw / 2, b.X + lw / 2, b.Y + lw / 2, Line);
            c.FillRect(a.X - lw / 2, a.Y + lw / 2, a.X + lw / 2, b.Y - lw / 2, Line);
            c.FillRect(b.X - lw / 2, a.Y + lw / 2, b.X + lw / 2, b.Y - lw / 2, Line);
        }

        // Touch lines, goal line and the centre line.
        Rect(PitchLeft, bottom, PitchRight + 4f, top);
        var centreTop = ToPixel(new Vector3(PitchRight, top, 0));
        var centreBottom = ToPixel(new Vector3(PitchRight, bottom, 0));
        c.FillRect(centreTop.X - lw / 2, centreTop.Y, centreTop.X + lw / 2, centreBottom.Y, Line);
        var centre = ToPixel(new Vector3(PitchRight, PitchCentreY, 0));
        c.FillRing(centre.X, centre.Y, 3f * Scale - lw / 2, 3f * Scale + lw / 2, Line);
        c.FillCircle(centre.X, centre.Y, lw * 1.3f, Line);

        // Penalty area, goal area, spot and arc.
        Rect(PitchLeft, PitchCentreY - 5.5f, PitchLeft + 5f, PitchCentreY + 5.5f);
        Rect(PitchLeft, PitchCentreY - 2.6f, PitchLeft + 1.8f, PitchCentreY + 2.6f);
        var spot = ToPixel(new Vector3(PitchLeft + 3.6f, PitchCentreY, 0));
        c.FillCircle(spot.X, spot.Y, lw * 1.2f, Line);
        float edgeX = ToPixel(new Vector3(PitchLeft + 5f, 0, 0)).X;
        c.FillBy(edgeX, spot.Y - 2.4f * Scale, spot.X + 2.6f * Scale, spot.Y + 2.4f * Scale, Line, (x, y) =>
        {
            float d = MathF.Abs(MathF.Sqrt((x - spot.X) * (x - spot.X) + (y - spot.Y) * (y - spot.Y)) - 2.2f * Scale) - lw / 2;
            return MathF.Max(d, edgeX + lw / 2 - x);
        });

        // The goal: a net behind the line between two posts.
        var g0 = ToPixel(new Vector3(PitchLeft - 1.3f, PitchCentreY + 2.4f, 0));
        var g1 = ToPixel(new Vector3(PitchLeft, PitchCentreY - 2.4f, 0));
        c.FillRect(g0.X, g0.Y, g1.X, g1.Y, new Color(0.05f, 0.12f, 0.07f));
        float mesh = 0.4f * Scale;
        for (float x = g0.X; x <= g1.X; x += mesh) c.FillRect(x, g0.Y, x + 1, g1.Y, Net);
        for (float y = g0.Y; y <= g1.Y; y += mesh) c.FillRect(g0.X, y, g1.X, y + 1, Net);
        c.FillRect(g0.X - lw / 2, g0.Y - lw / 2, g1.X, g0.Y + lw / 2, Line);
        c.FillRect(g0.X - lw / 2, g1.Y - lw / 2, g1.X, g1.Y + lw / 2, Line);
        c.FillRect(g0.X - lw / 2, g0.Y, g0.X + lw / 2, g1.Y, Line);
        c.FillCircle(g1.X, g0.Y, lw * 1.4f, Line);
        c.FillCircle(g1.X, g1.Y, lw * 1.4f, Line);
    }
}
