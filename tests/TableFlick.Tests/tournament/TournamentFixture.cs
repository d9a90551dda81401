using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>The player the tournament tests start from: on the menu, enough coins for two fees, one owned team playing.</summary>
internal static class TournamentFixture
{
    public const int Coins = 5000;

    public static HeadlessHost MenuWithCoins() => OpenMenu(s =>
    {
        s.SetInt("PlayerMoney", Coins);
        s.SetInt("TeamOwned4", 1);
        s.SetInt("FormOwned0", 1);
        s.SetInt("PlayerFlag", 4);
    });
}
