using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using World = nkast.Aether.Physics2D.Dynamics.World;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Physics;

/// <summary>
/// A private copy of the current scene's solid bodies in a world of its own, for playing moves
/// forward without the scene seeing any of it: the same shapes, masses, drags, materials and layers,
/// stepped at the scene's fixed step. Triggers are left out (they stop nothing). <see cref="Reset"/>
/// takes the scene's poses and motion again; nothing here ever writes to the scene or its bodies.
/// Once built, resetting and stepping allocate nothing.
/// </summary>
public sealed class PhysicsSandbox
{
    private readonly World world = new(AVec.Zero);
    private readonly PhysicsBody[] sources;
    private readonly ABody[] copies;
    private readonly bool[] touched;
    private readonly int count;
    private readonly object worldIdentity;

    internal PhysicsSandbox(List<PhysicsBody> live, object identity)
    {
        worldIdentity = identity;
        count = live.Count;
        sources = live.ToArray();
        copies = new ABody[count];
        touched = new bool[count * count];
        for (int i = 0; i < count; i++)
        {
            var src = sources[i].Body;
            var b = world.CreateBody(src.Position, src.Rotation, src.BodyType);
            b.Tag = i;
            b.LinearDamping = src.LinearDamping;
            b.AngularDamping = src.AngularDamping;
            b.IsBullet = src.IsBullet;
            b.FixedRotation = src.FixedRotation;
            b.SleepingAllowed = src.SleepingAllowed;
            foreach (var f in src.FixtureList)
            {
                if (f.IsSensor) continue;
                var copy = b.CreateFixture(f.Shape.Clone());
                copy.Tag = f.Tag;
                copy.Friction = f.Friction;
                copy.Restitution = f.Restitution;
                copy.CollisionCategories = f.CollisionCategories;
                copy.CollidesWith = f.CollidesWith;
            }
            if (b.BodyType == BodyType.Dynamic)
            {
                b.ResetMassData();
                // The live body's mass may have been set outright (a body with no solid area).
                if (MathF.Abs(b.Mass - src.Mass) > 1e-5f * MathF.Max(1f, src.Mass)) b.Mass = src.Mass;
            }
            copies[i] = b;
        }
        world.ContactManager.BeginContact = BeginContact;
        Reset();
    }

    /// <summary>Bodies in the copy, in the order <see cref="IndexOf"/> numbers them.</summary>
    public int Count => count;

    /// <summary>Whether the scene's physics world is still the one this copy was made from (same scene, same bodies).</summary>
    public bool Matches(PhysicsWorld? live) => live is not null && live.SandboxIdentity == worldIdentity && live.BodyCount == count;

    /// <summary>The number of the body standing for <paramref name="owner"/>, or −1 when it has none.</summary>
    public int IndexOf(SceneObject owner)
    {
        for (int i = 0; i < count; i++)
            if (sources[i].Owner == owner) return i;
        return -1;
    }

    /// <summary>
    /// Every copy takes its scene object's pose now, its live body's motion, its collider switches
    /// and drag, and whether it is switched on; what the copy touched is forgotten.
    /// </summary>
    public void Reset()
    {
        for (int i = 0; i < count; i++)
        {
            var s = sources[i];
            var src = s.Body;
            var b = copies[i];
            var owner = s.Owner;
            bool on = !owner.IsDestroyed && owner.ActiveInHierarchy;
            // Switching a moving copy off drops its contacts, so the last play's pushes carry nothing over.
            if (b.BodyType != BodyType.Static && b.Enabled) b.Enabled = false;
            var p = owner.Position;
            b.SetTransform(new AVec(p.X, p.Y), PhysicsMath.Yaw(owner.Rotation));
            if (b.BodyType != BodyType.Static)
            {
                b.LinearVelocity = src.LinearVelocity;
                b.AngularVelocity = src.AngularVelocity;
                b.LinearDamping = src.LinearDamping;
            }
            // A collider switched off in the scene passes through everything in the copy too.
            var fixtures = b.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if (f.Tag is Collider col && f.CollidesWith != col.WantedMask) f.CollidesWith = col.WantedMask;
            }
            if (b.Enabled != on) b.Enabled = on;
            if (on && b.BodyType != BodyType.Static) b.Awake = src.Awake;
        }
        Array.Clear(touched);
    }

    public Vector2 Position(int i)
    {
        var p = copies[i].Position;
        return new Vector2(p.X, p.Y);
    }

    public Vector2 Velocity(int i)
    {
        var v = copies[i].LinearVelocity;
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Moves a copy (its motion kept); for trying a body somewhere it is not.</summary>
    public void Place(int i, Vector2 at) => copies[i].SetTransform(new AVec(at.X, at.Y), copies[i].Rotation);

    /// <summary>An impulse at the copy's centre, as <see cref="RigidBody.AddForce"/> with <see cref="ForceMode.Impulse"/>.</summary>
    public void Push(int i, Vector2 impulse)
    {
        var b = copies[i];
        if (b.BodyType != BodyType.Dynamic || !b.Enabled) return;
        b.ApplyLinearImpulse(new AVec(impulse.X, impulse.Y));
        b.Awake = true;
    }

    public void SetDrag(int i, float drag) => copies[i].LinearDamping = drag;

    public bool IsAwake(int i) => copies[i].Enabled && copies[i].Awake;

    /// <summary>Whether copies <paramref name="a"/> and <paramref name="b"/> began touching since the last reset.</summary>
    public bool Touched(int a, int b) => touched[a * count + b];

    /// <summary>Steps played in the copy since it was made.</summary>
    public long StepsRun { get; private set; }

    /// <summary>One step of the scene's fixed length.</summary>
    public void Step()
    {
        StepsRun++;
        float step = Clock.FixedDeltaTime;
        world.Step(step > 0f && float.IsFinite(step) ? step : 0.02f);
    }

    private bool BeginContact(AContact contact)
    {
        if (contact.FixtureA.Body.Tag is int a && contact.FixtureB.Body.Tag is int b)
        {
            touched[a * count + b] = true;
            touched[b * count + a] = true;
        }
        return true;
    }
}
