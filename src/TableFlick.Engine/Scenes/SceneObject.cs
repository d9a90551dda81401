using System.Numerics;
using TableFlick.Engine.Core;
using TableFlick.Engine.Physics;

namespace TableFlick.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform relative to its parent, children
/// and components. Positions are in pitch coordinates (x right, y up the screen, z height with −z up).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private readonly List<SceneObject> children = new();
    private Vector3 pos;
    private Quaternion rot = Quaternion.Identity;
    private Vector3 scl = Vector3.One;
    private bool active = true;

    public string Name;
    public string Tag;

    public Scene? Scene { get; internal set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Set when the object was removed; removed objects are never found again.</summary>
    public bool IsDestroyed
    {
        get => destroyed;
        internal set
        {
            if (value == destroyed) return;
            destroyed = value;
            Scene.LifecycleChanged();
        }
    }

    private bool destroyed;

    public SceneObject(string name, string tag = "Untagged")
    {
        this.Name = name;
        this.Tag = tag;
    }

    // Activity

    public bool ActiveSelf => active;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Asked for every component every frame; the walk up is redone only after something
            // that could change the answer (an object shown, hidden, moved or destroyed).
            int version = Scene.LifecycleVersion;
            if (activeStamp == version) return activeCached;
            // The parent's answer is kept the same way, so after a change each object of a deep
            // panel is looked at once rather than once per descendant.
            bool active = ActiveSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);
            activeCached = active;
            activeStamp = version;
            return active;
        }
    }

    private int activeStamp = -1;
    private bool activeCached;

    public void SetActive(bool value)
    {
        if (value == active) return;
        active = value;
        Scene.LifecycleChanged();
    }

    /// <summary>
    /// Left out of drawing, with everything below it, while the object lives on as before: its
    /// components, body and tasks run and its active flag is untouched (a replay shows stand-ins).
    /// </summary>
    public bool HiddenFromView;

    /// <summary>Active in the hierarchy, and neither it nor an ancestor hidden from view.</summary>
    public bool DrawnInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o.ActiveSelf || o.IsDestroyed || o.HiddenFromView) return false;
            return true;
        }
    }

    // Hierarchy

    /// <summary>Attaches under <paramref name="parent"/>; the local transform is kept as it is.</summary>
    public SceneObject SetParent(SceneObject? parent)
    {
        if (Parent == parent) return this;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        Parent?.children.Remove(this);
        Parent = parent;
        Scene.LifecycleChanged();
        parent?.children.Add(this);
        Scene?.HierarchyChanged();
        return this;
    }

    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this);
        if (Scene is not null && child.Scene != Scene) Scene.Adopt(child);
        return child;
    }

    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children) if (c.Name == childName) return c;
        foreach (var c in children)
        {
            var d = c.FindChild(childName);
            if (d is not null) return d;
        }
        return null;
    }

    // Transform

    public Vector3 LocalPosition { get => pos; set => pos = value; }
    public Quaternion LocalRotation { get => rot; set => rot = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => scl; set => scl = value; }

    /// <summary>Local transform as a row-vector matrix (scale, then rotate, then translate).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>World position. Writing it moves the object (and a physics body riding on it).</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        set
        {
            if (!Finite(value) && RefusesBadPose("position", value.ToString())) return;
            if (Parent is null) LocalPosition = value;
            else if (Matrix4x4.Invert(Parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
            else LocalPosition = value;
            PositionWritten?.Invoke(this);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = LocalRotation;
            for (var p = Parent; p is not null; p = p.Parent) q = p.LocalRotation * q;
            return q;
        }
        set
        {
            // A zero quaternion has no direction either: normalised, it is all NaN.
            if (!Finite(Quaternion.Normalize(value)) && RefusesBadPose("rotation", value.ToString())) return;
            var parentRot = Quaternion.Identity;
            for (var p = Parent; p is not null; p = p.Parent) parentRot = p.LocalRotation * parentRot;
            LocalRotation = Quaternion.Inverse(parentRot) * value;
            PositionWritten?.Invoke(this);
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// A pose that is not a number would be handed to the physics body and spoil the whole world's
    /// step, so an object in physics keeps its old pose, as its body keeps its velocity. Other objects
    /// take the write as before.
    /// </summary>
    private bool RefusesBadPose(string what, string value)
    {
        if (GetComponent<RigidBody>() is null && GetComponent<Collider>() is null) return false;
        Log.Info("physics: " + what + " " + value + " of '" + Name + "' ignored");
        return true;
    }

    /// <summary>Scale of the object in the world (product of the chain; rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p.LocalScale;
            return s;
        }
    }

    /// <summary>Raised after game code writes the position or rotation (the physics body follows).</summary>
    internal event Action<SceneObject>? PositionWritten;

    /// <summary>Sets the transform without telling listeners (the physics body writing back).</summary>
    internal void SetPoseSilently(Vector3 worldPosition, float angleZ)
    {
        if (Parent is null) LocalPosition = worldPosition;
        else if (Matrix4x4.Invert(Parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(worldPosition, inv);
        LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleZ);
    }

    // Components

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        components.Add(component);
        Scene?.ComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Takes a component copied for this object before the object joins a scene.</summary>
    internal void AttachCopied(Component c) => components.Add(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t) into.Add(t);
        foreach (var c in children) c.GetComponentsInChildren(into);
    }

    /// <summary>A deep copy of this object, its components and its children, not yet in any scene.</summary>
    internal SceneObject CloneTree()
    {
        var copy = new SceneObject(Name, Tag)
        {
            pos = pos,
            rot = rot,
            scl = scl,
            active = active,
        };
        foreach (var c in components)
        {
            var cc = c.CloneComponent();
            cc.GameObject = copy;
            copy.components.Add(cc);
        }
        foreach (var child in children) child.CloneTree().SetParent(copy);
        return copy;
    }

    public override string ToString() => $"{Name} [{Tag}]";
}
