using TableFlick.Assets;
using TableFlick.Gui;
using TableFlick.Profile;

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

    /// <summary>Two colours nearer than this (straight-line distance in RGB) read as the same side's at a glance.</summary>
    public const float AlikeWithin = 0.33f;

    public static bool Alike(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B;
        return MathF.Sqrt(r * r + g * g + bl * bl) < AlikeWithin;
    }

    /// <summary>Plain colours a second side may fall back on, the one farthest from the first side's taken.</summary>
    private static readonly Color[] AwayFallbacks =
    {
        new(0.97f, 0.97f, 0.96f), new(1f, 0.8f, 0.06f), new(0.36f, 0.7f, 0.95f), new(0.85f, 0.1f, 0.13f), new(0.08f, 0.08f, 0.1f),
    };

    /// <summary>
    /// The second side's colour beside a first side in <paramref name="first"/>: its team's main
    /// colour, or, when that is too like the first side's (the same team on both sides, or two teams
    /// of one colour), its away colour: the flag's second colour, or where that is alike too, the
    /// plain colour farthest from the first side's. So the two sides never show one colour.
    /// </summary>
    public static Color Away(Color first, int secondTeam)
    {
        var own = OfTeam(secondTeam);
        if (!Alike(first, own)) return own;
        var second = FlagArt.SecondaryColor(secondTeam);
        if (!Alike(first, second)) return second;
        Color best = AwayFallbacks[0];
        float farthest = -1f;
        foreach (var c in AwayFallbacks)
        {
            float r = c.R - first.R, g = c.G - first.G, b = c.B - first.B, d = r * r + g * g + b * b;
            if (d > farthest) (farthest, best) = (d, c);
        }
        return best;
    }

    /// <summary>The first side's colour this match: its team's main colour.</summary>
    public static Color First => OfTeam(LineUp.Team(0));

    /// <summary>
    /// The second side's colour this match, against the first side's: the second player's team in a
    /// match of two, else the CPU's; its away colour where the two would look alike.
    /// </summary>
    public static Color Second => Away(First, SecondTeam);

    private static int SecondTeam => GlobalGameManager.gameMode == 1 ? LineUp.Team(1) : PlayerProfileManager.OpponentTeam;

    /// <summary>Whether the second side wears its away kit this match: its team's main colour is too like the first side's.</summary>
    public static bool SecondAway => Alike(First, OfTeam(SecondTeam));

    /// <summary>
    /// The flag the second side's discs wear: its team's from <paramref name="flags"/> (none when
    /// the table holds none), or the away kit of it when the two sides would look alike.
    /// </summary>
    public static Texture? SecondFlag(Texture[] flags)
    {
        if (flags.Length == 0) return null;
        int team = Math.Clamp(SecondTeam, 0, flags.Length - 1);
        return SecondAway && team < FlagArt.Count ? FlagArt.AwayShared[team] : flags[team];
    }

    /// <summary>A thin strip in a side's colour on the HUD's dark panel, lifted just enough to show.</summary>
    public static void PaintStrip(SceneObject? strip, Color c)
    {
        if (strip?.GetComponent<Renderer>() is { } r) r.Material.Color = Lifted(c, AccentBrightness);
    }

    /// <summary>The least brightness of the ball's trail: a dark team's colour still shows on the grass.</summary>
    public const float TrailBrightness = 0.5f;

    /// <summary>The least brightness of a shot clock's accent strip on the HUD's dark track.</summary>
    public const float AccentBrightness = 0.35f;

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
