using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Color = TableFlick.Engine.Color;
using Texture = TableFlick.Engine.Texture;

namespace TableFlick.Engine;

/// <summary>
/// Draws the current scene into an off-screen picture a little larger than the letterboxed view
/// (by the drawing level: up to twice its size), then filters it down into the window. Everything
/// is drawn in order of height (lowest first), so panels cover what lies beneath them, labels
/// included; labels are drawn as 2D text at their projected place and the pixel size of the view,
/// which keeps them crisp at any window size.
/// <para>
/// Flat things (pictures, panels, round badges, shadows, the discs' caps) go through raylib's one
/// vertex batch as textured quads, so a screen full of sparks or coins costs a handful of draw
/// calls, not one per object. Their edges are smoothed by the art itself (pictures with soft
/// alpha edges, panel corners cut from a smooth circle) or by the cap and ball shaders, so they
/// stay clean even when the level drops to the window's own size.
/// </para>
/// </summary>
internal sealed unsafe partial class RaylibDrawer : IDisposable
{
    private struct Item
    {
        public Renderer? Renderer;
        public TextLabel? Label;
        public TrailRenderer? Trail;
        public bool Shadow;
        public float Key;
        public int Order;
    }

    private sealed class ItemOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            int c = a.Key.CompareTo(b.Key);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    private readonly List<Item> items = new(512);
    private readonly ItemOrder order = new();
    private readonly List<Component> scratch = new();
    private Mesh quad, box, disc, sphere;
    private readonly Dictionary<int, Mesh> rings = new();
    private readonly Dictionary<int, Mesh> roundedQuads = new();
    private Shader shader, capShader, ballShader;
    private int unlitLoc, rollXLoc, rollYLoc, rollZLoc, lodLoc;
    private Raylib_cs.Material material;
    private Texture2D white, shadowTex, circleTex;
    private enum Batch { Plain, Cap }
    private Batch batch = Batch.Plain;
    private readonly Stopwatch frameClock = new();
    private readonly bool logDrawTimes = Environment.GetEnvironmentVariable("TABLEFLICK_DRAW_TIMES") == "1";
    private int framesSinceScene, framesSinceLog;
    private RenderTexture2D target;
    private int targetW, targetH;
    private readonly FontCache fonts;
    private readonly record struct Uploaded(Texture2D Tex, int Version, long UsedFrame);
    private readonly Dictionary<Texture, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> gone = new();
    private long frame;
    /// <summary>Frames a picture or font size may go undrawn before it is freed (10 s at 60 fps).</summary>
    private const int UnusedFrames = 600;
    private readonly Dictionary<TextLabel, (string text, IntPtr utf8)> labelText = new(ReferenceEqualityComparer.Instance);

    public Rectangle Viewport { get; private set; }

    private const int MaxTargetWidth = 4096;

    public RaylibDrawer(string fontDir)
    {
        quad = MeshFactory.Quad();
        box = MeshFactory.Box();
        disc = MeshFactory.Disc();
        sphere = MeshFactory.Sphere();
        shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            Log.Info("Drawing: the lit shader did not compile; drawing with the default shader.");
            shader = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        capShader = LoadOrDefault(Shaders.BatchVertex, Shaders.CapFragment, "cap");
        ballShader = LoadOrDefault(Shaders.BatchVertex, Shaders.BallFragment, "ball");
        rollXLoc = Raylib.GetShaderLocation(ballShader, "rollX");
        rollYLoc = Raylib.GetShaderLocation(ballShader, "rollY");
        rollZLoc = Raylib.GetShaderLocation(ballShader, "rollZ");
        lodLoc = Raylib.GetShaderLocation(ballShader, "lod");

        var img = Raylib.GenImageColor(4, 4, new RColor(255, 255, 255, 255));
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        shadowTex = Upload(ShadowPicture());
        circleTex = Upload(CirclePicture());
        fonts = new FontCache(fontDir);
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
        var rt = LoadColourTarget(64, 36);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        var camera = new Camera3D(new Vector3(0, 0, 50f), Vector3.Zero, Vector3.UnitY, 24f, CameraProjection.Orthographic);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.CreateScale(4) * Flip;
        var tint = new RColor(200, 200, 200, 255);
        material.Maps[0].Texture = white;
        material.Maps[0].Color = tint;
        for (int unlit = 0; unlit < 2; unlit++)
        {
            Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Int);
            Raylib.DrawMesh(box, material, Matrix4x4.Transpose(model));
        }
        UseBatch(Batch.Plain);
        BatchQuad(shadowTex, model, tint);
        BatchQuad(white, model, tint);
        UseBatch(Batch.Cap);
        BatchQuad(circleTex, model, tint);
        UseBatch(Batch.Plain);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(ballShader);
        BatchQuad(circleTex, model, tint);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 128); Rlgl.Vertex3f(0, 0, 1);
        Rlgl.Color4ub(255, 255, 255, 128); Rlgl.Vertex3f(1, 0, 1);
        Rlgl.Color4ub(255, 255, 255, 128); Rlgl.Vertex3f(0, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        var font = fonts.Get(20, false, "Ag", frame);
        fixed (byte* text = "Ag\0"u8) Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(2, 2), 20, 0, tint);
        Raylib.EndTextureMode();
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, 64, -36), new Rectangle(0, 0, 64, 36), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(rt);
    }

    private static Shader LoadOrDefault(string vertex, string fragment, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Raylib.IsShaderValid(s)) return s;
        Log.Info("Drawing: the " + what + " shader did not compile; drawing it flat.");
        return Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);
    }

    /// <summary>Drawn at this many times a body's diameter: room for the soft edge.</summary>
    private const float ShadowSpan = 1.3f;

    /// <summary>
    /// The one contact shadow, shared by every body: dark and tight at the body's edge, then a soft
    /// falloff. Radii are in the body's radius; the quad spans <see cref="ShadowSpan"/> of it.
    /// </summary>
    private static Texture ShadowPicture()
    {
        const int n = 128;
        var t = new Texture("shadow", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / (n / 2f) - 1f, dy = (y + 0.5f) / (n / 2f) - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy) * ShadowSpan;
                float soft = 1f - SmoothStep(0.8f, 1.28f, d);
                float core = 1f - SmoothStep(0.96f, 1.06f, d);
                t.SetPixel(x, y, new Color(0.01f, 0.03f, 0.01f, Math.Clamp(0.42f * soft + 0.3f * core, 0f, 1f)));
            }
        return t;
    }

    /// <summary>A white circle filling its square with a smooth edge: round badges and panel corners.</summary>
    private static Texture CirclePicture()
    {
        const int n = 128;
        var t = new Texture("circle", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float a = Math.Clamp(n / 2f - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private Texture2D Upload(Texture t)
    {
        long since = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return UploadNow(t); }
        finally { StartupMarks.AddUpload(since); }
    }

    // The mip chain is filtered here rather than by the GL: a software GL renders each level with
    // its own pass, which made the first frame wait tens of milliseconds for a handful of pictures.
    private Texture2D UploadNow(Texture t)
    {
        var px = t.Pixels;
        int levels = MipChain.Levels(t.Width, t.Height);
        long bytes = MipChain.Bytes(t.Width, t.Height, levels);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            fixed (byte* p = px) Buffer.MemoryCopy(p, chain, bytes, px.Length);
            MipChain.Fill(chain, t.Width, t.Height, levels);
            uint id = Rlgl.LoadTexture(chain, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, levels);
            var tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>Whether <paramref name="t"/> is on the GPU as it is now.</summary>
    public bool IsUploaded(Texture t) => textures.TryGetValue(t, out var e) && e.Version == t.Version;

    private Texture2D TextureFor(Texture? t)
    {
        if (t is null) return white;
        if (textures.TryGetValue(t, out var entry))
        {
            if (entry.Version == t.Version)
            {
                if (entry.UsedFrame != frame) textures[t] = entry with { UsedFrame = frame };
                return entry.Tex;
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(entry.Tex);
        }
        var tex = Upload(t);
        textures[t] = new Uploaded(tex, t.Version, frame);
        return tex;
    }

    /// <summary>
    /// Frees what the last frames did not draw: pictures of scenes left behind and font sizes of a
    /// window size no longer used, so memory follows what is on screen.
    /// </summary>
    private void Sweep()
    {
        if (frame % 60 != 0) return;
        foreach (var (t, e) in textures)
            if (frame - e.UsedFrame > UnusedFrames) gone.Add(t);
        foreach (var t in gone)
        {
            Raylib.UnloadTexture(textures[t].Tex);
            textures.Remove(t);
        }
        gone.Clear();
        fonts.Sweep(frame, UnusedFrames);
    }

    /// <summary>Draws the frame into the window (width × height pixels).</summary>
    public void Draw(int windowW, int windowH)
    {
        frameClock.Restart();
        frame++;
        Sweep();
        Raylib.BeginDrawing();
        if (windowW < 2 || windowH < 2)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            Raylib.EndDrawing();
            return;
        }
        // Letterbox: the largest 16:9 rectangle that fits.
        float scale = Math.Min(windowW / (float)Input.ViewWidth, windowH / (float)Input.ViewHeight);
        int w = Math.Max(2, (int)MathF.Round(Input.ViewWidth * scale));
        int h = Math.Max(2, (int)MathF.Round(Input.ViewHeight * scale));
        Viewport = new Rectangle((windowW - w) / 2, (windowH - h) / 2, w, h);
        // The bars beside a letterbox; a view that fills the window needs no clear of its own.
        if (w != windowW || h != windowH) Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // Drawn larger and filtered down: smooth edges without multisampling, which render targets
        // do not have. How much larger follows the drawing level; very large windows draw nearer
        // their own size.
        float ss = Math.Clamp(DrawQuality.Supersample(DrawQuality.Current), 1f, MathF.Max(1f, MaxTargetWidth / (float)w));
        int tw = Math.Max(2, (int)MathF.Round(w * ss)), th = Math.Max(2, (int)MathF.Round(h * ss));
        if (tw == w && th == h)
        {
            // At the window's own size an off-screen picture would only cost a clear and a copy:
            // draw straight into the letterbox instead.
            ReleaseTarget();
            int x = (int)Viewport.X, y = (int)Viewport.Y;
            Raylib.BeginScissorMode(x, y, w, h);
            DrawScene(w, h, new Viewport3D(x, windowH - y - h, windowW, windowH));
            Raylib.EndScissorMode();
        }
        else
        {
            EnsureTarget(tw, th);
            Raylib.BeginTextureMode(target);
            DrawScene(tw, th, null);
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), Viewport, Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        }
        DrawNotice();
        Measure(tw, th);
        Raylib.EndDrawing();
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

    private void EnsureTarget(int w, int h)
    {
        if (w == targetW && h == targetH) return;
        if (targetW > 0) Raylib.UnloadRenderTexture(target);
        target = LoadColourTarget(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targetW = w;
        targetH = h;
    }

    /// <summary>
    /// An off-screen picture with a colour buffer only. raylib's own comes with a depth buffer as
    /// large again, which the drawer never uses (the depth test is off: order decides), so that
    /// would be a second copy of the biggest allocation the game makes. A GL that will not take a
    /// colour-only target gets raylib's.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return rt;
        Raylib.UnloadRenderTexture(rt);
        return Raylib.LoadRenderTexture(w, h);
    }

    /// <summary>Where a scene drawn straight into the window goes: its corner from the bottom left, and the window's size.</summary>
    private readonly record struct Viewport3D(int X, int BottomY, int WindowW, int WindowH);

    private void ReleaseTarget()
    {
        if (targetW == 0) return;
        Raylib.UnloadRenderTexture(target);
        targetW = targetH = 0;
    }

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

    private void DrawScene(int w, int h, Viewport3D? direct)
    {
        var cam = Camera.Main;
        var bg = cam?.Background ?? new Color(0.06f, 0.08f, 0.1f);
        Raylib.ClearBackground(ToR(bg));
        var scene = Scenes.Current;
        if (scene is null || cam is null) return;

        Collect(scene);
        var cp = cam.GameObject.Position + cam.ShakeOffset;
        float roll = cam.ShakeRoll * MathF.PI / 180f;
        var up = new Vector3(-MathF.Sin(roll), MathF.Cos(roll), 0);
        var camera = new Camera3D(new Vector3(cp.X, cp.Y, 50f), new Vector3(cp.X, cp.Y, 0f), up, cam.ViewHeight, CameraProjection.Orthographic);
        float pixelsPerUnit = h / cam.ViewHeight;

        bool in3D = false;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Label is not null)
            {
                if (in3D) { UseBatch(Batch.Plain); EndPass3D(direct); in3D = false; }
                DrawLabel(it.Label, cam, w, h, pixelsPerUnit, direct);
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
            if (it.Trail is not null) { UseBatch(Batch.Plain); DrawTrail(it.Trail); }
            else if (it.Shadow) DrawShadow(it.Renderer!);
            else DrawRenderer(it.Renderer!, pixelsPerUnit);
        }
        UseBatch(Batch.Plain);
        if (in3D) EndPass3D(direct);
    }

    private static void EndPass3D(Viewport3D? direct)
    {
        Raylib.EndMode3D();
        if (direct is Viewport3D vp) Rlgl.Viewport(0, 0, vp.WindowW, vp.WindowH);
    }

    /// <summary>Switches the batch's shader; raylib draws what the batch holds first.</summary>
    private void UseBatch(Batch b)
    {
        if (b == batch) return;
        if (b == Batch.Cap) Raylib.BeginShaderMode(capShader);
        else Raylib.EndShaderMode();
        batch = b;
    }

    /// <summary>One textured quad into the batch: the unit square (−0.5 … 0.5) through <paramref name="model"/>.</summary>
    private static void BatchQuad(Texture2D tex, in Matrix4x4 model, RColor c, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        var a = Vector3.Transform(new Vector3(-0.5f, -0.5f, 0), model);
        var b = Vector3.Transform(new Vector3(0.5f, -0.5f, 0), model);
        var cc = Vector3.Transform(new Vector3(0.5f, 0.5f, 0), model);
        var d = Vector3.Transform(new Vector3(-0.5f, 0.5f, 0), model);
        BatchCorners(tex, a, b, cc, d, c, u0, v0, u1, v1);
    }

    /// <summary>A quad by its corners (bottom-left, bottom-right, top-right, top-left); texture row v0 at the top.</summary>
    private static void BatchCorners(Texture2D tex, Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor col, float u0, float v0, float u1, float v1)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.End();
    }

    private void Collect(Scene scene)
    {
        items.Clear();
        var comps = scene.Components;
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is Renderer r)
            {
                if (!r.GameObject.DrawnInHierarchy || r.GameObject.IsDestroyed) continue;
                float z = r.GameObject.Position.Z;
                items.Add(new Item { Renderer = r, Key = -z + r.SortBias * 0.001f, Order = n++ });
                if (r.CastsShadow)
                    items.Add(new Item { Renderer = r, Shadow = true, Key = 0.001f, Order = n++ });
            }
            else if (c is TrailRenderer t)
            {
                if (!t.GameObject.DrawnInHierarchy || t.GameObject.IsDestroyed || t.count < 2) continue;
                items.Add(new Item { Trail = t, Key = -t.GameObject.Position.Z - 0.01f, Order = n++ });
            }
            else if (c is TextLabel l)
            {
                if (!l.GameObject.DrawnInHierarchy || l.GameObject.IsDestroyed || string.IsNullOrEmpty(l.Text)) continue;
                items.Add(new Item { Label = l, Key = -l.GameObject.Position.Z + 0.0005f, Order = n++ });
            }
        }
        items.Sort(order);
    }

    // Our world is left-handed with height towards −z; raylib's is right-handed. Flipping z maps one
    // onto the other, with +x right and +y up on screen.
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    private void DrawRenderer(Renderer r, float pixelsPerUnit)
    {
        var m = r.Material;
        var world = r.GameObject.WorldMatrix;
        switch (r.Shape)
        {
            case MeshShape.Quad when m.Unlit:
                UseBatch(Batch.Plain);
                if (r.Hidden != default) QuadAround(r, world);
                else BatchQuad(TextureFor(m.MainTexture), Matrix4x4.CreateScale(r.Size.X, r.Size.Y, 1) * world * Flip, ToR(m.Color));
                return;
            case MeshShape.Disc when m.Unlit && m.MainTexture is null:
                // Seen from above a flat disc is its top: a smooth circle.
                UseBatch(Batch.Plain);
                BatchQuad(circleTex, Matrix4x4.CreateScale(r.Size.X, r.Size.X, 1) * Matrix4x4.CreateTranslation(0, 0, -0.5f * r.Size.Z) * world * Flip, ToR(m.Color));
                return;
            case MeshShape.Disc when !m.Unlit:
                UseBatch(Batch.Cap);
                BatchQuad(TextureFor(m.MainTexture), Matrix4x4.CreateScale(r.Size.X, r.Size.X, 1) * Matrix4x4.CreateTranslation(0, 0, -0.5f * r.Size.Z) * world * Flip, ToR(m.Color));
                return;
            case MeshShape.Sphere when !m.Unlit:
                DrawBall(r, world, pixelsPerUnit);
                return;
            case MeshShape.RoundedQuad when m.Unlit && m.MainTexture is null:
                UseBatch(Batch.Plain);
                RoundedPanel(r.Size, world, ToR(m.Color));
                return;
            case MeshShape.RoundedFrame:
                if (!m.Unlit || m.MainTexture is not null) return;
                UseBatch(Batch.Plain);
                RoundedFrame(r.Size, r.LineWidth, world, ToR(m.Color));
                return;
        }
        UseBatch(Batch.Plain);
        Rlgl.DrawRenderBatchActive();
        Mesh mesh;
        Vector3 size = r.Size;
        switch (r.Shape)
        {
            case MeshShape.Box: mesh = box; break;
            case MeshShape.Disc: mesh = disc; size = new Vector3(r.Size.X, r.Size.X, r.Size.Z); break;
            case MeshShape.Sphere: mesh = sphere; size = new Vector3(r.Size.X); break;
            case MeshShape.Quad: mesh = quad; size = new Vector3(r.Size.X, r.Size.Y, 1); break;
            case MeshShape.Ring:
                mesh = RingMesh(r.Size.X > 0 ? r.Size.Y / r.Size.X : 0.8f);
                size = new Vector3(r.Size.X, r.Size.X, 1);
                break;
            case MeshShape.RoundedQuad:
                mesh = RoundedQuadMesh(r.Size.Y > 0 ? r.Size.X / r.Size.Y : 1f, r.Size.Y > 0 ? r.Size.Z / r.Size.Y : 0.1f);
                size = new Vector3(r.Size.X, r.Size.Y, 1);
                break;
            default: return;
        }
        var model = Matrix4x4.CreateScale(size) * world * Flip;
        material.Maps[0].Texture = TextureFor(m.MainTexture);
        material.Maps[0].Color = ToR(m.Color);
        int unlit = m.Unlit ? 1 : 0;
        Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Int);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    /// <summary>
    /// A picture drawn as the four strips round its hidden part: below, above, left and right of it.
    /// On a software GL each pixel not filled is time saved, and under the table that is most of a
    /// full-screen fill.
    /// </summary>
    private void QuadAround(Renderer r, in Matrix4x4 world)
    {
        var tex = TextureFor(r.Material.MainTexture);
        var col = ToR(r.Material.Color);
        var toView = world * Flip;
        float hw = r.Size.X / 2, hh = r.Size.Y / 2;
        float x0 = Math.Clamp(r.Hidden.X, -hw, hw), x1 = Math.Clamp(r.Hidden.Z, -hw, hw);
        float y0 = Math.Clamp(r.Hidden.Y, -hh, hh), y1 = Math.Clamp(r.Hidden.W, -hh, hh);
        if (x1 <= x0 || y1 <= y0)
        {
            BatchQuad(tex, Matrix4x4.CreateScale(r.Size.X, r.Size.Y, 1) * toView, col);
            return;
        }
        Strip(-hw, -hh, hw, y0);
        Strip(-hw, y1, hw, hh);
        Strip(-hw, y0, x0, y1);
        Strip(x1, y0, hw, y1);

        void Strip(float ax, float ay, float bx, float by)
        {
            if (bx - ax <= 1e-5f || by - ay <= 1e-5f) return;
            var a = Vector3.Transform(new Vector3(ax, ay, 0), toView);
            var b = Vector3.Transform(new Vector3(bx, ay, 0), toView);
            var c = Vector3.Transform(new Vector3(bx, by, 0), toView);
            var d = Vector3.Transform(new Vector3(ax, by, 0), toView);
            BatchCorners(tex, a, b, c, d, col, ax / (2 * hw) + 0.5f, 0.5f - by / (2 * hh), bx / (2 * hw) + 0.5f, 0.5f - ay / (2 * hh));
        }
    }

    /// <summary>
    /// A panel with round corners as nine quads cut from the smooth circle: the corners are its
    /// quarters, the sides and middle stretch its centre lines.
    /// </summary>
    private void RoundedPanel(Vector3 size, in Matrix4x4 world, RColor c)
    {
        float hw = size.X / 2, hh = size.Y / 2;
        NineSlice(circleTex, hw, hh, Math.Clamp(size.Z, 0f, MathF.Min(hw, hh)), world, c, hollow: false);
    }

    /// <summary>
    /// A rounded rectangle's outline as eight quads round an empty middle, cut as the panel's are
    /// from a smooth ring whose hole matches the line's width: its quarters are the corners and its
    /// centre lines, stretched, the sides. So the line is as smooth as a panel's edge and costs a
    /// panel's quads in the same batch.
    /// </summary>
    private void RoundedFrame(Vector3 size, float width, in Matrix4x4 world, RColor c)
    {
        float hw = size.X / 2, hh = size.Y / 2;
        float most = MathF.Min(hw, hh);
        if (!(width > 0f) || !(most > 0f)) return;
        float line = MathF.Min(width, most);
        float rad = Math.Clamp(MathF.Max(size.Z, line), line, most);
        NineSlice(FrameTexture(1f - line / rad), hw, hh, rad, world, c, hollow: true);
    }

    /// <summary>
    /// A rectangle of half size <paramref name="hw"/> × <paramref name="hh"/> cut into nine quads from
    /// a round picture: its quarters make the corners of radius <paramref name="rad"/> and its centre
    /// lines, stretched, the sides and middle. A hollow one leaves the middle out.
    /// </summary>
    private void NineSlice(Texture2D tex, float hw, float hh, float rad, in Matrix4x4 world, RColor c, bool hollow)
    {
        var toView = world * Flip;
        Span<float> xs = stackalloc float[] { -hw, -hw + rad, hw - rad, hw };
        Span<float> ys = stackalloc float[] { -hh, -hh + rad, hh - rad, hh };
        Span<float> us = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 1e-5f) continue;
            for (int i = 0; i < 3; i++)
            {
                if ((hollow && i == 1 && j == 1) || xs[i + 1] - xs[i] <= 1e-5f) continue;
                var a = Vector3.Transform(new Vector3(xs[i], ys[j], 0), toView);
                var b = Vector3.Transform(new Vector3(xs[i + 1], ys[j], 0), toView);
                var cc = Vector3.Transform(new Vector3(xs[i + 1], ys[j + 1], 0), toView);
                var d = Vector3.Transform(new Vector3(xs[i], ys[j + 1], 0), toView);
                // Texture rows run top-down while y runs up.
                BatchCorners(tex, a, b, cc, d, c, us[i], 1f - us[j + 1], us[i + 1], 1f - us[j]);
            }
        }
    }

    // Ring pictures by the share of the radius their hole takes, in 64ths: a frame's look needs only a few.
    private const int FrameSteps = 64;
    private readonly Dictionary<int, Texture2D> frameTextures = new();

    private Texture2D FrameTexture(float holeShare)
    {
        int key = (int)MathF.Round(Math.Clamp(holeShare, 0f, 1f) * FrameSteps);
        if (frameTextures.TryGetValue(key, out var tex)) return tex;
        // Made while a frame is being drawn: what is batched so far goes out first, as before any upload.
        Rlgl.DrawRenderBatchActive();
        tex = Upload(RingPicture(key / (float)FrameSteps));
        frameTextures[key] = tex;
        return tex;
    }

    /// <summary>A white ring filling its square, its hole <paramref name="holeShare"/> of its radius, both edges smooth.</summary>
    private static Texture RingPicture(float holeShare)
    {
        const int n = 128;
        var t = new Texture("ring", n, n);
        float inner = holeShare * n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = holeShare <= 0f ? 1f : Math.Clamp(d - inner + 0.5f, 0f, 1f);
                a = MathF.Min(a, Math.Clamp(n / 2f - d + 0.5f, 0f, 1f));
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    /// <summary>
    /// The ball: a square facing the camera that the ball shader fills with the lit, rolled sphere.
    /// The square keeps the ball's place and size and ignores its spin, which would turn the light.
    /// </summary>
    private void DrawBall(Renderer r, in Matrix4x4 world, float pixelsPerUnit)
    {
        UseBatch(Batch.Plain);
        Rlgl.DrawRenderBatchActive();
        float d = r.Size.X * r.GameObject.LossyScale.X;
        // The square stands at the ball's top, so what lies on the pitch beneath (its trail) stays beneath.
        var model = Matrix4x4.CreateScale(d, d, 1) * Matrix4x4.CreateTranslation(world.Translation - new Vector3(0, 0, d / 2)) * Flip;
        var turn = Matrix4x4.CreateFromQuaternion(r.SurfaceRotation);
        var rx = new Vector3(turn.M11, turn.M12, turn.M13);
        var ry = new Vector3(turn.M21, turn.M22, turn.M23);
        var rz = new Vector3(turn.M31, turn.M32, turn.M33);
        var tex = TextureFor(r.Material.MainTexture);
        // The panel picture's rows span half a turn; pick the mip level the ball's size on screen needs.
        float texelsPerPixel = tex.Height / MathF.PI * 2f / MathF.Max(1f, d * pixelsPerUnit);
        float lod = MathF.Max(0f, MathF.Log2(MathF.Max(1f, texelsPerPixel)));
        Raylib.SetShaderValue(ballShader, rollXLoc, &rx, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ballShader, rollYLoc, &ry, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ballShader, rollZLoc, &rz, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ballShader, lodLoc, &lod, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(ballShader);
        BatchQuad(tex, model, ToR(r.Material.Color));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// A body's contact shadow on the pitch, pushed a little away from the light: further for
    /// the ball, whose middle stands higher above the cloth than a disc's rim.
    /// </summary>
    private void DrawShadow(Renderer r)
    {
        UseBatch(Batch.Plain);
        var p = r.GameObject.Position;
        float d = r.Size.X * r.GameObject.LossyScale.X;
        float reach = (r.Shape == MeshShape.Sphere ? 0.22f : 0.1f) * d;
        var away = new Vector2(-Shaders.Light.X, -Shaders.Light.Y);
        away /= away.Length();
        var at = new Vector3(p.X + away.X * reach, p.Y + away.Y * reach, -0.001f);
        var model = Matrix4x4.CreateScale(d * ShadowSpan, d * ShadowSpan, 1) * Matrix4x4.CreateTranslation(at) * Flip;
        BatchQuad(shadowTex, model, new RColor(255, 255, 255, 255));
    }

    private static void DrawTrail(TrailRenderer t)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        float now = t.Now;
        int n = t.count;
        int start = (t.head - n + TrailRenderer.Capacity) % TrailRenderer.Capacity;
        var c = t.Color;
        for (int k = 0; k < n - 1; k++)
        {
            int i0 = (start + k) % TrailRenderer.Capacity, i1 = (start + k + 1) % TrailRenderer.Capacity;
            var p0 = t.points[i0];
            var p1 = t.points[i1];
            var d = new Vector2(p1.X - p0.X, p1.Y - p0.Y);
            float len = d.Length();
            if (len < 1e-4f) continue;
            var side = new Vector2(-d.Y, d.X) / len;
            float f0 = Math.Clamp(1f - (now - t.stamps[i0]) / t.Time, 0f, 1f);
            float f1 = Math.Clamp(1f - (now - t.stamps[i1]) / t.Time, 0f, 1f);
            var s0 = side * (t.Width * 0.5f * f0);
            var s1 = side * (t.Width * 0.5f * f1);
            byte a0 = (byte)(255 * c.A * f0 * 0.9f), a1 = (byte)(255 * c.A * f1 * 0.9f);
            byte r = (byte)(c.R * 255), g = (byte)(c.G * 255), b = (byte)(c.B * 255);
            float z0 = -p0.Z + 0.02f, z1 = -p1.Z + 0.02f;
            Rlgl.Color4ub(r, g, b, a0); Rlgl.Vertex3f(p0.X - s0.X, p0.Y - s0.Y, z0);
            Rlgl.Color4ub(r, g, b, a1); Rlgl.Vertex3f(p1.X - s1.X, p1.Y - s1.Y, z1);
            Rlgl.Color4ub(r, g, b, a1); Rlgl.Vertex3f(p1.X + s1.X, p1.Y + s1.Y, z1);
            Rlgl.Color4ub(r, g, b, a0); Rlgl.Vertex3f(p0.X - s0.X, p0.Y - s0.Y, z0);
            Rlgl.Color4ub(r, g, b, a1); Rlgl.Vertex3f(p1.X + s1.X, p1.Y + s1.Y, z1);
            Rlgl.Color4ub(r, g, b, a0); Rlgl.Vertex3f(p0.X + s0.X, p0.Y + s0.Y, z0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private Mesh RingMesh(float innerShare)
    {
        int key = (int)MathF.Round(Math.Clamp(innerShare, 0f, 0.99f) * 100);
        if (!rings.TryGetValue(key, out var mesh)) rings[key] = mesh = MeshFactory.Ring(key / 200f);
        return mesh;
    }

    private Mesh RoundedQuadMesh(float aspect, float radiusShare)
    {
        int a = (int)MathF.Round(Math.Clamp(aspect, 0.05f, 40f) * 20);
        int rr = (int)MathF.Round(Math.Clamp(radiusShare, 0f, 0.5f) * 40);
        int key = a * 100 + rr;
        if (!roundedQuads.TryGetValue(key, out var mesh)) roundedQuads[key] = mesh = MeshFactory.RoundedQuad(a / 20f, rr / 40f);
        return mesh;
    }

    private void DrawLabel(TextLabel l, Camera cam, int w, int h, float pixelsPerUnit, Viewport3D? direct)
    {
        float px = l.FontSize * pixelsPerUnit * l.GameObject.LossyScale.Y;
        if (px < 3f) return;
        var font = fonts.Get((int)MathF.Round(px), l.Bold, l.Text, frame);
        var text = Utf8(l);
        var size = Raylib.MeasureTextEx(font, (sbyte*)text, px, 0);
        if (l.MaxWidth > 0f)
        {
            float room = l.MaxWidth * pixelsPerUnit * l.GameObject.LossyScale.X;
            if (size.X > room)
            {
                px = MathF.Floor(px * room / size.X);
                if (px < 3f) return;
                font = fonts.Get((int)px, l.Bold, l.Text, frame);
                size = Raylib.MeasureTextEx(font, (sbyte*)text, px, 0);
            }
        }
        var sp = cam.WorldToScreenPoint(l.GameObject.Position);
        float x = sp.X * w / Input.ViewWidth, y = sp.Y * h / Input.ViewHeight;
        x = l.Align switch
        {
            TextAlign.Left => x,
            TextAlign.Right => x - size.X,
            _ => x - size.X / 2,
        };
        y -= size.Y / 2;
        if (direct is not null)
        {
            x += Viewport.X;
            y += Viewport.Y;
        }
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (l.Outline)
        {
            float o = MathF.Max(1f, px / 18f);
            var shade = new RColor(0, 0, 0, (int)(170 * l.Color.A));
            Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(o, o), px, 0, shade);
            Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(-o, o), px, 0, shade);
        }
        Raylib.DrawTextEx(font, (sbyte*)text, pos, px, 0, ToR(l.Color));
    }

    /// <summary>The label's text as a native UTF-8 string, re-encoded only when the text changes.</summary>
    private IntPtr Utf8(TextLabel l)
    {
        if (labelText.TryGetValue(l, out var e) && ReferenceEquals(e.text, l.Text)) return e.utf8;
        if (e.utf8 != IntPtr.Zero) Marshal.FreeHGlobal(e.utf8);
        var bytes = Encoding.UTF8.GetBytes(l.Text);
        var p = Marshal.AllocHGlobal(bytes.Length + 1);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        ((byte*)p)[bytes.Length] = 0;
        if (labelText.Count > 4096) ForgetLabels();
        labelText[l] = (l.Text, p);
        return p;
    }

    private void ForgetLabels()
    {
        foreach (var e in labelText.Values) Marshal.FreeHGlobal(e.utf8);
        labelText.Clear();
    }

    /// <summary>Forgets per-scene caches (textures of the old scene stay until the next purge).</summary>
    public void SceneChanged()
    {
        ForgetLabels();
        framesSinceScene = 0;
        DrawQuality.Governor.Forget();
    }

    private static RColor ToR(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));

    /// <summary>Saves what the window shows now as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        ForgetNotice();
        ForgetLabels();
        fonts.Dispose();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Tex);
        textures.Clear();
        foreach (var t in frameTextures.Values) Raylib.UnloadTexture(t);
        frameTextures.Clear();
        if (targetW > 0) Raylib.UnloadRenderTexture(target);
    }
}
