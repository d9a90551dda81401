using TableFlick.Assets;
using TableFlick.Data;

namespace TableFlick.Screens;

/// <summary>
/// Our own advert service, for a desktop game with no network: its one placement "video" is a
/// five-second promotional clip of the trickshot mode that the game draws itself
/// (<see cref="HouseAdvertClip"/>). The clip's pictures are made on a worker from the moment the
/// window opens (<see cref="PrepareAhead"/>), or after <see cref="Initialize"/> at the latest; until
/// they exist, and while the player has switched the start-up clip off in the settings, the
/// placement is not ready. When the game is about to ask, pictures the worker has not finished are
/// finished on the spot (<see cref="PrepareNow"/>), so a busy machine does not lose the clip.
/// </summary>
public sealed class HouseAdvertService : IAdvertService
{
    public const string Placement = "video";


    /// <summary>Share of the game's volume kept while the clip covers it.</summary>
    public const float DuckShare = 0.25f;

    /// <summary>The longest the frame waits for pictures the worker is still making when the game asks.</summary>
    public static readonly TimeSpan CatchUpWait = TimeSpan.FromSeconds(2);

    private readonly Action<Action> startWorker;
    private volatile PromoArt? art;
    private bool initialized, workerStarted, refusedIdLogged;
    // 0 while nobody has begun the pictures, 1 once the worker or the frame has; `made` is set when
    // the one who began them is done.
    private int making;
    private readonly TaskCompletionSource made = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool testMode;

    private HouseAdvertClip? clip;
    private ShowOptions? showing;
    private float timeScaleBefore = 1f;
    private long endedFrame = -1;

    /// <param name="startWorker">
    /// Runs the making of the clip's pictures; by default on a background thread of its own. Tests
    /// pass their own to decide when the pictures exist.
    /// </param>
    public HouseAdvertService(Action<Action>? startWorker = null)
    {
        this.startWorker = startWorker ?? OnOwnThread;
    }

    // Off the pool, at the normal priority: the work takes about 20 ms and is wanted 3 s after the
    // menu opens, and a thread below normal can wait longer than that on a busy machine.
    private static void OnOwnThread(Action work) =>
        new Thread(() => work()) { IsBackground = true, Name = "advert pictures" }.Start();

    /// <summary>Whether the clip's pictures have been made.</summary>
    public bool ContentPrepared => art is not null;

    /// <summary>Whether the player lets the clip play at start-up (the settings switch).</summary>
    public static bool ClipSwitchedOn => Store.GetInt(StoreKeys.StartUpClip, 1) != 0;

    public static bool IsGameId(string? id)
    {
        if (id is null || id.Length != 7) return false;
        foreach (char ch in id)
            if (ch < '0' || ch > '9') return false;
        return true;
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (!IsGameId(gameId))
        {
            if (!refusedIdLogged) Log.Info("Adverts: the game id \"" + gameId + "\" is not seven decimal digits; no advert is shown.");
            refusedIdLogged = true;
            return;
        }
        initialized = true;
        this.testMode = testMode;
        // Switched off, the clip is never shown, so its pictures are not worth making; a later
        // start with the switch on makes them then.
        if (ClipSwitchedOn) StartMaking();
    }

    /// <summary>
    /// Starts the clip's pictures as the window opens, with the store just opened (before the game's
    /// own reads it), when its switch is on; <see cref="Initialize"/> then starts no second worker.
    /// </summary>
    public void PrepareAhead(ISettingsStore store)
    {
        if (store.GetInt(StoreKeys.StartUpClip, 1) != 0) StartMaking();
    }

    private void StartMaking()
    {
        if (workerStarted) return;
        workerStarted = true;
        startWorker(Prepare);
    }

    // Whoever comes first makes the pictures, the worker or the frame that is about to ask.
    private void Prepare()
    {
        if (Interlocked.CompareExchange(ref making, 1, 0) != 0) return;
        try
        {
            art = PromoArt.Make();
        }
        catch (Exception e)
        {
            // The clip is only ever not ready; the game goes on without it.
            Log.Info("Adverts: the clip's pictures could not be made: " + e.Message);
        }
        finally
        {
            made.TrySetResult();
        }
    }

    /// <summary>
    /// The menu is about to ask: pictures the worker has not begun are made here and now, and ones
    /// it is making are waited for, up to <see cref="CatchUpWait"/>.
    /// </summary>
    public void PrepareNow(string placementId)
    {
        if (!initialized || placementId != Placement || !workerStarted || art is not null) return;
        Prepare();
        if (!made.Task.Wait(CatchUpWait)) Log.Info("Adverts: the clip's pictures were not ready in time; no clip this visit.");
    }

    public bool IsReady(string placementId) =>
        initialized && placementId == Placement && art is not null && ClipSwitchedOn && !IsShowing && Scenes.Current is not null;

    public PlacementContent? GetPlacementContent(string placementId)
    {
        var a = art;
        return initialized && placementId == Placement && a is not null ? new HousePlacement(placementId, a) : null;
    }

    public bool IsShowableAdvert(PlacementContent? content) => content is HousePlacement { PlacementId: Placement };

    public void Show(PlacementContent content, ShowOptions? options = null)
    {
        var scene = Scenes.Current;
        if (content is not HousePlacement placement || scene is null || IsShowing)
        {
            options?.ResultCallback?.Invoke(content?.PlacementId ?? "", ShowResult.Failed);
            return;
        }
        showing = options;
        // The game underneath holds still: its waits and animations stop, its sounds go quiet.
        timeScaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;
        AudioListener.Duck = DuckShare;
        clip = HouseAdvertClip.Build(scene, placement.Art, testMode, End);
        Scenes.SceneUnloading += SceneLeft;
    }

    /// <summary>
    /// True while the clip covers the game, and through the frame in which it ended, so the key or
    /// tap that closed it reaches nothing underneath.
    /// </summary>
    public bool IsShowing =>
        (clip is not null && !clip.GameObject.IsDestroyed && clip.GameObject.Scene == Scenes.Current) ||
        endedFrame == Clock.FrameCount;

    /// <summary>The clip on screen, if any.</summary>
    public HouseAdvertClip? Clip => clip;

    private void End(ShowResult result)
    {
        if (clip is null) return;
        var root = clip.GameObject;
        clip = null;
        endedFrame = Clock.FrameCount;
        Scenes.SceneUnloading -= SceneLeft;
        Clock.TimeScale = timeScaleBefore;
        AudioListener.Duck = 1f;
        if (!root.IsDestroyed && root.Scene == Scenes.Current) Scenes.Destroy(root);
        var options = showing;
        showing = null;
        options?.ResultCallback?.Invoke(Placement, result);
    }

    // A scene left under the clip takes the clip with it; the game must not stay ducked or paused.
    private void SceneLeft(Scene s)
    {
        if (clip is not null && clip.GameObject.Scene == s) End(ShowResult.Skipped);
    }

    private sealed class HousePlacement : PlacementContent
    {
        public readonly PromoArt Art;

        public HousePlacement(string placementId, PromoArt art) : base(placementId) { Art = art; }
    }
}
