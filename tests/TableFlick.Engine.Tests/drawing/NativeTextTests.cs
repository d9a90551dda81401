using System.Runtime.InteropServices;

namespace TableFlick.EngineTests;

public class NativeTextTests
{
    [Fact]
    public unsafe void TheSameStringIsEncodedOnceAndANewOneAgain()
    {
        using var text = new NativeText();
        string score = "2 : 1 · ★";
        var first = (IntPtr)text.Get(score);
        Assert.Equal(first, (IntPtr)text.Get(score));
        Assert.Equal(score, Marshal.PtrToStringUTF8(first));
        var other = (IntPtr)text.Get("3 : 1");
        Assert.Equal("3 : 1", Marshal.PtrToStringUTF8(other));
        Assert.Equal(other, text.Pointer);
    }

    /// <summary>
    /// A label whose text changes while the table is full: its old text is freed once, not again
    /// when the full table starts over (a double free ends the process).
    /// </summary>
    [Fact]
    public void AFullTableStartsOverWithoutFreeingAnyTextTwice()
    {
        var texts = new LabelTexts();
        var labels = Enumerable.Range(0, LabelTexts.Most + 1).Select(i => new TextLabel { Text = "L" + i }).ToArray();
        foreach (var l in labels) texts.For(l);
        Assert.Equal(LabelTexts.Most + 1, texts.Count);

        labels[7].Text = "changed";
        var p = texts.For(labels[7]);
        Assert.Equal("changed", Marshal.PtrToStringUTF8(p));
        Assert.Equal(LabelTexts.Most + 1, texts.Count);
        Assert.Equal(p, texts.For(labels[7]));
        Assert.Equal("L8", Marshal.PtrToStringUTF8(texts.For(labels[8])));

        // One more label starts the table over, freeing each text once.
        var extra = new TextLabel { Text = "extra" };
        Assert.Equal("extra", Marshal.PtrToStringUTF8(texts.For(extra)));
        Assert.Equal(1, texts.Count);
        Assert.Equal("changed", Marshal.PtrToStringUTF8(texts.For(labels[7])));
        texts.Forget();
        Assert.Equal(0, texts.Count);
    }
}
