using TableFlick.Engine;

namespace TableFlick;

/// <summary>Every scene of the game by id, registered once per run before the first load.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        Scenes.Register(BootScene.Id, BootScene.Build);
        Scenes.Register(GameScene.Id, GameScene.Build);
    }

    /// <summary>The scene the game opens on.</summary>
    public const string First = BootScene.Id;
}
