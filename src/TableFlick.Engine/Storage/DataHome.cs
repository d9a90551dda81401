using System.Runtime.InteropServices;

namespace TableFlick.Engine.Storage;

/// <summary>
/// The folder the player's data lives under. On Linux and other Unix: $XDG_DATA_HOME, else
/// ~/.local/share, where ~ is $HOME or, without it, the home the system's user database gives this
/// user. Only absolute folders count: a relative one would put the save wherever the game happened
/// to be started.
/// </summary>
public static partial class DataHome
{
    /// <summary>Where the data folders go, or null when this user has no home to keep them in.</summary>
    public static string? Folder() => OperatingSystem.IsWindows()
        ? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData))
        : Folder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"), UserDatabaseHome);

    /// <summary>The choice, from what the environment and the user database say (tests pass their own).</summary>
    public static string? Folder(string? xdgDataHome, string? home, Func<string?> userDatabaseHome)
    {
        if (Absolute(xdgDataHome) is { } xdg) return xdg;
        var h = Absolute(home) ?? Absolute(userDatabaseHome());
        return h is null ? null : Path.Combine(h, ".local", "share");
    }

    private static string? Absolute(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    /// <summary>This user's home in the system's user database (getpwuid), or null.</summary>
    public static string? UserDatabaseHome()
    {
        if (!OperatingSystem.IsLinux()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            var entry = getpwuid(geteuid());
            if (entry == IntPtr.Zero) return null;
            IntPtr dir;
            unsafe { dir = ((Passwd*)entry)->Dir; }
            return dir == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // glibc's struct passwd, up to the home folder.
    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr Name;
        public IntPtr Password;
        public uint Uid;
        public uint Gid;
        public IntPtr Gecos;
        public IntPtr Dir;
        public IntPtr Shell;
    }

    [LibraryImport("libc")]
    private static partial uint geteuid();

    [LibraryImport("libc")]
    private static partial IntPtr getpwuid(uint uid);
}
