using TableFlick.Engine.Core;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// An RGBA8 picture made by our own generators. The desktop drawer uploads it to the GPU on first
/// use; headless runs never do, so generating art costs only the pixel work.
/// </summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, row 0 at the top. A deferred picture is painted on first read.</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? Paint();

    private byte[]? pixels;
    // Kept after painting: a deferred picture lets go of its pixels once they are on the GPU and
    // paints them again if they are ever read after that.
    private readonly Func<Texture>? painter;
    private readonly object? paintGate;
    private bool paintedOnce;

    /// <summary>Whether the pixels exist now (a deferred picture has none until it is first read, nor after they went to the GPU).</summary>
    public bool IsPainted => pixels is not null;

    /// <summary>Whether the picture can make its pixels again: a deferred one, whose pixels may go once they are on the GPU.</summary>
    public bool CanRepaint => painter is not null;

    /// <summary>Bumped when pixels change after upload, so the drawer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Opaque slot for the drawer's GPU handle.</summary>
    internal object? GpuHandle;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    private Texture(string name, int width, int height, Func<Texture> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        painter = paint;
        paintGate = new object();
    }

    /// <summary>
    /// A picture that costs nothing until something reads its pixels: then <paramref name="paint"/>
    /// makes it (once, whichever thread asks first) and its pixels become this texture's. So tables
    /// can hold every flag while a run pays only for the ones it shows.
    /// </summary>
    public static Texture Deferred(string name, int width, int height, Func<Texture> paint) =>
        new(name, width, height, paint ?? throw new ArgumentNullException(nameof(paint)));

    private byte[] Paint()
    {
        lock (paintGate!)
        {
            if (pixels is not null) return pixels;
            var made = painter!();
            if (made.Width != Width || made.Height != Height)
                throw new InvalidOperationException($"{Name}: painted {made.Width}x{made.Height}, expected {Width}x{Height}");
            Volatile.Write(ref pixels, made.Pixels);
            paintedOnce = true;
            return made.Pixels;
        }
    }

    /// <summary>
    /// Paints a deferred picture ahead of its first use; one painted before (whose pixels may have
    /// gone to the GPU since) is left as it is.
    /// </summary>
    public void Prepare()
    {
        if (paintGate is null) return;
        lock (paintGate)
            if (paintedOnce) return;
        _ = Pixels;
    }

    /// <summary>
    /// Lets go of a deferred picture's pixels once the GPU holds them: a second copy of the same
    /// picture, and for the table the largest the game makes. A later read paints them again. A
    /// picture made pixel by pixel keeps its pixels, which nothing could make again, and so does a
    /// deferred one changed after it was painted. Whether pixels were let go.
    /// </summary>
    internal bool ReleasePixels()
    {
        if (paintGate is null || Version != 0) return false;
        lock (paintGate)
        {
            if (pixels is null) return false;
            Volatile.Write(ref pixels, null);
            return true;
        }
    }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Alpha-blends <paramref name="c"/> over the pixel, weighted by <paramref name="coverage"/>.</summary>
    public void BlendPixel(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float dr = Pixels[i] / 255f, dg = Pixels[i + 1] / 255f, db = Pixels[i + 2] / 255f, da = Pixels[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0f) return;
        Pixels[i] = ToByte((c.R * a + dr * da * (1 - a)) / oa);
        Pixels[i + 1] = ToByte((c.G * a + dg * da * (1 - a)) / oa);
        Pixels[i + 2] = ToByte((c.B * a + db * da * (1 - a)) / oa);
        Pixels[i + 3] = ToByte(oa);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
