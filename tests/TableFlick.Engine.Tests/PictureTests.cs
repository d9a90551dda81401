/*
 * Checks textures that are painted on first use and the chain of ever smaller copies made from a
 * picture. The pictures are tiny or seeded, so the expected bytes can be worked out by hand or
 * compared between two ways of making them. A chain is one byte array, four bytes a pixel, with
 * the full picture first and each smaller level straight after it.
 */
namespace TableFlick.EngineTests;

public class PictureTests
{
    private static Texture Solid(string name, int w, int h, Color c)
    {
        var t = new Texture(name, w, h);
        t.Fill(c);
        return t;
    }

    [Fact]
    public async Task ADeferredPictureIsPaintedOnceOnItsFirstReadFromAnyThread()
    {
        int painted = 0;
        var t = Texture.Deferred("late", 8, 4, () =>
        {
            Interlocked.Increment(ref painted);
            Thread.Sleep(20); // long enough for the other readers to arrive while it paints
            return Solid("late", 8, 4, new Color(1, 0, 0));
        });
        Assert.False(t.IsPainted);
        Assert.Equal(0, painted);
        Assert.Equal(8, t.Width); // the size is known without painting

        // Eight threads ask for the same pixel while the painter sleeps; the late ones must wait
        // for its result, not paint again or read an empty picture.
        var reads = Enumerable.Range(0, 8).Select(_ => Task.Run(() => t.GetPixel(7, 3))).ToArray();
        var colours = await Task.WhenAll(reads);
        Assert.Equal(1, painted);
        Assert.True(t.IsPainted);
        Assert.All(colours, c => Assert.Equal(1f, c.R, 3));
        // Later reads return the same buffer, not a copy.
        Assert.Same(t.Pixels, t.Pixels);
    }

    [Fact]
    public void ADeferredPictureOfTheWrongSizeIsRefusedWhenPainted()
    {
        var t = Texture.Deferred("wrong", 8, 8, () => new Texture("wrong", 4, 4));
        // The size is only checked when the painter has run, so creating the texture raises
        // nothing.
        var e = Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Contains("wrong", e.Message);
    }

    /// <summary>
    /// Sides are halved rounding down and never go below 1: 5 × 1 becomes 2 × 1 and then 1 × 1,
    /// which is 8 pixels of 4 bytes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4L)]
    [InlineData(2, 2, 2, (4 + 1) * 4L)]
    [InlineData(5, 1, 3, (5 + 2 + 1) * 4L)]
    [InlineData(1024, 576, 11, 786_427 * 4L)] // 1024×576, 512×288, … 2×1, 1×1
    public void TheMipChainHalvesEachLevelDownToOnePixel(int w, int h, int levels, long bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, MipChain.Bytes(w, h, levels));
    }

    [Fact]
    public unsafe void EachMipLevelIsTheBoxAverageOfTheOneAbove()
    {
        // 4 × 2: a red left half and a half-transparent blue right half.
        const int w = 4, h = 2;
        int levels = MipChain.Levels(w, h);
        var chain = new byte[MipChain.Bytes(w, h, levels)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (x < 2) { chain[i] = 255; chain[i + 3] = 255; }
                else { chain[i + 2] = 200; chain[i + 3] = 100; }
            }
        fixed (byte* p = chain) MipChain.Fill(p, w, h, levels);

        // Level 1 is 2 × 1: the two halves, each unchanged.
        int l1 = w * h * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 200, 100 }, chain[l1..(l1 + 8)]);
        // Level 2 is 1 × 1: the average of the two (rounded).
        int l2 = l1 + 8;
        // Channels are averaged on their own, not weighted by alpha: red 255 / 2 = 127.5 gives
        // 128, blue 200 / 2 = 100, alpha 355 / 2 = 177.5 gives 178.
        Assert.Equal(new byte[] { 128, 0, 100, 178 }, chain[l2..(l2 + 4)]);
    }

    [Fact]
    public unsafe void AnOddSizedLevelRepeatsItsLastRowAndColumnRatherThanReadingPastThem()
    {
        const int w = 3, h = 3;
        int levels = MipChain.Levels(w, h);
        var chain = new byte[MipChain.Bytes(w, h, levels)];
        Array.Fill(chain, (byte)90, 0, w * h * 4);
        Array.Fill(chain, (byte)0xEE, w * h * 4, chain.Length - w * h * 4); // stale bytes where levels go
        fixed (byte* p = chain) MipChain.Fill(p, w, h, levels);
        Assert.Equal(2, levels);
        // A read past the top level would mix in 0xEE, which is 238, and lift the result above 90.
        Assert.Equal(new byte[] { 90, 90, 90, 90 }, chain[(w * h * 4)..]);
    }

    [Theory]
    [InlineData(1608, 840)]
    [InlineData(7, 3)]
    [InlineData(1, 5)]
    public unsafe void LevelsMadeApartFromTheTopLevelAreThoseOfTheWholeChain(int w, int h)
    {
        int levels = MipChain.Levels(w, h);
        int top = w * h * 4;
        var chain = new byte[MipChain.Bytes(w, h, levels)];
        // Seeded from the size, so a failing case gives the same bytes each time.
        var rng = new Random(w * 31 + h);
        rng.NextBytes(chain.AsSpan(0, top));
        var picture = chain[..top];
        var below = new byte[chain.Length - top];
        fixed (byte* p = chain) MipChain.Fill(p, w, h, levels);
        // The second buffer has no room for the top level: its first byte is the start of level 1.
        fixed (byte* p = picture)
        fixed (byte* b = below)
            MipChain.FillBelow(p, w, h, levels, b);
        Assert.Equal(chain[top..], below);
        // Neither call may change the picture it reads from.
        Assert.Equal(chain[..top], picture);
    }
}
