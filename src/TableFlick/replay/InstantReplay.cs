using System.Numerics;
using TableFlick.Assets;
using TableFlick.Match;
using TableFlick.Units;

namespace TableFlick.Replay;

/// <summary>
/// Shows the last goal again, in the match's own view: once at normal speed and once at half speed,
/// with the ball's trail and its hit sparks, under a "REPLAY" badge. Offered by a button and the
/// Space key in the goal's pause (once the banner has gone) and on the end panel, which also
/// offers the deciding goal of a match won. While it plays, game time stands still: the match, its
/// clocks, its tasks and its physics wait underneath exactly as they were, the real ball and discs are
/// only left out of the picture, and look-alikes without bodies play the recording on the
/// replay's own clock. Escape, Enter, Space, a click or a touch ends it early (on a pad: Y starts
/// and ends it, B and A end it).
/// </summary>
/// <remarks>
/// The goal pause's button carries no collider and is hit-tested here on the screen: it comes and
/// goes in the middle of play, and a body joining the physics world then could change the order in
/// which the world solves its contacts. The end panel's buttons are ordinary ones of the pause
/// overlay, which also lets the keyboard focus reach them.
/// </remarks>
public sealed class InstantReplay : Component
{
    /// <summary>Scaled seconds after a goal before the replay is offered: the banner has slid away by then.</summary>
    public const float OfferAfterGoal = 2f;
    /// <summary>Real seconds the last frame of each pass stays on screen.</summary>
    public const float HoldAtEnd = 0.6f;
    public const float HalfSpeed = 0.5f;

    public const string LastGoalCaption = "LAST GOAL";
    public const string LastGoalSlowCaption = "LAST GOAL  ·  HALF SPEED";
    public const string WinningGoalCaption = "WINNING GOAL";
    public const string WinningGoalSlowCaption = "WINNING GOAL  ·  HALF SPEED";

    // Set with the scene.
    public GlobalGameManager manager = null!;
    public PauseManager? pause;
    public ReplayRecorder recorder = null!;
    public SceneObject? badge;
    public TextLabel? badgeCaption;
    /// <summary>The goal pause's button, and the end panel's two.</summary>
    public SceneObject? goalPauseButton, endReplayButton, winningGoalButton;
    /// <summary>Shown on the end panel when the match had no goal to watch.</summary>
    public SceneObject? noGoalNote;
    public Vector2 goalPauseButtonSize;

    private ReplayClip? clip;
    private bool playing, winning;
    private int pass;
    private float speed;
    private double acc, replayTime;
    private int frame, sparksShown, soundsPlayed;
    private AudioSource? audio;
    private float hold;
    private long startFrame = -1, endFrame = -1, pauseSeenFrame = -10;
    private float savedTimeScale;

    private SceneObject? stage;
    private SceneObject[] ghosts = Array.Empty<SceneObject>();
    private TrailRenderer? ghostTrail;
    private SceneObject? ghostSpark;
    private HitSpark? ghostSparkBurst;
    private readonly List<SceneObject> hidden = new();

    public bool Playing => playing;
    public ReplayClip? Clip => clip;
    /// <summary>The pass on screen: 0 at normal speed, 1 at half speed.</summary>
    public int Pass => pass;
    public int Frame => frame;
    /// <summary>The look-alike of body <paramref name="i"/> of the recording (0 the ball).</summary>
    public SceneObject Ghost(int i) => ghosts[i];
    public TrailRenderer? GhostTrail => ghostTrail;

    /// <summary>
    /// The replay has the pointer and the keys: while it plays, and in the frame it ends (so the
    /// Escape or click that ended it opens or presses nothing underneath).
    /// </summary>
    public bool HoldsInput => playing || endFrame == Clock.FrameCount;

    /// <summary>The goal pause offers the goal just scored, once its banner has gone.</summary>
    public bool OfferedInGoalPause =>
        !GlobalGameManager.gameIsFinished && recorder.InGoalPause && recorder.SecondsSinceGoal >= OfferAfterGoal - 1e-6
        && !recorder.LastGoal.IsEmpty && recorder.LastGoal.goalNumber == manager.summary.TotalGoals;

    /// <summary>The end panel offers the last goal of the match, if one was recorded.</summary>
    public bool OfferedAtEnd => GlobalGameManager.gameIsFinished && manager.gameStatusPlane.ActiveSelf && !recorder.LastGoal.IsEmpty;

    /// <summary>The end panel offers the deciding goal apart when the match was won and it was not the last goal.</summary>
    public bool WinningGoalOffered => OfferedAtEnd && DecidingGoalOfWinner is { } d && d.goalNumber != recorder.LastGoal.goalNumber;

    /// <summary>The clip of the goal that won the match, or null after a draw or without a recording.</summary>
    public ReplayClip? DecidingGoalOfWinner
    {
        get
        {
            if (!GlobalGameManager.gameIsFinished) return null;
            var d = recorder.DecidingGoal;
            if (d.IsEmpty) return null;
            int p = GlobalGameManager.playerGoals, o = GlobalGameManager.opponentGoals;
            if (p == o) return null;
            return d.scorer == (p > o ? "Player" : "Opponent") ? d : null;
        }
    }

    protected override void OnUpdate()
    {
        if (playing)
        {
            if (Clock.FrameCount != startFrame && EndAsked())
            {
                Stop();
                return;
            }
            Advance();
            return;
        }

        bool inPause = OfferedInGoalPause, atEnd = OfferedAtEnd, winningApart = atEnd && WinningGoalOffered;
        Show(goalPauseButton, inPause);
        Show(endReplayButton, atEnd);
        Show(winningGoalButton, winningApart);
        Show(noGoalNote, GlobalGameManager.gameIsFinished && !atEnd);
        if (pause is { isPaused: true }) pauseSeenFrame = Clock.FrameCount;
        if (!inPause && !atEnd) return;
        // The key that closes the pause panel (Space presses its focused button) is the panel's.
        if (Clock.FrameCount - pauseSeenFrame <= 1 || Adverts.Showing || Scenes.LoadPending) return;
        if (pause?.loadingScreen is { ActiveSelf: true }) return;

        if (Input.KeyPressed(Key.Space) || Input.AnyPadPressed(ReplayPadButton)) PlayLastGoal();
        else if (Input.MousePressed) Pressed(Input.MousePosition);
        else if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) Pressed(Input.GetTouch(0).Position);
    }

    // The end panel's buttons are the pause overlay's to dispatch, like the panel's others.
    private bool Pressed(Vector2 at) => Hit(goalPauseButton, goalPauseButtonSize, at) && PlayLastGoal();

    private static bool Hit(SceneObject? button, Vector2 size, Vector2 screen)
    {
        var cam = Camera.Main;
        if (button is null || cam is null || !button.ActiveInHierarchy) return false;
        var p = button.Position;
        var a = cam.WorldToScreenPoint(p - new Vector3(size / 2, 0));
        var b = cam.WorldToScreenPoint(p + new Vector3(size / 2, 0));
        return screen.X >= MathF.Min(a.X, b.X) && screen.X <= MathF.Max(a.X, b.X)
            && screen.Y >= MathF.Min(a.Y, b.Y) && screen.Y <= MathF.Max(a.Y, b.Y);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>A pad's Y does what Space does (its A is Enter and its B Escape, as on every screen).</summary>
    public const PadButton ReplayPadButton = PadButton.Y;

    private static bool EndAsked()
    {
        if (Input.KeyReleased(Key.Escape) || Input.KeyPressed(Key.Space) || Input.KeyPressed(Key.Enter) || Input.MousePressed) return true;
        if (Input.AnyPadPressed(ReplayPadButton)) return true;
        return Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;
    }

    /// <summary>Plays the last goal, the one the goal pause and the end panel's "REPLAY" show.</summary>
    public bool PlayLastGoal()
    {
        // At the end the deciding goal is named as such when it is also the last one.
        bool isDecider = DecidingGoalOfWinner is { } d && d.goalNumber == recorder.LastGoal.goalNumber;
        return Play(recorder.LastGoal, isDecider);
    }

    /// <summary>Plays the goal that decided the match won.</summary>
    public bool PlayWinningGoal() => DecidingGoalOfWinner is { } d && Play(d, winning: true);

    private bool Play(ReplayClip c, bool winning)
    {
        if (playing || c.IsEmpty || pause is { isPaused: true }) return false;
        BuildStage();
        clip = c;
        this.winning = winning;
        playing = true;
        startFrame = Clock.FrameCount;
        savedTimeScale = Clock.TimeScale;
        Clock.TimeScale = 0f;

        hidden.Clear();
        for (int i = 0; i < recorder.Bodies.Length; i++) Hide(recorder.Bodies[i]);
        Hide(recorder.GetComponent<BallManager>()?.hitParticleEffect);
        Hide(manager.gameStatusPlane);
        Hide(manager.fireWorks);
        Hide(goalPauseButton);
        Hide(pause?.FocusRing);

        stage!.SetActive(true);
        badge?.SetActive(true);
        if (ghostTrail is not null) ghostTrail.Color = c.trailColor;
        // The slow pass's sounds are made now, not in the middle of it.
        for (int i = 0; i < c.SoundCount; i++) SoundBank.HalfSpeed(c.SoundClip(i));
        BeginPass(0);
        Log.Info("Replay: " + (winning ? "the winning goal" : "the last goal") + ", " + c.Frames + " frames.");
        return true;
    }

    /// <summary>Ends the replay: the picture is the match's again and its time runs on from where it stood.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        endFrame = Clock.FrameCount;
        for (int i = 0; i < hidden.Count; i++) hidden[i].HiddenFromView = false;
        hidden.Clear();
        stage?.SetActive(false);
        badge?.SetActive(false);
        Clock.TimeScale = savedTimeScale;
    }

    private void Hide(SceneObject? o)
    {
        if (o is null || o.HiddenFromView || !o.ActiveSelf) return;
        o.HiddenFromView = true;
        hidden.Add(o);
    }

    private void BeginPass(int n)
    {
        pass = n;
        speed = n == 0 ? 1f : HalfSpeed;
        acc = clip!.phase;
        frame = 0;
        sparksShown = 0;
        soundsPlayed = 0;
        hold = HoldAtEnd;
        ghostTrail?.Clear();
        ghostSparkBurst?.Advance(10f);
        if (badgeCaption is not null)
            badgeCaption.Text = winning ? (n == 0 ? WinningGoalCaption : WinningGoalSlowCaption) : (n == 0 ? LastGoalCaption : LastGoalSlowCaption);
        Apply();
    }

    private void Advance()
    {
        var c = clip!;
        float dt = Clock.UnscaledDeltaTime * speed;
        replayTime += dt;
        int last = c.Frames - 1;
        if (frame < last)
        {
            // The same count of whole steps as the live game made from the same start, so each frame
            // of the first pass shows what the live frame showed.
            acc += dt;
            while (acc + 1e-7 >= c.step && frame < last)
            {
                acc -= c.step;
                frame++;
            }
        }
        else if ((hold -= Clock.UnscaledDeltaTime) <= 0f)
        {
            if (pass == 0) BeginPass(1);
            else Stop();
            return;
        }
        ghostSparkBurst?.Advance(dt);
        Apply();
    }

    /// <summary>Puts the look-alikes where the recording has them at the current frame.</summary>
    private void Apply()
    {
        var c = clip!;
        for (int b = 0; b < ghosts.Length && b < c.bodyCount; b++)
        {
            var g = ghosts[b];
            g.LocalPosition = c.Position(frame, b);
            g.LocalRotation = c.Rotation(frame, b);
            bool shown = c.Shown(frame, b);
            if (g.ActiveSelf != shown) g.SetActive(shown);
        }
        while (sparksShown < c.SparkCount && c.SparkFrame(sparksShown) <= frame)
        {
            if (c.SparkFrame(sparksShown) >= 0 && ghostSpark is not null)
            {
                ghostSpark.LocalPosition = c.SparkPoint(sparksShown);
                ghostSparkBurst?.Burst();
                ghostSparkBurst?.Advance(0f);
            }
            sparksShown++;
        }
        // The shot's sounds with the frames they fell in; the half-speed pass plays them an octave down.
        while (soundsPlayed < c.SoundCount && c.SoundFrame(soundsPlayed) <= frame)
        {
            if (c.SoundFrame(soundsPlayed) >= 0 && audio is not null)
            {
                var clip = c.SoundClip(soundsPlayed);
                audio.PlayOneShot(pass == 0 ? clip : SoundBank.HalfSpeed(clip), c.SoundVolume(soundsPlayed));
            }
            soundsPlayed++;
        }
        if (ghostTrail is not null) ghostTrail.OwnTime = (float)replayTime;
    }

    /// <summary>The look-alikes, made at the first replay from the ball and discs as they look then.</summary>
    private void BuildStage()
    {
        if (stage is not null) return;
        var scene = GameObject.Scene!;
        audio = GetComponent<AudioSource>() ?? GameObject.AddComponent(new AudioSource());
        stage = scene.Create("ReplayStage");
        var leaveOut = new HashSet<SceneObject>();
        foreach (var b in recorder.Bodies)
        {
            // The turn's ring belongs to the match now, not to the moment replayed.
            if (b.GetComponent<playerController>()?.selectionCircle is { } ring) leaveOut.Add(ring);
            if (b.GetComponent<OpponentUnitController>()?.selectionCircle is { } cpuRing) leaveOut.Add(cpuRing);
        }
        ghosts = new SceneObject[recorder.Bodies.Length];
        var renderers = new List<Renderer>();
        for (int i = 0; i < ghosts.Length; i++)
        {
            var body = recorder.Bodies[i];
            ghosts[i] = scene.CreateLookAlike(body, stage, "Replay", leaveOut);
            // A disc a trickshot layout leaves out has its renderers off now; its look-alike shows
            // whenever the recording has it on the table, so it keeps its own on.
            if (body.GetComponent<Renderer>() is { Enabled: false })
            {
                renderers.Clear();
                ghosts[i].GetComponentsInChildren(renderers);
                foreach (var r in renderers) r.Enabled = true;
            }
        }

        if (recorder.GetComponent<TrailRenderer>() is { } live)
        {
            ghostTrail = ghosts[0].AddComponent(new TrailRenderer
            {
                Width = live.Width,
                Time = live.Time,
                MinVertexDistance = live.MinVertexDistance,
                OwnClock = true,
            });
        }
        if (recorder.GetComponent<BallManager>()?.hitParticleEffect is { } effect)
        {
            ghostSpark = scene.CreateLookAlike(effect, stage, "Replay");
            ghostSpark.SetActive(true);
            // The sparks fade by their own colours: the look-alike gets colours of its own.
            renderers.Clear();
            ghostSpark.GetComponentsInChildren(renderers);
            foreach (var r in renderers) r.Material = r.Material.Copy();
            ghostSparkBurst = ghostSpark.AddComponent(new HitSpark { driven = true });
            ghostSparkBurst.Advance(10f);
        }
        stage.SetActive(false);
    }
}
