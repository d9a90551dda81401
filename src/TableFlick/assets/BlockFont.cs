/*
 * Turns short path strings into letter shapes and paints words with them on a canvas. The glyph
 * table is parsed once, when the class is initialised, and is only read afterwards. Draw places
 * each glyph's strokes as line segments in canvas pixels, builds a grid of distances to the
 * nearest segment, and blends shadow, outline and fill by comparing that one grid with different
 * radii. DrawCentered finds the starting point from Measure and hands over to Draw. Measuring and
 * drawing step through the text separately, so their spacing and fallback widths must stay equal
 * or centred words drift.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace TableFlick.Assets;

/// <summary>
/// A rounded, bold stroke font for words inside pictures (outcome panels, banners, review sheets).
/// Each glyph is a few centre-line strokes on a grid six units tall; drawing measures every pixel's
/// distance to the nearest stroke, so one pass gives the fill, an outline and a drop shadow, all
/// anti-aliased and at any size.
/// </summary>
public static class BlockFont
{
    /// <summary>
    /// Glyph paths put the top of a capital at y = 0 and its foot at y = 6, so capHeight / CapUnits
    /// is the pixel size of one grid unit.
    /// </summary>
    public const float CapUnits = 6f;
    /// <summary>
    /// The gap lies between skeletons, not ink. At weight 0.62 each side takes 0.62 of it, leaving
    /// 1.9 - 1.24 = 0.66 units visible; heavier strokes or an outline narrow it further.
    /// </summary>
    private const float Spacing = 1.9f;
    private const float SpaceWidth = 2.6f;

    /// <summary>
    /// Width is how far the pen moves on, not a limit on the strokes: the tail of Q reaches x = 4.2
    /// with a width of 4.
    /// </summary>
    private sealed record Glyph(float Width, Vector2[][] Strokes);

    private static readonly Dictionary<char, Glyph> glyphs = Build();

    /// <summary>How the text is painted: stroke weight in grid units, colours and optional outline and shadow.</summary>
    public struct Style
    {
        public Color Fill;
        /// <summary>Fill at the bottom of the capitals; the fill runs from <see cref="Fill"/> at the top to this.</summary>
        public Color? FillBottom;
        public float Weight;
        public Color Outline;
        /// <summary>Outline width in grid units; 0 for none.</summary>
        public float OutlineWidth;
        public Color Shadow;
        /// <summary>Shadow offset in grid units; zero for none.</summary>
        public Vector2 ShadowOffset;

        /// <summary>
        /// Presets shadow and outline colours but leaves the shadow offset and outline width at
        /// zero, so only the fill is painted until a caller sets those.
        /// </summary>
        public Style(Color fill, float weight = 0.62f)
        {
            Fill = fill; FillBottom = null; Weight = weight;
            Outline = Color.Black; OutlineWidth = 0; Shadow = new Color(0, 0, 0, 0.5f); ShadowOffset = Vector2.Zero;
        }
    }

    /// <summary>
    /// Lower case counts as supported because lookups fold to capitals. The space is named
    /// separately since it has no glyph and only moves the pen.
    /// </summary>
    public static bool Supports(char ch) => ch == ' ' || glyphs.ContainsKey(char.ToUpperInvariant(ch));

    /// <summary>The width of <paramref name="text"/> in grid units (capital height is 6), ink included.</summary>
    public static float MeasureUnits(string text, float weight = 0.62f)
    {
        float w = 0;
        bool any = false;
        foreach (char raw in text)
        {
            if (any) w += Spacing;
            w += Advance(raw);
            any = true;
        }
        // The advances run along skeletons, so half a stroke of ink is added at each end. "GOAL!"
        // at weight 0.7 gives 17 of widths + 4 × 1.9 + 1.4 = 26 units. Outline and shadow are not
        // counted, and empty text measures 0.
        return any ? w + 2 * weight : 0;
    }

    /// <summary>The width in pixels of <paramref name="text"/> drawn with capitals <paramref name="capHeight"/> pixels tall.</summary>
    public static float Measure(string text, float capHeight, float weight = 0.62f) => MeasureUnits(text, weight) * capHeight / CapUnits;

    /// <summary>
    /// A character without a glyph takes the width of a space, matching the pen step in Draw.
    /// </summary>
    private static float Advance(char raw)
    {
        char ch = char.ToUpperInvariant(raw);
        return glyphs.TryGetValue(ch, out var g) ? g.Width : SpaceWidth;
    }

    /// <summary>Draws <paramref name="text"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>), capitals <paramref name="capHeight"/> pixels tall.</summary>
    public static void DrawCentered(ArtCanvas canvas, string text, float cx, float cy, float capHeight, Style style)
    {
        float w = Measure(text, capHeight, style.Weight);
        float u = capHeight / CapUnits;
        // Draw expects the skeleton's left edge, which lies one stroke weight inside the measured
        // ink. For "I" at capital height 60 centred on 100, the width is 36.4, so x = 100 - 18.2 +
        // 6.2 = 88 and the skeleton spans 88 to 112.
        Draw(canvas, text, cx - w / 2 + style.Weight * u, cy - capHeight / 2, capHeight, style);
    }

    /// <summary>Draws <paramref name="text"/> with the top-left of its first capital's skeleton at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Draw(ArtCanvas canvas, string text, float x, float y, float capHeight, Style style)
    {
        float u = capHeight / CapUnits;
        var segments = new List<(Vector2 a, Vector2 b)>();
        float pen = 0;
        bool first = true;
        foreach (char raw in text)
        {
            if (!first) pen += Spacing;
            first = false;
            char ch = char.ToUpperInvariant(raw);
            if (!glyphs.TryGetValue(ch, out var g)) { pen += SpaceWidth; continue; }
            foreach (var stroke in g.Strokes)
            {
                // A one-point stroke has no pair to join, so it becomes a segment of zero length;
                // the dots of "!", "?" and ":" depend on this.
                if (stroke.Length == 1) segments.Add((Map(stroke[0]), Map(stroke[0])));
                for (int i = 1; i < stroke.Length; i++) segments.Add((Map(stroke[i - 1]), Map(stroke[i])));
            }
            pen += g.Width;
        }
        if (segments.Count == 0) return;

        // Reads pen at the moment of the call, so a glyph's points must be mapped before pen moves
        // past it.
        Vector2 Map(Vector2 p) => new(x + (pen + p.X) * u, y + p.Y * u);

        // r is the radius of the bare stroke and ro that of the outlined one. At capital height
        // 60, weight 0.7 and outline 0.55, they are 7 and 12.5 pixels.
        float r = style.Weight * u, ro = r + style.OutlineWidth * u;
        Vector2 shadow = style.ShadowOffset * u;
        // Widens the box to hold the outline and the shifted shadow, plus 2 pixels for soft edges.
        // A shadow of (3, 5) pixels with ro = 12.5 gives 19.5.
        float reach = ro + MathF.Max(MathF.Abs(shadow.X), MathF.Abs(shadow.Y)) + 2;

        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        foreach (var (a, b) in segments)
        {
            bx0 = MathF.Min(bx0, MathF.Min(a.X, b.X)); by0 = MathF.Min(by0, MathF.Min(a.Y, b.Y));
            bx1 = MathF.Max(bx1, MathF.Max(a.X, b.X)); by1 = MathF.Max(by1, MathF.Max(a.Y, b.Y));
        }
        int x0 = Math.Max(0, (int)MathF.Floor(bx0 - reach)), y0 = Math.Max(0, (int)MathF.Floor(by0 - reach));
        int x1 = Math.Min(canvas.Width - 1, (int)MathF.Ceiling(bx1 + reach)), y1 = Math.Min(canvas.Height - 1, (int)MathF.Ceiling(by1 + reach));
        // Text wholly off the canvas leaves an empty box, which must not reach the array
        // allocation below.
        if (x1 < x0 || y1 < y0) return;
        int w = x1 - x0 + 1, h = y1 - y0 + 1;

        // Distance from each pixel centre to the nearest stroke, filled segment by segment over its own box.
        var dist = new float[w * h];
        // MaxValue marks pixels that no segment's box reaches; the painting loop skips them.
        Array.Fill(dist, float.MaxValue);
        float pad = ro + 1.5f;
        foreach (var (a, b) in segments)
        {
            int sx0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(a.X, b.X) - pad)), sx1 = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + pad));
            int sy0 = Math.Max(y0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - pad)), sy1 = Math.Min(y1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + pad));
            for (int py = sy0; py <= sy1; py++)
                for (int px = sx0; px <= sx1; px++)
                {
                    float d = ArtCanvas.SegmentDistance(new Vector2(px + 0.5f, py + 0.5f), a, b);
                    int i = (py - y0) * w + (px - x0);
                    // Keeping the smallest distance merges crossing and joined strokes into one
                    // shape, so translucent paint is not laid twice where they meet.
                    if (d < dist[i]) dist[i] = d;
                }
        }

        float Sample(float fx, float fy)
        {
            int ix = (int)MathF.Floor(fx - x0), iy = (int)MathF.Floor(fy - y0);
            // A negative index becomes a huge unsigned number, so one comparison per axis catches
            // both sides of the grid.
            if ((uint)ix >= (uint)w || (uint)iy >= (uint)h) return float.MaxValue;
            return dist[iy * w + ix];
        }

        bool hasShadow = shadow != Vector2.Zero && style.Shadow.A > 0;
        bool hasOutline = style.OutlineWidth > 0;
        for (int py = y0; py <= y1; py++)
        {
            // Runs from 0 at the top of the capitals to 1 at their foot. The clamp holds the end
            // colours for ink beyond that, such as a comma's tail, and the lower limit of 1
            // prevents division by zero.
            float t = Math.Clamp((py + 0.5f - y) / MathF.Max(1, capHeight), 0, 1);
            Color fill = style.FillBottom is Color bottom ? Color.Lerp(style.Fill, bottom, t) : style.Fill;
            for (int px = x0; px <= x1; px++)
            {
                // The shadow is tested before the pixel's own distance because it can fall where
                // no letter reaches. It uses ro, so it matches the outlined shape, and is painted
                // first to lie beneath outline and fill.
                if (hasShadow)
                {
                    float ds = Sample(px - shadow.X, py - shadow.Y);
                    if (ds < float.MaxValue) canvas.Blend(px, py, style.Shadow, ArtCanvas.Coverage(ds - ro));
                }
                float d = dist[(py - y0) * w + (px - x0)];
                if (d == float.MaxValue) continue;
                if (hasOutline) canvas.Blend(px, py, style.Outline, ArtCanvas.Coverage(d - ro));
                canvas.Blend(px, py, fill, ArtCanvas.Coverage(d - r));
            }
        }
    }

    // Glyph outlines
    // A tiny path language: "M x,y" starts a stroke, "L x,y" draws to a point, "A cx,cy,rx,ry,a0,a1"
    // follows an elliptical arc from angle a0 to a1 (degrees, 0 = right, 90 = down), "Z" closes the stroke.

    private static Dictionary<char, Glyph> Build()
    {
        var d = new Dictionary<char, Glyph>();
        void G(char ch, float width, string path) => d[ch] = new Glyph(width, Parse(path));

        // Runs anticlockwise from the top (2,0) down the left side, round the bottom and back to
        // the start, so it closes without Z. O, Q and 0 share it.
        const string O = "A2,2,2,2,-90,-180 L0,4 A2,4,2,2,180,0 L4,2 A2,2,2,2,0,-90";
        G('A', 4.2f, "M0,6 L2.1,0 L4.2,6 M0.75,4.1 L3.45,4.1");
        G('B', 4, "M0,6 L0,0 L2.3,0 A2.3,1.5,1.45,1.5,-90,90 L0,3 M2.3,3 L2.5,3 A2.5,4.5,1.5,1.5,-90,90 L0,6");
        G('C', 4, "A2,2,2,2,-25,-180 L0,4 A2,4,2,2,180,25");
        G('D', 4, "M0,0 L1.5,0 A1.5,2.5,2.5,2.5,-90,0 L4,3.5 A1.5,3.5,2.5,2.5,0,90 L0,6 Z");
        G('E', 3.6f, "M3.6,0 L0,0 L0,6 L3.6,6 M0,3 L3,3");
        G('F', 3.6f, "M3.6,0 L0,0 L0,6 M0,3 L3,3");
        G('G', 4, "A2,2,2,2,-25,-180 L0,4 A2,4,2,2,180,0 L4,3.2 L2.3,3.2");
        G('H', 4, "M0,0 L0,6 M4,0 L4,6 M0,3 L4,3");
        G('I', 2.4f, "M0,0 L2.4,0 M1.2,0 L1.2,6 M0,6 L2.4,6");
        G('J', 3.6f, "M3.6,0 L3.6,4.2 A1.8,4.2,1.8,1.8,0,180");
        G('K', 4, "M0,0 L0,6 M4,0 L0.4,3.5 M1.5,2.6 L4,6");
        G('L', 3.6f, "M0,0 L0,6 L3.6,6");
        G('M', 5, "M0,6 L0,0 L2.5,3.8 L5,0 L5,6");
        G('N', 4, "M0,6 L0,0 L4,6 L4,0");
        G('O', 4, O);
        G('P', 4, "M0,6 L0,0 L2.4,0 A2.4,1.6,1.6,1.6,-90,90 L0,3.2");
        G('Q', 4, O + " M2.6,4.5 L4.2,6.2");
        G('R', 4, "M0,6 L0,0 L2.4,0 A2.4,1.6,1.6,1.6,-90,90 L0,3.2 M2,3.2 L4,6");
        // The two arcs join without a kink: the first ends at angle -270, which is (2, 3), and the
        // second starts there at -90.
        G('S', 4, "A2,1.5,1.9,1.5,-15,-270 A2,4.5,2,1.5,-90,165");
        G('T', 4.4f, "M0,0 L4.4,0 M2.2,0 L2.2,6");
        G('U', 4, "M0,0 L0,4 A2,4,2,2,180,0 L4,0");
        G('V', 4.4f, "M0,0 L2.2,6 L4.4,0");
        G('W', 5.6f, "M0,0 L1.35,6 L2.8,1.8 L4.25,6 L5.6,0");
        G('X', 4.2f, "M0,0 L4.2,6 M4.2,0 L0,6");
        G('Y', 4.4f, "M0,0 L2.2,3.1 L4.4,0 M2.2,3.1 L2.2,6");
        G('Z', 4, "M0,0 L4,0 L0,6 L4,6");
        G('0', 4, O);
        G('1', 3.2f, "M0.2,1.3 L1.8,0 L1.8,6 M0.2,6 L3.2,6");
        G('2', 4, "A2,2,2,2,-165,25 L0,6 L4,6");
        G('3', 4, "A2,1.5,1.9,1.5,-160,90 A2,4.5,2,1.5,-90,160");
        G('4', 4.2f, "M3,6 L3,0 L0,4.2 L4.2,4.2");
        G('5', 4, "M3.8,0 L0.3,0 L0.27,3.1 A2,4.1,2,1.9,-150,150");
        G('6', 4, "A2,4,2,2,0,360 M3.3,0 L0.55,2.7");
        G('7', 4, "M0,0 L4,0 L1.4,6");
        G('8', 4, "M3.7,1.5 A2,1.5,1.7,1.5,0,360 M4,4.5 A2,4.5,2,1.5,0,360");
        // The M before the second circle lifts the pen; without it a line would join the two
        // rings.
        G('9', 4, "A2,2,2,2,0,360 M3.45,3.3 L0.7,6");
        G('!', 1.2f, "M0.6,0 L0.6,3.7 M0.6,5.9");
        G('?', 4, "A2,1.8,1.9,1.8,-165,60 L2,4 M2,5.9");
        G('.', 1.2f, "M0.6,5.9");
        G(',', 1.2f, "M0.8,5.6 L0.2,7");
        G(':', 1.2f, "M0.6,2 M0.6,5.9");
        G('-', 3, "M0.2,3.2 L2.8,3.2");
        G('+', 3.6f, "M0,3 L3.6,3 M1.8,1.2 L1.8,4.8");
        G('(', 2, "M2,-0.3 L0.4,1.8 L0.4,4.2 L2,6.3");
        G(')', 2, "M0,-0.3 L1.6,1.8 L1.6,4.2 L0,6.3");
        G('\'', 1.2f, "M0.6,0 L0.6,1.8");
        G('/', 3.4f, "M3.4,0 L0,6");
        G('#', 4.4f, "M1.5,0 L1,6 M3.4,0 L2.9,6 M0,2 L4.4,2 M0,4 L4.4,4");
        return d;
    }

    /// <summary>
    /// Runs during class initialisation, so a malformed number in a path makes the first use of the
    /// class fail. An unknown letter is skipped silently.
    /// </summary>
    private static Vector2[][] Parse(string path)
    {
        var strokes = new List<Vector2[]>();
        var cur = new List<Vector2>();
        var tokens = path.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var tok in tokens)
        {
            char op = tok[0];
            // The invariant culture keeps "2.5" readable where the system uses a decimal comma. Z
            // carries no numbers and gets an empty array.
            float[] n = tok.Length > 1
                ? Array.ConvertAll(tok[1..].Split(','), s => float.Parse(s, CultureInfo.InvariantCulture))
                : Array.Empty<float>();
            switch (op)
            {
                case 'M':
                    if (cur.Count > 0) strokes.Add(cur.ToArray());
                    cur = new List<Vector2> { new(n[0], n[1]) };
                    break;
                case 'L':
                    cur.Add(new Vector2(n[0], n[1]));
                    break;
                case 'A':
                {
                    float cx = n[0], cy = n[1], rx = n[2], ry = n[3], a0 = n[4], a1 = n[5];
                    // Steps span at most 15 degrees, with at least two per arc: a quarter turn
                    // gives 6 steps and 7 points.
                    int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / 15f));
                    for (int i = 0; i <= steps; i++)
                    {
                        float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
                        // The points extend the current stroke, so a straight line links the
                        // previous point to the arc's start. An arc may also open a stroke without
                        // M.
                        cur.Add(new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)));
                    }
                    break;
                }
                case 'Z':
                    if (cur.Count > 0) cur.Add(cur[0]);
                    break;
            }
        }
        // Strokes are otherwise stored only when the next M arrives, so the last one is saved
        // here.
        if (cur.Count > 0) strokes.Add(cur.ToArray());
        return strokes.ToArray();
    }
}
