using TableFlick.Online;

namespace TableFlick.Builders;

/// <summary>
/// The online match scene: the two-player match scene with the session's <see cref="OnlineMatch"/>
/// beside its manager, built after it so its per-frame step follows the manager's.
/// </summary>
public static class OnlineMatchScene
{
    public static void Build(Scene scene)
    {
        GameScene.Build(scene);
        if (Session.Current is not { } session)
        {
            Log.Info("Online: the online match scene opened with no session; it plays as two players on this computer.");
            return;
        }
        scene.Create("OnlineMatch").AddComponent(new OnlineMatch { session = session });
    }
}
