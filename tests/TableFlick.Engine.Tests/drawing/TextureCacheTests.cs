using Raylib_cs;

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
