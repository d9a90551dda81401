using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace TableFlick.Tests;

/// <summary>
/// A private X display of its own size (Xvfb picks a free number), with real pointer and key
/// events through xdotool and window pictures through xwd: what a player's hands and eyes do, for
/// tests that run the built game as a separate program. Everything is stopped on dispose.
/// </summary>
public sealed class VirtualDesktop : IDisposable
{
    private static readonly string[] Tools = ["Xvfb", "xdotool", "xwd"];
    private readonly Process xvfb;

    /// <summary>Null when every tool is on the PATH; otherwise which are missing, in a few words.</summary>
    public static string? Missing()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var missing = Tools.Where(t => !path.Any(d => File.Exists(Path.Combine(d, t)))).ToArray();
        return missing.Length == 0 ? null : string.Join(", ", missing) + " not found";
    }

    public VirtualDesktop(int width, int height)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server takes a free display number and writes it once it takes clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        xvfb = Process.Start(info)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it opened");
        }
        Display = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    public string Display { get; }

    /// <summary>Runs an X tool on this display and returns what it printed (bounded: a hung tool is killed).</summary>
    public byte[] Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        using var output = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        copy.Wait(TimeSpan.FromSeconds(5));
        errors.Wait(TimeSpan.FromSeconds(5));
        return output.ToArray();
    }

    private string Text(string tool, params string[] args) => System.Text.Encoding.UTF8.GetString(Run(tool, args)).Trim();

    /// <summary>The visible window the process <paramref name="pid"/> opened, or null while it has none.</summary>
    public string? WindowOf(int pid) =>
        Text("xdotool", "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();

    public void Move(string window, int x, int y) =>
        Run("xdotool", "windowmove", "--sync", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Where the window's inside stands on the screen, and its size.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var shell = Text("xdotool", "getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2)
            .ToDictionary(kv => kv[0].Trim(), kv => int.Parse(kv[1].Trim(), CultureInfo.InvariantCulture));
        return (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Points at the screen's (x, y), presses and lets go. The pointer rests a moment first and the
    /// button is held over a few of the game's frames, as a hand would, so a slow frame misses nothing.
    /// </summary>
    public void Click(int x, int y) =>
        Run("xdotool", "mousemove", N(x), N(y), "sleep", "0.15", "mousedown", "1", "sleep", "0.2", "mouseup", "1");

    /// <summary>Presses at (x1, y1), pulls to (x2, y2) over about half a second and lets go.</summary>
    public void Drag(int x1, int y1, int x2, int y2)
    {
        var args = new List<string> { "mousemove", N(x1), N(y1), "sleep", "0.15", "mousedown", "1", "sleep", "0.15" };
        for (int i = 1; i <= 6; i++)
            args.AddRange(["mousemove", N(x1 + (x2 - x1) * i / 6), N(y1 + (y2 - y1) * i / 6), "sleep", "0.08"]);
        args.AddRange(["sleep", "0.2", "mouseup", "1"]);
        Run("xdotool", [.. args]);
    }

    /// <summary>Types the text as key presses into the window under the pointer (it holds the focus).</summary>
    public void Type(string text) => Run("xdotool", "type", "--delay", "120", text);

    /// <summary>The window's picture as it stands on the screen.</summary>
    public Texture Capture(string window) => Xwd.Read(Run("xwd", "-silent", "-id", window));

    public void Dispose()
    {
        try
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

/// <summary>Reads the X window dump format (ZPixmap, 24 or 32 bits a pixel) into a picture.</summary>
public static class Xwd
{
    public static Texture Read(byte[] d)
    {
        uint F(int i) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i * 4, 4));
        int headerSize = (int)F(0), width = (int)F(4), height = (int)F(5);
        bool lsb = F(7) == 0;
        int bits = (int)F(11), stride = (int)F(12);
        uint red = F(14), green = F(15), blue = F(16);
        int colours = (int)F(19);
        if (F(2) != 2 || bits is not (24 or 32) || width <= 0 || height <= 0) throw new InvalidDataException($"not a true-colour window dump ({bits} bits)");
        int at = headerSize + colours * 12;
        if (at + (long)stride * height > d.Length) throw new InvalidDataException("the window dump is cut short");
        var t = new Texture("xwd", width, height);
        var px = t.Pixels;
        int bytes = bits / 8;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = at + y * stride + x * bytes;
                uint v = 0;
                for (int b = 0; b < bytes; b++) v |= (uint)d[o + b] << (lsb ? 8 * b : 8 * (bytes - 1 - b));
                int p = (y * width + x) * 4;
                px[p] = Channel(v, red);
                px[p + 1] = Channel(v, green);
                px[p + 2] = Channel(v, blue);
                px[p + 3] = 255;
            }
        return t;
    }

    private static byte Channel(uint v, uint mask) => mask == 0 ? (byte)0 : (byte)((v & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
}
