using System.Numerics;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>
/// The menu's buttons and its settings panel laid out in the view: nothing meets, nothing spills.
/// The view is the same 16:9 at every window size (the window letterboxes it), so one layout holds
/// for all of them.
/// </summary>
public class MenuLayoutTests
{
    private static ScreenController Screen => Scenes.FindComponent<ScreenController>()!;

    /// <summary>Round a button, its focus ring with the dark outer line.</summary>
    private const float RingReach = ScreenController.RingGap + ScreenController.RingWidth + 0.07f;

    /// <summary>The face of a button as the ring frames it, SINGLE MATCH at the top of its pulse.</summary>
    private static (Vector2 centre, Vector2 half) Face(SceneObject button)
    {
        var size = button.GetComponent<Renderer>() is { } r ? new Vector2(r.Size.X, r.Size.Y) : button.GetComponent<Collider>()!.WorldHalfExtents() * 2;
        if (button.GetComponent<ScaleAnimator>() is { } pulse) size *= ScaleAnimator.RestGrowth * pulse.intensity;
        return (new Vector2(button.Position.X, button.Position.Y), size / 2);
    }

    private static bool Meet((Vector2 centre, Vector2 half) a, (Vector2 centre, Vector2 half) b, float apart) =>
        MathF.Abs(a.centre.X - b.centre.X) < a.half.X + b.half.X + apart && MathF.Abs(a.centre.Y - b.centre.Y) < a.half.Y + b.half.Y + apart;

    private static bool Inside((Vector2 centre, Vector2 half) inner, (Vector2 centre, Vector2 half) outer, float margin) =>
        MathF.Abs(inner.centre.X - outer.centre.X) + inner.half.X + margin <= outer.half.X &&
        MathF.Abs(inner.centre.Y - outer.centre.Y) + inner.half.Y + margin <= outer.half.Y;

    private static readonly (Vector2, Vector2) View = (Vector2.Zero, Ui.ViewSize / 2);

    [Fact]
    public void TheFiveWaysToPlayAndTheOtherButtonsLieInTheViewAndNoRingReachesAnotherButton()
    {
        using var host = OpenMenu();
        var buttons = Screen.FocusOrder.Select(c => c.GameObject).ToList();
        foreach (var name in new[] { "gameMode_1", "gameMode_2", "gameMode_5", "gameMode_3", "gameMode_4" })
            Assert.Contains(buttons, b => b.Name == name);
        foreach (var a in buttons)
        {
            Assert.True(Inside(Face(a), View, RingReach), a.Name + " leaves the view");
            foreach (var b in buttons)
                if (a != b) Assert.False(Meet(Face(a), Face(b), RingReach), $"{a.Name}'s ring reaches {b.Name}");
        }

        // ONLINE stands with the other ways to play: as tall as its neighbour TWO PLAYERS, in its row,
        // and the grid stands in the middle of the view.
        var online = Face(host.Scene.FindAny("gameMode_5")!);
        var two = Face(host.Scene.FindAny("gameMode_2")!);
        Assert.Equal(two.half, online.half);
        Assert.Equal(two.centre.Y, online.centre.Y, 3);
        Assert.Equal(0f, two.centre.X + online.centre.X, 3);
    }

    [Fact]
    public void TheSettingsPanelFitsTheViewAndItsRowsNeitherMeetNorLeaveTheCard()
    {
        using var host = OpenMenu();
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait + 0.1f);
        host.Step();
        var card = host.Scene.FindAny("SettingsPlaneCard")!;
        var cardFace = Face(card);
        Assert.True(Inside(cardFace, View, 0.5f), "the settings card leaves the view");

        var buttons = Screen.FocusOrder.Select(c => c.GameObject).Where(b => b.Name != "SettingsPlane").ToList();
        Assert.Contains(buttons, b => b.Name == "ServerSettingCell");
        foreach (var a in buttons)
        {
            Assert.True(Inside(Face(a), cardFace, 0.3f), a.Name + " leaves the card");
            foreach (var b in buttons)
                if (a != b) Assert.False(Meet(Face(a), Face(b), 0.2f), $"{a.Name} meets {b.Name}");
        }

        // The line under the address is clear of the field's ring and of the reset button's.
        var note = host.Scene.FindAny("ServerNote")!.Position.Y;
        float noteHalf = host.Scene.FindAny("ServerNote")!.GetComponent<TextLabel>()!.FontSize / 2;
        var field = Face(host.Scene.FindAny("ServerSettingCell")!);
        var reset = Face(host.Scene.FindAny("HelpBtn")!);
        Assert.True(note + noteHalf <= field.centre.Y - field.half.Y - RingReach, "the note meets the field's ring");
        Assert.True(note - noteHalf >= reset.centre.Y + reset.half.Y + RingReach, "the note meets the reset button's ring");
    }
}
