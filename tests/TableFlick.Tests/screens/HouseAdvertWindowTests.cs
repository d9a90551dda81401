namespace TableFlick.Tests;

public class HouseAdvertWindowTests
{
    /// <summary>
    /// The clip drawn by the real drawer over the menu: its pictures upload and draw without a fault,
    /// its table fills the middle of the window, and most of what the menu showed is covered.
    /// </summary>
    [Fact]
    public void TheClipDrawsOverTheMenuInAWindow()
    {
        if (!DesktopHost.DisplayAvailable)
        {
            Assert.True(Environment.GetEnvironmentVariable("TABLEFLICK_REQUIRE_WINDOW") != "1", "CI must run this test under a display");
            return;
        }
        GameScenes.RegisterAll();
        Log.Clear();
        Texture menu, clip;
        var house = new HouseAdvertService(work => work());
        using (var host = new DesktopHost("TableFlick", new MemorySettingsStore()))
        {
            // Frames of a sixtieth each, however long they take on a busy machine: the clip is then
            // two thirds of a second in, past its fade, with its table in the middle.
            host.FixedFrameTime = 1f / 60;
            Adverts.Install(house);
            host.RunFrames(SceneIds.Menu, 20);
            menu = host.CaptureWindow();
            house.Show(house.GetPlacementContent("video")!);
            host.RunFrames(SceneIds.Menu, 40);
            Assert.True(house.IsShowing);
            clip = host.CaptureWindow();
            host.SaveScreenshot(Path.Combine(Path.GetTempPath(), "tableflick-advert-window-test.png"));
        }
        Assert.Equal(0, Log.Count("Error in"));
        Assert.True(BrightGrassShare(clip) > 0.5f, "the clip's table is not in the middle of the window");
        Assert.True(ChangedShare(menu, clip) > 0.5f, "the clip does not cover the menu");
    }

    private static float ChangedShare(Texture a, Texture b)
    {
        int changed = 0, samples = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y += 8)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x += 8)
            {
                Color p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                samples++;
                // The three channel differences are summed: 0.05 on each gives 0.15 and counts as
                // changed, 0.03 on each gives 0.09 and does not.
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.12f) changed++;
            }
        return samples == 0 ? 0 : changed / (float)samples;
    }

    private static float BrightGrassShare(Texture picture)
    {
        int bright = 0, samples = 0;
        // Only the middle fifth each way is sampled: for a height of 720, rows from 288 up to but
        // not including 432.
        for (int y = picture.Height * 2 / 5; y < picture.Height * 3 / 5; y += 6)
            for (int x = picture.Width * 2 / 5; x < picture.Width * 3 / 5; x += 6)
            {
                var c = picture.GetPixel(x, y);
                samples++;
                // Green must lead both red and blue, so white or grey areas do not count however
                // bright they are.
                if (c.G > 0.35f && c.G > c.R + 0.15f && c.G > c.B + 0.15f) bright++;
            }
        return samples == 0 ? 0 : bright / (float)samples;
    }
}
