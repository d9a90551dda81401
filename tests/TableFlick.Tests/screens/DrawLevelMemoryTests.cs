using TableFlick.Engine;

namespace TableFlick.Tests;

public class DrawLevelMemoryTests
{
    [Theory]
    [InlineData(null, DrawLevel.High)]
    [InlineData(1, DrawLevel.Low)]
    [InlineData(2, DrawLevel.Medium)]
    [InlineData(3, DrawLevel.High)]
    [InlineData(0, DrawLevel.High)]
    [InlineData(4, DrawLevel.High)]
    [InlineData(-7, DrawLevel.High)]
    public void TheNextRunStartsAtTheRememberedLevelAndAnUnknownOneStartsAtTheBest(int? stored, DrawLevel start)
    {
        var store = new MemorySettingsStore();
        if (stored is int v) store.SetInt(DrawLevelMemory.Key, v);
        Assert.Equal(start, DrawLevelMemory.Read(store));
    }

    [Fact]
    public void NothingIsRememberedThatNoMeasuredFrameChoseOrThePlayerFixed()
    {
        // A headless start, as every game test makes: frames a window test timed earlier in this
        // process are forgotten, whatever order the tests run in.
        using var host = new HeadlessHost();
        try
        {
            var store = new MemorySettingsStore();
            // No frame has been timed in a headless run: the level is only the starting guess.
            DrawQuality.Choice = null;
            Assert.False(DrawQuality.Measured);
            DrawLevelMemory.OnQuit(store);
            Assert.False(store.HasKey(DrawLevelMemory.Key));

            // A fixed choice says nothing about what the frames cost.
            DrawQuality.Choice = DrawLevel.Low;
            DrawLevelMemory.OnQuit(store);
            Assert.False(store.HasKey(DrawLevelMemory.Key));
        }
        finally
        {
            DrawQuality.Choice = null;
        }
    }
}
