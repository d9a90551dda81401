using System.Numerics;

namespace TableFlick.Engine.Physics;

/// <summary>
/// A collider's shape on the pitch plane as it lies at one moment, for many point tests in a row.
/// <see cref="Collider.ContainsPoint"/> works the object's transform out on every call; a frozen
/// shape does that once and then answers each point with the same arithmetic, so the answers are
/// the collider's own as long as nothing about it has moved since.
/// </summary>
public readonly struct FrozenShape
{
    private enum Kind : byte { Nothing, Box, Circle }

    private readonly Kind kind;
    // A box: the inverse of its world transform, its height, the half size and offset in its own units.
    private readonly Matrix4x4 toLocal;
    private readonly float z;
    private readonly Vector2 half, offset;
    // A circle: its centre and squared radius on the pitch plane.
    private readonly Vector2 centre;
    private readonly float radiusSquared;

    private FrozenShape(Kind kind, in Matrix4x4 toLocal, float z, Vector2 half, Vector2 offset, Vector2 centre, float radiusSquared)
    {
        this.kind = kind;
        this.toLocal = toLocal;
        this.z = z;
        this.half = half;
        this.offset = offset;
        this.centre = centre;
        this.radiusSquared = radiusSquared;
    }

    /// <summary>A shape no point lies in (a line, or a box whose transform cannot be undone).</summary>
    public static FrozenShape Nothing => default;

    internal static FrozenShape Box(in Matrix4x4 toLocal, float z, Vector2 size, Vector2 offset) =>
        new(Kind.Box, toLocal, z, new Vector2(size.X * 0.5f, size.Y * 0.5f), offset, default, 0f);

    internal static FrozenShape Circle(Vector2 centre, float radius) =>
        new(Kind.Circle, default, 0f, default, default, centre, radius * radius);

    /// <summary>Whether the world point lies inside the shape (z is ignored).</summary>
    public bool Contains(Vector2 world)
    {
        switch (kind)
        {
            case Kind.Box:
                var local = Vector3.Transform(new Vector3(world, z), toLocal);
                return MathF.Abs(local.X - offset.X) <= half.X && MathF.Abs(local.Y - offset.Y) <= half.Y;
            case Kind.Circle:
                return Vector2.DistanceSquared(centre, world) <= radiusSquared;
            default:
                return false;
        }
    }
}
