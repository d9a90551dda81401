using TableFlick.Engine;

namespace TableFlick;

public static class Program
{
    public static int Main()
    {
        GameScenes.RegisterAll();
        var store = new SqliteSettingsStore(SqliteSettingsStore.DefaultPath());
        using var host = new DesktopHost("TableFlick", store);
        host.AfterFrame += DesktopHabits;
        OpenAsSinglePlayerMatch();
        host.Run(GameScenes.First);
        return 0;
    }

    /// <summary>Until the menus exist the game opens on a match against the CPU, as the menu would set it up.</summary>
    private static void OpenAsSinglePlayerMatch()
    {
        Store.SetInt("GameMode", 0);
        Store.SetInt("IsTournament", 0);
        Store.SetInt("IsTrickshot", 0);
        Store.SetInt("IsPenalty", 0);
    }

    private static void DesktopHabits()
    {
        bool alt = Input.KeyHeld(Key.LeftAlt) || Input.KeyHeld(Key.RightAlt);
        if (Input.KeyPressed(Key.F11) || (alt && Input.KeyPressed(Key.Enter))) DesktopHost.ToggleFullscreen();
    }
}
