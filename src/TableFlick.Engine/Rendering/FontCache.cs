using Raylib_cs;

namespace TableFlick.Engine;

/// <summary>
/// Fonts rasterised at the exact pixel sizes the view asks for, so text never gets scaled up or
/// blurred. Sizes are kept in a small cache; a window resize brings new sizes, old ones are dropped.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly string regularPath, boldPath;
    private readonly Dictionary<int, Font> cache = new();
    private readonly Queue<int> age = new();
    private const int Kept = 40;
    private bool warned;
    private static readonly int[] Codepoints = MakeCodepoints();

    public FontCache(string dir)
    {
        regularPath = Path.Combine(dir, "DejaVuSans.ttf");
        boldPath = Path.Combine(dir, "DejaVuSans-Bold.ttf");
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (var c in "×·•–—…°€£©®✓✔★☆←→↑↓") list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        return list.ToArray();
    }

    public Font Get(int pixels, bool bold)
    {
        pixels = Math.Clamp(pixels, 4, 400);
        int key = pixels * 2 + (bold ? 1 : 0);
        if (cache.TryGetValue(key, out var f)) return f;
        var path = bold ? boldPath : regularPath;
        long since = System.Diagnostics.Stopwatch.GetTimestamp();
        f = File.Exists(path) ? Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length) : default;
        if (!Raylib.IsFontValid(f))
        {
            if (!warned) Log.Info($"Drawing: font {path} could not be loaded; using the built-in font.");
            warned = true;
            f = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        StartupMarks.AddFont(since);
        cache[key] = f;
        age.Enqueue(key);
        while (age.Count > Kept)
        {
            int old = age.Dequeue();
            if (cache.Remove(old, out var gone) && gone.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(gone);
        }
        return f;
    }

    public void Dispose()
    {
        foreach (var f in cache.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        cache.Clear();
    }
}
