namespace TableFlick.Tests;

public class StartWaitWindowTests
{
    /// <summary>
    /// A start whose save keeps it waiting (the last copy still finishing, another program holding
    /// the file) shows the window and what it waits for at once, frame after frame, instead of
    /// staying dark until the save is open.
    /// </summary>
    [Fact]
    public void AStartThatWaitsForItsSaveShowsTheWaitInTheWindowMeanwhile()
    {
        if (!DesktopHost.DisplayAvailable)
        {
            Assert.True(Environment.GetEnvironmentVariable("TABLEFLICK_REQUIRE_WINDOW") != "1", "CI must run this test under a display");
            return;
        }
        GameScenes.RegisterAll();
        Log.Clear();
        bool sawFrames = false;
        using (var host = new DesktopHost("TableFlick", () =>
               {
                   DesktopHost.SayWhileBooting(SqliteSettingsStore.FinishingLastSave);
                   // The worker is held until the window has shown the wait a few times (bounded).
                   for (int i = 0; i < 6000 && DesktopHost.WaitingFramesShown < 5; i++) Thread.Sleep(5);
                   sawFrames = DesktopHost.WaitingFramesShown >= 5;
                   return new DesktopHost.Boot(new MemorySettingsStore(), 1280, 720, GameScenes.First);
               }))
        {
            Assert.True(sawFrames, "the window showed nothing while the save was awaited");
            Assert.Equal(1, Log.Count("Start-up: waiting for the save (" + SqliteSettingsStore.FinishingLastSave + ")"));
            // Then the game runs as ever.
            host.RunFrames(GameScenes.First, 5);
            Assert.Equal(GameScenes.First, Scenes.CurrentId);
        }
    }
}
