namespace TableFlick.Engine.Core;

/// <summary>
/// One line the player must read whatever scene is showing (the save cannot be written this run,
/// say). The desktop host draws it as a band across the foot of the window for a while; it runs on
/// real frame time, so a paused match does not keep it up.
/// </summary>
public static class Notice
{
    public const float ShownSeconds = 10f;
    /// <summary>The last part of <see cref="ShownSeconds"/>, in which the band fades out.</summary>
    public const float FadeSeconds = 1f;

    private static float left;

    /// <summary>The line on screen now, or null.</summary>
    public static string? Current { get; private set; }

    /// <summary>How opaque the band is now: 1 while shown, falling to 0 as it goes.</summary>
    public static float Opacity => Current is null ? 0f : Math.Clamp(left / FadeSeconds, 0f, 1f);

    public static void Show(string text, float seconds = ShownSeconds)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        Current = text;
        left = Math.Max(seconds, 0.1f);
    }

    internal static void Advance(float realSeconds)
    {
        if (Current is null) return;
        left -= realSeconds;
        if (left <= 0f) Current = null;
    }

    internal static void Reset()
    {
        Current = null;
        left = 0f;
    }
}
