using System.Numerics;

namespace TableFlick.Tests;

/// <summary>The two teams lined up behind the menu stay clear of its plates and buttons, and of the focus ring round each.</summary>
public class MenuBackdropTests
{
    private static readonly string[] Plates =
        { "TitleGlow", "gameMode_1", "gameMode_2", "gameMode_5", "gameMode_3", "gameMode_4", "Btn-01", "Btn-02", "Btn-03" };

    /// <summary>Round a button its focus ring, its dark outer line included; the title is no button.</summary>
    private static float Reach(string name) => name == "TitleGlow" ? 0f : ScreenController.RingGap + ScreenController.RingWidth + 0.07f;

    public static TheoryData<int> Formations()
    {
        var data = new TheoryData<int>();
        for (int f = 0; f < FormationManager.TableFormationCount; f++) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Formations))]
    public void NoDiscOfEitherTeamLiesUnderAPlateOrAButton(int formation)
    {
        using var host = GameHost.Start(s =>
        {
            s.SetInt("PlayerFormation", formation);
            s.SetInt("OpponentFormation", (formation + 7) % FormationManager.TableFormationCount);
        });
        host.Load(SceneIds.Menu);

        float r = Pitch.UnitDiameter / 2f;
        var discs = host.Scene.Objects.Where(o => o.Name is "HomeDisc" or "AwayDisc").ToList();
        Assert.Equal(10, discs.Count);
        foreach (var name in Plates)
        {
            var plate = Scenes.FindAny(name)!;
            // At the top of SINGLE MATCH's pulse: its scale is at its largest then.
            var size = plate.GetComponent<Renderer>()!.Size * (plate.GetComponent<ScaleAnimator>() is { } pulse ? ScaleAnimator.RestGrowth * pulse.intensity : 1f);
            float reach = Reach(name);
            var c = plate.Position;
            foreach (var disc in discs)
            {
                var p = disc.Position;
                // Distance from the disc's centre to the plate's rectangle.
                float dx = MathF.Max(MathF.Abs(p.X - c.X) - size.X / 2f, 0f), dy = MathF.Max(MathF.Abs(p.Y - c.Y) - size.Y / 2f, 0f);
                Assert.True(new Vector2(dx, dy).Length() >= r + reach, $"a disc at ({p.X:0.0}, {p.Y:0.0}) lies under {name} or its ring");
            }
        }
        // Still on the table, each on its own half.
        foreach (var disc in discs)
        {
            Assert.InRange(disc.Position.X, -Pitch.HalfLength, Pitch.HalfLength);
            Assert.Equal(disc.Name == "HomeDisc", disc.Position.X < 0f);
        }
    }
}
