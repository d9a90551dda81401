/*
 * Checks the bank of sound clips: the samples of each one, that a clip made again is identical,
 * and that shared clips and groups are handed out without being rebuilt. The sample test runs once
 * per name in SoundBank.Names, so a new name there is tested without a change here.
 */
namespace TableFlick.Tests;

public class SoundBankTests
{
    public static TheoryData<string> ClipNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundBank.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsFiniteUnclippedAudibleAndStartsAndEndsAtRest(string name)
    {
        var clip = SoundBank.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.Name);
        Assert.Equal(44100, clip.SampleRate);
        var s = clip.Samples;
        Assert.True(s.Length > 1000, $"{name} is {s.Length} samples");
        double energy = 0;
        foreach (float v in s)
        {
            Assert.True(float.IsFinite(v));
            Assert.InRange(v, -1f, 1f);
            energy += v * v;
        }
        // The root mean square of the samples, so a few loud peaks in a silent clip are not
        // enough.
        Assert.True(Math.Sqrt(energy / s.Length) > 0.02, $"{name} is nearly silent");
        // Both ends must lie within 0.001 of zero. The limit then widens by 0.03 a sample, so the
        // eighth sample from either end must stay below 0.21.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
        // The fades are ramps, not jumps: the first and last samples grow from zero gradually.
        for (int i = 1; i < 8; i++) Assert.True(MathF.Abs(s[i]) < 0.03f * i && MathF.Abs(s[^(i + 1)]) < 0.03f * i, $"{name} jumps at sample {i}");
    }

    [Theory]
    [InlineData("whistle-start")]
    [InlineData("goal-2")]
    [InlineData("chant-3")]
    public void AClipIsTheSameEveryTimeItIsMade(string name)
    {
        Assert.Equal(SoundBank.Get(name)!.Samples, SoundBank.Make(name)!.Samples);
    }

    [Fact]
    public void TheBankIsMadeOnceAndItsGroupsAreNeverEmpty()
    {
        Assert.Same(SoundBank.Get("tap"), SoundBank.Tap);
        // Compares references: two reads must give the same array, not an equal copy.
        Assert.Same(SoundBank.GoalSfx, SoundBank.GoalSfx);
        Assert.Equal(SoundBank.Names.Count(), SoundBank.All.Count);
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(c => c.Name).Distinct().Count());
        // Asks for more than the test's name does: two clips or more in each group.
        Assert.True(SoundBank.GoalSfx.Length >= 2);
        Assert.True(SoundBank.GoalHappenedSfx.Length >= 2);
        Assert.True(SoundBank.CrowdChants.Length >= 2);
        foreach (var chant in SoundBank.CrowdChants) Assert.InRange(chant.Length, 2f, 4f);
        Assert.True(SoundBank.FinishWhistle.Length > SoundBank.StartWhistle.Length);
        Assert.Null(SoundBank.Get("no-such-clip"));
        Assert.Null(SoundBank.Make("no-such-clip"));
    }
}
