/*
 * Checks that a window asked for at a size larger than the screen is shrunk in proportion, by
 * opening a real DesktopHost at 7680 × 4320 and measuring what it got.
 */
namespace TableFlick.Tests;

public class WindowFitTests
{
    /// <summary>A remembered 7680 × 4320 on this display's screen opens within it, in the same shape, and says so once.</summary>
    [Fact]
    public void ARememberedSizeLargerThanTheScreenOpensWithinIt()
    {
        if (!DesktopHost.DisplayAvailable)
        {
            Assert.True(Environment.GetEnvironmentVariable("TABLEFLICK_REQUIRE_WINDOW") != "1", "CI must run this test under a display");
            return;
        }
        GameScenes.RegisterAll();
        Log.Clear();
        int w, h;
        using (var host = new DesktopHost("TableFlick", new MemorySettingsStore(), 7680, 4320))
        {
            host.RunFrames(SceneIds.Menu, 3);
            (w, h) = DesktopHost.WindowSize;
        }
        Assert.True(w < 7680 && h < 4320, $"{w} x {h}");
        // Both sides are rounded to two decimals, 1.78 for 16:9, which leaves room for a size in
        // whole pixels.
        Assert.Equal(16.0 / 9.0, w / (double)h, 2);
        Assert.Equal(1, Log.Count("does not fit the"));
    }
}
