using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>The not-enough-coins alert lies over a screen that stays usable underneath it.</summary>
public class AlertTests
{
    /// <summary>Opens the screen with too few coins and puts the alert up the way a player would.</summary>
    private static HeadlessHost WithAlert(string screen)
    {
        if (screen == SceneIds.Config)
        {
            var setup = OpenSetup(s =>
            {
                s.SetInt("GameMode", 0);
                s.SetInt("PlayerMoney", 10);
            });
            Tap(setup, "Btn-Start");
            return setup;
        }
        var host = GameHost.Start(s =>
        {
            s.SetInt("PlayerXp", 100);
            s.SetInt("PlayerCurrentLevel", 1);
            s.SetInt("PlayerMoney", 10);
        });
        host.Load(SceneIds.Menu);
        host.Step(1);
        host.Load(screen);
        host.Step(1);
        // The first entry that is for sale: its buy fails for want of coins.
        var list = Scenes.FindComponent<ShopController>()!;
        for (int k = 0; k < list.Items.Length && list.PageOf(k) == 0; k++)
        {
            var p = list.Items[k].Properties!;
            if (PlayerProfileManager.isOwnedFormation(p.itemIndex) && p.itemType == ItemType.Formation) continue;
            if (PlayerProfileManager.isOwnedTeam(p.itemIndex) && p.itemType == ItemType.Team) continue;
            Tap(host, ShopController.BuyButtonName(k));
            break;
        }
        return host;
    }

    private static SceneObject Alert(string screen) => screen == SceneIds.Config
        ? Setup.alertPlane!
        : Scenes.FindComponent<ShopController>()!.alertUI!;

    [Theory]
    [InlineData("Config")]
    [InlineData("ShopTeam")]
    [InlineData("ShopFormation")]
    public void ATapOnTheScreenUnderTheAlertReachesItsButtonAndATapElsewhereClosesTheAlert(string screen)
    {
        using var host = WithAlert(screen);
        var alert = Alert(screen);
        Assert.True(alert.ActiveSelf);
        Wait(host, 0.3f);

        // A selector of the setup screen, the page arrow of a list: each answers through the veil.
        if (screen == SceneIds.Config)
        {
            int before = Setup.p2TeamCounter;
            Tap(host, "p2-TBR");
            Assert.NotEqual(before, Setup.p2TeamCounter);
        }
        else
        {
            var list = Scenes.FindComponent<ShopController>()!;
            Assert.True(list.PageCount > 1);
            Tap(host, "PageRightBtn");
            Wait(host, ShopController.TabWait);
            Assert.Equal(1, list.Page);
        }
        Assert.True(alert.ActiveSelf);
        Wait(host, 0.3f);

        // The alert's own card takes its taps: nothing closes by a tap on it.
        TapAt(host, Camera.Main!.WorldToScreenPoint(alert.FindChild("AlertCard")!.Position + new System.Numerics.Vector3(-6f, 3f, 0f)));
        Wait(host, 0.3f);
        Assert.True(alert.ActiveSelf);

        TapAt(host, VeilCorner);
        Wait(host, 0.3f);
        Assert.False(alert.ActiveSelf);
    }
}
