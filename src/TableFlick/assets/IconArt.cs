using System.Numerics;

namespace TableFlick.Assets;

/// <summary>
/// Small white icons for buttons (tinted by the material): pause bars and the two selector
/// chevrons. Drawn once per run, antialiased, at a size that stays sharp on the largest window.
/// </summary>
public static class IconArt
{
    public const int Size = 96;

    private static Texture? pause, left, right, spark, play;

    public static Texture Pause => pause ??= MakePause();
    public static Texture ChevronLeft => left ??= MakeChevron("icon-chevron-left", -1);
    public static Texture ChevronRight => right ??= MakeChevron("icon-chevron-right", +1);
    /// <summary>The play mark of the replay buttons: a triangle pointing right.</summary>
    public static Texture Play => play ??= MakePlay();

    private static Texture MakePlay()
    {
        var c = new ArtCanvas("icon-play", Size, Size);
        c.Fill(Color.Clear);
        c.FillPolygon(new[] { new Vector2(28, 18), new Vector2(78, Size / 2f), new Vector2(28, Size - 18) }, Color.White);
        return c.Texture;
    }

    /// <summary>A firework spark: a hard white core in a soft glow, so it reads even when small.</summary>
    public static Texture Spark => spark ??= MakeSpark();

    private static Texture MakeSpark()
    {
        const int s = 64;
        var t = new Texture("icon-spark", s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float core = Math.Clamp((0.34f - d) / 0.06f, 0f, 1f);
                float glow = Math.Clamp(1 - d, 0, 1);
                t.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(core, glow * glow * 0.75f)));
            }
        return t;
    }

    private static Texture MakePause()
    {
        var c = new ArtCanvas("icon-pause", Size, Size);
        c.Fill(Color.Clear);
        const float w = 20, h = 60, gap = 16, r = 5;
        float y0 = (Size - h) / 2, y1 = y0 + h;
        float x0 = Size / 2f - gap / 2 - w, x1 = Size / 2f + gap / 2;
        c.FillRoundedRect(x0, y0, x0 + w, y1, r, Color.White);
        c.FillRoundedRect(x1, y0, x1 + w, y1, r, Color.White);
        return c.Texture;
    }

    /// <summary>A bold chevron pointing left (−1) or right (+1).</summary>
    private static Texture MakeChevron(string name, int direction)
    {
        var c = new ArtCanvas(name, Size, Size);
        c.Fill(Color.Clear);
        float cx = Size / 2f, cy = Size / 2f;
        float reach = 16f * direction, spread = 26f;
        var tip = new Vector2(cx + reach, cy);
        var top = new Vector2(cx - reach, cy - spread);
        var bottom = new Vector2(cx - reach, cy + spread);
        c.FillCapsule(top, tip, 8f, Color.White);
        c.FillCapsule(bottom, tip, 8f, Color.White);
        return c.Texture;
    }
}
