using System.Runtime.InteropServices;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// Writes one mipmap level of an RGBA picture already made on the GPU, through the system's GL
/// library (raylib writes only the top level of a picture it has made). Where the library or its
/// calls cannot be found, the caller uploads the whole chain at once instead.
/// </summary>
internal static unsafe class GlLevels
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;
    private static bool unavailable;

    public static bool Available => !unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void BindLinux(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static extern void SubImageLinux(uint target, int level, int x, int y, int w, int h, uint format, uint type, void* pixels);

    [DllImport("opengl32.dll", EntryPoint = "glBindTexture")]
    private static extern void BindWindows(uint target, uint id);
    [DllImport("opengl32.dll", EntryPoint = "glTexSubImage2D")]
    private static extern void SubImageWindows(uint target, int level, int x, int y, int w, int h, uint format, uint type, void* pixels);

    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glBindTexture")]
    private static extern void BindMac(uint target, uint id);
    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexSubImage2D")]
    private static extern void SubImageMac(uint target, int level, int x, int y, int w, int h, uint format, uint type, void* pixels);

    /// <summary>Writes levels 1 … <paramref name="levels"/> − 1, laid one after the other in <paramref name="below"/>, into texture <paramref name="id"/>.</summary>
    public static bool TryWriteBelow(uint id, int width, int height, int levels, byte* below)
    {
        if (unavailable) return false;
        try
        {
            Bind(id);
            int w = width, h = height;
            for (int level = 1; level < levels; level++)
            {
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                SubImage(level, w, h, below);
                below += (long)w * h * 4;
            }
            Bind(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Log.Info("Drawing: the GL library was not found to write mipmap levels; pictures are uploaded whole.");
            return false;
        }
    }

    private static void Bind(uint id)
    {
        if (OperatingSystem.IsWindows()) BindWindows(Texture2D, id);
        else if (OperatingSystem.IsMacOS()) BindMac(Texture2D, id);
        else BindLinux(Texture2D, id);
    }

    private static void SubImage(int level, int w, int h, byte* pixels)
    {
        if (OperatingSystem.IsWindows()) SubImageWindows(Texture2D, level, 0, 0, w, h, Rgba, UnsignedByte, pixels);
        else if (OperatingSystem.IsMacOS()) SubImageMac(Texture2D, level, 0, 0, w, h, Rgba, UnsignedByte, pixels);
        else SubImageLinux(Texture2D, level, 0, 0, w, h, Rgba, UnsignedByte, pixels);
    }
}
