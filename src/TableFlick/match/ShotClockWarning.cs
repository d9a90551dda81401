using System.Numerics;

namespace TableFlick.Match;

/// <summary>
/// Marks the last seconds of a running shot clock: the bar flashes twice a second and a soft tick
/// sounds at each whole second left, so a turn never runs out unnoticed. It only reads the match
/// manager's clocks; the bar's own colour rule stays with the manager, and the flash is laid over it
/// after the frame's updates.
/// </summary>
public sealed class ShotClockWarning : Component
{
    public const float WarningSeconds = 5f;

    public AudioClip? tick;
    public float tickVolume = 0.7f;
    /// <summary>The bright half of the flash; the other half is the bar's own colour.</summary>
    public Color flashColor = new(1f, 0.95f, 0.6f, 1f);
    /// <summary>The bar stands this much taller in the bright half, filling its track.</summary>
    public float flashGrowth = 1.35f;

    private GlobalGameManager? gm;
    private AudioSource? source;
    private Renderer? bar1, bar2;
    private int lastWholeSecond = int.MaxValue;

    /// <summary>Ticks played in this scene.</summary>
    public int Ticks { get; private set; }
    /// <summary>Whether the bar shows the bright half of the flash this frame.</summary>
    public bool FlashOn { get; private set; }

    protected override void OnCreate()
    {
        gm = GetComponent<GlobalGameManager>();
        source = GetComponent<AudioSource>();
    }

    protected override void OnLateUpdate()
    {
        FlashOn = false;
        if (gm is null) return;
        bar1 ??= gm.p1TimeBar?.GetComponentInChildren<Renderer>();
        bar2 ??= gm.p2TimeBar?.GetComponentInChildren<Renderer>();

        float left = SecondsLeft(gm, out bool first);
        if (!(left > 0f) || left > WarningSeconds)
        {
            lastWholeSecond = int.MaxValue;
            // A clock stopped in its last seconds (a shot, a goal, the end) keeps no bump.
            Grow(gm.p1TimeBar, 1f);
            Grow(gm.p2TimeBar, 1f);
            return;
        }

        int whole = (int)MathF.Ceiling(left);
        if (whole < lastWholeSecond)
        {
            Ticks++;
            source?.PlayOneShot(tick, tickVolume);
        }
        lastWholeSecond = whole;

        // Bright in the first half of every second, starting with the tick.
        FlashOn = left - MathF.Floor(left) >= 0.5f || left == MathF.Floor(left);
        var bar = first ? bar1 : bar2;
        if (FlashOn && bar is not null) bar.Material.Color = flashColor;
        Grow(first ? gm.p1TimeBar : gm.p2TimeBar, FlashOn ? flashGrowth : 1f);
    }

    private static void Grow(SceneObject? bar, float height)
    {
        if (bar is null) return;
        var s = bar.LocalScale;
        if (s.Y != height) bar.LocalScale = new Vector3(s.X, height, s.Z);
    }

    /// <summary>
    /// Seconds left on the clock that runs now, or 0 when none runs: the clocks stand still while a
    /// shot or goal is handled, after the end, in the shoot-out, and before the first turn.
    /// </summary>
    private static float SecondsLeft(GlobalGameManager gm, out bool first)
    {
        first = GlobalGameManager.playersTurn;
        if (GlobalGameManager.gameIsFinished || GlobalGameManager.goalHappened || GlobalGameManager.shootHappened ||
            GlobalGameManager.isPenaltyKick)
            return 0f;
        if (!GlobalGameManager.playersTurn && !GlobalGameManager.opponentsTurn) return 0f;
        return first ? Share(gm.p1TimeBarCurrentScale, gm.p1TimeBarInitScale) * gm.p1ShootTime
            : Share(gm.p2TimeBarCurrentScale, gm.p2TimeBarInitScale) * gm.p2ShootTime;
    }

    private static float Share(float current, float full) => full > 0f ? current / full : 0f;
}
