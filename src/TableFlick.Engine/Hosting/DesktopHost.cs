using Raylib_cs;

namespace TableFlick.Engine;

/// <summary>
/// The game in a window: 1280 × 720 by default, resizable, letterboxed, 60 frames a second. The
/// close button ends the loop; the store is flushed and the device closed on the way out.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private RaylibDrawer? drawer;
    private RaylibAudio? audio;
    private bool closed;

    public string Title { get; }
    public ISettingsStore Store { get; }

    /// <summary>Called once per frame after the frame ran, before drawing (F11 handling and the like).</summary>
    public event Action? AfterFrame;

    /// <summary>Asks the loop to stop after this frame.</summary>
    public static bool QuitRequested { get; set; }

    public DesktopHost(string title, ISettingsStore store, int width = 1280, int height = 720)
    {
        Title = title;
        Store = store;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Math.Max(320, width), Math.Max(180, height), title);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's pause and back key
        Raylib.SetTargetFPS(60);
        audio = RaylibAudio.TryOpen();
        var fontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        drawer = new RaylibDrawer(fontDir);
        var d = drawer;
        Platform.Reset(store, new SeededChance(Environment.TickCount), (IAudioBackend?)audio ?? new SilentAudio { Record = false },
            new RaylibInput(() => d.Viewport));
        Scenes.SceneChanged += _ => d.SceneChanged();
    }

    /// <summary>Runs the game from <paramref name="firstScene"/> until the window is closed.</summary>
    public void Run(string firstScene)
    {
        Scenes.LoadNow(firstScene);
        while (!QuitRequested)
        {
            float dt = Raylib.GetFrameTime();
            FrameLoop.RunFrame(dt);
            if (Input.quitRequested) break;
            AfterFrame?.Invoke();
            drawer!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public static (int w, int h) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SaveScreenshot(string path) => drawer?.SaveScreenshot(path);

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        try
        {
            Store.Flush();
        }
        finally
        {
            Scenes.Reset();
            drawer?.Dispose();
            drawer = null;
            audio?.Dispose();
            audio = null;
            Raylib.CloseWindow();
        }
    }
}
