namespace TableFlick.Engine.Core;

/// <summary>
/// The debug log. Lines go to standard error and are kept (bounded) so tests can read what the game
/// said about bad input without scraping the console.
/// </summary>
public static class Log
{
    private const int Kept = 2000;
    private static readonly List<string> lines = new();
    private static readonly object gate = new();

    /// <summary>Set false in benchmarks to keep the console quiet.</summary>
    public static bool Echo { get; set; } = true;

    public static void Info(string line)
    {
        lock (gate)
        {
            if (lines.Count >= Kept) lines.RemoveAt(0);
            lines.Add(line);
        }
        if (Echo) Console.Error.WriteLine(line);
    }

    public static void Warn(string line) => Info("warning: " + line);

    public static IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public static bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var l in lines) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public static int Count(string fragment)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var l in lines) if (l.Contains(fragment, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    public static void Clear()
    {
        lock (gate) lines.Clear();
    }
}
