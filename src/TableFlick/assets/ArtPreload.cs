using TableFlick.Engine;

namespace TableFlick;

/// <summary>
/// Starts making every generated picture and sound on a worker thread at start-up, so the first
/// scene that asks for them seldom waits. Each set is made once; a scene that asks before the
/// worker is done simply waits for that set (or makes it itself if the worker has not reached it).
/// </summary>
public static class ArtPreload
{
    private static readonly object gate = new();
    private static Task? task;

    public static Task Start()
    {
        lock (gate)
        {
            return task ??= Task.Run(() =>
            {
                _ = SoundBank.All;
                _ = FlagArt.Shared;
                _ = FormationDiagramArt.Shared;
                _ = BallArt.Classic;
                _ = OutcomeArt.Shared;
                _ = BannerArt.Goal;
                _ = BannerArt.Foul;
                StartupMarks.Mark("art_ready");
            });
        }
    }
}
