using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Color = TableFlick.Engine.Color;
using Texture = TableFlick.Engine.Texture;

namespace TableFlick.Engine;

/// <summary>
/// Draws the current scene into an off-screen picture of the letterboxed view's exact pixel size,
/// then shows it centred in the window. Everything is drawn in order of height (lowest first), so
/// panels cover what lies beneath them, labels included; labels are drawn as 2D text at their
/// projected place and the pixel size of the view, which keeps them crisp at any window size.
/// </summary>
internal sealed unsafe class RaylibDrawer : IDisposable
{
    private struct Item
    {
        public Renderer? renderer;
        public TextLabel? label;
        public TrailRenderer? trail;
        public bool shadow;
        public float key;
        public int order;
    }

    private sealed class ItemOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            int c = a.key.CompareTo(b.key);
            return c != 0 ? c : a.order.CompareTo(b.order);
        }
    }

    private readonly List<Item> items = new(512);
    private readonly ItemOrder order = new();
    private readonly List<Component> scratch = new();
    private Mesh quad, box, disc, sphere;
    private readonly Dictionary<int, Mesh> rings = new();
    private readonly Dictionary<int, Mesh> roundedQuads = new();
    private Shader shader;
    private int unlitLoc;
    private Raylib_cs.Material material;
    private Texture2D white, shadowTex;
    private RenderTexture2D target;
    private int targetW, targetH;
    private readonly FontCache fonts;
    private readonly record struct Uploaded(Texture2D tex, int version, long usedFrame);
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

        var img = Raylib.GenImageColor(4, 4, new RColor(255, 255, 255, 255));
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        shadowTex = Upload(ShadowPicture());
        fonts = new FontCache(fontDir);
    }

    private static Texture ShadowPicture()
    {
        var t = new Texture("shadow", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(0, 0, 0, a * a * 0.7f));
            }
        return t;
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

    private Texture2D TextureFor(Texture? t)
    {
        if (t is null) return white;
        if (textures.TryGetValue(t, out var entry))
        {
            if (entry.version == t.Version)
            {
                if (entry.usedFrame != frame) textures[t] = entry with { usedFrame = frame };
                return entry.tex;
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(entry.tex);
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
            if (frame - e.usedFrame > UnusedFrames) gone.Add(t);
        foreach (var t in gone)
        {
            Raylib.UnloadTexture(textures[t].tex);
            textures.Remove(t);
        }
        gone.Clear();
        fonts.Sweep(frame, UnusedFrames);
    }

    /// <summary>Draws the frame into the window (width × height pixels).</summary>
    public void Draw(int windowW, int windowH)
    {
        frame++;
        Sweep();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        if (windowW < 2 || windowH < 2)
        {
            Raylib.EndDrawing();
            return;
        }
        // Letterbox: the largest 16:9 rectangle that fits.
        float scale = Math.Min(windowW / (float)Input.ViewWidth, windowH / (float)Input.ViewHeight);
        int w = Math.Max(2, (int)MathF.Round(Input.ViewWidth * scale));
        int h = Math.Max(2, (int)MathF.Round(Input.ViewHeight * scale));
        Viewport = new Rectangle((windowW - w) / 2, (windowH - h) / 2, w, h);
        // Drawn at twice the size and filtered down: smooth disc edges without multisampling,
        // which render targets do not have. Very large windows draw at their own size.
        int ss = w * 2 <= MaxTargetWidth ? 2 : 1;
        EnsureTarget(w * ss, h * ss);

        Raylib.BeginTextureMode(target);
        DrawScene(w * ss, h * ss);
        Raylib.EndTextureMode();

        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w * ss, -h * ss), Viewport, Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    private void EnsureTarget(int w, int h)
    {
        if (w == targetW && h == targetH) return;
        if (targetW > 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targetW = w;
        targetH = h;
    }

    private void DrawScene(int w, int h)
    {
        var cam = Camera.main;
        var bg = cam?.background ?? new Color(0.06f, 0.08f, 0.1f);
        Raylib.ClearBackground(ToR(bg));
        var scene = Scenes.Current;
        if (scene is null || cam is null) return;

        Collect(scene);
        var cp = cam.gameObject.position + cam.shakeOffset;
        float roll = cam.shakeRoll * MathF.PI / 180f;
        var up = new Vector3(-MathF.Sin(roll), MathF.Cos(roll), 0);
        var camera = new Camera3D(new Vector3(cp.X, cp.Y, 50f), new Vector3(cp.X, cp.Y, 0f), up, cam.viewHeight, CameraProjection.Orthographic);
        float pixelsPerUnit = h / cam.viewHeight;

        bool in3D = false;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.label is not null)
            {
                if (in3D) { Raylib.EndMode3D(); in3D = false; }
                DrawLabel(it.label, cam, w, h, pixelsPerUnit);
                continue;
            }
            if (!in3D)
            {
                Raylib.BeginMode3D(camera);
                Rlgl.DisableBackfaceCulling();
                in3D = true;
            }
            if (it.trail is not null) DrawTrail(it.trail);
            else if (it.shadow) DrawShadow(it.renderer!);
            else DrawRenderer(it.renderer!);
        }
        if (in3D) Raylib.EndMode3D();
    }

    private void Collect(Scene scene)
    {
        items.Clear();
        var comps = scene.Components;
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            if (c is Renderer r)
            {
                if (!r.gameObject.activeInHierarchy || r.gameObject.IsDestroyed) continue;
                float z = r.gameObject.position.Z;
                items.Add(new Item { renderer = r, key = -z + r.sortBias * 0.001f, order = n++ });
                if (r.castsShadow)
                    items.Add(new Item { renderer = r, shadow = true, key = 0.001f, order = n++ });
            }
            else if (c is TrailRenderer t)
            {
                if (!t.gameObject.activeInHierarchy || t.gameObject.IsDestroyed || t.count < 2) continue;
                items.Add(new Item { trail = t, key = -t.gameObject.position.Z - 0.01f, order = n++ });
            }
            else if (c is TextLabel l)
            {
                if (!l.gameObject.activeInHierarchy || l.gameObject.IsDestroyed || string.IsNullOrEmpty(l.text)) continue;
                items.Add(new Item { label = l, key = -l.gameObject.position.Z + 0.0005f, order = n++ });
            }
        }
        items.Sort(order);
    }

    // Our world is left-handed with height towards −z; raylib's is right-handed. Flipping z maps one
    // onto the other, with +x right and +y up on screen.
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    private void DrawRenderer(Renderer r)
    {
        Mesh mesh;
        Vector3 size = r.size;
        switch (r.shape)
        {
            case MeshShape.Box: mesh = box; break;
            case MeshShape.Disc: mesh = disc; size = new Vector3(r.size.X, r.size.X, r.size.Z); break;
            case MeshShape.Sphere: mesh = sphere; size = new Vector3(r.size.X); break;
            case MeshShape.Quad: mesh = quad; size = new Vector3(r.size.X, r.size.Y, 1); break;
            case MeshShape.Ring:
                mesh = RingMesh(r.size.X > 0 ? r.size.Y / r.size.X : 0.8f);
                size = new Vector3(r.size.X, r.size.X, 1);
                break;
            case MeshShape.RoundedQuad:
                mesh = RoundedQuadMesh(r.size.Y > 0 ? r.size.X / r.size.Y : 1f, r.size.Y > 0 ? r.size.Z / r.size.Y : 0.1f);
                size = new Vector3(r.size.X, r.size.Y, 1);
                break;
            default: return;
        }
        var model = Matrix4x4.CreateScale(size) * r.gameObject.WorldMatrix * Flip;
        var m = r.material;
        material.Maps[0].Texture = TextureFor(m.mainTexture);
        material.Maps[0].Color = ToR(m.color);
        int unlit = m.unlit ? 1 : 0;
        Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Int);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    private void DrawShadow(Renderer r)
    {
        var p = r.gameObject.position;
        float d = r.size.X;
        float height = MathF.Max(0.2f, -p.Z);
        var at = new Vector3(p.X + 0.25f * height, p.Y - 0.3f * height, -0.001f);
        var model = Matrix4x4.CreateScale(d * 1.25f, d * 1.25f, 1) * Matrix4x4.CreateTranslation(at) * Flip;
        material.Maps[0].Texture = shadowTex;
        material.Maps[0].Color = new RColor(255, 255, 255, 255);
        int unlit = 1;
        Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Int);
        Raylib.DrawMesh(quad, material, Matrix4x4.Transpose(model));
    }

    private static void DrawTrail(TrailRenderer t)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        float now = Clock.time;
        int n = t.count;
        int start = (t.head - n + TrailRenderer.Capacity) % TrailRenderer.Capacity;
        var c = t.color;
        for (int k = 0; k < n - 1; k++)
        {
            int i0 = (start + k) % TrailRenderer.Capacity, i1 = (start + k + 1) % TrailRenderer.Capacity;
            var p0 = t.points[i0];
            var p1 = t.points[i1];
            var d = new Vector2(p1.X - p0.X, p1.Y - p0.Y);
            float len = d.Length();
            if (len < 1e-4f) continue;
            var side = new Vector2(-d.Y, d.X) / len;
            float f0 = Math.Clamp(1f - (now - t.stamps[i0]) / t.time, 0f, 1f);
            float f1 = Math.Clamp(1f - (now - t.stamps[i1]) / t.time, 0f, 1f);
            var s0 = side * (t.width * 0.5f * f0);
            var s1 = side * (t.width * 0.5f * f1);
            byte a0 = (byte)(255 * c.a * f0 * 0.9f), a1 = (byte)(255 * c.a * f1 * 0.9f);
            byte r = (byte)(c.r * 255), g = (byte)(c.g * 255), b = (byte)(c.b * 255);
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

    private void DrawLabel(TextLabel l, Camera cam, int w, int h, float pixelsPerUnit)
    {
        float px = l.fontSize * pixelsPerUnit * l.gameObject.lossyScale.Y;
        if (px < 3f) return;
        var font = fonts.Get((int)MathF.Round(px), l.bold, l.text, frame);
        var text = Utf8(l);
        var size = Raylib.MeasureTextEx(font, (sbyte*)text, px, 0);
        var sp = cam.WorldToScreenPoint(l.gameObject.position);
        float x = sp.X * w / Input.ViewWidth, y = sp.Y * h / Input.ViewHeight;
        x = l.align switch
        {
            TextAlign.Left => x,
            TextAlign.Right => x - size.X,
            _ => x - size.X / 2,
        };
        y -= size.Y / 2;
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (l.outline)
        {
            float o = MathF.Max(1f, px / 18f);
            var shade = new RColor(0, 0, 0, (int)(170 * l.color.a));
            Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(o, o), px, 0, shade);
            Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(-o, o), px, 0, shade);
        }
        Raylib.DrawTextEx(font, (sbyte*)text, pos, px, 0, ToR(l.color));
    }

    /// <summary>The label's text as a native UTF-8 string, re-encoded only when the text changes.</summary>
    private IntPtr Utf8(TextLabel l)
    {
        if (labelText.TryGetValue(l, out var e) && ReferenceEquals(e.text, l.text)) return e.utf8;
        if (e.utf8 != IntPtr.Zero) Marshal.FreeHGlobal(e.utf8);
        var bytes = Encoding.UTF8.GetBytes(l.text);
        var p = Marshal.AllocHGlobal(bytes.Length + 1);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        ((byte*)p)[bytes.Length] = 0;
        if (labelText.Count > 4096) ForgetLabels();
        labelText[l] = (l.text, p);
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
    }

    private static RColor ToR(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255 + 0.5f), 0, 255));

    /// <summary>Saves what the window shows now as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        ForgetLabels();
        fonts.Dispose();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.tex);
        textures.Clear();
        if (targetW > 0) Raylib.UnloadRenderTexture(target);
    }
}
