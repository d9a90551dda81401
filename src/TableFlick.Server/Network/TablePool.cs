using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using TableFlick.Online;

namespace TableFlick.Server.Network;

/// <summary>What a room asks of a table.</summary>
public enum TableAsk
{
    /// <summary>The match's first turn.</summary>
    Begin,
    /// <summary>Check a shot on the room's state and, if it may be played, play it to rest.</summary>
    Shot,
    /// <summary>The side on turn let its shot clock run out.</summary>
    ShotClock,
    /// <summary>The match clock reached 0.</summary>
    MatchClock,
}

/// <summary>One event of one room: the room's sides and resting state, and the shot if it is one.</summary>
public sealed class TableJob
{
    public required object Owner { get; init; }
    /// <summary>The room's own table (<see cref="TablePool.NextHome"/>), which plays its events while it is free.</summary>
    public int Home { get; init; }
    public required TableAsk Ask { get; init; }
    public required byte[] First { get; init; }
    public required byte[] Second { get; init; }
    public byte[]? State { get; init; }
    public int Side { get; init; }
    public int Disc { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Phase { get; init; }
}

/// <summary>
/// What a table answered. A shot is answered twice: once checked (<see cref="Checked"/>, with
/// <see cref="Refused"/> null when it plays), then, if it plays, with the state it came to rest in.
/// </summary>
public sealed record TableAnswer(object Owner, TableAsk Ask, bool Checked, string? Refused, TableState? State, bool Finished, int ClockRanOutSide, string? Fault);

/// <summary>
/// The server's tables: several of the game's own two-player matches, each in a load context of its
/// own (the match's record, scene and clock are the game's statics, one set a context) on a thread
/// of its own. Each room has a table of its own, which plays its events: the physics of the room's
/// last turn (contacts, their warm starts) is still on it, as it is on the players' tables, and two
/// tables given the same event play it alike only when their histories agree. When that table is busy (another room's event, or the next
/// scene after a match it ended) a free table takes the event instead, so nobody waits behind a busy
/// table while another is idle. A room sends one event at a time, so its events play in order
/// whichever table takes them. Jobs are posted and answers taken on the server's own thread.
/// </summary>
public sealed class TablePool : IDisposable
{
    private readonly ConcurrentQueue<TableJob>[] queues;
    private readonly AutoResetEvent[] wake;
    /// <summary>1 while a table plays (or is not built yet, or could not be built): its events may be taken by another.</summary>
    private readonly int[] busy;
    private volatile bool closing;
    private int nextHome;
    private readonly ConcurrentQueue<TableAnswer> answers = new();
    private readonly AutoResetEvent answered = new(false);
    private readonly List<Thread> threads = new();
    private readonly Action<string> log;
    private long frames;
    private int ready, failed;

    /// <param name="tables">How many tables play at once.</param>
    /// <param name="log">Where a table's fault is said (one line each).</param>
    /// <param name="echo">Whether the tables' own game lines go to standard error.</param>
    public TablePool(int tables, Action<string> log, bool echo = false)
    {
        this.log = log;
        Tables = Math.Max(1, tables);
        queues = new ConcurrentQueue<TableJob>[Tables];
        wake = new AutoResetEvent[Tables];
        busy = new int[Tables];
        for (int i = 0; i < Tables; i++)
        {
            queues[i] = new ConcurrentQueue<TableJob>();
            wake[i] = new AutoResetEvent(false);
            busy[i] = 1;
        }
        for (int i = 0; i < Tables; i++)
        {
            int index = i;
            var thread = new Thread(() => Run(index, echo)) { IsBackground = true, Name = $"table {index + 1}" };
            threads.Add(thread);
            thread.Start();
        }
    }

    public int Tables { get; }

    /// <summary>Tables built and taking events.</summary>
    public int Ready => Volatile.Read(ref ready);

    /// <summary>Tables that could not be built (each said so in the log).</summary>
    public int Failed => Volatile.Read(ref failed);

    /// <summary>Frames all tables have stepped, for the server's figures.</summary>
    public long Frames => Interlocked.Read(ref frames);

    /// <summary>The table for a new room: each in turn.</summary>
    public int NextHome() => (int)((uint)Interlocked.Increment(ref nextHome) % (uint)Tables);

    public void Post(TableJob job)
    {
        // With no table to play it, the event is answered at once with the fault, never left waiting.
        if (Failed == Tables)
        {
            Answer(new TableAnswer(job.Owner, job.Ask, false, null, null, false, -1, "no table could be built"));
            return;
        }
        int home = (int)((uint)job.Home % (uint)Tables);
        queues[home].Enqueue(job);
        wake[home].Set();
        if (Volatile.Read(ref busy[home]) == 0) return;
        // The room's table is busy: a free one takes the event.
        for (int i = 0; i < Tables; i++)
        {
            if (i != home && Volatile.Read(ref busy[i]) == 0)
            {
                wake[i].Set();
                return;
            }
        }
    }

    /// <summary>This table's own next event, or else one waiting for a table that is busy.</summary>
    private bool TryNext(int index, out TableJob job)
    {
        if (queues[index].TryDequeue(out job!)) return true;
        for (int k = 1; k < Tables; k++)
        {
            int other = (index + k) % Tables;
            if (Volatile.Read(ref busy[other]) != 0 && queues[other].TryDequeue(out job!)) return true;
        }
        return false;
    }

    public bool TryTake(out TableAnswer answer) => answers.TryDequeue(out answer!);

    /// <summary>Waits up to <paramref name="milliseconds"/> for a table to answer (the server's loop rests here).</summary>
    public void Rest(int milliseconds) => answered.WaitOne(milliseconds);

    private void Answer(TableAnswer answer)
    {
        answers.Enqueue(answer);
        answered.Set();
    }

    private void Run(int index, bool echo)
    {
        int number = index + 1;
        TableDoor door;
        try
        {
            door = TableDoor.Open(echo);
            door.Warm();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Interlocked.Increment(ref failed);
            log($"Table {number} could not be built: {e.GetBaseException().Message}");
            return;
        }
        Interlocked.Increment(ref ready);
        try
        {
            while (true)
            {
                Volatile.Write(ref busy[index], 1);
                if (!TryNext(index, out var job))
                {
                    Volatile.Write(ref busy[index], 0);
                    // An event posted between the look and the flag finds this table busy and may
                    // wake nobody: look once more before resting.
                    if (TryNext(index, out job)) Volatile.Write(ref busy[index], 1);
                    else
                    {
                        if (closing) return;
                        // Woken by an event of its own rooms or one a busy table cannot take; the
                        // bound is a second look for the rare event posted while this table took another.
                        wake[index].WaitOne(10);
                        continue;
                    }
                }
                long before = door.Frames();
                try
                {
                    Play(door, job);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    door.Forget();
                    Answer(new TableAnswer(job.Owner, job.Ask, false, null, null, false, -1, e.GetBaseException().Message));
                }
                Interlocked.Add(ref frames, door.Frames() - before);
                // The next scene is built now, while the other tables take the events.
                if (door.Finished()) door.Ready();
            }
        }
        finally
        {
            door.Dispose();
        }
    }

    private void Play(TableDoor door, TableJob job)
    {
        byte[] after;
        switch (job.Ask)
        {
            case TableAsk.Begin:
                after = door.Begin(job.First, job.Second);
                break;
            case TableAsk.Shot:
                string? why = door.Refuse(job.First, job.Second, job.State!, job.Side, job.Disc, job.X, job.Y);
                Answer(new TableAnswer(job.Owner, job.Ask, true, why, null, false, -1, null));
                if (why is not null) return;
                after = door.Play(job.Side, job.Disc, job.X, job.Y, job.Phase);
                break;
            case TableAsk.ShotClock:
                after = door.RunOutShotClock(job.First, job.Second, job.State!);
                break;
            default:
                after = door.RunOutMatchClock(job.First, job.Second, job.State!);
                break;
        }
        var state = Wire.Read(after, out var fault) as TableState ?? throw new InvalidDataException($"the table's state does not read: {fault}");
        Answer(new TableAnswer(job.Owner, job.Ask, false, null, state, door.Finished(), door.ClockRanOutSide(), null));
    }

    /// <summary>Stops taking events; every table finishes those posted and closes (bounded wait).</summary>
    public void Dispose()
    {
        closing = true;
        foreach (var w in wake) w.Set();
        bool closed = true;
        foreach (var t in threads) closed &= t.Join(TimeSpan.FromSeconds(10));
        // A table still playing past the bound is a background thread: it must not find its signals gone.
        if (!closed) return;
        foreach (var w in wake) w.Dispose();
        answered.Dispose();
    }

    /// <summary>The game's assemblies loaded afresh: its statics are this table's alone.</summary>
    private sealed class TableContext : AssemblyLoadContext
    {
        private static readonly string Dir = Path.GetDirectoryName(typeof(Wire).Assembly.Location) is { Length: > 0 } d ? d : AppContext.BaseDirectory;

        public TableContext() : base("server table", isCollectible: true) { }

        protected override Assembly? Load(AssemblyName name)
        {
            // The game, the engine and their libraries come from the server's folder; the runtime's own are shared.
            var path = Path.Combine(Dir, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    /// <summary>The game's table door in its load context, its members bound once as delegates (only the runtime's types cross).</summary>
    private sealed class TableDoor
    {
        private TableContext? context;
        public required Func<byte[], byte[], byte[]> Begin { get; init; }
        public required Func<byte[], byte[], byte[], int, int, float, float, string?> Refuse { get; init; }
        public required Func<int, int, float, float, float, byte[]> Play { get; init; }
        public required Func<byte[], byte[], byte[], byte[]> RunOutShotClock { get; init; }
        public required Func<byte[], byte[], byte[], byte[]> RunOutMatchClock { get; init; }
        public required Func<long> Frames { get; init; }
        public required Func<bool> Finished { get; init; }
        public required Func<int> ClockRanOutSide { get; init; }
        public required Action Ready { get; init; }
        public required Action Warm { get; init; }
        public required Action Forget { get; init; }
        private Action? close;

        public static TableDoor Open(bool echo)
        {
            var context = new TableContext();
            try
            {
                var game = context.LoadFromAssemblyName(new AssemblyName(typeof(Wire).Assembly.GetName().Name!));
                var type = game.GetType(typeof(ServerTableDoor).FullName!, throwOnError: true)!;
                object door;
                try
                {
                    door = Activator.CreateInstance(type, new object[] { echo })!;
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    throw e.InnerException;
                }
                T Bind<T>(string name) where T : Delegate =>
                    (type.GetMethod(name) ?? type.GetProperty(name)?.GetMethod ?? throw new MissingMethodException(type.Name, name)).CreateDelegate<T>(door);
                return new TableDoor
                {
                    context = context,
                    Begin = Bind<Func<byte[], byte[], byte[]>>(nameof(ServerTableDoor.Begin)),
                    Refuse = Bind<Func<byte[], byte[], byte[], int, int, float, float, string?>>(nameof(ServerTableDoor.Refuse)),
                    Play = Bind<Func<int, int, float, float, float, byte[]>>(nameof(ServerTableDoor.Play)),
                    RunOutShotClock = Bind<Func<byte[], byte[], byte[], byte[]>>(nameof(ServerTableDoor.RunOutShotClock)),
                    RunOutMatchClock = Bind<Func<byte[], byte[], byte[], byte[]>>(nameof(ServerTableDoor.RunOutMatchClock)),
                    Frames = Bind<Func<long>>(nameof(ServerTableDoor.Frames)),
                    Finished = Bind<Func<bool>>(nameof(ServerTableDoor.Finished)),
                    ClockRanOutSide = Bind<Func<int>>(nameof(ServerTableDoor.ClockRanOutSide)),
                    Ready = Bind<Action>(nameof(ServerTableDoor.Ready)),
                    Warm = Bind<Action>(nameof(ServerTableDoor.Warm)),
                    Forget = Bind<Action>(nameof(ServerTableDoor.Forget)),
                    close = Bind<Action>(nameof(ServerTableDoor.Dispose)),
                };
            }
            catch
            {
                context.Unload();
                throw;
            }
        }

        public void Dispose()
        {
            try { close?.Invoke(); }
            catch (Exception e) when (e is not OutOfMemoryException) { /* the context goes anyway */ }
            close = null;
            context?.Unload();
            context = null;
        }
    }
}
