namespace TableFlick.Assets;

/// <summary>
/// The floor the table stands on, seen round its frame in the match: the usual dark slate, and the
/// other floors a match now and then is played on (planks, carpet, tiles). Made once per run.
/// </summary>
public static class FloorArt
{
    public const int Width = 512, Height = 288;

    private static readonly Lazy<Texture> slate = new(MakeSlate);
    private static readonly Lazy<Texture[]> others = new(() => new[] { MakePlanks(), MakeCarpet(), MakeTiles() });

    /// <summary>The floor a match is played on unless its background picks another.</summary>
    public static Texture Slate => slate.Value;

    /// <summary>The other floors: planks, carpet, tiles.</summary>
    public static Texture[] Others => others.Value;

    private static Texture MakeSlate()
    {
        var t = new Texture("floor-slate", Width, Height);
        Paint(t, (x, y) =>
        {
            float n = Noise(x / 3, y / 3, 1) * 0.5f + Noise(x / 17, y / 17, 2) * 0.5f;
            return Shade(new Color(0.06f, 0.08f, 0.13f), 0.9f + 0.2f * n);
        });
        return t;
    }

    private static Texture MakePlanks()
    {
        var t = new Texture("floor-planks", Width, Height);
        const int board = 24;
        Paint(t, (x, y) =>
        {
            int row = y / board;
            // Boards of a row end at staggered places; each board has its own tone.
            int length = 150 + (int)(Noise(row, 0, 3) * 90);
            int offset = (int)(Noise(row, 1, 4) * length);
            int plank = (x + offset) / length;
            float tone = 0.8f + 0.35f * Noise(plank, row, 5);
            float grain = 0.9f + 0.1f * MathF.Sin((x + offset) * 0.09f + Noise(x / 40, row, 6) * 6f + y * 0.7f);
            var c = Shade(new Color(0.2f, 0.12f, 0.07f), tone * grain);
            bool seam = y % board == 0 || (x + offset) % length == 0;
            return seam ? Shade(c, 0.45f) : c;
        });
        return t;
    }

    private static Texture MakeCarpet()
    {
        var t = new Texture("floor-carpet", Width, Height);
        Paint(t, (x, y) =>
        {
            float pile = 0.85f + 0.3f * Noise(x, y, 7);
            // A faint diamond woven into it.
            int dx = Math.Abs((x % 48) - 24), dy = Math.Abs((y % 48) - 24);
            bool diamond = Math.Abs(dx + dy - 18) < 2;
            var c = Shade(new Color(0.24f, 0.05f, 0.08f), pile);
            return diamond ? Shade(c, 1.25f) : c;
        });
        return t;
    }

    private static Texture MakeTiles()
    {
        var t = new Texture("floor-tiles", Width, Height);
        const int tile = 36;
        Paint(t, (x, y) =>
        {
            int tx = x / tile, ty = y / tile;
            if (x % tile < 2 || y % tile < 2) return new Color(0.03f, 0.03f, 0.04f);
            var face = ((tx + ty) & 1) == 0 ? new Color(0.13f, 0.14f, 0.16f) : new Color(0.08f, 0.09f, 0.11f);
            return Shade(face, 0.92f + 0.14f * Noise(x / 2, y / 2, 8 + tx * 31 + ty));
        });
        return t;
    }

    private static void Paint(Texture t, Func<int, int, Color> colourAt)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, colourAt(x, y));
    }

    private static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), 1f);

    /// <summary>A fixed value in [0, 1) for a lattice point: the same picture on every run.</summary>
    private static float Noise(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + salt * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
