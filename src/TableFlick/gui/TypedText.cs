namespace TableFlick.Gui;

/// <summary>A text field's typing, one frame at a time: the characters typed, then Backspace.</summary>
public static class TypedText
{
    /// <summary>
    /// Adds this frame's typed characters that <paramref name="takes"/> allows to the end of
    /// <paramref name="text"/>, up to <paramref name="most"/> of them; Backspace takes the last one
    /// back. True when the text changed.
    /// </summary>
    public static bool Edit(ref string text, int most, Func<char, bool> takes)
    {
        var typed = Input.Typed;
        bool changed = false;
        for (int i = 0; i < typed.Count && text.Length < most; i++)
        {
            if (!takes(typed[i])) continue;
            text += typed[i];
            changed = true;
        }
        if (Input.KeyPressed(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
            changed = true;
        }
        return changed;
    }
}
