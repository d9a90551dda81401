namespace TableFlick.Server.Matchmaking;

/// <summary>Two players the queue put together, and which server each of them waits on.</summary>
public readonly record struct Pairing(QueueEntry A, string ServerA, QueueEntry B, string ServerB);

/// <summary>The quick-match queue: this server's alone, or one shared through Redis by many servers.</summary>
public interface IQuickMatchPool
{
    int Count { get; }
    void Enqueue(QueueEntry entry, string server);
    void Cancel(string playerId);

    /// <summary>The pairs that may play now, taken out of the queue (each pair by one server only).</summary>
    IReadOnlyList<Pairing> TakePairs(double now);
}

public sealed class LocalQuickMatchPool : IQuickMatchPool
{
    private readonly Matchmaker queue = new();
    private readonly string self;

    public LocalQuickMatchPool(string self) { this.self = self; }

    public int Count => queue.Count;

    public void Enqueue(QueueEntry entry, string server) => queue.Enqueue(entry);

    public void Cancel(string playerId) => queue.Cancel(playerId);

    public IReadOnlyList<Pairing> TakePairs(double now) =>
        queue.TakePairs(now).Select(p => new Pairing(p.A, self, p.B, self)).ToList();
}
