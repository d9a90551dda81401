/*
 * Generates the game's pictures and sounds, times each group, and lays them out in files for
 * inspection. Write first makes every group under a stopwatch, and only then composes and saves
 * the sheets, so the printed times exclude drawing and disk work. Each sheet method sizes a canvas
 * from the number of pictures, fills it, and places them in a grid through Blit, Disc or Sphere,
 * which sample the textures pixel by pixel on the CPU. Sounds go through WriteWav, which builds
 * the file header by hand.
 */
using System.Diagnostics;
using System.Numerics;

namespace TableFlick;

/// <summary>
/// Contact sheets of every generated picture and WAV files of every generated sound, written for
/// review by eye and ear (and by sox): flags.png, formations.png, balls.png, outcomes.png and
/// sounds/*.wav under the output folder.
/// </summary>
public static class ArtSheets
{
    private static readonly Color Backdrop = new(0.12f, 0.13f, 0.16f);
    private static readonly Color Ink = new(0.92f, 0.94f, 0.97f);

    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        // One stopwatch serves all groups; the restart after each reading keeps one group's time
        // out of the next.
        var sw = Stopwatch.StartNew();
        var flags = FlagArt.MakeAll();
        double tFlags = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var (formationNames, formations) = Formations();
        double tFormations = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var balls = BallArt.MakeAll();
        double tBalls = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var outcomes = OutcomeArt.MakeAll();
        double tOutcomes = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var banners = BannerArt.MakeAll();
        double tBanners = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var clips = SoundBank.MakeAll();
        double tSounds = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"art: flags {tFlags:0} ms, formation diagrams {tFormations:0} ms, balls {tBalls:0} ms, " +
                          $"outcomes {tOutcomes:0} ms, banners {tBanners:0} ms, sounds {tSounds:0} ms ({clips.Count} clips)");

        PngWriter.Save(FlagSheet(flags), Path.Combine(outDir, "flags.png"));
        PngWriter.Save(FormationSheet(formationNames, formations), Path.Combine(outDir, "formations.png"));
        PngWriter.Save(BallSheet(balls), Path.Combine(outDir, "balls.png"));
        PngWriter.Save(OutcomeSheet(outcomes, banners), Path.Combine(outDir, "outcomes.png"));

        string soundDir = Path.Combine(outDir, "sounds");
        Directory.CreateDirectory(soundDir);
        // The clip's name becomes the file name, so names must be unique: a repeated one would
        // overwrite the earlier file.
        foreach (var clip in clips) WriteWav(clip, Path.Combine(soundDir, clip.Name + ".wav"));
        Console.WriteLine($"art: sheets and {clips.Count} sounds written to {Path.GetFullPath(outDir)}");
    }

    /// <summary>The diagrams of the game's formation table.</summary>
    private static (string[] names, Texture[] diagrams) Formations()
    {
        var names = FormationManager.formationNames;
        // The diagrams are made from the same names array that is returned, and FormationSheet
        // pairs the two by index, so their order must stay the same.
        var diagrams = FormationDiagramArt.MakeAll(names, FormationManager.getPositionInFormation);
        return (names, diagrams);
    }

    // Sheets

    private static Texture FlagSheet(Texture[] flags)
    {
        const int cols = 6, cellW = 320, cellH = 176, top = 56;
        // Division rounded up, so a part-filled last row gets its space: 13 flags in 6 columns
        // give 18 / 6 = 3 rows.
        int rows = (flags.Length + cols - 1) / cols;
        var c = new ArtCanvas("flag-sheet", cols * cellW + 16, top + rows * cellH + 8);
        c.Fill(Backdrop);
        Label(c, "TEAM FLAGS - SQUARE, THEN AS A UNIT'S CAP SHOWS THEM ON 72, 48 AND 40 PX DISCS", 16, 18, 20);
        for (int i = 0; i < flags.Length; i++)
        {
            // The remainder picks the column and the quotient the row: flag 8 lands in column 2,
            // row 1, at x = 656, y = 232.
            int x = 16 + (i % cols) * cellW, y = top + (i / cols) * cellH;
            Blit(c, flags[i], x, y, 128, 128, circle: false);
            // The offsets centre all three discs on y + 64, the middle of the 128-pixel square;
            // the last ends at x + 314, inside the 320-pixel cell.
            Disc(c, flags[i], x + 138, y + 28, 72);
            Disc(c, flags[i], x + 218, y + 40, 48);
            Disc(c, flags[i], x + 274, y + 44, 40);
            Label(c, i + " " + FlagArt.TeamName(i), x, y + 140, 14);
        }
        return c.Texture;
    }

    private static Texture FormationSheet(string[] names, Texture[] diagrams)
    {
        const int cols = 8, cell = 200, cellH = 236, top = 56;
        int rows = (diagrams.Length + cols - 1) / cols;
        var c = new ArtCanvas("formation-sheet", cols * cell + 16, top + rows * cellH + 8);
        c.Fill(Backdrop);
        Label(c, "FORMATIONS - OWN GOAL LEFT, ATTACKING RIGHT", 16, 18, 20);
        for (int i = 0; i < diagrams.Length; i++)
        {
            int x = 16 + (i % cols) * cell, y = top + (i / cols) * cellH;
            Blit(c, diagrams[i], x, y, 184, 184, circle: false);
            Label(c, i + " " + names[i], x, y + 194, 14);
        }
        return c.Texture;
    }

    private static Texture BallSheet(Texture[] balls)
    {
        const int rowH = 290, top = 56;
        // The width adds a margin of 16, the 512-pixel texture, a gap of 24 and three views of 250
        // each: 1302 in all. Sphere centres below repeat these terms, so change them together.
        var c = new ArtCanvas("ball-sheet", 16 + 512 + 24 + 3 * 250, top + balls.Length * rowH);
        c.Fill(Backdrop);
        Label(c, "BALLS - UNROLLED TEXTURE AND THREE VIEWS OF THE SPHERE", 16, 18, 20);
        for (int i = 0; i < balls.Length; i++)
        {
            int y = top + i * rowH;
            Blit(c, balls[i], 16, y, 512, 256, circle: false);
            // Each view turns further, from no rotation to yaw 1.4 and pitch 0.9, to bring other
            // parts of the texture into sight.
            for (int v = 0; v < 3; v++) Sphere(c, balls[i], 16 + 512 + 24 + v * 250 + 115, y + 120, 110, v * 0.7f, v * 0.45f);
            Label(c, balls[i].Name, 16, y + 262, 14);
        }
        return c.Texture;
    }

    private static Texture OutcomeSheet(Texture[] outcomes, Texture[] banners)
    {
        const int cols = 2, cellW = 500, cellH = 240, top = 56;
        int rows = (outcomes.Length + cols - 1) / cols;
        // Banners start below the last outcome row: 6 outcomes make 3 rows, so 56 + 720 + 16 =
        // 792.
        int bannerTop = top + rows * cellH + 16;
        var c = new ArtCanvas("outcome-sheet", 32 + 1024, bannerTop + banners.Length * 280);
        c.Fill(Backdrop);
        // Must come before the pictures, so that the pattern shows through their transparent
        // parts. It starts at y = 48, which keeps the title on the plain backdrop.
        Checker(c, 0, top - 8, c.Width, c.Height);
        Label(c, "OUTCOME PICTURES BY INDEX, AND THE BANNERS", 16, 18, 20);
        for (int i = 0; i < outcomes.Length; i++)
        {
            int x = 16 + (i % cols) * cellW, y = top + (i / cols) * cellH;
            Blit(c, outcomes[i], x, y, 480, 200, circle: false);
            Label(c, i + " " + OutcomeArt.Caption(i), x, y + 206, 14);
        }
        for (int i = 0; i < banners.Length; i++)
            Blit(c, banners[i], 16, bannerTop + i * 280, 1024, 256, circle: false);
        return c.Texture;
    }

    // Drawing helpers

    private static void Label(ArtCanvas c, string text, float x, float y, float cap) =>
        BlockFont.Draw(c, text, x, y, cap, new BlockFont.Style(Ink, 0.5f));

    private static void Checker(ArtCanvas c, int x0, int y0, int x1, int y1)
    {
        // Integer division numbers the 16-pixel squares, and those with an even sum are tinted.
        // The end coordinates are exclusive, and the start must not be negative, as division
        // rounds toward zero.
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (((x / 16 + y / 16) & 1) == 0) c.Blend(x, y, new Color(0.2f, 0.21f, 0.25f), 1);
    }

    /// <summary>Copies <paramref name="t"/> scaled into the box, averaging the source pixels under each target pixel.</summary>
    private static void Blit(ArtCanvas c, Texture t, int x0, int y0, int w, int h, bool circle)
    {
        // Samples per axis for each target pixel, taken from the stronger of the two reductions: a
        // 256-pixel source drawn 40 wide gives 6.4, rounded up to 7, plus 1 = 8, hence 64 reads
        // per pixel.
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Max((float)t.Width / w, (float)t.Height / h))) + 1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cov = 1;
                if (circle)
                {
                    // Distance is measured from the pixel's centre to the box's centre, with half
                    // the width as radius, so a circular cut needs a square box.
                    float dx = x + 0.5f - w / 2f, dy = y + 0.5f - h / 2f;
                    cov = ArtCanvas.Coverage(MathF.Sqrt(dx * dx + dy * dy) - w / 2f);
                    if (cov <= 0) continue;
                }
                var col = Average(t, (float)x / w, (float)y / h, 1f / w, 1f / h, n);
                c.Blend(x0 + x, y0 + y, col, cov);
            }
    }

    /// <summary>The flag as a unit's cap shows it: cut to the inscribed circle, with a dark rim.</summary>
    private static void Disc(ArtCanvas c, Texture flag, int x0, int y0, int d)
    {
        // Painted back to front: an offset shadow, a dark disc 1.5 pixels larger in radius than
        // the flag, then the flag, which leaves that excess visible as the rim.
        c.FillCircle(x0 + d / 2f + 1, y0 + d / 2f + 2, d / 2f + 2, new Color(0, 0, 0, 0.5f));
        c.FillCircle(x0 + d / 2f, y0 + d / 2f, d / 2f + 1.5f, new Color(0.05f, 0.05f, 0.06f));
        Blit(c, flag, x0, y0, d, d, circle: true);
    }

    private static Color Average(Texture t, float u0, float v0, float du, float dv, int n)
    {
        // Colours are summed weighted by alpha, so transparent pixels don't darken edges: one
        // opaque red sample among four with three clear ones gives full red at alpha 0.25.
        float r = 0, g = 0, b = 0, a = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int sx = Math.Clamp((int)((u0 + du * (i + 0.5f) / n) * t.Width), 0, t.Width - 1);
                int sy = Math.Clamp((int)((v0 + dv * (j + 0.5f) / n) * t.Height), 0, t.Height - 1);
                var p = t.GetPixel(sx, sy);
                r += p.R * p.A; g += p.G * p.A; b += p.B * p.A; a += p.A;
            }
        // Nothing visible under the pixel; returning here also avoids dividing by zero.
        if (a <= 0) return Color.Clear;
        return new Color(r / a, g / a, b / a, a / (n * n));
    }

    /// <summary>A lit sphere wearing the unrolled texture, turned by yaw and pitch, to check the panel layout.</summary>
    private static void Sphere(ArtCanvas c, Texture t, float cx, float cy, float radius, float yaw, float pitch)
    {
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.65f));
        // System.Numerics multiplies row vectors, so the yaw is applied first and the pitch
        // second.
        var rot = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateRotationX(pitch);
        for (int y = (int)(cy - radius) - 1; y <= cy + radius + 1; y++)
            for (int x = (int)(cx - radius) - 1; x <= cx + radius + 1; x++)
            {
                float nx = (x + 0.5f - cx) / radius, ny = (y + 0.5f - cy) / radius;
                float rr = nx * nx + ny * ny;
                // Scaled back to pixels, this is the distance outside the rim, negative within it,
                // which gives the silhouette a soft edge.
                float cov = ArtCanvas.Coverage((MathF.Sqrt(rr) - 1) * radius);
                if (cov <= 0) continue;
                // Height of the near hemisphere above the canvas. The floor of 0 matters for edge
                // pixels just past the rim, where the root would be NaN.
                var n = new Vector3(nx, ny, MathF.Sqrt(MathF.Max(0, 1 - rr)));
                var dir = Vector3.Transform(n, rot);
                // The clamp absorbs rounding, since Acos of a value slightly above 1 is NaN.
                float polar = MathF.Acos(Math.Clamp(dir.Y, -1, 1));
                float lon = MathF.Atan2(dir.Z, dir.X);
                // Atan2 gives -π to π; shifting negatives makes the range 0 to 2π, so -π/2 reads
                // the texture at three quarters of its width.
                if (lon < 0) lon += 2 * MathF.PI;
                int sx = Math.Clamp((int)(lon / (2 * MathF.PI) * t.Width), 0, t.Width - 1);
                int sy = Math.Clamp((int)(polar / MathF.PI * t.Height), 0, t.Height - 1);
                var p = t.GetPixel(sx, sy);
                // Shading uses the unrotated normal, so the light stays put while the texture
                // turns. Brightness runs from 0.35 facing away to 1 facing the light.
                float lit = 0.35f + 0.65f * MathF.Max(0, Vector3.Dot(n, light));
                c.Blend(x, y, new Color(p.R * lit, p.G * lit, p.B * lit), cov);
            }
    }

    // Sounds

    /// <summary>Writes a clip as 16-bit mono PCM WAV.</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        int n = clip.Samples.Length;
        // The u8 literals write bare bytes; a string argument would be preceded by its length and
        // break the header.
        w.Write("RIFF"u8);
        // Bytes after this field: the 44-byte header less the first 8, plus two per sample, so 3
        // samples give 42.
        w.Write(36 + n * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        // Bytes per second, followed by bytes per sample frame and bits per sample; all three
        // assume one 16-bit channel and must change together.
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        // Samples beyond ±1 are clipped: 1.5 scales to about 49150 and is stored as 32767, where a
        // bare cast to short would wrap to a negative value.
        foreach (float s in clip.Samples)
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
    }
}
