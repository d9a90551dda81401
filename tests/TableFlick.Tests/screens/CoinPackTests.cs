/*
 * Runs the coin pack screen in a headless host and checks what its buttons do to the purse, the
 * earnings and the current scene. Each test opens the screen through Open, which can seed the
 * store first, then taps buttons by name and steps the host. Results are read from the stored
 * settings and from the live MoneyController. A purchase loads the same scene again after a wait,
 * so a controller fetched before that wait belongs to the old scene.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

public class CoinPackTests
{
    /// <summary>The coin pack screen over a fresh profile (5,000 coins, no earnings yet).</summary>
    private static HeadlessHost Open(Action<ISettingsStore>? prepare = null)
    {
        // Seeded values have to be in the store before the profile is loaded from it, and the
        // profile before the screen shows its purse.
        var host = GameHost.Start(prepare);
        PlayerProfileManager.loadProfile();
        host.Load(SceneIds.BuyCoinPack);
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Looks the controller up anew on every call, so after a reload it gives the new scene's one.
    /// </summary>
    private static MoneyController Screen => Scenes.FindComponent<MoneyController>()!;

    [Theory]
    [InlineData("coinPack_1", 200)]
    [InlineData("coinPack_2", 500)]
    [InlineData("coinPack_3", 2500)]
    public void APackAddsItsCoinsOnceToThePurseAndTheEarningsAndTheScreenShowsThemAgain(string pack, int coins)
    {
        using var host = Open();
        var before = Screen;
        Assert.Equal("5,000", Text(before.playerMoney));
        Tap(host, pack);
        // The coins are booked at the tap, before the wait: pack 1 makes 5,000 + 200 = 5,200, and
        // 200 in the earnings.
        Assert.Equal(5000 + coins, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(coins, host.Store.GetInt("PlayerTotalMoney"));
        Assert.Equal(5000 + coins, before.availableMoney);

        Wait(host, MoneyController.PackWait);
        Assert.Equal(SceneIds.BuyCoinPack, Scenes.CurrentId);
        Assert.NotSame(before, Screen);
        Assert.Equal(Amounts.Grouped(5000 + coins), Text(Screen.playerMoney));
        Assert.Equal(5000 + coins, PlayerProfileManager.PlayerMoney);
        Assert.Equal(coins, PlayerProfileManager.TotalEarnings);
        // Two more seconds show that the reload adds nothing a second time.
        Wait(host, 2f);
        Assert.Equal(5000 + coins, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void ASecondPackTakenBeforeTheReloadCountsToo()
    {
        using var host = Open(st => st.SetInt("PlayerTotalMoney", 1000));
        Tap(host, "coinPack_1");
        Wait(host, 0.4f);
        Assert.Equal(SceneIds.BuyCoinPack, Scenes.CurrentId);
        Tap(host, "coinPack_3");
        Wait(host, 1.6f);
        Assert.Equal("7,700", Text(Screen.playerMoney));
        Assert.Equal(3700, host.Store.GetInt("PlayerTotalMoney"));
    }

    /// <summary>
    /// Only 100 coins fit below int.MaxValue, so the pack's 500 stop at the limit, where a plain
    /// int sum would turn negative.
    /// </summary>
    [Fact]
    public void ACoinPurseNearTheLimitFillsUpWithoutWrapping()
    {
        using var host = Open(st => st.SetInt("PlayerMoney", int.MaxValue - 100));
        Tap(host, "coinPack_2");
        Assert.Equal(int.MaxValue, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(int.MaxValue, Screen.availableMoney);
    }

    public static TheoryData<string, float, string> Leaving => new()
    {
        // button, wait, scene
        { "Btn-Back", 1f, SceneIds.Menu },
        { "Btn-03", 0.5f, SceneIds.UpgradeTeam },
        { "ShopMode_0", 0.5f, "ShopFormation" },
        { "ShopMode_1", 0.5f, "ShopTeam" },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void TheWaysOutLeaveAfterTheirWait(string button, float wait, string target)
    {
        using var host = Open();
        if (button.StartsWith("ShopMode"))
        {
            // The shop mode buttons lie on the panel that Btn-01 opens.
            Tap(host, "Btn-01");
            Wait(host, 0.5f);
            Assert.True(Screen.shopPlane!.ActiveSelf);
        }
        Tap(host, button);
        // A wait of 0.5 s is 30 frames: the screen must still be there after 27 and gone after 32.
        host.Step((int)(wait * 60) - 3);
        Assert.Equal(SceneIds.BuyCoinPack, Scenes.CurrentId);
        host.Step(5);
        Assert.Equal(target, Scenes.CurrentId);
    }

    [Fact]
    public void TheShopPanelBackgroundHidesThePanelWithoutAPulseAndEscapeDoesNothing()
    {
        using var host = Open();
        var s = Screen;
        Tap(host, "Btn-01");
        Wait(host, 0.5f);
        var close = s.shopPlane!.FindChild("ShopPlaneCard")!.FindChild("ShopPlaneBg")!;
        var scale = close.LocalScale;
        TapAt(host, Camera.Main!.WorldToScreenPoint(close.Position));
        // Three frames in, an unchanged scale shows there is no pulse; the panel itself hides only
        // later.
        host.Step(3);
        Assert.Equal(scale, close.LocalScale);
        Assert.True(s.canTap);
        Assert.True(s.shopPlane.ActiveSelf);
        Wait(host, 0.5f);
        Assert.False(s.shopPlane.ActiveSelf);

        host.Input.Key(Key.Escape);
        Wait(host, 1f);
        Assert.Equal(SceneIds.BuyCoinPack, Scenes.CurrentId);
        Assert.Equal(5000, host.Store.GetInt("PlayerMoney"));
    }
}
