using System.Numerics;
using TableFlick.Engine.Core;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Rendering;

using Scenes = TableFlick.Engine.Scenes.Scenes;
using Input = TableFlick.Engine.Input.Input;

/// <summary>
/// The camera: straight above the pitch looking down (+z), orthographic. Screen points are view
/// pixels (1280 × 720, origin top-left); the view shows <see cref="ViewHeight"/> world units top to bottom.
/// </summary>
public sealed class Camera : Component
{
    public float ViewHeight = 24f;
    /// <summary>Set by a shake: moves the picture only.</summary>
    public Vector3 ShakeOffset;
    /// <summary>Set by a shake: turns the picture about the view axis, in degrees.</summary>
    public float ShakeRoll;
    public Color Background = new(0.06f, 0.08f, 0.1f);

    public static Camera? Main
    {
        get
        {
            var scene = Scenes.Current;
            if (scene is null) return null;
            if (cachedScene == scene && cachedRevision == scene.Revision) return cached;
            cached = scene.FindComponent<Camera>();
            cachedScene = scene;
            cachedRevision = scene.Revision;
            return cached;
        }
    }

    private static Camera? cached;
    private static Scene? cachedScene;
    private static int cachedRevision;

    /// <summary>
    /// The table seen from its other end, for the player who sits there: everything between
    /// <see cref="TurnTop"/> and <see cref="TurnBottom"/> high (the table and what lies on it) is drawn,
    /// picked and pointed at turned half round <see cref="TurnAbout"/>; what stands above that layer
    /// (the HUD, panels, banners) and below it (the room) stays as it is. The world itself is not
    /// touched: bodies, physics and everything said about positions stay as they are.
    /// </summary>
    public bool Turned;
    /// <summary>The point on the pitch plane the turned layer turns about (the middle of the table).</summary>
    public Vector2 TurnAbout;
    /// <summary>The layer that turns, as heights (z; lower is higher up): from the top down to the bottom.</summary>
    public float TurnTop = float.NegativeInfinity, TurnBottom = float.PositiveInfinity;

    /// <summary>Whether a thing at height <paramref name="z"/> shows turned.</summary>
    public bool TurnsAt(float z) => Turned && z >= TurnTop && z <= TurnBottom;

    /// <summary>The point half round <see cref="TurnAbout"/>: where a turned thing shows (and, the same, where a shown point lies).</summary>
    public Vector2 Turn(Vector2 p) => new(2f * TurnAbout.X - p.X, 2f * TurnAbout.Y - p.Y);

    /// <summary>Where a world point shows in the view's own coordinates: turned when its layer is.</summary>
    public Vector3 Seen(Vector3 world)
    {
        if (!TurnsAt(world.Z)) return world;
        var t = Turn(new Vector2(world.X, world.Y));
        return new Vector3(t.X, t.Y, world.Z);
    }

    /// <summary>A direction on the table for one the player gives on the screen (a stick, a key): opposite while turned.</summary>
    public Vector2 TableDirection(Vector2 onScreen) => Turned ? -onScreen : onScreen;

    public float ViewWidth => ViewHeight * Input.ViewWidth / Input.ViewHeight;
    public float PixelsPerUnit => Input.ViewHeight / ViewHeight;

    /// <summary>
    /// The world point <paramref name="screen"/>.z units in front of the camera under the screen point:
    /// at a turned layer's height, the point of the world that shows there.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = GameObject.Position;
        float x = c.X + (screen.X / Input.ViewWidth - 0.5f) * ViewWidth;
        float y = c.Y + (0.5f - screen.Y / Input.ViewHeight) * ViewHeight;
        // Half a turn is its own undoing: the point that shows here is this point turned.
        return Seen(new Vector3(x, y, c.Z + screen.Z));
    }

    /// <summary>Where <paramref name="world"/> shows on the screen (turned when its layer is).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        world = Seen(world);
        var c = GameObject.Position;
        float sx = ((world.X - c.X) / ViewWidth + 0.5f) * Input.ViewWidth;
        float sy = (0.5f - (world.Y - c.Y) / ViewHeight) * Input.ViewHeight;
        return new Vector2(sx, sy);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Ray(origin, Vector3.UnitZ);
    }

    /// <summary>
    /// The highest collider under a screen point, as <see cref="Physics.Physics.RaycastFromCamera"/> finds it,
    /// each collider looked for where its own layer shows it (turned or not).
    /// </summary>
    public bool Pick(Vector2 screen, out RayHit hit, bool includeTriggers = false) =>
        Physics.Physics.RaycastFromCamera(ScreenPointToRay(screen), out hit, includeTriggers, Turned ? under ??= Under : null);

    private Func<Vector2, float, Vector2>? under;

    private Vector2 Under(Vector2 shown, float z) => TurnsAt(z) ? Turn(shown) : shown;
}
