/*
 * Fixed colours, given as red, green and blue from 0 to 1, with opacity as the fourth number where
 * there is one. Each is built once and shared by its readers, so a changed value recolours
 * whatever reads it.
 */
namespace TableFlick.Data;

/// <summary>The game's colours, in one place so every screen looks like the same game.</summary>
public static class Palette
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.12f);
    /// <summary>
    /// At 0.94 opacity about 6% of what lies behind still shows through.
    /// </summary>
    public static readonly Color Panel = new(0.09f, 0.12f, 0.2f, 0.94f);
    public static readonly Color PanelEdge = new(0.22f, 0.3f, 0.48f, 1f);
    public static readonly Color Track = new(0.03f, 0.04f, 0.07f, 0.85f);
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color TextDim = new(0.68f, 0.74f, 0.86f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color CoinRim = new(0.78f, 0.52f, 0.1f);
    public static readonly Color CoinShine = new(1f, 0.93f, 0.6f);
    public static readonly Color Xp = new(0.45f, 0.95f, 0.6f);
    public static readonly Color PlayerOne = new(0.3f, 0.6f, 1f);
    public static readonly Color PlayerTwo = new(1f, 0.38f, 0.35f);
    public static readonly Color Button = new(0.16f, 0.46f, 0.9f);
    public static readonly Color ButtonAlt = new(0.2f, 0.62f, 0.34f);
    /// <summary>The face of a secondary button (back, menu) beside a coloured main one.</summary>
    public static readonly Color ButtonQuiet = new(0.27f, 0.33f, 0.47f);
    public static readonly Color GrassDark = new(0.13f, 0.46f, 0.22f);
    /// <summary>
    /// Each channel is only 0.03 to 0.07 above GrassDark, which keeps nearly the same hue; shift
    /// both together.
    /// </summary>
    public static readonly Color GrassLight = new(0.16f, 0.53f, 0.26f);
    public static readonly Color Line = new(0.93f, 0.97f, 0.93f, 0.9f);
    public static readonly Color Wood = new(0.42f, 0.25f, 0.13f);
    /// <summary>
    /// Roughly two thirds of Wood in each channel, so it reads as the same material in shade.
    /// </summary>
    public static readonly Color WoodDark = new(0.28f, 0.16f, 0.08f);
    public static readonly Color Post = new(0.95f, 0.95f, 0.97f);
}
