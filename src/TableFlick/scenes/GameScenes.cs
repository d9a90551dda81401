using TableFlick.Engine;

namespace TableFlick;

/// <summary>Every scene of the game by id, registered once per run before the first load.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        // Stand-ins first: a real screen registered under the same id below takes its place.
        foreach (var (id, title) in PlaceholderScreen.Screens) Scenes.Register(id, PlaceholderScreen.For(title));

        Scenes.Register(MenuScene.Id, MenuScene.Build);
        Scenes.Register(ConfigScene.Id, ConfigScene.Build);
        Scenes.Register(GameScene.Id, GameScene.Build);
        Scenes.Register(TournamentScene.Id, TournamentScene.Build);
        Scenes.Register(PenaltyScene.Id, PenaltyScene.Build);
        Scenes.Register(ShopScenes.HubId, ShopScenes.BuildHub);
        Scenes.Register(ShopScenes.TeamsId, ShopScenes.BuildTeams);
        Scenes.Register(ShopScenes.FormationsId, ShopScenes.BuildFormations);
        Scenes.Register(UpgradeScene.Id, UpgradeScene.Build);
        Scenes.Register(CoinPackScene.Id, CoinPackScene.Build);
    }

    /// <summary>
    /// The scene the game opens on. The menu carries the profile and the data tables, so it must be
    /// the first scene shown.
    /// </summary>
    public const string First = MenuScene.Id;
}
