using System.Diagnostics;

namespace TableFlick.Server.Hosting;

/// <summary>Seconds on a clock that only goes forward; tests hand the server one they move by hand.</summary>
public interface IServerClock
{
    double Now { get; }
}

public sealed class WallClock : IServerClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IServerClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}
