namespace TableFlick.Profile;

/// <summary>The player's save as the game opens it: the file in the data folder, checked against the profile's rules.</summary>
public static class SaveFile
{
    public const string NoHome = "No home folder was found for your user: progress cannot be saved this run.";

    /// <summary>
    /// Opens the save at <paramref name="path"/> (the usual place when null). <paramref name="waiting"/>
    /// hears what the opening waits for, if anything, so the window can show it meanwhile.
    /// </summary>
    public static ISettingsStore Open(string? path = null, Action<string?>? waiting = null, SqliteStoreOptions? options = null)
    {
        path ??= SqliteSettingsStore.DefaultPath();
        if (path is null)
        {
            Log.Info("Settings store: HOME is not set and the user database gives no home folder; this run keeps settings in memory only.");
            return new MemorySettingsStore(NoHome);
        }
        var o = options ?? new SqliteStoreOptions();
        return new SqliteSettingsStore(path, o with { ContentCheck = PlayerProfileManager.Corrections, Waiting = waiting ?? o.Waiting });
    }
}
