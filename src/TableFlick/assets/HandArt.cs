using System.Numerics;

namespace TableFlick.Assets;

/// <summary>
/// A cartoon hand in a white glove pointing up with its index finger, for the first-match guide.
/// The fingertip is the point that presses: <see cref="Tip"/> gives where it lies in the picture.
/// </summary>
public static class HandArt
{
    public const int Width = 192, Height = 256;
    /// <summary>The fingertip, as a share of the picture's width and height from its top-left corner.</summary>
    public static readonly Vector2 Tip = new(78f / Width, 10f / Height);

    private static Texture? hand;

    public static Texture Hand => hand ??= Make();

    public static Texture Make()
    {
        var c = new ArtCanvas("guide-hand", Width, Height);
        c.Fill(Color.Clear);
        var ink = new Color(0.1f, 0.11f, 0.15f, 1f);
        var glove = new Color(0.98f, 0.97f, 0.95f, 1f);
        var shade = new Color(0.8f, 0.82f, 0.88f, 1f);
        var cuff = new Color(0.16f, 0.46f, 0.9f, 1f);
        const float line = 5f;

        // A soft shadow down and right of the hand, as if it hovered over the table.
        var shadow = new Color(0, 0, 0, 0.28f);
        c.FillCapsule(new Vector2(88, 34), new Vector2(88, 140), 19, shadow);
        c.FillRoundedRect(70, 122, 186, 236, 36, shadow);

        // Cuff, then palm, each an ink outline with its fill inside. Everything keeps a few pixels
        // off the picture's edges, so filtering never wraps one edge's colour onto the other.
        c.FillRoundedRect(76 - line, 206 - line, 172 + line, 246 + line, 14, ink);
        c.FillRoundedRect(76, 206, 172, 246, 10, cuff);
        c.FillRoundedRect(58 - line, 112 - line, 178 + line, 222 + line, 38, ink);
        c.FillRoundedRect(58, 112, 178, 222, 34, glove);
        // Shading on the palm's far side, away from the light at the top left.
        c.FillBy(58, 112, 178, 222, shade.WithAlpha(0.6f), (x, y) =>
            MathF.Max(ArtCanvas.RoundedBoxDistance(x, y, 58, 112, 178, 222, 34), 150 - x));

        // The folded fingers, outer first so each knuckle's outline shows over the one beside it.
        Finger(c, new Vector2(160, 126), new Vector2(160, 150), 13, ink, glove, line);
        Finger(c, new Vector2(136, 116), new Vector2(136, 146), 15, ink, glove, line);
        Finger(c, new Vector2(110, 110), new Vector2(110, 144), 16, ink, glove, line);
        // The pointing finger and the thumb over the palm.
        Finger(c, new Vector2(78, 27), new Vector2(78, 150), 17, ink, glove, line);
        c.FillBy(61, 27, 95, 150, shade.WithAlpha(0.55f), (x, y) =>
            MathF.Max(ArtCanvas.SegmentDistance(new Vector2(x, y), new Vector2(78, 27), new Vector2(78, 150)) - 17, 88 - x));
        Finger(c, new Vector2(70, 186), new Vector2(36, 146), 16, ink, glove, line);
        // A nail line on the fingertip.
        c.FillCapsule(new Vector2(72, 30), new Vector2(84, 30), 1.6f, ink.WithAlpha(0.45f));
        return c.Texture;
    }

    private static void Finger(ArtCanvas c, Vector2 a, Vector2 b, float r, Color ink, Color glove, float line)
    {
        c.FillCapsule(a, b, r + line, ink);
        c.FillCapsule(a, b, r, glove);
    }
}
