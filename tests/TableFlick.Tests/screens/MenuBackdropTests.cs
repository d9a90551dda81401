using System.Numerics;

namespace TableFlick.Tests;

/// <summary>The two teams lined up behind the menu stay clear of its plates and buttons.</summary>
public class MenuBackdropTests
{
    private static readonly string[] Plates =
        { "TitleGlow", "gameMode_1", "gameMode_2", "gameMode_3", "gameMode_4", "Btn-01", "Btn-02", "Btn-03" };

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
            var size = plate.GetComponent<Renderer>()!.Size;
            var c = plate.Position;
            foreach (var disc in discs)
            {
                var p = disc.Position;
                // Distance from the disc's centre to the plate's rectangle.
                float dx = MathF.Max(MathF.Abs(p.X - c.X) - size.X / 2f, 0f), dy = MathF.Max(MathF.Abs(p.Y - c.Y) - size.Y / 2f, 0f);
                Assert.True(new Vector2(dx, dy).Length() >= r, $"a disc at ({p.X:0.0}, {p.Y:0.0}) lies under {name}");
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
