using System.Collections;
using System.Numerics;
using TableFlick.Profile;

namespace TableFlick.Gui;

/// <summary>
/// What every screen controller shares (menu, setup, shop, upgrades, coin packs, tournament, the
/// match's pause overlay): the tap poll that finds the tapped button by its object name, the button
/// pulse that also holds back further taps, the floating coin and experience texts, the scene load
/// behind a loading screen, the tap sound and the wrap-around of selector counters.
/// </summary>
/// <remarks>
/// A screen derives from <see cref="ScreenController{TAct}"/> with its own enumeration of actions,
/// lists its buttons once in <c>DescribeButtons</c> and acts on them in <c>RunAction</c>. Its differences from the others are settings: the two values
/// given to the constructor, and the virtual properties <see cref="EscapeScene"/>,
/// <see cref="FirstTapDelay"/> and <see cref="PollsOnPress"/>. See docs/screens.md.
/// </remarks>
public abstract partial class ScreenController : Component
{
    // Fields every screen has

    /// <summary>Pulse progress gained per second of game time.</summary>
    public float buttonAnimationSpeed;
    /// <summary>Taps are polled only while this is set; a pulse clears it until it ends.</summary>
    public bool canTap;
    public AudioClip? tapSfx;
    public AudioClip? coinSfx;
    /// <summary>The hit and the ray of the last tap.</summary>
    public RayHit hitInfo;
    public Ray ray;
    /// <summary>Shown while <see cref="LoadAsynchronous"/> loads the next scene.</summary>
    public SceneObject? loadingScreen;
    /// <summary>Template of the floating coin text: a label, with optional decorations below it.</summary>
    public SceneObject? coinTextPlane;
    /// <summary>Template of the floating experience text (the tournament ladder).</summary>
    public SceneObject? xpTextPlane;
    /// <summary>The background load in progress, if any.</summary>
    public SceneLoad? operation;

    /// <summary>Where the floating coin text starts and how far up it rises (world units).</summary>
    public static readonly Vector3 CoinTextStart = new(-3f, -3f, -2f);
    public static readonly Vector3 XpTextStart = new(4f, -3f, -2f);
    public const float FloatingTextTop = 8f;
    /// <summary>How long a floating text copy stays after it has faded out.</summary>
    public const float FloatingTextRemoveDelay = 1.5f;
    public const float PulseGrowth = 1.1f;

    private AudioSource? source;
    private readonly bool canTapAtStart;
    private bool loading;

    /// <param name="buttonAnimationSpeed">Pulse speed (9 or 11 in this game).</param>
    /// <param name="canTapAtStart">
    /// Whether taps are accepted from the start; with <see cref="FirstTapDelay"/> above 0 they open
    /// that long after the scene starts whatever this says.
    /// </param>
    protected ScreenController(float buttonAnimationSpeed, bool canTapAtStart = true)
    {
        this.buttonAnimationSpeed = buttonAnimationSpeed;
        this.canTapAtStart = canTapAtStart;
        canTap = canTapAtStart;
    }

    // Settings each screen may change

    /// <summary>The scene the Escape key leads to at once (no sound, no wait), or null for none.</summary>
    protected virtual string? EscapeScene => null;

    /// <summary>Seconds of game time after the scene starts before the first tap is accepted; 0 for none.</summary>
    protected virtual float FirstTapDelay => 0f;

    /// <summary>
    /// The pause overlay's way: poll by a direct call (<see cref="touchManager"/>) that fires when the
    /// mouse button goes down and acts at once. Off: a tap task on every release (<see cref="tapManager"/>).
    /// </summary>
    protected virtual bool PollsOnPress => false;

    /// <summary>While true the screen takes no taps and no keys: something shown over it has them.</summary>
    protected virtual bool InputHeld => false;

    /// <summary>Whether <paramref name="name"/> is one of this screen's buttons.</summary>
    public abstract bool IsButton(string name);

    /// <summary>Runs the action of a button (one <see cref="IsButton"/> knows): its routine, or null when done at once.</summary>
    private protected abstract IEnumerator? RunButton(SceneObject button);

    // Moments (sealed: screens use the OnScreen... hooks)

    /// <summary>Screen set-up at creation, after the shared part has run.</summary>
    protected virtual void OnScreenCreate() { }
    /// <summary>Screen set-up when its scene starts.</summary>
    protected virtual void OnScreenStart() { }
    /// <summary>The screen's own per-frame step, after the tap poll and the Escape key.</summary>
    protected virtual void OnScreenUpdate() { }

    protected sealed override void OnCreate()
    {
        // A screen can follow a paused match; its pulses and waits run on game time.
        Clock.TimeScale = 1f;
        // Every screen and match starts with the player's volumes, whatever ran before it.
        PlayerSettings.ApplyVolumes();
        canTap = canTapAtStart && FirstTapDelay <= 0f;
        _ = Source;
        OnScreenCreate();
    }

    protected sealed override void OnSceneStart()
    {
        if (FirstTapDelay > 0f) StartTask(OpenTapsLater(FirstTapDelay));
        OnScreenStart();
    }

    protected sealed override void OnUpdate()
    {
        PlayerSettings.FollowWindowFocus();
        // A screen on its way out takes no more taps or keys: the load it started goes through.
        if (loading) return;
        // An advert covers the screen: nothing under it answers the pointer or the keys.
        if (Adverts.Showing) return;
        if (InputHeld) return;
        if (canTap)
        {
            if (PollsOnPress) touchManager();
            // A poll that would end at once is not started: the same behaviour without a task a frame.
            else if (TapPoint(out _)) StartTask(tapManager());
        }
        StepFocus();
        var escape = EscapeScene;
        if (escape is not null && Input.KeyPressed(Key.Escape)) LoadScene(escape);
        OnScreenUpdate();
    }

    private IEnumerator OpenTapsLater(float delay)
    {
        yield return new WaitSeconds(delay);
        canTap = true;
    }

    // The tap poll

    /// <summary>One tap poll on a release, and the action of the button it hit.</summary>
    public IEnumerator tapManager()
    {
        if (!TapPoint(out var point)) yield break;
        if (!TryHit(point, out var objectHit)) yield break;
        NotePress(objectHit);
        var routine = RunButton(objectHit);
        if (routine is not null) yield return routine;
    }

    /// <summary>The pause overlay's poll: on a press of the mouse button, at the mouse, acting at once.</summary>
    public void touchManager()
    {
        if (!Input.MousePressed) return;
        if (!TryHit(Input.MousePosition, out var objectHit)) return;
        NotePress(objectHit);
        var routine = RunButton(objectHit);
        if (routine is not null) StartTask(routine);
    }

    /// <summary>
    /// Where this frame's tap was released: the first touch if it ended this frame (the mouse is then
    /// not looked at), else the mouse if its button came up this frame.
    /// </summary>
    public static bool TapPoint(out Vector2 point)
    {
        if (Input.TouchCount > 0)
        {
            var first = Input.GetTouch(0);
            if (first.Phase == TouchPhase.Ended)
            {
                point = first.Position;
                return true;
            }
        }
        if (Input.MouseReleased)
        {
            point = Input.MousePosition;
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>Casts the camera ray through <paramref name="point"/>: whether it hit one of this screen's buttons.</summary>
    private bool TryHit(Vector2 point, out SceneObject objectHit)
    {
        objectHit = null!;
        var cam = Camera.Main;
        if (cam is null) return false;
        ray = cam.ScreenPointToRay(point);
        // Buttons may be triggers (so nothing on the pitch bumps into them); the ray sees them too.
        if (!cam.Pick(point, out var hit, includeTriggers: true)) return false;
        hitInfo = hit;
        objectHit = hit.GameObject;
        var name = objectHit.Name;
        if (string.IsNullOrEmpty(name)) return false;
        return IsButton(name);
    }

    // Button feedback

    /// <summary>
    /// The usual start of an action: the tap sound, a pulse on the button, then a wait of
    /// <paramref name="wait"/> seconds of game time before the effect.
    /// </summary>
    protected IEnumerator Press(SceneObject button, float wait)
    {
        playSfx(tapSfx);
        StartTask(animateButton(button));
        if (wait > 0f) yield return new WaitSeconds(wait);
    }

    /// <summary>Press, wait, then leave for <paramref name="scene"/>: most buttons that lead elsewhere.</summary>
    protected IEnumerator PressThenLoad(SceneObject button, float wait, string scene)
    {
        yield return Press(button, wait);
        LoadScene(scene);
    }

    /// <summary>Press, wait, then show <paramref name="panel"/> (an overlay of the screen).</summary>
    protected IEnumerator PressThenShow(SceneObject button, float wait, SceneObject? panel)
    {
        yield return Press(button, wait);
        panel?.SetActive(true);
    }

    /// <summary>The tap sound, a wait, then hide <paramref name="panel"/>: a veil tapped to close it.</summary>
    protected IEnumerator SoundThenHide(float wait, SceneObject? panel)
    {
        playSfx(tapSfx);
        if (wait > 0f) yield return new WaitSeconds(wait);
        panel?.SetActive(false);
    }

    /// <summary>The button pulse: grows by a tenth and back; no taps are taken until it ends.</summary>
    public IEnumerator animateButton(SceneObject _btn)
    {
        canTap = false;
        var startingScale = _btn.LocalScale;
        var destinationScale = startingScale * PulseGrowth;
        yield return ScaleButton(_btn, startingScale, destinationScale);
        if (_btn.LocalScale.X >= destinationScale.X) yield return ScaleButton(_btn, destinationScale, startingScale);
        canTap = true;
    }

    /// <summary>One half of the pulse: the button's width and height eased from one scale to the other.</summary>
    private IEnumerator ScaleButton(SceneObject button, Vector3 from, Vector3 to)
    {
        float t = 0f;
        while (t <= 1f)
        {
            t += Clock.DeltaTime * buttonAnimationSpeed;
            button.LocalScale = new Vector3(Smooth.Step(from.X, to.X, t), Smooth.Step(from.Y, to.Y, t), button.LocalScale.Z);
            yield return null;
        }
    }

    /// <summary>The floating coin text (e.g. "-500"): rises and fades in, holds, fades out, goes.</summary>
    public IEnumerator showCoinText(string _coins) => FloatingText(coinTextPlane, CoinTextStart, _coins);

    /// <summary>The floating experience text: as the coin text, on the right.</summary>
    public IEnumerator showXpText(string _xp) => FloatingText(xpTextPlane, XpTextStart, _xp);

    /// <summary>
    /// A copy of <paramref name="template"/> showing <paramref name="text"/> in its first label rises
    /// from <paramref name="start"/> as its labels and pictures fade in, holds, fades out and goes.
    /// </summary>
    private static IEnumerator FloatingText(SceneObject? template, Vector3 start, string text)
    {
        if (template is null) yield break;
        var copy = Scenes.Instantiate(template, start, Quaternion.Identity);
        copy.SetActive(true);
        var labels = new List<TextLabel>();
        copy.GetComponentsInChildren(labels);
        if (labels.Count > 0) labels[0].Text = text;
        var renderers = new List<Renderer>();
        copy.GetComponentsInChildren(renderers);
        var labelColours = new Color[labels.Count];
        for (int i = 0; i < labelColours.Length; i++) labelColours[i] = labels[i].Color;
        var rendererColours = new Color[renderers.Count];
        for (int i = 0; i < rendererColours.Length; i++) rendererColours[i] = renderers[i].Material.Color;

        float t = 0f;
        while (t < 1f)
        {
            t += Clock.DeltaTime * FloatingTextSpeed;
            copy.Position = new Vector3(start.X, Smooth.Step(start.Y, FloatingTextTop, t), start.Z);
            FadeTo(labels, labelColours, renderers, rendererColours, t, fadingIn: true);
            yield return null;
        }
        yield return new WaitSeconds(0.1f);
        t = 0f;
        while (t < 1f)
        {
            t += Clock.DeltaTime * FloatingTextSpeed;
            FadeTo(labels, labelColours, renderers, rendererColours, t, fadingIn: false);
            yield return null;
        }
        Scenes.Destroy(copy, FloatingTextRemoveDelay);
    }

    /// <summary>Rises and fades of the floating texts, per second of game time.</summary>
    private const float FloatingTextSpeed = 1f;

    private static void FadeTo(List<TextLabel> labels, Color[] labelColours, List<Renderer> renderers, Color[] rendererColours,
        float t, bool fadingIn)
    {
        for (int i = 0; i < labelColours.Length; i++) labels[i].Color = Faded(labelColours[i], t, fadingIn);
        for (int i = 0; i < rendererColours.Length; i++) renderers[i].Material.Color = Faded(rendererColours[i], t, fadingIn);
    }

    private static Color Faded(Color full, float t, bool fadingIn) =>
        full.WithAlpha(fadingIn ? Smooth.Step(0f, full.A, t) : Smooth.Step(full.A, 0f, t));

    // Leaving, sound, counters

    /// <summary>
    /// Loads <paramref name="_scene"/> in the background with the loading screen up. Once shown, the
    /// loading screen stays for at least <see cref="LoadingScreenMinimum"/> (never a one-frame flash),
    /// and what it covers stands still meanwhile: a match left for a replay must not play on, or
    /// score, behind it. Taps and Escape are not taken while the load is on its way.
    /// </summary>
    public IEnumerator LoadAsynchronous(string _scene)
    {
        if (!CanLoad(_scene)) yield break;
        loading = true;
        if (loadingScreen is not null)
        {
            loadingScreen.SetActive(true);
            Clock.TimeScale = 0f;
            float shown = 0f;
            while (shown < LoadingScreenMinimum)
            {
                yield return null;
                shown += Clock.UnscaledDeltaTime;
            }
        }
        operation = Scenes.LoadInBackground(_scene);
        while (!operation.IsDone) yield return null;
    }

    /// <summary>Real seconds the loading screen stays up at the least, once shown.</summary>
    public const float LoadingScreenMinimum = 0.35f;

    /// <summary>Whether <see cref="LoadAsynchronous"/> is taking this screen away.</summary>
    protected bool IsLoading => loading;

    /// <summary>Loads <paramref name="_scene"/> at the end of this frame; a scene the game does not have is logged and not left for.</summary>
    public static bool LoadScene(string _scene)
    {
        if (!CanLoad(_scene)) return false;
        Scenes.Load(_scene);
        return true;
    }

    private static bool CanLoad(string scene)
    {
        if (Scenes.IsRegistered(scene)) return true;
        Log.Info("Screens: there is no \"" + scene + "\" scene; staying on this one.");
        return false;
    }

    /// <summary>Plays <paramref name="_clip"/> on the screen's own audio source unless a sound is still playing there.</summary>
    public void playSfx(AudioClip? _clip)
    {
        var s = Source;
        s.Clip = _clip;
        if (!s.IsPlaying) s.Play();
    }

    /// <summary>Wraps the screen's selector counters into range (see <see cref="wrapCounter"/>); screens with counters override this.</summary>
    public virtual void fixCounterLengths() { }

    /// <summary>
    /// A selector counter stepped by one, wrapped into 0 … <paramref name="count"/> − 1: past the end
    /// it becomes 0, below 0 the last index. An empty list leaves 0.
    /// </summary>
    public static int wrapCounter(int counter, int count)
    {
        if (count <= 0) return 0;
        if (counter > count - 1) return 0;
        if (counter < 0) return count - 1;
        return counter;
    }

    protected AudioSource Source => source ??= GetComponent<AudioSource>() ?? GameObject.AddComponent(new AudioSource());
}

/// <summary>A screen whose buttons run the members of its own action enumeration <typeparamref name="TAct"/>.</summary>
public abstract class ScreenController<TAct> : ScreenController where TAct : struct, Enum
{
    // One name → action table per controller class, shared by all its instances for the whole run.
    private static readonly Dictionary<Type, ButtonTable> tables = new();

    private ButtonTable? buttons;

    /// <inheritdoc cref="ScreenController(float, bool)"/>
    protected ScreenController(float buttonAnimationSpeed, bool canTapAtStart = true) : base(buttonAnimationSpeed, canTapAtStart) { }

    /// <summary>Lists the screen's button names and the action each one runs; called once per class.</summary>
    protected abstract void DescribeButtons(ButtonTable table);

    /// <summary>
    /// Runs the action a tapped button maps to. Return a routine to run it as part of the tap task
    /// (typically <c>yield return Press(button, wait)</c> first, then the effect), or null when the
    /// action is done at once.
    /// </summary>
    protected abstract IEnumerator? RunAction(TAct action, SceneObject button);

    public sealed override bool IsButton(string name) => Buttons.TryGet(name, out _);

    private protected sealed override IEnumerator? RunButton(SceneObject button) =>
        Buttons.TryGet(button.Name, out var action) ? RunAction(action, button) : null;

    /// <summary>This class's name → action table, built on first use.</summary>
    private ButtonTable Buttons
    {
        get
        {
            if (buttons is not null) return buttons;
            var type = GetType();
            if (!tables.TryGetValue(type, out var table))
            {
                table = new ButtonTable();
                DescribeButtons(table);
                tables[type] = table;
            }
            return buttons = table;
        }
    }

    /// <summary>A screen's button names and the action each one runs; several names may share one.</summary>
    public sealed class ButtonTable
    {
        private readonly Dictionary<string, TAct> actions = new(StringComparer.Ordinal);

        public ButtonTable Add(string buttonName, TAct action)
        {
            actions[buttonName] = action;
            return this;
        }

        public bool TryGet(string buttonName, out TAct action) => actions.TryGetValue(buttonName, out action);

        public int Count => actions.Count;
    }
}
