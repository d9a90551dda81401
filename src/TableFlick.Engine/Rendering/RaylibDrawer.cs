using System.Diagnostics;
using System.Numerics;
using RColor = Raylib_cs.Color;
using Raylib_cs;
using TableFlick.Engine.Core;
using TableFlick.Engine.Scenes;
using Color = TableFlick.Engine.Core.Color;

namespace TableFlick.Engine.Rendering;

using Scenes = TableFlick.Engine.Scenes.Scenes;

/// <summary>
/// Draws the current scene into an off-screen picture a little larger than the letterboxed view
/// (by the drawing level: up to twice its size), then filters it down into the window. What is
/// drawn comes from the <see cref="DrawList"/>, in order of height; each kind is drawn by
/// <see cref="Painters"/> (flat things through the <see cref="QuadBatch"/>) or the
/// <see cref="LabelPainter"/>; pictures reach the GPU through the <see cref="TextureCache"/>.
/// </summary>
internal sealed unsafe partial class RaylibDrawer : IDisposable
{
    private readonly DrawList items = new();
    private readonly TextureCache textures;
    private readonly QuadBatch batch;
    private readonly Painters painters;
    private readonly LabelPainter labels;
    private readonly OffscreenTarget target = new();
    private readonly FontCache fonts;
    private readonly Stopwatch frameClock = new();
    private readonly bool logDrawTimes = Environment.GetEnvironmentVariable("TABLEFLICK_DRAW_TIMES") == "1";
    private int framesSinceScene, framesSinceLog;
    private long frame;
    /// <summary>Frames a picture or font size may go undrawn before it is freed (10 s at 60 fps).</summary>
    private const int UnusedFrames = 600;

    public Rectangle Viewport { get; private set; }

    public RaylibDrawer(string fontDir)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            Log.Info("Drawing: the lit shader did not compile; drawing with the default shader.");
            shader = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);
        }
        var capShader = LoadOrDefault(Shaders.BatchVertex, Shaders.CapFragment, "cap");
        var ballShader = LoadOrDefault(Shaders.BatchVertex, Shaders.BallFragment, "ball");

        var img = Raylib.GenImageColor(4, 4, new RColor(255, 255, 255, 255));
        var white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        textures = TextureCache.OnGpu(white);
        var shadowTex = TextureCache.UploadMipmapped(DrawerPictures.Shadow());
        batch = new QuadBatch(capShader, TextureCache.UploadMipmapped(DrawerPictures.Circle()));
        painters = new Painters(textures, batch, shader, ballShader, shadowTex);
        fonts = new FontCache(fontDir);
        labels = new LabelPainter(fonts);
        DrawQuality.Governor.Reset();
    }

    /// <summary>
    /// Draws one of each kind of thing the scenes draw (lit meshes, flat batched pictures, disc caps,
    /// the ball, a trail, text, the final copy to the window) into a small hidden picture. A software
    /// GL compiles a program for each kind on its first use, and this code is compiled on its first
    /// run too; done while the first scene is still being built elsewhere, none of it waits in the
    /// first frame. Nothing of it reaches the screen: the window is hidden and every frame clears it.
    /// </summary>
    public void WarmUp()
    {
        var rt = OffscreenTarget.LoadColourTarget(64, 36);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        painters.WarmUp();
        var tint = new RColor(200, 200, 200, 255);
        var font = fonts.Get(20, false, "Ag", frame);
        fixed (byte* text = "Ag\0"u8) Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(2, 2), 20, 0, tint);
        Raylib.EndTextureMode();
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, 64, -36), new Rectangle(0, 0, 64, 36), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(rt);
        // A size only the warm-up drew.
        fonts.Clear();
    }

    private static Shader LoadOrDefault(string vertex, string fragment, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Raylib.IsShaderValid(s)) return s;
        Log.Info("Drawing: the " + what + " shader did not compile; drawing it flat.");
        return Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);
    }

    /// <summary>Whether <paramref name="t"/> is on the GPU as it is now.</summary>
    public bool IsUploaded(Texture t) => textures.IsUploaded(t);

    /// <summary>
    /// Frees what the last frames did not draw: pictures of scenes left behind and font sizes of a
    /// window size no longer used, so memory follows what is on screen.
    /// </summary>
    private void Sweep()
    {
        if (frame % 60 != 0) return;
        textures.Sweep(UnusedFrames);
        fonts.Sweep(frame, UnusedFrames);
    }

    /// <summary>Draws the frame into the window (width × height pixels).</summary>
    public void Draw(int windowW, int windowH)
    {
        frameClock.Restart();
        frame++;
        textures.Frame = frame;
        Sweep();
        Raylib.BeginDrawing();
        if (windowW < 2 || windowH < 2)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            Raylib.EndDrawing();
            return;
        }
        // How much larger the off-screen picture is follows the drawing level.
        var layout = FrameLayout.Plan(windowW, windowH, DrawQuality.Supersample(DrawQuality.Current));
        Viewport = layout.Viewport;
        int w = (int)Viewport.Width, h = (int)Viewport.Height, tw = layout.TargetW, th = layout.TargetH;
        var scene = Scenes.Current;
        var cam = Camera.Main;
        bool shows = scene is not null && cam is not null;
        if (shows)
        {
            items.Collect(scene!);
            if (framesSinceScene < SettleFrames) Prepare(cam!, layout.Direct ? h : th);
            GiveBack();
        }
        // The bars beside a letterbox; a view that fills the window needs no clear of its own.
        if (w != windowW || h != windowH) Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        if (layout.Direct)
        {
            // At the window's own size an off-screen picture would only cost a clear and a copy:
            // draw straight into the letterbox instead.
            target.Release();
            int x = (int)Viewport.X, y = (int)Viewport.Y;
            Raylib.BeginScissorMode(x, y, w, h);
            DrawScene(cam, shows, w, h, new Viewport3D(x, windowH - y - h, windowW, windowH));
            Raylib.EndScissorMode();
        }
        else
        {
            target.Begin(tw, th);
            DrawScene(cam, shows, tw, th, null);
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), Viewport, Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        }
        DrawNotice();
        Measure(tw, th);
        Raylib.EndDrawing();
        GiveBack();
    }

    /// <summary>
    /// A large picture whose pixels have just gone to the GPU left them to the collector; given
    /// back at once (a few milliseconds, in a frame that uploaded anyway, and before the off-screen
    /// picture is made in a scene's first frame) the memory follows what is on screen instead of
    /// holding what was painted.
    /// </summary>
    private void GiveBack()
    {
        if (textures.TakeReleased() >= GiveBackBytes) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Pixels let go in one frame from which the memory is given back to the system at once (the table's picture is 5 MiB).</summary>
    private const long GiveBackBytes = 2 << 20;

    /// <summary>
    /// In a scene's first frames, before the off-screen picture is made: uploads the pictures that
    /// show, and gathers each label size's letters, so every size is rasterised once with all its
    /// letters and no picture's upload overlaps the largest allocation of the frame.
    /// </summary>
    private void Prepare(Camera cam, int drawH)
    {
        float pixelsPerUnit = drawH / cam.ViewHeight;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Label is { } l)
            {
                float px = LabelPainter.PixelSize(l, pixelsPerUnit);
                if (px >= LabelPainter.SmallestShown) fonts.Prepare((int)MathF.Round(px), l.Bold, l.Text, frame);
            }
            else if (it.Renderer is { Shape: not MeshShape.RoundedFrame, Material.MainTexture: { } t } && !it.Shadow)
                textures.Get(t);
        }
    }

    /// <summary>
    /// Waits for the GL to finish this frame and hands the time the frame took to the quality
    /// governor. The first frames of a scene upload its art and are left out.
    /// </summary>
    private void Measure(int tw, int th)
    {
        if (++framesSinceScene <= SettleFrames) return;
        Rlgl.DrawRenderBatchActive();
        if (!GlFinish.TryFinish()) return;
        float ms = (float)frameClock.Elapsed.TotalMilliseconds;
        var before = DrawQuality.Current;
        if (DrawQuality.Governor.Add(ms) && DrawQuality.Choice is null)
            Log.Info("Drawing: " + before + " quality took " + DrawQuality.DrawMs.ToString("F1") + " ms a frame; now drawing at " + DrawQuality.Current + ".");
        if (logDrawTimes && ++framesSinceLog >= 120)
        {
            framesSinceLog = 0;
            Log.Info("Drawing: " + DrawQuality.DrawMs.ToString("F2") + " ms a frame at " + DrawQuality.Current + " quality (" + tw + "x" + th + ").");
        }
    }

    /// <summary>Frames after a scene change that are not measured: they upload the new scene's art.</summary>
    private const int SettleFrames = 20;

    /// <summary>Where a scene drawn straight into the window goes: its corner from the bottom left, and the window's size.</summary>
    private readonly record struct Viewport3D(int X, int BottomY, int WindowW, int WindowH);

    /// <summary>
    /// The 3D pass for a scene drawn straight into the window: the camera's orthographic view
    /// fitted to the letterbox rather than to the whole window, as raylib's own would be.
    /// </summary>
    private static void BeginDirect3D(in Camera3D camera, Viewport3D vp, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vp.X, vp.BottomY, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = camera.FovY / 2.0, right = top * w / h;
        Rlgl.Ortho(-right, right, -top, top, Rlgl.GetCullDistanceNear(), Rlgl.GetCullDistanceFar());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
    }

    private void DrawScene(Camera? cam, bool shows, int w, int h, Viewport3D? direct)
    {
        var bg = cam?.Background ?? new Color(0.06f, 0.08f, 0.1f);
        Raylib.ClearBackground(Painters.ToR(bg));
        if (!shows || cam is null) return;
        var cp = cam.GameObject.Position + cam.ShakeOffset;
        float roll = cam.ShakeRoll * MathF.PI / 180f;
        var up = new Vector3(-MathF.Sin(roll), MathF.Cos(roll), 0);
        var camera = new Camera3D(new Vector3(cp.X, cp.Y, 50f), new Vector3(cp.X, cp.Y, 0f), up, cam.ViewHeight, CameraProjection.Orthographic);
        float pixelsPerUnit = h / cam.ViewHeight;
        // Labels of a scene drawn straight into the window stand at the letterbox's corner.
        var labelOffset = direct is null ? Vector2.Zero : new Vector2(Viewport.X, Viewport.Y);

        bool in3D = false;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Label is not null)
            {
                if (in3D) { batch.Use(QuadBatch.Shading.Plain); EndPass3D(direct); in3D = false; }
                labels.Draw(it.Label, cam, w, h, pixelsPerUnit, labelOffset, frame);
                continue;
            }
            if (!in3D)
            {
                if (direct is Viewport3D vp) BeginDirect3D(camera, vp, w, h);
                else Raylib.BeginMode3D(camera);
                Rlgl.DisableBackfaceCulling();
                // Everything is drawn in order of height and seen from straight above, so the depth
                // buffer decides nothing; leaving it out saves a read and a write per pixel.
                Rlgl.DisableDepthTest();
                in3D = true;
            }
            bool turned = cam.TurnsAt(it.Trail?.GameObject.Position.Z ?? it.Renderer!.GameObject.Position.Z);
            if (turned) BeginTurn(cam, it);
            if (it.Trail is not null) painters.Trail(it.Trail);
            else if (it.Shadow) painters.Shadow(it.Renderer!);
            else painters.Renderer(it.Renderer!, pixelsPerUnit);
            if (turned) EndTurn();
        }
        batch.Use(QuadBatch.Shading.Plain);
        if (in3D) EndPass3D(direct);
    }

    /// <summary>
    /// Half a turn about the camera's <see cref="Camera.TurnAbout"/> for what the next painter draws
    /// (rlgl turns every vertex and mesh by it). What is lit in its own frame or keeps away from the
    /// light (a shadow, a disc's cap, the ball) only moves to its turned place, so the light still
    /// comes from the upper left and a flag still reads upright; the ball's panels turn with the table.
    /// </summary>
    private void BeginTurn(Camera cam, in DrawItem it)
    {
        var a = cam.TurnAbout;
        Rlgl.PushMatrix();
        if (KeepsFacing(it))
        {
            var p = it.Renderer!.GameObject.Position;
            Rlgl.Translatef(2f * (a.X - p.X), 2f * (a.Y - p.Y), 0f);
            painters.TurnedSurface = true;
            return;
        }
        Rlgl.Translatef(2f * a.X, 2f * a.Y, 0f);
        Rlgl.Scalef(-1f, -1f, 1f);
    }

    private void EndTurn()
    {
        Rlgl.PopMatrix();
        painters.TurnedSurface = false;
    }

    private static bool KeepsFacing(in DrawItem it) =>
        it.Trail is null && (it.Shadow || it.Renderer is { Shape: MeshShape.Disc or MeshShape.Sphere, Material.Unlit: false });

    private static void EndPass3D(Viewport3D? direct)
    {
        Raylib.EndMode3D();
        if (direct is Viewport3D vp) Rlgl.Viewport(0, 0, vp.WindowW, vp.WindowH);
    }

    /// <summary>Forgets per-scene caches (textures of the old scene stay until the next purge).</summary>
    public void SceneChanged()
    {
        labels.Forget();
        framesSinceScene = 0;
        DrawQuality.Governor.Forget();
    }

    /// <summary>Saves what the window shows now as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        notice.Dispose();
        labels.Dispose();
        fonts.Dispose();
        textures.Dispose();
        batch.Dispose();
        target.Dispose();
    }
}
