/*
 * Covers how the window's size is carried between runs through the settings store.
 * WindowSizeMemory.Read must replace a missing or unusable pair with 1280 × 720. Track is fed one
 * size per frame and must write only once the size stops changing, while SaveNow must write at
 * once; neither may keep a fullscreen size.
 */
namespace TableFlick.Tests;

public class WindowSizeMemoryTests
{
    [Theory]
    [InlineData(null, null, 1280, 720)]
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(640, 360, 640, 360)]
    [InlineData(480, 270, 1280, 720)] // smaller than the window may be made: its small print would not read
    [InlineData(7680, 4320, 7680, 4320)]
    [InlineData(100, 80, 1280, 720)]
    [InlineData(-1600, 900, 1280, 720)]
    [InlineData(1600, -900, 1280, 720)]
    [InlineData(99999, 900, 1280, 720)]
    [InlineData(1600, null, 1280, 720)]
    [InlineData(null, 900, 1280, 720)]
    public void TheStoredSizeOpensTheWindowWhenItIsUsable(int? width, int? height, int openW, int openH)
    {
        var store = new MemorySettingsStore();
        if (width is int w) store.SetInt(StoreKeys.WindowWidth, w);
        if (height is int h) store.SetInt(StoreKeys.WindowHeight, h);
        Log.Clear();
        Assert.Equal((openW, openH), WindowSizeMemory.Read(store));
        // An empty store is no error and logs nothing, but a stored value that is not opened as it
        // stands must be reported: 1600 with no height compares (1280, 720) with (1600, null) and
        // counts as bad.
        bool bad = (width is not null || height is not null) && (openW, openH) != (width, height);
        Assert.Equal(bad, Log.Contains("is not usable"));
    }

    [Fact]
    public void ANewSizeIsWrittenOnceItHasSettled()
    {
        using var host = new HeadlessHost();
        // The memory is handed no store, yet its writes are read back from host.Store, so the host
        // has to be started first.
        var memory = new WindowSizeMemory(1280, 720);
        for (int i = 0; i < 100; i++) memory.Track(1280, 720, fullscreen: false);
        Assert.False(host.Store.HasKey(StoreKeys.WindowWidth));

        // A drag through many sizes writes only the one it stops at.
        for (int w = 1300; w < 1500; w += 10) memory.Track(w, 800, fullscreen: false);
        Assert.False(host.Store.HasKey(StoreKeys.WindowWidth));
        // The drag ended on 1490, so these SettleFrames + 1 calls hold the last size still.
        for (int i = 0; i <= WindowSizeMemory.SettleFrames; i++) memory.Track(1490, 800, fullscreen: false);
        Assert.Equal(1490, host.Store.GetInt(StoreKeys.WindowWidth));
        Assert.Equal(800, host.Store.GetInt(StoreKeys.WindowHeight));
    }

    [Fact]
    public void FullscreenSizesAreNeverKept()
    {
        using var host = new HeadlessHost();
        var memory = new WindowSizeMemory(1280, 720);
        for (int i = 0; i < 100; i++) memory.Track(1920, 1080, fullscreen: true);
        memory.SaveNow(1920, 1080, fullscreen: true);
        Assert.False(host.Store.HasKey(StoreKeys.WindowWidth));

        // The same call without the fullscreen flag writes at once, so it was the flag that kept
        // the store empty above.
        memory.SaveNow(1000, 600, fullscreen: false);
        Assert.Equal(1000, host.Store.GetInt(StoreKeys.WindowWidth));
        Assert.Equal(600, host.Store.GetInt(StoreKeys.WindowHeight));
    }
}
