namespace TableFlick.Engine.Rendering;

/// <summary>How finely the window draws: the size of the off-screen picture against the window's.</summary>
public enum DrawLevel
{
    /// <summary>The window's own size: no smoothing beyond what the art and shaders do themselves.</summary>
    Low = 1,
    /// <summary>One and a half times the size, filtered down.</summary>
    Medium = 2,
    /// <summary>Twice the size, filtered down: the smoothest edges.</summary>
    High = 3,
}

/// <summary>
/// The player's choice of drawing quality and the level the window draws at now. With the choice
/// on automatic the drawer measures what each frame's drawing costs and steps the level down when
/// it stays over budget, and back up once there is clear room (see <see cref="QualityGovernor"/>).
/// </summary>
public static class DrawQuality
{
    /// <summary>A fixed level, or null for the level chosen by measured frame cost.</summary>
    public static DrawLevel? Choice { get; set; }

    /// <summary>The level drawn at now.</summary>
    public static DrawLevel Current => Choice ?? Governor.Level;

    /// <summary>Median cost of drawing one frame over the last samples, in milliseconds (0 before any).</summary>
    public static float DrawMs => Governor.MedianMs;

    /// <summary>Whether the automatic level rests on measured frames (a window of them has been timed).</summary>
    public static bool Measured => Governor.MedianMs > 0f;

    internal static readonly QualityGovernor Governor = new();

    /// <summary>
    /// Back to a fresh run's state: no fixed choice, nothing measured, the best level. Every host
    /// start and every closed window goes through here, so no run inherits another's frames.
    /// </summary>
    public static void Reset()
    {
        Choice = null;
        Governor.Reset();
    }

    /// <summary>Smoothing factor of a level: the off-screen picture's size against the window's.</summary>
    public static float Supersample(DrawLevel level) => level switch
    {
        DrawLevel.High => 2f,
        DrawLevel.Medium => 1.5f,
        _ => 1f,
    };
}

/// <summary>
/// Chooses the drawing level from measured frame costs. Costs are collected in a short window; the
/// median of a full window over budget steps the level down (a single slow frame never does), and
/// a long quiet stretch whose cost, scaled up to the next level's fill, still leaves ample room
/// steps it back up. A level stepped down from is only tried again after a long wait, so a machine
/// that sits at the edge does not flicker between two levels.
/// </summary>
public sealed class QualityGovernor
{
    /// <summary>What drawing may cost, leaving room in a 12-ms frame for the game's own step.</summary>
    public const float DrawBudgetMs = 10f;
    /// <summary>Samples in one window (about half a second at 60 frames a second).</summary>
    public const int Window = 31;
    /// <summary>Windows of headroom in a row before a step up is tried.</summary>
    public const int WindowsBeforeStepUp = 12;
    /// <summary>Windows before a level that proved too slow is tried again.</summary>
    public const int WindowsBeforeRetry = 120;

    private readonly float[] samples = new float[Window];
    private readonly float[] sorted = new float[Window];
    private int count;
    private int quietWindows;
    private int windowsSinceDrop = int.MaxValue / 2;
    private DrawLevel dropped = DrawLevel.Low;

    public DrawLevel Level { get; private set; } = DrawLevel.High;
    public float MedianMs { get; private set; }

    /// <summary>Starts over at the best level (a new window, a new machine).</summary>
    public void Reset(DrawLevel level = DrawLevel.High)
    {
        Level = level;
        count = 0;
        quietWindows = 0;
        windowsSinceDrop = int.MaxValue / 2;
        MedianMs = 0f;
    }

    /// <summary>Forgets the samples taken so far (a new scene: its first frames upload art).</summary>
    public void Forget() => count = 0;

    /// <summary>Adds the cost of one drawn frame; returns whether the level changed.</summary>
    public bool Add(float drawMs)
    {
        if (!float.IsFinite(drawMs) || drawMs < 0f) return false;
        samples[count++] = drawMs;
        if (count < Window) return false;
        count = 0;
        Array.Copy(samples, sorted, Window);
        Array.Sort(sorted);
        float median = sorted[Window / 2];
        MedianMs = median;
        if (windowsSinceDrop < int.MaxValue / 2) windowsSinceDrop++;

        if (median > DrawBudgetMs && Level > DrawLevel.Low)
        {
            dropped = Level;
            Level--;
            windowsSinceDrop = 0;
            quietWindows = 0;
            return true;
        }
        if (Level < DrawLevel.High && median * FillRatioUp(Level) < DrawBudgetMs * 0.6f) quietWindows++;
        else quietWindows = 0;
        bool retryAllowed = Level + 1 != dropped || windowsSinceDrop >= WindowsBeforeRetry;
        if (quietWindows >= WindowsBeforeStepUp && retryAllowed)
        {
            Level++;
            quietWindows = 0;
            return true;
        }
        return false;
    }

    /// <summary>How much more the next level up fills than <paramref name="level"/>.</summary>
    private static float FillRatioUp(DrawLevel level)
    {
        float now = DrawQuality.Supersample(level), up = DrawQuality.Supersample(level + 1);
        return up * up / (now * now);
    }
}
