using System.Numerics;
using TableFlick.Engine.Core;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Scenes;

/// <summary>
/// The scenes of the game, addressed by id. Each id has a builder that assembles the scene's
/// objects in code. A load replaces the current scene at the end of the frame.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private static SceneLoad? pending;
    private static bool pendingInBackground;

    public static Scene? Current { get; private set; }
    public static string CurrentId => Current?.Id ?? "";

    /// <summary>Raised after a new scene has been built and begun (the physics world is rebuilt).</summary>
    public static event Action<Scene>? SceneChanged;
    /// <summary>Raised just before the current scene is thrown away.</summary>
    public static event Action<Scene>? SceneUnloading;

    public static void Register(string id, Action<Scene> build) => builders[id] = build;
    public static bool IsRegistered(string id) => builders.ContainsKey(id);

    /// <summary>Queues a load that replaces the current scene at the end of this frame.</summary>
    public static SceneLoad Load(string id)
    {
        pending = new SceneLoad(id, Clock.FrameCount);
        pendingInBackground = false;
        return pending;
    }

    /// <summary>Loads in the background: done (and switched to) at the end of the next frame.</summary>
    public static SceneLoad LoadInBackground(string id)
    {
        pending = new SceneLoad(id, Clock.FrameCount + 1);
        pendingInBackground = true;
        return pending;
    }

    public static bool LoadPending => pending is not null;

    /// <summary>Builds and begins a scene at once (hosts use this for the first scene).</summary>
    public static Scene LoadNow(string id)
    {
        if (!builders.TryGetValue(id, out var build))
            throw new ArgumentException($"no scene registered under '{id}'", nameof(id));
        if (Current is not null)
        {
            SceneUnloading?.Invoke(Current);
            Current.Unload();
        }
        var scene = new Scene(id);
        Current = scene;
        Clock.SceneLoaded();
        build(scene);
        scene.Begin();
        SceneChanged?.Invoke(scene);
        return scene;
    }

    /// <summary>Frame-end step: switches to a pending scene when its load is complete.</summary>
    internal static void RunPendingLoad()
    {
        // A scene that sends the player straight on while it is built (a load queued at creation) is
        // passed through in the same frame, so it is never drawn for one frame; a few hops at most.
        for (int hop = 0; hop < MaxHopsPerFrame; hop++)
        {
            var p = pending;
            if (p is null || Clock.FrameCount < p.ReadyFrame) return;
            pending = null;
            p.IsDone = true;
            if (pendingInBackground)
            {
                // Let waiting tasks see the completion flag before the old scene goes.
                Current?.Tasks.ResumeDue();
            }
            if (!builders.ContainsKey(p.SceneId))
            {
                // A button into a screen that does not exist yet must not end the game.
                Log.Info($"Scenes: there is no scene \"{p.SceneId}\"; staying on \"{CurrentId}\".");
                return;
            }
            LoadNow(p.SceneId);
        }
    }

    private const int MaxHopsPerFrame = 4;

    internal static void Reset()
    {
        if (Current is not null) Current.Unload();
        Current = null;
        pending = null;
    }

    // Shortcuts onto the current scene

    private static Scene Cur => Current ?? throw new InvalidOperationException("no scene is loaded");

    public static SceneObject? FindWithTag(string tag) => Current?.FindWithTag(tag);
    public static SceneObject[] FindAllWithTag(string tag) => Current?.FindAllWithTag(tag) ?? Array.Empty<SceneObject>();
    public static SceneObject? Find(string name) => Current?.Find(name);
    public static SceneObject? FindAny(string name) => Current?.FindAny(name);
    public static T? FindComponent<T>() where T : class => Current?.FindComponent<T>();

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) =>
        Cur.Instantiate(template, position, rotation);

    public static SceneObject Instantiate(SceneObject template) =>
        Cur.Instantiate(template, template.LocalPosition, template.LocalRotation);

    public static void Destroy(SceneObject obj, float delay = 0f) => Cur.Destroy(obj, delay);
}
