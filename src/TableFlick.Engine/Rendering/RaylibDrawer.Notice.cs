using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace TableFlick.Engine;

/// <summary>
/// The notice band: across the foot of the view, above everything the scene draws. The foot holds
/// only tips and progress bars, while the top holds the coins, the level and the advert's skip
/// button, which the band must not hide.
/// </summary>
internal sealed unsafe partial class RaylibDrawer
{
    private string? noticeText;
    private IntPtr noticeUtf8;

    private void DrawNotice()
    {
        var text = Notice.Current;
        if (text is null) return;
        if (!ReferenceEquals(text, noticeText))
        {
            ForgetNotice();
            var bytes = Encoding.UTF8.GetBytes(text);
            noticeUtf8 = Marshal.AllocHGlobal(bytes.Length + 1);
            Marshal.Copy(bytes, 0, noticeUtf8, bytes.Length);
            ((byte*)noticeUtf8)[bytes.Length] = 0;
            noticeText = text;
        }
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

    private void ForgetNotice()
    {
        if (noticeUtf8 != IntPtr.Zero) Marshal.FreeHGlobal(noticeUtf8);
        noticeUtf8 = IntPtr.Zero;
        noticeText = null;
    }
}
