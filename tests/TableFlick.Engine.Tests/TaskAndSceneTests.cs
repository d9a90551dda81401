/*
 * Checks how the engine runs a scene over time: the order of component callbacks, tasks and their
 * waits, switching objects on and off, finding and copying, pointer events, scene changes and
 * contained errors. Tests of a running scene open a HeadlessHost, register a builder under a name,
 * load it, and then advance by an exact number of frames. Small probe components record what
 * reached them, and the assertions compare those records with the frames stepped. Scenes, Clock,
 * Log and FrameLoop are static, so probes are captured from inside the builder. The waits tested
 * here work out at 60 frames to the second.
 */
using System.Collections;
using System.Numerics;

namespace TableFlick.EngineTests;

public class TaskAndSceneTests
{
    /// <summary>
    /// Writes each callback into one list, so a test can check order and absence as well as counts.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> events = new();
        /// <summary>
        /// Set in the object initializer, before AddComponent, so it is in place by the time
        /// OnSceneStart reads it.
        /// </summary>
        public Func<Recorder, IEnumerator>? onStart;
        /// <summary>
        /// The suffix tells whether the partner could be found at that moment. Build creates the
        /// partner after this component, so "create:True" shows that OnCreate waited for the whole
        /// builder to finish.
        /// </summary>
        protected internal override void OnCreate() => events.Add("create:" + (Scenes.FindWithTag("partner") is not null));
        protected internal override void OnSceneStart()
        {
            // Logged before the task is started, so anything the routine logs comes after "start".
            events.Add("start");
            if (onStart is not null) StartTask(onStart(this));
        }
        protected internal override void OnUpdate() => events.Add("update");
        protected internal override void OnLateUpdate() => events.Add("late");
        protected internal override void OnPointerDrag() => events.Add("drag");
        protected internal override void OnPointerUp() => events.Add("up");
    }

    /// <summary>
    /// Loads a scene with a camera, a recorder and a tagged partner. The recorder is assigned
    /// inside the builder, which host.Load has run by the time it returns. Loading "T" again builds
    /// a second recorder, while the caller still holds the first.
    /// </summary>
    private static Recorder Build(HeadlessHost host, Func<Recorder, IEnumerator>? routine = null)
    {
        Recorder rec = null!;
        Scenes.Register("T", s =>
        {
            s.Create("Camera").AddComponent(new Camera { ViewHeight = 24 }).GameObject.LocalPosition = new Vector3(0, 0, -10);
            rec = s.Create("Rec", "Untagged").AddComponent(new Recorder { onStart = routine });
            s.Create("Partner", "partner");
        });
        host.Load("T");
        return rec;
    }

    [Fact]
    public void CreationSeesTheWholeSceneAndStepsRunInFrameOrder()
    {
        using var host = new HeadlessHost();
        var rec = Build(host, r => Routine(r));
        static IEnumerator Routine(Recorder r)
        {
            r.events.Add("task-first");
            yield return null;
            r.events.Add("task-second");
        }
        host.Step(1);
        // The place of "task-second" is the point here: a task that yielded null resumes after
        // OnUpdate and before OnLateUpdate of the same frame.
        Assert.Equal(new[] { "create:True", "start", "task-first", "update", "task-second", "late" }, rec.events);
    }

    [Fact]
    public void WaitsCountScaledTimeAndResumeInTheFirstFrameAtOrAfterIt()
    {
        using var host = new HeadlessHost();
        long resumedAt = -1;
        Build(host, _ => Wait());
        IEnumerator Wait()
        {
            yield return new WaitSeconds(1.5f);
            resumedAt = Clock.FrameCount;
        }
        // 1.5 seconds at 60 frames a second is 90 frames, so after 89 the wait must still hold and
        // the next step must end it.
        host.Step(89);
        Assert.Equal(-1, resumedAt);
        host.Step(1);
        Assert.Equal(90, resumedAt);
    }

    [Fact]
    public void PauseFreezesWaitsButNextFrameWaitsStillResume()
    {
        using var host = new HeadlessHost();
        int frames = 0;
        bool waited = false;
        Build(host, _ => Both());
        IEnumerator Both()
        {
            yield return new WaitSeconds(0.5f);
            waited = true;
        }
        var counter = Scenes.Current!.Create("Counter").AddComponent(new Recorder());
        // This task yields null, not a timed wait, and runs beside the recorder's own task, so one
        // pause tests both kinds.
        counter.StartTask(Count());
        IEnumerator Count()
        {
            while (true) { frames++; yield return null; }
        }
        // Set before any frame is stepped, so none of the half second has passed when the pause
        // begins.
        Clock.TimeScale = 0;
        host.Step(120);
        Assert.False(waited);
        Assert.True(frames >= 120);
        Clock.TimeScale = 1;
        // 30 frames are exactly the 0.5 seconds asked for, so the 120 paused frames neither
        // shortened the wait nor cancelled it.
        host.Step(30);
        Assert.True(waited);
    }

    [Fact]
    public void AGameFrameWaitResumesEveryRunningFrameButNeverInAPausedOne()
    {
        using var host = new HeadlessHost();
        var resumed = new List<long>();
        Build(host, _ => Frames());
        IEnumerator Frames()
        {
            while (true) { resumed.Add(Clock.FrameCount); yield return WaitGameFrame.Next; }
        }
        resumed.Clear(); // the scene-start step
        host.Step(3);
        Assert.Equal(new long[] { 1, 2, 3 }, resumed);

        Clock.TimeScale = 0;
        host.Step(50);
        Assert.Equal(3, resumed.Count);
        Clock.TimeScale = 0.25f; // slow time still moves
        // The frame count runs on through the pause: 3 running and 50 paused frames make 53, so
        // the next two resumes fall in frames 54 and 55. At a quarter of normal speed the task
        // still resumes once per frame, not once in four.
        host.Step(2);
        Assert.Equal(new long[] { 1, 2, 3, 54, 55 }, resumed);
    }

    [Fact]
    public void TasksEndWithTheirScene()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        // Both loads of "T" run the same builder, so the old task and the new one would add to the
        // same counter. A task that outlived its scene would show as ten ticks in five frames
        // instead of five.
        Build(host, _ => Forever());
        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }
        host.Step(5);
        Scenes.Load("T");
        host.Step(1);
        // Read one step after the load request, so that the switch itself and the new task's first
        // ticks stay out of the count.
        int afterSwitch = ticks;
        host.Step(5);
        // Only the new scene's own task ticks now: one per frame.
        Assert.Equal(afterSwitch + 5, ticks);
    }

    [Theory]
    [InlineData("show the object")]
    [InlineData("show its parent")]
    [InlineData("switch the component on")]
    [InlineData("move it under a shown parent")]
    public void AWaitingComponentIsCreatedAndStartedInTheFrameItWakesAfterLongWaits(string wake)
    {
        using var host = new HeadlessHost();
        Build(host);
        var scene = Scenes.Current!;
        var panel = scene.Create("Panel", "Untagged");
        var holder = scene.Create(panel, "Holder", "Untagged");
        var shown = scene.Create("Shown", "Untagged");
        // Puts the holder to sleep before the recorder is added, so that the component joins an
        // object that is already hidden. Switching the component on needs no case here, since its
        // object stays shown and only Enabled is false.
        switch (wake)
        {
            case "show the object": holder.SetActive(false); break;
            case "show its parent": panel.SetActive(false); break;
            case "move it under a shown parent": panel.SetActive(false); break;
        }
        // A switched-off component is created at once (its object is shown) but starts only when on.
        var rec = holder.AddComponent(new Recorder { Enabled = wake != "switch the component on" });
        // The partner made by Build is still in the scene, which is why creation logs True here
        // and after waking too.
        var before = wake == "switch the component on" ? new[] { "create:True" } : Array.Empty<string>();
        host.Step(300); // many frames in which nothing about it changes
        Assert.Equal(before, rec.events);

        switch (wake)
        {
            case "show the object": holder.SetActive(true); break;
            case "show its parent": panel.SetActive(true); break;
            case "switch the component on": rec.Enabled = true; break;
            case "move it under a shown parent": holder.SetParent(shown); break;
        }
        host.Step(1);
        // The list is the same for all four ways of waking. For the switched-off component
        // "create:True" is the entry from before the wait, so this also proves that it is not
        // created a second time.
        Assert.Equal(new[] { "create:True", "start", "update", "late" }, rec.events);
    }

    [Fact]
    public void ActiveInTheHierarchyFollowsEveryChangeOfAnAncestorAsItHappens()
    {
        using var host = new HeadlessHost();
        Build(host);
        var scene = Scenes.Current!;
        var root = scene.Create("Root", "Untagged");
        var mid = scene.Create(root, "Mid", "Untagged");
        var leaf = scene.Create(mid, "Leaf", "Untagged");
        var hidden = scene.Create("Hidden", "Untagged");
        hidden.SetActive(false);
        Assert.True(leaf.ActiveInHierarchy);
        host.Step(3); // asked and answered in between: the answer must not go stale

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        // Nothing on mid or leaf is switched off here. The leaf turns inactive only because its
        // new grandparent is, and turns active again on the way back.
        mid.SetParent(hidden);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetParent(root);
        Assert.True(leaf.ActiveInHierarchy);
        // Only mid is destroyed, and the leaf is asked: a child must not count as active once its
        // parent is gone.
        Scenes.Destroy(mid);
        host.Step(1);
        Assert.False(leaf.ActiveInHierarchy);
    }

    private sealed class Switcher : Component
    {
        public Action? onUpdate;
        public int updates, lates;
        /// <summary>
        /// Counts before it acts, so a component that switches others has its own update counted in
        /// that frame.
        /// </summary>
        protected internal override void OnUpdate() { updates++; onUpdate?.Invoke(); }
        protected internal override void OnLateUpdate() => lates++;
    }

    [Fact]
    public void AStepThatSwitchesOthersTakesEffectWithinTheSameFrame()
    {
        // Steps after the one that switched see the change at once; steps before it wait a frame.
        using var host = new HeadlessHost();
        Build(host);
        var scene = Scenes.Current!;
        // Creation order is update order here: early, actor, later, then the one on the panel. The
        // expected arrays below list the four in that order.
        var early = scene.Create("Early").AddComponent(new Switcher());
        var actor = scene.Create("Actor").AddComponent(new Switcher());
        var later = scene.Create("Later").AddComponent(new Switcher());
        var panel = scene.Create("Panel");
        var onPanel = scene.Create(panel, "OnPanel").AddComponent(new Switcher());
        host.Step(2);
        Assert.Equal(new[] { 2, 2, 2, 2 }, new[] { early.updates, actor.updates, later.updates, onPanel.updates });

        // Early has already updated when the actor runs, so its count reaches 3, but it then
        // misses the late step and stays at 2 there. The two after the actor miss both steps.
        actor.onUpdate = () => { later.Enabled = false; early.Enabled = false; panel.SetActive(false); };
        host.Step(1);
        Assert.Equal(new[] { 3, 3, 2, 2 }, new[] { early.updates, actor.updates, later.updates, onPanel.updates });
        Assert.Equal(new[] { 2, 3, 2, 2 }, new[] { early.lates, actor.lates, later.lates, onPanel.lates });

        // The mirror case: early's turn to update has passed, so it stays at 3, yet it gets the
        // late step of this frame. The two after the actor get both.
        actor.onUpdate = () => { later.Enabled = true; early.Enabled = true; panel.SetActive(true); };
        host.Step(1);
        Assert.Equal(new[] { 3, 4, 3, 3 }, new[] { early.updates, actor.updates, later.updates, onPanel.updates });
        Assert.Equal(new[] { 3, 4, 3, 3 }, new[] { early.lates, actor.lates, later.lates, onPanel.lates });

        // Adds a component while the updates are being run. The four older ones must each still
        // get exactly one update, none skipped and none repeated.
        actor.onUpdate = () => scene.Create("Added").AddComponent(new Switcher());
        host.Step(1);
        Assert.Equal(new[] { 4, 5, 4, 4 }, new[] { early.updates, actor.updates, later.updates, onPanel.updates });
    }

    [Fact]
    public void FindingSkipsInactiveObjectsAndCopiesAreIndependent()
    {
        using var host = new HeadlessHost();
        Build(host);
        var scene = Scenes.Current!;
        var template = scene.Create("Banner", "banner");
        template.AddComponent(new Renderer(MeshShape.Quad, Vector3.One, new Material(Color.White)));
        scene.Create(template, "Child", "banner-child");
        template.SetActive(false);
        Assert.Null(Scenes.FindWithTag("banner"));
        Assert.NotNull(Scenes.FindAny("Banner"));

        var copy = Scenes.Instantiate(template, new Vector3(30, 0, -3), Quaternion.Identity);
        copy.SetActive(true);
        // Recolours the copy alone. If the two shared one material, the template would turn black
        // as well.
        copy.GetComponent<Renderer>()!.Material.Color = Color.Black;
        Assert.Equal(Color.White, template.GetComponent<Renderer>()!.Material.Color);
        Assert.Single(copy.Children);
        Assert.Same(copy, Scenes.FindWithTag("banner"));

        // The delay is in seconds: one second is 60 frames, so the copy is still found after 59
        // and gone after the next.
        Scenes.Destroy(copy, 1f);
        host.Step(59);
        Assert.NotNull(Scenes.FindWithTag("banner"));
        host.Step(1);
        Assert.Null(Scenes.FindWithTag("banner"));
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void ChildrenFollowTheirParentAndScaleFromTheAnchor()
    {
        var holder = new SceneObject("holder") { LocalPosition = new Vector3(-10, 2, 0), LocalScale = new Vector3(8, 1, 1) };
        var bar = new SceneObject("bar");
        bar.SetParent(holder);
        var fill = new SceneObject("fill") { LocalPosition = new Vector3(0.5f, 0, 0) };
        fill.SetParent(bar);
        // The parent's scale stretches the child's offset: -10 + 8 × 0.5 = -6.
        Assert.Equal(new Vector3(-6, 2, 0), fill.Position);
        bar.LocalScale = new Vector3(0.25f, 1, 1);
        // Shrinking the bar pulls the fill towards the bar's own origin, which stays at -10: -10 +
        // 8 × 0.25 × 0.5 = -9. The scales multiply down the chain too, 8 × 0.25 × 1 = 2.
        Assert.Equal(new Vector3(-9, 2, 0), fill.Position);
        Assert.Equal(2f, fill.LossyScale.X);
    }

    [Theory]
    [InlineData("tap")]      // press and release inside one frame
    [InlineData("drag-out")] // held over several frames, released far off the object
    public void PointerPressedOnAColliderGetsDragsAndExactlyOneRelease(string gesture)
    {
        using var host = new HeadlessHost();
        var rec = Build(host);
        rec.GameObject.AddComponent(new BoxCollider(new Vector2(2, 2)));
        var centre = new Vector2(640, 360); // view centre = world origin
        if (gesture == "tap") host.Input.Tap(centre);
        else host.Input.Press(centre).Drag(new Vector2(-400, 2000), 5).Release();
        host.Step(10);
        Assert.Equal(1, rec.events.Count(e => e == "up"));
        Assert.Contains("drag", rec.events);
        Assert.True(rec.events.IndexOf("drag") < rec.events.IndexOf("up"));
    }

    [Fact]
    public void APressOffEveryColliderTouchesNothing()
    {
        using var host = new HeadlessHost();
        var rec = Build(host);
        rec.GameObject.AddComponent(new BoxCollider(new Vector2(2, 2)));
        // The press lands 540 pixels left of the centre, where the recorder stands, and is then
        // dragged onto it. The object under the press decides who gets the events, so passing over
        // a collider later gives it nothing.
        host.Input.Press(new Vector2(100, 100)).Drag(new Vector2(640, 360), 3).Release();
        host.Step(8);
        Assert.DoesNotContain("drag", rec.events);
        Assert.DoesNotContain("up", rec.events);
    }
}

public class SceneLoadTests
{
    [Fact]
    public void LoadingAnUnknownSceneStaysOnTheCurrentOneAndSaysSo()
    {
        using var host = new HeadlessHost();
        Scenes.Register("Here", s => s.Create("Marker"));
        host.Load("Here");
        var before = Scenes.Current;
        Scenes.Load("Nowhere");
        host.Step(2);
        Assert.Same(before, Scenes.Current);
        // Two frames were stepped but one message is expected, so the failed request is dropped
        // and not tried again each frame.
        Assert.Equal(1, Log.Count("there is no scene \"Nowhere\""));
    }
}

public class ContainedErrorTests
{
    private sealed class Faulty : Component
    {
        public int ticks;
        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the number shows how often the update was entered,
            // though it never finishes.
            ticks++;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    private sealed class Healthy : Component
    {
        public int ticks;
        protected internal override void OnUpdate() => ticks++;
    }

    [Fact]
    public void WithErrorsContainedOneFaultyComponentDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        Faulty faulty = null!;
        Healthy healthy = null!;
        Scenes.Register("Faults", s =>
        {
            faulty = s.Create("F").AddComponent(new Faulty());
            healthy = s.Create("H").AddComponent(new Healthy());
        });
        host.Load("Faults");
        // With containment off, the component's exception comes straight out of Step, so a test
        // fails on an engine error by default.
        Assert.Throws<InvalidOperationException>(() => host.Step(1));
        FrameLoop.ContainErrors = true;
        try
        {
            host.Step(10);
        }
        finally
        {
            // The flag is static and would outlast this test. Left on, it would keep later tests
            // from seeing exceptions thrown by components.
            FrameLoop.ContainErrors = false;
        }
        // Healthy was added after Faulty, so it ticks only if the loop carries on past the
        // exception. The bounds are minimums because the step that threw may have added to either
        // count.
        Assert.True(healthy.ticks >= 10);
        Assert.True(faulty.ticks >= 10);
        Assert.True(Log.Contains("broken on purpose"));
    }
}

public class SceneStartClockTests
{
    private sealed class SeesDelta : Component
    {
        /// <summary>
        /// Starts at -1 so that an OnSceneStart that never ran cannot pass for a delta of zero.
        /// </summary>
        public float atStart = -1;
        protected internal override void OnSceneStart() => atStart = Clock.DeltaTime;
    }

    [Fact]
    public void ASceneLoadedMidRunStartsWithNoFrameTimeBehindIt()
    {
        using var host = new HeadlessHost();
        SeesDelta probe = null!;
        Scenes.Register("Probe", s => probe = s.Create("P").AddComponent(new SeesDelta()));
        host.Load("Probe");
        host.Step(10);
        // The ten frames before this leave a running clock behind. The builder assigns probe anew,
        // so the assertion reads the second scene's component and not the first's.
        Scenes.Load("Probe");
        host.Step(1);
        Assert.Equal(0f, probe.atStart);
        Assert.Equal(0f, Clock.TimeSinceLevelLoad);
    }
    private sealed class SendOn : Component
    {
        public string? to;
        /// <summary>
        /// Asks for another scene while this one is still being created, the earliest point at
        /// which a component can do so.
        /// </summary>
        protected internal override void OnCreate() { if (to is not null) Scenes.Load(to); }
    }

    [Fact]
    public void ASceneThatSendsThePlayerOnAtCreationIsPassedThroughInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var built = new List<string>();
        Scenes.Register("From", s => built.Add("From"));
        Scenes.Register("Via", s => { built.Add("Via"); s.Create("SendOn").AddComponent(new SendOn { to = "To" }); });
        Scenes.Register("To", s => built.Add("To"));
        // Round and round: a scene that sends on to itself is built a few times in a frame at most.
        Scenes.Register("Loop", s => { built.Add("Loop"); s.Create("SendOn").AddComponent(new SendOn { to = "Loop" }); });
        host.Load("From");

        Scenes.Load("Via");
        host.Step(1);
        Assert.Equal("To", Scenes.CurrentId);
        Assert.Equal(new[] { "From", "Via", "To" }, built);

        built.Clear();
        Scenes.Load("Loop");
        host.Step(1);
        Assert.Equal("Loop", Scenes.CurrentId);
        // At least 2 shows that the request made during creation was followed within the frame.
        // The upper bound shows that the chain is cut off, for otherwise Step would never return.
        Assert.InRange(built.Count, 2, 8);
        host.Step(1);
        Assert.Equal("Loop", Scenes.CurrentId);
    }
}
