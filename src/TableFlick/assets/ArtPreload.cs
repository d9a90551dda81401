namespace TableFlick.Assets;

/// <summary>
/// Once the first frame is on screen, makes on one background thread the sounds and the match's
/// pictures that would otherwise be made the moment they are first needed (a goal's roar and
/// banner, the final whistle, the outcome picture), so no later moment waits for them. Nothing the
/// first screen needs waits for this; a clip or picture asked for earlier is simply made then.
/// Flags and formation diagrams are left to be painted when a screen first shows them.
/// </summary>
public static class ArtPreload
{
    private static readonly object gate = new();
    private static Thread? worker;

    /// <summary>
    /// Paints, on a worker from the first moment of the run, the one big picture every first screen
    /// shows (the table), while the store opens and the first scene is built; the scene's own
    /// painting then finds it done or waits for the rest of it.
    /// </summary>
    public static void StartEarly() => Task.Run(() =>
    {
        try
        {
            Paint(TableArt.Shared);
        }
        catch (Exception e)
        {
            Log.Info("Art preload stopped: " + e.Message);
        }
    });

    public static void Start()
    {
        lock (gate)
        {
            if (worker is not null) return;
            worker = new Thread(Run) { IsBackground = true, Name = "art preload", Priority = ThreadPriority.BelowNormal };
            worker.Start();
        }
    }

    private static void Run()
    {
        try
        {
            foreach (var name in SoundBank.Names) SoundBank.Get(name);
            Paint(BallArt.Classic);
            Paint(BannerArt.Goal);
            Paint(BannerArt.Foul);
            foreach (var t in OutcomeArt.Shared) Paint(t);
            foreach (var t in BallArt.Alternatives) Paint(t);
        }
        catch (Exception e)
        {
            // Whatever was not made here is made when first needed.
            Log.Info("Art preload stopped: " + e.Message);
        }
    }

    // A picture already on the GPU has let go of its pixels: it is not painted again for nothing.
    private static void Paint(Texture t) => t.Prepare();
}
