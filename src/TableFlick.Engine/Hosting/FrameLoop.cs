namespace TableFlick.Engine;

/// <summary>
/// One frame of the game, in the one order both hosts share:
/// input → physics steps → pointer drag/release → per-frame steps → frame tasks → after-frame steps
/// → removals and a pending scene load. Drawing (desktop only) follows.
/// </summary>
public static class FrameLoop
{
    private static SceneObject? pointerTarget;

    /// <summary>Advances the physics world by the frame's scaled time (installed by the physics module).</summary>
    public static IPhysicsStepper? PhysicsStepper { get; set; }

    /// <summary>The object the pointer went down on, while the pointer is held.</summary>
    public static SceneObject? PointerTarget => pointerTarget;

    public static void RunFrame(float realDelta)
    {
        Clock.BeginFrame(realDelta);
        Input.Poll();

        PhysicsStepper?.Advance(Clock.deltaTime);

        var scene = Scenes.Current;
        if (scene is not null)
        {
            RunPointerCallbacks();
            scene.RunUpdates();
            scene.Tasks.ResumeDue();
            scene.RunLateUpdates();
            scene.RunRemovals();
        }
        Scenes.RunPendingLoad();
    }

    private static void RunPointerCallbacks()
    {
        if (Input.mousePressed)
        {
            pointerTarget = null;
            var cam = Camera.main;
            if (cam is not null && Physics.RaycastFromCamera(cam.ScreenPointToRay(Input.mousePosition), out var hit))
                pointerTarget = hit.gameObject;
        }
        var target = pointerTarget;
        if (target is null) return;
        if (target.IsDestroyed || target.Scene != Scenes.Current)
        {
            pointerTarget = null;
            return;
        }
        if (Input.mouseHeld || Input.mousePressed) Notify(target, static c => c.OnPointerDrag());
        if (Input.mouseReleased)
        {
            pointerTarget = null;
            Notify(target, static c => c.OnPointerUp());
        }
    }

    private static void Notify(SceneObject target, Action<Component> call)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].enabled && target.activeInHierarchy) call(comps[i]);
    }

    internal static void Reset() => pointerTarget = null;
}

public interface IPhysicsStepper
{
    /// <summary>Runs as many fixed steps as <paramref name="scaledDelta"/> seconds hold (none when paused).</summary>
    void Advance(float scaledDelta);
}
