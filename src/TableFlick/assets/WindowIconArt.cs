using System.Buffers.Binary;
using System.Numerics;

namespace TableFlick.Assets;

/// <summary>
/// The game's own icon: a round green table seen from above, a red disc with a white cap and the
/// ball it is flicking, on a transparent ground. Made at any size from the same shapes, so the
/// small window icon and the large program icon are one picture.
/// </summary>
public static class WindowIconArt
{
    private static readonly Color Grass = new(0.13f, 0.55f, 0.25f);
    private static readonly Color GrassDark = new(0.09f, 0.42f, 0.19f);
    private static readonly Color Rim = new(0.32f, 0.19f, 0.09f);
    private static readonly Color Line = new(0.95f, 0.98f, 0.95f, 0.85f);
    private static readonly Color DiscRed = new(0.84f, 0.1f, 0.13f);
    private static readonly Color DiscEdge = new(0.45f, 0.03f, 0.06f);
    private static readonly Color White = new(0.98f, 0.98f, 0.97f);
    private static readonly Color Shade = new(0, 0, 0, 0.35f);

    /// <summary>The icon as a square picture of <paramref name="size"/> pixels.</summary>
    public static Texture Make(int size = 64)
    {
        size = Math.Clamp(size, 16, 512);
        var c = new ArtCanvas("window-icon", size, size);
        float s = size / 64f;
        float mid = size / 2f;
        // The table: a wooden rim round a striped green cloth with the halfway line and centre circle.
        c.FillCircle(mid, mid, 31.5f * s, Rim);
        c.FillCircle(mid, mid, 28f * s, Grass);
        for (int i = -3; i <= 3; i += 2)
            c.FillBy(mid + (i - 0.5f) * 6f * s, 0, mid + (i + 0.5f) * 6f * s, size, GrassDark,
                (x, y) => MathF.Max(ArtCanvas.BoxDistance(x, y, mid + (i - 0.5f) * 6f * s, 0, mid + (i + 0.5f) * 6f * s, size),
                                    MathF.Sqrt((x - mid) * (x - mid) + (y - mid) * (y - mid)) - 28f * s));
        c.FillBand(new Vector2(mid, mid - 27.5f * s), new Vector2(mid, mid + 27.5f * s), 0.9f * s, Line);
        c.FillRing(mid, mid, 9f * s, 10.8f * s, Line);
        // The flick: a light streak behind the ball, the ball, and the disc that hit it.
        c.FillCapsule(new Vector2(mid + 2f * s, mid - 2f * s), new Vector2(mid + 14f * s, mid - 14f * s), 2.2f * s, new Color(1, 1, 1, 0.35f));
        c.FillCircle(mid + 15.5f * s, mid - 14.5f * s, 6f * s, Shade);
        c.FillCircle(mid + 14.5f * s, mid - 15.5f * s, 6f * s, White);
        c.FillCircle(mid + 14.5f * s, mid - 15.5f * s, 2.2f * s, new Color(0.1f, 0.1f, 0.12f));
        c.FillCircle(mid - 8f * s, mid + 9.5f * s, 14f * s, Shade);
        c.FillCircle(mid - 9.5f * s, mid + 8f * s, 14f * s, DiscEdge);
        c.FillCircle(mid - 9.5f * s, mid + 8f * s, 12f * s, DiscRed);
        c.FillStar(mid - 9.5f * s, mid + 8f * s, 8f * s, 3.4f * s, 5, White);
        return c.Texture;
    }

    /// <summary>
    /// The icon as a Windows .ico file holding PNG pictures of the given sizes (the program icon of
    /// a published build).
    /// </summary>
    public static byte[] Ico(params int[] sizes)
    {
        var pngs = sizes.Select(n => PngWriter.Encode(Make(n))).ToArray();
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)pngs.Length);
        file.Write(head);
        int offset = 6 + 16 * pngs.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < pngs.Length; i++)
        {
            entry.Clear();
            int n = Math.Clamp(sizes[i], 16, 512);
            entry[0] = (byte)(n >= 256 ? 0 : n); // 0 stands for 256
            entry[1] = (byte)(n >= 256 ? 0 : n);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += pngs[i].Length;
        }
        foreach (var p in pngs) file.Write(p);
        return file.ToArray();
    }
}
