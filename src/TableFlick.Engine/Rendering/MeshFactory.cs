using System.Numerics;
using Raylib_cs;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// Unit meshes in pitch coordinates (height towards −z), uploaded once. The drawer scales them to
/// each renderer's size. Disc and quad texture coordinates are laid out so the picture reads
/// upright from the camera.
/// </summary>
internal static unsafe class MeshFactory
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ta, Vector2 tb, Vector2 tc)
        {
            V.Add(a); V.Add(b); V.Add(c);
            N.Add(na); N.Add(nb); N.Add(nc);
            T.Add(ta); T.Add(tb); T.Add(tc);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
        {
            Tri(a, b, c, n, n, n, ta, tb, tc);
            Tri(a, c, d, n, n, n, ta, tc, td);
        }

        public Mesh Upload()
        {
            var mesh = new Mesh(V.Count, V.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            var vs = mesh.VerticesAs<Vector3>();
            var ns = mesh.NormalsAs<Vector3>();
            var ts = mesh.TexCoordsAs<Vector2>();
            for (int i = 0; i < V.Count; i++) { vs[i] = V[i]; ns[i] = N[i]; ts[i] = T[i]; }
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    /// <summary>Flat rectangle 1 × 1 at z = 0 facing −z (the camera); texture row 0 at +y.</summary>
    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), n,
            new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return b.Upload();
    }

    /// <summary>Unit cube centred on the origin; every face maps the whole texture.</summary>
    public static Mesh Box()
    {
        var b = new Builder();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            b.Quad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n,
                new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        }
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(-Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return b.Upload();
    }

    /// <summary>
    /// A disc of diameter 1 and thickness 1 along z, with a rounded bevel round its top edge; the top
    /// cap (at −z) carries the texture as a circle inscribed in it.
    /// </summary>
    public static Mesh Disc(int segments = 48)
    {
        var b = new Builder();
        const float r = 0.5f, bevel = 0.15f, top = -0.5f, bottom = 0.5f;
        const int bevelSteps = 4;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            float ri = r - bevel;
            // cap
            var up = -Vector3.UnitZ;
            b.Tri(new(0, 0, top), d0 * ri + new Vector3(0, 0, top), d1 * ri + new Vector3(0, 0, top), up, up, up,
                new(0.5f, 0.5f), Uv(d0, ri / r), Uv(d1, ri / r));
            // bevel: a quarter round from the cap's rim down to the side wall
            for (int s = 0; s < bevelSteps; s++)
            {
                float t0 = s / (float)bevelSteps * MathF.PI / 2, t1 = (s + 1) / (float)bevelSteps * MathF.PI / 2;
                float rr0 = ri + bevel * MathF.Sin(t0), rr1 = ri + bevel * MathF.Sin(t1);
                float z0 = top + bevel * (1 - MathF.Cos(t0)), z1 = top + bevel * (1 - MathF.Cos(t1));
                var n00 = Vector3.Normalize(d0 * MathF.Sin(t0) - Vector3.UnitZ * MathF.Cos(t0));
                var n01 = Vector3.Normalize(d1 * MathF.Sin(t0) - Vector3.UnitZ * MathF.Cos(t0));
                var n10 = Vector3.Normalize(d0 * MathF.Sin(t1) - Vector3.UnitZ * MathF.Cos(t1));
                var n11 = Vector3.Normalize(d1 * MathF.Sin(t1) - Vector3.UnitZ * MathF.Cos(t1));
                var p00 = d0 * rr0 + new Vector3(0, 0, z0);
                var p01 = d1 * rr0 + new Vector3(0, 0, z0);
                var p10 = d0 * rr1 + new Vector3(0, 0, z1);
                var p11 = d1 * rr1 + new Vector3(0, 0, z1);
                b.Tri(p00, p10, p11, n00, n10, n11, Uv(d0, rr0 / r), Uv(d0, rr1 / r), Uv(d1, rr1 / r));
                b.Tri(p00, p11, p01, n00, n11, n01, Uv(d0, rr0 / r), Uv(d1, rr1 / r), Uv(d1, rr0 / r));
            }
            // side wall
            var s0 = d0 * r; var s1 = d1 * r;
            b.Quad(s0 + new Vector3(0, 0, top + bevel), s0 + new Vector3(0, 0, bottom), s1 + new Vector3(0, 0, bottom), s1 + new Vector3(0, 0, top + bevel),
                Vector3.Normalize(d0 + d1), Uv(d0, 1), Uv(d0, 1), Uv(d1, 1), Uv(d1, 1));
        }
        return b.Upload();
    }

    private static Vector2 Uv(Vector3 dir, float radius) => new(0.5f + 0.5f * dir.X * radius, 0.5f - 0.5f * dir.Y * radius);

    /// <summary>A flat ring (outer radius 0.5, inner radius <paramref name="inner"/>) facing the camera.</summary>
    public static Mesh Ring(float inner, int segments = 48)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            b.Quad(d0 * inner, d0 * 0.5f, d1 * 0.5f, d1 * inner, n, Uv(d0, inner * 2), Uv(d0, 1), Uv(d1, 1), Uv(d1, inner * 2));
        }
        return b.Upload();
    }

    /// <summary>A rectangle of width/height 1 with corners of radius <paramref name="radius"/> (0..0.5), facing the camera.</summary>
    public static Mesh RoundedQuad(float aspect, float radius, int cornerSegments = 8)
    {
        // Built in a w × 1 box so the corners stay round when scaled by (w, 1).
        var b = new Builder();
        var n = -Vector3.UnitZ;
        float w = aspect, h = 1f;
        radius = Math.Clamp(radius, 0f, Math.Min(w, h) / 2);
        var outline = new List<Vector3>();
        void Corner(float cx, float cy, float start)
        {
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = start + MathF.PI / 2 * i / cornerSegments;
                outline.Add(new Vector3(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius, 0));
            }
        }
        Corner(w / 2 - radius, h / 2 - radius, 0);
        Corner(-w / 2 + radius, h / 2 - radius, MathF.PI / 2);
        Corner(-w / 2 + radius, -h / 2 + radius, MathF.PI);
        Corner(w / 2 - radius, -h / 2 + radius, MathF.PI * 1.5f);
        Vector2 Tex(Vector3 p) => new(p.X / w + 0.5f, 0.5f - p.Y / h);
        for (int i = 0; i < outline.Count; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Count];
            // Normalise x back to the unit square so the renderer's size sets the real width.
            var a = new Vector3(0, 0, 0);
            var q0 = new Vector3(p0.X / w, p0.Y, 0);
            var q1 = new Vector3(p1.X / w, p1.Y, 0);
            b.Tri(a, q0, q1, n, n, n, new(0.5f, 0.5f), Tex(p0), Tex(p1));
        }
        return b.Upload();
    }

    public static Mesh Sphere() => Raylib.GenMeshSphere(0.5f, 24, 32);
}
