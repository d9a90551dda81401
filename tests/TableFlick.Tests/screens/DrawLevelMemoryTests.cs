/*
 * Checks how the picture level of one run reaches the next: Read turns the stored number into a
 * starting level, and Remember decides whether a run's level is stored at all. Each case works on
 * its own new MemorySettingsStore.
 */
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
        // Null leaves the key absent, while 0, 4 and -7 are stored but lie outside 1 to 3; both
        // kinds must start at High.
        if (stored is int v) store.SetInt(StoreKeys.PictureLevelSeen, v);
        Assert.Equal(start, DrawLevelMemory.Read(store));
    }

    [Theory]
    [InlineData(null, true, DrawLevel.Medium, 2)]
    [InlineData(null, false, DrawLevel.Low, null)]          // no frame timed yet: only the starting guess
    [InlineData(DrawLevel.Low, true, DrawLevel.Low, null)]  // a fixed choice says nothing about the frames
    public void OnlyALevelThatMeasuredFramesChoseIsRemembered(DrawLevel? choice, bool measured, DrawLevel level, int? kept)
    {
        var store = new MemorySettingsStore();
        DrawLevelMemory.Remember(store, choice, measured, level);
        // HasKey is asked first so that a key never written compares as null, not as GetInt's
        // fallback.
        Assert.Equal(kept, store.HasKey(StoreKeys.PictureLevelSeen) ? store.GetInt(StoreKeys.PictureLevelSeen) : null);
    }

    [Fact]
    public void ARunThatEndsLowerOverwritesTheLevelKeptBefore()
    {
        var store = new MemorySettingsStore();
        DrawLevelMemory.Remember(store, null, true, DrawLevel.High);
        DrawLevelMemory.Remember(store, null, true, DrawLevel.Low);
        Assert.Equal(DrawLevel.Low, DrawLevelMemory.Read(store));
    }
}
