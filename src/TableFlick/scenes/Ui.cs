using System.Numerics;
using TableFlick.Engine;

namespace TableFlick;

/// <summary>
/// The builders every screen uses for its panels, labels and buttons, so all of them share one look.
/// Heights: screens draw at z = −2 and below (panels −2, their contents −2.1, −2.2 ...), the HUD of
/// the match at −6, overlays at −8 and above.
/// </summary>
public static class Ui
{
    /// <summary>A rounded panel with a thin lighter edge.</summary>
    public static SceneObject Panel(Scene scene, SceneObject? parent, string name, Vector3 position, Vector2 size,
        Color? fill = null, float corner = 0.35f, bool edge = true)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        if (edge)
        {
            var rim = scene.Create(o, name + "-edge", "Untagged", new Vector3(0, 0, 0.01f));
            rim.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X + 0.12f, size.Y + 0.12f, corner + 0.06f),
                new Material(Palette.PanelEdge, null, unlit: true)));
        }
        o.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, corner),
            new Material(fill ?? Palette.Panel, null, unlit: true)));
        return o;
    }

    /// <summary>A text label; <paramref name="height"/> is the line height in world units.</summary>
    public static SceneObject Label(Scene scene, SceneObject? parent, string name, Vector3 position, string text,
        float height, Color? color = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        o.AddComponent(new TextLabel(text, height, color ?? Palette.Text, align) { bold = bold });
        return o;
    }

    /// <summary>A button: a rounded face the pointer can hit, with its caption.</summary>
    public static SceneObject Button(Scene scene, SceneObject? parent, string name, Vector3 position, Vector2 size,
        string caption, Color? face = null, float textHeight = 0.7f)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        var shade = scene.Create(o, name + "-shade", "Untagged", new Vector3(0.05f, -0.09f, 0.02f));
        shade.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, size.Y * 0.3f),
            new Material(new Color(0, 0, 0, 0.45f), null, unlit: true)));
        o.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, size.Y * 0.3f),
            new Material(face ?? Palette.Button, null, unlit: true)));
        o.AddComponent(new BoxCollider(size));
        Label(scene, o, name + "-caption", new Vector3(0, 0, -0.02f), caption, textHeight);
        return o;
    }

    /// <summary>A flat coloured rectangle (bars, lines, tracks).</summary>
    public static SceneObject Rect(Scene scene, SceneObject? parent, string name, Vector3 position, Vector2 size, Color color)
    {
        var o = parent is null ? scene.Create(name, "Untagged", position) : scene.Create(parent, name, "Untagged", position);
        o.AddComponent(new Renderer(MeshShape.Quad, new Vector3(size.X, size.Y, 1), new Material(color, null, unlit: true)));
        return o;
    }
}
