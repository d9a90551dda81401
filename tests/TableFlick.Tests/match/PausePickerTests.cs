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

    public enum TwoPlayerMoment { FirstKicksOff, SecondKicksOff, SecondAfterAShot }

    [Theory]
    // when the pause opens | whose formation the selector shows and steps
    [InlineData(TwoPlayerMoment.FirstKicksOff, false)]
    [InlineData(TwoPlayerMoment.SecondKicksOff, true)]
    [InlineData(TwoPlayerMoment.SecondAfterAShot, false)]
    public void InTheTwoPlayerModeTheSecondPlayerPicksAtTheirOwnKickOff(TwoPlayerMoment moment, bool second)
    {
        using var host = GameHost.Start(Prepared(s =>
        {
            s.SetInt("GameMode", 1);
            s.SetInt("GameTime", 0);
            s.SetInt("FormOwned4", 1);
            s.SetInt("PlayerFormation", 0);
            s.SetInt("Player2Formation", 1);
        }));
        host.Load("Game");
        host.Step(100);
        Assert.True(GlobalGameManager.playersTurn && GlobalGameManager.kickOff);
        if (moment == TwoPlayerMoment.SecondKicksOff)
        {
            // The first player's clock runs out at the kick-off: the second takes it.
            Assert.True(host.StepUntil(() => GlobalGameManager.opponentsTurn, 60 * 25));
            Assert.True(GlobalGameManager.kickOff);
        }
        else if (moment == TwoPlayerMoment.SecondAfterAShot)
        {
            ShotInputTests.Flick(host, PlayerAI.playerTeam[0], new System.Numerics.Vector2(0, 2));
            Assert.True(host.StepUntil(() => GlobalGameManager.opponentsTurn, 60 * 10));
            Assert.False(GlobalGameManager.kickOff);
        }
        var pause = Scenes.FindComponent<PauseManager>()!;
        host.Input.Key(Key.Escape);
        host.Step();
        Assert.True(pause.isPaused);
        Assert.Equal(second ? PauseManager.PlayerTwoFormationCaption : PauseManager.PlayerOneFormationCaption, Text(pause.formationCaption!));
        Assert.Equal(FormationManager.AvailableFormations[second ? 1 : 0], Text(pause.p1FormationLabel!));
        // The second side attacks the other way: its diagram is drawn as it lines up.
        Assert.Equal(second, pause.p1Formation!.LocalScale.X < 0);

        host.Input.Tap(Camera.Main!.WorldToScreenPoint(pause.formationPicker!.FindChild("p1-FBR")!.Position));
        host.Step();
        host.Input.Key(Key.Escape);
        host.Step();
        Assert.False(pause.isPaused);
        // From 1 the next owned formation is 4 (2 and 3 are not owned); from 0 it is 1.
        Assert.Equal(second ? 0 : 1, PlayerProfileManager.PlayerCurrentFormation);
        Assert.Equal(second ? 4 : 1, PlayerProfileManager.Player2Foramtion);
    }
}
