/*
 * Holds the colour, texture and light flag that Painters reads from a renderer at each draw.
 */
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Rendering;

public sealed class Material
{
    public Color Color = Color.White;
    /// <summary>
    /// Null lets Painters batch an unlit disc or rounded quad instead of drawing a mesh.
    /// </summary>
    public Texture? MainTexture;
    /// <summary>Drawn without light (banners, panels, markings).</summary>
    public bool Unlit;

    public Material() { }
    public Material(Color color, Texture? texture = null, bool unlit = false)
    {
        this.Color = color;
        MainTexture = texture;
        this.Unlit = unlit;
    }

    public Material Copy() => new(Color, MainTexture, Unlit);
}
