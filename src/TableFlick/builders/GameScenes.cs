using TableFlick.Data;

namespace TableFlick.Builders;

/// <summary>Every scene of the game by id, registered once per run before the first load.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        // Stand-ins first: a real screen registered under the same id below takes its place.
        foreach (var (id, title) in PlaceholderScreen.Screens) Scenes.Register(id, PlaceholderScreen.For(title));

        Scenes.Register(SceneIds.Menu, MenuScene.Build);
        Scenes.Register(SceneIds.Config, ConfigScene.Build);
        Scenes.Register(SceneIds.Game, GameScene.Build);
        Scenes.Register(SceneIds.Tournament, TournamentScene.Build);
        Scenes.Register(SceneIds.Penalty, PenaltyScene.Build);
        Scenes.Register(SceneIds.Shop, ShopScenes.BuildHub);
        Scenes.Register(SceneIds.ShopTeam, ShopScenes.BuildTeams);
        Scenes.Register(SceneIds.ShopFormation, ShopScenes.BuildFormations);
        Scenes.Register(SceneIds.UpgradeTeam, UpgradeScene.Build);
        Scenes.Register(SceneIds.BuyCoinPack, CoinPackScene.Build);
        Scenes.Register(SceneIds.OnlineGame, OnlineMatchScene.Build);
        Scenes.Register(SceneIds.Online, OnlineScene.Build);
    }

    /// <summary>
    /// The scene the game opens on. The menu carries the profile and the data tables, so it must be
    /// the first scene shown.
    /// </summary>
    public const string First = SceneIds.Menu;
}
