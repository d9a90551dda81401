using System.Runtime.InteropServices;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// glFinish from the system's GL library: waits until the GL has drawn everything asked of it, so
/// the time a frame took can be read on the CPU clock. Where the library cannot be found the frame
/// simply goes unmeasured.
/// </summary>
internal static class GlFinish
{
    private static bool unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void FinishLinux();

    [DllImport("opengl32.dll", EntryPoint = "glFinish")]
    private static extern void FinishWindows();

    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")]
    private static extern void FinishMac();

    public static bool TryFinish()
    {
        if (unavailable) return false;
        try
        {
            if (OperatingSystem.IsWindows()) FinishWindows();
            else if (OperatingSystem.IsMacOS()) FinishMac();
            else FinishLinux();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Log.Info("Drawing: the GL library was not found to time frames; the drawing level stays as it is.");
            return false;
        }
    }
}
