/*
 * Drives ScreenController through a small probe screen in a headless host and checks which taps it
 * accepts, how its pulse scales a button, how counters wrap and how floating coin text behaves.
 * Start registers and loads the scene that Build lays out, then installs a scripted input source.
 * Tests queue one input action per frame, step the host, and read the probe's acted list and
 * canTap. World positions become screen points through the main camera, so the scene must be
 * loaded before a tap is aimed.
 */
using System.Collections;
using System.Numerics;

namespace TableFlick.Tests;

/// <summary>The tap poll, the button pulse and the selector wrap that every screen shares.</summary>
public class ScreenControllerTests
{
    private const string SceneId = "ScreenControllerTest";

    /// <summary>A screen with two pulsing buttons, a panel background that acts without a pulse, and a stray collider.</summary>
    private sealed class ProbeScreen : ScreenController<ProbeScreen.Act>
    {
        public enum Act { A, B, Background }

        /// <summary>
        /// Names in the order their actions began, with a "done" entry once a press has run to its
        /// end; the tests compare the whole list, so an extra or missing action shows.
        /// </summary>
        public readonly List<string> acted = new();

        public ProbeScreen() : base(buttonAnimationSpeed: 9f) { }

        protected override void DescribeButtons(ButtonTable t) => t
            .Add("BtnA", Act.A)
            .Add("BtnB", Act.B)
            .Add("PanelBg", Act.Background)
            .Add("PanelBgEdge", Act.Background);

        /// <summary>
        /// Background goes through Wait, which never calls Press, so it runs for half a second
        /// without closing the screen to taps.
        /// </summary>
        protected override IEnumerator? RunAction(Act action, SceneObject button) =>
            action == Act.Background ? Wait(button, 0.5f) : Pulse(button);

        private IEnumerator Pulse(SceneObject button)
        {
            acted.Add(button.Name);
            yield return Press(button, 0.5f);
            acted.Add(button.Name + " done");
        }

        private IEnumerator Wait(SceneObject button, float seconds)
        {
            acted.Add(button.Name);
            yield return new WaitSeconds(seconds);
        }
    }

    /// <summary>Input where one frame can carry touches and a mouse release together.</summary>
    private sealed class FrameInput : IInputSource
    {
        private readonly Queue<Action<InputState>> frames = new();
        public void Then(Action<InputState> frame) => frames.Enqueue(frame);
        public void Poll(InputState state)
        {
            // Takes one queued action per poll; once the queue is empty the state is left as it
            // was handed in.
            if (frames.Count > 0) frames.Dequeue()(state);
        }
    }

    /// <summary>
    /// Spaced so that no two colliders overlap: the buttons sit left and right at y 0, the
    /// background covers y -8.5 to -5.5 and the stray y 5.5 to 8.5, so each tap can hit one target
    /// at most.
    /// </summary>
    private static readonly Vector3 AAt = new(-6, 0, -2.2f), BAt = new(6, 0, -2.2f), BgAt = new(0, -7, -2.1f), StrayAt = new(0, 7, -2.1f);

    private static void Build(Scene scene)
    {
        scene.Create("Main Camera", "MainCamera", new Vector3(0, 0, -10)).AddComponent(new Camera { ViewHeight = 24f });
        Ui.Button(scene, null, "BtnA", AAt, new Vector2(4, 2), "A");
        var b = Ui.Button(scene, null, "BtnB", BAt, new Vector2(4, 2), "B");
        // A different scale on each axis, none of them 1, lets the pulse test tell a button
        // restored to its own scale from one reset to 1 or scaled evenly.
        b.LocalScale = new Vector3(1.3f, 0.7f, 2.5f);
        var bg = scene.Create("PanelBg", "Untagged", BgAt);
        bg.AddComponent(new BoxCollider(new Vector2(8, 3)));
        var stray = scene.Create("NotAButton", "Untagged", StrayAt);
        stray.AddComponent(new BoxCollider(new Vector2(8, 3)));
        var holder = scene.Create("Screen", "Untagged");
        holder.AddComponent(new AudioSource());
        holder.AddComponent(new ProbeScreen { tapSfx = SoundBank.Tap });
    }

    private static (HeadlessHost host, ProbeScreen screen, FrameInput input) Start()
    {
        var host = new HeadlessHost();
        Scenes.Register(SceneId, Build);
        host.Load(SceneId);
        var input = new FrameInput();
        // The source is global, so from here on the frames the host steps read the queue returned
        // to the test.
        TableFlick.Engine.Input.Input.Source = input;
        return (host, Scenes.FindComponent<ProbeScreen>()!, input);
    }

    /// <summary>
    /// Needs a loaded scene, because Camera.Main comes from the one Build creates.
    /// </summary>
    private static Vector2 At(Vector3 world) => Camera.Main!.WorldToScreenPoint(world);

    private static Action<InputState> Release(Vector2 at) => s => { s.PointerPosition = at; s.PointerReleased = true; };

    private static Action<InputState> Touches(params (TouchPhase phase, Vector2 at)[] touches) => s =>
    {
        foreach (var (phase, at) in touches) s.Touches.Add(new Touch { Phase = phase, Position = at });
    };

    [Fact]
    public void AnEndedTouchWinsOverAMouseReleaseInTheSameFrame()
    {
        var (host, screen, input) = Start();
        using var _ = host;
        // Both land in one poll, the touch on A and the release on B, so the single entry shows
        // which was used and that the other did not act as well.
        input.Then(s => { Touches((TouchPhase.Ended, At(AAt)))(s); Release(At(BAt))(s); });
        host.Step();
        Assert.Equal(new[] { "BtnA" }, screen.acted);
    }

    [Theory]
    // Only the first finger counts: a second one that lifts is not a tap...
    [InlineData(TouchPhase.Moved, TouchPhase.Ended, "")]
    // ...and when the first one lifts, its place is the tap's.
    [InlineData(TouchPhase.Ended, TouchPhase.Ended, "BtnA")]
    [InlineData(TouchPhase.Ended, TouchPhase.Moved, "BtnA")]
    public void OnlyTheFirstTouchIsExamined(TouchPhase first, TouchPhase second, string expected)
    {
        var (host, screen, input) = Start();
        using var _ = host;
        input.Then(Touches((first, At(AAt)), (second, At(BAt))));
        host.Step();
        Assert.Equal(expected, string.Join(",", screen.acted));
    }

    [Fact]
    public void MissesAndUnknownNamesChangeNothing()
    {
        var (host, screen, input) = Start();
        using var _ = host;
        var audio = host.Audio;
        input.Then(Release(At(new Vector3(15, 8, 0))));   // empty space
        input.Then(Release(At(StrayAt)));                  // a collider whose name is no button
        input.Then(s => s.PointerPressed = true);          // a press alone is no tap
        // Three steps, one for each queued input.
        host.Step(3);
        Assert.Empty(screen.acted);
        Assert.True(screen.canTap);
        Assert.Empty(audio.Played);
    }

    [Fact]
    public void APulsingButtonIgnoresTapsUntilThePulseEnds()
    {
        var (host, screen, input) = Start();
        using var _ = host;
        var a = Scenes.Find("BtnA")!;
        input.Then(Release(At(AAt)));
        host.Step();
        // Taps close in the very frame that takes the tap, before any later frame could let a
        // second one in.
        Assert.False(screen.canTap);
        Assert.Equal(1, host.Audio.CountOf("tap"));

        input.Then(Release(At(AAt)));
        input.Then(Release(At(BAt)));
        // One tap on the pulsing button and one on its neighbour: the pulse blocks the whole
        // screen, not just its own button.
        host.Step(2);
        Assert.Equal(new[] { "BtnA" }, screen.acted);

        Assert.True(host.StepUntil(() => screen.canTap, 120));
        Assert.Equal(Vector3.One, a.LocalScale);
        input.Then(Release(At(AAt)));
        host.Step();
        // Only one more entry, so the two taps made during the pulse were dropped and not saved
        // for later. "BtnA done" is absent because canTap comes back before Press itself has
        // finished.
        Assert.Equal(new[] { "BtnA", "BtnA" }, screen.acted);
    }

    [Fact]
    public void APulseEndsAtExactlyItsStartingScaleAndNeverTouchesZ()
    {
        var (host, screen, input) = Start();
        using var _ = host;
        var b = Scenes.Find("BtnB")!;
        var start = b.LocalScale;
        input.Then(Release(At(BAt)));
        host.Step();
        float biggest = 0;
        while (!screen.canTap)
        {
            host.Step();
            // Sampled after each frame, so the peak is found only if some frame lands on it; for B
            // it must be 1.3 times PulseGrowth to five decimals.
            biggest = MathF.Max(biggest, b.LocalScale.X);
            Assert.Equal(start.Z, b.LocalScale.Z);
        }
        Assert.Equal(start.X * ScreenController.PulseGrowth, biggest, 5);
        // Compared without tolerance: a pulse that ended slightly off would make the button drift
        // a little with each tap.
        Assert.Equal(start, b.LocalScale);
    }

    [Fact]
    public void ABackgroundTapIsTakenWhileAnEarlierActionWaitsAndTheTableIsSharedByTheClass()
    {
        var (host, screen, input) = Start();
        using var _ = host;
        input.Then(Release(At(BgAt)));
        input.Then(Release(At(BgAt)));
        // Two frames are far shorter than the half-second wait, so the second tap arrives while
        // the first action is still running.
        host.Step(2);
        Assert.Equal(new[] { "PanelBg", "PanelBg" }, screen.acted);
        Assert.True(screen.canTap);

        // A second screen of the same class on a later scene finds the same buttons.
        host.Load(SceneId);
        // Build creates no object called PanelBgEdge, so only the button table can supply this
        // answer.
        Assert.True(Scenes.FindComponent<ProbeScreen>()!.IsButton("PanelBgEdge"));
    }

    /// <summary>
    /// Below zero goes to the last index (-1 of 5 gives 4), reaching the count goes to 0, and a
    /// value in range stays. With one item the result is 0 in each case, and a count of zero also
    /// gives 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(1, 1, 0)]
    [InlineData(-1, 1, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(7, 0, 0)]
    public void CountersWrapBothWays(int counter, int count, int expected) =>
        Assert.Equal(expected, ScreenController.wrapCounter(counter, count));

    [Fact]
    public void AFloatingCoinTextRisesFadesAndGoesWithoutTouchingItsTemplate()
    {
        var (host, screen, _) = Start();
        using var __ = host;
        screen.coinTextPlane = Ui.CoinTextTemplate(host.Scene);
        var templateColour = screen.coinTextPlane.GetComponent<TextLabel>()!.Color;
        // The copy is looked up before any frame is stepped, so it must be created, given its text
        // and made transparent as soon as the task starts.
        screen.StartTask(screen.showCoinText("-500"));
        // The last object of that name is the newest; the check below makes sure it is not the
        // template itself.
        var copy = host.Scene.Objects.Last(o => o.Name == "CoinTextPlane");
        Assert.NotSame(screen.coinTextPlane, copy);
        Assert.Equal("-500", copy.GetComponent<TextLabel>()!.Text);
        Assert.Equal(0f, copy.GetComponent<TextLabel>()!.Color.A, 2);

        float top = float.MinValue;
        Assert.True(host.StepUntil(() =>
        {
            // The height is recorded before the destroyed check, so the final frame counts too.
            // The exact comparison afterwards means the rise must stop right at FloatingTextTop,
            // neither short of it nor past it.
            top = MathF.Max(top, copy.Position.Y);
            return copy.IsDestroyed;
        }, 1000));
        Assert.Equal(ScreenController.FloatingTextTop, top);
        Assert.Equal(templateColour, screen.coinTextPlane.GetComponent<TextLabel>()!.Color);
        Assert.False(screen.coinTextPlane.IsDestroyed);
    }
}
