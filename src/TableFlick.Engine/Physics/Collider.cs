using System.Numerics;

namespace TableFlick.Engine;

/// <summary>
/// A collision shape on the pitch plane. Without a rigid body it is static (borders, posts) or,
/// as a trigger, a volume that reports what enters it. Buttons use colliders too: the pointer finds
/// them with the camera ray.
/// </summary>
public abstract class Collider : Component
{
    private bool colliderEnabled = true;

    /// <summary>A trigger reports entering bodies and stops none.</summary>
    public bool isTrigger;

    public float friction = 0.2f;
    public float restitution;

    /// <summary>Switching a collider off keeps the body but makes it pass through everything.</summary>
    public bool colliderOn
    {
        get => colliderEnabled;
        set
        {
            if (colliderEnabled == value) return;
            colliderEnabled = value;
            Changed?.Invoke(this);
        }
    }

    internal event Action<Collider>? Changed;

    /// <summary>Whether the world point lies inside the shape (the pitch plane only: z is ignored).</summary>
    public abstract bool ContainsPoint(Vector2 world);

    /// <summary>Half-extents of an axis-aligned box around the shape in world units.</summary>
    public abstract Vector2 WorldHalfExtents();
}

/// <summary>A rectangle of <see cref="size"/> (local units, scaled by the object's transform).</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    public BoxCollider() { }
    public BoxCollider(Vector2 size) { this.size = size; }

    public override bool ContainsPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(gameObject.WorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, gameObject.position.Z), inv);
        return MathF.Abs(local.X - offset.X) <= size.X * 0.5f && MathF.Abs(local.Y - offset.Y) <= size.Y * 0.5f;
    }

    public override Vector2 WorldHalfExtents()
    {
        var s = gameObject.lossyScale;
        return new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) * 0.5f;
    }
}

/// <summary>A circle of <see cref="radius"/> (local units, scaled by the object's x scale).</summary>
public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    public CircleCollider() { }
    public CircleCollider(float radius) { this.radius = radius; }

    public float WorldRadius => radius * MathF.Abs(gameObject.lossyScale.X);

    public override bool ContainsPoint(Vector2 world)
    {
        var p = gameObject.position;
        return Vector2.DistanceSquared(new Vector2(p.X, p.Y), world) <= WorldRadius * WorldRadius;
    }

    public override Vector2 WorldHalfExtents() => new(WorldRadius, WorldRadius);
}
