/*
 * Checks room codes both ways: New has to draw six letters from the alphabet, and TryParse has to
 * bring typed text to that same form or refuse it with an empty result.
 */
using TableFlick.Server.Rooms;

namespace TableFlick.Server.Tests;

public class RoomCodeTests
{
    [Fact]
    public void NewCodesAreSixLettersWithNoLookAlikes()
    {
        // 21^6 is about 85.8 million, so 3000 draws average some 0.05 repeats; the bound below
        // tolerates nine.
        var seen = new HashSet<string>();
        for (int i = 0; i < 3000; i++)
        {
            string code = RoomCode.New();
            Assert.Equal(6, code.Length);
            Assert.All(code, c => Assert.Contains(c, RoomCode.Alphabet));
            Assert.DoesNotContain(code, c => "ILOQU0123456789".Contains(c));
            seen.Add(code);
        }
        // 21^6 codes: three thousand draws hardly ever repeat; a fixed or weak generator would.
        Assert.True(seen.Count > 2990);
        // 26 letters without I, L, O, Q and U leave 21.
        Assert.Equal(21, RoomCode.Alphabet.Distinct().Count());
    }

    [Theory]
    [InlineData("ABCDEF", "ABCDEF")]
    [InlineData("abcdef", "ABCDEF")]
    [InlineData(" abc-def ", "ABCDEF")]
    [InlineData("ab cd ef", "ABCDEF")]
    [InlineData("XYZWVT", "XYZWVT")]
    public void TypedCodesAreRead(string typed, string code)
    {
        Assert.True(RoomCode.TryParse(typed, out string read));
        Assert.Equal(code, read);
    }

    /// <summary>
    /// Look-alikes are refused, not corrected: the O in "ABCDEO" is not read as another letter.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ABCDE")]
    [InlineData("ABCDEFG")]
    [InlineData("ABCDE1")]
    [InlineData("ABCDEO")]
    [InlineData("ABCDEI")]
    [InlineData("ABC'--")]
    [InlineData("ABCDEF; DROP TABLE players")]
    [InlineData("ÀBCDEF")]
    public void AnythingElseIsRefused(string? typed)
    {
        Assert.False(RoomCode.TryParse(typed, out string read));
        Assert.Equal("", read);
    }
}
