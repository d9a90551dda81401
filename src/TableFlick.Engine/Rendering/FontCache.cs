using Raylib_cs;

namespace TableFlick.Engine;

/// <summary>
/// Fonts rasterised at the exact pixel sizes the view asks for, so text never gets scaled up or
/// blurred. A size is rasterised when a label first shows at it, and only with the letters it
/// needs: small sizes get all of ASCII at once (cheap), large ones the digits and the letters their
/// texts use, and a text with a letter not yet there rasterises that size again with it added.
/// Sizes not drawn for a while (a window size left behind) are freed.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private sealed class Entry
    {
        public Font font;
        public readonly HashSet<int> has = new();
        public long usedFrame;
        public bool fallback;
    }

    private readonly string regularPath, boldPath;
    private readonly Dictionary<int, Entry> cache = new();
    private readonly List<int> gone = new();
    private readonly List<int> wanted = new();
    private const int Kept = 40;
    /// <summary>Sizes up to this many pixels are rasterised with the whole of ASCII.</summary>
    private const int WholeAsciiUpTo = 40;
    private bool warned;
    private static readonly HashSet<int> Supported = MakeSupported();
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
        pixels = Math.Clamp(pixels, 4, 400);
        int key = pixels * 2 + (bold ? 1 : 0);
        if (cache.TryGetValue(key, out var e))
        {
            e.usedFrame = frame;
            if (e.fallback || Covers(e, text)) return e.font;
            Unload(e);
        }
        else
        {
            e = new Entry { usedFrame = frame };
            foreach (var c in Always) e.has.Add(c);
            if (pixels <= WholeAsciiUpTo)
                for (int c = 32; c < 127; c++) e.has.Add(c);
            if (cache.Count >= Kept) DropOldest();
            cache[key] = e;
        }
        foreach (var c in text)
            if (Supported.Contains(c)) e.has.Add(c);
        Rasterise(e, pixels, bold);
        return e.font;
    }

    private static bool Covers(Entry e, string text)
    {
        foreach (var c in text)
            if (!e.has.Contains(c) && Supported.Contains(c)) return false;
        return true;
    }

    private void Rasterise(Entry e, int pixels, bool bold)
    {
        long since = System.Diagnostics.Stopwatch.GetTimestamp();
        var path = bold ? boldPath : regularPath;
        wanted.Clear();
        wanted.AddRange(e.has);
        wanted.Sort();
        var codepoints = wanted.ToArray();
        var f = File.Exists(path) ? Raylib.LoadFontEx(path, pixels, codepoints, codepoints.Length) : default;
        if (!Raylib.IsFontValid(f))
        {
            if (!warned) Log.Info($"Drawing: font {path} could not be loaded; using the built-in font.");
            warned = true;
            f = Raylib.GetFontDefault();
            e.fallback = true;
        }
        else
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        e.font = f;
        StartupMarks.AddFont(since);
    }

    private static void Unload(Entry e)
    {
        if (e.fallback || e.font.Texture.Id == 0) return;
        Rlgl.DrawRenderBatchActive(); // text already queued this frame may still use it
        Raylib.UnloadFont(e.font);
        e.font = default;
    }

    private void DropOldest()
    {
        int oldest = -1;
        long at = long.MaxValue;
        foreach (var (k, e) in cache)
            if (e.usedFrame < at) { at = e.usedFrame; oldest = k; }
        if (oldest >= 0 && cache.Remove(oldest, out var gone1)) Unload(gone1);
    }

    /// <summary>Frees the sizes not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(long frame, int unusedFrames)
    {
        foreach (var (k, e) in cache)
            if (frame - e.usedFrame > unusedFrames) gone.Add(k);
        foreach (var k in gone)
            if (cache.Remove(k, out var e)) Unload(e);
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var e in cache.Values) Unload(e);
        cache.Clear();
    }
}
