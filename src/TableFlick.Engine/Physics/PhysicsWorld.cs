using System.Numerics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using BeginContactDelegate = nkast.Aether.Physics2D.Dynamics.BeginContactDelegate;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using RayCastReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;
using World = nkast.Aether.Physics2D.Dynamics.World;
using TableFlick.Engine.Core;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Physics;

using Scenes = TableFlick.Engine.Scenes.Scenes;

/// <summary>
/// The physics of the current scene: a zero-gravity world rebuilt for every scene, stepped at the
/// fixed step over scaled time. Every collider becomes part of a body (static without a rigid body);
/// inactive objects' bodies are switched off, removed objects' bodies dropped, added objects get theirs
/// before the next step. After each step the bodies' poses are written back to their objects and the
/// contacts and trigger entries that began in it are delivered to both objects' components.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper
{
    /// <summary>Catch-up limit: beyond it a stalled frame drops its backlog instead of spiralling.</summary>
    public const int MaxStepsPerFrame = 8;
    /// <summary>Longest ray or sweep; the pitch is about 34 units across.</summary>
    public const float MaxQueryDistance = 10_000f;
    private const float DefaultStep = 0.02f;
    private const double StepTolerance = 1e-7;

    private static PhysicsWorld? instance;

    /// <summary>The installed world (one per run; its bodies belong to the current scene).</summary>
    public static PhysicsWorld? Current => instance;

    private World? world;
    private Scene? scene;
    private int seenRevision = -1;
    private double accumulator;
    private bool warnedBehind, warnedStep;

    private readonly List<PhysicsBody> bodies = new();
    private readonly Dictionary<SceneObject, PhysicsBody> byObject = new();
    private readonly List<Touch> touches = new();
    private readonly List<Component> watchers = new();
    private readonly Contact contactA = new(), contactB = new();

    private readonly Action<SceneObject> onPositionWritten;
    private readonly Action<SceneObject> onDestroyed;
    private readonly Action<Collider> onColliderChanged;
    private readonly BeginContactDelegate onBeginContact;
    private readonly RayCastReportFixtureDelegate onRayHit;

    // State of the ray cast in progress (the library reports through a callback).
    private Collider? rayBest;
    private float rayFraction;
    private AVec rayPoint, rayNormal;
    private bool rayTriggers;

    /// <summary>Physics steps run since the platform was reset.</summary>
    public long StepsRun { get; private set; }
    /// <summary>Bodies in the world (static ones included).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>
    /// Scaled time gathered towards the next step and not stepped yet: with it a recording of the
    /// steps can be played back at the very frames the steps were first shown.
    /// </summary>
    public double PendingStepTime => accumulator;

    private PhysicsWorld()
    {
        onPositionWritten = PositionWritten;
        onDestroyed = ObjectDestroyed;
        onColliderChanged = ColliderChanged;
        onBeginContact = BeginContact;
        onRayHit = RayHit;
    }

    /// <summary>Puts a fresh, empty physics world under the frame loop (the platform reset calls this).</summary>
    public static PhysicsWorld Install()
    {
        if (instance is null)
        {
            instance = new PhysicsWorld();
            Scenes.SceneChanged += instance.SceneChanged;
            Scenes.SceneUnloading += instance.SceneUnloading;
        }
        instance.Teardown();
        instance.StepsRun = 0;
        FrameLoop.PhysicsStepper = instance;
        return instance;
    }

    // Stepping

    public void Advance(float scaledDelta)
    {
        var current = Scenes.Current;
        if (current != scene)
        {
            if (current is null) { Teardown(); return; }
            Build(current);
        }
        if (world is null) return;
        float step = Clock.FixedDeltaTime;
        if (!(step > 0f) || !float.IsFinite(step))
        {
            if (!warnedStep) Log.Info($"physics: fixed step {step} is not usable; stepping at {DefaultStep}");
            warnedStep = true;
            step = DefaultStep;
        }
        if (scaledDelta > 0f && float.IsFinite(scaledDelta)) accumulator += scaledDelta;

        var stepping = world;
        int steps = 0;
        while (accumulator + StepTolerance >= step)
        {
            if (steps == MaxStepsPerFrame)
            {
                if (!warnedBehind) Log.Info("physics: fell behind; the frame's remaining time is dropped");
                warnedBehind = true;
                accumulator = 0;
                break;
            }
            accumulator -= step;
            RunStep(step);
            steps++;
            // A contact handler may have replaced the scene.
            if (world != stepping) break;
        }
    }

    private void RunStep(float step)
    {
        var w = world!;
        Sync();
        w.Step(step);
        StepsRun++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.TeleportPending) b.TeleportToObject();
            else if (b.IsMoving && b.Body.Enabled) b.WriteBack();
        }
        Dispatch();
        NotifyWatchers(w);
    }

    private void NotifyWatchers(World stepped)
    {
        for (int i = 0; i < watchers.Count; i++)
        {
            // A contact handler may have replaced the scene.
            if (world != stepped) return;
            var c = watchers[i];
            var o = c.GameObject;
            if (!c.Enabled || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            ((IPhysicsStepWatcher)c).OnPhysicsStep();
        }
    }

    /// <summary>
    /// Brings the world in line with the scene: bodies for new objects, poses the game wrote without
    /// the engine noticing, activity, collider switches and materials.
    /// </summary>
    private void Sync()
    {
        var s = scene!;
        if (s.Revision != seenRevision) Rescan();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            bool active = b.Owner.ActiveInHierarchy;
            if (active && b.ObjectMoved()) b.TeleportToObject();
            if (b.Body.Enabled != active)
            {
                b.Body.Enabled = active;
                if (active && b.IsMoving) b.Body.Awake = true;
            }
            b.SyncColliders();
        }
    }

    /// <summary>Readies the world for a query made between steps.</summary>
    private bool Prepare()
    {
        var current = Scenes.Current;
        if (current is null) return false;
        if (current != scene) Build(current);
        if (world is null || world.IsLocked) return false;
        Sync();
        return true;
    }

    // Building

    private void SceneChanged(Scene s)
    {
        if (s == scene && world is not null) Rescan();
        else Build(s);
    }

    private void SceneUnloading(Scene s)
    {
        if (s == scene) Teardown();
    }

    private void Build(Scene s)
    {
        Teardown();
        world = new World(AVec.Zero);
        world.ContactManager.BeginContact = onBeginContact;
        scene = s;
        s.Destroyed += onDestroyed;
        warnedBehind = warnedStep = false;
        Rescan();
    }

    private void Teardown()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.Owner.PositionWritten -= onPositionWritten;
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                b.Colliders[k].Changed -= onColliderChanged;
                b.Colliders[k].Detach();
            }
            b.RigidBody?.Unbind();
        }
        bodies.Clear();
        byObject.Clear();
        touches.Clear();
        watchers.Clear();
        if (scene is not null) scene.Destroyed -= onDestroyed;
        scene = null;
        world = null;
        accumulator = 0;
        seenRevision = -1;
    }

    /// <summary>Finds rigid bodies and colliders not yet in the world (scene start, copies, late components).</summary>
    private void Rescan()
    {
        var comps = scene!.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody { host: null } rb && !rb.GameObject.IsDestroyed) BodyFor(rb.GameObject);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { host: null, unusable: false } c && !c.GameObject.IsDestroyed) AddCollider(c);
        watchers.Clear();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPhysicsStepWatcher && !comps[i].GameObject.IsDestroyed) watchers.Add(comps[i]);
        seenRevision = scene.Revision;
    }

    private PhysicsBody BodyFor(SceneObject owner)
    {
        if (byObject.TryGetValue(owner, out var found))
        {
            if (found.RigidBody is null && owner.GetComponent<RigidBody>() is { } late)
            {
                // A rigid body added to an object that was static so far.
                found.RigidBody = late;
                late.Bind(found);
                found.ApplyMass();
            }
            return found;
        }
        var rb = owner.GetComponent<RigidBody>();
        var p = owner.Position;
        var body = world!.CreateBody(new AVec(p.X, p.Y), PhysicsMath.Yaw(owner.Rotation),
            rb is null ? BodyType.Static : BodyType.Dynamic);
        var rec = new PhysicsBody(owner, body, rb);
        rb?.Bind(rec);
        rec.ApplyMass();
        owner.PositionWritten += onPositionWritten;
        bodies.Add(rec);
        byObject[owner] = rec;
        if (!owner.ActiveInHierarchy) body.Enabled = false;
        return rec;
    }

    private void AddCollider(Collider c)
    {
        var rec = BodyFor(OwnerOf(c.GameObject));
        var b = rec.Body;
        var frame = new BodyFrame(c.GameObject, PhysicsMath.FromLib(b.Position), b.Rotation);
        var shape = c.CreateShape(frame);
        if (shape is null)
        {
            c.unusable = true;
            return;
        }
        var f = b.CreateFixture(shape);
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Restitution;
        f.CollisionCategories = (Category)c.Layers;
        f.CollidesWith = c.WantedMask;
        c.Attach(rec, f);
        c.Changed += onColliderChanged;
        rec.Colliders.Add(c);
        rec.ApplyMass();
    }

    /// <summary>The object whose body a collider joins: the nearest one up the tree with a rigid body, else its own.</summary>
    private static SceneObject OwnerOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<RigidBody>() is not null) return p;
        return o;
    }

    // Scene events

    private void PositionWritten(SceneObject o)
    {
        if (world is null || !byObject.TryGetValue(o, out var b)) return;
        // Writing back what the body already has (pinning the height each frame) must not wake it.
        if (!b.ObjectMoved()) return;
        if (world.IsLocked) b.TeleportPending = true;
        else if (o.ActiveInHierarchy) b.TeleportToObject();
    }

    private void ColliderChanged(Collider c) => c.host?.SyncCollider(c);

    private void ObjectDestroyed(SceneObject o)
    {
        if (world is null) return;
        if (byObject.Remove(o, out var b))
        {
            o.PositionWritten -= onPositionWritten;
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                b.Colliders[k].Changed -= onColliderChanged;
                b.Colliders[k].Detach();
            }
            b.RigidBody?.Unbind();
            world.Remove(b.Body);
            bodies.Remove(b);
        }
        // Colliders of this object that ride on an ancestor's body.
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { host: { } h } c || h.Owner == o) continue;
            h.Body.Remove(c.fixture!);
            h.Colliders.Remove(c);
            c.Changed -= onColliderChanged;
            c.Detach();
            h.ApplyMass();
        }
    }

    // Contacts

    private struct Touch
    {
        public Collider A, B;
        public bool Sensor;
        public AVec Normal, P0, P1;
        public int Count;
        public float Speed;
    }

    // Runs inside the step: the world is locked, so only note what happened.
    private bool BeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) return true;
        var t = new Touch { A = ca, B = cb, Sensor = fa.IsSensor || fb.IsSensor };
        if (!t.Sensor)
        {
            contact.GetWorldManifold(out var n, out var pts);
            t.Normal = n;
            t.Count = contact.Manifold.PointCount;
            t.P0 = pts[0];
            t.P1 = pts[1];
            var at = t.Count > 1 ? (t.P0 + t.P1) * 0.5f : t.P0;
            var va = fa.Body.GetLinearVelocityFromWorldPoint(at);
            var vb = fb.Body.GetLinearVelocityFromWorldPoint(at);
            var rel = va - vb;
            t.Speed = MathF.Max(0f, rel.X * n.X + rel.Y * n.Y);
        }
        touches.Add(t);
        return true;
    }

    private void Dispatch()
    {
        try
        {
            // Handlers may change bodies, positions and colliders: the world is unlocked now.
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                var ha = t.A.host;
                var hb = t.B.host;
                if (ha is null || hb is null) continue;
                var oa = ha.Owner;
                var ob = hb.Owner;
                if (t.Sensor)
                {
                    NotifyTrigger(oa, t.B);
                    NotifyTrigger(ob, t.A);
                    continue;
                }
                var n = PhysicsMath.FromLib(t.Normal);
                contactA.Set(ob, t.B, t.A, n, t.Count, PhysicsMath.FromLib(t.P0), PhysicsMath.FromLib(t.P1), oa.Position.Z, t.Speed);
                NotifyContact(oa, contactA);
                contactB.Set(oa, t.A, t.B, -n, t.Count, PhysicsMath.FromLib(t.P0), PhysicsMath.FromLib(t.P1), ob.Position.Z, t.Speed);
                NotifyContact(ob, contactB);
            }
        }
        finally
        {
            touches.Clear();
        }
    }

    private static void NotifyContact(SceneObject o, Contact c)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) return;
            var k = comps[i];
            if (k.Enabled) k.OnContact(c);
        }
    }

    private static void NotifyTrigger(SceneObject o, Collider other)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) return;
            var k = comps[i];
            if (k.Enabled) k.OnTrigger(other);
        }
    }

    // Queries

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool includeTriggers)
    {
        hit = default;
        var d = new Vector2(direction.X, direction.Y);
        float len = d.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return false;
        if (!(maxDistance > 0f)) return false;
        if (!Prepare()) return false;
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        d /= len;
        rayBest = null;
        rayFraction = float.MaxValue;
        rayTriggers = includeTriggers;
        var from = new AVec(origin.X, origin.Y);
        var to = new AVec(origin.X + d.X * maxDistance, origin.Y + d.Y * maxDistance);
        world!.RayCast(onRayHit, from, to);
        var best = rayBest;
        rayBest = null;
        if (best is null) return false;
        hit.Collider = best;
        hit.Distance = rayFraction * maxDistance;
        hit.Point = new Vector3(rayPoint.X, rayPoint.Y, origin.Z);
        hit.Normal = new Vector3(rayNormal.X, rayNormal.Y, 0f);
        return true;
    }

    // The library reports hits in no order: keep the closest and clip the ray to it.
    private float RayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider c || !c.Collides) return -1f;
        if (f.IsSensor && !rayTriggers) return -1f;
        if (fraction < rayFraction)
        {
            rayBest = c;
            rayFraction = fraction;
            rayPoint = point;
            rayNormal = normal;
        }
        return fraction;
    }

    /// <summary>
    /// A private copy of the scene's solid bodies as they stand (see <see cref="PhysicsSandbox"/>), or
    /// null before the scene's bodies are built. Making it reads the bodies and changes none of them.
    /// </summary>
    public PhysicsSandbox? CopyToSandbox()
    {
        if (world is null || scene is null || scene != Scenes.Current || world.IsLocked) return null;
        return new PhysicsSandbox(bodies, world);
    }

    /// <summary>What a sandbox compares to know it was made from this very world.</summary>
    internal object? SandboxIdentity => world;

    internal bool Sweep(RigidBody rb, Vector2 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        // Preparing also builds the body of an object added since the last step.
        if (!Prepare() || rb.host is not { } mover || mover.Body.World != world) return false;
        return BodySweep.Run(world!, mover, direction, maxDistance, out hit);
    }
}
