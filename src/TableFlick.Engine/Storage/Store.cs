namespace TableFlick.Engine.Storage;

/// <summary>
/// The game's one settings store for this run. Hosts install the backend at start (a file for the
/// player, memory for tests); game code only ever talks to this facade.
/// </summary>
public static class Store
{
    private static ISettingsStore current = new MemorySettingsStore();

    public static ISettingsStore Current => current;

    public static void Install(ISettingsStore store) => current = store;

    public static bool HasKey(string key) => current.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => current.SetInt(key, value);
    public static void SetString(string key, string value) => current.SetString(key, value);
    public static void DeleteKey(string key) => current.DeleteKey(key);
    public static IDisposable Batch() => current.Batch();
    public static void Flush() => current.Flush();
}
