namespace TableFlick.Tests;

/// <summary>An advert service whose answers the test sets, recording what the game asked of it and when.</summary>
public sealed class ScriptedAdverts : IAdvertService
{
    public sealed class Content : PlacementContent
    {
        public Content(string placementId) : base(placementId) { }
    }

    public bool Ready { get; set; } = true;
    public bool HasContent { get; set; } = true;
    public bool Showable { get; set; } = true;

    public List<(string gameId, bool testMode, long frame)> Initialized { get; } = new();
    public List<(string placementId, long frame)> ReadyAsked { get; } = new();
    public List<(string placementId, long frame, ShowOptions? options)> Shown { get; } = new();

    public void Initialize(string gameId, bool testMode) => Initialized.Add((gameId, testMode, Clock.FrameCount));

    public bool IsReady(string placementId)
    {
        ReadyAsked.Add((placementId, Clock.FrameCount));
        return Ready;
    }

    public PlacementContent? GetPlacementContent(string placementId) => HasContent ? new Content(placementId) : null;

    public bool IsShowableAdvert(PlacementContent? content) => Showable && content is Content;

    public void Show(PlacementContent content, ShowOptions? options = null) => Shown.Add((content.PlacementId, Clock.FrameCount, options));

    public bool IsShowing => false;
}

/// <summary>A store that counts every write, to show that nothing of the player's state changed.</summary>
public sealed class CountingStore : ISettingsStore
{
    private readonly MemorySettingsStore inner = new();
    public int Writes { get; private set; }

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
    public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
    public void DeleteKey(string key) { Writes++; inner.DeleteKey(key); }
    public IDisposable Batch() => inner.Batch();
    public void Flush() => inner.Flush();
    public void Dispose() => inner.Dispose();
}

public static class AdvertHarness
{
    /// <summary>Frames from the menu's start to its advert attempt: three seconds of 1/60 s.</summary>
    public const int AttemptFrame = 180;

    /// <summary>
    /// A fresh run (no advert shown yet) of a player who has played before, with
    /// <paramref name="service"/> as the advert service, the menu just started.
    /// </summary>
    public static HeadlessHost StartMenu(IAdvertService service, Action<ISettingsStore>? prepare = null, ISettingsStore? store = null)
    {
        var host = GameHost.Start(s =>
        {
            s.SetInt("PlayerXp", 100);
            s.SetInt("PlayerCurrentLevel", 1);
            prepare?.Invoke(s);
        }, store: store);
        Adverts.Install(service);
        host.Load(SceneIds.Menu);
        return host;
    }

    /// <summary>The house service with its pictures made at once, on the test's thread.</summary>
    public static HouseAdvertService HouseAtOnce() => new(work => work());

    public static HouseAdvertClip? Clip => Scenes.FindComponent<HouseAdvertClip>();
}
