using System.Numerics;
using System.Runtime.CompilerServices;

namespace TableFlick.Assets;

/// <summary>
/// Ball textures: the panels of a truncated icosahedron (12 pentagons, 20 hexagons) projected onto
/// the sphere and unrolled by longitude and latitude, the layout a generated sphere mesh samples.
/// Seams are darkened a little towards the stitching so the panels look padded.
/// </summary>
public static class BallArt
{
    public const int Width = 512;
    public const int Height = 256;

    // Distances from the centre to the pentagon and hexagon face planes of a truncated
    // icosahedron with unit edge: pick the panel by the largest dot(dir, normal) / distance.
    private const float PentagonPlane = 2.32744f;
    private const float HexagonPlane = 2.26728f;

    private static readonly Vector3[] pentagons;
    private static readonly Vector3[] hexagons;

    static BallArt()
    {
        float phi = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -phi, phi })
            {
                v.Add(new Vector3(0, a, b));
                v.Add(new Vector3(a, b, 0));
                v.Add(new Vector3(b, 0, a));
            }
        var faces = new List<Vector3>();
        for (int i = 0; i < v.Count; i++)
            for (int j = i + 1; j < v.Count; j++)
                for (int k = j + 1; k < v.Count; k++)
                    if (Edge(v[i], v[j]) && Edge(v[j], v[k]) && Edge(v[i], v[k]))
                        faces.Add(Vector3.Normalize(v[i] + v[j] + v[k]));
        pentagons = v.Select(Vector3.Normalize).ToArray();
        hexagons = faces.ToArray();
        static bool Edge(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Distance(a, b) - 2f) < 0.01f;
    }

    public readonly record struct Scheme(string Name, Color Hexagon, Color Pentagon, Color Seam, Color? PentagonRim);

    public static readonly Scheme ClassicScheme = new("ball-classic", new Color(0.97f, 0.97f, 0.95f), new Color(0.07f, 0.07f, 0.08f), new Color(0.25f, 0.25f, 0.27f), null);
    public static readonly Scheme[] AlternativeSchemes =
    {
        new("ball-crimson", new Color(0.97f, 0.97f, 0.95f), new Color(0.82f, 0.08f, 0.12f), new Color(0.3f, 0.3f, 0.32f), new Color(1f, 0.78f, 0.1f)),
        new("ball-winter", new Color(1f, 0.86f, 0.1f), new Color(0.06f, 0.12f, 0.38f), new Color(0.35f, 0.28f, 0.05f), null),
    };

    private static readonly Lazy<Texture[]> shared = new(Deferred);

    // Each ball is painted when first shown: a match uses one of them.
    private static Texture[] Deferred()
    {
        var all = new Texture[1 + AlternativeSchemes.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var scheme = i == 0 ? ClassicScheme : AlternativeSchemes[i - 1];
            all[i] = Texture.Deferred(scheme.Name, Width, Height, () => Make(scheme));
        }
        return all;
    }

    /// <summary>The ball every match starts with (the ball material's own texture); made once per run.</summary>
    public static Texture Classic => shared.Value[0];

    /// <summary>The other balls a match may draw; made once per run.</summary>
    public static Texture[] Alternatives => alternatives.Value;
    private static readonly Lazy<Texture[]> alternatives = new(() => shared.Value[1..]);

    /// <summary>All ball textures, fresh: the classic one first.</summary>
    public static Texture[] MakeAll()
    {
        var all = new Texture[1 + AlternativeSchemes.Length];
        Parallel.For(0, all.Length, i => all[i] = Make(i == 0 ? ClassicScheme : AlternativeSchemes[i - 1]));
        return all;
    }

    /// <summary>The unit direction that texel (u, v) of the unrolled sphere shows; u runs round the equator, v from pole to pole.</summary>
    public static Vector3 Direction(float u, float v)
    {
        float lon = u * 2 * MathF.PI, polar = v * MathF.PI;
        float s = MathF.Sin(polar);
        return new Vector3(s * MathF.Cos(lon), MathF.Cos(polar), s * MathF.Sin(lon));
    }

    /// <summary>Whether the direction falls on a pentagon panel.</summary>
    public static bool OnPentagon(Vector3 dir)
    {
        Classify(dir, out bool pent, out _);
        return pent;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture Make(Scheme scheme)
    {
        var t = new Texture(scheme.Name, Width, Height);
        var px = t.Pixels;
        float radPerPixel = MathF.PI / Height;
        float seamHalf = 0.9f * radPerPixel;
        // The panel layout is symmetric under flipping each axis, so one eighth of the texture is
        // worked out and mirrored: x → −x and z → −z mirror the longitude, y → −y the latitude.
        for (int y = 0; y < Height / 2; y++)
        {
            for (int x = 0; x < Width / 4; x++)
            {
                var dir = Direction((x + 0.5f) / Width, (y + 0.5f) / Height);
                Classify(dir, out bool pent, out float edge);
                Color panel = pent ? scheme.Pentagon : scheme.Hexagon;
                if (pent && scheme.PentagonRim is Color rim)
                {
                    // A thin band just inside each pentagon's edge.
                    float band = Math.Clamp(0.5f - (MathF.Abs(edge - 3.2f * radPerPixel) - 1.3f * radPerPixel) / radPerPixel, 0, 1);
                    panel = Color.Lerp(panel, rim, band);
                }
                // Padding: panels darken slightly towards their seams.
                float shade = 1f - 0.16f * MathF.Exp(-edge / (6f * radPerPixel));
                panel = new Color(panel.R * shade, panel.G * shade, panel.B * shade);
                float seam = Math.Clamp(0.5f - (edge - seamHalf) / radPerPixel, 0, 1);
                var c = Color.Lerp(panel, scheme.Seam, seam);
                byte r = ArtCanvas.ToByte(c.R), g = ArtCanvas.ToByte(c.G), b = ArtCanvas.ToByte(c.B);
                int xm = Width / 2 - 1 - x, ym = Height - 1 - y;
                for (int k = 0; k < 8; k++)
                {
                    int yy = (k & 4) == 0 ? y : ym;
                    int xx = (k & 3) switch { 0 => x, 1 => xm, 2 => Width - 1 - x, _ => Width - 1 - xm };
                    int i = (yy * Width + xx) * 4;
                    px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
                }
            }
        }
        return t;
    }

    /// <summary>Finds the panel under <paramref name="dir"/> and the approximate angle (radians) to its nearest seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Classify(Vector3 dir, out bool pentagon, out float edgeAngle)
    {
        float best = float.MinValue, second = float.MinValue;
        Vector3 bestN = default, secondN = default;
        pentagon = false;
        for (int k = 0; k < pentagons.Length + hexagons.Length; k++)
        {
            bool isPent = k < pentagons.Length;
            Vector3 n = isPent ? pentagons[k] : hexagons[k - pentagons.Length];
            Vector3 g = n / (isPent ? PentagonPlane : HexagonPlane);
            float s = Vector3.Dot(dir, g);
            if (s > best)
            {
                second = best; secondN = bestN;
                best = s; bestN = g; pentagon = isPent;
            }
            else if (s > second)
            {
                second = s; secondN = g;
            }
        }
        // The score gap divided by how fast it changes across the seam approximates the angle to the seam.
        Vector3 diff = bestN - secondN;
        Vector3 tangential = diff - Vector3.Dot(diff, dir) * dir;
        float rate = MathF.Max(1e-5f, tangential.Length());
        edgeAngle = (best - second) / rate;
    }
}
