using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TableFlick.EngineTests;

public class FontAtlasTests
{
    private static string FontDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var dir = Path.Combine(d.FullName, "src", "TableFlick", "assets", "fonts");
            if (Directory.Exists(dir)) return dir;
        }
        throw new DirectoryNotFoundException("the game's fonts");
    }

    /// <summary>Whether every letter of the font found room in its atlas.</summary>
    private static bool AllPacked(Font f) => Unpacked(f).Count == 0;

    /// <summary>The letters of the font that found no room in its atlas (blank ones need none).</summary>
    private static unsafe List<int> Unpacked(Font f)
    {
        var left = new List<int>();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var r = f.Recs[i];
            bool blank = f.Glyphs[i].Value is ' ' or 0xA0 or 0xAD;
            if ((!blank && (r.Width < 1f || r.Height < 1f))
                || r.X < 0 || r.Y < 0 || r.X + r.Width > f.Texture.Width || r.Y + r.Height > f.Texture.Height)
                left.Add(f.Glyphs[i].Value);
        }
        return left;
    }

    /// <summary>Runs <paramref name="body"/> with a hidden window open (skipped without a display, except in CI).</summary>
    private static void WithWindow(Action body)
    {
        if (!DesktopHost.DisplayAvailable)
        {
            Assert.True(Environment.GetEnvironmentVariable("TABLEFLICK_REQUIRE_WINDOW") != "1", "CI must run this test under a display");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        // Held as the game holds it, so the window does not arrive while the display is starting over.
        using (var display = DisplayProbe.Hold())
        {
            Assert.NotNull(display);
            Raylib.InitWindow(320, 180, "font atlas test");
        }
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        try
        {
            body();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Every size a label may ask for rasterises with all its letters in the atlas, including the
    /// sizes where raylib's estimate of the atlas fell short for a short text (a "?" alone).
    /// </summary>
    [Fact]
    public void EveryLetterOfEverySizeFindsRoomInItsAtlas() => WithWindow(() =>
    {
        using var fonts = new FontCache(FontDir());
        var bad = new List<string>();
        foreach (var text in new[] { "?", "VS", "0 : 00" })
            for (int px = 12; px <= 140; px++)
                foreach (bool bold in new[] { true, false })
                {
                    var f = fonts.Get(px, bold, text, px);
                    if (!AllPacked(f)) bad.Add($"{text} at {px} px{(bold ? " bold" : "")}");
                }
        Assert.Empty(bad);
    });

    private static readonly List<string> warnings = new();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Note(int level, sbyte* text, sbyte* args)
    {
        // The line's format is enough to know what raylib warned of.
        if (level >= (int)TraceLogLevel.Warning) warnings.Add(Marshal.PtrToStringUTF8((IntPtr)text) ?? "");
    }

    /// <summary>
    /// No size from the smallest a label asks for to the largest, with every letter the game can
    /// draw, makes raylib warn while its letters are rasterised and packed (at 5 and 6 px the bar
    /// used to come out taller than the size, and more letters below).
    /// </summary>
    [Fact]
    public unsafe void NoSizeMakesRaylibWarnWhileItsLettersAreRasterised() => WithWindow(() =>
    {
        var all = new string(FontCache.Supported.Select(c => (char)c).ToArray());
        warnings.Clear();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Note);
        try
        {
            // Every size where one letter's rounding could reach past the size, then a sampling of the large ones.
            for (int px = 3; px <= 400; px += px < 48 ? 1 : 37)
                foreach (bool bold in new[] { true, false })
                {
                    using var fonts = new FontCache(FontDir());
                    int before = warnings.Count;
                    var left = Unpacked(fonts.Get(px, bold, all, 0));
                    for (int k = before; k < warnings.Count; k++) warnings[k] = $"{px} px{(bold ? " bold" : "")}: {warnings[k]}";
                    Assert.True(left.Count == 0, $"{px} px{(bold ? " bold" : "")} left out {string.Join(", ", left.Select(c => "U+" + c.ToString("X4")))}");
                }
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
        }
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    });

    /// <summary>
    /// Labels that bring new letters to one size are gathered before the frame draws them: the
    /// size is rasterised once with all of them, and a later label with a letter still missing
    /// rasterises it once more.
    /// </summary>
    [Fact]
    public void ASizesLettersGatheredAheadAreRasterisedOnce() => WithWindow(() =>
    {
        using var fonts = new FontCache(FontDir());
        var labels = new[] { "SINGLE MATCH", "TOURNAMENT", "SHOP", "VS" };
        foreach (var text in labels) fonts.Prepare(51, true, text, 1);
        Assert.Equal(0, fonts.Rasterised);
        foreach (var text in labels)
            Assert.True(AllPacked(fonts.Get(51, true, text, 1)));
        Assert.Equal(1, fonts.Rasterised);
        fonts.Get(51, true, "QUIT", 2);
        Assert.Equal(2, fonts.Rasterised);
        fonts.Get(51, false, "QUIT", 2);
        Assert.Equal(3, fonts.Rasterised);
    });
}
