using System.Numerics;

namespace TableFlick.Assets;

/// <summary>
/// The banners that slide across the pitch after a goal ("GOAL!") and after a foul from the
/// kick-off ("FOUL!"): a slanted ribbon with a huge outlined word, transparent around it.
/// </summary>
public static class BannerArt
{
    public const int Width = 1024;
    public const int Height = 256;

    private static readonly Texture goal = Texture.Deferred("banner-goal", Width, Height, MakeGoal),
        foul = Texture.Deferred("banner-foul", Width, Height, MakeFoul);

    /// <summary>The goal banner for the whole run, painted when first shown.</summary>
    public static Texture Goal => goal;
    /// <summary>The foul banner for the whole run, painted when first shown.</summary>
    public static Texture Foul => foul;

    /// <summary>Both banners, fresh: goal first, then foul.</summary>
    public static Texture[] MakeAll()
    {
        var all = new Texture[2];
        Parallel.Invoke(() => all[0] = MakeGoal(), () => all[1] = MakeFoul());
        return all;
    }

    public static Texture MakeGoal() => Make("banner-goal", "GOAL!",
        new Color(0.1f, 0.3f, 0.85f), new Color(0.03f, 0.08f, 0.32f), new Color(1f, 0.82f, 0.2f),
        new Color(1f, 0.98f, 0.7f), new Color(1f, 0.68f, 0.08f), new Color(0.08f, 0.05f, 0.0f), cards: false);

    public static Texture MakeFoul() => Make("banner-foul", "FOUL!",
        new Color(0.9f, 0.16f, 0.14f), new Color(0.42f, 0.03f, 0.05f), new Color(1f, 0.95f, 0.9f),
        new Color(1f, 1f, 1f), new Color(0.92f, 0.92f, 0.96f), new Color(0.22f, 0.02f, 0.03f), cards: true);

    private static Texture Make(string name, string word, Color top, Color bottom, Color trim,
        Color text, Color textBottom, Color textEdge, bool cards)
    {
        var c = new ArtCanvas(name, Width, Height);
        c.Fill(Color.Clear);
        const float slant = 44, y0 = 34, y1 = 222;
        Vector2[] Ribbon(float grow) => new[]
        {
            new Vector2(24 + slant - grow, y0 - grow), new Vector2(Width - 24 + grow, y0 - grow),
            new Vector2(Width - 24 - slant + grow, y1 + grow), new Vector2(24 - grow, y1 + grow),
        };
        var shadow = Ribbon(0);
        for (int i = 0; i < shadow.Length; i++) shadow[i] += new Vector2(6, 10);
        var outer = Ribbon(0);
        var inner = Ribbon(-9);
        // Shadow and trim only where the layer above leaves them visible.
        c.FillBy(0, 0, Width, Height, new Color(0, 0, 0, 0.35f), (x, y) => MathF.Max(
            ArtCanvas.PolygonDistance(new Vector2(x, y), shadow), -1.5f - ArtCanvas.PolygonDistance(new Vector2(x, y), outer)));
        c.FillBy(0, 0, Width, Height, trim, (x, y) => MathF.Max(
            ArtCanvas.PolygonDistance(new Vector2(x, y), outer), -1.5f - ArtCanvas.PolygonDistance(new Vector2(x, y), inner)));
        c.FillGradientBy(0, y0 + 9, Width, y1 - 9, top, bottom, (x, y) => ArtCanvas.PolygonDistance(new Vector2(x, y), inner));
        // Speed streaks and gloss, kept inside the ribbon.
        var gloss = Ribbon(-14);
        float gy = y0 + (y1 - y0) * 0.45f;
        c.FillGradientBy(0, y0, Width, gy, new Color(1, 1, 1, 0.3f), new Color(1, 1, 1, 0.05f), (x, y) =>
            MathF.Max(ArtCanvas.PolygonDistance(new Vector2(x, y), gloss), y - gy));
        for (int k = 0; k < 3; k++)
        {
            float sy = y0 + 60 + k * 36, len = 130 - k * 30;
            c.FillCapsule(new Vector2(70 + k * 12, sy), new Vector2(70 + k * 12 + len, sy), 4, new Color(1, 1, 1, 0.22f));
            c.FillCapsule(new Vector2(Width - 70 - k * 12 - len, sy + 20), new Vector2(Width - 70 - k * 12, sy + 20), 4, new Color(1, 1, 1, 0.22f));
        }

        float textLeft = 120, textRight = Width - 120;
        if (cards)
        {
            foreach (var (cx, ang) in new[] { (150f, -14f), (Width - 150f, 14f) })
            {
                c.FillPolygon(Card(cx + 4, 134, 46, 66, ang), new Color(0, 0, 0, 0.4f));
                c.FillPolygon(Card(cx, 128, 46, 66, ang), new Color(0.1f, 0.05f, 0.0f));
                c.FillPolygon(Card(cx, 128, 40, 60, ang), new Color(1f, 0.86f, 0.1f));
            }
            textLeft = 230; textRight = Width - 230;
        }

        var style = new BlockFont.Style(text, 0.7f)
        {
            FillBottom = textBottom,
            Outline = textEdge,
            OutlineWidth = 0.55f,
            Shadow = new Color(0, 0, 0, 0.45f),
            ShadowOffset = new Vector2(0.3f, 0.5f),
        };
        float cap = MathF.Min(112, OutcomeArt.FitCap(word, textRight - textLeft, style));
        BlockFont.DrawCentered(c, word, Width / 2f, (y0 + y1) / 2 + 4, cap, style);
        return c.Texture;
    }

    /// <summary>A card of half size (hw, hh) around (cx, cy), turned by <paramref name="deg"/> degrees.</summary>
    private static Vector2[] Card(float cx, float cy, float hw, float hh, float deg)
    {
        float a = deg * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        Vector2 R(float x, float y) => new(cx + x * cs - y * sn, cy + x * sn + y * cs);
        return new[] { R(-hw, -hh), R(hw, -hh), R(hw, hh), R(-hw, hh) };
    }
}
