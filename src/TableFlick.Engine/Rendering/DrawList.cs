using TableFlick.Engine.Input;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Rendering;

/// <summary>One thing to draw: a renderer (or its contact shadow), a trail or a label.</summary>
internal struct DrawItem
{
    public Renderer? Renderer;
    public TextLabel? Label;
    public TrailRenderer? Trail;
    public bool Shadow;
    /// <summary>Lowest first: the height above the pitch, nudged by the renderer's bias.</summary>
    public float Key;
    /// <summary>The scene's order, which settles equal heights.</summary>
    public int Order;
}

/// <summary>
/// What a scene draws this frame, in the order it is drawn: by height, lowest first, so whatever
/// stands higher covers what lies beneath it, labels included; equal heights keep the scene's
/// order. A renderer that casts a shadow adds its shadow at the cloth's height, under every body.
/// The list is kept from frame to frame, so collecting allocates nothing.
/// </summary>
internal sealed class DrawList
{
    private sealed class ItemOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = a.Key.CompareTo(b.Key);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    /// <summary>Where every contact shadow lies: just above the cloth, under every body.</summary>
    public const float ShadowKey = 0.001f;

    private readonly List<DrawItem> items = new(512);
    private readonly ItemOrder order = new();

    public int Count => items.Count;

    public DrawItem this[int i] => items[i];

    /// <summary>Gathers what <paramref name="scene"/> shows: enabled, drawn in the hierarchy, not destroyed (and for a trail, two points at least; for a label, some text).</summary>
    public void Collect(Scene scene)
    {
        items.Clear();
        var comps = scene.Components;
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is Renderer r)
            {
                if (!r.GameObject.DrawnInHierarchy || r.GameObject.IsDestroyed) continue;
                float z = r.GameObject.Position.Z;
                items.Add(new DrawItem { Renderer = r, Key = -z + r.SortBias * 0.001f, Order = n++ });
                if (r.CastsShadow)
                    items.Add(new DrawItem { Renderer = r, Shadow = true, Key = ShadowKey, Order = n++ });
            }
            else if (c is TrailRenderer t)
            {
                if (!t.GameObject.DrawnInHierarchy || t.GameObject.IsDestroyed || t.count < 2) continue;
                items.Add(new DrawItem { Trail = t, Key = -t.GameObject.Position.Z - 0.01f, Order = n++ });
            }
            else if (c is TextLabel l)
            {
                if (!l.GameObject.DrawnInHierarchy || l.GameObject.IsDestroyed || string.IsNullOrEmpty(l.Text)) continue;
                items.Add(new DrawItem { Label = l, Key = -l.GameObject.Position.Z + 0.0005f, Order = n++ });
            }
        }
        items.Sort(order);
    }
}
