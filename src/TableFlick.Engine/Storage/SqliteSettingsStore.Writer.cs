using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Storage;

/// <summary>
/// The writer side of the store. The frame thread only records the newest value of each key it
/// writes; a writer thread commits what is recorded, all of it in one transaction. When the file
/// is busy or a write fails, what was not written goes back to the record (unless a newer value
/// came meanwhile) and the writer tries again after a pause, so the file catches up once the other
/// program lets go. A batch is handed over whole, never half of it.
/// </summary>
public sealed partial class SqliteSettingsStore
{
    private enum Op : byte { SetInt, SetString, Delete }

    private readonly struct Pending
    {
        public readonly Op Op;
        public readonly int Int;
        public readonly string? Text;
        public Pending(Op op, int i, string? s) { Op = op; Int = i; Text = s; }
    }

    private readonly object gate = new();
    // Two records swapped between the threads, so steady writing allocates nothing.
    private Dictionary<string, Pending> recorded = new(StringComparer.Ordinal);
    private Dictionary<string, Pending> writing = new(StringComparer.Ordinal);
    private int openBatches;
    private long accepted, persisted;
    private bool stopping, abandon;
    private Thread? writer;
    private readonly BatchScope batchScope;
    private bool batchScopeOut;

    private SqliteCommand? upsert, delete;
    private SqliteParameter? pKey, pKind, pInt, pText, pDelKey;

    private int failuresInARow;
    private string? lastFailure;
    private long busyWrites;

    /// <summary>Tries at writing that found the file busy (for tests and diagnostics).</summary>
    public long BusyWriteAttempts => Interlocked.Read(ref busyWrites);

    /// <summary>Writes recorded but not yet on disk.</summary>
    public int WaitingWrites
    {
        get { lock (gate) return recorded.Count + writing.Count; }
    }

    public override void SetInt(string key, int value)
    {
        base.SetInt(key, value);
        Record(key, new Pending(Op.SetInt, value, null));
    }

    public override void SetString(string key, string value)
    {
        base.SetString(key, value);
        Record(key, new Pending(Op.SetString, 0, value ?? ""));
    }

    public override void DeleteKey(string key)
    {
        base.DeleteKey(key);
        Record(key, new Pending(Op.Delete, 0, null));
    }

    private void Record(string key, Pending op)
    {
        if (writer is null) return;
        lock (gate)
        {
            recorded[key] = op;
            accepted++;
            if (openBatches == 0) Monitor.PulseAll(gate);
        }
    }

    public override IDisposable Batch()
    {
        if (writer is null) return base.Batch();
        lock (gate) openBatches++;
        if (batchScopeOut) return new BatchScope(this);
        batchScopeOut = true;
        batchScope.Armed = true;
        return batchScope;
    }

    private void EndBatch(BatchScope scope)
    {
        if (ReferenceEquals(scope, batchScope)) batchScopeOut = false;
        lock (gate)
        {
            if (openBatches > 0) openBatches--;
            if (openBatches == 0) Monitor.PulseAll(gate);
        }
    }

    private sealed class BatchScope : IDisposable
    {
        private readonly SqliteSettingsStore owner;
        public bool Armed;
        public BatchScope(SqliteSettingsStore owner) { this.owner = owner; Armed = true; }
        public void Dispose()
        {
            if (!Armed) return;
            Armed = false;
            owner.EndBatch(this);
        }
    }

    /// <summary>Waits until every write so far is on disk, or the quit wait has passed.</summary>
    public override void Flush() => FlushWithin(options.QuitWait);

    /// <summary>Waits until every write made so far is committed; false if that did not happen in time.</summary>
    public bool FlushWithin(TimeSpan wait)
    {
        if (writer is null) return true;
        var clock = Stopwatch.StartNew();
        lock (gate)
        {
            long target = accepted;
            Monitor.PulseAll(gate);
            while (persisted < target)
            {
                var left = wait - clock.Elapsed;
                if (left <= TimeSpan.Zero || !writer.IsAlive) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void StartWriter()
    {
        if (connection is null) return;
        PrepareCommands();
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings writer" };
        writer.Start();
    }

    private void PrepareCommands()
    {
        upsert = connection!.CreateCommand();
        upsert.CommandText = "INSERT INTO settings(key, kind, ivalue, svalue) VALUES($k, $kind, $i, $s) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, svalue = excluded.svalue;";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$i", SqliteType.Integer);
        pText = upsert.Parameters.Add("$s", SqliteType.Text);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $k;";
        pDelKey = delete.Parameters.Add("$k", SqliteType.Text);
    }

    private void CloseCommands()
    {
        upsert?.Dispose(); upsert = null;
        delete?.Dispose(); delete = null;
    }

    private void WriterLoop()
    {
        WriteBackup();
        long retryAt = 0;
        while (true)
        {
            long upTo;
            lock (gate)
            {
                while (true)
                {
                    if (abandon) return;
                    bool ready = recorded.Count > 0 && openBatches == 0;
                    if (!ready)
                    {
                        if (stopping && recorded.Count == 0) return;
                        Monitor.PulseAll(gate);
                        Monitor.Wait(gate);
                        continue;
                    }
                    long now = Environment.TickCount64;
                    if (failuresInARow == 0 || now >= retryAt) break;
                    Monitor.Wait(gate, (int)Math.Min(int.MaxValue, retryAt - now));
                }
                (recorded, writing) = (writing, recorded);
                upTo = accepted;
            }

            try
            {
                Commit(writing);
                writing.Clear();
                // Said before the waiters hear of it, so the log is complete when a flush returns.
                if (failuresInARow > 0) Log.Info($"Settings store: the waiting changes are now written to {FilePath}.");
                failuresInARow = 0;
                lastFailure = null;
                lock (gate)
                {
                    persisted = upTo;
                    Monitor.PulseAll(gate);
                }
            }
            catch (SqliteException e)
            {
                lock (gate)
                {
                    // A newer value recorded meanwhile wins over the one that failed.
                    foreach (var kv in writing) recorded.TryAdd(kv.Key, kv.Value);
                    writing.Clear();
                }
                bool busy = Classify(e) == Outcome.Busy;
                if (failuresInARow == 0 || lastFailure != e.Message)
                {
                    Log.Info(busy
                        ? $"Settings store: {FilePath} is busy (another program is using it); changes are kept and written when it is free."
                        : $"Settings store: a write to {FilePath} failed ({e.Message}); changes are kept and tried again.");
                }
                if (busy) Interlocked.Increment(ref busyWrites);
                lastFailure = e.Message;
                failuresInARow++;
                long pause = Math.Min((long)options.LongestRetryPause.TotalMilliseconds, 50L << Math.Min(failuresInARow, 10));
                retryAt = Environment.TickCount64 + pause;
            }
        }
    }

    private void Commit(Dictionary<string, Pending> ops)
    {
        using var t = connection!.BeginTransaction(deferred: false);
        upsert!.Transaction = t;
        delete!.Transaction = t;
        foreach (var (key, op) in ops)
        {
            if (op.Op == Op.Delete)
            {
                pDelKey!.Value = key;
                delete.ExecuteNonQuery();
                continue;
            }
            pKey!.Value = key;
            pKind!.Value = op.Op == Op.SetInt ? (int)StoredKind.Int : (int)StoredKind.String;
            pInt!.Value = op.Op == Op.SetInt ? op.Int : DBNull.Value;
            pText!.Value = op.Op == Op.SetString ? op.Text ?? "" : DBNull.Value;
            upsert.ExecuteNonQuery();
        }
        t.Commit();
    }

    private void StopWriter()
    {
        var w = writer;
        if (w is null) return;
        lock (gate)
        {
            stopping = true;
            openBatches = 0; // a scope left open at quit must not hold the last writes back
            Monitor.PulseAll(gate);
        }
        if (!w.Join(options.QuitWait))
        {
            lock (gate)
            {
                abandon = true;
                Monitor.PulseAll(gate);
            }
            w.Join();
            int lost = recorded.Count + writing.Count;
            Log.Info($"Settings store: {lost} change{(lost == 1 ? "" : "s")} could not be written to {FilePath} before closing ({lastFailure ?? "the file stayed busy"}).");
        }
        writer = null;
    }
}
