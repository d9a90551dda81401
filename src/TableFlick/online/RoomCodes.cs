namespace TableFlick.Online;

/// <summary>The six letters of a room at a match server, as both the server and the player's screen read them.</summary>
public static class RoomCodes
{
    public const int Length = 6;

    /// <summary>
    /// No I, L, O, Q or U: each passes for a digit or for another letter when it is read out, written
    /// down by hand or shown in a small font (I/L/1, O/Q/0/D, U/V).
    /// </summary>
    public const string Alphabet = "ABCDEFGHJKMNPRSTVWXYZ";

    /// <summary>Six letters of the alphabet, as a server hands a code out.</summary>
    public static bool IsWellFormed(string? code)
    {
        if (code is null || code.Length != Length) return false;
        foreach (char c in code)
            if (!Alphabet.Contains(c, StringComparison.Ordinal)) return false;
        return true;
    }
}
