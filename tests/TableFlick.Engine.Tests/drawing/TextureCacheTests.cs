using Raylib_cs;
using Color = TableFlick.Engine.Core.Color;

namespace TableFlick.EngineTests;

public class TextureCacheTests
{
    /// <summary>A cache whose "GPU" hands out numbered handles and notes what it was asked.</summary>
    private sealed class FakeGpu
    {
        public readonly List<string> Log = new();
        private uint next = 10;

        public TextureCache Cache(Texture2D blank) => new(
            t => { Log.Add("up " + t.Name); return new Texture2D { Id = next++, Width = t.Width, Height = t.Height }; },
            tex => Log.Add("free " + tex.Id),
            () => Log.Add("flush"),
            blank);
    }

    [Fact]
    public void APictureIsUploadedOnceAndAgainOnlyWhenItsPixelsChanged()
    {
        var gpu = new FakeGpu();
        using var cache = gpu.Cache(new Texture2D { Id = 1 });
        var flag = new Texture("flag", 4, 4);

        cache.Frame = 1;
        uint first = cache.Get(flag).Id;
        Assert.Equal(first, cache.Get(flag).Id);
        cache.Frame = 2;
        Assert.Equal(first, cache.Get(flag).Id);
        Assert.True(cache.IsUploaded(flag));
        Assert.Equal(new[] { "up flag" }, gpu.Log);

        // Changed pixels: the old copy goes (after what the batch holds is drawn), a new one comes.
        flag.MarkChanged();
        Assert.False(cache.IsUploaded(flag));
        uint second = cache.Get(flag).Id;
        Assert.NotEqual(first, second);
        Assert.Equal(new[] { "up flag", "flush", "free " + first, "up flag" }, gpu.Log);
        Assert.Equal(1, cache.Count);

        // No picture draws with the blank one, and nothing is uploaded for it.
        Assert.Equal(1u, cache.Get(null).Id);
        Assert.Equal(4, gpu.Log.Count);
    }

    [Theory]
    // Drawn last in frame 100 and kept for 600 undrawn frames: still there at 700, gone after.
    [InlineData(700, true)]
    [InlineData(701, false)]
    public void APictureUndrawnForLongerThanTheWaitIsFreedAndComesBackWhenDrawn(long sweptAt, bool kept)
    {
        var gpu = new FakeGpu();
        using var cache = gpu.Cache(default);
        var old = new Texture("old", 2, 2);
        var shown = new Texture("shown", 2, 2);
        cache.Frame = 100;
        cache.Get(old);
        for (long f = 100; f <= sweptAt; f++)
        {
            cache.Frame = f;
            cache.Get(shown);
        }
        cache.Sweep(600);
        Assert.Equal(kept, cache.IsUploaded(old));
        Assert.True(cache.IsUploaded(shown));
        Assert.Equal(kept ? 2 : 1, cache.Count);
        Assert.Equal(kept ? 0 : 1, gpu.Log.Count(l => l.StartsWith("free", StringComparison.Ordinal)));

        cache.Get(old);
        Assert.True(cache.IsUploaded(old));
        Assert.Equal(kept ? 1 : 2, gpu.Log.Count(l => l == "up old"));
    }

    [Fact]
    public void DisposingFreesEveryPictureOnce()
    {
        var gpu = new FakeGpu();
        var cache = gpu.Cache(default);
        cache.Frame = 1;
        for (int i = 0; i < 3; i++) cache.Get(new Texture("t" + i, 1, 1));
        cache.Dispose();
        Assert.Equal(3, gpu.Log.Count(l => l.StartsWith("free", StringComparison.Ordinal)));
        Assert.Equal(0, cache.Count);
        cache.Dispose();
        Assert.Equal(3, gpu.Log.Count(l => l.StartsWith("free", StringComparison.Ordinal)));
    }
}

public class PixelReleaseTests
{
    private static int paints;

    private static Texture Painted(string name) => Texture.Deferred(name, 8, 4, () =>
    {
        Interlocked.Increment(ref paints);
        var t = new Texture(name, 8, 4);
        t.Fill(new Color(0.2f, 0.4f, 0.6f, 1f));
        return t;
    });

    private static TextureCache Cache() => new(_ => new Texture2D { Id = 5 }, _ => { }, () => { }, default);

    /// <summary>
    /// Once on the GPU a deferred picture lets go of its pixels (the GPU's copy is the one drawn);
    /// read again it paints the same pixels, and the preload does not paint it again for nothing.
    /// </summary>
    [Fact]
    public void ADeferredPictureLetsGoOfItsPixelsOnceUploadedAndPaintsThemAgainIfRead()
    {
        paints = 0;
        var flag = Painted("flag");
        flag.Prepare();
        var first = flag.Pixels.ToArray();
        using var cache = Cache();
        cache.Frame = 1;
        cache.Get(flag);
        Assert.False(flag.IsPainted);
        Assert.Equal(8 * 4 * 4, cache.TakeReleased());
        Assert.Equal(0, cache.TakeReleased());

        flag.Prepare();
        Assert.False(flag.IsPainted);
        Assert.Equal(1, paints);

        Assert.Equal(first, flag.Pixels);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void PicturesNothingCouldPaintAgainKeepTheirPixels()
    {
        var byHand = new Texture("hand", 2, 2);
        byHand.SetPixel(0, 0, Color.White);
        var changed = Painted("changed");
        changed.SetPixel(1, 1, Color.White);
        changed.MarkChanged();
        using var cache = Cache();
        cache.Frame = 1;
        cache.Get(byHand);
        cache.Get(changed);
        Assert.True(byHand.IsPainted);
        Assert.True(changed.IsPainted);
        Assert.Equal(0, cache.TakeReleased());
        Assert.Equal(Color.White, changed.GetPixel(1, 1));
    }
}
