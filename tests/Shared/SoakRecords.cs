using System.Numerics;

namespace TableFlick.Testing;

/// <summary>The ways a match can be played, as the menus lead into them.</summary>
public enum SoakMode { VsCpu, TwoPlayers, TrickshotOnePlayer, TrickshotTwoPlayers, Tournament, ShootOut }

/// <summary>What one soak match found. A match with no fault has <see cref="Fault"/> null.</summary>
public sealed class SoakMatch
{
    public SoakMode Mode;
    public int Seed;
    /// <summary>The CPU level stored for the match (single matches play it; the other modes keep their own CPU).</summary>
    public CpuLevel Level;
    /// <summary>Exceptions that escaped a frame plus the faults the engine contained and logged.</summary>
    public int Exceptions;
    /// <summary>Bodies whose position or velocity stopped being a number (each body counted once).</summary>
    public int NotANumber;
    /// <summary>Bodies seen off the table (each body counted once).</summary>
    public int OffTable;
    /// <summary>No new turn within the bound, no end within the bound, or no way on after the end.</summary>
    public bool Stuck;
    /// <summary>The rewards or the tournament record were written a wrong number of times.</summary>
    public bool BookingFault;
    public bool Finished;
    public long Frames;
    public double GameSeconds;
    public int PlayerGoals, OpponentGoals;
    /// <summary>The longest stretch of play between two new turns (the first turn counts from the scene's start).</summary>
    public double LongestTurn;
    /// <summary>Human turns in which the automatic player let the shot clock run.</summary>
    public int TurnsLetRun;
    /// <summary>The first thing that went wrong, in words.</summary>
    public string? Fault;

    public bool Failed => Fault is not null;

    internal void Fail(string what) => Fault ??= what;
}

/// <summary>Totals over many soak matches.</summary>
public sealed class SoakReport
{
    public int Matches, Failed, Exceptions, NotANumber, OffTable, Stuck, BookingFaults, Goals, TurnsLetRun;
    public long Frames;
    public double GameSeconds, LongestTurn;
    public SoakMatch? FirstFailure;

    public void Add(SoakMatch m)
    {
        Matches++;
        Exceptions += m.Exceptions;
        NotANumber += m.NotANumber;
        OffTable += m.OffTable;
        if (m.Stuck) Stuck++;
        if (m.BookingFault) BookingFaults++;
        Frames += m.Frames;
        GameSeconds += m.GameSeconds;
        LongestTurn = Math.Max(LongestTurn, m.LongestTurn);
        TurnsLetRun += m.TurnsLetRun;
        Goals += m.PlayerGoals + m.OpponentGoals;
        if (m.Failed)
        {
            Failed++;
            FirstFailure ??= m;
        }
    }
}

/// <summary>Knobs of a soak match; the defaults are what the benchmark runs.</summary>
public sealed class SoakOptions
{
    /// <summary>The stored match length choice ("GameTime") for every match; null: as the menus store it, drawn per match.</summary>
    public int? GameTime;
    /// <summary>Longest stretch of game time a running match may go without a new turn.</summary>
    public double TurnBoundSeconds = 60;
    /// <summary>Game time a shoot-out may take before it counts as stuck (it has no clock of its own).</summary>
    public double ShootOutBoundSeconds = 900;
    /// <summary>
    /// Share of human turns in which the automatic player holds back and lets the shot clock run out,
    /// so the turn handover on an empty clock (and a trickshot's new layout after it) is played too.
    /// </summary>
    public double LetClockRunOut = 0.15;
    /// <summary>Called before every frame with the frame's number in the match; tests plant faults with it.</summary>
    public Action<long>? BeforeFrame;
}

/// <summary>
/// The units of every side and the ball in a match scene, each checked for being a number and for
/// being on the table; each body is reported once.
/// </summary>
public sealed class BodyWatch
{
    private const float Margin = 0.05f;
    private SceneObject[] bodies = Array.Empty<SceneObject>();
    private RigidBody?[] rigid = Array.Empty<RigidBody?>();
    private bool[] reported = Array.Empty<bool>();
    private Vector3[] still = Array.Empty<Vector3>();

    public int NotANumber, OffTable;

    /// <summary>Takes the bodies of <paramref name="scene"/>, active or not (a side may be switched off by the mode).</summary>
    public void Find(Scene scene)
    {
        var found = new List<SceneObject>();
        foreach (var o in scene.Objects)
            if (o.Tag is "Player" or "Player_2" or "Opponent" or "ball" && o.GetComponent<RigidBody>() is not null)
                found.Add(o);
        bodies = found.ToArray();
        rigid = new RigidBody?[bodies.Length];
        for (int i = 0; i < bodies.Length; i++) rigid[i] = bodies[i].GetComponent<RigidBody>();
        reported = new bool[bodies.Length];
    }

    /// <summary>Forgets the bodies (the scene holding them is gone).</summary>
    public void Clear()
    {
        bodies = Array.Empty<SceneObject>();
        rigid = Array.Empty<RigidBody?>();
        reported = Array.Empty<bool>();
    }

    /// <summary>Remembers where every body is now, for <see cref="FirstMoved"/>.</summary>
    public void Remember()
    {
        if (still.Length != bodies.Length) still = new Vector3[bodies.Length];
        for (int i = 0; i < bodies.Length; i++) still[i] = bodies[i].Position;
    }

    /// <summary>The first shown body that is not where <see cref="Remember"/> last found it, or null.</summary>
    public SceneObject? FirstMoved()
    {
        if (still.Length != bodies.Length) return null;
        for (int i = 0; i < bodies.Length; i++)
            if (!bodies[i].IsDestroyed && bodies[i].ActiveInHierarchy && bodies[i].Position != still[i]) return bodies[i];
        return null;
    }

    /// <summary>Checks every body once; false when one is no number. Each new fault goes to <paramref name="fail"/>.</summary>
    public bool Check(double gameSeconds, Action<string> fail)
    {
        bool numbers = true;
        for (int i = 0; i < bodies.Length; i++)
        {
            var o = bodies[i];
            if (reported[i] || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var p = o.Position;
            var v = rigid[i]?.Velocity ?? Vector3.Zero;
            if (!Finite(p) || !Finite(v))
            {
                reported[i] = true;
                NotANumber++;
                fail($"\"{o.Name}\" ({o.Tag}) at {p} moving {v} at {gameSeconds:0.00} s of play");
                numbers = false;
            }
            else if (!OnTable(p, o.Tag == "ball"))
            {
                reported[i] = true;
                OffTable++;
                fail($"\"{o.Name}\" ({o.Tag}) off the table at {p} at {gameSeconds:0.00} s of play");
            }
        }
        return numbers;
    }

    /// <summary>
    /// Whether a body's centre lies on the table: between the rails and, for a disc, between the goal
    /// lines (each goal end is a wall to discs); the ball may also be inside a goal.
    /// </summary>
    public static bool OnTable(Vector3 p, bool ball) =>
        MathF.Abs(p.X) <= Pitch.HalfLength + (ball ? Pitch.GoalDepth : 0) + Margin
        && MathF.Abs(p.Y - Pitch.CentreY) <= Pitch.HalfWidth + Margin;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>A settings store that counts the writes to each key, over another store.</summary>
public sealed class CountingStore : ISettingsStore
{
    private readonly ISettingsStore inner;
    private readonly Dictionary<string, int> writes = new(StringComparer.Ordinal);

    public CountingStore(ISettingsStore inner) { this.inner = inner; }

    public int Writes(string key) => writes.TryGetValue(key, out int n) ? n : 0;
    public void ClearCounts() => writes.Clear();

    private void Count(string key) => writes[key] = Writes(key) + 1;

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Count(key); inner.SetInt(key, value); }
    public void SetString(string key, string value) { Count(key); inner.SetString(key, value); }
    public void DeleteKey(string key) { Count(key); inner.DeleteKey(key); }
    public IDisposable Batch() => inner.Batch();
    public void Flush() => inner.Flush();
    public void Dispose() => inner.Dispose();
}
