using TableFlick.Engine.Core;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Hosting;

using Scenes = TableFlick.Engine.Scenes.Scenes;
using Physics = TableFlick.Engine.Physics.Physics;
using Input = TableFlick.Engine.Input.Input;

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

    /// <summary>
    /// When set (the desktop host), an exception escaping a component's step or a frame task is
    /// logged and that one call is skipped, so one faulty piece does not end the player's game.
    /// Tests leave it off so faults surface.
    /// </summary>
    public static bool ContainErrors { get; set; }

    private static int errorsLogged;

    /// <summary>Logs a contained fault (the first few in full, then a count now and then).</summary>
    internal static void Contained(Exception e, string where)
    {
        errorsLogged++;
        if (errorsLogged <= 5) Log.Info($"Error in {where}: {e}");
        else if (errorsLogged % 100 == 0) Log.Info($"Errors keep happening ({errorsLogged} so far); the last in {where}: {e.Message}");
    }

    /// <summary>The object the pointer went down on, while the pointer is held.</summary>
    public static SceneObject? PointerTarget => pointerTarget;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void RunFrame(float realDelta)
    {
        Clock.BeginFrame(realDelta);
        Notice.Advance(Clock.UnscaledDeltaTime);
        Input.Poll();

        PhysicsStepper?.Advance(Clock.DeltaTime);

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
        if (Input.MousePressed)
        {
            pointerTarget = null;
            var cam = Camera.Main;
            if (cam is not null && cam.Pick(Input.MousePosition, out var hit))
                pointerTarget = hit.GameObject;
        }
        var target = pointerTarget;
        if (target is null) return;
        if (target.IsDestroyed || target.Scene != Scenes.Current)
        {
            pointerTarget = null;
            return;
        }
        if (Input.MouseCanceled)
        {
            pointerTarget = null;
            Notify(target, static c => c.OnPointerCancel());
            return;
        }
        if (Input.MouseHeld || Input.MousePressed) Notify(target, static c => c.OnPointerDrag());
        if (Input.MouseReleased)
        {
            pointerTarget = null;
            Notify(target, static c => c.OnPointerUp());
        }
    }

    private static void Notify(SceneObject target, Action<Component> call)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled || !target.ActiveInHierarchy) continue;
            if (!ContainErrors) { call(comps[i]); continue; }
            try { call(comps[i]); }
            catch (Exception e) { Contained(e, comps[i].GetType().Name); }
        }
    }

    internal static void Reset()
    {
        pointerTarget = null;
        errorsLogged = 0;
    }
}

public interface IPhysicsStepper
{
    /// <summary>Runs as many fixed steps as <paramref name="scaledDelta"/> seconds hold (none when paused).</summary>
    void Advance(float scaledDelta);
}
