namespace TableFlick.EngineTests;

public class DrawerPicturesTests
{
    private static float Alpha(Texture t, int x, int y) => t.GetPixel(x, y).A;

    [Fact]
    public void TheCircleFillsItsSquareWithASmoothEdge()
    {
        var c = DrawerPictures.Circle();
        Assert.Equal(1f, Alpha(c, 64, 64));
        Assert.Equal(0f, Alpha(c, 0, 0));
        Assert.True(Alpha(c, 0, 64) > 0.9f, "the circle reaches the square's sides");
        // Along the diagonal the edge fades, never rising again, through a value between in and out.
        bool between = false;
        for (int i = 64; i < 127; i++)
        {
            Assert.True(Alpha(c, i + 1, i + 1) <= Alpha(c, i, i));
            between |= Alpha(c, i, i) is > 0.05f and < 0.95f;
        }
        Assert.True(between, "no pixel on the edge is partly covered");
    }

    [Theory]
    // hole share → alpha at the centre, half way out, at the rim's inside
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.9f, 0f, 0f)]
    public void ARingsHoleIsItsShareOfTheRadius(float hole, float centre, float halfway)
    {
        var r = DrawerPictures.Ring(hole);
        Assert.Equal(centre, Alpha(r, 64, 64));
        // 24 pixels from the centre is a little under half way out: inside a hole of 0.9, on the ring for 0.5.
        Assert.Equal(halfway, Alpha(r, 64 + 40, 64), 2);
        Assert.Equal(1f, Alpha(r, 64 + 61, 64));
        Assert.Equal(0f, Alpha(r, 0, 0));
    }

    [Fact]
    public void TheShadowIsDarkestUnderTheBodyAndFadesOutInsideItsSquare()
    {
        var s = DrawerPictures.Shadow();
        float under = Alpha(s, 64, 64), atRim = Alpha(s, 64 + 49, 64), beyond = Alpha(s, 127, 64);
        Assert.True(under > atRim && atRim > beyond, $"{under} {atRim} {beyond}");
        Assert.Equal(0f, beyond);
        Assert.Equal(0f, Alpha(s, 0, 0));
    }
}
