using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using TableFlick.Engine.Core;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Physics;

/// <summary>
/// Makes its object a moving body on the pitch plane, shaped by the colliders on the object (and on
/// children without a rigid body of their own). The body's pose is written back to the object after
/// every physics step; the object's height (z) is left as it is. Writing the object's position or
/// rotation teleports the body (its velocity is kept).
/// </summary>
/// <remarks>
/// Until the physics world has built the body (at the end of scene start, or before the first step
/// after the object was added) the values set here are kept and handed to the body when it comes.
/// </remarks>
public sealed class RigidBody : Component
{
    internal PhysicsBody? host;

    private float massValue = 1f;
    private float linearDrag;
    private float spinDrag = 0.05f;
    private bool kinematic, bulletValue, frozen;
    // Motion while there is no body.
    private Vector2 pendingVelocity;
    private float pendingSpin;

    private ABody? Body => host?.Body;

    /// <summary>Mass in game units (default 1); spread evenly over the solid colliders.</summary>
    public float Mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Info($"physics: mass {value} of '{LogName}' ignored (it must be positive)");
                return;
            }
            massValue = value;
            host?.ApplyMass();
        }
    }

    /// <summary>Velocity on the pitch plane in units per second (z is always 0).</summary>
    public Vector3 Velocity
    {
        get
        {
            var b = Body;
            if (b is null) return new Vector3(pendingVelocity, 0f);
            var v = b.LinearVelocity;
            return new Vector3(v.X, v.Y, 0f);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Info($"physics: velocity {value} of '{LogName}' ignored");
                return;
            }
            var b = Body;
            if (b is null) { pendingVelocity = new Vector2(value.X, value.Y); return; }
            b.LinearVelocity = new AVec(value.X, value.Y);
            if (value.X != 0f || value.Y != 0f) b.Awake = true;
        }
    }

    /// <summary>Spin in radians per second; only z (the turn on the pitch plane) is used.</summary>
    public Vector3 AngularVelocity
    {
        get => new(0f, 0f, Body?.AngularVelocity ?? pendingSpin);
        set
        {
            if (!float.IsFinite(value.Z))
            {
                Log.Info($"physics: angular velocity {value} of '{LogName}' ignored");
                return;
            }
            var b = Body;
            if (b is null) { pendingSpin = value.Z; return; }
            b.AngularVelocity = value.Z;
            if (value.Z != 0f) b.Awake = true;
        }
    }

    /// <summary>Linear damping per second (0 = none); may change every frame.</summary>
    public float Drag
    {
        get => linearDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Log.Info($"physics: drag {value} of '{LogName}' ignored");
                return;
            }
            linearDrag = value;
            var b = Body;
            if (b is not null) b.LinearDamping = value;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => spinDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Log.Info($"physics: angular drag {value} of '{LogName}' ignored");
                return;
            }
            spinDrag = value;
            var b = Body;
            if (b is not null) b.AngularDamping = value;
        }
    }

    /// <summary>
    /// A kinematic body ignores forces and contacts but pushes dynamic bodies; it moves by its velocity
    /// and by position writes.
    /// </summary>
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            var b = Body;
            if (b is null) return;
            b.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            host!.ApplyMass();
            b.Awake = true;
        }
    }

    /// <summary>Continuous collision against moving bodies too (for a fast ball), not only against static ones.</summary>
    public bool Bullet
    {
        get => bulletValue;
        set
        {
            bulletValue = value;
            var b = Body;
            if (b is not null) b.IsBullet = value;
        }
    }

    /// <summary>Keeps the body from turning (contacts no longer spin it).</summary>
    public bool FreezeRotation
    {
        get => frozen;
        set
        {
            frozen = value;
            var b = Body;
            if (b is null) return;
            b.FixedRotation = value;
            host!.ApplyMass();
        }
    }

    /// <summary>Pushes the body; see <see cref="ForceMode"/>. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            Log.Info($"physics: force {force} on '{LogName}' ignored");
            return;
        }
        if (kinematic) return;
        var f = new Vector2(force.X, force.Y);
        var b = Body;
        if (b is null)
        {
            // Not in the world yet: the change lands on the velocity the body will start with.
            float step = Clock.FixedDeltaTime;
            pendingVelocity += mode switch
            {
                ForceMode.Impulse => f / massValue,
                ForceMode.VelocityChange => f,
                ForceMode.Acceleration => f * step,
                _ => f * step / massValue,
            };
            return;
        }
        var v = new AVec(f.X, f.Y);
        switch (mode)
        {
            case ForceMode.Impulse: b.ApplyLinearImpulse(v); break;
            case ForceMode.VelocityChange: b.LinearVelocity += v; break;
            case ForceMode.Acceleration: b.ApplyForce(v * b.Mass); break;
            default: b.ApplyForce(v); break;
        }
        b.Awake = true;
    }

    /// <summary>Turns the body about z; Impulse and VelocityChange act at once, the others over the next step.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(torque) || kinematic || frozen) return;
        var b = Body;
        if (b is null)
        {
            if (mode == ForceMode.VelocityChange) pendingSpin += torque;
            return;
        }
        switch (mode)
        {
            case ForceMode.Impulse: b.ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange: b.AngularVelocity += torque; break;
            case ForceMode.Acceleration: b.ApplyTorque(torque * b.Inertia); break;
            default: b.ApplyTorque(torque); break;
        }
        b.Awake = true;
    }

    /// <summary>Whether the physics world has let the body rest (it wakes on any touch, push or write).</summary>
    public bool IsSleeping() => Body is { Awake: false };

    public void Sleep()
    {
        var b = Body;
        if (b is not null) b.Awake = false;
    }

    public void WakeUp()
    {
        var b = Body;
        if (b is not null) b.Awake = true;
    }

    /// <summary>
    /// Would this body, moved along <paramref name="direction"/> (pitch plane) up to
    /// <paramref name="maxDistance"/>, hit something? Reports the first body hit and the distance
    /// travelled before touching it. Triggers, switched-off colliders and the body itself are ignored;
    /// bodies touching it more deeply than the contact slop at the start are passed through.
    /// </summary>
    public bool SweepTest(Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var world = PhysicsWorld.Current;
        return world is not null && world.Sweep(this, new Vector2(direction.X, direction.Y), maxDistance, out hit);
    }

    // The physics world's side

    /// <summary>Hands the kept settings to the body that has just been built.</summary>
    internal void Bind(PhysicsBody body)
    {
        host = body;
        var b = body.Body;
        b.BodyType = kinematic ? BodyType.Kinematic : BodyType.Dynamic;
        b.LinearDamping = linearDrag;
        b.AngularDamping = spinDrag;
        b.IsBullet = bulletValue;
        b.FixedRotation = frozen;
        b.SleepingAllowed = true;
        b.LinearVelocity = new AVec(pendingVelocity.X, pendingVelocity.Y);
        b.AngularVelocity = frozen ? 0f : pendingSpin;
    }

    /// <summary>Keeps the body's motion when the body goes (its object removed, its scene unloaded).</summary>
    internal void Unbind()
    {
        var b = Body;
        if (b is not null)
        {
            pendingVelocity = new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
            pendingSpin = b.AngularVelocity;
        }
        host = null;
    }

    protected internal override Component CloneComponent()
    {
        var c = (RigidBody)base.CloneComponent();
        var v = Velocity;
        c.pendingVelocity = new Vector2(v.X, v.Y);
        c.pendingSpin = AngularVelocity.Z;
        c.host = null;
        return c;
    }

    private string LogName => GameObject?.Name ?? "?";
}
