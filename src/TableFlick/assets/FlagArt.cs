using System.Numerics;

namespace TableFlick.Assets;

/// <summary>
/// The 30 team flags. They are worn on the round caps of the units, where the square is cut to its
/// inscribed circle and seen about 40 pixels across, so every design is a bold shape in strong
/// colours, centred, with nothing that needs the corners or fine detail to be read.
/// </summary>
public static class FlagArt
{
    /// <summary>
    /// Sizes both texture arrays and bounds the lookups below, so it has to match the length of
    /// names and primary and the numbered cases in Make. Raised alone, it would let TeamName and
    /// PrimaryColor index past the end of their tables.
    /// </summary>
    public const int Count = 30;
    public const int Size = 256;

    private static readonly Color Red = new(0.85f, 0.1f, 0.13f);
    private static readonly Color White = new(0.97f, 0.97f, 0.96f);
    private static readonly Color Blue = new(0.06f, 0.27f, 0.68f);
    private static readonly Color Navy = new(0.05f, 0.1f, 0.3f);
    private static readonly Color Sky = new(0.36f, 0.7f, 0.95f);
    private static readonly Color Gold = new(1f, 0.8f, 0.06f);
    private static readonly Color Green = new(0.0f, 0.56f, 0.26f);
    private static readonly Color DarkGreen = new(0.0f, 0.36f, 0.2f);
    private static readonly Color Black = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Orange = new(1f, 0.5f, 0.0f);
    private static readonly Color Purple = new(0.42f, 0.13f, 0.62f);
    private static readonly Color Pink = new(0.96f, 0.38f, 0.64f);
    private static readonly Color Maroon = new(0.5f, 0.05f, 0.16f);
    private static readonly Color Dusk = new(0.3f, 0.1f, 0.42f);
    private static readonly Color Flame = new(1f, 0.36f, 0.1f);
    private static readonly Color Teal = new(0.0f, 0.52f, 0.56f);
    private static readonly Color Lime = new(0.6f, 0.86f, 0.12f);

    /// <summary>
    /// The position is the team number, as in primary and in the cases of Make: entry 4, "Red
    /// Star", belongs to case 4. Reordering one of the three means reordering the others.
    /// </summary>
    private static readonly string[] names =
    {
        "Tricolore", "Wasps", "Teal Cross", "Bullseye", "Red Star", "Gold Saltire", "Sunset Split", "Quarters",
        "Spearhead", "Emerald", "Barber Blue", "Wave", "Sunburst", "Monochrome", "Blue Bend", "Sky Cross",
        "Crown", "Checkers", "Pinwheel", "Royal Pales", "Volcano", "Hearts", "Thunder", "Compass",
        "Dawn", "Hoops", "Harlequin", "Forks", "Chevrons", "Arrows",
    };

    /// <summary>The dominant colour of each flag, for accents around a team (name plates, rings).</summary>
    private static readonly Color[] primary =
    {
        Purple, Gold, Teal, Black, Red, Blue, Gold, Red, Lime, Green, Navy, Teal, Sky, Black, Orange, Sky,
        DarkGreen, Navy, Orange, Purple, Orange, Pink, Navy, Dusk, Flame, Green, Teal, Green, Maroon, Red,
    };

    /// <summary>
    /// The flag's second colour, the one most of the rest is drawn in: a team's away colour, worn
    /// when its main colour is too like the other side's.
    /// </summary>
    private static readonly Color[] secondary =
    {
        Green, Black, White, Red, White, Gold, Blue, White, Navy, White, Sky, Orange, Gold, White, Blue, Navy,
        Gold, White, Black, Gold, Black, White, Gold, Gold, Dusk, White, Gold, White, White, White,
    };

    /// <summary>
    /// The cast to uint turns a negative number into a huge one, -1 into 4294967295, so one
    /// comparison rejects both ends of the range.
    /// </summary>
    public static string TeamName(int team) => (uint)team < Count ? names[team] : "";

    /// <summary>
    /// An unknown team gets white here, although Make paints its flag grey.
    /// </summary>
    public static Color PrimaryColor(int team) => (uint)team < Count ? primary[team] : White;

    public static Color SecondaryColor(int team) => (uint)team < Count ? secondary[team] : Black;

    /// <summary>
    /// Lazy's default mode runs Deferred once even when several threads ask together, and hands
    /// them the same array.
    /// </summary>
    private static readonly Lazy<Texture[]> shared = new(Deferred);

    /// <summary>
    /// One set of flags for the whole run. Each flag is painted when it is first shown (or read), so a
    /// run pays only for the flags it uses; safe to touch from a loading thread.
    /// </summary>
    public static Texture[] Shared => shared.Value;

    private static Texture[] Deferred()
    {
        var all = new Texture[Count];
        for (int i = 0; i < Count; i++)
        {
            // A for loop has one i that all its lambdas would share. Callbacks run after the loop
            // would then see 30 and paint the grey fallback, so each captures its own copy.
            int team = i;
            all[i] = Texture.Deferred("flag-" + team, Size, Size, () => Make(team));
        }
        return all;
    }

    private static readonly Lazy<Texture[]> awayShared = new(() =>
    {
        var all = new Texture[Count];
        for (int i = 0; i < Count; i++)
        {
            int team = i;
            all[i] = Texture.Deferred("flag-away-" + team, Size, Size, () => MakeAway(team));
        }
        return all;
    });

    /// <summary>Each flag's away kit, for the run, painted when first shown: see <see cref="MakeAway"/>.</summary>
    public static Texture[] AwayShared => awayShared.Value;

    /// <summary>
    /// The away kit of <paramref name="team"/>'s flag: its main and second colours changed over (a
    /// red flag with a white star becomes a white one with a red star), the blend at an edge between
    /// the two with them, any third colour as it was. Worn by a second side whose main colour is too
    /// like the first side's, so two such sides never look the same on the table.
    /// </summary>
    public static Texture MakeAway(int team)
    {
        var flag = Make(team);
        if ((uint)team >= Count) return flag;
        var home = new Vector3(primary[team].R, primary[team].G, primary[team].B);
        var along = new Vector3(secondary[team].R, secondary[team].G, secondary[team].B) - home;
        float span = along.LengthSquared();
        var px = flag.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            var p = new Vector3(px[i], px[i + 1], px[i + 2]) / 255f;
            float t = Math.Clamp(Vector3.Dot(p - home, along) / span, 0f, 1f);
            // Only a pixel on the way from the one colour to the other (a little off it for rounding).
            if (Vector3.Distance(p, home + t * along) > 0.06f) continue;
            var swapped = home + (1f - t) * along;
            px[i] = ArtCanvas.ToByte(swapped.X);
            px[i + 1] = ArtCanvas.ToByte(swapped.Y);
            px[i + 2] = ArtCanvas.ToByte(swapped.Z);
        }
        return flag;
    }

    /// <summary>
    /// Paints a new set on each call and leaves Shared untouched.
    /// </summary>
    public static Texture[] MakeAll()
    {
        var all = new Texture[Count];
        // Each pass writes only its own slot and canvas, so the passes need no lock. Parallel.For
        // returns when all are done, so the array is full on return.
        Parallel.For(0, Count, i => all[i] = Make(i));
        return all;
    }

    /// <summary>The flag of <paramref name="team"/> (0 to 29); any other number gets a plain grey flag.</summary>
    public static Texture Make(int team)
    {
        var c = new ArtCanvas("flag-" + team, Size, Size);
        // A float copy of Size keeps the divisions below exact: S / 3 is 85.33, where Size / 3
        // would be cut to 85.
        const float S = Size;
        switch (team)
        {
            case 0: // vertical tricolour
                c.Fill(White);
                c.FillRect(0, 0, S / 3, S, Purple);
                c.FillRect(2 * S / 3, 0, S, S, Green);
                break;
            case 1: // black band between gold
                c.Fill(Gold);
                c.FillRect(0, S * 0.3f, S, S * 0.7f, Black);
                break;
            case 2: // short plus
                c.Fill(Teal);
                // The arms' corners lie 0.355 of a side from the centre, inside the round cap's
                // 0.5, so the cross is seen whole.
                c.FillRect(S * 0.37f, S * 0.17f, S * 0.63f, S * 0.83f, White);
                c.FillRect(S * 0.17f, S * 0.37f, S * 0.83f, S * 0.63f, White);
                break;
            case 3: // bullseye
                c.Fill(White);
                c.FillRing(S / 2, S / 2, S * 0.25f, S * 0.4f, Black);
                c.FillCircle(S / 2, S / 2, S * 0.15f, Red);
                break;
            case 4: // star
                c.Fill(Red);
                c.FillStar(S / 2, S * 0.53f, S * 0.37f, S * 0.15f, 5, White);
                break;
            case 5: // saltire
                c.Fill(Blue);
                // The bands run past the corners so that their ends fall outside the canvas.
                c.FillBand(P(-0.1f, -0.1f), P(1.1f, 1.1f), S * 0.1f, Gold);
                c.FillBand(P(1.1f, -0.1f), P(-0.1f, 1.1f), S * 0.1f, Gold);
                break;
            case 6: // per bend
                c.Fill(Blue);
                // The long side lies on u + v = 1, the diagonal from top right to bottom left, so
                // gold takes the upper left half.
                c.FillPolygon(new[] { P(-0.1f, -0.1f), P(1.1f, -0.1f), P(-0.1f, 1.1f) }, Gold);
                break;
            case 7: // quarters
                c.Fill(Red);
                c.FillRect(S / 2, 0, S, S / 2, White);
                c.FillRect(0, S / 2, S / 2, S, White);
                break;
            case 8: // chevron pointing the way
                c.Fill(Lime);
                c.FillPolygon(new[] { P(0.16f, 0.14f), P(0.44f, 0.14f), P(0.8f, 0.5f), P(0.44f, 0.86f), P(0.16f, 0.86f), P(0.52f, 0.5f) }, Navy);
                break;
            case 9: // diamond and disc
                c.Fill(Green);
                c.FillPolygon(new[] { P(0.07f, 0.5f), P(0.5f, 0.13f), P(0.93f, 0.5f), P(0.5f, 0.87f) }, White);
                c.FillCircle(S / 2, S / 2, S * 0.17f, Red);
                break;
            case 10: // diagonal bars
                c.Fill(Navy);
                Stripes(c, Sky, S * 0.4f, new Vector2(0.7071f, 0.7071f));
                break;
            case 11: // wave
                c.Fill(Orange);
                c.FillBy(0, 0, S, S, Teal, (x, y) => WaveDistance(x, y, S));
                // Taking the absolute distance less 0.06 of a side turns the edge into a band 0.12
                // thick, about 31 pixels, centred on it. It goes on after the teal to cover the
                // boundary.
                c.FillBy(0, 0, S, S, White, (x, y) => MathF.Abs(WaveDistance(x, y, S)) - S * 0.06f);
                break;
            case 12: // sunburst
                c.Fill(Sky);
                for (int k = 0; k < 12; k++)
                {
                    // Twelve rays, 30 degrees apart and 15 wide, leave equal gaps of sky. Ray 1
                    // spans 22.5 to 37.5 degrees.
                    float a0 = (k * 30f - 7.5f) * MathF.PI / 180f, a1 = (k * 30f + 7.5f) * MathF.PI / 180f;
                    // A corner is 0.707 of a side from the centre, so a reach of 0.8 puts the
                    // rays' outer edges off the canvas.
                    c.FillPolygon(new[] { P(0.5f, 0.5f), P(0.5f + 0.8f * MathF.Cos(a0), 0.5f + 0.8f * MathF.Sin(a0)),
                        P(0.5f + 0.8f * MathF.Cos(a1), 0.5f + 0.8f * MathF.Sin(a1)) }, Gold);
                }
                c.FillCircle(S / 2, S / 2, S * 0.22f, Orange);
                c.FillCircle(S / 2, S / 2, S * 0.17f, Gold);
                break;
            case 13: // halves with a counterchanged disc
                c.Fill(White);
                c.FillRect(0, 0, S / 2, S, Black);
                // The larger of two distances is negative only where both are, which keeps the
                // part of the disc left of the middle. The box leaves a margin around the radius
                // of 0.17.
                c.FillBy(S * 0.3f, S * 0.3f, S * 0.7f, S * 0.7f, White, (x, y) =>
                    MathF.Max(MathF.Sqrt((x - S / 2) * (x - S / 2) + (y - S / 2) * (y - S / 2)) - S * 0.17f, x - S / 2));
                // The same disc with the side test reversed, for the right half.
                c.FillBy(S * 0.3f, S * 0.3f, S * 0.7f, S * 0.7f, Black, (x, y) =>
                    MathF.Max(MathF.Sqrt((x - S / 2) * (x - S / 2) + (y - S / 2) * (y - S / 2)) - S * 0.17f, S / 2 - x));
                break;
            case 14: // bend
                c.Fill(Blue);
                // The wider white band goes first, so 0.06 of a side shows along each edge of the
                // orange one.
                c.FillBand(P(-0.1f, 1.1f), P(1.1f, -0.1f), S * 0.17f, White);
                c.FillBand(P(-0.1f, 1.1f), P(1.1f, -0.1f), S * 0.11f, Orange);
                break;
            case 15: // long cross
                c.Fill(Sky);
                c.FillRect(S * 0.4f, 0, S * 0.6f, S, Navy);
                c.FillRect(0, S * 0.4f, S, S * 0.6f, Navy);
                break;
            case 16: // crown
                c.Fill(DarkGreen);
                c.FillPolygon(new[] { P(0.22f, 0.64f), P(0.18f, 0.3f), P(0.36f, 0.46f), P(0.5f, 0.22f), P(0.64f, 0.46f), P(0.82f, 0.3f), P(0.78f, 0.64f) }, Gold);
                c.FillRect(S * 0.22f, S * 0.68f, S * 0.78f, S * 0.78f, Gold);
                c.FillCircle(S * 0.18f, S * 0.27f, S * 0.05f, Gold);
                c.FillCircle(S * 0.5f, S * 0.19f, S * 0.05f, Gold);
                c.FillCircle(S * 0.82f, S * 0.27f, S * 0.05f, Gold);
                break;
            case 17: // chequers
                c.Fill(White);
                for (int r = 0; r < 4; r++)
                    for (int k = 0; k < 4; k++)
                        if (((r + k) & 1) == 0) c.FillRect(k * S / 4, r * S / 4, (k + 1) * S / 4, (r + 1) * S / 4, Navy);
                break;
            case 18: // gyronny of eight
                c.Fill(Black);
                // Steps of two paint every other one of the eight 45 degree sectors and leave the
                // rest black.
                for (int k = 0; k < 8; k += 2)
                {
                    float a0 = k * 45f * MathF.PI / 180f, a1 = (k + 1) * 45f * MathF.PI / 180f;
                    c.FillPolygon(new[] { P(0.5f, 0.5f), P(0.5f + 0.9f * MathF.Cos(a0), 0.5f + 0.9f * MathF.Sin(a0)),
                        P(0.5f + 0.9f * MathF.Cos(a1), 0.5f + 0.9f * MathF.Sin(a1)) }, Orange);
                }
                break;
            case 19: // pales
                c.Fill(Purple);
                c.FillRect(S * 0.2f, 0, S * 0.4f, S, Gold);
                c.FillRect(S * 0.6f, 0, S * 0.8f, S, Gold);
                break;
            case 20: // snow-capped peak
                c.Fill(Black);
                c.FillPolygon(new[] { P(0.08f, 0.8f), P(0.5f, 0.18f), P(0.92f, 0.8f) }, Orange);
                // The cap shares the peak's tip. Its outer corners, at 0.34 and 0.66, sit just
                // inside the slopes, which at that height are at about 0.337 and 0.663.
                c.FillPolygon(new[] { P(0.5f, 0.18f), P(0.66f, 0.42f), P(0.57f, 0.37f), P(0.5f, 0.44f), P(0.43f, 0.37f), P(0.34f, 0.42f) }, White);
                break;
            case 21: // heart
                c.Fill(Pink);
                c.FillBy(S * 0.15f, S * 0.15f, S * 0.85f, S * 0.85f, White, (x, y) => HeartDistance(x, y, S));
                break;
            case 22: // lightning bolt
                c.Fill(Navy);
                c.FillPolygon(new[] { P(0.6f, 0.06f), P(0.27f, 0.55f), P(0.47f, 0.55f), P(0.37f, 0.94f),
                    P(0.75f, 0.42f), P(0.55f, 0.42f), P(0.7f, 0.06f) }, Gold);
                break;
            case 23: // compass star
                c.Fill(Dusk);
                c.FillStar(S / 2, S / 2, S * 0.3f, S * 0.1f, 4, Gold, 45f);
                // Drawn after the gold star so that the long white points stay unbroken.
                c.FillStar(S / 2, S / 2, S * 0.44f, S * 0.11f, 4, White);
                c.FillCircle(S / 2, S / 2, S * 0.055f, Dusk);
                break;
            case 24: // sun on the horizon
                c.Fill(Flame);
                c.FillRect(0, S * 0.6f, S, S, Dusk);
                // The larger distance keeps only the part of the sun above the horizon at 0.6,
                // where the box ends too.
                c.FillBy(S * 0.2f, S * 0.25f, S * 0.8f, S * 0.6f, Gold, (x, y) =>
                    MathF.Max(MathF.Sqrt((x - S / 2) * (x - S / 2) + (y - S * 0.6f) * (y - S * 0.6f)) - S * 0.3f, y - S * 0.6f));
                c.FillRect(S * 0.16f, S * 0.67f, S * 0.84f, S * 0.72f, Gold);
                c.FillRect(S * 0.28f, S * 0.78f, S * 0.72f, S * 0.83f, Gold);
                break;
            case 25: // hoops
                c.Fill(White);
                for (int k = 0; k < 6; k += 2) c.FillRect(0, k * S / 6, S, (k + 1) * S / 6, Green);
                break;
            case 26: // harlequin diamonds
                c.Fill(Teal);
                for (int i = -3; i <= 3; i++)
                    for (int j = -3; j <= 3; j++)
                        if (((i + j) & 1) == 0)
                        {
                            // h is half a diamond's width, 42.7 pixels, and centres lie on a grid
                            // of 2h. For i = j = 1 the centre is at 213.3, 213.3.
                            float h = S / 6f, cx = S / 2 + 2 * h * i, cy = S / 2 + 2 * h * j;
                            c.FillPolygon(new[] { new Vector2(cx - h, cy), new Vector2(cx, cy - h), new Vector2(cx + h, cy), new Vector2(cx, cy + h) }, Gold);
                        }
                break;
            case 27: // pall
                c.Fill(Green);
                // The wide white shape has to come first: the narrower gold one then leaves a
                // white border of 0.07 of a side.
                Pall(c, S * 0.15f, White);
                Pall(c, S * 0.08f, Gold);
                break;
            case 28: // chevrons
                c.Fill(Maroon);
                c.FillPolygon(Chevron(0.45f, 0.2f, 0.15f), White);
                c.FillPolygon(Chevron(0.78f, 0.53f, 0.15f), White);
                break;
            case 29: // arrow
                c.Fill(White);
                c.FillPolygon(new[] { P(0.1f, 0.39f), P(0.5f, 0.39f), P(0.5f, 0.18f), P(0.9f, 0.5f),
                    P(0.5f, 0.82f), P(0.5f, 0.61f), P(0.1f, 0.61f) }, Red);
                break;
            default:
                c.Fill(new Color(0.5f, 0.5f, 0.5f));
                break;
        }
        return c.Texture;
    }

    /// <summary>
    /// Turns fractions of the side into pixels, with v growing downwards. Values outside 0 to 1 are
    /// allowed and used to run shapes off the edge: P(1.1f, -0.1f) is (281.6, -25.6).
    /// </summary>
    private static Vector2 P(float u, float v) => new(u * Size, v * Size);

    /// <summary>
    /// Signed offset from u to the nearest multiple of the period, at most half a period either
    /// way: 90 with period 100 gives -10. The period must not be zero.
    /// </summary>
    private static float Wrap(float u, float period) => u - period * MathF.Round(u / period);

    /// <summary>Stripes of half the period each, running across <paramref name="normal"/>.</summary>
    private static void Stripes(ArtCanvas c, Color color, float period, Vector2 normal) =>
        c.FillBy(0, 0, c.Width, c.Height, color, (x, y) =>
        {
            // Distance from the canvas centre along the normal, which must have length 1 or the
            // stripes change width.
            float s = (x - c.Width / 2f) * normal.X + (y - c.Height / 2f) * normal.Y;
            // Negative within a quarter period of each multiple, so one stripe is centred on the
            // canvas. With period 102.4, s = 90 wraps to -12.4 and gives 12.4 - 25.6 = -13.2,
            // inside a stripe.
            return MathF.Abs(Wrap(s, period)) - period / 4f;
        });

    private static void Pall(ArtCanvas c, float halfWidth, Color color)
    {
        var centre = P(0.5f, 0.5f);
        c.FillBand(P(-0.12f, -0.12f), centre, halfWidth, color);
        c.FillBand(P(1.12f, -0.12f), centre, halfWidth, color);
        // Starts a half width above the centre so that the stem overlaps the two arms.
        c.FillBand(centre + new Vector2(0, -halfWidth), P(0.5f, 1.1f), halfWidth, color);
        // Slightly wider than the bands, to cover the joint where their ends meet.
        c.FillCircle(centre.X, centre.Y, halfWidth * 1.05f, color);
    }

    /// <summary>An upward chevron with its legs' lower ends at <paramref name="yLegs"/> and its apex at <paramref name="yApex"/>.</summary>
    private static Vector2[] Chevron(float yLegs, float yApex, float thickness) => new[]
    {
        P(0.1f, yLegs), P(0.5f, yApex), P(0.9f, yLegs), P(0.9f, yLegs + thickness), P(0.5f, yApex + thickness), P(0.1f, yLegs + thickness),
    };

    /// <summary>Signed distance to the white-edged wave: negative below it (the lower colour).</summary>
    private static float WaveDistance(float x, float y, float s)
    {
        // 1.1 waves fit across the side, and the crests rise 0.08 of it, about 20 pixels, from the
        // middle.
        float k = 2 * MathF.PI * 1.1f / s, amp = s * 0.08f;
        float f = s * 0.5f + amp * MathF.Sin(k * x + 0.6f);
        float slope = amp * k * MathF.Cos(k * x + 0.6f);
        // Dividing the vertical gap by the slope's length approximates the distance at right
        // angles to the curve. Without it the white band would look thinner where the wave is
        // steep: at the steepest point the divisor is about 1.14, so a gap of 16 counts as 14.
        return (f - y) / MathF.Sqrt(1 + slope * slope);
    }

    /// <summary>
    /// Triangle below the lobes. It is fixed to Size while HeartDistance scales by s, so the parts
    /// fit together only when s equals Size, as Make passes it. The upper corners lie inside the
    /// lobes, so the outline runs from curve to straight side without a step.
    /// </summary>
    private static readonly Vector2[] heartPoint =
        { new(Size * 0.225f, Size * 0.47f), new(Size * 0.775f, Size * 0.47f), new(Size * 0.5f, Size * 0.8f) };

    /// <summary>A heart from two lobes and a point, as one distance so its edge is smooth everywhere.</summary>
    private static float HeartDistance(float x, float y, float s)
    {
        float r = s * 0.165f;
        // Distance to the left lobe's circle, negative inside. The centres are 0.26 of a side
        // apart and the radii add up to 0.33, so the two lobes overlap.
        float l = MathF.Sqrt((x - s * 0.37f) * (x - s * 0.37f) + (y - s * 0.41f) * (y - s * 0.41f)) - r;
        float rr = MathF.Sqrt((x - s * 0.63f) * (x - s * 0.63f) + (y - s * 0.41f) * (y - s * 0.41f)) - r;
        float t = ArtCanvas.PolygonDistance(new Vector2(x, y), heartPoint);
        // A rectangle from 0.3 to 0.7 across and 0.41 to 0.5 down; the largest of its limits is
        // negative only inside all of them.
        float body = MathF.Max(MathF.Max(y - s * 0.5f, s * 0.41f - y), MathF.Abs(x - s * 0.5f) - s * 0.2f);
        // The smallest distance joins the shapes: a point inside any one of them is inside the
        // heart.
        return MathF.Min(MathF.Min(l, rr), MathF.Min(t, body));
    }
}
