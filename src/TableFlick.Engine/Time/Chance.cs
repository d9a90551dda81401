namespace TableFlick.Engine.Time;

/// <summary>Where the game's random numbers come from.</summary>
public interface IChanceSource
{
    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    int Range(int min, int max);
    /// <summary>Uniform float in [min, max].</summary>
    float Range(float min, float max);
    /// <summary>Uniform float in [0, 1].</summary>
    float Value();
}

public sealed class SeededChance : IChanceSource
{
    private readonly Random random;
    public SeededChance(int seed) { random = new Random(seed); }
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
    public float Range(float min, float max) => min + (max - min) * Value();
    public float Value() => (float)(random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}

/// <summary>
/// Chance for tests: answers from a queue of prepared values (each returned as it is, clamped to the
/// asked range), and from a seeded source once the queue is empty.
/// </summary>
public sealed class ScriptedChance : IChanceSource
{
    private readonly Queue<double> script = new();
    private readonly SeededChance fallback;

    public ScriptedChance(int seed = 1) { fallback = new SeededChance(seed); }

    public ScriptedChance Then(params double[] values)
    {
        foreach (var v in values) script.Enqueue(v);
        return this;
    }

    public int Pending => script.Count;

    public int Range(int min, int max)
    {
        if (script.Count == 0) return fallback.Range(min, max);
        int v = (int)script.Dequeue();
        return max <= min ? min : Math.Clamp(v, min, max - 1);
    }

    public float Range(float min, float max)
    {
        if (script.Count == 0) return fallback.Range(min, max);
        float v = (float)script.Dequeue();
        return Math.Clamp(v, Math.Min(min, max), Math.Max(min, max));
    }

    public float Value() => Range(0f, 1f);
}

/// <summary>The game's dice.</summary>
public static class Chance
{
    private static IChanceSource source = new SeededChance(Environment.TickCount);

    public static IChanceSource Source
    {
        get => source;
        set => source = value;
    }

    public static void Seed(int seed) => source = new SeededChance(seed);

    public static int Range(int min, int max) => source.Range(min, max);
    public static float Range(float min, float max) => source.Range(min, max);
    public static float Value => source.Value();
}
