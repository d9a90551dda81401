using System.Runtime;

namespace TableFlick;

/// <summary>
/// The runtime's own start-up profile: each run records which methods it compiled on the way to
/// the first screens, and the next run compiles them ahead on the spare cores while the window opens.
/// Kept beside the settings; a folder that cannot be written just means no profile.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start()
    {
        try
        {
            var save = SqliteSettingsStore.DefaultPath();
            if (save is null) return;
            var dir = Path.GetDirectoryName(save);
            if (string.IsNullOrEmpty(dir)) return;
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Start-up is only slower without it.
        }
    }
}
