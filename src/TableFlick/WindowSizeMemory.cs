using TableFlick.Data;

namespace TableFlick;

/// <summary>
/// Remembers the window's size between runs in the settings store. A stored size that is too small
/// to use, larger than any screen, or missing half of itself opens the default window instead.
/// Sizes are kept while the window is windowed; a fullscreen window says nothing about the size
/// the player chose.
/// </summary>
public sealed class WindowSizeMemory
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = DesktopHost.MinWindowWidth, MinHeight = DesktopHost.MinWindowHeight;
    public const int MaxWidth = 7680, MaxHeight = 4320;
    /// <summary>Frames a new size must hold before it is written, so a drag-resize writes once.</summary>
    public const int SettleFrames = 30;

    private int savedWidth, savedHeight;
    private int seenWidth, seenHeight, steadyFrames;

    public WindowSizeMemory(int width, int height)
    {
        savedWidth = seenWidth = width;
        savedHeight = seenHeight = height;
    }

    /// <summary>The size to open the window with.</summary>
    public static (int width, int height) Read(ISettingsStore store)
    {
        bool hasW = store.HasKey(StoreKeys.WindowWidth), hasH = store.HasKey(StoreKeys.WindowHeight);
        if (!hasW && !hasH) return (DefaultWidth, DefaultHeight);
        int w = store.GetInt(StoreKeys.WindowWidth), h = store.GetInt(StoreKeys.WindowHeight);
        if (hasW && hasH && IsUsable(w, h)) return (w, h);
        Log.Info("Window: stored size " + (hasW ? w.ToString() : "?") + " x " + (hasH ? h.ToString() : "?") +
                 " is not usable; opening " + DefaultWidth + " x " + DefaultHeight + ".");
        return (DefaultWidth, DefaultHeight);
    }

    public static bool IsUsable(int width, int height) =>
        width >= MinWidth && width <= MaxWidth && height >= MinHeight && height <= MaxHeight;

    /// <summary>Called once a frame with the window's size; writes a new size once it has settled.</summary>
    public void Track(int width, int height, bool fullscreen)
    {
        if (fullscreen) { steadyFrames = 0; return; }
        if (width != seenWidth || height != seenHeight)
        {
            seenWidth = width;
            seenHeight = height;
            steadyFrames = 0;
            return;
        }
        if (steadyFrames < SettleFrames) steadyFrames++;
        if (steadyFrames == SettleFrames) Save(width, height);
    }

    /// <summary>The desktop host's per-frame hook.</summary>
    public void OnFrame()
    {
        var (w, h) = DesktopHost.WindowSize;
        Track(w, h, DesktopHost.IsFullscreen);
    }

    /// <summary>At quit: the size the window has now.</summary>
    public void OnQuit()
    {
        var (w, h) = DesktopHost.WindowSize;
        SaveNow(w, h, DesktopHost.IsFullscreen);
    }

    /// <summary>Writes the size now (at quit), unless the window is fullscreen.</summary>
    public void SaveNow(int width, int height, bool fullscreen)
    {
        if (!fullscreen) Save(width, height);
    }

    private void Save(int width, int height)
    {
        if ((width == savedWidth && height == savedHeight) || !IsUsable(width, height)) return;
        savedWidth = width;
        savedHeight = height;
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.WindowWidth, width);
            Store.SetInt(StoreKeys.WindowHeight, height);
        }
    }
}
