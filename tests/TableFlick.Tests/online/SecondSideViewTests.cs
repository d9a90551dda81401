using System.Numerics;

namespace TableFlick.Tests;

/// <summary>
/// The second side's view of an online match: the table turned half round so the player's own goal
/// is on the left, the HUD's sides swapped to match, and the pointer going with the picture.
/// </summary>
public class SecondSideViewTests
{
    private static (HeadlessHost host, GlobalGameManager gm) ReadyMatch()
    {
        var m = GameHost.Match(s => { s.SetInt("PlayerFlag", 4); s.SetInt("Player2Flag", 9); s.SetInt("GameMode", 1); s.SetInt("FlickGuideSeen", 1); });
        m.host.Step(95); // formations in place, the first turn on
        return m;
    }

    /// <summary>
    /// The screen point where a view shows <paramref name="p"/>: turned, half round the middle of the
    /// table; worked out here by hand and through the camera only as a plain, unturned view.
    /// </summary>
    private static Vector2 Shown(Vector3 p, bool turned)
    {
        var cam = Camera.Main!;
        var at = turned ? new Vector3(-p.X, 2 * Pitch.CentreY - p.Y, p.Z) : p;
        cam.Turned = false;
        var screen = cam.WorldToScreenPoint(at);
        cam.Turned = turned;
        return screen;
    }

    [Theory]
    // turned or not, the pull on the screen in pixels
    [InlineData(true, 120f, 0f)]
    [InlineData(true, -70f, -95f)]
    [InlineData(true, 40f, 110f)]
    [InlineData(false, 120f, 0f)]
    [InlineData(false, -70f, -95f)]
    public void A_drag_shoots_the_disc_away_from_the_pull_as_the_screen_shows_it(bool turned, float pullX, float pullY)
    {
        var (host, gm) = ReadyMatch();
        using var running = host;
        if (turned) OnlineMatch.TurnForTheSecondSide(gm);
        var unit = PlayerAI.playerTeam[2];
        var from = Shown(unit.Position, turned);
        var pull = new Vector2(pullX, pullY);

        host.Input.Press(from).Drag(from + pull, 6).Idle(3).Release();
        host.Step(6 + 3 + 3);
        Assert.True(GlobalGameManager.shootHappened, "the press found the disc where it shows");
        host.Step(4);
        var moved = Shown(unit.Position, turned) - from;
        Assert.True(moved.Length() > 3f, $"the disc moved on the screen: {moved}");
        float along = Vector2.Dot(Vector2.Normalize(moved), Vector2.Normalize(-pull));
        Assert.True(along > 0.995f, $"pulled {pull} on the screen, the disc went {moved}");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-0.6f, 0.8f)]
    public void A_pad_stick_aims_the_way_it_points_on_the_turned_screen(float sx, float sy)
    {
        var (host, gm) = ReadyMatch();
        using var running = host;
        OnlineMatch.TurnForTheSecondSide(gm);
        host.Input.PadConnect(0).PadStick(0, new Vector2(sx, sy)).Idle(2).PadDown(0, PadButton.A).Idle(40);
        host.Step(45);
        var unit = Scenes.FindComponent<PadShooter>()!.Selected!;
        var from = Shown(unit.Position, turned: true);
        host.Input.PadUp(0, PadButton.A);
        host.Step(5);
        Assert.True(GlobalGameManager.shootHappened);
        var moved = Shown(unit.Position, turned: true) - from;
        // A stick's up is the screen's up, which is down in the screen's pixels.
        float along = Vector2.Dot(Vector2.Normalize(moved), Vector2.Normalize(new Vector2(sx, -sy)));
        Assert.True(along > 0.995f, $"stick {sx},{sy}: the disc went {moved} on the screen");
    }

    [Fact]
    public void The_HUD_swaps_its_sides_with_the_table_and_its_buttons_stay_where_they_show()
    {
        var (host, gm) = ReadyMatch();
        using var running = host;
        var before = new[] { gm.playerOneName, gm.playerTwoName, gm.playerGoalsText, gm.opponentGoalsText }.Select(o => o.Position.X).ToArray();
        var oneBar = gm.p1TimeBar!.Parent!;
        float barX = oneBar.Position.X, barScale = oneBar.LocalScale.X;
        OnlineMatch.TurnForTheSecondSide(gm);

        Assert.Equal(before.Select(x => -x), new[] { gm.playerOneName, gm.playerTwoName, gm.playerGoalsText, gm.opponentGoalsText }.Select(o => o.Position.X));
        Assert.True(gm.playerTwoName.Position.X < 0 && gm.playerOneName.Position.X > 0, "the second side's name on the left");
        Assert.Equal(TextAlign.Left, gm.playerTwoName.GetComponent<TextLabel>()!.Align);
        Assert.Equal(TextAlign.Right, gm.playerOneName.GetComponent<TextLabel>()!.Align);
        // The first side's shot clock now stands on the right and still empties towards the outer end.
        Assert.Equal(-barX, oneBar.Position.X, 4);
        Assert.Equal(-barScale, oneBar.LocalScale.X, 4);
        var cam = Camera.Main!;
        Assert.True(cam.Turned);
        // The plane a pointer is brought down to turns; the table's own picture (the same half
        // round) does not, so the light painted into its frame stays where the light is.
        Assert.True(cam.TurnsAt(cam.ScreenToWorldPoint(new Vector3(640, 360, 10)).Z));
        Assert.False(cam.TurnsAt(Scenes.Current!.FindAny("Pitch")!.Position.Z));
        Assert.True(cam.TurnsAt(PlayerAI.playerTeam[0].Position.Z));

        // A HUD button is pressed where it stands: the pause opens.
        ScreenHarness.Tap(host, "PauseBtn");
        Assert.True(Scenes.FindComponent<PauseManager>()!.isPaused);
    }
}
