using System.Runtime.InteropServices;
using Raylib_cs;
using TableFlick.Engine.Core;
using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// Fonts rasterised at the exact pixel sizes the view asks for, so text never gets scaled up or
/// blurred. A size is rasterised when a label first shows at it, and only with the letters it
/// needs: small sizes get all of ASCII at once (cheap), large ones the digits and the letters their
/// texts use, and a text with a letter not yet there rasterises that size again with it added.
/// Sizes not drawn for a while (a window size left behind) are freed.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private sealed class Entry
    {
        public Font Font;
        public readonly HashSet<int> Has = new();
        public long UsedFrame;
        public bool Fallback;
    }

    private readonly string regularPath, boldPath;
    private readonly Dictionary<int, Entry> cache = new();
    private readonly List<int> gone = new();
    private readonly List<int> wanted = new();
    private const int Kept = 40;
    /// <summary>Sizes up to this many pixels are rasterised with the whole of ASCII.</summary>
    private const int WholeAsciiUpTo = 40;
    private bool warned;
    private byte[]? regularData, boldData;
    /// <summary>Every letter the cache can draw; others show as "?".</summary>
    internal static readonly HashSet<int> Supported = MakeSupported();
    /// <summary>
    /// The smallest size rasterised; text asked for smaller is drawn from it, scaled down. Below it
    /// the font's tallest letters (the bar first, at 5 and 6 px) come out taller than the size,
    /// which raylib warns of, and text so small is past reading as crisp letters anyway.
    /// </summary>
    internal const int SmallestSize = 7;
    private const string Always = " 0123456789:+-.,/%?";

    public FontCache(string dir)
    {
        regularPath = Path.Combine(dir, "DejaVuSans.ttf");
        boldPath = Path.Combine(dir, "DejaVuSans-Bold.ttf");
    }

    private static HashSet<int> MakeSupported()
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var c in "×·•–—…°€£©®✓✔★☆←→↑↓") set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        return set;
    }

    /// <summary>The font at <paramref name="pixels"/> that can draw <paramref name="text"/> (letters it cannot draw at all show as "?").</summary>
    public Font Get(int pixels, bool bold, string text, long frame)
    {
        var e = Want(pixels, bold, text, frame);
        if (!e.Fallback && e.Font.Texture.Id == 0) Rasterise(e, Math.Clamp(pixels, SmallestSize, 400), bold);
        return e.Font;
    }

    /// <summary>
    /// Adds the letters of <paramref name="text"/> to its size ahead of drawing, without
    /// rasterising: a new scene's labels are wanted before its first frame draws them, so each size
    /// is rasterised once with all their letters rather than again for each label that brings one.
    /// </summary>
    public void Prepare(int pixels, bool bold, string text, long frame) => Want(pixels, bold, text, frame);

    private Entry Want(int pixels, bool bold, string text, long frame)
    {
        pixels = Math.Clamp(pixels, SmallestSize, 400);
        int key = pixels * 2 + (bold ? 1 : 0);
        if (cache.TryGetValue(key, out var e))
        {
            e.UsedFrame = frame;
            if (e.Fallback || Covers(e, text)) return e;
            // Rasterised again with the new letters when next drawn.
            Unload(e);
        }
        else
        {
            e = new Entry { UsedFrame = frame };
            foreach (var c in Always) e.Has.Add(c);
            if (pixels <= WholeAsciiUpTo)
                for (int c = 32; c < 127; c++) e.Has.Add(c);
            if (cache.Count >= Kept) DropOldest();
            cache[key] = e;
        }
        foreach (var c in text)
            if (Supported.Contains(c)) e.Has.Add(c);
        return e;
    }

    private static bool Covers(Entry e, string text)
    {
        foreach (var c in text)
            if (!e.Has.Contains(c) && Supported.Contains(c)) return false;
        return true;
    }

    /// <summary>Atlases made so far.</summary>
    internal int Rasterised { get; private set; }

    private void Rasterise(Entry e, int pixels, bool bold)
    {
        Rasterised++;
        long since = System.Diagnostics.Stopwatch.GetTimestamp();
        var path = bold ? boldPath : regularPath;
        wanted.Clear();
        wanted.AddRange(e.Has);
        wanted.Sort();
        var data = bold ? (boldData ??= ReadFont(path)) : (regularData ??= ReadFont(path));
        if (data.Length == 0 || !TryRasterise(data, pixels, CollectionsMarshal.AsSpan(wanted), out var f))
        {
            if (!warned) Log.Info($"Drawing: font {path} could not be loaded; using the built-in font.");
            warned = true;
            f = Raylib.GetFontDefault();
            e.Fallback = true;
        }
        e.Font = f;
        StartupMarks.AddFont(since);
    }

    private static byte[] ReadFont(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<byte>();
        }
    }

    /// <summary>Padding round each letter in the atlas, as raylib's text drawing expects.</summary>
    private const int Padding = 4;

    /// <summary>
    /// Rasterises the letters and packs them into an atlas sized to hold them all. (raylib's own
    /// atlas guesses its size from the letter count, and with a handful of large letters the guess
    /// can be too small: the letters that do not fit would not be drawn.)
    /// </summary>
    private static bool TryRasterise(byte[] data, int pixels, ReadOnlySpan<int> codepoints, out Font font)
    {
        font = default;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, pixels, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return false;
        int n = codepoints.Length;

        long area = 0;
        int widest = 1;
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data != null && img.Format != PixelFormat.UncompressedGrayscale) Raylib.ImageFormat(ref glyphs[i].Image, PixelFormat.UncompressedGrayscale);
            area += (long)(glyphs[i].Image.Width + 2 * Padding) * (glyphs[i].Image.Height + 2 * Padding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Padding);
        }
        int width = 64;
        while (width < widest || (long)width * width < area * 1.2) width *= 2;

        // Shelves left to right, top to bottom.
        var recs = (Rectangle*)NativeMemory.Alloc((nuint)(n * sizeof(Rectangle)));
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < n; i++)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = Math.Max(4, (y + shelf + 3) & ~3);

        // Grey-and-alpha like raylib's own atlases: white, with the letter's coverage as alpha. Made
        // beside the collector's heap and freed as soon as the GPU has it, as are the letters'
        // own pictures: the drawing needs only their places, so keeping them would be a second
        // copy of the atlas.
        long atlasBytes = (long)width * height * 2;
        var atlas = (byte*)NativeMemory.AllocZeroed((nuint)atlasBytes);
        for (long k = 0; k < atlasBytes; k += 2) atlas[k] = 255;
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null) continue;
            var src = (byte*)img.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int row = 0; row < img.Height; row++)
                for (int col = 0; col < img.Width; col++)
                    atlas[((long)(oy + row) * width + ox + col) * 2 + 1] = src[row * img.Width + col];
            Raylib.UnloadImage(img);
            glyphs[i].Image = default;
        }
        var image = new Image { Data = atlas, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        NativeMemory.Free(atlas);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, n);
            NativeMemory.Free(recs);
            return false;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        font = new Font { BaseSize = pixels, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        return true;
    }

    private static void Unload(Entry e)
    {
        if (e.Fallback || e.Font.Texture.Id == 0) return;
        Rlgl.DrawRenderBatchActive(); // text already queued this frame may still use it
        // The parts are freed by whoever made them: raylib its letters, we the atlas and the places.
        Raylib.UnloadTexture(e.Font.Texture);
        Raylib.UnloadFontData(e.Font.Glyphs, e.Font.GlyphCount);
        NativeMemory.Free(e.Font.Recs);
        e.Font = default;
    }

    private void DropOldest()
    {
        int oldest = -1;
        long at = long.MaxValue;
        foreach (var (k, e) in cache)
            if (e.UsedFrame < at) { at = e.UsedFrame; oldest = k; }
        if (oldest >= 0 && cache.Remove(oldest, out var gone1)) Unload(gone1);
    }

    /// <summary>Frees the sizes not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(long frame, int unusedFrames)
    {
        foreach (var (k, e) in cache)
            if (frame - e.UsedFrame > unusedFrames) gone.Add(k);
        foreach (var k in gone)
            if (cache.Remove(k, out var e)) Unload(e);
        gone.Clear();
    }

    /// <summary>Frees every size (the warm-up's, which the first screen may never draw).</summary>
    public void Clear()
    {
        foreach (var e in cache.Values) Unload(e);
        cache.Clear();
    }

    public void Dispose() => Clear();
}
