namespace TableFlick.Tests;

/// <summary>
/// A headless run with one scene that holds the profile (and, when asked, the level-up panel
/// template), loaded the way the game loads it so creation and scene-start steps run.
/// </summary>
internal sealed class ProfileHarness : IDisposable
{
    public const string SceneId = "TestProfile";

    public HeadlessHost Host { get; }
    public ISettingsStore Store { get; }
    public PlayerProfileManager Profile { get; private set; } = null!;
    public SceneObject? Template { get; private set; }

    private readonly bool withPanel;

    private ProfileHarness(ISettingsStore store, bool withPanel)
    {
        Store = store;
        this.withPanel = withPanel;
        Host = new HeadlessHost(store);
        PlayerProfileManager._restart = false;
        Log.Clear();
    }

    /// <summary>Starts a run; <paramref name="seed"/> writes the store before the profile loads.</summary>
    public static ProfileHarness Start(Action<ISettingsStore>? seed = null, ISettingsStore? store = null, bool withPanel = true)
    {
        var h = new ProfileHarness(store ?? new MemorySettingsStore(), withPanel);
        seed?.Invoke(h.Store);
        h.Load();
        return h;
    }

    /// <summary>A first run, then the given experience (and the level it gives), reloaded.</summary>
    public static ProfileHarness AtExperience(int xp)
    {
        var h = Start();
        h.Store.SetInt("PlayerXp", xp);
        h.Store.SetInt("PlayerCurrentLevel", PlayerProfileManager.levelForXp(xp));
        h.Load();
        return h;
    }

    /// <summary>Loads the scene again: a new component, so a fresh profile load.</summary>
    public void Load()
    {
        Scenes.Register(SceneId, scene =>
        {
            var o = scene.Create("Profile");
            var profile = o.AddComponent<PlayerProfileManager>();
            if (withPanel) Template = profile.levelUpPlane = LevelUpDisplay.BuildTemplate(scene);
            Profile = profile;
        });
        Host.Load(SceneId);
    }

    /// <summary>The active copies of the level-up panel in the scene.</summary>
    public List<SceneObject> Panels()
    {
        var found = new List<SceneObject>();
        foreach (var o in Host.Scene.Objects)
            if (o.Name == LevelUpDisplay.TemplateName && o != Template && !o.IsDestroyed) found.Add(o);
        return found;
    }

    public void Dispose() => Host.Dispose();
}
