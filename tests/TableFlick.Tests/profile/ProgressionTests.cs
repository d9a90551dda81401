/*
 * Checks how experience becomes levels and rank titles, and how a level-up is paid and shown. The
 * curve and the titles are pure functions; the rest runs scenes through ProfileHarness and steps
 * frames. updateXp only marks a level-up, in the static flag and in the store. The profile
 * component pays the reward once it has been running for about 72 frames, then shows a copy of the
 * panel template, so a test has to step the host past that point before it looks for coins or a
 * panel.
 */
using System.Numerics;
using P = TableFlick.Profile.PlayerProfileManager;

namespace TableFlick.Tests;

public class ProgressionTests
{
    private const int FramesToReady = 72; // 1.2 s at 60 frames a second

    /// <summary>
    /// A level is the whole part of the square root of experience / 100: 9999 gives 9.99 and so 9,
    /// 10000 gives 10. Negative experience gives level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(399, 1)]
    [InlineData(400, 2)]
    [InlineData(2500, 5)]
    [InlineData(9999, 9)]
    [InlineData(10000, 10)]
    [InlineData(40000, 20)]
    [InlineData(-40, 0)]
    public void LevelCurve(int xp, int level)
    {
        Assert.Equal(level, P.levelForXp(xp));
    }

    [Fact]
    public void EveryLevelBeginsAtAHundredTimesItsSquare()
    {
        // Tests both sides of each boundary up to level 408, which begins at 16,646,400.
        for (int level = 1; 100 * level * level < 16_700_000; level++)
        {
            int start = 100 * level * level;
            Assert.Equal(level, P.levelForXp(start));
            Assert.Equal(level - 1, P.levelForXp(start - 1));
        }
    }

    /// <summary>
    /// Each title starts exactly at its limit, and the limits tested are 1000 times a power of two,
    /// such as 256000 = 1000 * 256. Values below the first limit, negative ones included, keep the
    /// lowest title.
    /// </summary>
    [Theory]
    [InlineData(-5, "Trainee")]
    [InlineData(0, "Trainee")]
    [InlineData(9, "Trainee")]
    [InlineData(10, "Trainee")]
    [InlineData(999, "Trainee")]
    [InlineData(1000, "Substitute")]
    [InlineData(1999, "Substitute")]
    [InlineData(2000, "First Eleven")]
    [InlineData(7999, "Top Scorer")]
    [InlineData(8000, "Team Captain")]
    [InlineData(255999, "Ace Striker")]
    [InlineData(256000, "National Champion")]
    [InlineData(16383999, "The Special One")]
    [InlineData(16384000, "Legendary Player")]
    [InlineData(65535999, "Maestro")]
    [InlineData(65536000, "Table Soccer god")]
    [InlineData(int.MaxValue, "Table Soccer god")]
    public void RankTitlesByExperience(int xp, string title)
    {
        Assert.Equal(title, P.rankForXp(xp));
        // PlayerRank works from the static copy, so setting the field is enough and no store or
        // scene is needed.
        P._playerXP = xp;
        Assert.Equal(title, P.PlayerRank);
    }

    [Fact]
    public void UpdateXpMarksALevelChangeOnce()
    {
        using var h = ProfileHarness.AtExperience(399);
        // Adding nothing at 399, one short of level 2, must not mark a level-up.
        P.updateXp(0);
        Assert.Equal(1, P.PlayerCurrentLevel);
        Assert.False(P._levelUp);

        P.updateXp(1);
        Assert.Equal((400, 2), (P.PlayerXp, P.PlayerCurrentLevel));
        Assert.True(P._levelUp);
        Assert.Equal((1, 2), (h.Store.GetInt("PlayerLevelUp"), h.Store.GetInt("PlayerCurrentLevel")));
        Assert.Equal((400, 900), (P.CurrentLevelStartXp, P.NextLevelXp));

        // A jump over several levels is one level-up to the last of them.
        P.updateXp(2100);
        Assert.Equal(5, P.PlayerCurrentLevel);
    }

    [Fact]
    public void ALevelUpWaitsForTheProfileToBeReadyThenPaysAndShowsThePanel()
    {
        using var h = ProfileHarness.AtExperience(399);
        P.updateXp(1);
        // Stops two frames short of the delay, while the reward must still be waiting. The four
        // frames after it cross the limit with some room.
        h.Host.Step(FramesToReady - 2);
        Assert.True(P._levelUp);
        Assert.Empty(h.Panels());

        h.Host.Step(4);
        Assert.False(P._levelUp);
        Assert.Equal(0, h.Store.GetInt("PlayerLevelUp"));
        // The level 2 reward is 52 coins and 22 experience: 5000 + 52 and 400 + 22.
        Assert.Equal(5052, P.PlayerMoney);
        Assert.Equal(422, P.PlayerXp);
        var panel = Assert.Single(h.Panels());
        Assert.Equal(("2", "52", "22"), Texts(panel));
        Assert.Equal(new Vector3(0f, 0.46f, -3f), panel.Position);
        // The template keeps its own texts.
        Assert.Equal(("1", "0", "0"), Texts(h.Template!));
    }

    /// <summary>
    /// The reward itself lifts the player a level. At level 1 it pays 50 coins and 20 experience,
    /// so 380 becomes 400, which is level 2. The panel is filled after that and shows level 2 with
    /// 52 and 22, although 50 and 20 were paid.
    /// </summary>
    [Fact]
    public void AReachedLevelThroughTheRewardIsNotCelebratedAgain()
    {
        using var h = ProfileHarness.Start();
        h.Store.SetInt("PlayerXp", 380);
        h.Store.SetInt("PlayerCurrentLevel", 1);
        h.Store.SetInt("PlayerLevelUp", 1);
        h.Load();
        Assert.True(P._levelUp);

        h.Host.Step(FramesToReady + 2);
        Assert.Equal((400, 2, 5050), (P.PlayerXp, P.PlayerCurrentLevel, P.PlayerMoney));
        var panel = Assert.Single(h.Panels());
        Assert.Equal(("2", "52", "22"), Texts(panel));

        // Ten seconds is long enough for a second reward to appear, so the unchanged 5050 shows
        // that level 2 was not queued again.
        h.Host.RunSeconds(10f);
        Assert.False(P._levelUp);
        Assert.Empty(h.Panels());
        Assert.Equal(5050, P.PlayerMoney);
    }

    [Fact]
    public void ThePanelGrowsStaysFadesAndGoes()
    {
        using var h = ProfileHarness.AtExperience(399);
        P.updateXp(1);
        Assert.True(h.Host.StepUntil(() => h.Panels().Count == 1, 200));
        var panel = h.Panels()[0];
        var card = panel.FindChild("Card")!.GetComponent<Renderer>()!;
        var title = panel.FindChild("Title")!.GetComponent<TextLabel>()!;
        Assert.True(panel.LocalScale.X < 1f);

        // Grows and fades in, never shrinking on the way, to exactly the template's size and colour.
        float last = 0f;
        // The condition runs after each step, so it also checks that the scale does not drop
        // between frames. It must reach exactly one within 60 frames.
        Assert.True(h.Host.StepUntil(() =>
        {
            Assert.True(panel.LocalScale.X >= last);
            last = panel.LocalScale.X;
            return panel.LocalScale == Vector3.One;
        }, 60));
        Assert.Equal(Navy(h), card.Material.Color);
        Assert.Equal(1f, title.Color.A);

        // Then fades out completely and is removed.
        Assert.True(h.Host.StepUntil(() => card.Material.Color.A == 0f, 400));
        Assert.Equal(0f, title.Color.A);
        Assert.True(h.Host.StepUntil(() => panel.IsDestroyed, 200));
        // The template was never touched.
        Assert.Equal(Navy(h), h.Template!.FindChild("Card")!.GetComponent<Renderer>()!.Material.Color);
        Assert.False(h.Template.ActiveSelf);
    }

    [Fact]
    public void WithoutAPanelTheRewardIsStillPaid()
    {
        // AtExperience builds the panel, so this test sets 399 by hand. The stored level is
        // already 1, which is right for 399, so the reload marks nothing.
        using var h = ProfileHarness.Start(withPanel: false);
        h.Store.SetInt("PlayerXp", 399);
        h.Load();
        P.updateXp(1);
        h.Host.Step(FramesToReady + 2);
        Assert.False(P._levelUp);
        Assert.Equal(5052, P.PlayerMoney);
        Assert.Equal(1, Log.Count("no level-up panel"));
    }

    /// <summary>
    /// The mark is stored, so leaving after 10 frames does not lose the reward. The new component
    /// begins its own wait, hence the full delay again.
    /// </summary>
    [Fact]
    public void ADueLevelUpSurvivesASceneChange()
    {
        using var h = ProfileHarness.AtExperience(399);
        P.updateXp(1);
        h.Host.Step(10);
        h.Load();
        Assert.True(P._levelUp);
        h.Host.Step(FramesToReady + 2);
        Assert.False(P._levelUp);
        Assert.Single(h.Panels());
    }

    /// <summary>
    /// Reads the colour from the template, so the panel is compared with its source and not with a
    /// fixed value.
    /// </summary>
    private static Color Navy(ProfileHarness h) =>
        h.Template!.FindChild("Card")!.GetComponent<Renderer>()!.Material.Color;

    /// <summary>
    /// Returns level, coins and experience, in that order, as the panel displays them.
    /// </summary>
    private static (string, string, string) Texts(SceneObject panel)
    {
        var d = panel.GetComponent<LevelUpDisplay>()!;
        return (d.lvlText!.GetComponent<TextLabel>()!.Text, d.coinText!.GetComponent<TextLabel>()!.Text,
            d.xpText!.GetComponent<TextLabel>()!.Text);
    }
}
