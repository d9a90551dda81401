using System.Numerics;

namespace TableFlick.EngineTests;

/// <summary>
/// A camera that shows one layer of the scene turned half round (the table seen from its other
/// end): where things show, where a pointer points, and what a press picks, layer by layer.
/// </summary>
public class TurnedViewTests
{
    private static readonly Vector2 About = new(0f, -0.75f);
    private const float Top = -2.3f, Bottom = 0.5f;

    private static (HeadlessHost host, Camera cam) Scene(Action<Scene>? more = null)
    {
        Camera cam = null!;
        var host = PhysicsTestScene.Start(s =>
        {
            var o = s.Create("Camera", "MainCamera", new Vector3(0, 0.3f, -10));
            cam = o.AddComponent(new Camera { ViewHeight = 24 });
            more?.Invoke(s);
        });
        host.Step();
        cam.Turned = true;
        cam.TurnAbout = About;
        cam.TurnTop = Top;
        cam.TurnBottom = Bottom;
        return (host, cam);
    }

    /// <summary>Where a view that is not turned shows a point: the oracle the turned view is held to.</summary>
    private static Vector2 PlainScreen(Camera cam, Vector3 p)
    {
        cam.Turned = false;
        var s = cam.WorldToScreenPoint(p);
        cam.Turned = true;
        return s;
    }

    [Theory]
    // a world point, and whether its height is in the turned layer
    [InlineData(5f, 2f, -0.5f, true)]     // a disc on the pitch
    [InlineData(-12f, -6f, 0.02f, true)]  // the cloth
    [InlineData(3f, 1f, -2.0f, true)]     // an aiming arrow
    [InlineData(3f, 1f, -2.6f, false)]    // a banner over the table
    [InlineData(-7.75f, 10.75f, -6.3f, false)] // a HUD button
    [InlineData(0f, 0.3f, 0.9f, false)]   // the floor under the table
    public void A_point_shows_turned_half_round_the_middle_only_in_the_turned_layer_and_the_pointer_finds_it_there(float x, float y, float z, bool turns)
    {
        var (host, cam) = Scene();
        using var running = host;
        var p = new Vector3(x, y, z);
        var shownAt = turns ? new Vector3(2 * About.X - x, 2 * About.Y - y, z) : p;
        var screen = cam.WorldToScreenPoint(p);
        Assert.Equal(PlainScreen(cam, shownAt), screen);
        // A pointer at that screen point, brought down to that height, is at the point itself.
        var back = cam.ScreenToWorldPoint(new Vector3(screen, z - cam.GameObject.Position.Z));
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(turns, cam.TurnsAt(z));
        // A direction given on the screen points the other way on a turned table.
        Assert.Equal(new Vector2(-0.6f, 0.8f), cam.TableDirection(new Vector2(0.6f, -0.8f)));
    }

    [Fact]
    public void A_press_picks_the_disc_where_it_shows_and_a_button_above_the_table_where_it_stands()
    {
        SceneObject disc = null!, button = null!;
        var (host, cam) = Scene(s =>
        {
            disc = PhysicsTestScene.Disc(s, "Disc", "Untagged", new Vector2(6f, 3f));
            // A button over the very spot the disc shows at, and one over the spot where it lies.
            button = s.Create("Button", "Untagged", new Vector3(-9f, 4f, -6f));
            button.AddComponent(new BoxCollider(new Vector2(1f, 1f)) { IsTrigger = true });
        });
        using var running = host;
        var shown = new Vector3(2 * About.X - 6f, 2 * About.Y - 3f, PhysicsTestScene.Z);
        Assert.True(cam.Pick(PlainScreen(cam, shown), out var hit));
        Assert.Same(disc, hit.GameObject);
        Assert.Equal(6f, hit.Point.X, 3);
        Assert.Equal(3f, hit.Point.Y, 3);
        // Where the disc lies, nothing shows: nothing is picked.
        Assert.False(cam.Pick(PlainScreen(cam, disc.Position), out _));
        // The button above the table stands where it stands, turned view or not.
        Assert.True(cam.Pick(PlainScreen(cam, button.Position), out var b, includeTriggers: true));
        Assert.Same(button, b.GameObject);
        cam.Turned = false;
        Assert.True(cam.Pick(cam.WorldToScreenPoint(disc.Position), out var plain));
        Assert.Same(disc, plain.GameObject);
    }
}
