using System.Numerics;
using TableFlick.Engine.Core;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Rendering;

public enum MeshShape
{
    /// <summary>A box of size (x, y, z).</summary>
    Box,
    /// <summary>A flat cylinder standing on the pitch: diameter size.x, thickness size.z; its cap wears the texture.</summary>
    Disc,
    /// <summary>A sphere of diameter size.x.</summary>
    Sphere,
    /// <summary>A flat rectangle facing the camera, size (x, y); texture top at +y.</summary>
    Quad,
    /// <summary>A flat ring facing the camera: outer diameter size.x, inner diameter size.y.</summary>
    Ring,
    /// <summary>A flat rectangle with rounded corners (panels, buttons): size (x, y), corner radius size.z.</summary>
    RoundedQuad,
    /// <summary>
    /// The outline of a rounded rectangle, unlit and untextured only: outer size (x, y), outer corner
    /// radius size.z, line <see cref="Renderer.LineWidth"/> wide (the corners are never rounder than
    /// the line is wide).
    /// </summary>
    RoundedFrame,
}

/// <summary>Draws a shape with a material. The enabled flag shows or hides it.</summary>
public class Renderer : Component
{
    public MeshShape Shape;
    public Vector3 Size = Vector3.One;
    public Material Material = new();
    /// <summary>Nudges the draw order among things at the same height (higher draws later).</summary>
    public float SortBias;
    /// <summary>Casts a soft shadow onto the pitch (discs and ball).</summary>
    public bool CastsShadow;
    /// <summary>
    /// How the picture on a sphere is turned about its centre, in the camera's frame (x right, y up,
    /// z towards the camera); <see cref="Rolling"/> keeps it in step with a rolling ball.
    /// </summary>
    public Quaternion SurfaceRotation = Quaternion.Identity;
    /// <summary>
    /// A part of a flat picture (x0, y0, x1, y1 in the quad's own units about its middle) that
    /// something opaque above always covers, so it is not drawn at all: the floor under the table.
    /// All zero draws the whole picture.
    /// </summary>
    public Vector4 Hidden;
    /// <summary>How wide a <see cref="MeshShape.RoundedFrame"/>'s line is, in its own units.</summary>
    public float LineWidth = 0.1f;

    public Renderer() { }

    public Renderer(MeshShape shape, Vector3 size, Material material)
    {
        this.Shape = shape;
        this.Size = size;
        this.Material = material;
    }

    protected internal override Component CloneComponent()
    {
        var c = (Renderer)base.CloneComponent();
        c.Material = Material.Copy();
        return c;
    }
}

public enum TextAlign { Center, Left, Right }

/// <summary>A line of text standing at its object's position, drawn crisp at any window size.</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    public Color Color = Color.White;
    /// <summary>Height of a capital letter's line in world units.</summary>
    public float FontSize = 1f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold = true;
    /// <summary>Draws a soft dark outline behind the glyphs for contrast on busy backgrounds.</summary>
    public bool Outline;
    /// <summary>
    /// A crisp line all round the glyphs in <see cref="OutlineColor"/>, this share of the text's pixel
    /// size wide (0: none), so text in any colour reads on any ground (a dark team's score on a dark panel).
    /// </summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;
    /// <summary>
    /// The widest the text may be, in world units (0: no limit). A longer text is drawn at a smaller
    /// size, so a number that grows (a player's coins) never runs over what stands beside it.
    /// </summary>
    public float MaxWidth;

    public TextLabel() { }
    public TextLabel(string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        this.Text = text;
        this.FontSize = fontSize;
        this.Color = color;
        this.Align = align;
    }
}
