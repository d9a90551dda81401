namespace TableFlick.Assets;

/// <summary>The aiming markers: the shot arrow, the aim arrow, the power ring, the selection ring, a spark.</summary>
public static class MarkerArt
{
    private static Texture? arrow, aim, ring, spark;

    /// <summary>A bold arrow pointing along +x (to the right), soft at its tail.</summary>
    public static Texture Arrow() => arrow ??= MakeArrow("marker-arrow", 0.34f, 1f, dashed: false);

    /// <summary>A thinner, dashed arrow for the aiming aid.</summary>
    public static Texture Aim() => aim ??= MakeArrow("marker-aim", 0.16f, 0.7f, dashed: true);

    private static Texture MakeArrow(string name, float shaft, float alpha, bool dashed)
    {
        const int w = 256, h = 128;
        var t = new Texture(name, w, h);
        t.Fill(Color.Clear);
        float headStart = 0.68f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = MathF.Abs((y + 0.5f) / h - 0.5f) * 2f; // v: 0 on the axis, 1 at the edge
                float cover;
                if (u < headStart)
                {
                    cover = Edge(shaft - v, 2f / h);
                    if (dashed && ((int)(u * 14) % 2 == 1)) cover = 0;
                    cover *= Math.Clamp(u / 0.25f, 0f, 1f); // fade in from the unit
                }
                else
                {
                    float halfWidth = (1f - (u - headStart) / (1f - headStart)) * 0.95f;
                    cover = Edge(halfWidth - v, 2f / h) * Edge(0.995f - u, 2f / w);
                }
                if (cover <= 0) continue;
                var c = Color.Lerp(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.55f, 0.15f), u);
                t.SetPixel(x, y, c.WithAlpha(cover * alpha));
            }
        return t;
    }

    /// <summary>A soft ring: the power circle and the selection ring.</summary>
    public static Texture Ring() => ring ??= MakeRing();

    private static Texture MakeRing()
    {
        const int s = 256;
        var t = new Texture("marker-ring", s, s);
        t.Fill(Color.Clear);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float band = Edge(0.06f - MathF.Abs(d - 0.9f), 2f / s);
                float fill = d < 0.9f ? 0.12f * d : 0;
                float a = Math.Max(band, fill);
                if (a > 0) t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    /// <summary>A round glowing spark for the hit effect.</summary>
    public static Texture Spark() => spark ??= MakeSpark();

    private static Texture MakeSpark()
    {
        const int s = 64;
        var t = new Texture("marker-spark", s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                t.SetPixel(x, y, new Color(1, 1, 0.85f, a * a));
            }
        return t;
    }

    private static float Edge(float distance, float softness) => Math.Clamp(distance / softness + 0.5f, 0f, 1f);
}
