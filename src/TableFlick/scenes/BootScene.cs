using TableFlick.Engine;

namespace TableFlick;

/// <summary>
/// The first scene: it holds the profile and the two tables, so the profile is loaded (or reset on
/// a first run) and the flags and diagrams reach the tables, then it moves straight on.
/// </summary>
public static class BootScene
{
    public const string Id = "Boot";

    /// <summary>Where the game goes once booted; the main menu takes this over when it exists.</summary>
    public static string Next = GameScene.Id;

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera", "MainCamera", new System.Numerics.Vector3(0, 0, -10));
        cam.AddComponent(new Camera { viewHeight = 24f, background = Palette.Backdrop });
        DataHolders.Add(scene);
        scene.Create("Boot").AddComponent(new Boot());
    }

    private sealed class Boot : Component
    {
        protected override void OnSceneStart() => Scenes.Load(Next);
    }
}
