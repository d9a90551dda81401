using System.Numerics;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// Turns its object's picture as if the object rolled without slipping across the pitch: every
/// frame the distance moved on the pitch turns the renderer's surface by distance / radius about the
/// axis on the pitch at right angles to the motion. A jump further than anything can roll in a frame
/// (a teleport back to the spot) turns nothing.
/// </summary>
public sealed class Rolling : Component
{
    /// <summary>The radius the object rolls on, in world units.</summary>
    public float Radius = 0.5f;

    private Renderer? surface;
    private Vector2 last;
    private bool placed;

    /// <summary>Fastest roll taken as motion, in units per second; anything quicker is a teleport.</summary>
    public const float MaxRollSpeed = 110f;

    protected internal override void OnCreate()
    {
        surface = GetComponent<Renderer>();
        placed = false;
    }

    protected internal override void OnLateUpdate()
    {
        if (surface is null) return;
        var p = GameObject.Position;
        var now = new Vector2(p.X, p.Y);
        if (!placed)
        {
            last = now;
            placed = true;
            return;
        }
        var d = now - last;
        last = now;
        float distance = d.Length();
        if (distance < 1e-6f || Radius <= 0f) return;
        if (distance > MathF.Max(1f, MaxRollSpeed * Clock.DeltaTime)) return;
        surface.SurfaceRotation = Turn(surface.SurfaceRotation, d, Radius);
    }

    /// <summary>
    /// The surface turned by a roll of <paramref name="moved"/> on the pitch (x right, y up on screen,
    /// z towards the camera): the top of the object moves with the motion.
    /// </summary>
    public static Quaternion Turn(Quaternion surface, Vector2 moved, float radius)
    {
        float distance = moved.Length();
        if (distance < 1e-6f || radius <= 0f) return surface;
        var axis = new Vector3(-moved.Y / distance, moved.X / distance, 0f);
        var q = Quaternion.CreateFromAxisAngle(axis, distance / radius) * surface;
        // Renormalised now and then by construction: keeps a long match's turns from drifting.
        return Quaternion.Normalize(q);
    }
}
