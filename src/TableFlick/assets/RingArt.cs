namespace TableFlick.Assets;

/// <summary>
/// The selection rings round the discs. The side that may play wears a solid band; the side that is
/// about to play against it wears a dashed one, so the two read apart by shape as well as by colour.
/// Both are white (tinted by the side's colour) and clear inside, so nothing of them lies on the disc.
/// </summary>
public static class RingArt
{
    private const int Size = 256;
    /// <summary>Radius of the band's middle, as a share of the picture's half size.</summary>
    public const float BandRadius = 0.9f;

    private static Texture? solid, dashed;

    public static Texture Solid => solid ??= Make("ring-solid", 0.075f, dashes: 0);
    public static Texture Dashed => dashed ??= Make("ring-dashed", 0.05f, dashes: 12);

    private static Texture Make(string name, float halfWidth, int dashes)
    {
        var t = new Texture(name, Size, Size);
        t.Fill(Color.Clear);
        float px = 2f / Size; // one pixel in picture units
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2 - 1, dy = (y + 0.5f) / Size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float band = Cover(halfWidth - MathF.Abs(d - BandRadius), px);
                if (dashes > 0 && band > 0)
                {
                    // Distance along the circle to the nearest dash end, in picture units.
                    float turn = (MathF.Atan2(dy, dx) / MathF.Tau + 1f) * dashes;
                    float f = turn - MathF.Floor(turn);
                    const float on = 0.55f;
                    float along = (on / 2 - MathF.Abs(f - on / 2)) * MathF.Tau * BandRadius / dashes;
                    band *= Cover(along, px);
                }
                // A soft glow just outside a solid band lifts it off the grass.
                float glow = dashes == 0 && d > BandRadius ? 0.35f * Math.Clamp(1f - (d - BandRadius - halfWidth) / 0.09f, 0f, 1f) : 0f;
                float a = MathF.Max(band, glow * (d < 1f ? 1f : 0f));
                if (a > 0) t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    private static float Cover(float distance, float softness) => Math.Clamp(distance / softness + 0.5f, 0f, 1f);
}
