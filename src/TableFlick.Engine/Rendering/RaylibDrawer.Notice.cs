using System.Numerics;
using System.Text;
using RColor = Raylib_cs.Color;
using Raylib_cs;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// The notice band: across the foot of the view, above everything the scene draws. The foot holds
/// only tips and progress bars, while the top holds the coins, the level and the advert's skip
/// button, which the band must not hide.
/// </summary>
internal sealed unsafe partial class RaylibDrawer
{
    private readonly NativeText notice = new();

    private void DrawNotice()
    {
        var text = Notice.Current;
        if (text is null) return;
        var noticeUtf8 = notice.Get(text);
        var view = Viewport;
        float alpha = Notice.Opacity;
        float px = MathF.Max(12f, MathF.Round(view.Height * 0.034f));
        var font = fonts.Get((int)px, true, text, frame);
        var size = Raylib.MeasureTextEx(font, (sbyte*)noticeUtf8, px, 0);
        // A long line on a narrow window shrinks to fit rather than running off the edges.
        float room = view.Width * 0.94f;
        if (size.X > room)
        {
            px = MathF.Max(8f, MathF.Floor(px * room / size.X));
            font = fonts.Get((int)px, true, text, frame);
            size = Raylib.MeasureTextEx(font, (sbyte*)noticeUtf8, px, 0);
        }
        float band = size.Y + px * 0.9f;
        float top = view.Y + view.Height - band;
        Raylib.DrawRectangleRec(new Rectangle(view.X, top, view.Width, band), new RColor(24, 18, 8, (int)(225 * alpha)));
        Raylib.DrawRectangleRec(new Rectangle(view.X, top, view.Width, 2), new RColor(240, 190, 60, (int)(255 * alpha)));
        var pos = new Vector2(MathF.Round(view.X + (view.Width - size.X) / 2), MathF.Round(top + (band - size.Y) / 2));
        Raylib.DrawTextEx(font, (sbyte*)noticeUtf8, pos, px, 0, new RColor(255, 236, 180, (int)(255 * alpha)));
    }

    // The picture the window shows while the game waits for its save at start (another program
    // holds it, or the last copy is still finishing): the name, what it waits for, and a slow pulse
    // so the player sees it is alive. Drawn straight into the window: there is no scene yet.
    public void DrawWaiting(int windowW, int windowH, string line, float seconds)
    {
        frame++;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(13, 18, 31, 255));
        if (windowW >= 2 && windowH >= 2)
        {
            float unit = MathF.Min(windowW / 16f, windowH / 9f);
            float cx = windowW / 2f, cy = windowH / 2f;
            DrawCentred("TableFlick", MathF.Max(16f, MathF.Round(unit * 1.1f)), cy - unit * 1.1f, new RColor(255, 204, 64, 255), windowW);
            DrawCentred(line, MathF.Max(10f, MathF.Round(unit * 0.42f)), cy + unit * 0.35f, new RColor(236, 232, 220, 255), windowW);
            // Three dots breathing one after another.
            float r = MathF.Max(2f, unit * 0.09f);
            for (int i = 0; i < 3; i++)
            {
                float phase = seconds * 3f - i * 0.7f;
                float a = 0.35f + 0.65f * (0.5f + 0.5f * MathF.Sin(phase));
                Raylib.DrawCircleV(new Vector2(cx + (i - 1) * r * 4f, cy + unit * 1.25f), r, new RColor(255, 204, 64, (int)(255 * a)));
            }
        }
        Raylib.EndDrawing();
    }

    private void DrawCentred(string text, float px, float centreY, RColor colour, int windowW)
    {
        var font = fonts.Get((int)px, true, text, frame);
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, 0);
            float room = windowW * 0.92f;
            if (size.X > room)
            {
                px = MathF.Max(8f, MathF.Floor(px * room / size.X));
                font = fonts.Get((int)px, true, text, frame);
                size = Raylib.MeasureTextEx(font, (sbyte*)p, px, 0);
            }
            var pos = new Vector2(MathF.Round((windowW - size.X) / 2), MathF.Round(centreY - size.Y / 2));
            Raylib.DrawTextEx(font, (sbyte*)p, pos, px, 0, colour);
        }
    }
}
