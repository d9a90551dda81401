using System.Collections;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Tasks;

/// <summary>Resume after this many seconds of scaled game time.</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; private set; }
    public WaitSeconds(float seconds) { Seconds = seconds; }
    /// <summary>Reuse one wait object for a repeated wait without allocating.</summary>
    public WaitSeconds Set(float seconds) { Seconds = seconds; return this; }
}

/// <summary>
/// Resume in the next frame in which game time moves on, so never in a paused frame. A loop that adds
/// the frame's time and then waits a frame before testing whether it is done waits with this: with a
/// plain next-frame wait, the step after its last addition would run in the following frame even when
/// a pause had opened in between.
/// </summary>
public sealed class WaitGameFrame
{
    /// <summary>The one instance; it holds nothing, so every task shares it.</summary>
    public static readonly WaitGameFrame Next = new();
    private WaitGameFrame() { }
}

/// <summary>A resumable routine owned by a component; it ends with its routine or its scene.</summary>
public sealed class FrameTask
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Routines = new(2);
    internal double ResumeAt = double.NegativeInfinity;
    internal long ResumeFrame;
    internal SceneLoad? WaitingFor;
    internal FrameTask? WaitingForTask;

    public bool IsRunning { get; internal set; } = true;

    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routines.Push(routine);
    }

    public void Stop() => IsRunning = false;
}

/// <summary>The tasks of one scene, resumed once per frame in the order they were started.</summary>
public sealed class TaskScheduler
{
    private readonly List<FrameTask> tasks = new();

    public int Count => tasks.Count;

    internal FrameTask Start(Component owner, IEnumerator routine)
    {
        var t = new FrameTask(owner, routine);
        tasks.Add(t);
        Advance(t);
        return t;
    }

    /// <summary>Resumes every task whose wait is over; tasks started meanwhile wait for next frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void ResumeDue()
    {
        int n = tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tasks[i];
            if (!t.IsRunning) continue;
            if (t.Owner.GameObject is null || t.Owner.GameObject.IsDestroyed) { t.IsRunning = false; continue; }
            if (t.WaitingFor is not null && !t.WaitingFor.IsDone) continue;
            if (t.WaitingForTask is not null && t.WaitingForTask.IsRunning) continue;
            if (Clock.FrameCount < t.ResumeFrame || Clock.TimeExact < t.ResumeAt) continue;
            if (!FrameLoop.ContainErrors) { Advance(t); continue; }
            try { Advance(t); }
            catch (Exception e)
            {
                t.IsRunning = false;
                FrameLoop.Contained(e, "a frame task of " + t.Owner.GetType().Name);
            }
        }
        // Most frames end no task: the list is only rebuilt when one has.
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i].IsRunning) continue;
            tasks.RemoveAll(static t => !t.IsRunning);
            break;
        }
    }

    internal void StopAll()
    {
        foreach (var t in tasks) t.IsRunning = false;
        tasks.Clear();
    }

    private static void Advance(FrameTask t)
    {
        t.WaitingFor = null;
        t.WaitingForTask = null;
        t.ResumeAt = double.NegativeInfinity;
        t.ResumeFrame = 0;
        while (t.IsRunning && t.Routines.Count > 0)
        {
            var r = t.Routines.Peek();
            if (!r.MoveNext())
            {
                t.Routines.Pop();
                continue;
            }
            switch (r.Current)
            {
                case null:
                    t.ResumeFrame = Clock.FrameCount + 1; // next frame, paused or not
                    return;
                case WaitSeconds w:
                    t.ResumeFrame = Clock.FrameCount + 1;
                    t.ResumeAt = Clock.TimeExact + w.Seconds - 1e-9;
                    return;
                case WaitGameFrame:
                    t.ResumeFrame = Clock.FrameCount + 1;
                    // The smallest later time: any frame whose scaled time is not zero passes it.
                    t.ResumeAt = Math.BitIncrement(Clock.TimeExact);
                    return;
                case SceneLoad load:
                    t.WaitingFor = load;
                    return;
                case FrameTask other:
                    t.WaitingForTask = other;
                    return;
                case IEnumerator nested:
                    t.Routines.Push(nested);
                    continue;
                default:
                    t.ResumeFrame = Clock.FrameCount + 1; // unknown waits read as "next frame"
                    return;
            }
        }
        t.IsRunning = false;
    }
}
