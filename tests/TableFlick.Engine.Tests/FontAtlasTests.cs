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
    private static unsafe bool AllPacked(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var r = f.Recs[i];
            bool blank = f.Glyphs[i].Value == ' ';
            if (!blank && (r.Width < 1f || r.Height < 1f)) return false;
            if (r.X < 0 || r.Y < 0 || r.X + r.Width > f.Texture.Width || r.Y + r.Height > f.Texture.Height) return false;
        }
        return true;
    }

    /// <summary>
    /// Every size a label may ask for rasterises with all its letters in the atlas, including the
    /// sizes where raylib's estimate of the atlas fell short for a short text (a "?" alone).
    /// </summary>
    [Fact]
    public void EveryLetterOfEverySizeFindsRoomInItsAtlas()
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
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
