using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>Escape on the menu is "back": out of an open panel, and nothing more.</summary>
public class MenuEscapeTests
{
    private static void Escape(HeadlessHost host)
    {
        host.Input.Key(Key.Escape);
        host.Step();
    }

    [Theory]
    // the button that opens the panel, the panel
    [InlineData("gameMode_4", "trickshot")]
    [InlineData("Btn-01", "shop")]
    [InlineData("Btn-02", "settings")]
    [InlineData("Status_1", "profile")]
    public void EscapeClosesTheOpenPanelAndOnTheBareMenuDoesNothing(string opener, string which)
    {
        using var host = OpenMenu();
        var menu = Menu;
        var panel = which switch
        {
            "trickshot" => menu.trickshotPlane!,
            "shop" => menu.shopPlane!,
            "settings" => menu.settingsPlane!,
            _ => menu.profilePlane!,
        };
        Tap(host, opener);
        Wait(host, MenuController.ActionWait);
        Assert.True(panel.ActiveSelf);
        int sounds = host.Audio.Played.Count;

        Escape(host);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(sounds + 1, host.Audio.Played.Count);

        // Nothing left to close: the menu stays as it is, and its buttons still answer.
        Escape(host);
        host.Step(30);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        Assert.Equal(sounds + 1, host.Audio.Played.Count);
        foreach (var p in new[] { menu.trickshotPlane, menu.shopPlane, menu.settingsPlane, menu.profilePlane }) Assert.False(p!.ActiveSelf);
        Tap(host, opener);
        Wait(host, MenuController.ActionWait);
        Assert.True(panel.ActiveSelf);
    }
}
