using TableFlick.Engine.Core;

namespace TableFlick.Engine.Rendering;

/// <summary>The few pictures the drawer makes for itself: the contact shadow, the smooth circle and the rings of outlines.</summary>
internal static class DrawerPictures
{
    /// <summary>A shadow is drawn at this many times its body's diameter: room for the soft edge.</summary>
    public const float ShadowSpan = 1.3f;

    private const int Size = 128;

    /// <summary>
    /// The one contact shadow, shared by every body: dark and tight at the body's edge, then a soft
    /// falloff. Radii are in the body's radius; the quad spans <see cref="ShadowSpan"/> of it.
    /// </summary>
    public static Texture Shadow()
    {
        const int n = Size;
        var t = new Texture("shadow", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / (n / 2f) - 1f, dy = (y + 0.5f) / (n / 2f) - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy) * ShadowSpan;
                float soft = 1f - SmoothStep(0.8f, 1.28f, d);
                float core = 1f - SmoothStep(0.96f, 1.06f, d);
                t.SetPixel(x, y, new Color(0.01f, 0.03f, 0.01f, Math.Clamp(0.42f * soft + 0.3f * core, 0f, 1f)));
            }
        return t;
    }

    /// <summary>A white circle filling its square with a smooth edge: round badges and panel corners.</summary>
    public static Texture Circle()
    {
        const int n = Size;
        var t = new Texture("circle", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float a = Math.Clamp(n / 2f - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    /// <summary>A white ring filling its square, its hole <paramref name="holeShare"/> of its radius, both edges smooth.</summary>
    public static Texture Ring(float holeShare)
    {
        const int n = Size;
        var t = new Texture("ring", n, n);
        float inner = holeShare * n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = holeShare <= 0f ? 1f : Math.Clamp(d - inner + 0.5f, 0f, 1f);
                a = MathF.Min(a, Math.Clamp(n / 2f - d + 0.5f, 0f, 1f));
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
