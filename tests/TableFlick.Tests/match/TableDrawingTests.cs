using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class TableDrawingTests
{
    /// <summary>
    /// The floor is left undrawn where the table covers it. Should the table or the floor move, the
    /// undrawn part must still lie under the table's opaque part, or the backdrop shows through.
    /// </summary>
    [Theory]
    [InlineData("Game")]
    [InlineData("Penalty")]
    public void TheUndrawnFloorLiesUnderTheOpaqueTable(string scene)
    {
        using var host = Start();
        host.Load(scene);
        var floor = Scenes.FindAny("Floor")!;
        var hidden = floor.GetComponent<Renderer>()!.Hidden;
        Assert.NotEqual(default, hidden);
        var table = Scenes.FindAny("Pitch")!.Position;
        var (x0, y0, x1, y1) = TableArt.Opaque;
        var f = floor.Position;
        Assert.True(f.X + hidden.X >= table.X + x0 && f.X + hidden.Z <= table.X + x1, "the undrawn floor reaches past the table's ends");
        Assert.True(f.Y + hidden.Y >= table.Y + y0 && f.Y + hidden.W <= table.Y + y1, "the undrawn floor reaches past the table's sides");
        // And the table lies above the floor, so it is drawn over what is drawn of it.
        Assert.True(Scenes.FindAny("Pitch")!.Position.Z < floor.Position.Z);
    }
}
