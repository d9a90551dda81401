using System.Diagnostics;

namespace TableFlick.Tests;

public class NoDisplayTests
{
    /// <summary>
    /// Started where no window can open (no display, or one that is not there), the game says so in
    /// one line and ends with a failure code instead of crashing, and the save it opened meanwhile is
    /// closed whole: the first run's profile is in it and the data folder is let go.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public async Task WithoutADisplayTheGameSaysSoAndEndsCleanly(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(Path.GetTempPath(), "tf-nodisplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TableFlick.dll"));
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
            start.Environment["XDG_DATA_HOME"] = data;
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                try
                {
                    await p.WaitForExitAsync(limit.Token);
                }
                catch (OperationCanceledException)
                {
                    p.Kill(entireProcessTree: true);
                    Assert.Fail("the game did not end");
                }
            }
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("TableFlick could not open its window", await errors, StringComparison.Ordinal);

            var file = Path.Combine(data, "tableflick", "settings.db");
            using var store = new TableFlick.Engine.Storage.SqliteSettingsStore(file);
            Assert.True(store.CanSave);
            Assert.Equal(5000, store.GetInt("PlayerMoney"));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
