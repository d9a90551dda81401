using System.Runtime.InteropServices;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Hosting;

/// <summary>
/// Whether the window can be opened at all. The windowing library crashes the process when it finds
/// no display instead of failing, so the display is looked for first: a named X display is opened,
/// and held open until the window has its own connection (see <see cref="DisplayHold"/>). Where the
/// probe itself cannot run (no X library), the window is simply tried.
/// </summary>
internal static class DisplayProbe
{
    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>How many times a display that hangs up on a new connection is asked again.</summary>
    internal const int Attempts = 10;

    /// <summary>
    /// The display, held open, or null when there is none to open a window on. Dispose the hold once
    /// the window is open (or has failed to).
    /// </summary>
    public static DisplayHold? Hold()
    {
        if (!OperatingSystem.IsLinux()) return DisplayHold.Nothing;
        bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!x) return wayland ? DisplayHold.Nothing : null;
        if (wayland) return DisplayHold.Nothing;
        try
        {
            var display = Connect(() => XOpenDisplay(IntPtr.Zero), Thread.Sleep);
            return display == IntPtr.Zero ? null : new DisplayHold(display, d => _ = XCloseDisplay(d));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return DisplayHold.Nothing;
        }
    }

    /// <summary>
    /// Opens a connection with <paramref name="open"/>, asking again a bounded number of times while it
    /// is refused: an X server whose last client has just left starts over, and hangs up on whoever
    /// connects meanwhile; a moment later it takes connections again (a busy machine makes that
    /// moment longer). Zero when every attempt was refused: there is no display. A connection that
    /// took more than one attempt is said in one line.
    /// </summary>
    internal static IntPtr Connect(Func<IntPtr> open, Action<int> waitMs)
    {
        int wait = 20;
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            var display = open();
            if (display != IntPtr.Zero)
            {
                if (attempt > 1) Log.Info($"Window: the display refused {attempt - 1} connection(s) before taking one.");
                return display;
            }
            if (attempt == Attempts) break;
            waitMs(wait);
            wait = Math.Min(wait * 2, 250);
        }
        return IntPtr.Zero;
    }
}

/// <summary>
/// A connection to the display kept open while the window opens its own. With no other client on it,
/// an X server starts over as soon as the last connection closes, and a window opened in that moment
/// finds no display, which the windowing library does not survive. Nothing to hold where there is no
/// X display to ask (other systems, Wayland).
/// </summary>
internal sealed class DisplayHold : IDisposable
{
    private IntPtr display;
    private readonly Action<IntPtr>? close;

    internal static DisplayHold Nothing => new(IntPtr.Zero, null);

    internal DisplayHold(IntPtr display, Action<IntPtr>? close)
    {
        this.display = display;
        this.close = close;
    }

    public void Dispose()
    {
        var d = display;
        display = IntPtr.Zero;
        if (d != IntPtr.Zero) close?.Invoke(d);
    }
}
