/*
 * Tests the generated flags on their raw RGBA bytes, without opening a window. DiscDifference puts
 * a number on how far apart two pictures are on a round cap, and the first two tests hold each
 * pair of flags, and each flag and its away kit, above a least distance. The others compare home
 * and away pixel by pixel, check that drawing a flag again gives the same bytes, and ask for team
 * numbers outside the table.
 */
namespace TableFlick.Tests;

public class FlagArtTests
{
    /// <summary>Mean absolute channel difference (0–255) over the inscribed circle, the part a unit's cap shows.</summary>
    private static double DiscDifference(Texture a, Texture b)
    {
        double sum = 0;
        int n = 0;
        // Half the width serves as both the centre and the radius of the circle, so the pictures
        // must be square and of one size.
        float c = a.Width / 2f;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                // Distance is measured from the middle of the pixel, hence the added half.
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                if (dx * dx + dy * dy > c * c) continue;
                int i = (y * a.Width + x) * 4;
                // Alpha, the fourth byte, is left out.
                for (int k = 0; k < 3; k++) sum += Math.Abs(a.Pixels[i + k] - b.Pixels[i + k]);
                n += 3;
            }
        // n counts channels, not pixels: two flags that differ only in red, by 120 throughout,
        // score 120 / 3 = 40 and would just miss the limit of the flag test.
        return sum / n;
    }

    [Fact]
    public void EveryFlagIsClearlyDifferentFromEveryOtherOnTheDisc()
    {
        var flags = FlagArt.MakeAll();
        Assert.Equal(FlagArt.Count, flags.Length);
        // Starting j after i compares each pair once and never a flag with itself.
        for (int i = 0; i < flags.Length; i++)
            for (int j = i + 1; j < flags.Length; j++)
            {
                double d = DiscDifference(flags[i], flags[j]);
                Assert.True(d > 40, $"flags {i} and {j} differ by only {d:0.0}");
            }
    }

    [Fact]
    public void EveryAwayKitIsClearlyDifferentFromItsHomeFlagOnTheDisc()
    {
        var home = FlagArt.MakeAll();
        // Keeps the smallest difference found, so a failure names the team whose kits are hardest
        // to tell apart.
        var worst = (d: double.MaxValue, team: -1);
        for (int team = 0; team < FlagArt.Count; team++)
        {
            double d = DiscDifference(home[team], FlagArt.MakeAway(team));
            if (d < worst.d) worst = (d, team);
        }
        Assert.True(worst.d > 30, $"flag {worst.team}'s away kit differs by only {worst.d:0.0}");
    }

    [Theory]
    // team, and a third colour of its flag that is neither its main nor its second (or none)
    [InlineData(4, null)]          // a red field with a white star
    [InlineData(0, "F7F7F5")]      // the tricolour's white middle
    [InlineData(24, "FFCC0F")]     // the gold sun between the flame sky and the dusk sea
    public void TheAwayKitChangesTheMainAndSecondColoursOverAndLeavesAThirdAsItWas(int team, string? third)
    {
        var home = FlagArt.Make(team);
        var away = FlagArt.MakeAway(team);
        static byte[] Of(Color c) => new[] { ArtCanvas.ToByte(c.R), ArtCanvas.ToByte(c.G), ArtCanvas.ToByte(c.B) };
        var main = Of(FlagArt.PrimaryColor(team));
        var second = Of(FlagArt.SecondaryColor(team));
        var other = third is null ? null : Convert.FromHexString(third);
        // The flag's own pixels of a colour exactly, the away kit's within a step of rounding.
        static bool Near(byte[] px, int i, byte[]? c, int by) => c is not null && Math.Abs(px[i] - c[0]) <= by && Math.Abs(px[i + 1] - c[1]) <= by && Math.Abs(px[i + 2] - c[2]) <= by;
        // A null colour matches no pixel, so a flag without a third colour simply never reaches
        // the last branch below.
        static bool Is(byte[] px, int i, byte[]? c) => Near(px, i, c, 0);
        int swapped = 0, kept = 0, pixels = home.Pixels.Length / 4;
        for (int i = 0; i < home.Pixels.Length; i += 4)
        {
            // Pixels that are exactly none of the named colours, such as blended edges, are passed
            // over, because only pure colours have a known counterpart in the away kit.
            if (Is(home.Pixels, i, main)) { Assert.True(Near(away.Pixels, i, second, 2), $"a main-coloured pixel at {i / 4} is not the second colour"); swapped++; }
            else if (Is(home.Pixels, i, second)) { Assert.True(Near(away.Pixels, i, main, 2), $"a second-coloured pixel at {i / 4} is not the main colour"); swapped++; }
            else if (Is(home.Pixels, i, other))
            {
                Assert.Equal(home.Pixels[i..(i + 4)], away.Pixels[i..(i + 4)]);
                kept++;
            }
        }
        // Without these least counts the loop would pass even if no pixel matched: over a third of
        // the picture must have changed over, and over a fiftieth must be the untouched third
        // colour.
        Assert.True(swapped > pixels / 3, $"only {swapped} pixels changed over");
        if (other is not null) Assert.True(kept > pixels / 50, $"only {kept} pixels of the third colour kept");
    }

    [Fact]
    public void FlagsAreOpaqueSquaresAndTheSameOnEveryRun()
    {
        var first = FlagArt.MakeAll();
        for (int team = 0; team < FlagArt.Count; team++)
        {
            var again = FlagArt.Make(team);
            Assert.Equal(FlagArt.Size, again.Width);
            Assert.Equal(FlagArt.Size, again.Height);
            // Compares the bytes of two separate drawings, so anything random or left over from an
            // earlier flag would show here.
            Assert.Equal(first[team].Pixels, again.Pixels);
            for (int i = 3; i < again.Pixels.Length; i += 4) Assert.Equal(255, again.Pixels[i]);
            Assert.False(string.IsNullOrEmpty(FlagArt.TeamName(team)));
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(30)]
    public void ATeamNumberOutsideTheTableGetsAPlainFlag(int team)
    {
        var t = FlagArt.Make(team);
        Assert.Equal(FlagArt.Size, t.Width);
        // A corner and an inner point stand for the whole picture; equal colours there are taken
        // as a plain field.
        Assert.Equal(t.GetPixel(0, 0), t.GetPixel(128, 128));
        Assert.Equal("", FlagArt.TeamName(team));
    }
}
