using System.Numerics;
using TableFlick.Data;

namespace TableFlick.Assets;

/// <summary>
/// The pictures of the house advert's clip: the table seen from above (frame, striped grass,
/// markings, both goals with their nets) and a flat ball. Made on a worker when the advert
/// service starts, never on the way to the first frame.
/// </summary>
public sealed class PromoArt
{
    /// <summary>Pitch units the table picture spans across and up (the pitch, its frame and the goals).</summary>
    public static readonly Vector2 TableSpan = new(38.4f, 20.8f);
    public const int TableWidth = 1024;
    public const int TableHeight = 555;
    public const int BallSize = 96;

    public Texture Table { get; }
    public Texture Ball { get; }

    private PromoArt(Texture table, Texture ball)
    {
        Table = table;
        Ball = ball;
    }

    public static PromoArt Make() => new(MakeTable(), MakeBall());

    private const float Scale = TableWidth / 38.4f;

    // Pitch units (centre of the pitch at 0, 0, +y up) to picture pixels (+y down).
    private static float Px(float x) => (x + TableSpan.X / 2) * Scale;
    private static float Py(float y) => (TableSpan.Y / 2 - y) * Scale;

    private static Texture MakeTable()
    {
        var c = new ArtCanvas("promo-table", TableWidth, TableHeight);
        c.Fill(new Color(0, 0, 0, 0));
        float hl = Pitch.HalfLength, hw = Pitch.HalfWidth, gw = Pitch.GoalHalfWidth;
        float gd = Pitch.GoalDepth, border = Pitch.BorderThickness;

        // The goals stand out of the frame at both ends: a white box, the net inside.
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = side < 0 ? -hl - gd - 0.18f : hl, x1 = side < 0 ? -hl : hl + gd + 0.18f;
            c.FillRoundedRect(Px(x0), Py(gw + 0.18f), Px(x1), Py(-gw - 0.18f), 0.25f * Scale, Palette.Post);
            float n0 = side < 0 ? -hl - gd : hl, n1 = side < 0 ? -hl : hl + gd;
            c.FillRect(Px(n0), Py(gw), Px(n1), Py(-gw), new Color(0.07f, 0.16f, 0.1f));
            for (float gx = n0 + 0.3f; gx < n1; gx += 0.3f)
                c.FillRect(Px(gx) - 0.7f, Py(gw), Px(gx) + 0.7f, Py(-gw), new Color(0.9f, 0.94f, 0.9f, 0.55f));
            for (float gy = -gw + 0.3f; gy < gw; gy += 0.3f)
                c.FillRect(Px(n0), Py(gy) - 0.7f, Px(n1), Py(gy) + 0.7f, new Color(0.9f, 0.94f, 0.9f, 0.55f));
        }

        // The wooden frame, darker at its outer edge, with the goal mouths cut out.
        c.FillRoundedRect(Px(-hl - border), Py(hw + border), Px(hl + border), Py(-hw - border), 0.6f * Scale, Palette.WoodDark);
        c.FillRoundedRect(Px(-hl - border * 0.7f), Py(hw + border * 0.7f), Px(hl + border * 0.7f), Py(-hw - border * 0.7f), 0.45f * Scale, Palette.Wood);

        // Mown stripes across the length.
        const int stripes = 12;
        for (int i = 0; i < stripes; i++)
        {
            float x0 = -hl + i * (2 * hl / stripes), x1 = x0 + 2 * hl / stripes;
            c.FillRect(Px(x0), Py(hw), Px(x1), Py(-hw), i % 2 == 0 ? Palette.GrassDark : Palette.GrassLight);
        }
        foreach (int side in new[] { -1, 1 })
        {
            float n0 = side < 0 ? -hl - border - 0.1f : hl - 0.01f, n1 = side < 0 ? -hl + 0.01f : hl + border + 0.1f;
            c.FillRect(Px(n0), Py(gw), Px(n1), Py(-gw), new Color(0.07f, 0.16f, 0.1f));
            for (float gy = -gw + 0.3f; gy < gw; gy += 0.3f)
                c.FillRect(Px(n0), Py(gy) - 0.7f, Px(n1), Py(gy) + 0.7f, new Color(0.9f, 0.94f, 0.9f, 0.4f));
        }

        // Markings, a little bolder than on the match table so they read at the clip's size.
        var line = Palette.Line;
        float w = 0.16f * Scale / 2;
        c.FillRing(Px(0), Py(0), 3f * Scale - w, 3f * Scale + w, line);
        c.FillRect(Px(0) - w, Py(hw), Px(0) + w, Py(-hw), line);
        c.FillCircle(Px(0), Py(0), 0.22f * Scale, line);
        Outline(c, -hl, -hw, hl, hw, w, line);
        foreach (int side in new[] { -1, 1 })
        {
            float bx = side < 0 ? -hl : hl - 4.2f, ex = side < 0 ? -hl + 4.2f : hl;
            Outline(c, bx, -5.6f, ex, 5.6f, w, line);
            float sx = side < 0 ? -hl : hl - 1.6f, tx = side < 0 ? -hl + 1.6f : hl;
            Outline(c, sx, -3.6f, tx, 3.6f, w, line);
            c.FillCircle(Px(side * (hl - 3f)), Py(0), 0.16f * Scale, line);
            foreach (int s in new[] { -1, 1 }) c.FillCircle(Px(side * hl), Py(s * gw), Pitch.PostRadius * 1.3f * Scale, Palette.Post);
        }

        // A soft shade under the frame's inner edge, as the rails throw on the grass.
        for (int i = 0; i < 6; i++)
        {
            var shade = new Color(0, 0, 0, 0.05f);
            float d = i * 0.08f;
            c.FillRect(Px(-hl), Py(hw), Px(hl), Py(hw - 0.1f - d), shade);
            c.FillRect(Px(-hl), Py(-hw + 0.1f + d), Px(hl), Py(-hw), shade);
        }
        return c.Texture;
    }

    private static void Outline(ArtCanvas c, float x0, float y0, float x1, float y1, float w, Color line)
    {
        c.FillRect(Px(x0) - w, Py(y1) - w, Px(x1) + w, Py(y1) + w, line);
        c.FillRect(Px(x0) - w, Py(y0) - w, Px(x1) + w, Py(y0) + w, line);
        c.FillRect(Px(x0) - w, Py(y1) - w, Px(x0) + w, Py(y0) + w, line);
        c.FillRect(Px(x1) - w, Py(y1) - w, Px(x1) + w, Py(y0) + w, line);
    }

    /// <summary>A white ball with dark panels, lit from the top left, on a clear background.</summary>
    private static Texture MakeBall()
    {
        var c = new ArtCanvas("promo-ball", BallSize, BallSize);
        c.Fill(new Color(0, 0, 0, 0));
        float r = BallSize / 2f - 2f, m = BallSize / 2f;
        c.FillCircle(m, m, r, new Color(0.55f, 0.56f, 0.6f));
        c.FillCircle(m - r * 0.06f, m - r * 0.06f, r * 0.92f, new Color(0.97f, 0.97f, 0.95f));
        var dark = new Color(0.1f, 0.1f, 0.12f);
        c.FillPolygon(Pentagon(m, m, r * 0.3f, 0), dark);
        for (int i = 0; i < 5; i++)
        {
            float a = (-90 + 72 * i) * MathF.PI / 180f;
            var p = new Vector2(m + MathF.Cos(a) * r * 0.78f, m + MathF.Sin(a) * r * 0.78f);
            c.FillPolygon(Pentagon(p.X, p.Y, r * 0.2f, 36 + 72 * i), dark);
        }
        c.FillCircle(m - r * 0.35f, m - r * 0.38f, r * 0.2f, new Color(1, 1, 1, 0.55f));
        // Keep the panels inside the ball's round edge.
        var px = c.Texture.Pixels;
        for (int y = 0; y < BallSize; y++)
            for (int x = 0; x < BallSize; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - m) * (x + 0.5f - m) + (y + 0.5f - m) * (y + 0.5f - m));
                float keep = ArtCanvas.Coverage(d - r);
                int i = (y * BallSize + x) * 4 + 3;
                px[i] = (byte)(px[i] * keep);
            }
        return c.Texture;
    }

    private static Vector2[] Pentagon(float cx, float cy, float r, float rotationDeg)
    {
        var pts = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            float a = (rotationDeg - 90 + 72 * i) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }
}
