using Raylib_cs;
using Texture = TableFlick.Engine.Texture;

namespace TableFlick.Engine;

/// <summary>
/// The game in a window: 1280 × 720 by default, resizable, letterboxed, 60 frames a second. The
/// close button ends the loop; the store is flushed and the device closed on the way out.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private RaylibDrawer? drawer;
    private RaylibAudio? audio;
    private readonly Action<Scene> sceneChanged;
    private bool closed;

    public string Title { get; }

    /// <summary>Whether a sound device was opened; without one the game runs silent.</summary>
    public bool HasSound => audio is not null;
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
        StartupMarks.Mark("window_open");
        audio = RaylibAudio.TryOpen();
        var fontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        StartupMarks.Mark("audio_open");
        drawer = new RaylibDrawer(fontDir);
        StartupMarks.Mark("gl_ready");
        var d = drawer;
        Platform.Reset(store, new SeededChance(Environment.TickCount), (IAudioBackend?)audio ?? new SilentAudio { Record = false },
            new RaylibInput(() => d.Viewport));
        sceneChanged = _ => d.SceneChanged();
        Scenes.SceneChanged += sceneChanged;
        QuitRequested = false;
        FrameLoop.ContainErrors = true;
    }

    /// <summary>Runs the game from <paramref name="firstScene"/> until the window is closed.</summary>
    public void Run(string firstScene) => Loop(firstScene, frames: -1);

    /// <summary>
    /// Runs <paramref name="frames"/> frames of whatever scene is loaded, or of <paramref name="firstScene"/>
    /// when another one is (window tests). The window's close button ends it early, as in the game.
    /// </summary>
    public void RunFrames(string firstScene, int frames) => Loop(firstScene, Math.Max(0, frames));

    // The one loop of the window: a negative count runs until the window is closed.
    private void Loop(string firstScene, int frames)
    {
        if (Scenes.Current is null || Scenes.CurrentId != firstScene)
        {
            Scenes.LoadNow(firstScene);
            StartupMarks.Mark("first_scene_built");
        }
        for (int i = 0; frames < 0 || i < frames; i++)
        {
            if (QuitRequested) break;
            FrameLoop.RunFrame(Raylib.GetFrameTime());
            if (Input.quitRequested) break;
            AfterFrame?.Invoke();
            drawer!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!StartupMarks.FirstFrameDone)
            {
                StartupMarks.FirstFrame();
                if (StartupMarks.QuitAfterFirstFrame) break;
            }
        }
    }

    /// <summary>What the window shows now, as a picture.</summary>
    public unsafe Texture CaptureWindow()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var t = new Texture("window", img.Width, img.Height);
            new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(t.Pixels);
            return t;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Whether a window can be opened here (a display is set on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Frames a second the loop waits for; 0 runs as fast as it can (the window bench).</summary>
    public static void SetFrameRateLimit(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public static void SetWindowSize(int width, int height) => Raylib.SetWindowSize(width, height);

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
            Scenes.SceneChanged -= sceneChanged;
            Scenes.Reset();
            FrameLoop.ContainErrors = false;
            drawer?.Dispose();
            drawer = null;
            audio?.Dispose();
            audio = null;
            Raylib.CloseWindow();
        }
    }
}
