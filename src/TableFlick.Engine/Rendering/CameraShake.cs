using System.Numerics;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// Shakes the camera it sits on: each shake has a magnitude, a roughness (how fast it wobbles), and
/// fade-in and fade-out times. Shakes add up; the offset only moves the picture, never the camera's
/// place that the pointer is projected through.
/// </summary>
public sealed class CameraShake : Component
{
    private struct Shake
    {
        public float Magnitude, Roughness, FadeIn, FadeOut, Age, Seed;
        public bool Active;
    }

    private readonly Shake[] shakes = new Shake[8];
    private Camera? cam;

    /// <summary>How far a shake of magnitude 1 moves the view along each axis (world units).</summary>
    public Vector3 PositionInfluence = new(0.15f, 0.15f, 0.15f);
    /// <summary>How far a shake of magnitude 1 turns the view about each axis (degrees); only z shows from above.</summary>
    public Vector3 RotationInfluence = new(1f, 1f, 1f);

    public static CameraShake? Instance => Camera.Main?.GetComponent<CameraShake>();

    /// <summary>Starts one shake that fades in, then out, and ends by itself.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        int slot = 0;
        for (int i = 0; i < shakes.Length; i++)
            if (!shakes[i].Active) { slot = i; break; }
        shakes[slot] = new Shake
        {
            Magnitude = magnitude, Roughness = roughness, FadeIn = Math.Max(1e-4f, fadeInTime),
            FadeOut = Math.Max(1e-4f, fadeOutTime), Age = 0, Seed = slot * 17.3f + Clock.Time, Active = true,
        };
    }

    public bool IsShaking
    {
        get
        {
            foreach (var s in shakes) if (s.Active) return true;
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
            if (!s.Active) continue;
            s.Age += dt;
            float amount = s.Age < s.FadeIn ? s.Age / s.FadeIn : 1f - (s.Age - s.FadeIn) / s.FadeOut;
            if (amount <= 0f && s.Age >= s.FadeIn) { s.Active = false; continue; }
            float phase = s.Age * s.Roughness * 6f + s.Seed;
            float m = s.Magnitude * Math.Clamp(amount, 0f, 1f);
            offset += new Vector3(Wobble(phase, 0.0f) * PositionInfluence.X, Wobble(phase, 3.1f) * PositionInfluence.Y, 0) * m;
            roll += Wobble(phase, 7.7f) * RotationInfluence.Z * m;
        }
        cam.ShakeOffset = offset;
        cam.ShakeRoll = roll;
    }

    // Smooth noise from a few incommensurate sines: cheap, allocation-free and never repeats visibly.
    private static float Wobble(float t, float k) =>
        (MathF.Sin(t * 1.00f + k) + 0.6f * MathF.Sin(t * 2.31f + k * 1.7f) + 0.3f * MathF.Sin(t * 4.13f + k * 2.3f)) / 1.9f;
}
