using Raylib_cs;
using TableFlick.Engine.Adverts;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Core;
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Engine.Time;
using Texture = TableFlick.Engine.Rendering.Texture;

namespace TableFlick.Engine.Hosting;

using Scenes = TableFlick.Engine.Scenes.Scenes;
using Input = TableFlick.Engine.Input.Input;
using Adverts = TableFlick.Engine.Adverts.Adverts;

/// <summary>
/// The game in a window: 1280 × 720 by default, resizable, letterboxed, 60 frames a second. The
/// close button ends the loop; the window and the device close on the way out, then the store.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private RaylibDrawer? drawer;
    private readonly DeferredAudio audio;
    private bool closed, firstFrameShown;

    public string Title { get; }

    /// <summary>Whether a sound device was opened; without one the game runs silent.</summary>
    public bool HasSound => audio.Device is not null;
    public ISettingsStore Store { get; }

    /// <summary>Called once per frame after the frame ran, before drawing (F11 handling and the like).</summary>
    public event Action? AfterFrame;

    /// <summary>Called once, right after the first frame is on screen.</summary>
    public event Action? FirstFramePresented;

    /// <summary>Called right before each picture is drawn, with the scene it shows.</summary>
    public event Action<Scene>? BeforeDraw;

    /// <summary>Asks the loop to stop after this frame.</summary>
    public static bool QuitRequested { get; set; }

    /// <summary>
    /// Seconds each frame counts instead of the time it really took (none: real time, as the game
    /// plays). Window tests set it, so a count of frames always reaches the same moment however busy
    /// the machine is.
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>
    /// What the start-up worker hands over: the store, the window's size, the first scene to build (or
    /// none), the advert service to install before it (none: the host has no adverts), the
    /// window's icon (none: the system's own) and the drawing level automatic quality starts at (the
    /// one the last run settled on, so a slow GL does not pay for the best level before stepping down).
    /// </summary>
    public readonly record struct Boot(ISettingsStore Store, int Width, int Height, string? FirstScene = null,
        IAdvertService? AdvertService = null, Texture? Icon = null, DrawLevel StartLevel = DrawLevel.High);

    public DesktopHost(string title, ISettingsStore store, int width = 1280, int height = 720)
        : this(title, () => new Boot(store, width, height)) { }

    /// <summary>
    /// Opens the window on this thread while <paramref name="prepare"/> (opening the store, say) and
    /// the first scene's building run on a worker, and the sound device opens on another: the window
    /// and the GL take about as long as all the rest, so start-up costs the longer of the two rather
    /// than their sum. The window stays hidden until it has its stored size.
    /// </summary>
    public DesktopHost(string title, Func<Boot> prepare)
    {
        Title = title;
        QuitRequested = false;
        audio = new DeferredAudio(Task.Run(RaylibAudio.TryOpen));
        var input = new RaylibInput(() => drawer?.Viewport ?? default);
        var boot = Task.Run(() =>
        {
            var b = prepare();
            Platform.Reset(b.Store, new SeededChance(Environment.TickCount), audio, input);
            if (b.AdvertService is not null) Adverts.Install(b.AdvertService);
            if (b.FirstScene is not null)
            {
                var scene = Scenes.LoadNow(b.FirstScene);
                StartupMarks.Mark("first_scene_built");
                PaintPictures(scene);
                StartupMarks.Mark("art_ready");
            }
            return b;
        });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        // A display is looked for first (the windowing library crashes without one), and held open
        // until the window has its own connection: a display whose last client has just left is
        // starting over and would hang up on the window. A display with no usable OpenGL leaves the
        // window not ready, or ready with nothing to draw with.
        var display = DisplayProbe.Hold();
        if (display is null) FailWithoutWindow(boot);
        try
        {
            Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        }
        finally
        {
            display.Dispose();
        }
        if (!Raylib.IsWindowReady()) FailWithoutWindow(boot);
        if (Rlgl.GetShaderIdDefault() == 0)
        {
            Raylib.CloseWindow();
            FailWithoutWindow(boot);
        }
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's pause and back key
        Raylib.SetTargetFPS(60);
        StartupMarks.Mark("window_open");
        var fontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        drawer = new RaylibDrawer(fontDir);
        drawer.WarmUp();
        StartupMarks.Mark("gl_ready");

        Boot ready;
        try
        {
            ShowWhileBooting(boot);
            ready = boot.GetAwaiter().GetResult();
        }
        catch
        {
            drawer.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        Store = ready.Store;
        DrawQuality.Governor.Reset(ready.StartLevel is >= DrawLevel.Low and <= DrawLevel.High ? ready.StartLevel : DrawLevel.High);
        int w = Math.Max(MinWindowWidth, ready.Width), h = Math.Max(MinWindowHeight, ready.Height);
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        // A remembered size larger than the monitor the window opens on is brought within it.
        var (fw, fh) = FitToScreen(w, h, mw, mh);
        if (fw != w || fh != h) Log.Info($"Window: {w} x {h} does not fit the {mw} x {mh} screen; opening {fw} x {fh}.");
        (w, h) = (fw, fh);
        if (w != DefaultWidth || h != DefaultHeight)
        {
            Raylib.SetWindowSize(w, h);
            var at = Raylib.GetMonitorPosition(m);
            if (mw > 0 && mh > 0) Raylib.SetWindowPosition((int)at.X + Math.Max(0, (mw - w) / 2), (int)at.Y + Math.Max(0, (mh - h) / 2));
        }
        if (ready.Icon is not null) SetIcon(ready.Icon);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var d = drawer;
        sceneChanged = scene =>
        {
            d.SceneChanged();
            PaintPictures(scene, d.IsUploaded);
        };
        Scenes.SceneChanged += sceneChanged;
        FrameLoop.ContainErrors = true;
    }

    private const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>
    /// The smallest the player can make the window: below it the small print of the panels and the
    /// HUD falls under a few pixels a letter and stops reading.
    /// </summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    private static volatile string? bootLine;

    /// <summary>
    /// What the start-up worker waits for, in the player's words (null: nothing). The store's opening
    /// says it when it must wait (the save in use elsewhere, the last copy still closing); the window
    /// then shows it instead of staying dark.
    /// </summary>
    public static void SayWhileBooting(string? line) => bootLine = line;

    /// <summary>Pictures of the wait drawn by the last start (for tests).</summary>
    public static int WaitingFramesShown { get; private set; }

    /// <summary>A start that waits this long with nothing said still shows the window, with a plain line.</summary>
    private const double QuietBootSeconds = 0.2;

    /// <summary>
    /// Until the worker is done: as soon as it says it waits (or it has been quiet for long), the
    /// window opens at the default size with a picture saying what for, redrawn every frame. A close
    /// asked for meanwhile is kept for the loop, which then ends at once; the worker is let finish,
    /// so the save it opens is closed properly.
    /// </summary>
    private void ShowWhileBooting(Task<Boot> boot)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool shown = false;
        WaitingFramesShown = 0;
        // Bounded: the store's waits are; this only keeps the frames going meanwhile.
        for (int frame = 0; !boot.IsCompleted && frame < 60 * 120; frame++)
        {
            var line = bootLine;
            if (!shown && line is null && clock.Elapsed.TotalSeconds < QuietBootSeconds)
            {
                boot.Wait(TimeSpan.FromMilliseconds(10));
                continue;
            }
            if (!shown)
            {
                shown = true;
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                Log.Info("Start-up: waiting for the save" + (line is null ? "" : " (" + line + ")") + "; the window shows it meanwhile.");
            }
            drawer!.DrawWaiting(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), line ?? "Loading your progress…", (float)clock.Elapsed.TotalSeconds);
            WaitingFramesShown++;
            if (Raylib.WindowShouldClose()) QuitRequested = true;
        }
        bootLine = null;
        if (shown) StartupMarks.Mark("save_waited");
    }

    private static unsafe void SetIcon(Texture icon)
    {
        fixed (byte* p = icon.Pixels)
        {
            var img = new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }
    private readonly Action<Scene> sceneChanged;

    /// <summary>
    /// Paints, side by side, the deferred pictures a new scene's renderers hold, so its first frame
    /// does not paint them one after another while drawing. Only what shows at once and is not on
    /// the GPU yet: a hidden panel's pictures wait for it.
    /// </summary>
    private static void PaintPictures(Scene scene, Func<Texture, bool>? uploaded = null)
    {
        var waiting = new List<Texture>();
        var comps = scene.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer { Enabled: true } r && r.GameObject.ActiveInHierarchy && r.Material.MainTexture is { } t
                && !waiting.Contains(t) && (uploaded is null || !uploaded(t)))
                waiting.Add(t);
        if (waiting.Count == 1) _ = waiting[0].Pixels;
        else if (waiting.Count > 1) Parallel.ForEach(waiting, t => _ = t.Pixels);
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
            var before = Scenes.Current;
            FrameLoop.RunFrame(FixedFrameTime ?? Raylib.GetFrameTime());
            if (Input.QuitRequested) break;
            AfterFrame?.Invoke();
            // A scene that replaced the old one at the end of this frame has not had a frame of its
            // own: drawn now it would show itself as built, not as it starts (a match clock at zero,
            // discs stacked where they were made). The window keeps the last picture one frame more.
            // Events are still taken in, as the picture's end would, so a key pressed now is pressed once.
            if (firstFrameShown && !ReferenceEquals(Scenes.Current, before))
            {
                Raylib.PollInputEvents();
                continue;
            }
            if (!firstFrameShown) StartupMarks.Mark("first_update");
            if (StartupMarks.QuitAfterFrames > 0 && i >= StartupMarks.QuitAfterFrames) break;
            if (Scenes.Current is { } shown) BeforeDraw?.Invoke(shown);
            drawer!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!firstFrameShown)
            {
                firstFrameShown = true;
                StartupMarks.FirstFrame();
                if (StartupMarks.QuitAfterFirstFrame) break;
                FirstFramePresented?.Invoke();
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

    /// <summary>
    /// The size a window of <paramref name="width"/> × <paramref name="height"/> opens at on a screen of
    /// the given size: as it is when it fits, otherwise the same shape within nine tenths of the
    /// screen, so its title bar and edges stay in reach. An unknown screen (0) changes nothing.
    /// </summary>
    public static (int width, int height) FitToScreen(int width, int height, int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0 || (width <= screenW && height <= screenH)) return (width, height);
        double scale = Math.Min(screenW * 0.9 / width, screenH * 0.9 / height);
        return (Math.Max(320, (int)(width * scale)), Math.Max(180, (int)(height * scale)));
    }

    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public static (int w, int h) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SaveScreenshot(string path) => drawer?.SaveScreenshot(path);

    /// <summary>
    /// No display, or no OpenGL to draw with: there is nothing to play in. The store the worker is
    /// opening is closed properly (what it wrote reaches the file, the data folder is let go) before
    /// the one clear line the player's log gets, instead of a crash further on.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void FailWithoutWindow(Task<Boot> boot)
    {
        try
        {
            boot.GetAwaiter().GetResult().Store.Dispose();
        }
        catch (Exception e)
        {
            Log.Info("Start-up: the save could not be closed cleanly: " + e.Message);
        }
        audio.Dispose();
        throw new WindowUnavailableException(Title + " could not open its window: there is no display, or no OpenGL 3.3 to draw with.");
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        try
        {
            // Said first, while the window still closes: a new start then waits for this copy's
            // last writes instead of taking it for a copy that runs on.
            Store.BeginClose();
            Scenes.SceneChanged -= sceneChanged;
            Scenes.Reset();
            FrameLoop.ContainErrors = false;
            drawer?.Dispose();
            DrawQuality.Reset();
            drawer = null;
            audio.Dispose();
            Raylib.CloseWindow();
        }
        finally
        {
            // After the window has gone: closing the store writes what is still waiting (it may
            // wait a while for a busy file) and then lets go of the data folder.
            Store.Dispose();
        }
    }
}

/// <summary>The game's window could not be opened (no display, no usable OpenGL).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
