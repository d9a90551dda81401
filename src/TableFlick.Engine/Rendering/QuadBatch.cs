using System.Numerics;
using RColor = Raylib_cs.Color;
using Raylib_cs;

namespace TableFlick.Engine.Rendering;

/// <summary>A quad's place in its picture's own plane and the part of the picture it shows (row <see cref="V0"/> at its top, <see cref="Y1"/>).</summary>
internal readonly record struct QuadPiece(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

/// <summary>
/// Flat things through raylib's one vertex batch as textured quads: consecutive quads with one
/// picture and one shader are one draw call, so fifty coins or two hundred sparks cost a handful
/// of calls. Rounded panels and outlines are cut from a smooth circle or ring picture, and a
/// picture with a hidden part is drawn as the strips round it.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    /// <summary>Which shader the batch draws with: the plain one, or the one that shades disc caps.</summary>
    public enum Shading { Plain, Cap }

    private readonly Shader capShader;
    private Shading shading = Shading.Plain;

    // Ring pictures by the share of the radius their hole takes, in 64ths: a frame's look needs only a few.
    private const int FrameSteps = 64;
    private readonly Dictionary<int, Texture2D> frameTextures = new();

    public QuadBatch(Shader capShader, Texture2D circle)
    {
        this.capShader = capShader;
        Circle = circle;
    }

    /// <summary>The smooth white circle: round badges and panel corners.</summary>
    public Texture2D Circle { get; }

    /// <summary>Switches the batch's shader; raylib draws what the batch holds first.</summary>
    public void Use(Shading s)
    {
        if (s == shading) return;
        if (s == Shading.Cap) Raylib.BeginShaderMode(capShader);
        else Raylib.EndShaderMode();
        shading = s;
    }

    /// <summary>One textured quad into the batch: the unit square (−0.5 … 0.5) through <paramref name="model"/>.</summary>
    public static void Quad(Texture2D tex, in Matrix4x4 model, RColor c, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        var a = Vector3.Transform(new Vector3(-0.5f, -0.5f, 0), model);
        var b = Vector3.Transform(new Vector3(0.5f, -0.5f, 0), model);
        var cc = Vector3.Transform(new Vector3(0.5f, 0.5f, 0), model);
        var d = Vector3.Transform(new Vector3(-0.5f, 0.5f, 0), model);
        Corners(tex, a, b, cc, d, c, u0, v0, u1, v1);
    }

    /// <summary>A quad by its corners (bottom-left, bottom-right, top-right, top-left); texture row v0 at the top.</summary>
    public static void Corners(Texture2D tex, Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor col, float u0, float v0, float u1, float v1)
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

    /// <summary>Pieces of one picture, each through <paramref name="toView"/>.</summary>
    public static void Pieces(Texture2D tex, ReadOnlySpan<QuadPiece> pieces, in Matrix4x4 toView, RColor col)
    {
        foreach (var p in pieces)
        {
            var a = Vector3.Transform(new Vector3(p.X0, p.Y0, 0), toView);
            var b = Vector3.Transform(new Vector3(p.X1, p.Y0, 0), toView);
            var c = Vector3.Transform(new Vector3(p.X1, p.Y1, 0), toView);
            var d = Vector3.Transform(new Vector3(p.X0, p.Y1, 0), toView);
            Corners(tex, a, b, c, d, col, p.U0, p.V0, p.U1, p.V1);
        }
    }

    /// <summary>
    /// A picture of <paramref name="size"/> drawn as the four strips round its hidden part. On a
    /// software GL each pixel not filled is time saved, and under the table that is most of a
    /// full-screen fill.
    /// </summary>
    public static void Around(Texture2D tex, Vector2 size, Vector4 hidden, in Matrix4x4 toView, RColor col)
    {
        Span<QuadPiece> strips = stackalloc QuadPiece[4];
        int n = StripsAround(size.X / 2, size.Y / 2, hidden, strips);
        if (n < 0) Quad(tex, Matrix4x4.CreateScale(size.X, size.Y, 1) * toView, col);
        else Pieces(tex, strips[..n], toView, col);
    }

    /// <summary>
    /// The strips of a picture of half size <paramref name="hw"/> × <paramref name="hh"/> round its
    /// hidden part (left, bottom, right, top edges as x, y, z, w, kept within the picture): below,
    /// above, left and right of it, leaving out the empty ones. −1 when nothing is hidden: the
    /// picture is drawn whole.
    /// </summary>
    public static int StripsAround(float hw, float hh, Vector4 hidden, Span<QuadPiece> into)
    {
        float x0 = Math.Clamp(hidden.X, -hw, hw), x1 = Math.Clamp(hidden.Z, -hw, hw);
        float y0 = Math.Clamp(hidden.Y, -hh, hh), y1 = Math.Clamp(hidden.W, -hh, hh);
        if (x1 <= x0 || y1 <= y0) return -1;
        int n = 0;
        Strip(-hw, -hh, hw, y0, into, ref n);
        Strip(-hw, y1, hw, hh, into, ref n);
        Strip(-hw, y0, x0, y1, into, ref n);
        Strip(x1, y0, hw, y1, into, ref n);
        return n;

        void Strip(float ax, float ay, float bx, float by, Span<QuadPiece> to, ref int count)
        {
            if (bx - ax <= 1e-5f || by - ay <= 1e-5f) return;
            to[count++] = new QuadPiece(ax, ay, bx, by, ax / (2 * hw) + 0.5f, 0.5f - by / (2 * hh), bx / (2 * hw) + 0.5f, 0.5f - ay / (2 * hh));
        }
    }

    /// <summary>
    /// A panel with round corners as nine quads cut from the smooth circle: the corners are its
    /// quarters, the sides and middle stretch its centre lines.
    /// </summary>
    public void RoundedPanel(Vector3 size, in Matrix4x4 toView, RColor c)
    {
        float hw = size.X / 2, hh = size.Y / 2;
        Span<QuadPiece> pieces = stackalloc QuadPiece[9];
        int n = NineSlice(hw, hh, Math.Clamp(size.Z, 0f, MathF.Min(hw, hh)), hollow: false, pieces);
        Pieces(Circle, pieces[..n], toView, c);
    }

    /// <summary>
    /// A rounded rectangle's outline as eight quads round an empty middle, cut as the panel's are
    /// from a smooth ring whose hole matches the line's width: its quarters are the corners and its
    /// centre lines, stretched, the sides. So the line is as smooth as a panel's edge and costs a
    /// panel's quads in the same batch.
    /// </summary>
    public void RoundedFrame(Vector3 size, float width, in Matrix4x4 toView, RColor c)
    {
        float hw = size.X / 2, hh = size.Y / 2;
        float most = MathF.Min(hw, hh);
        if (!(width > 0f) || !(most > 0f)) return;
        float line = MathF.Min(width, most);
        float rad = Math.Clamp(MathF.Max(size.Z, line), line, most);
        var tex = FrameTexture(1f - line / rad);
        Span<QuadPiece> pieces = stackalloc QuadPiece[9];
        int n = NineSlice(hw, hh, rad, hollow: true, pieces);
        Pieces(tex, pieces[..n], toView, c);
    }

    /// <summary>
    /// A rectangle of half size <paramref name="hw"/> × <paramref name="hh"/> cut into nine quads from
    /// a round picture: its quarters make the corners of radius <paramref name="rad"/> and its centre
    /// lines, stretched, the sides and middle. A hollow one leaves the middle out; pieces with no
    /// width or height (a radius of half the side) are left out too.
    /// </summary>
    public static int NineSlice(float hw, float hh, float rad, bool hollow, Span<QuadPiece> into)
    {
        Span<float> xs = stackalloc float[] { -hw, -hw + rad, hw - rad, hw };
        Span<float> ys = stackalloc float[] { -hh, -hh + rad, hh - rad, hh };
        Span<float> us = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        int n = 0;
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 1e-5f) continue;
            for (int i = 0; i < 3; i++)
            {
                if ((hollow && i == 1 && j == 1) || xs[i + 1] - xs[i] <= 1e-5f) continue;
                // Texture rows run top-down while y runs up.
                into[n++] = new QuadPiece(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], 1f - us[j + 1], us[i + 1], 1f - us[j]);
            }
        }
        return n;
    }

    private Texture2D FrameTexture(float holeShare)
    {
        int key = (int)MathF.Round(Math.Clamp(holeShare, 0f, 1f) * FrameSteps);
        if (frameTextures.TryGetValue(key, out var tex)) return tex;
        // Made while a frame is being drawn: what is batched so far goes out first, as before any upload.
        Rlgl.DrawRenderBatchActive();
        tex = TextureCache.UploadMipmapped(DrawerPictures.Ring(key / (float)FrameSteps));
        frameTextures[key] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in frameTextures.Values) Raylib.UnloadTexture(t);
        frameTextures.Clear();
    }
}
