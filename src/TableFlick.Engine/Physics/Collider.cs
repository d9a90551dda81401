using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Collision.Shapes;
using TableFlick.Engine.Core;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>
/// A collision shape on the pitch plane. Without a rigid body (on its object or an ancestor) it is
/// static (borders, posts) or, as a trigger, a volume that reports what enters it. Buttons use
/// colliders too: the pointer finds them with the camera ray.
/// </summary>
/// <remarks>
/// The shape is taken from the object's transform (position, rotation about z, scale) when its body is
/// built; moving the object later moves the body, but a later change of scale or size is not followed.
/// </remarks>
public abstract class Collider : Component
{
    private bool colliderEnabled = true;

    /// <summary>A trigger reports entering bodies and stops none.</summary>
    public bool IsTrigger;

    /// <summary>Friction of the surface; two surfaces mix as the geometric mean.</summary>
    public float Friction = 0.2f;
    /// <summary>Bounciness 0 to 1; two surfaces mix as the larger. Impacts under 1 unit/s never bounce.</summary>
    public float Restitution;

    /// <summary>The collision layers the shape lies on, one bit each (the first layer unless set).</summary>
    public int Layers = 1;
    /// <summary>
    /// The layers the shape meets (all unless set). Two shapes touch only when each meets a layer of
    /// the other, so a wall can stop some bodies and let the rest through.
    /// </summary>
    public int CollidesWith = ~0;

    /// <summary>Whether this shape and <paramref name="other"/> meet by their layers (switches aside).</summary>
    public bool Meets(Collider other) => (CollidesWith & other.Layers) != 0 && (other.CollidesWith & Layers) != 0;

    /// <summary>Switching a collider off keeps the body but makes it pass through everything.</summary>
    public bool ColliderOn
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

    // Set while the collider is part of the physics world.
    internal PhysicsBody? host;
    internal Fixture? fixture;
    private DistanceProxy[]? proxies;
    // Set when the shape could not be built; the collider is then left out for good.
    internal bool unusable;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedRigidbody => host?.RigidBody;

    /// <summary>Whether the world point lies inside the shape (the pitch plane only: z is ignored).</summary>
    public bool ContainsPoint(Vector2 world) => Freeze().Contains(world);

    /// <summary>The shape as it lies now, to test many points against without working it out again for each.</summary>
    public abstract FrozenShape Freeze();

    /// <summary>Half-extents of an axis-aligned box around the shape in world units.</summary>
    public abstract Vector2 WorldHalfExtents();

    /// <summary>
    /// The library shape in the frame of the body it joins, or null (logged) when the collider has no
    /// usable size.
    /// </summary>
    internal abstract Shape? CreateShape(in BodyFrame frame);

    /// <summary>Whether the collider currently takes part in collisions.</summary>
    internal bool Collides => Enabled && colliderEnabled;

    /// <summary>The library's mask of what the shape meets now: nothing while switched off.</summary>
    internal Category WantedMask => Collides ? (Category)CollidesWith : Category.None;

    internal void Attach(PhysicsBody body, Fixture f)
    {
        host = body;
        fixture = f;
        proxies = null;
    }

    internal void Detach()
    {
        host = null;
        fixture = null;
        proxies = null;
    }

    /// <summary>The distance proxy of one child of the shape, built once (sweeps).</summary>
    internal DistanceProxy Proxy(int child)
    {
        if (proxies is null)
        {
            var shape = fixture!.Shape;
            proxies = new DistanceProxy[shape.ChildCount];
            for (int i = 0; i < proxies.Length; i++) proxies[i] = new DistanceProxy(shape, i);
        }
        return proxies[child];
    }

    protected internal override Component CloneComponent()
    {
        var c = (Collider)base.CloneComponent();
        c.Changed = null;
        c.Detach();
        return c;
    }

    internal static void LogNoSize(Collider c) =>
        Log.Info($"physics: the {c.GetType().Name} of '{c.GameObject.Name}' has no usable size; it is left out");
}

/// <summary>A rectangle of <see cref="Size"/> (local units, scaled by the object's transform).</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    public BoxCollider() { }
    public BoxCollider(Vector2 size) { this.Size = size; }

    public override FrozenShape Freeze()
    {
        if (!Matrix4x4.Invert(GameObject.WorldMatrix, out var inv)) return FrozenShape.Nothing;
        return FrozenShape.Box(inv, GameObject.Position.Z, Size, Offset);
    }

    public override Vector2 WorldHalfExtents()
    {
        var s = GameObject.LossyScale;
        return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
    }

    internal override Shape? CreateShape(in BodyFrame frame)
    {
        var h = Size * 0.5f;
        var v = new Vertices(4)
        {
            frame.ToBody(Offset + new Vector2(-h.X, -h.Y)),
            frame.ToBody(Offset + new Vector2(h.X, -h.Y)),
            frame.ToBody(Offset + new Vector2(h.X, h.Y)),
            frame.ToBody(Offset + new Vector2(-h.X, h.Y)),
        };
        // Thinner than the library's welding distance collapses the polygon.
        float side1 = Dist(v[0], v[1]), side2 = Dist(v[1], v[2]);
        if (!(side1 >= MinSide) || !(side2 >= MinSide))
        {
            LogNoSize(this);
            return null;
        }
        if (!v.IsCounterClockWise()) v.Reverse();
        return new PolygonShape(v, 1f);
    }

    private const float MinSide = 4 * nkast.Aether.Physics2D.Settings.LinearSlop;

    private static float Dist(AVec a, AVec b) => (a - b).Length();
}

/// <summary>A circle of <see cref="Radius"/> (local units, scaled by the object's x scale).</summary>
public sealed class CircleCollider : Collider
{
    public float Radius = 0.5f;
    public Vector2 Offset;

    public CircleCollider() { }
    public CircleCollider(float radius) { this.Radius = radius; }

    public float WorldRadius => Radius * MathF.Abs(GameObject.LossyScale.X);

    /// <summary>The circle's centre on the pitch plane.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            if (Offset == Vector2.Zero)
            {
                var p = GameObject.Position;
                return new Vector2(p.X, p.Y);
            }
            var w = Vector3.Transform(new Vector3(Offset, 0f), GameObject.WorldMatrix);
            return new Vector2(w.X, w.Y);
        }
    }

    public override FrozenShape Freeze() => FrozenShape.Circle(WorldCenter, WorldRadius);

    public override Vector2 WorldHalfExtents() => new(WorldRadius, WorldRadius);

    internal override Shape? CreateShape(in BodyFrame frame)
    {
        float r = WorldRadius;
        if (!(r >= 2 * nkast.Aether.Physics2D.Settings.LinearSlop) || !float.IsFinite(r))
        {
            LogNoSize(this);
            return null;
        }
        return new CircleShape(r, 1f) { Position = frame.ToBody(Offset) };
    }
}

/// <summary>
/// Maps points of a collider's object (local units) into the frame of the body the collider joins:
/// through the object's world transform onto the pitch plane, then relative to the body's pose.
/// </summary>
internal readonly struct BodyFrame
{
    private readonly Matrix4x4 colliderToWorld;
    private readonly Vector2 bodyPosition;
    private readonly float cos, sin;

    public BodyFrame(SceneObject colliderObject, Vector2 bodyPosition, float bodyAngle)
    {
        colliderToWorld = colliderObject.WorldMatrix;
        this.bodyPosition = bodyPosition;
        cos = MathF.Cos(bodyAngle);
        sin = MathF.Sin(bodyAngle);
    }

    public AVec ToBody(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), colliderToWorld);
        float dx = w.X - bodyPosition.X, dy = w.Y - bodyPosition.Y;
        return new AVec(cos * dx + sin * dy, -sin * dx + cos * dy);
    }
}
