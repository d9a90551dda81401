namespace TableFlick.Engine.Time;

/// <summary>
/// The game's clock. Scaled time is the only time game code reads; the frame loop advances it once
/// per frame and applies the time scale here and nowhere else.
/// </summary>
public static class Clock
{
    /// <summary>Longest frame the game will simulate: a stall must not fling the match forward.</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime { get; private set; }
    /// <summary>Real seconds of this frame (capped), for effects that run while paused.</summary>
    public static float UnscaledDeltaTime { get; private set; }
    // Kept in double so that 90 frames of 1/60 s reach 1.5 s exactly when the waits compare them.
    private static double sinceLoad, total, unscaledTotal;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float TimeSinceLevelLoad => (float)sinceLoad;
    /// <summary>Scaled seconds since the run began.</summary>
    public static float Time => (float)total;
    /// <summary>Real seconds since the run began.</summary>
    public static float UnscaledTime => (float)unscaledTotal;
    /// <summary>Scaled seconds since the run began, at full precision (for waits).</summary>
    public static double TimeExact => total;
    /// <summary>Fixed physics step in scaled seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static long FrameCount { get; private set; }

    private static float scale = 1f;

    /// <summary>The scale of game time: 0 pauses, 1 is normal. Negative or non-finite values read as 0.</summary>
    public static float TimeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        sinceLoad = total = unscaledTotal = 0;
        FrameCount = 0;
        scale = 1f;
        FixedDeltaTime = 0.02f;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = Math.Min(realDelta, MaxFrameDelta);
        DeltaTime = UnscaledDeltaTime * scale;
        total += DeltaTime;
        sinceLoad += DeltaTime;
        unscaledTotal += UnscaledDeltaTime;
        FrameCount++;
    }

    /// <summary>
    /// A new scene has lived no time yet: its scene-start steps, run at the end of the frame that
    /// loaded it, see a frame time of 0, and its own clock starts at 0.
    /// </summary>
    internal static void SceneLoaded()
    {
        sinceLoad = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
    }
}
