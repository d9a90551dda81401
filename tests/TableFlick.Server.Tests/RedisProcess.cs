using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TableFlick.Server.Tests;

/// <summary>
/// A real redis-server of this test's own, on a free loopback port, keeping nothing on disk. Started
/// by the test and stopped by it (only this process is ever stopped). Without redis-server on the
/// machine the Redis tests have nothing to run against, unless CI says it must be there.
/// </summary>
public sealed class RedisProcess : IDisposable
{
    private Process? process;

    public int Port { get; private set; }
    public string Address => $"127.0.0.1:{Port}";

    public static string? Program() =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    /// <summary>Null (and the test passes without checking) when no redis-server can be found and CI does not require one.</summary>
    public static RedisProcess? StartOrSkip()
    {
        if (Program() is null)
        {
            Assert.True(Environment.GetEnvironmentVariable("TABLEFLICK_REQUIRE_REDIS") != "1", "CI must run this test with redis-server installed");
            return null;
        }
        var r = new RedisProcess();
        r.Start(FreePort());
        return r;
    }

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Starts (or starts again, on the same port) and waits until it answers.</summary>
    public void Start(int port)
    {
        Port = port;
        var info = new ProcessStartInfo(Program()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no" })
            info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            if (Answers()) return;
            if (process.HasExited) break;
            Thread.Sleep(20);
        }
        throw new InvalidOperationException($"redis-server did not answer on port {port}");
    }

    private bool Answers()
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, Port);
            var s = c.GetStream();
            s.Write("PING\r\n"u8);
            var buf = new byte[16];
            s.ReadTimeout = 500;
            int n = s.Read(buf);
            return n > 0 && buf[0] == (byte)'+';
        }
        catch (SocketException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Stop()
    {
        if (process is null) return;
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
        process = null;
    }

    public void Dispose() => Stop();
}
