using System.Runtime.InteropServices;
using Raylib_cs;
using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// Our pictures on the GPU. A picture is uploaded when it is first drawn, again when its pixels
/// changed, and freed once it has gone undrawn for a while, so memory follows what is on screen.
/// The upload and the freeing are handed in, so the keeping itself can be tried without a GL.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly record struct Uploaded(Texture2D Tex, int Version, long UsedFrame);

    private readonly Dictionary<Texture, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> gone = new();
    private readonly Func<Texture, Texture2D> upload;
    private readonly Action<Texture2D> unload;
    private readonly Action beforeReplace;

    /// <param name="upload">Puts a picture on the GPU.</param>
    /// <param name="unload">Frees what <paramref name="upload"/> made.</param>
    /// <param name="beforeReplace">Runs before a changed picture is freed in the middle of a frame (the batch may still use it).</param>
    /// <param name="blank">What a renderer without a picture draws with.</param>
    public TextureCache(Func<Texture, Texture2D> upload, Action<Texture2D> unload, Action beforeReplace, Texture2D blank)
    {
        this.upload = upload;
        this.unload = unload;
        this.beforeReplace = beforeReplace;
        Blank = blank;
    }

    /// <summary>A cache on the GL of the current window.</summary>
    public static TextureCache OnGpu(Texture2D blank) =>
        new(UploadMipmapped, Raylib.UnloadTexture, Rlgl.DrawRenderBatchActive, blank);

    public Texture2D Blank { get; }

    /// <summary>The frame being drawn: what <see cref="Get"/> marks as drawn, and what <see cref="Sweep"/> counts from.</summary>
    public long Frame { get; set; }

    private long released;

    /// <summary>Bytes of pixels let go once on the GPU since the last call.</summary>
    public long TakeReleased()
    {
        long r = released;
        released = 0;
        return r;
    }

    /// <summary>Pictures on the GPU now.</summary>
    public int Count => textures.Count;

    /// <summary>Whether <paramref name="t"/> is on the GPU as it is now.</summary>
    public bool IsUploaded(Texture t) => textures.TryGetValue(t, out var e) && e.Version == t.Version;

    /// <summary>The GPU copy of <paramref name="t"/> as it is now, uploaded if need be, and marked as drawn in this frame.</summary>
    public Texture2D Get(Texture? t)
    {
        long frame = Frame;
        if (t is null) return Blank;
        if (textures.TryGetValue(t, out var entry))
        {
            if (entry.Version == t.Version)
            {
                if (entry.UsedFrame != frame) textures[t] = entry with { UsedFrame = frame };
                return entry.Tex;
            }
            beforeReplace();
            unload(entry.Tex);
        }
        var tex = upload(t);
        textures[t] = new Uploaded(tex, t.Version, frame);
        // What is drawn now is the GPU's copy; a picture that can paint itself again lets go of its own.
        if (t.CanRepaint && t.ReleasePixels()) released += (long)t.Width * t.Height * 4;
        return tex;
    }

    /// <summary>Frees the pictures not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(int unusedFrames)
    {
        long frame = Frame;
        foreach (var (t, e) in textures)
            if (frame - e.UsedFrame > unusedFrames) gone.Add(t);
        foreach (var t in gone)
        {
            unload(textures[t].Tex);
            textures.Remove(t);
        }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) unload(t.Tex);
        textures.Clear();
    }

    /// <summary>Uploads <paramref name="t"/> with its mipmap levels, counted as start-up work until the first frame.</summary>
    public static Texture2D UploadMipmapped(Texture t)
    {
        long since = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return UploadNow(t); }
        finally { StartupMarks.AddUpload(since); }
    }

    // The mip chain is filtered here rather than by the GL: a software GL renders each level with
    // its own pass, which made the first frame wait tens of milliseconds for a handful of pictures.
    // The top level goes up straight from the picture's own pixels, so only the smaller levels (a
    // third of its size) are made beside it, not a copy of the whole chain.
    private static unsafe Texture2D UploadNow(Texture t)
    {
        var px = t.Pixels;
        int w = t.Width, h = t.Height;
        int levels = MipChain.Levels(w, h);
        long top = (long)w * h * 4;
        long bytes = MipChain.Bytes(w, h, levels);
        if (levels > 1 && GlLevels.Available)
        {
            byte* below = (byte*)NativeMemory.Alloc((nuint)(bytes - top));
            try
            {
                fixed (byte* p = px)
                {
                    MipChain.FillBelow(p, w, h, levels, below);
                    uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
                    Rlgl.UpdateTexture(id, 0, 0, w, h, PixelFormat.UncompressedR8G8B8A8, p);
                    if (GlLevels.TryWriteBelow(id, w, h, levels, below)) return Made(id, w, h, levels);
                    Rlgl.UnloadTexture(id);
                }
            }
            finally
            {
                NativeMemory.Free(below);
            }
        }
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            fixed (byte* p = px) Buffer.MemoryCopy(p, chain, bytes, px.Length);
            MipChain.Fill(chain, w, h, levels);
            return Made(Rlgl.LoadTexture(chain, w, h, PixelFormat.UncompressedR8G8B8A8, levels), w, h, levels);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    private static Texture2D Made(uint id, int w, int h, int levels)
    {
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }
}
