using System.Numerics;

namespace TableFlick.Assets;

/// <summary>
/// The end-of-match outcome pictures, one per outcome in the order the match end picks them:
/// 0 the player beat the CPU, 1 the CPU won, 2 player 1 won, 3 player 2 won, 4 a draw,
/// 5 a trickshot match without a new record, 6 a new trickshot record.
/// Each is a glossy badge with one or two big words, readable at a glance.
/// </summary>
public static class OutcomeArt
{
    public const int Width = 768;
    public const int Height = 320;

    public const int PlayerWins = 0, CpuWins = 1, PlayerOneWins = 2, PlayerTwoWins = 3, Draw = 4, NoRecord = 5, NewRecord = 6, CalledOff = 7;
    public const int Count = 8;

    private readonly record struct Look(string Name, string Small, string Big, Color Top, Color Bottom, Color Border,
        Color Text, Color TextBottom, Color TextEdge, bool Stars);

    private static readonly Look[] looks =
    {
        new("outcome-you-win", "", "YOU WIN!", new(0.12f, 0.66f, 0.3f), new(0.02f, 0.3f, 0.12f), new(1f, 0.84f, 0.3f),
            new(1f, 0.97f, 0.6f), new(1f, 0.72f, 0.1f), new(0.12f, 0.08f, 0.0f), true),
        new("outcome-you-lose", "", "YOU LOSE", new(0.8f, 0.16f, 0.15f), new(0.34f, 0.03f, 0.06f), new(1f, 0.55f, 0.5f),
            new(1f, 1f, 1f), new(0.88f, 0.88f, 0.94f), new(0.25f, 0.02f, 0.04f), false),
        new("outcome-player1-wins", "PLAYER 1", "WINS!", new(0.24f, 0.55f, 1f), new(0.05f, 0.18f, 0.5f), new(0.7f, 0.86f, 1f),
            new(1f, 1f, 1f), new(0.85f, 0.92f, 1f), new(0.03f, 0.08f, 0.25f), true),
        new("outcome-player2-wins", "PLAYER 2", "WINS!", new(1f, 0.4f, 0.34f), new(0.55f, 0.08f, 0.1f), new(1f, 0.78f, 0.72f),
            new(1f, 1f, 1f), new(1f, 0.9f, 0.88f), new(0.3f, 0.03f, 0.04f), true),
        new("outcome-draw", "", "DRAW", new(0.5f, 0.56f, 0.7f), new(0.18f, 0.21f, 0.32f), new(0.85f, 0.88f, 0.95f),
            new(1f, 1f, 1f), new(0.86f, 0.9f, 0.98f), new(0.06f, 0.07f, 0.14f), false),
        new("outcome-no-record", "NO RECORD", "TRY AGAIN", new(0.5f, 0.3f, 0.72f), new(0.18f, 0.08f, 0.34f), new(0.85f, 0.72f, 1f),
            new(1f, 1f, 1f), new(0.9f, 0.86f, 1f), new(0.1f, 0.03f, 0.2f), false),
        new("outcome-new-record", "NEW", "RECORD!", new(1f, 0.82f, 0.25f), new(0.86f, 0.42f, 0.04f), new(1f, 0.97f, 0.8f),
            new(1f, 1f, 1f), new(1f, 0.96f, 0.85f), new(0.35f, 0.14f, 0.0f), true),
        // An online match nobody could decide: no result, in the quiet slate of the panels.
        new("outcome-called-off", "CALLED", "OFF", new(0.36f, 0.4f, 0.5f), new(0.13f, 0.15f, 0.21f), new(0.66f, 0.7f, 0.8f),
            new(0.95f, 0.96f, 1f), new(0.78f, 0.82f, 0.9f), new(0.05f, 0.06f, 0.1f), false),
    };

    /// <summary>The words each picture shows, for labels that accompany it.</summary>
    public static string Caption(int index) =>
        (uint)index < Count ? (looks[index].Small.Length > 0 ? looks[index].Small + " " : "") + looks[index].Big : "";

    private static readonly Lazy<Texture[]> shared = new(() =>
    {
        var all = new Texture[Count];
        for (int i = 0; i < Count; i++)
        {
            int index = i;
            all[i] = Texture.Deferred(looks[index].Name, Width, Height, () => Make(index));
        }
        return all;
    });

    /// <summary>One set for the whole run; each picture is painted when first shown.</summary>
    public static Texture[] Shared => shared.Value;

    public static Texture[] MakeAll()
    {
        var all = new Texture[Count];
        Parallel.For(0, Count, i => all[i] = Make(i));
        return all;
    }

    public static Texture Make(int index)
    {
        var look = looks[Math.Clamp(index, 0, Count - 1)];
        var c = new ArtCanvas(look.Name, Width, Height);
        c.Fill(Color.Clear);

        const float inset = 10, radius = 46, border = 7;
        float x0 = inset, y0 = inset, x1 = Width - inset, y1 = Height - inset;
        float ix0 = x0 + border, iy0 = y0 + border, ix1 = x1 - border, iy1 = y1 - border;
        // Shadow and border are painted only where the next layer leaves them visible (plus a
        // pixel and a half under its edge, so no seam shows).
        c.FillBy(x0 + 4, y0 + 8, x1 + 4, y1 + 8, new Color(0, 0, 0, 0.35f), (x, y) => MathF.Max(
            ArtCanvas.RoundedBoxDistance(x, y, x0 + 4, y0 + 8, x1 + 4, y1 + 8, radius),
            -1.5f - ArtCanvas.RoundedBoxDistance(x, y, x0, y0, x1, y1, radius)));
        c.FillBy(x0, y0, x1, y1, look.Border, (x, y) => MathF.Max(
            ArtCanvas.RoundedBoxDistance(x, y, x0, y0, x1, y1, radius),
            -1.5f - ArtCanvas.RoundedBoxDistance(x, y, ix0, iy0, ix1, iy1, radius - border)));
        c.FillGradientBy(ix0, iy0, ix1, iy1, look.Top, look.Bottom, (x, y) => ArtCanvas.RoundedBoxDistance(x, y, ix0, iy0, ix1, iy1, radius - border));
        // Gloss over the upper half.
        float gy = iy0 + (iy1 - iy0) * 0.46f;
        c.FillGradientBy(ix0, iy0, ix1, gy, new Color(1, 1, 1, 0.28f), new Color(1, 1, 1, 0.06f), (x, y) =>
            MathF.Max(ArtCanvas.RoundedBoxDistance(x, y, ix0 + 6, iy0 + 6, ix1 - 6, iy1, radius - border - 6), y - gy));

        float textLeft = ix0 + 24, textRight = ix1 - 24;
        if (look.Stars)
        {
            var starColour = new Color(1f, 0.93f, 0.5f);
            var starEdge = look.TextEdge;
            float sy = (iy0 + iy1) / 2;
            foreach (float sx in new[] { ix0 + 72, ix1 - 72 })
            {
                c.FillStar(sx, sy + 4, 50, 21, 5, starEdge);
                c.FillStar(sx, sy + 4, 42, 17, 5, starColour);
            }
            textLeft = ix0 + 136; textRight = ix1 - 136;
        }

        var style = new BlockFont.Style(look.Text, 0.66f)
        {
            FillBottom = look.TextBottom,
            Outline = look.TextEdge,
            OutlineWidth = 0.5f,
            Shadow = new Color(0, 0, 0, 0.4f),
            ShadowOffset = new Vector2(0.25f, 0.45f),
        };
        float avail = textRight - textLeft, midX = (textLeft + textRight) / 2, midY = (iy0 + iy1) / 2;
        if (look.Small.Length == 0)
        {
            float cap = MathF.Min(120, FitCap(look.Big, avail, style));
            BlockFont.DrawCentered(c, look.Big, midX, midY + 4, cap, style);
        }
        else
        {
            float capBig = MathF.Min(104, FitCap(look.Big, avail, style));
            float capSmall = MathF.Min(capBig * 0.62f, FitCap(look.Small, avail, style));
            float gap = capSmall * 0.5f, total = capSmall + gap + capBig;
            float top = midY - total / 2 + 4;
            BlockFont.DrawCentered(c, look.Small, midX, top + capSmall / 2, capSmall, style);
            BlockFont.DrawCentered(c, look.Big, midX, top + capSmall + gap + capBig / 2, capBig, style);
        }
        return c.Texture;
    }

    /// <summary>The capital height at which <paramref name="text"/> just fills <paramref name="width"/> pixels, outline included.</summary>
    internal static float FitCap(string text, float width, BlockFont.Style style) =>
        width / (BlockFont.MeasureUnits(text, style.Weight) + 2 * style.OutlineWidth) * BlockFont.CapUnits;
}
