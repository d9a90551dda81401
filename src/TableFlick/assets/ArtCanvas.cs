using System.Numerics;
using System.Runtime.CompilerServices;

namespace TableFlick.Assets;

/// <summary>
/// Anti-aliased shape filling on a <see cref="Texture"/>, shared by every picture generator.
/// Each shape is a signed distance (negative inside, in pixels) turned into coverage over a
/// one-pixel ramp, so edges come out smooth with one evaluation per pixel and no supersampling.
/// Coordinates are pixels with (0, 0) at the top-left corner of the top-left pixel.
/// </summary>
public sealed class ArtCanvas
{
    public Texture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    private readonly byte[] px;

    public ArtCanvas(Texture texture)
    {
        Texture = texture;
        px = texture.Pixels;
    }

    public ArtCanvas(string name, int width, int height) : this(new Texture(name, width, height)) { }

    public void Fill(Color c) => Texture.Fill(c);

    /// <summary>Blends <paramref name="c"/> over one pixel with the given coverage (the texture's own "over" rule).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A * coverage;
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        if (a >= 0.999f)
        {
            px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = 255;
            return;
        }
        float da = px[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0f) return;
        float k = da * (1 - a);
        px[i] = ToByte((c.R * a + px[i] / 255f * k) / oa);
        px[i + 1] = ToByte((c.G * a + px[i + 1] / 255f * k) / oa);
        px[i + 2] = ToByte((c.B * a + px[i + 2] / 255f * k) / oa);
        px[i + 3] = ToByte(oa);
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private const int Block = 8;
    // A block whose centre is further than this from the edge lies wholly inside or outside:
    // every distance used here grows by at most one pixel per pixel moved.
    private const float BlockMargin = Block * 0.7072f + 0.6f;

    /// <summary>
    /// Fills the pixels of the box by the coverage the distance function gives. The box is walked
    /// in 8 × 8 blocks and only blocks the edge passes through are measured pixel by pixel.
    /// </summary>
    public void FillBy(float x0, float y0, float x1, float y1, Color c, Func<float, float, float> distance) =>
        FillGradientBy(x0, y0, x1, y1, c, c, distance);

    /// <summary>As <see cref="FillBy"/>, with a colour running from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillGradientBy(float x0, float y0, float x1, float y1, Color top, Color bottom, Func<float, float, float> distance)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - 1)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - 1));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + 1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + 1));
        bool flat = top == bottom;
        float span = MathF.Max(1e-3f, y1 - y0);
        for (int by = iy0; by <= iy1; by += Block)
        {
            int bye = Math.Min(iy1, by + Block - 1);
            for (int bx = ix0; bx <= ix1; bx += Block)
            {
                int bxe = Math.Min(ix1, bx + Block - 1);
                float d = distance((bx + bxe + 1) * 0.5f, (by + bye + 1) * 0.5f);
                if (d > BlockMargin) continue;
                bool inside = d < -BlockMargin;
                if (inside && top.A >= 0.999f && bottom.A >= 0.999f)
                {
                    // Wholly covered by an opaque colour: plain stores.
                    for (int y = by; y <= bye; y++)
                    {
                        var c = flat ? top : Color.Lerp(top, bottom, (y + 0.5f - y0) / span);
                        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B);
                        for (int i = (y * Width + bx) * 4, e = (y * Width + bxe) * 4; i <= e; i += 4)
                        {
                            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
                        }
                    }
                    continue;
                }
                for (int y = by; y <= bye; y++)
                {
                    float py = y + 0.5f;
                    var c = flat ? top : Color.Lerp(top, bottom, (py - y0) / span);
                    for (int x = bx; x <= bxe; x++)
                    {
                        float cov = inside ? 1f : Coverage(distance(x + 0.5f, py));
                        if (cov > 0f) Blend(x, y, c, cov);
                    }
                }
            }
        }
    }

    /// <summary>An axis-aligned rectangle, its edge pixels covered by their exact overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRect(float x0, float y0, float x1, float y1, Color c)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) - 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) - 1);
        for (int y = iy0; y <= iy1; y++)
        {
            float cy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            if (cy <= 0) continue;
            for (int x = ix0; x <= ix1; x++)
            {
                float cx = MathF.Min(x + 1, x1) - MathF.Max(x, x0);
                if (cx > 0) Blend(x, y, c, MathF.Min(1f, cx * cy));
            }
        }
    }

    public void FillRoundedRect(float x0, float y0, float x1, float y1, float radius, Color c) =>
        FillBy(x0, y0, x1, y1, c, (x, y) => RoundedBoxDistance(x, y, x0, y0, x1, y1, radius));

    public void FillCircle(float cx, float cy, float r, Color c) =>
        FillBy(cx - r, cy - r, cx + r, cy + r, c, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r);

    /// <summary>A ring between radii <paramref name="r0"/> and <paramref name="r1"/>.</summary>
    public void FillRing(float cx, float cy, float r0, float r1, Color c) =>
        FillBy(cx - r1, cy - r1, cx + r1, cy + r1, c, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return MathF.Max(r0 - d, d - r1);
        });

    /// <summary>A straight stroke with round ends.</summary>
    public void FillCapsule(Vector2 a, Vector2 b, float r, Color c) =>
        FillBy(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, c,
            (x, y) => SegmentDistance(new Vector2(x, y), a, b) - r);

    /// <summary>A straight stroke with square ends (a rotated rectangle of the given half width).</summary>
    public void FillBand(Vector2 a, Vector2 b, float halfWidth, Color c)
    {
        Vector2 d = Vector2.Normalize(b - a), n = new(-d.Y, d.X);
        FillPolygon(new[] { a + n * halfWidth, b + n * halfWidth, b - n * halfWidth, a - n * halfWidth }, c);
    }

    public void FillPolygon(Vector2[] pts, Color c)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        FillBy(x0, y0, x1, y1, c, (x, y) => PolygonDistance(new Vector2(x, y), pts));
    }

    /// <summary>A regular star of <paramref name="points"/> tips, the first tip pointing up.</summary>
    public void FillStar(float cx, float cy, float rOuter, float rInner, int points, Color c, float rotationDeg = 0) =>
        FillPolygon(StarPoints(cx, cy, rOuter, rInner, points, rotationDeg), c);

    public static Vector2[] StarPoints(float cx, float cy, float rOuter, float rInner, int points, float rotationDeg = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float ang = (-90f + rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? rOuter : rInner;
            pts[i] = new Vector2(cx + r * MathF.Cos(ang), cy + r * MathF.Sin(ang));
        }
        return pts;
    }

    // Distance functions (pixels; negative inside)

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float BoxDistance(float x, float y, float x0, float y0, float x1, float y1)
    {
        float dx = MathF.Max(x0 - x, x - x1), dy = MathF.Max(y0 - y, y - y1);
        if (dx <= 0 && dy <= 0) return MathF.Max(dx, dy);
        float ox = MathF.Max(dx, 0), oy = MathF.Max(dy, 0);
        return MathF.Sqrt(ox * ox + oy * oy);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundedBoxDistance(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        r = MathF.Min(r, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
        return BoxDistance(x, y, x0 + r, y0 + r, x1 - r, y1 - r) - r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a, ap = p - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Exact signed distance to a simple polygon (either winding).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        float s = MathF.Sqrt(d);
        return inside ? -s : s;
    }
}
