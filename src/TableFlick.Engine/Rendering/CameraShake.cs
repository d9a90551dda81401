using System.Numerics;

namespace TableFlick.Engine;

/// <summary>
/// Shakes the camera it sits on: each shake has a magnitude, a roughness (how fast it wobbles), and
/// fade-in and fade-out times. Shakes add up; the offset only moves the picture, never the camera's
/// place that the pointer is projected through.
/// </summary>
public sealed class CameraShake : Component
{
    private struct Shake
    {
        public float magnitude, roughness, fadeIn, fadeOut, age, seed;
        public bool active;
    }

    private readonly Shake[] shakes = new Shake[8];
    private Camera? cam;

    /// <summary>How far a shake of magnitude 1 moves the view along each axis (world units).</summary>
    public Vector3 positionInfluence = new(0.15f, 0.15f, 0.15f);
    /// <summary>How far a shake of magnitude 1 turns the view about each axis (degrees); only z shows from above.</summary>
    public Vector3 rotationInfluence = new(1f, 1f, 1f);

    public static CameraShake? Instance => Camera.main?.GetComponent<CameraShake>();

    /// <summary>Starts one shake that fades in, then out, and ends by itself.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        int slot = 0;
        for (int i = 0; i < shakes.Length; i++)
            if (!shakes[i].active) { slot = i; break; }
        shakes[slot] = new Shake
        {
            magnitude = magnitude, roughness = roughness, fadeIn = Math.Max(1e-4f, fadeInTime),
            fadeOut = Math.Max(1e-4f, fadeOutTime), age = 0, seed = slot * 17.3f + Clock.Time, active = true,
        };
    }

    public bool IsShaking
    {
        get
        {
            foreach (var s in shakes) if (s.active) return true;
            return false;
        }
    }

    protected internal override void OnLateUpdate()
    {
        // Components stay on their object, so the camera found once is kept (a copy finds its own).
        if (cam is null || cam.GameObject != GameObject) cam = GetComponent<Camera>();
        if (cam is null) return;
        Vector3 offset = default;
        float roll = 0;
        float dt = Clock.DeltaTime;
        for (int i = 0; i < shakes.Length; i++)
        {
            ref var s = ref shakes[i];
            if (!s.active) continue;
            s.age += dt;
            float amount = s.age < s.fadeIn ? s.age / s.fadeIn : 1f - (s.age - s.fadeIn) / s.fadeOut;
            if (amount <= 0f && s.age >= s.fadeIn) { s.active = false; continue; }
            float phase = s.age * s.roughness * 6f + s.seed;
            float m = s.magnitude * Math.Clamp(amount, 0f, 1f);
            offset += new Vector3(Wobble(phase, 0.0f) * positionInfluence.X, Wobble(phase, 3.1f) * positionInfluence.Y, 0) * m;
            roll += Wobble(phase, 7.7f) * rotationInfluence.Z * m;
        }
        cam.shakeOffset = offset;
        cam.shakeRoll = roll;
    }

    // Smooth noise from a few incommensurate sines: cheap, allocation-free and never repeats visibly.
    private static float Wobble(float t, float k) =>
        (MathF.Sin(t * 1.00f + k) + 0.6f * MathF.Sin(t * 2.31f + k * 1.7f) + 0.3f * MathF.Sin(t * 4.13f + k * 2.3f)) / 1.9f;
}
