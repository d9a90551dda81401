using System.Runtime.InteropServices;
using System.Text;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// A string as the native, zero-ended UTF-8 text raylib draws, encoded again only when a
/// different string is asked for, so text that stays the same costs nothing a frame.
/// </summary>
internal sealed unsafe class NativeText : IDisposable
{
    private string? text;

    /// <summary>The native copy of the last string asked for (zero before any).</summary>
    public IntPtr Pointer { get; private set; }

    public sbyte* Get(string s)
    {
        if (!ReferenceEquals(s, text))
        {
            Dispose();
            Pointer = Encode(s);
            text = s;
        }
        return (sbyte*)Pointer;
    }

    public void Dispose()
    {
        if (Pointer != IntPtr.Zero) Marshal.FreeHGlobal(Pointer);
        Pointer = IntPtr.Zero;
        text = null;
    }

    /// <summary>A fresh native UTF-8 copy of <paramref name="s"/>, freed with <see cref="Marshal.FreeHGlobal"/>.</summary>
    public static IntPtr Encode(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var p = Marshal.AllocHGlobal(bytes.Length + 1);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        ((byte*)p)[bytes.Length] = 0;
        return p;
    }
}

/// <summary>
/// Each label's text as native UTF-8, re-encoded only when its text changes. A scene that makes
/// labels without end (a ticker) cannot grow it without bound: past a few thousand it starts over.
/// </summary>
internal sealed class LabelTexts
{
    /// <summary>Labels kept before the table starts over.</summary>
    public const int Most = 4096;

    private readonly Dictionary<TextLabel, (string text, IntPtr utf8)> texts = new(ReferenceEqualityComparer.Instance);

    public int Count => texts.Count;

    public IntPtr For(TextLabel l)
    {
        if (texts.TryGetValue(l, out var e))
        {
            if (ReferenceEquals(e.text, l.Text)) return e.utf8;
            Marshal.FreeHGlobal(e.utf8);
            // Gone from the table too, or a full table's clearing below would free it a second time.
            texts.Remove(l);
        }
        var p = NativeText.Encode(l.Text);
        if (texts.Count > Most) Forget();
        texts[l] = (l.Text, p);
        return p;
    }

    public void Forget()
    {
        foreach (var e in texts.Values) Marshal.FreeHGlobal(e.utf8);
        texts.Clear();
    }
}
