using System.Numerics;

namespace TableFlick.Gui;

/// <summary>
/// What the focus needs to know of the scene's colliders (which are live, their heights, middles,
/// sizes and shapes), kept from frame to frame and worked out again only for a collider whose
/// switches, name or size changed, or whose object or an object above it moved, turned, was
/// scaled, shown or hidden. A new revision of the scene (objects, components or hierarchy changed)
/// or another camera starts it afresh.
/// </summary>
/// <remarks>
/// Every frame it compares a packed copy of those few values with the last one, which costs far
/// less than working out where each collider lies: that multiplies the transforms of the whole
/// chain above it.
/// </remarks>
internal sealed class FocusReach
{
    private struct Entry
    {
        public bool known, live, button, frozen;
        public float z;
        public Vector2 middle, half;
        public FrozenShape shape;
    }

    private const int PoseInts = 12, StateInts = 5;

    private readonly Func<string, bool> isButton;
    private Scene? scene;
    private int revision;
    private Camera? camera;
    private float viewHeight;
    private readonly List<Collider> colliders = new();
    private Entry[] entries = new Entry[32];
    // Per collider: its object's name and line when last seen, its switches and size packed, and
    // where the indices of its object and the objects above it start in the chains.
    private string?[] names = new string?[32];
    private Vector2[]?[] lines = new Vector2[]?[32];
    private int[] states = new int[32 * StateInts];
    private int[] chainStart = new int[33];
    private readonly List<int> chains = new();
    // The objects watched (colliders' chains and the camera's), each once, with their poses packed.
    private readonly List<SceneObject> objects = new();
    private readonly Dictionary<SceneObject, int> objectIndex = new(ReferenceEqualityComparer.Instance);
    private int[] seen = new int[64 * PoseInts], fresh = new int[64 * PoseInts];
    private bool[] moved = new bool[64];

    /// <param name="isButton">Whether an object of that name is a button of the screen (asked once per name seen).</param>
    public FocusReach(Func<string, bool> isButton) { this.isButton = isButton; }

    public int Count => colliders.Count;
    public Collider this[int i] => colliders[i];

    /// <summary>Makes the next look start afresh.</summary>
    public void Forget()
    {
        scene = null;
        camera = null;
    }

    /// <summary>
    /// Looks at the scene again: whether anything the buttons' reach depends on (a collider, an
    /// object above one, the camera) changed since the last look.
    /// </summary>
    public bool Update(Scene now, Camera cam)
    {
        if (scene != now || revision != now.Revision || camera != cam)
        {
            List(now, cam);
            return true;
        }
        bool changed = false;
        if (!cam.ViewHeight.Equals(viewHeight))
        {
            viewHeight = cam.ViewHeight;
            changed = true;
        }
        int n = objects.Count;
        for (int i = 0; i < n; i++) PackPose(objects[i], fresh.AsSpan(i * PoseInts, PoseInts));
        bool anyMoved = !fresh.AsSpan(0, n * PoseInts).SequenceEqual(seen.AsSpan(0, n * PoseInts));
        if (anyMoved)
        {
            for (int i = 0; i < n; i++)
                moved[i] = !fresh.AsSpan(i * PoseInts, PoseInts).SequenceEqual(seen.AsSpan(i * PoseInts, PoseInts));
            (seen, fresh) = (fresh, seen);
            changed = true;
        }
        Span<int> state = stackalloc int[StateInts];
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            bool dirty = false;
            PackState(c, state);
            var mine = states.AsSpan(i * StateInts, StateInts);
            if (!state.SequenceEqual(mine))
            {
                state.CopyTo(mine);
                dirty = true;
            }
            if (!ReferenceEquals(names[i], c.GameObject.Name) || !ReferenceEquals(lines[i], LineOf(c)))
            {
                names[i] = c.GameObject.Name;
                lines[i] = LineOf(c);
                dirty = true;
            }
            if (anyMoved && !dirty)
                for (int k = chainStart[i]; k < chainStart[i + 1] && !dirty; k++) dirty = moved[chains[k]];
            if (!dirty) continue;
            entries[i] = default;
            changed = true;
        }
        if (anyMoved) Array.Clear(moved, 0, n);
        return changed;
    }

    /// <summary>Whether a tap could land on the collider: switched on, enabled, and on an object shown.</summary>
    public bool Live(int i) => Known(i).live;

    /// <summary>Whether the collider is live and on a button of the screen.</summary>
    public bool LiveButton(int i)
    {
        ref var e = ref Known(i);
        return e.live && e.button;
    }

    /// <summary>The height of a live collider's object.</summary>
    public float Z(int i) => Known(i).z;

    /// <summary>A live collider's middle on the pitch (a box's offset counted).</summary>
    public Vector2 Middle(int i) => Known(i).middle;

    /// <summary>A live collider's half size in the world.</summary>
    public Vector2 HalfExtents(int i) => Known(i).half;

    /// <summary>Whether the live collider <paramref name="i"/> holds the pitch point.</summary>
    public bool Holds(int i, Vector2 point) => Shape(i).Contains(point);

    /// <summary>
    /// Whether the camera ray through that pitch point hits the live collider <paramref name="i"/>, as
    /// <see cref="Physics.RaycastFromCamera"/> (triggers included) would: it holds the point and none
    /// above it does, nor one as high that comes first in the scene.
    /// </summary>
    public bool HitAt(int i, Vector2 point)
    {
        float zi = Known(i).z;
        if (float.IsNaN(zi)) return TopmostAt(point) == i;
        for (int j = 0; j < colliders.Count; j++)
        {
            ref var e = ref Known(j);
            if (!e.live) continue;
            float zj = e.z;
            // A height that is no number does not order: the ray's own walk decides.
            if (float.IsNaN(zj)) return TopmostAt(point) == i;
            if (zj > zi || (zj == zi && j >= i)) continue;
            if (Shape(j).Contains(point)) return false;
        }
        return Shape(i).Contains(point);
    }

    /// <summary>The collider the camera ray through that pitch point hits, or −1: the ray's own walk.</summary>
    private int TopmostAt(Vector2 point)
    {
        int best = -1;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            ref var e = ref Known(i);
            if (!e.live || e.z >= bestZ || !Shape(i).Contains(point)) continue;
            best = i;
            bestZ = e.z;
        }
        return best;
    }

    private ref readonly FrozenShape Shape(int i)
    {
        ref var e = ref Known(i);
        if (!e.frozen)
        {
            e.shape = colliders[i].Freeze();
            e.frozen = true;
        }
        return ref e.shape;
    }

    private ref Entry Known(int i)
    {
        ref var e = ref entries[i];
        if (e.known) return ref e;
        e.known = true;
        var c = colliders[i];
        var o = c.GameObject;
        e.live = c.Enabled && c.ColliderOn && !o.IsDestroyed && o.ActiveInHierarchy;
        if (!e.live) return ref e;
        var name = o.Name;
        e.button = !string.IsNullOrEmpty(name) && isButton(name);
        var p = o.Position;
        e.z = p.Z;
        e.middle = new Vector2(p.X, p.Y);
        if (c is BoxCollider b) e.middle += b.Offset;
        e.half = c.WorldHalfExtents();
        return ref e;
    }

    private void List(Scene now, Camera cam)
    {
        scene = now;
        revision = now.Revision;
        camera = cam;
        viewHeight = cam.ViewHeight;
        colliders.Clear();
        chains.Clear();
        objects.Clear();
        objectIndex.Clear();
        var comps = now.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) colliders.Add(c);
        int count = colliders.Count;
        if (entries.Length < count)
        {
            int size = Math.Max(count, 2 * entries.Length);
            entries = new Entry[size];
            names = new string?[size];
            lines = new Vector2[]?[size];
            states = new int[size * StateInts];
            chainStart = new int[size + 1];
        }
        Array.Clear(entries, 0, count);
        for (int i = 0; i < count; i++)
        {
            var c = colliders[i];
            PackState(c, states.AsSpan(i * StateInts, StateInts));
            names[i] = c.GameObject.Name;
            lines[i] = LineOf(c);
            chainStart[i] = chains.Count;
            for (var p = c.GameObject; p is not null; p = p.Parent) chains.Add(IndexOf(p));
        }
        chainStart[count] = chains.Count;
        for (var p = cam.GameObject; p is not null; p = p.Parent) IndexOf(p);
    }

    private int IndexOf(SceneObject o)
    {
        if (objectIndex.TryGetValue(o, out int i)) return i;
        i = objects.Count;
        objects.Add(o);
        objectIndex[o] = i;
        if (seen.Length < objects.Count * PoseInts)
        {
            Array.Resize(ref seen, 2 * seen.Length);
            fresh = new int[seen.Length];
            moved = new bool[seen.Length / PoseInts];
        }
        PackPose(o, seen.AsSpan(i * PoseInts, PoseInts));
        return i;
    }

    // Packed bit for bit: the same numbers give the same answers, and a changed one is seen as changed.
    private static void PackPose(SceneObject o, Span<int> to)
    {
        var p = o.LocalPosition;
        var r = o.LocalRotation;
        var s = o.LocalScale;
        to[0] = Bits(p.X); to[1] = Bits(p.Y); to[2] = Bits(p.Z);
        to[3] = Bits(r.X); to[4] = Bits(r.Y); to[5] = Bits(r.Z); to[6] = Bits(r.W);
        to[7] = Bits(s.X); to[8] = Bits(s.Y); to[9] = Bits(s.Z);
        to[10] = o.ActiveSelf ? 1 : 0;
        to[11] = o.IsDestroyed ? 1 : 0;
    }

    private static void PackState(Collider c, Span<int> to)
    {
        to[0] = (c.Enabled ? 1 : 0) | (c.ColliderOn ? 2 : 0);
        Vector2 size = default, offset = default;
        switch (c)
        {
            case BoxCollider b:
                size = b.Size;
                offset = b.Offset;
                break;
            case CircleCollider r:
                size = new Vector2(r.Radius, 0f);
                offset = r.Offset;
                break;
        }
        to[1] = Bits(size.X); to[2] = Bits(size.Y);
        to[3] = Bits(offset.X); to[4] = Bits(offset.Y);
    }

    private static Vector2[]? LineOf(Collider c) => c is EdgeCollider e ? e.Points : null;

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
