namespace TableFlick.Tests;

/// <summary>The floor round the table is the match's background: now and then another one, never in a shoot-out.</summary>
public class FloorTests
{
    [Theory]
    // scene, the floor's draw and its pick | the floor shown (−1: the usual slate)
    [InlineData("Game", 0.5, 0, -1)]
    [InlineData("Game", 0.9, 2, 2)]
    [InlineData("Game", 0.71, 0, 0)]
    [InlineData("Penalty", 0.9, 1, -1)]
    public void TheMatchIsPlayedOnTheUsualFloorSevenTimesInTenAndInAShootOutAlways(string scene, double draw, int pick, int expected)
    {
        // The ball's own texture draw comes first (0: its own texture), then the floor's.
        using var host = GameHost.Start(s =>
        {
            s.SetInt("IsTournament", scene == "Penalty" ? 1 : 0);
            s.SetInt("IsPenalty", scene == "Penalty" ? 1 : 0);
        }, new ScriptedChance().Then(0, draw, pick));
        host.Load(scene);
        host.Step(1);

        var floor = Scenes.FindAny("Floor")!.GetComponent<Renderer>()!;
        Assert.Same(expected < 0 ? FloorArt.Slate : FloorArt.Others[expected], floor.Material.MainTexture);
        // Beneath everything else of the match, so it only shows round the table.
        foreach (var c in host.Scene.Components)
            if (c is Renderer r && r != floor) Assert.True(r.GameObject.Position.Z < floor.GameObject.Position.Z, r.GameObject.Name);
    }
}
