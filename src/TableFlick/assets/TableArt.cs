using System.Numerics;
using System.Runtime.CompilerServices;
using TableFlick.Data;

namespace TableFlick.Assets;

/// <summary>
/// The whole table top as one picture, light and shadow included: a raised varnished wooden frame
/// with mitred corners, grass with mown stripes, grain and a soft vignette, the markings, and two
/// goals sunk into the frame, each a dark pocket under a diamond net with a painted crossbar and
/// tubes. Everything the table shows that never moves is here, so the drawer fills the table with
/// a single quad; the posts, discs and ball stand on it as objects with their own shadows.
/// <para>
/// The light is the drawer's: from the upper left, a little towards the viewer. Raised edges
/// facing it are bright, the faces turned away are dark, and the frame and crossbar throw short
/// shadows down and to the right.
/// </para>
/// </summary>
public static class TableArt
{
    /// <summary>Half the picture's width and height in world units: the frame's outer edge.</summary>
    public const float HalfWidth = Pitch.HalfLength + Pitch.GoalDepth + Pitch.BorderThickness + 0.6f;
    public const float HalfHeight = Pitch.HalfWidth + Pitch.BorderThickness + 0.3f;
    /// <summary>Pixels per world unit: above the view's 30 at 1280 × 720, near its 60 at the highest level.</summary>
    public const int PixelsPerUnit = 40;
    public const float CornerRadius = 0.9f;

    private const float L = Pitch.HalfLength, W = Pitch.HalfWidth, Mouth = Pitch.GoalHalfWidth;
    /// <summary>The pocket each goal sinks into the frame: its net, floor and tubes.</summary>
    private const float PocketDepth = Pitch.GoalDepth + 0.2f, PocketHalf = Pitch.GoalHalfWidth + 0.2f;
    private const float CrossbarHalf = 0.11f, TubeHalf = 0.075f;
    private const float LipWidth = 0.24f, OuterBevel = 0.32f;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.75f));
    private static readonly Vector3 Halfway = Vector3.Normalize(Light + Vector3.UnitZ);
    /// <summary>Which way shadows fall on the pitch, per unit of height.</summary>
    private static readonly Vector2 ShadowDrop = new(-Light.X / Light.Z, -Light.Y / Light.Z);

    private static readonly Vector3 WoodDark = new(0.30f, 0.16f, 0.075f), WoodLight = new(0.56f, 0.33f, 0.16f);
    private static readonly Vector3 GrassDark = new(0.12f, 0.43f, 0.2f), GrassLight = new(0.15f, 0.5f, 0.24f);
    private static readonly Vector3 LineColour = new(0.93f, 0.97f, 0.93f);
    private static readonly Vector3 PocketFloor = new(0.045f, 0.07f, 0.055f);
    private static readonly Vector3 NetColour = new(0.9f, 0.93f, 0.9f);
    private static readonly Vector3 PaintColour = new(0.95f, 0.95f, 0.97f);

    private static readonly Lazy<Texture> shared = new(() => Texture.Deferred("table", PictureWidth, PictureHeight, Make));

    /// <summary>The table picture, painted when first drawn (or read) and kept for the run.</summary>
    public static Texture Shared => shared.Value;

    /// <summary>
    /// The part of the picture that is wholly opaque, about its middle: all but a sliver at the ends
    /// and the height of the round corners at top and bottom.
    /// </summary>
    public static (float x0, float y0, float x1, float y1) Opaque => (-HalfWidth + 0.05f, -HalfHeight + CornerRadius, HalfWidth - 0.05f, HalfHeight - CornerRadius);

    public static int PictureWidth => (int)MathF.Round(HalfWidth * 2 * PixelsPerUnit);
    public static int PictureHeight => (int)MathF.Round(HalfHeight * 2 * PixelsPerUnit);

    private readonly record struct Box(float X0, float Y0, float X1, float Y1);

    /// <summary>Markings as boxes (lines) plus the centre circle and three spots, in world units about the table's middle.</summary>
    private static readonly Box[] Lines = MakeLines();

    private static Box[] MakeLines()
    {
        const float lw = Pitch.LineWidth;
        var list = new List<Box>
        {
            new(-lw / 2, -W, lw / 2, W),
            new(-L, W - lw, L, W),
            new(-L, -W, L, -W + lw),
        };
        foreach (var s in new[] { -1, 1 })
        {
            float gx = s * L;
            list.Add(Span(gx, gx - s * lw, -W, W));
            float bx = gx - s * 5.2f, bh = 6.6f;
            list.Add(Span(bx - lw / 2, bx + lw / 2, -bh, bh));
            list.Add(Span(gx, bx, bh - lw / 2, bh + lw / 2));
            list.Add(Span(gx, bx, -bh - lw / 2, -bh + lw / 2));
            float sx = gx - s * 2.2f, sh = 4f;
            list.Add(Span(sx - lw / 2, sx + lw / 2, -sh, sh));
            list.Add(Span(gx, sx, sh - lw / 2, sh + lw / 2));
            list.Add(Span(gx, sx, -sh - lw / 2, -sh + lw / 2));
        }
        return list.ToArray();
        static Box Span(float xa, float xb, float ya, float yb) => new(MathF.Min(xa, xb), MathF.Min(ya, yb), MathF.Max(xa, xb), MathF.Max(ya, yb));
    }

    public static Texture Make()
    {
        int w = PictureWidth, h = PictureHeight;
        var t = new Texture("table", w, h);
        var px = t.Pixels;
        Parallel.For(0, h, y =>
        {
            float wy = HalfHeight - (y + 0.5f) / PixelsPerUnit;
            for (int x = 0; x < w; x++)
            {
                float wx = (x + 0.5f) / PixelsPerUnit - HalfWidth;
                var c = Shade(wx, wy, x, y, out float a);
                int i = (y * w + x) * 4;
                px[i] = ArtCanvas.ToByte(c.X);
                px[i + 1] = ArtCanvas.ToByte(c.Y);
                px[i + 2] = ArtCanvas.ToByte(c.Z);
                px[i + 3] = ArtCanvas.ToByte(a);
            }
        });
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Shade(float x, float y, int ix, int iy, out float alpha)
    {
        float outer = ArtCanvas.RoundedBoxDistance(x, y, -HalfWidth, -HalfHeight, HalfWidth, HalfHeight, CornerRadius);
        alpha = Math.Clamp(0.5f - outer * PixelsPerUnit, 0f, 1f);
        if (alpha <= 0f) return Vector3.Zero;
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        int side = x < 0 ? -1 : 1;
        if (ax <= L + PocketDepth && ay <= PocketHalf && ax > L - CrossbarHalf - 0.1f)
        {
            // The crossbar stands over the goal line, above grass and pocket alike.
            var under = ax <= L ? Grass(x, y, ix, iy) : Pocket(x, y, side);
            return Tube(under, x - side * L, CrossbarHalf, alongY: true, pastEnd: ay - Mouth);
        }
        if (ax <= L && ay <= W) return Grass(x, y, ix, iy);
        return Frame(x, y, -outer);
    }

    // Grass

    private static Vector3 Grass(float x, float y, int ix, int iy)
    {
        // Mown stripes across the length, their edges soft as real mowing leaves them.
        float stripeW = 2 * L / 12f;
        float s = (x + L) / stripeW;
        float f = s - MathF.Floor(s);
        float edge = SmoothStep(0f, 0.04f, f) * (1f - SmoothStep(0.96f, 1f, f));
        bool even = ((int)MathF.Floor(s) & 1) == 0;
        var a = even ? GrassDark : GrassLight;
        var b = even ? GrassLight : GrassDark;
        var col = Vector3.Lerp(Vector3.Lerp(a, b, 0.5f), a, edge);
        // Patches, blades running with the mowing, and a fine grain.
        float patches = Noise(x * 0.55f, y * 0.55f) - 0.5f;
        float blades = Noise(x * 1.6f, y * 22f) - 0.5f;
        float grain = Hash(ix, iy) - 0.5f;
        col *= 1f + 0.09f * patches + 0.07f * blades + 0.05f * grain;

        float line = LineCoverage(x, y);
        if (line > 0f) col = Vector3.Lerp(col, LineColour, line * 0.88f);

        // Falloff towards the frame, the frame's own shadow and the crossbars' shadows.
        float ex = x / L, ey = y / W;
        float r2 = (ex * ex + ey * ey) * 0.5f;
        // r^2.4, near enough, without a power per pixel.
        float light = 1f - 0.17f * r2 * (0.62f + 0.38f * r2);
        float toEdge = MathF.Min(L - MathF.Abs(x), W - MathF.Abs(y));
        // The falloffs below reach a unit or so in from the edges; the middle skips them.
        if (toEdge < 1.5f)
        {
            light *= 1f - 0.16f * MathF.Exp(-toEdge / 0.3f);
            light *= FrameShadow(x, y);
        }
        if (MathF.Abs(MathF.Abs(x) - L) < 1f && MathF.Abs(y) < Mouth + 1f) light *= CrossbarShadow(x, y);
        return col * light;
    }

    /// <summary>How much the raised frame darkens the grass at (x, y): along the top and left edges, away from the light.</summary>
    private static float FrameShadow(float x, float y)
    {
        const float height = 0.45f;
        float top = W - y;
        float sTop = 0.34f * (1f - SmoothStep(0f, height * -ShadowDrop.Y * 1.2f, top));
        float left = x + L;
        // No frame stands in the left goal's mouth, only the crossbar above it.
        float sLeft = MathF.Abs(y) < Mouth ? 0f : 0.3f * (1f - SmoothStep(0f, height * ShadowDrop.X * 1.2f, left));
        return (1f - sTop) * (1f - sLeft);
    }

    /// <summary>The crossbar stands high over the goal line; its shadow falls a little into the pitch or the pocket.</summary>
    private static float CrossbarShadow(float x, float y)
    {
        const float height = 0.55f;
        var drop = ShadowDrop * height;
        float k = 1f;
        foreach (int side in Sides)
        {
            float cx = side * L + drop.X;
            float dx = MathF.Abs(x - cx) - CrossbarHalf;
            float y0 = -Mouth + drop.Y, y1 = Mouth + drop.Y;
            float dy = MathF.Max(y0 - y, y - y1);
            float d = MathF.Max(dx, dy);
            k *= 1f - 0.3f * (1f - SmoothStep(-0.08f, 0.16f, d));
        }
        return k;
    }

    private static readonly int[] Sides = { -1, 1 };

    private static float LineCoverage(float x, float y)
    {
        float cov = 0f;
        foreach (var b in Lines)
        {
            if (x < b.X0 - 0.1f || x > b.X1 + 0.1f || y < b.Y0 - 0.1f || y > b.Y1 + 0.1f) continue;
            float d = ArtCanvas.BoxDistance(x, y, b.X0, b.Y0, b.X1, b.Y1);
            cov = MathF.Max(cov, Math.Clamp(0.5f - d * PixelsPerUnit, 0f, 1f));
        }
        if (MathF.Abs(y) > 3.7f) return cov;
        float lw = Pitch.LineWidth;
        float r2 = x * x + y * y;
        if (r2 < 3.7f * 3.7f && r2 > 3.2f * 3.2f)
        {
            float rc = MathF.Sqrt(r2);
            cov = MathF.Max(cov, Math.Clamp(0.5f - (MathF.Abs(rc - (3.5f - lw / 2)) - lw / 2) * PixelsPerUnit, 0f, 1f));
        }
        if (MathF.Abs(y) < 0.3f)
        {
            cov = MathF.Max(cov, Spot(x, y, 0, 0, 0.175f));
            cov = MathF.Max(cov, Spot(x, y, -L + 3.6f, 0, 0.15f));
            cov = MathF.Max(cov, Spot(x, y, L - 3.6f, 0, 0.15f));
        }
        return cov;
    }

    private static float Spot(float x, float y, float cx, float cy, float r)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
        return Math.Clamp(0.5f - d * PixelsPerUnit, 0f, 1f);
    }

    // Goals

    private static Vector3 Pocket(float x, float y, int side)
    {
        float back = side * x - L; // 0 at the goal line, growing into the pocket
        float depth = Math.Clamp(back / PocketDepth, 0f, 1f);
        var col = PocketFloor * (1f - 0.45f * depth);
        // The pocket's walls: the upper one and, in the left goal, the back one shade the floor.
        float sTop = 0.5f * (1f - SmoothStep(0f, 0.55f, PocketHalf - y));
        float sBack = side < 0 ? 0.45f * (1f - SmoothStep(0f, 0.5f, PocketDepth - back)) : 0f;
        col *= (1f - sTop) * (1f - sBack);

        // The net: a diamond mesh over the dark, its roof sloping down to the back tube.
        const float mesh = 0.27f, half = 0.022f;
        float u = (x + y) / mesh, v = (x - y) / mesh;
        float du = MathF.Abs(u - MathF.Round(u)), dv = MathF.Abs(v - MathF.Round(v));
        float d = MathF.Min(du, dv) * mesh / MathF.Sqrt(2f);
        float cov = Math.Clamp(0.5f - (d - half) * PixelsPerUnit, 0f, 1f);
        var roof = Vector3.Normalize(new Vector3(side * 0.4f, 0f, 1f));
        float netLight = 0.62f + 0.5f * MathF.Max(0f, Vector3.Dot(roof, Light));
        col = Vector3.Lerp(col, NetColour * netLight * (1f - 0.3f * depth), cov * 0.78f);
        col *= CrossbarShadow(x, y);

        // Tubes: the back one and the two sides, low on the floor.
        float backX = side * (L + Pitch.GoalDepth + 0.1f);
        col = Tube(col, x - backX, TubeHalf, alongY: true, pastEnd: MathF.Abs(y) - (Mouth + 0.17f));
        float sideY = y > 0 ? Mouth + 0.1f : -(Mouth + 0.1f);
        col = Tube(col, y - sideY, TubeHalf, alongY: false, pastEnd: back - (Pitch.GoalDepth + 0.17f));
        return col;
    }

    /// <summary>
    /// A painted tube shaded as a cylinder: <paramref name="offset"/> is the signed distance from its
    /// axis, across it; <paramref name="alongY"/> says the tube runs up the picture (the cross-section
    /// then varies in x); <paramref name="pastEnd"/> is how far beyond its ends the pixel lies (≤ 0 on it).
    /// </summary>
    private static Vector3 Tube(Vector3 under, float offset, float half, bool alongY, float pastEnd)
    {
        float across = MathF.Abs(offset);
        if (pastEnd > 0.05f || across > half + 0.05f) return under;
        float cov = Math.Clamp(0.5f - (across - half) * PixelsPerUnit, 0f, 1f) * Math.Clamp(0.5f - pastEnd * PixelsPerUnit, 0f, 1f);
        if (cov <= 0f) return under;
        float a = Math.Clamp(offset / half, -1f, 1f);
        float z = MathF.Sqrt(MathF.Max(0f, 1f - a * a));
        var n = alongY ? new Vector3(a, 0f, z) : new Vector3(0f, a, z);
        float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
        float shine = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Halfway)), 40f) * 0.45f;
        var col = PaintColour * (0.38f + 0.66f * diffuse) + new Vector3(shine);
        return Vector3.Lerp(under, col, cov);
    }

    // Frame

    private static Vector3 Frame(float x, float y, float insideOuter)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        // Mitred corners: the end pieces run across the table, the sides along it.
        bool endPiece = ax - L > ay - W;
        float along = endPiece ? y : x, across = endPiece ? x : y;
        float rings = MathF.Sin((across + 0.5f * Noise(along * 0.22f, across * 1.7f)) * 26f);
        float fibre = Noise(along * 1.4f, across * 14f);
        float knot = Noise(along * 0.18f + 31f, across * 0.6f);
        float tone = Math.Clamp(0.52f + 0.16f * rings + 0.28f * (fibre - 0.5f) + 0.22f * (knot - 0.5f), 0f, 1f);
        var wood = Vector3.Lerp(WoodDark, WoodLight, tone);

        // The surface: flat on top, rounding down into the pitch and the pockets at the inner lip
        // and falling away at the outer bevel.
        var n = Vector3.UnitZ;
        var inner = InnerEdge(x, y, out float di);
        if (di < LipWidth)
        {
            float t = 1f - di / LipWidth;
            float tilt = t * t * 1.2f;
            n = Vector3.Normalize(new Vector3(-inner.X * MathF.Sin(tilt), -inner.Y * MathF.Sin(tilt), MathF.Cos(tilt)));
        }
        else if (insideOuter < OuterBevel)
        {
            const float e = 0.01f;
            float gx = ArtCanvas.RoundedBoxDistance(x + e, y, -HalfWidth, -HalfHeight, HalfWidth, HalfHeight, CornerRadius)
                     - ArtCanvas.RoundedBoxDistance(x - e, y, -HalfWidth, -HalfHeight, HalfWidth, HalfHeight, CornerRadius);
            float gy = ArtCanvas.RoundedBoxDistance(x, y + e, -HalfWidth, -HalfHeight, HalfWidth, HalfHeight, CornerRadius)
                     - ArtCanvas.RoundedBoxDistance(x, y - e, -HalfWidth, -HalfHeight, HalfWidth, HalfHeight, CornerRadius);
            var g = new Vector2(gx, gy);
            if (g.LengthSquared() > 1e-12f) g = Vector2.Normalize(g);
            float t = 1f - insideOuter / OuterBevel;
            float tilt = t * 1.0f;
            n = Vector3.Normalize(new Vector3(g.X * MathF.Sin(tilt), g.Y * MathF.Sin(tilt), MathF.Cos(tilt)));
        }
        float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
        float h = MathF.Max(0f, Vector3.Dot(n, Halfway));
        float h4 = h * h * h * h, h8 = h4 * h4;
        float varnish = h8 * h8 * h8 * h4 * 0.22f; // h^28
        var col = wood * (0.5f + 0.68f * diffuse) + new Vector3(varnish);
        // A dark seam where the wood meets the cloth.
        if (di < 0.2f) col *= 1f - 0.55f * MathF.Exp(-di / 0.03f);
        return col;
    }

    /// <summary>
    /// The nearest point of the pitch or a goal pocket seen from a frame pixel: the direction from it
    /// towards the pixel and the distance.
    /// </summary>
    private static Vector2 InnerEdge(float x, float y, out float distance)
    {
        var p = new Vector2(x, y);
        var best = Nearest(p, -L, -W, L, W);
        foreach (int side in Sides)
        {
            float x0 = side < 0 ? -L - PocketDepth : L, x1 = side < 0 ? -L : L + PocketDepth;
            var q = Nearest(p, x0, -PocketHalf, x1, PocketHalf);
            if (Vector2.DistanceSquared(p, q) < Vector2.DistanceSquared(p, best)) best = q;
        }
        var d = p - best;
        distance = d.Length();
        return distance > 1e-6f ? d / distance : Vector2.Zero;
    }

    private static Vector2 Nearest(Vector2 p, float x0, float y0, float x1, float y1) =>
        new(Math.Clamp(p.X, x0, x1), Math.Clamp(p.Y, y0, y1));

    // Noise

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffffff) / 16777215f;
    }

    /// <summary>Smooth value noise in [0, 1].</summary>
    private static float Noise(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0), c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
