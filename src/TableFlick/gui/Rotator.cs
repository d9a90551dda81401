using System.Numerics;

namespace TableFlick.Gui;

/// <summary>
/// Spins its object about the view axis at <see cref="speed"/> degrees per second of game time,
/// over a fixed half turn about y. The angle comes from the total game time rather than being
/// added up, so a paused game (time scale 0) holds the spin and nothing drifts.
/// </summary>
public sealed class Rotator : Component
{
    /// <summary>1 or −1.</summary>
    public int dir = 1;
    /// <summary>Degrees per second.</summary>
    public int speed = 40;

    protected override void OnUpdate() => GameObject.Rotation = RotationAt(Clock.TimeExact, speed, dir);

    /// <summary>The Euler angles (0, 180, time × speed × dir) in degrees, z applied first.</summary>
    public static Quaternion RotationAt(double time, int speed, int dir)
    {
        // Wrapped in double: after hours of play a float angle would step visibly.
        double degrees = (time * speed * dir) % 360.0;
        return Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, (float)(degrees * Math.PI / 180.0));
    }
}
