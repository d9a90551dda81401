using TableFlick.Engine;

namespace TableFlick;

public static class Program
{
    public static int Main()
    {
        StartupMarks.Mark("runtime_ready");
        // The flags, diagrams and sounds are made on a worker while the window opens.
        ArtPreload.Start();
        GameScenes.RegisterAll();
        var store = new SqliteSettingsStore(SqliteSettingsStore.DefaultPath());
        StartupMarks.Mark("store_open");
        var (width, height) = WindowSizeMemory.Read(store);
        var window = new WindowSizeMemory(width, height);
        using var host = new DesktopHost("TableFlick", store, width, height);
        host.AfterFrame += DesktopHabits;
        host.AfterFrame += window.OnFrame;
        host.Run(GameScenes.First);
        window.OnQuit();
        return 0;
    }

    private static void DesktopHabits()
    {
        bool alt = Input.KeyHeld(Key.LeftAlt) || Input.KeyHeld(Key.RightAlt);
        if (Input.KeyPressed(Key.F11) || (alt && Input.KeyPressed(Key.Enter))) DesktopHost.ToggleFullscreen();
    }
}
