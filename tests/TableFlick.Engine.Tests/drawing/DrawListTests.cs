/*
 * Checks which items a DrawList collects from a scene and in what order. Each test builds a scene,
 * steps a frame so that trails can record a point, collects, and compares the items by readable
 * names. The camera stands at z = -10 looking at the table, so a smaller z is higher up and comes
 * later in the list.
 */
using System.Numerics;

namespace TableFlick.EngineTests;

public class DrawListTests
{
    /// <summary>
    /// An item carries a label, a trail or a renderer, so the first two are tried before the
    /// renderer is taken as present. A body that casts a shadow gives two items with the same
    /// renderer, told apart by the suffix.
    /// </summary>
    private static string Name(DrawItem it) =>
        it.Label is { } l ? l.GameObject.Name + ":label"
        : it.Trail is { } t ? t.GameObject.Name + ":trail"
        : it.Renderer!.GameObject.Name + (it.Shadow ? ":shadow" : "");

    private static Renderer Flat(Scene s, string name, float z, float bias = 0f, bool shadow = false)
    {
        var r = s.Create(name, "Untagged", new Vector3(0, 0, z)).AddComponent(new Renderer(MeshShape.Quad, Vector3.One, new Material()));
        r.SortBias = bias;
        r.CastsShadow = shadow;
        return r;
    }

    /// <summary>
    /// Lowest first; a label over the panel it stands on; shadows under every body; equal heights
    /// in the scene's order unless a bias sets one above; and what does not show left out.
    /// </summary>
    [Fact]
    public void ItemsComeLowestFirstWithWhatDoesNotShowLeftOut()
    {
        using var host = new HeadlessHost();
        Scenes.Register("DrawListTest", s =>
        {
            s.Create("Camera", "MainCamera", new Vector3(0, 0, -10)).AddComponent(new Camera { ViewHeight = 24 });
            Flat(s, "Panel", -2f);
            s.Create("Caption", "Untagged", new Vector3(0, 0, -2f)).AddComponent(new TextLabel("GO", 1f, Color.White));
            Flat(s, "Disc", -0.5f, shadow: true);
            Flat(s, "Table", 0.02f);
            Flat(s, "RingA", -0.75f);
            Flat(s, "RingB", -0.75f);
            // Created after both rings at the same height, yet expected before them: a negative
            // bias moves an item earlier among its equals. It still stays between the disc and the
            // panel.
            Flat(s, "Marker", -0.75f, bias: -1f);
            // At z = -3 this would be the last item of all, so a label without text is easily seen
            // if it slips in.
            s.Create("Empty", "Untagged", new Vector3(0, 0, -3f)).AddComponent(new TextLabel("", 1f, Color.White));
            Flat(s, "Hidden", -1f).GameObject.HiddenFromView = true;
            Flat(s, "Off", -1f).GameObject.SetActive(false);
            Flat(s, "Disabled", -1f).Enabled = false;
            var parent = s.Create("Parent", "Untagged", new Vector3(0, 0, -1f));
            parent.HiddenFromView = true;
            // The child's own flag is not set. It must be left out because its parent is hidden.
            s.Create(parent, "Child").AddComponent(new Renderer(MeshShape.Quad, Vector3.One, new Material()));
            s.Create("Streak", "Untagged", new Vector3(0, 0, -0.5f)).AddComponent(new TrailRenderer());
        });
        host.Load("DrawListTest");
        host.Step();

        var list = new DrawList();
        list.Collect(Scenes.Current!);
        var names = Enumerable.Range(0, list.Count).Select(i => Name(list[i])).ToArray();
        // The trail has one point after one frame: not yet a ribbon.
        Assert.Equal(new[] { "Table", "Disc:shadow", "Disc", "Marker", "RingA", "RingB", "Panel", "Caption:label" }, names);
    }

    [Fact]
    public void ATrailJoinsOnceItHasTwoPointsAndCollectingAgainStartsAfresh()
    {
        using var host = new HeadlessHost();
        Scenes.Register("DrawListTrail", s =>
        {
            s.Create("Camera", "MainCamera", new Vector3(0, 0, -10)).AddComponent(new Camera { ViewHeight = 24 });
            s.Create("Streak", "Untagged", new Vector3(0, 0, -0.5f)).AddComponent(new TrailRenderer());
            Flat(s, "Ball", -0.5f);
        });
        host.Load("DrawListTrail");
        host.Step();
        var list = new DrawList();
        list.Collect(Scenes.Current!);
        // Only the ball counts so far, as the streak has a single point.
        Assert.Equal(1, list.Count);

        // Moving the object before the next step gives the trail a second point apart from the
        // first.
        Scenes.Find("Streak")!.Position = new Vector3(2, 0, -0.5f);
        host.Step();
        list.Collect(Scenes.Current!);
        // The same list is used again: two items, not three, show that Collect drops what it held
        // before.
        Assert.Equal(2, list.Count);
        // A trail lies just under the body it follows.
        Assert.Equal("Streak:trail", Name(list[0]));
        Assert.Equal("Ball", Name(list[1]));
    }
}
