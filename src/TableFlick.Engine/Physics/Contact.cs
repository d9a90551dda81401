using System.Numerics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>
/// What a component learns when its body starts touching another. The engine reuses this object
/// for the next contact: keep the values you need, not the object.
/// </summary>
public sealed class Contact
{
    private readonly Vector3[] onePoint = new Vector3[1];
    private readonly Vector3[] twoPoints = new Vector3[2];

    /// <summary>The other object (the one carrying the other body).</summary>
    public SceneObject Other { get; internal set; } = null!;
    public string OtherTag => Other.Tag;
    /// <summary>The other body's collider that was touched.</summary>
    public Collider OtherCollider { get; internal set; } = null!;
    /// <summary>This body's collider that touched.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>World points of the touch (at the receiving object's height); one or two.</summary>
    public Vector3[] Points { get; internal set; } = Array.Empty<Vector3>();
    /// <summary>Unit normal pointing from this body towards the other.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Speed at which the two met, along the normal (0 or more).</summary>
    public float RelativeSpeed { get; internal set; }

    internal void Set(SceneObject other, Collider otherCollider, Collider own, Vector2 normal, int count,
        Vector2 p0, Vector2 p1, float z, float speed)
    {
        this.Other = other;
        this.OtherCollider = otherCollider;
        Collider = own;
        this.Normal = new Vector3(normal, 0f);
        RelativeSpeed = speed;
        if (count >= 2)
        {
            twoPoints[0] = new Vector3(p0, z);
            twoPoints[1] = new Vector3(p1, z);
            Points = twoPoints;
        }
        else
        {
            onePoint[0] = new Vector3(p0, z);
            Points = onePoint;
        }
    }
}

/// <summary>The result of a ray cast or sweep.</summary>
public struct RayHit
{
    public Collider Collider;
    public SceneObject GameObject => Collider.GameObject;
    public RigidBody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Where the ray met the surface (a sweep: where the moving shape first touches).</summary>
    public Vector3 Point;
    /// <summary>Surface normal of the hit shape at <see cref="Point"/>, facing back along the cast.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the cast's direction before the hit.</summary>
    public float Distance;
}

/// <summary>A ray in pitch coordinates.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.Origin = origin;
        this.Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
