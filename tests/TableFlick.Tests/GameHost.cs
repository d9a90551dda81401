namespace TableFlick.Tests;

/// <summary>A fresh headless run of the game with its scenes registered and the store as given.</summary>
public static class GameHost
{
    public static HeadlessHost Start(Action<ISettingsStore>? prepare = null, IChanceSource? chance = null, ISettingsStore? store = null)
    {
        if (store is null)
        {
            store = new MemorySettingsStore();
            // A returning player, who has closed the first-match guide: a key pressed in a test is
            // the match's. The guide's own tests clear this to play as a newcomer.
            store.SetInt(StoreKeys.FlickGuideSeen, 1);
        }
        var host = new HeadlessHost(store, chance);
        GameScenes.RegisterAll();
        // As in the game, a scene holding the profile and the tables comes first: the profile is
        // loaded (reset on a first run) and the flags and diagrams reach the tables.
        Scenes.Register("TestData", s => DataHolders.Add(s));
        host.Load("TestData");
        prepare?.Invoke(store);
        return host;
    }

    /// <summary>Starts the match scene with the store prepared as a menu would leave it.</summary>
    public static (HeadlessHost host, GlobalGameManager gm) Match(Action<ISettingsStore>? prepare = null, IChanceSource? chance = null)
    {
        var host = Start(prepare, chance);
        host.Load(SceneIds.Game);
        var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
        return (host, gm);
    }

    public static string Text(SceneObject o) => o.GetComponent<TextLabel>()!.Text;
    public static Color Colour(SceneObject o) => o.GetComponent<TextLabel>()!.Color;
}
