namespace TableFlick.Tests;

public class WindowTests
{
    /// <summary>
    /// Opens the real window, draws the match for a second and checks the picture has the table in
    /// it. Without a display it has nothing to check, unless CI says a display must be there.
    /// </summary>
    [Fact]
    public void TheMatchDrawsInAWindow()
    {
        if (!DesktopHost.DisplayAvailable)
        {
            Assert.True(Environment.GetEnvironmentVariable("TABLEFLICK_REQUIRE_WINDOW") != "1", "CI must run this test under a display");
            return;
        }
        GameScenes.RegisterAll();
        Log.Clear();
        var shot = Path.Combine(Path.GetTempPath(), "tableflick-window-test.png");
        Texture picture;
        using (var host = new DesktopHost("TableFlick", new MemorySettingsStore()))
        {
            // With or without a sound device the game runs; without one it says so, once.
            Assert.Equal(host.HasSound ? 0 : 1, Log.Count("no sound device"));
            // A second of play in sixtieths, however long the frames take on a busy machine.
            host.FixedFrameTime = 1f / 60;
            host.RunFrames(SceneIds.Game, 60);
            picture = host.CaptureWindow();
            host.SaveScreenshot(shot);
        }
        Assert.True(picture.Width >= 320 && picture.Height >= 180);
        // Count distinct colours on a coarse grid and look for the pitch's green in the middle.
        var colours = new HashSet<int>();
        int green = 0, samples = 0;
        for (int y = 0; y < picture.Height; y += 8)
            for (int x = 0; x < picture.Width; x += 8)
            {
                var c = picture.GetPixel(x, y);
                colours.Add(((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15));
                if (y > picture.Height / 4 && y < picture.Height * 3 / 4 && x > picture.Width / 4 && x < picture.Width * 3 / 4)
                {
                    samples++;
                    if (c.G > c.R + 0.1f && c.G > c.B + 0.1f) green++;
                }
            }
        Assert.True(colours.Count > 12, $"the window looks blank ({colours.Count} colours)");
        Assert.True(green > samples / 2, $"no pitch in the middle of the window ({green}/{samples} green)");
    }

    /// <summary>
    /// A match loaded again (a restart) is first drawn after its first frame has run: never as it
    /// was built, with the clock at zero and the discs stacked where they were made.
    /// </summary>
    [Fact]
    public void ANewSceneIsFirstDrawnAfterItsFirstFrame()
    {
        if (!DesktopHost.DisplayAvailable)
        {
            Assert.True(Environment.GetEnvironmentVariable("TABLEFLICK_REQUIRE_WINDOW") != "1", "CI must run this test under a display");
            return;
        }
        GameScenes.RegisterAll();
        var clocks = new List<string>();
        var scenes = new List<Scene>();
        using (var host = new DesktopHost("TableFlick", new MemorySettingsStore()))
        {
            host.FixedFrameTime = 1f / 60;
            host.BeforeDraw += scene =>
            {
                scenes.Add(scene);
                var gm = scene.FindWithTag("GameController")?.GetComponent<GlobalGameManager>();
                if (gm is not null) clocks.Add(gm.timeText.GetComponent<TextLabel>()!.Text);
            };
            host.RunFrames(SceneIds.Game, 10);
            var first = Scenes.Current;
            Scenes.Load(SceneIds.Game);
            host.RunFrames(SceneIds.Game, 10);
            Assert.NotSame(first, Scenes.Current);
        }
        Assert.Equal(2, scenes.Distinct().Count());
        Assert.InRange(clocks.Count, 18, 20);
        Assert.DoesNotContain("00 : 00", clocks);
    }
}
