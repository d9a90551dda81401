using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>
/// One library body and the scene object it stands for: static when the object has no rigid body,
/// otherwise driven by the object's <see cref="RigidBody"/>. Keeps the object's pose as last synced,
/// so that a write the engine was not told about (a local position, a moving parent) is still noticed.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly SceneObject Owner;
    public readonly ABody Body;
    public RigidBody? RigidBody;
    public readonly List<Collider> Colliders = new(2);

    // The object's world pose as the body last saw it.
    private float syncedX, syncedY;
    private Quaternion syncedRotation;
    // The body's pose as last written to the object.
    private AVec writtenPosition;
    private float writtenAngle;

    /// <summary>A teleport asked for while the world was stepping.</summary>
    public bool TeleportPending;

    public PhysicsBody(SceneObject owner, ABody body, RigidBody? rigidBody)
    {
        this.Owner = owner;
        this.Body = body;
        this.RigidBody = rigidBody;
        body.Tag = this;
        NoteObjectPose();
        writtenPosition = body.Position;
        writtenAngle = body.Rotation;
    }

    public bool IsMoving => RigidBody is not null;

    /// <summary>True when the object's world pose differs from the one the body follows.</summary>
    public bool ObjectMoved()
    {
        var p = Owner.Position;
        return p.X != syncedX || p.Y != syncedY || Owner.Rotation != syncedRotation;
    }

    /// <summary>Moves the body to the object's pose, keeping its velocity.</summary>
    public void TeleportToObject()
    {
        var p = Owner.Position;
        var angle = PhysicsMath.Yaw(Owner.Rotation);
        Body.SetTransform(new AVec(p.X, p.Y), angle);
        writtenPosition = Body.Position;
        writtenAngle = Body.Rotation;
        NoteObjectPose();
        if (IsMoving) Body.Awake = true;
        TeleportPending = false;
    }

    /// <summary>Writes the body's pose to the object (its height kept), without raising its write event.</summary>
    public void WriteBack()
    {
        var pos = Body.Position;
        float angle = Body.Rotation;
        if (pos == writtenPosition && angle == writtenAngle) return;
        writtenPosition = pos;
        writtenAngle = angle;
        Owner.SetPoseSilently(new Vector3(pos.X, pos.Y, Owner.Position.Z), angle);
        NoteObjectPose();
    }

    private void NoteObjectPose()
    {
        var p = Owner.Position;
        syncedX = p.X;
        syncedY = p.Y;
        syncedRotation = Owner.Rotation;
    }

    /// <summary>Brings fixtures in line with their colliders' switches, trigger flags and materials.</summary>
    public void SyncColliders()
    {
        for (int i = 0; i < Colliders.Count; i++) SyncCollider(Colliders[i]);
    }

    public void SyncCollider(Collider c)
    {
        var f = c.fixture;
        if (f is null) return;
        if (f.CollisionCategories != (Category)c.Layers) f.CollisionCategories = (Category)c.Layers;
        var want = c.WantedMask;
        if (f.CollidesWith != want)
        {
            f.CollidesWith = want;
            // A body resting in a switched-on shape must wake to be pushed out of it.
            if (IsMoving && want != Category.None) Body.Awake = true;
        }
        if (f.IsSensor != c.IsTrigger)
        {
            f.IsSensor = c.IsTrigger;
            ApplyMass();
        }
        if (f.Friction != c.Friction) f.Friction = c.Friction;
        if (f.Restitution != c.Restitution) f.Restitution = c.Restitution;
    }

    /// <summary>Spreads the rigid body's mass evenly over the area of its solid shapes.</summary>
    public void ApplyMass()
    {
        var rb = RigidBody;
        if (rb is null || Body.BodyType != BodyType.Dynamic) return;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var f = Colliders[i].fixture;
            if (f is null) continue;
            f.Shape.Density = f.IsSensor ? 0f : 1f;
        }
        Body.ResetMassData();
        float area = Body.Mass;
        if (area > 0f)
        {
            float density = rb.Mass / area;
            for (int i = 0; i < Colliders.Count; i++)
            {
                var f = Colliders[i].fixture;
                if (f is not null && !f.IsSensor) f.Shape.Density = density;
            }
            Body.ResetMassData();
        }
        else
        {
            Body.Mass = rb.Mass;
        }
    }
}

internal static class PhysicsMath
{
    /// <summary>The turn about z of a rotation (radians, counter-clockwise seen from above).</summary>
    public static float Yaw(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));

    public static AVec ToLib(Vector2 v) => new(v.X, v.Y);
    public static Vector2 FromLib(AVec v) => new(v.X, v.Y);
}
