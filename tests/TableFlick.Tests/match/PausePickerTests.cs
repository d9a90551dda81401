using TableFlick.Engine;
using static TableFlick.Tests.GameHost;
using static TableFlick.Tests.MatchEndTests;

namespace TableFlick.Tests;

/// <summary>The pause panel offers a formation only where one takes effect.</summary>
public class PausePickerTests
{
    [Theory]
    // scene, GameMode, IsTrickshot | selector shown, its caption or the note shown in its place
    [InlineData("Game", 0, 0, true, PauseManager.FormationCaption)]
    [InlineData("Game", 1, 0, true, PauseManager.PlayerOneFormationCaption)]
    [InlineData("Game", 0, 1, false, PauseManager.TrickshotLayoutNote)]
    [InlineData("Game", 1, 1, false, PauseManager.TrickshotLayoutNote)]
    [InlineData("Penalty", 0, 0, false, PauseManager.ShootOutLayoutNote)]
    public void TheFormationSelectorShowsOnlyWhereAFormationTakesEffect(string scene, int mode, int trickshot, bool shown, string text)
    {
        using var host = GameHost.Start(Prepared(s =>
        {
            s.SetInt("GameMode", mode);
            s.SetInt("IsTrickshot", trickshot);
            s.SetInt("GameTime", trickshot == 1 ? -1 : 0);
            s.SetInt("IsTournament", scene == "Penalty" ? 1 : 0);
            s.SetInt("IsPenalty", scene == "Penalty" ? 1 : 0);
            s.SetInt("FormOwned4", 1);
        }));
        host.Load(scene);
        host.Step(100);
        var pause = Scenes.FindComponent<PauseManager>()!;
        int formation = PlayerProfileManager.PlayerCurrentFormation;
        host.Input.Key(Key.Escape);
        host.Step();
        Assert.True(pause.isPaused);

        Assert.Equal(shown, pause.formationPicker!.ActiveInHierarchy);
        Assert.Equal(!shown, pause.fixedLayoutNote!.ActiveInHierarchy);
        Assert.Equal(text, Text(shown ? pause.formationCaption! : pause.fixedLayoutNote));

        // Without the selector the panel closes up round its buttons; either way they stand inside it.
        var back = pause.panelBack!.GetComponent<Renderer>()!;
        Assert.Equal(shown, back.Size.Y > PauseManager.CompactBackHeight);
        foreach (var o in pause.panelButtons.Append(pause.panelTitle!))
            Assert.InRange(o.Position.Y, pause.panelBack.Position.Y - back.Size.Y / 2f + 0.9f, pause.panelBack.Position.Y + back.Size.Y / 2f - 0.9f);

        // Where the selector's arrow is (or would be): a press steps the formation, or lands on the panel.
        var arrow = pause.formationPicker.FindChild("p1-FBR")!;
        host.Input.Tap(Camera.Main!.WorldToScreenPoint(arrow.Position));
        host.Step();
        host.Input.Key(Key.Escape);
        host.Step();
        Assert.False(pause.isPaused);
        Assert.Equal(shown, PlayerProfileManager.PlayerCurrentFormation != formation);
    }
}
