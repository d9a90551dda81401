namespace TableFlick.Engine;

public sealed class Material
{
    public Color color = Color.White;
    public Texture? mainTexture;
    /// <summary>Drawn without light (banners, panels, markings).</summary>
    public bool unlit;

    public Material() { }
    public Material(Color color, Texture? texture = null, bool unlit = false)
    {
        this.color = color;
        mainTexture = texture;
        this.unlit = unlit;
    }

    public Material Copy() => new(color, mainTexture, unlit);
}
