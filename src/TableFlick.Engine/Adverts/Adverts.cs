namespace TableFlick.Engine.Adverts;

/// <summary>
/// What an advert service hands out for one placement: the thing that can be shown. A service
/// derives its own kind; the game only passes it back to the same service.
/// </summary>
public abstract class PlacementContent
{
    /// <summary>The placement this content belongs to.</summary>
    public string PlacementId { get; }

    protected PlacementContent(string placementId) { PlacementId = placementId; }
}

/// <summary>How an advert ended, as a completion callback hears it.</summary>
public enum ShowResult { Completed, Skipped, Failed }

/// <summary>Options for one showing. The defaults ask for nothing: no completion callback.</summary>
public sealed class ShowOptions
{
    /// <summary>Called once when the advert has gone, with its placement and how it ended.</summary>
    public Action<string, ShowResult>? ResultCallback;
}

/// <summary>
/// An advertising service: prepares its placements after <see cref="Initialize"/>, says which are
/// ready and shows them over the game.
/// </summary>
public interface IAdvertService
{
    /// <summary>Starts the service for this game; it prepares its placements in the background.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Whether the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>
    /// Said just before the game asks whether the placement is ready: a service that makes its
    /// content itself finishes it now, so a placement still in the making on a busy machine is not
    /// missed. Others need do nothing.
    /// </summary>
    void PrepareNow(string placementId) { }

    /// <summary>The placement's content, or null when it has none.</summary>
    PlacementContent? GetPlacementContent(string placementId);

    /// <summary>Whether the content is an advert this service can show.</summary>
    bool IsShowableAdvert(PlacementContent? content);

    /// <summary>Shows the content over the game.</summary>
    void Show(PlacementContent content, ShowOptions? options = null);

    /// <summary>True while an advert covers the game.</summary>
    bool IsShowing { get; }
}

/// <summary>
/// The advert service of this run. Hosts start with <see cref="NoAdvertService"/> (nothing is ever
/// ready); the game installs its own. While an advert is showing, screens take no taps.
/// </summary>
public static class Adverts
{
    private static IAdvertService service = NoAdvertService.Instance;

    public static IAdvertService Service => service;

    public static void Install(IAdvertService s) => service = s ?? NoAdvertService.Instance;

    /// <summary>An advert covers the game: the game underneath must not react to the player.</summary>
    public static bool Showing => service.IsShowing;

    internal static void Reset() => service = NoAdvertService.Instance;
}

/// <summary>A service with no placements: initialises, and never has anything to show.</summary>
public sealed class NoAdvertService : IAdvertService
{
    public static readonly NoAdvertService Instance = new();

    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady(string placementId) => false;
    public PlacementContent? GetPlacementContent(string placementId) => null;
    public bool IsShowableAdvert(PlacementContent? content) => false;
    public void Show(PlacementContent content, ShowOptions? options = null) { }
    public bool IsShowing => false;
}
