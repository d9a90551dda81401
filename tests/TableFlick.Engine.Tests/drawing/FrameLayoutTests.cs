namespace TableFlick.EngineTests;

public class FrameLayoutTests
{
    [Theory]
    // window w, h, supersample → letterbox x, y, w, h and the off-screen picture's size
    [InlineData(1280, 720, 2f, 0, 0, 1280, 720, 2560, 1440)]
    [InlineData(1280, 720, 1.5f, 0, 0, 1280, 720, 1920, 1080)]
    [InlineData(1280, 720, 1f, 0, 0, 1280, 720, 1280, 720)]
    // Wider than 16:9: bars left and right; taller: bars above and below.
    [InlineData(1920, 800, 1f, 249, 0, 1422, 800, 1422, 800)]
    [InlineData(800, 1000, 2f, 0, 275, 800, 450, 1600, 900)]
    // A huge window draws no wider than the widest off-screen picture, and never below its own size.
    [InlineData(3840, 2160, 2f, 0, 0, 3840, 2160, 4096, 2304)]
    [InlineData(7680, 4320, 2f, 0, 0, 7680, 4320, 7680, 4320)]
    // A window of a few pixels still gets a picture of two at least.
    [InlineData(1, 1, 2f, 0, 0, 2, 2, 4, 4)]
    public void TheLetterboxIsTheLargest169RectangleAndThePictureFollowsTheLevel(
        int ww, int wh, float ss, int x, int y, int w, int h, int tw, int th)
    {
        var l = FrameLayout.Plan(ww, wh, ss);
        Assert.Equal((x, y, w, h), ((int)l.Viewport.X, (int)l.Viewport.Y, (int)l.Viewport.Width, (int)l.Viewport.Height));
        Assert.Equal((tw, th), (l.TargetW, l.TargetH));
        Assert.Equal(tw == w && th == h, l.Direct);
    }
}
