/*
 * Each frame sets width and height from the scale captured at creation times a sine of unscaled
 * time, so the pulse continues while game time is paused.
 */
using System.Numerics;

namespace TableFlick.Gui;

/// <summary>Breathes its object's scale gently around the scale it was built with.</summary>
public class Pulse : Component
{
    public float amount = 0.05f;
    public float speed = 4f;
    private Vector3 baseScale;
    private float phase;

    protected override void OnCreate() => baseScale = GameObject.LocalScale;

    protected override void OnUpdate()
    {
        phase += Clock.UnscaledDeltaTime * speed;
        // Sine repeats every Tau, so this keeps the phase small without a visible jump.
        if (phase > MathF.Tau) phase -= MathF.Tau;
        // With amount 0.05 the factor swings between 0.95 and 1.05.
        float k = 1 + amount * MathF.Sin(phase);
        GameObject.LocalScale = new Vector3(baseScale.X * k, baseScale.Y * k, baseScale.Z);
    }
}
