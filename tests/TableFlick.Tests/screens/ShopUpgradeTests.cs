using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>An owned team's "Upgrade" in the team shop leads to the upgrades of that team.</summary>
public class ShopUpgradeTests
{
    [Theory]
    // the owned team whose "Upgrade" is tapped (the player plays with team 4)
    [InlineData(9)]
    [InlineData(4)]
    public void UpgradeOnAnOwnedTeamOpensTheUpgradesOnThatTeamAndLeavesThePlayersTeamAlone(int team)
    {
        using var host = OpenMenu(s =>
        {
            s.SetInt("TeamOwned4", 1);
            s.SetInt("TeamOwned9", 1);
            s.SetInt("PlayerFlag", 4);
        });
        host.Load(SceneIds.ShopTeam);
        host.Step(1);
        var list = Scenes.FindComponent<ShopController>()!;
        int entry = Array.FindIndex(list.Items, i => i.Properties!.itemIndex == team);
        list.ShowPage(list.PageOf(entry));
        host.Step(1);
        Assert.Equal("Upgrade", Text(list.Items[entry].buyBtnLabel));

        Tap(host, ShopController.BuyButtonName(entry));
        host.Step(1);
        Assert.Equal(SceneIds.UpgradeTeam, Scenes.CurrentId);
        Assert.Equal(team, Scenes.FindComponent<TeamUpgradeController>()!.p1TeamCounter);
        Assert.Equal(4, host.Store.GetInt("PlayerFlag"));

        // The next visit by another way opens on the team the player plays with again.
        host.Load(SceneIds.Menu);
        host.Step(MenuReadyFrames);
        Tap(host, "Btn-03");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(SceneIds.UpgradeTeam, Scenes.CurrentId);
        Assert.Equal(4, Scenes.FindComponent<TeamUpgradeController>()!.p1TeamCounter);
    }
}
