using System.Security.Cryptography;
using TableFlick.Online;

namespace TableFlick.Server.Rooms;

/// <summary>
/// The six letters a player reads out to a friend. Drawn by a cryptographic generator, since knowing
/// a code is what lets someone into a room.
/// </summary>
public static class RoomCode
{
    public const int Length = RoomCodes.Length;

    /// <summary>The letters of <see cref="RoomCodes.Alphabet"/>: none that passes for a digit or another letter.</summary>
    public const string Alphabet = RoomCodes.Alphabet;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>
    /// Reads a code as a player types it: any case, spaces and dashes ignored. False for anything
    /// else, so a typed code never reaches a lookup unchecked.
    /// </summary>
    public static bool TryParse(string? text, out string code)
    {
        code = "";
        if (text is null || text.Length > 32) return false;
        Span<char> letters = stackalloc char[Length];
        int n = 0;
        foreach (char raw in text)
        {
            if (raw is ' ' or '-') continue;
            char c = char.ToUpperInvariant(raw);
            if (Alphabet.IndexOf(c, StringComparison.Ordinal) < 0 || n == Length) return false;
            letters[n++] = c;
        }
        if (n != Length) return false;
        code = new string(letters);
        return true;
    }
}
