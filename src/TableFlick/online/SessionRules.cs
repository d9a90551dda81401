namespace TableFlick.Online;

/// <summary>
/// The rules that end an online match early, kept once for the host, its guest and the match
/// server: each player may be away for <see cref="ReconnectBudget"/> seconds in all, and a side that
/// lets its shot clock run out <see cref="StallLimit"/> turns in a row loses by forfeit. It only
/// counts; whoever decides the match acts on what it answers.
/// </summary>
public sealed class SessionRules
{
    /// <summary>Seconds each player may be away from a match in all before it is lost by forfeit.</summary>
    public const float ReconnectBudget = 90f;
    /// <summary>Turns in a row a side may let its shot clock run out; the last of them loses by forfeit.</summary>
    public const int StallLimit = 3;

    private readonly int[] stalls = new int[2];

    /// <summary>Seconds of reconnect budget each side has left.</summary>
    public float[] Budget { get; } = { ReconnectBudget, ReconnectBudget };

    /// <summary>Turns in a row each side has let its shot clock run out.</summary>
    public IReadOnlyList<int> Stalls => stalls;

    /// <summary>The side was away for <paramref name="seconds"/>: its budget runs. True once it is spent.</summary>
    public bool Away(int side, float seconds)
    {
        if ((uint)side > 1) return false;
        if (float.IsFinite(seconds) && seconds > 0f) Budget[side] = MathF.Max(0f, Budget[side] - seconds);
        return Budget[side] <= 0f;
    }

    /// <summary>The side shot: its run of emptied shot clocks is over.</summary>
    public void Shot(int side)
    {
        if ((uint)side <= 1) stalls[side] = 0;
    }

    /// <summary>The side let its shot clock run out once more. True when that run loses the match by forfeit.</summary>
    public bool Stalled(int side)
    {
        if ((uint)side > 1) return false;
        stalls[side]++;
        return stalls[side] >= StallLimit;
    }

    /// <summary>Writes the counts into a state, as the deciding table sends it.</summary>
    public void Stamp(TableState state)
    {
        state.FirstStalls = stalls[0];
        state.SecondStalls = stalls[1];
        state.FirstBudget = Budget[0];
        state.SecondBudget = Budget[1];
    }

    /// <summary>Takes the deciding table's budgets: a budget only ever goes down, whoever counted it.</summary>
    public void Take(TableState state)
    {
        if (float.IsFinite(state.FirstBudget)) Budget[0] = MathF.Min(Budget[0], MathF.Max(0f, state.FirstBudget));
        if (float.IsFinite(state.SecondBudget)) Budget[1] = MathF.Min(Budget[1], MathF.Max(0f, state.SecondBudget));
    }
}
