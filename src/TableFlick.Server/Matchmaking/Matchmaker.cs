namespace TableFlick.Server.Matchmaking;

/// <summary>One player waiting for a quick match: when they asked and how they rate.</summary>
public readonly record struct QueueEntry(string PlayerId, double Rating, double Since);

/// <summary>
/// Pairs waiting players of near rating first. Each player accepts an opponent within a window of
/// rating that widens the longer they wait; a pair forms only when it lies within both players'
/// windows, so a newcomer is never thrown at a far stronger player just because that one has waited.
/// Across servers the same pairing runs over the shared queue (<see cref="Pair"/> is pure).
/// </summary>
public sealed class Matchmaker
{
    /// <summary>Rating points either side accepted at once, the widening per second waited, and the widest.</summary>
    public const double StartWindow = 100, WidenPerSecond = 10, WidestWindow = 800;

    private readonly Dictionary<string, QueueEntry> waiting = new(StringComparer.Ordinal);

    public int Count => waiting.Count;

    public static double Window(double waitedSeconds) =>
        Math.Min(StartWindow + WidenPerSecond * Math.Max(0, waitedSeconds), WidestWindow);

    /// <summary>Puts a player in the queue; asking again keeps their place (the first time asked).</summary>
    public void Enqueue(QueueEntry entry) => waiting.TryAdd(entry.PlayerId, entry);

    public bool Cancel(string playerId) => waiting.Remove(playerId);

    public bool Contains(string playerId) => waiting.ContainsKey(playerId);

    public IReadOnlyCollection<QueueEntry> Entries => waiting.Values;

    /// <summary>Takes out of the queue every pair that may play now, nearest ratings first.</summary>
    public List<(QueueEntry A, QueueEntry B)> TakePairs(double now)
    {
        var pairs = Pair(waiting.Values, now);
        foreach (var (a, b) in pairs)
        {
            waiting.Remove(a.PlayerId);
            waiting.Remove(b.PlayerId);
        }
        return pairs;
    }

    /// <summary>
    /// The pairs among <paramref name="entries"/> at <paramref name="now"/>. A player's nearest
    /// rating is a neighbour in rating order, so only neighbours are candidates; the closest
    /// candidates are taken first and nobody is in two pairs. The longer waiter is first in a pair.
    /// </summary>
    public static List<(QueueEntry A, QueueEntry B)> Pair(IEnumerable<QueueEntry> entries, double now)
    {
        var sorted = entries.OrderBy(e => e.Rating).ThenBy(e => e.Since).ThenBy(e => e.PlayerId, StringComparer.Ordinal).ToList();
        var candidates = new List<(double Gap, int I)>();
        for (int i = 0; i + 1 < sorted.Count; i++)
        {
            var a = sorted[i];
            var b = sorted[i + 1];
            double gap = b.Rating - a.Rating;
            if (gap <= Math.Min(Window(now - a.Since), Window(now - b.Since))) candidates.Add((gap, i));
        }
        candidates.Sort((x, y) => x.Gap != y.Gap ? x.Gap.CompareTo(y.Gap) : x.I.CompareTo(y.I));

        var taken = new bool[sorted.Count];
        var pairs = new List<(QueueEntry, QueueEntry)>();
        foreach (var (_, i) in candidates)
        {
            if (taken[i] || taken[i + 1]) continue;
            taken[i] = taken[i + 1] = true;
            var a = sorted[i];
            var b = sorted[i + 1];
            pairs.Add(a.Since <= b.Since ? (a, b) : (b, a));
        }
        return pairs;
    }
}
