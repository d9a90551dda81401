using System.Numerics;
using RColor = Raylib_cs.Color;
using Raylib_cs;
using TableFlick.Engine.Core;
using Color = TableFlick.Engine.Core.Color;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// How each kind of renderer is drawn. Flat things (pictures, panels, round badges, shadows, the
/// discs' caps) go through the quad batch; their edges are smoothed by the art itself (pictures
/// with soft alpha edges, panel corners cut from a smooth circle) or by the cap and ball shaders,
/// so they stay clean even when the level drops to the window's own size. Boxes, rings and
/// textured rounded rectangles go through lit meshes, one call each.
/// </summary>
internal sealed unsafe class Painters
{
    private readonly TextureCache textures;
    private readonly QuadBatch batch;
    private Mesh quad, box, disc, sphere;
    private readonly Dictionary<int, Mesh> rings = new();
    private readonly Dictionary<int, Mesh> roundedQuads = new();
    private readonly Shader shader, ballShader;
    private readonly int unlitLoc, rollXLoc, rollYLoc, rollZLoc, lodLoc;
    private Raylib_cs.Material material;
    private readonly Texture2D shadowTex;

    // Our world is left-handed with height towards −z; raylib's is right-handed. Flipping z maps one
    // onto the other, with +x right and +y up on screen.
    public static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Half a turn about the view's axis.</summary>
    private static readonly Matrix4x4 HalfTurn = Matrix4x4.CreateScale(-1, -1, 1);

    public Painters(TextureCache textures, QuadBatch batch, Shader lit, Shader ball, Texture2D shadow)
    {
        this.textures = textures;
        this.batch = batch;
        shader = lit;
        ballShader = ball;
        shadowTex = shadow;
        quad = MeshFactory.Quad();
        box = MeshFactory.Box();
        disc = MeshFactory.Disc();
        sphere = MeshFactory.Sphere();
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        rollXLoc = Raylib.GetShaderLocation(ballShader, "rollX");
        rollYLoc = Raylib.GetShaderLocation(ballShader, "rollY");
        rollZLoc = Raylib.GetShaderLocation(ballShader, "rollZ");
        lodLoc = Raylib.GetShaderLocation(ballShader, "lod");
    }

    /// <summary>
    /// Draws one of each kind (lit meshes, flat batched pictures, disc caps, the ball, a trail) in
    /// the 3D pass of whatever picture is being drawn, so a GL that compiles a program for each
    /// kind on its first use has done so.
    /// </summary>
    public void WarmUp()
    {
        var camera = new Camera3D(new Vector3(0, 0, 50f), Vector3.Zero, Vector3.UnitY, 24f, CameraProjection.Orthographic);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.CreateScale(4) * Flip;
        var tint = new RColor(200, 200, 200, 255);
        material.Maps[0].Texture = textures.Blank;
        material.Maps[0].Color = tint;
        for (int unlit = 0; unlit < 2; unlit++)
        {
            Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Int);
            Raylib.DrawMesh(box, material, Matrix4x4.Transpose(model));
        }
        batch.Use(QuadBatch.Shading.Plain);
        QuadBatch.Quad(shadowTex, model, tint);
        QuadBatch.Quad(textures.Blank, model, tint);
        batch.Use(QuadBatch.Shading.Cap);
        QuadBatch.Quad(batch.Circle, model, tint);
        batch.Use(QuadBatch.Shading.Plain);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(ballShader);
        QuadBatch.Quad(batch.Circle, model, tint);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 128); Rlgl.Vertex3f(0, 0, 1);
        Rlgl.Color4ub(255, 255, 255, 128); Rlgl.Vertex3f(1, 0, 1);
        Rlgl.Color4ub(255, 255, 255, 128); Rlgl.Vertex3f(0, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
    }

    public void Renderer(Renderer r, float pixelsPerUnit)
    {
        var m = r.Material;
        var world = r.GameObject.WorldMatrix;
        switch (r.Shape)
        {
            case MeshShape.Quad when m.Unlit:
                batch.Use(QuadBatch.Shading.Plain);
                if (r.Hidden != default) QuadBatch.Around(textures.Get(m.MainTexture), new Vector2(r.Size.X, r.Size.Y), r.Hidden, world * Flip, ToR(m.Color));
                else QuadBatch.Quad(textures.Get(m.MainTexture), Matrix4x4.CreateScale(r.Size.X, r.Size.Y, 1) * world * Flip, ToR(m.Color));
                return;
            case MeshShape.Disc when m.Unlit && m.MainTexture is null:
                // Seen from above a flat disc is its top: a smooth circle.
                batch.Use(QuadBatch.Shading.Plain);
                QuadBatch.Quad(batch.Circle, Matrix4x4.CreateScale(r.Size.X, r.Size.X, 1) * Matrix4x4.CreateTranslation(0, 0, -0.5f * r.Size.Z) * world * Flip, ToR(m.Color));
                return;
            case MeshShape.Disc when !m.Unlit:
                batch.Use(QuadBatch.Shading.Cap);
                QuadBatch.Quad(textures.Get(m.MainTexture), Matrix4x4.CreateScale(r.Size.X, r.Size.X, 1) * Matrix4x4.CreateTranslation(0, 0, -0.5f * r.Size.Z) * world * Flip, ToR(m.Color));
                return;
            case MeshShape.Sphere when !m.Unlit:
                Ball(r, world, pixelsPerUnit);
                return;
            case MeshShape.RoundedQuad when m.Unlit && m.MainTexture is null:
                batch.Use(QuadBatch.Shading.Plain);
                batch.RoundedPanel(r.Size, world * Flip, ToR(m.Color));
                return;
            case MeshShape.RoundedFrame:
                if (!m.Unlit || m.MainTexture is not null) return;
                batch.Use(QuadBatch.Shading.Plain);
                batch.RoundedFrame(r.Size, r.LineWidth, world * Flip, ToR(m.Color));
                return;
        }
        batch.Use(QuadBatch.Shading.Plain);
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
        material.Maps[0].Texture = textures.Get(m.MainTexture);
        material.Maps[0].Color = ToR(m.Color);
        int unlit = m.Unlit ? 1 : 0;
        Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Int);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    /// <summary>
    /// The ball: a square facing the camera that the ball shader fills with the lit, rolled sphere.
    /// The square keeps the ball's place and size and ignores its spin, which would turn the light.
    /// </summary>
    /// <summary>Set while a ball drawn at its turned place (a view turned half round) must show its panels turned too.</summary>
    public bool TurnedSurface { get; set; }

    private void Ball(Renderer r, in Matrix4x4 world, float pixelsPerUnit)
    {
        batch.Use(QuadBatch.Shading.Plain);
        Rlgl.DrawRenderBatchActive();
        float d = r.Size.X * r.GameObject.LossyScale.X;
        // The square stands at the ball's top, so what lies on the pitch beneath (its trail) stays beneath.
        var model = Matrix4x4.CreateScale(d, d, 1) * Matrix4x4.CreateTranslation(world.Translation - new Vector3(0, 0, d / 2)) * Flip;
        var turn = Matrix4x4.CreateFromQuaternion(r.SurfaceRotation);
        if (TurnedSurface) turn *= HalfTurn;
        var rx = new Vector3(turn.M11, turn.M12, turn.M13);
        var ry = new Vector3(turn.M21, turn.M22, turn.M23);
        var rz = new Vector3(turn.M31, turn.M32, turn.M33);
        var tex = textures.Get(r.Material.MainTexture);
        // The panel picture's rows span half a turn; pick the mip level the ball's size on screen needs.
        float texelsPerPixel = tex.Height / MathF.PI * 2f / MathF.Max(1f, d * pixelsPerUnit);
        float lod = MathF.Max(0f, MathF.Log2(MathF.Max(1f, texelsPerPixel)));
        Raylib.SetShaderValue(ballShader, rollXLoc, &rx, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ballShader, rollYLoc, &ry, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ballShader, rollZLoc, &rz, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ballShader, lodLoc, &lod, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(ballShader);
        QuadBatch.Quad(tex, model, ToR(r.Material.Color));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// A body's contact shadow on the pitch, pushed a little away from the light: further for
    /// the ball, whose middle stands higher above the cloth than a disc's rim.
    /// </summary>
    public void Shadow(Renderer r)
    {
        batch.Use(QuadBatch.Shading.Plain);
        var p = r.GameObject.Position;
        float d = r.Size.X * r.GameObject.LossyScale.X;
        float reach = (r.Shape == MeshShape.Sphere ? 0.22f : 0.1f) * d;
        var away = new Vector2(-Shaders.Light.X, -Shaders.Light.Y);
        away /= away.Length();
        var at = new Vector3(p.X + away.X * reach, p.Y + away.Y * reach, -0.001f);
        var model = Matrix4x4.CreateScale(d * DrawerPictures.ShadowSpan, d * DrawerPictures.ShadowSpan, 1) * Matrix4x4.CreateTranslation(at) * Flip;
        QuadBatch.Quad(shadowTex, model, new RColor(255, 255, 255, 255));
    }

    public void Trail(TrailRenderer t)
    {
        batch.Use(QuadBatch.Shading.Plain);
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

    /// <summary>Our colour as raylib's bytes, each channel rounded to the nearest step.</summary>
    public static RColor ToR(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));
}
