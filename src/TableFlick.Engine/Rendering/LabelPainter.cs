using System.Numerics;
using RColor = Raylib_cs.Color;
using Raylib_cs;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Rendering;

using Input = TableFlick.Engine.Input.Input;

/// <summary>
/// Labels as 2D text at their projected place and the pixel size of the view, which keeps them
/// crisp at any window size; a label with a <see cref="TextLabel.MaxWidth"/> is drawn smaller when
/// its text would be wider.
/// </summary>
internal sealed unsafe class LabelPainter : IDisposable
{
    private readonly FontCache fonts;
    private readonly LabelTexts texts = new();

    public LabelPainter(FontCache fonts) => this.fonts = fonts;

    /// <summary>Text smaller than this many pixels is not drawn at all.</summary>
    public const float SmallestShown = 3f;

    /// <summary>The pixel size <paramref name="l"/> is drawn at before any fitting to its width.</summary>
    public static float PixelSize(TextLabel l, float pixelsPerUnit) => l.FontSize * pixelsPerUnit * l.GameObject.LossyScale.Y;

    /// <summary>
    /// Draws <paramref name="l"/> into a picture of <paramref name="w"/> × <paramref name="h"/>
    /// whose corner is <paramref name="offset"/> in the window.
    /// </summary>
    public void Draw(TextLabel l, Camera cam, int w, int h, float pixelsPerUnit, Vector2 offset, long frame)
    {
        float px = PixelSize(l, pixelsPerUnit);
        if (px < SmallestShown) return;
        var font = fonts.Get((int)MathF.Round(px), l.Bold, l.Text, frame);
        var text = texts.For(l);
        var size = Raylib.MeasureTextEx(font, (sbyte*)text, px, 0);
        if (l.MaxWidth > 0f)
        {
            float room = l.MaxWidth * pixelsPerUnit * l.GameObject.LossyScale.X;
            if (size.X > room)
            {
                px = MathF.Floor(px * room / size.X);
                if (px < SmallestShown) return;
                font = fonts.Get((int)px, l.Bold, l.Text, frame);
                size = Raylib.MeasureTextEx(font, (sbyte*)text, px, 0);
            }
        }
        var sp = cam.WorldToScreenPoint(l.GameObject.Position);
        float x = sp.X * w / Input.ViewWidth, y = sp.Y * h / Input.ViewHeight;
        x = l.Align switch
        {
            TextAlign.Left => x,
            TextAlign.Right => x - size.X,
            _ => x - size.X / 2,
        };
        y -= size.Y / 2;
        x += offset.X;
        y += offset.Y;
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (l.Outline)
        {
            float o = MathF.Max(1f, px / 18f);
            var shade = new RColor(0, 0, 0, (int)(170 * l.Color.A));
            Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(o, o), px, 0, shade);
            Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(-o, o), px, 0, shade);
        }
        if (l.OutlineWidth > 0f && l.OutlineColor.A > 0f)
        {
            // Eight copies round the glyphs, then the glyphs over them: a line of one width all round.
            float r = MathF.Max(1f, MathF.Round(px * l.OutlineWidth));
            var line = Painters.ToR(l.OutlineColor.WithAlpha(l.OutlineColor.A * l.Color.A));
            foreach (var d in Round)
                Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(MathF.Round(d.X * r), MathF.Round(d.Y * r)), px, 0, line);
        }
        Raylib.DrawTextEx(font, (sbyte*)text, pos, px, 0, Painters.ToR(l.Color));
    }

    private static readonly Vector2[] Round =
    {
        new(1, 0), new(0.7071f, 0.7071f), new(0, 1), new(-0.7071f, 0.7071f),
        new(-1, 0), new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f),
    };

    /// <summary>Frees every label's text (a scene left behind).</summary>
    public void Forget() => texts.Forget();

    public void Dispose() => texts.Forget();
}
