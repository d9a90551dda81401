namespace TableFlick.Tests;

public class FlagArtTests
{
    /// <summary>Mean absolute channel difference (0–255) over the inscribed circle, the part a unit's cap shows.</summary>
    private static double DiscDifference(Texture a, Texture b)
    {
        double sum = 0;
        int n = 0;
        float c = a.Width / 2f;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                if (dx * dx + dy * dy > c * c) continue;
                int i = (y * a.Width + x) * 4;
                for (int k = 0; k < 3; k++) sum += Math.Abs(a.Pixels[i + k] - b.Pixels[i + k]);
                n += 3;
            }
        return sum / n;
    }

    [Fact]
    public void EveryFlagIsClearlyDifferentFromEveryOtherOnTheDisc()
    {
        var flags = FlagArt.MakeAll();
        Assert.Equal(FlagArt.Count, flags.Length);
        for (int i = 0; i < flags.Length; i++)
            for (int j = i + 1; j < flags.Length; j++)
            {
                double d = DiscDifference(flags[i], flags[j]);
                Assert.True(d > 40, $"flags {i} and {j} differ by only {d:0.0}");
            }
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
        Assert.Equal(t.GetPixel(0, 0), t.GetPixel(128, 128));
        Assert.Equal("", FlagArt.TeamName(team));
    }
}
