using Raylib_cs;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Rendering;

using Input = TableFlick.Engine.Input.Input;

/// <summary>
/// Where one frame goes in a window: the letterbox (the largest 16:9 rectangle that fits) and the
/// size of the off-screen picture the scene is drawn into before it is filtered down into it.
/// </summary>
internal readonly record struct FrameLayout(Rectangle Viewport, int TargetW, int TargetH)
{
    /// <summary>An off-screen picture the letterbox's own size would only cost a clear and a copy: the scene is drawn straight into the window.</summary>
    public bool Direct => TargetW == (int)Viewport.Width && TargetH == (int)Viewport.Height;

    /// <summary>Widest off-screen picture drawn: very large windows draw nearer their own size.</summary>
    public const int MaxTargetWidth = 4096;

    /// <summary>The layout of a window of <paramref name="windowW"/> × <paramref name="windowH"/> drawn <paramref name="supersample"/> times larger.</summary>
    public static FrameLayout Plan(int windowW, int windowH, float supersample)
    {
        float scale = Math.Min(windowW / (float)Input.ViewWidth, windowH / (float)Input.ViewHeight);
        int w = Math.Max(2, (int)MathF.Round(Input.ViewWidth * scale));
        int h = Math.Max(2, (int)MathF.Round(Input.ViewHeight * scale));
        var viewport = new Rectangle((windowW - w) / 2, (windowH - h) / 2, w, h);
        // Drawn larger and filtered down: smooth edges without multisampling, which render targets
        // do not have.
        float ss = Math.Clamp(supersample, 1f, MathF.Max(1f, MaxTargetWidth / (float)w));
        int tw = Math.Max(2, (int)MathF.Round(w * ss)), th = Math.Max(2, (int)MathF.Round(h * ss));
        return new FrameLayout(viewport, tw, th);
    }
}

/// <summary>
/// The off-screen picture the scene is drawn into: kept while the window's size and the drawing
/// level stay, remade (the old one freed) when either changes, and freed when the scene is drawn
/// straight into the window.
/// </summary>
internal sealed class OffscreenTarget : IDisposable
{
    private RenderTexture2D target;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public Texture2D Texture => target.Texture;

    /// <summary>Starts drawing into a picture of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public void Begin(int w, int h)
    {
        if (w != Width || h != Height)
        {
            Release();
            target = LoadColourTarget(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Width = w;
            Height = h;
        }
        Raylib.BeginTextureMode(target);
    }

    public void Release()
    {
        if (Width == 0) return;
        Raylib.UnloadRenderTexture(target);
        Width = Height = 0;
    }

    public void Dispose() => Release();

    /// <summary>
    /// An off-screen picture with a colour buffer only. raylib's own comes with a depth buffer as
    /// large again, which the drawer never uses (the depth test is off: order decides), so that
    /// would be a second copy of the biggest allocation the game makes. A GL that will not take a
    /// colour-only target gets raylib's.
    /// </summary>
    public static unsafe RenderTexture2D LoadColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return rt;
        Raylib.UnloadRenderTexture(rt);
        return Raylib.LoadRenderTexture(w, h);
    }
}
