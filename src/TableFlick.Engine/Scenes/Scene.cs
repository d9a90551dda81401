using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Tasks;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Scenes;

using TaskScheduler = TableFlick.Engine.Tasks.TaskScheduler;

/// <summary>One loaded scene: its objects (in creation order), its components and its tasks.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    // Only components that override a per-frame moment are visited each frame, and components whose
    // creation or scene start is still due (their object was inactive) wait in their own list.
    private readonly List<Component> updaters = new(), lateUpdaters = new(), pending = new();
    private static readonly Dictionary<Type, (bool update, bool late)> overrides = new();
    private readonly List<(SceneObject obj, double due)> removals = new();
    private bool building = true;

    public string Id { get; }
    public TaskScheduler Tasks { get; } = new();
    public IReadOnlyList<SceneObject> Objects => objects;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Bumped whenever objects or components come or go; caches key on it.</summary>
    public int Revision { get; private set; }

    public Scene(string id) { Id = id; }

    /// <summary>Adds a root object (and its children) to the scene.</summary>
    public SceneObject Add(SceneObject obj)
    {
        Adopt(obj);
        return obj;
    }

    /// <summary>Creates a root object in the scene.</summary>
    public SceneObject Create(string name, string tag = "Untagged", Vector3 position = default)
    {
        var o = new SceneObject(name, tag) { LocalPosition = position };
        return Add(o);
    }

    /// <summary>Creates an object under <paramref name="parent"/>.</summary>
    public SceneObject Create(SceneObject parent, string name, string tag = "Untagged", Vector3 localPosition = default)
    {
        var o = new SceneObject(name, tag) { LocalPosition = localPosition };
        o.SetParent(parent);
        return Add(o);
    }

    internal void Adopt(SceneObject obj)
    {
        if (obj.Scene == this) return;
        obj.Scene = this;
        objects.Add(obj);
        Revision++;
        foreach (var c in obj.Components)
        {
            Track(c);
            if (!building) Awaken(c);
        }
        foreach (var child in obj.Children) Adopt(child);
    }

    internal void ComponentAdded(Component c)
    {
        Track(c);
        Revision++;
        if (!building) Awaken(c);
    }

    internal void HierarchyChanged() => Revision++;

    private void Track(Component c)
    {
        components.Add(c);
        pending.Add(c);
        var type = c.GetType();
        if (!overrides.TryGetValue(type, out var o))
        {
            o = (Overrides(type, "OnUpdate"), Overrides(type, "OnLateUpdate"));
            overrides[type] = o;
        }
        if (o.update) updaters.Add(c);
        if (o.late) lateUpdaters.Add(c);
    }

    private static bool Overrides(
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods |
            System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private static void Awaken(Component c)
    {
        if (c.created || !c.GameObject.ActiveInHierarchy) return;
        c.created = true;
        c.OnCreate();
    }

    /// <summary>End of building: creation steps, then scene-start steps, in the order added.</summary>
    internal void Begin()
    {
        building = false;
        for (int i = 0; i < components.Count; i++) Awaken(components[i]);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.created && !c.started && c.GameObject.ActiveInHierarchy)
            {
                c.started = true;
                starts++;
                c.OnSceneStart();
            }
        }
    }

    /// <summary>Runs creation and scene-start steps that fell due because an object became active.</summary>
    // Components waiting for their creation and start steps are mostly on hidden panels, which stay
    // hidden for most of a match; they are looked at again only once something could have woken
    // one: an object shown or hidden, a component switched on or off, the hierarchy or the set of
    // components changed.
    private static int lifecycleVersion;
    private int pendingSeenRevision = -1, pendingSeenLifecycle = -1;

    /// <summary>An object was shown or hidden, or a component switched: waiting components may be due.</summary>
    internal static void LifecycleChanged() => lifecycleVersion++;

    /// <summary>Changes whenever an object is shown, hidden, moved or destroyed, or a component switched.</summary>
    internal static int LifecycleVersion => lifecycleVersion;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void RunPendingLifecycle()
    {
        if (pending.Count == 0) return;
        if (pendingSeenRevision == Revision && pendingSeenLifecycle == lifecycleVersion) return;
        pendingSeenRevision = Revision;
        pendingSeenLifecycle = lifecycleVersion;
        int n = pending.Count;
        for (int i = 0; i < n && i < pending.Count; i++)
        {
            var c = pending[i];
            var o = c.GameObject;
            if (o.IsDestroyed || !c.Enabled || !o.ActiveInHierarchy) continue;
            if (!c.created) { c.created = true; c.OnCreate(); }
            if (!c.started) { c.started = true; starts++; c.OnSceneStart(); }
        }
        pending.RemoveAll(static c => c.started || c.GameObject.IsDestroyed);
    }

    /// <summary>Per-frame step of every live, enabled component on an active object.</summary>
    internal void RunUpdates()
    {
        RunPendingLifecycle();
        Visit(updaters, updateVisit, late: false);
    }

    internal void RunLateUpdates() => Visit(lateUpdaters, lateVisit, late: true);

    private static void Call(Component c, bool late)
    {
        if (late) c.OnLateUpdate();
        else c.OnUpdate();
    }

    /// <summary>
    /// When set (the bench's profile mode), every per-frame step is timed and handed over with its
    /// component; left unset the visit pays one test per frame.
    /// </summary>
    public static Action<Component, bool, long>? StepTimer { get; set; }

    // Which of a per-frame list are due a call changes only when an object is shown, hidden, moved
    // or destroyed, a component switched, started or added; between such changes the frame visits
    // the due ones from a kept list, without asking each of them again.
    private sealed class DueList
    {
        public Component[] Items = new Component[16];
        public int[] At = new int[16];
        public int Count;
        public int SeenVersion = -1, SeenRevision = -1, SeenStarts = -1;
    }

    private readonly DueList updateVisit = new(), lateVisit = new();
    private int starts;

    private static bool Due(Component c)
    {
        var o = c.GameObject;
        return c.Enabled && c.started && !o.IsDestroyed && o.ActiveInHierarchy;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Visit(List<Component> list, DueList due, bool late)
    {
        if (StepTimer is { } timer) { VisitTimed(list, late, timer); return; }
        int version = lifecycleVersion;
        if (due.SeenVersion != version || due.SeenRevision != Revision || due.SeenStarts != starts)
        {
            due.Count = 0;
            for (int i = 0; i < list.Count; i++)
            {
                if (!Due(list[i])) continue;
                if (due.Count == due.Items.Length)
                {
                    Array.Resize(ref due.Items, due.Count * 2);
                    Array.Resize(ref due.At, due.Count * 2);
                }
                due.Items[due.Count] = list[i];
                due.At[due.Count++] = i;
            }
            due.SeenVersion = version;
            due.SeenRevision = Revision;
            due.SeenStarts = starts;
        }
        int n = list.Count, revision = Revision;
        var items = due.Items;
        for (int k = 0; k < due.Count; k++)
        {
            Step(items[k], late);
            if (lifecycleVersion == version && Revision == revision) continue;
            // A step switched, showed or hid something: the rest of this frame asks each one again,
            // as far as the list reached when the frame began.
            for (int i = due.At[k] + 1; i < n; i++)
                if (Due(list[i])) Step(list[i], late);
            return;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Step(Component c, bool late)
    {
        if (!FrameLoop.ContainErrors) { Call(c, late); return; }
        try { Call(c, late); }
        catch (Exception e) { FrameLoop.Contained(e, c.GetType().Name + (late ? ".OnLateUpdate" : ".OnUpdate")); }
    }

    private static void VisitTimed(List<Component> list, bool late, Action<Component, bool, long> timer)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var o = c.GameObject;
            if (!c.Enabled || !c.started || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            Call(c, late);
            timer(c, late, System.Diagnostics.Stopwatch.GetTimestamp() - t);
        }
    }

    // Finding

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var o in objects)
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy) found.Add(o);
        return found.ToArray();
    }

    /// <summary>The first active object of that name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first object of that name, active or not.</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var o in objects)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.GameObject.IsDestroyed) return t;
        return null;
    }

    // Copies and removals

    /// <summary>A copy of <paramref name="template"/> as a new root object, alive at once.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = template.CloneTree();
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        Adopt(copy);
        return copy;
    }

    /// <summary>
    /// A stand-in that looks like <paramref name="source"/>: a new object under <paramref name="parent"/>
    /// (a root when null) with the source's local transform, carrying copies of its renderers (their
    /// materials shared with the source, so it keeps the source's look) and labels, and the same for
    /// the source's active children but those in <paramref name="leaveOut"/>. It has no body, collider
    /// or behaviour, its tag is "Untagged" and its name is <paramref name="prefix"/> + the source's.
    /// </summary>
    public SceneObject CreateLookAlike(SceneObject source, SceneObject? parent, string prefix, ICollection<SceneObject>? leaveOut = null)
    {
        var copy = new SceneObject(prefix + source.Name)
        {
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        foreach (var c in source.Components)
        {
            if (c is Renderer r)
            {
                var rc = (Renderer)r.CloneComponent();
                rc.Material = r.Material;
                rc.GameObject = copy;
                copy.AttachCopied(rc);
            }
            else if (c is TextLabel l)
            {
                var lc = l.CloneComponent();
                lc.GameObject = copy;
                copy.AttachCopied(lc);
            }
        }
        if (parent is not null) copy.SetParent(parent);
        Adopt(copy);
        foreach (var child in source.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || (leaveOut is not null && leaveOut.Contains(child))) continue;
            CreateLookAlike(child, copy, prefix, leaveOut);
        }
        return copy;
    }

    /// <summary>Removes <paramref name="obj"/> and its children after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        removals.Add((obj, Clock.TimeExact + Math.Max(0f, delay)));
    }

    internal void RunRemovals()
    {
        if (removals.Count == 0) return;
        bool any = false;
        for (int i = removals.Count - 1; i >= 0; i--)
        {
            var (obj, due) = removals[i];
            if (Clock.TimeExact + 1e-9 < due) continue;
            removals.RemoveAt(i);
            MarkDestroyed(obj);
            any = true;
        }
        if (!any) return;
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.GameObject.IsDestroyed);
        updaters.RemoveAll(static c => c.GameObject.IsDestroyed);
        lateUpdaters.RemoveAll(static c => c.GameObject.IsDestroyed);
        pending.RemoveAll(static c => c.GameObject.IsDestroyed);
        Revision++;
    }

    private void MarkDestroyed(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        foreach (var c in obj.Children) MarkDestroyed(c);
        Destroyed?.Invoke(obj);
    }

    /// <summary>Raised for every object removed (physics drops its body).</summary>
    internal event Action<SceneObject>? Destroyed;

    internal void Unload()
    {
        Tasks.StopAll();
        foreach (var o in objects) o.IsDestroyed = true;
    }
}
