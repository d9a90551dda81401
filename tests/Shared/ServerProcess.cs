using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace TableFlick.Testing;

/// <summary>
/// The real server program (built beside the tests: the server's tests and the game's, which start
/// it beside real game windows) on a free loopback port; stopped by the test.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    public ServerProcess(params string[] options)
    {
        Port = FreeUdpPort();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TableFlick.Server.dll"));
        info.ArgumentList.Add("--port");
        info.ArgumentList.Add(Port.ToString(CultureInfo.InvariantCulture));
        // Two tables are enough for a test's few rooms, and the many tests that start a server stay light.
        if (!options.Contains("--tables"))
        {
            info.ArgumentList.Add("--tables");
            info.ArgumentList.Add("2");
        }
        foreach (var o in options) info.ArgumentList.Add(o);
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(WaitFor("TableFlick server on port", 30), "the server did not start: " + string.Join("\n", lines));
    }

    /// <summary>A UDP port nobody holds on loopback this moment.</summary>
    public static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public int Port { get; }
    public int Id => process.Id;
    public string Address => $"127.0.0.1:{Port}";
    public string Output => string.Join("\n", lines);
    public bool Has(string fragment) => lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public bool WaitFor(string fragment, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (Has(fragment)) return true;
            if (process.HasExited) return Has(fragment);
            Thread.Sleep(20);
        }
        return Has(fragment);
    }

    /// <summary>As an operator's SIGTERM would; false if it did not end within the bound.</summary>
    public bool Stop(double seconds = 20)
    {
        if (process.HasExited) return true;
        Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        return process.WaitForExit(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Stops the process where it stands (SIGSTOP), as a server machine that hangs; <see cref="Go"/> lets it run on.</summary>
    public void Hold() => Signal("-STOP");

    public void Go() => Signal("-CONT");

    private void Signal(string signal)
    {
        if (!process.HasExited) Process.Start("kill", [signal, process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
    }

    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Go();
        Kill();
        process.Dispose();
    }
}
