namespace TableFlick.Engine.Rendering;

/// <summary>
/// A picture's mipmap levels, each the 2 × 2 box average of the one above, laid one after the
/// other the way the GL upload expects (each level half the size, rounded down, never below 1).
/// </summary>
internal static unsafe class MipChain
{
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int w = width, h = height; w > 1 || h > 1; n++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return n;
    }

    public static long Bytes(int width, int height, int levels)
    {
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++)
        {
            total += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>Fills levels 1 … <paramref name="levels"/> − 1 from level 0 at the start of <paramref name="chain"/>.</summary>
    public static void Fill(byte* chain, int width, int height, int levels) =>
        FillBelow(chain, width, height, levels, chain + (long)width * height * 4);

    /// <summary>
    /// Fills levels 1 … <paramref name="levels"/> − 1 of the picture <paramref name="top"/> one after
    /// the other into <paramref name="below"/> (<see cref="Bytes"/> less the top level's), so the top
    /// level need not be copied next to them.
    /// </summary>
    public static void FillBelow(byte* top, int width, int height, int levels, byte* below)
    {
        byte* src = top;
        byte* dst = below;
        int sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                byte* r0 = src + (long)y0 * sw * 4, r1 = src + (long)y1 * sw * 4;
                byte* o = dst + (long)y * dw * 4;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1) * 4, x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                    for (int c = 0; c < 4; c++)
                        o[x * 4 + c] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
                }
            }
            src = dst;
            dst += (long)dw * dh * 4;
            sw = dw;
            sh = dh;
        }
    }
}
