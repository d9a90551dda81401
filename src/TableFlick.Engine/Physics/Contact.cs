using System.Numerics;

namespace TableFlick.Engine;

/// <summary>What a component learns when its body touches another.</summary>
public sealed class Contact
{
    /// <summary>The other object.</summary>
    public SceneObject other { get; internal set; } = null!;
    public string otherTag => other.tag;
    /// <summary>World points of the touch (at the bodies' height).</summary>
    public Vector3[] points { get; internal set; } = Array.Empty<Vector3>();
    /// <summary>Normal pointing from this body towards the other.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Speed at which the two met, along the normal.</summary>
    public float relativeSpeed { get; internal set; }
}

/// <summary>The result of a ray cast or sweep.</summary>
public struct RayHit
{
    public Collider collider;
    public SceneObject gameObject => collider.gameObject;
    public Vector3 point;
    public float distance;
}

/// <summary>A ray in pitch coordinates.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
