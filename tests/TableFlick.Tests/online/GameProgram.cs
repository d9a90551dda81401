using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace TableFlick.Tests;

/// <summary>
/// The built game (TableFlick.dll beside the tests) run as its own program on a virtual display,
/// with a data folder of its own: what a player starts. Its log lines are kept and written to a
/// file; it is killed on dispose if it still runs.
/// </summary>
public sealed class GameProgram : IDisposable
{
    private readonly VirtualDesktop desktop;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly StreamWriter log;
    private Process? process;

    public GameProgram(VirtualDesktop desktop, string name, string dataHome, string logFile)
    {
        this.desktop = desktop;
        Name = name;
        DataHome = dataHome;
        log = new StreamWriter(logFile, append: true) { AutoFlush = true };
    }

    public string Name { get; }
    public string DataHome { get; }
    public string SavePath => Path.Combine(DataHome, "tableflick", "settings.db");
    public string Window { get; private set; } = "";
    public (int X, int Y, int Width, int Height) Frame { get; private set; }
    public bool Running => process is { HasExited: false };

    /// <summary>Writes these values into the save before the game first opens it (the rest a first start makes).</summary>
    public void Seed(params (string Key, object Value)[] values)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        using var store = new SqliteSettingsStore(SavePath);
        foreach (var (key, value) in values)
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        store.Flush();
    }

    /// <summary>Starts the game on its data folder; again after it ended or was killed, as a player starts it anew.</summary>
    public void Start()
    {
        process?.Dispose();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TableFlick.dll"));
        info.Environment["DISPLAY"] = desktop.Display;
        info.Environment["XDG_DATA_HOME"] = DataHome;
        // The online screen's list of local matches asks on loopback only.
        info.Environment["TABLEFLICK_DISCOVERY"] = "127.255.255.255";
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => Keep(e.Data);
        p.ErrorDataReceived += (_, e) => Keep(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        process = p;
        Keep($"-- {Name} started, process {p.Id}");
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lines.Enqueue(line);
        lock (log) log.WriteLine(line);
    }

    public bool Has(string fragment) => lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    public string Output => string.Join("\n", lines);

    /// <summary>Waits for the game's window to show, then puts it at (x, y) on the screen.</summary>
    public bool Place(int x, int y, double seconds)
    {
        var watch = Stopwatch.StartNew();
        string? window = null;
        while (window is null && watch.Elapsed.TotalSeconds < seconds && Running)
        {
            window = desktop.WindowOf(process!.Id);
            if (window is null) Thread.Sleep(250);
        }
        if (window is null) return false;
        Window = window;
        desktop.Move(window, x, y);
        Frame = desktop.Geometry(window);
        return true;
    }

    /// <summary>The screen's point for a point of the game's 1280 x 720 layout, in this window at its size.</summary>
    public (int X, int Y) At(int x, int y) =>
        (Frame.X + (int)MathF.Round(x * Frame.Width / 1280f), Frame.Y + (int)MathF.Round(y * Frame.Height / 720f));

    /// <summary>
    /// Gives the window the keyboard and the focus, as a window manager does when a player clicks into
    /// it (there is none here): the game takes no clicks in a window that is away.
    /// </summary>
    private void Focus() => desktop.Run("xdotool", "windowfocus", "--sync", Window);

    public void Click(int x, int y)
    {
        Focus();
        var (sx, sy) = At(x, y);
        desktop.Click(sx, sy);
    }

    public void Drag(int x1, int y1, int x2, int y2)
    {
        Focus();
        var (a, b) = At(x1, y1);
        var (c, d) = At(x2, y2);
        desktop.Drag(a, b, c, d);
    }

    public void Type(string text)
    {
        Focus();
        desktop.Type(text);
    }

    public Texture Capture() => desktop.Capture(Window);

    /// <summary>True when the picture at the layout's (x, y) is within a few steps of the colour, as a player would see it there.</summary>
    public bool Shows(int x, int y, (int R, int G, int B) colour)
    {
        var t = Capture();
        int px = Math.Clamp((int)MathF.Round(x * t.Width / 1280f), 0, t.Width - 1), py = Math.Clamp((int)MathF.Round(y * t.Height / 720f), 0, t.Height - 1);
        int i = (py * t.Width + px) * 4;
        var p = t.Pixels;
        return Math.Abs(p[i] - colour.R) <= 30 && Math.Abs(p[i + 1] - colour.G) <= 30 && Math.Abs(p[i + 2] - colour.B) <= 30;
    }

    /// <summary>As the window's close button, through the system's ask to stop; false if it did not end within the bound.</summary>
    public bool Quit(double seconds)
    {
        if (!Running) return true;
        Process.Start("kill", ["-TERM", process!.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        return process.WaitForExit(TimeSpan.FromSeconds(seconds));
    }

    public void Kill()
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process?.Dispose();
        lock (log) log.Dispose();
    }
}
