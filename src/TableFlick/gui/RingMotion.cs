using System.Numerics;

namespace TableFlick.Gui;

/// <summary>
/// Moves a selection ring so the side on turn reads without colour: the rings of discs the player
/// may press breathe in size and brightness, the rings of the side playing against them turn slowly.
/// </summary>
public sealed class RingMotion : Component
{
    /// <summary>True: the ring turns (the other side's); false: it breathes (the player's).</summary>
    public bool turning;
    public float pulseAmount = 0.08f;
    public float pulseSpeed = 5f;
    public float degreesPerSecond = 40f;

    private Vector3 baseScale;
    private Renderer? ring;
    private Color baseColor;
    private float phase;

    /// <summary>Gives the ring a new colour (its side's team), kept through the breathing.</summary>
    public void SetColour(Color c)
    {
        baseColor = c;
        (ring ?? GetComponent<Renderer>())!.Material.Color = c;
    }

    protected override void OnCreate()
    {
        baseScale = GameObject.LocalScale;
        ring = GetComponent<Renderer>();
        if (ring is not null) baseColor = ring.Material.Color;
    }

    protected override void OnUpdate()
    {
        if (turning)
        {
            phase += Clock.UnscaledDeltaTime * degreesPerSecond * MathF.PI / 180f;
            if (phase > MathF.Tau) phase -= MathF.Tau;
            GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, phase);
            return;
        }
        phase += Clock.UnscaledDeltaTime * pulseSpeed;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        float s = MathF.Sin(phase);
        float k = 1 + pulseAmount * s;
        GameObject.LocalScale = new Vector3(baseScale.X * k, baseScale.Y * k, baseScale.Z);
        if (ring is not null) ring.Material.Color = baseColor.WithAlpha(baseColor.A * (0.875f + 0.125f * s));
    }
}
