namespace TableFlick.Server.Hosting;

/// <summary>
/// The operator's log: one line per event, with the UTC time, on standard output. The last lines are
/// kept so tests read what the server said.
/// </summary>
public sealed class ServerLog
{
    private const int Kept = 4000;
    private readonly Queue<string> lines = new();
    private readonly object gate = new();
    private readonly TextWriter? output;

    public ServerLog(TextWriter? output) { this.output = output; }

    public void Info(string line)
    {
        lock (gate)
        {
            if (lines.Count >= Kept) lines.Dequeue();
            lines.Enqueue(line);
            output?.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} {line}");
        }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public int Count(string fragment)
    {
        lock (gate) return lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    }
}
