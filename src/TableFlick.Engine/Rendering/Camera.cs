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

    public float ViewWidth => ViewHeight * Input.ViewWidth / Input.ViewHeight;
    public float PixelsPerUnit => Input.ViewHeight / ViewHeight;

    /// <summary>The world point <paramref name="screen"/>.z units in front of the camera under the screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = GameObject.Position;
        float x = c.X + (screen.X / Input.ViewWidth - 0.5f) * ViewWidth;
        float y = c.Y + (0.5f - screen.Y / Input.ViewHeight) * ViewHeight;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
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
}
