using TableFlick.Assets;
using TableFlick.Gui;

namespace TableFlick.Match;

/// <summary>
/// The colours a match shows its two sides in: each team's main colour, the one its flag is mostly
/// made of, so a red team's score and rings are red whatever side it plays on.
/// </summary>
public static class SideColours
{
    /// <summary>A line round a dark colour: near white, so black or navy digits read on the HUD's dark panel.</summary>
    public static readonly Color LightLine = new(0.93f, 0.95f, 1f, 0.95f);
    /// <summary>A line round a bright colour: near black, so gold or lime digits keep a crisp edge.</summary>
    public static readonly Color DarkLine = new(0.02f, 0.03f, 0.06f, 0.9f);
    /// <summary>The outline's width as a share of the digits' pixel size.</summary>
    public const float LineWidth = 0.06f;

    /// <summary>Below this brightness a colour takes the light line, which stands out against the HUD's dark panel; brighter ones would melt into it and take the dark line.</summary>
    public const float DarkBelow = 0.5f;

    public static Color OfTeam(int team) => FlagArt.PrimaryColor(team);

    /// <summary>How bright a colour looks (Rec. 709 weights), 0 … 1.</summary>
    public static float Brightness(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    public static Color LineFor(Color c) => Brightness(c) < DarkBelow ? LightLine : DarkLine;

    /// <summary>Draws a label in a side's colour with the line that keeps it readable.</summary>
    public static void Paint(TextLabel? label, Color c)
    {
        if (label is null) return;
        label.Color = c;
        label.OutlineColor = LineFor(c);
        label.OutlineWidth = LineWidth;
    }

    /// <summary>
    /// A side's name in small text on a dark card: its colour lifted just enough to read, with no
    /// line round it (at that size a line blurs the letters more than it helps).
    /// </summary>
    public static void PaintName(TextLabel? label, Color c)
    {
        if (label is null) return;
        label.Color = Lifted(c, NameBrightness);
        label.OutlineWidth = 0f;
    }

    /// <summary>The least brightness of a side's name on a dark card.</summary>
    public const float NameBrightness = 0.42f;

    /// <summary>A disc's turn ring in its side's colour.</summary>
    public static void TintRing(SceneObject? ring, Color c)
    {
        if (ring is null) return;
        if (ring.GetComponent<RingMotion>() is { } motion) motion.SetColour(c);
        else if (ring.GetComponent<Renderer>() is { } r) r.Material.Color = c;
    }

    /// <summary>Keeps a dark colour visible on a dark card or the grass: lifted towards white just enough.</summary>
    public static Color Lifted(Color c, float atLeast = 0.32f)
    {
        float b = Brightness(c);
        if (b >= atLeast) return c;
        float k = (atLeast - b) / MathF.Max(1e-3f, 1f - b);
        return new Color(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);
    }
}
