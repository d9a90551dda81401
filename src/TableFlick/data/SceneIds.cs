namespace TableFlick.Data;

/// <summary>
/// Every scene's id, written once: the scene table registers each builder under its id and every
/// screen that leaves for another scene names it from here.
/// </summary>
public static class SceneIds
{
    public const string Menu = "Menu";
    public const string Config = "Config";
    public const string Game = "Game";
    public const string Tournament = "Tournament";
    public const string Penalty = "Penalty";
    public const string Shop = "Shop";
    public const string ShopTeam = "ShopTeam";
    public const string ShopFormation = "ShopFormation";
    public const string UpgradeTeam = "UpgradeTeam";
    public const string BuyCoinPack = "BuyCoinPack";
    /// <summary>The two-player match with the other player on another computer.</summary>
    public const string OnlineGame = "OnlineGame";
    /// <summary>The online screen: host a match, the local list, join by address, the lobby.</summary>
    public const string Online = "Online";
}
