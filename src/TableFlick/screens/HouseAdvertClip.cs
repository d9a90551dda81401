using System.Globalization;
using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;

namespace TableFlick.Screens;

/// <summary>
/// The house advert on screen: five seconds of the trickshot mode at work, drawn over the whole view.
/// A puzzle of the real layout table is laid out on a small table, the player's disc is pulled back
/// like a slingshot, threads past a defender into the ball, and the ball runs into the goal; then an
/// end card points to the mode on the menu. A "skip" button works after the first second (click,
/// tap, Escape or Enter); the clip also ends by itself.
/// </summary>
/// <remarks>
/// Game time stands still under the clip, so it runs on real frame time. Every object is made when
/// the clip starts; each frame only moves them and sets colours, so playing allocates nothing.
/// </remarks>
public sealed class HouseAdvertClip : Component
{
    public const float Length = 5f;
    public const float SkipAfter = 1f;
    /// <summary>Height of the clip: above every panel, overlay and the loading screen.</summary>
    public const float Z = -9.7f;
    public const string RootName = "HouseAdvert";
    public const string SkipName = "HouseAdvertSkip";
    public const string Caption = "TRICKSHOT PUZZLES";
    public const string SkipWaitText = "SKIP IN 1";
    public const string SkipText = "SKIP";

    /// <summary>The puzzle shown: the player's disc must slip past a defender to reach the ball.</summary>
    public const int LayoutId = 1003;

    // The clip's timeline, in seconds.
    private const float FadeIn = 0.3f, FadeOut = 0.25f;
    private const float AimStart = 0.45f, AimFull = 1.2f, Release = 1.35f, TravelToBall = 0.36f;
    private const float EndCard = 3.55f;

    // The little table: its centre in the view and pitch units to view units.
    private static readonly Vector2 TableCentre = new(0, -0.6f);
    private const float S = 0.62f;
    private const float DiscDrag = Pitch.UnitDrag, BallDrag = 0.9f, Bounce = 0.75f;
    private const float DiscMass = Pitch.UnitMass, BallMass = Pitch.BallMass;
    private const float PullBack = 3.2f;

    /// <summary>Seconds of the clip played so far.</summary>
    public double Elapsed;

    public bool CanSkip => Elapsed + 1e-6 >= SkipAfter;
    public bool Ended => done;

    private Action<ShowResult> ended = null!;
    private bool done, skipLit, solvedShown;

    // The shot, in pitch units relative to the pitch centre.
    private Vector2 discStart, ballStart, contact, shotDir, ballDir, discAfter;
    private float discSpeed, ballSpeed, ballStop, goalAt;

    private SceneObject skip = null!, skipCaption = null!, skipIcon = null!, skipHint = null!;
    private SceneObject attacker = null!, ball = null!, pointer = null!, band = null!, ring = null!;
    private SceneObject goalText = null!, netFlash = null!, puzzleText = null!, endCard = null!, endButton = null!;
    private SceneObject progress = null!;
    private readonly SceneObject[] dots = new SceneObject[5];
    private readonly SceneObject[] trail = new SceneObject[6];
    private Renderer backdrop = null!, veil = null!;
    private TextLabel puzzleLabel = null!;
    private string solvedText = "";

    // Everything that fades in and out with the clip, with its full colour.
    private readonly List<Renderer> fadeRenderers = new();
    private readonly List<Color> fadeRendererColours = new();
    private readonly List<TextLabel> fadeLabels = new();
    private readonly List<Color> fadeLabelColours = new();
    private float shownFade = -1f;

    private HouseAdvertClip() { }

    /// <summary>Lays the clip out over the current view of <paramref name="scene"/> and starts it.</summary>
    public static HouseAdvertClip Build(Scene scene, PromoArt art, bool testMode, Action<ShowResult> ended)
    {
        var cam = Camera.Main;
        var centre = cam is null ? Vector2.Zero : new Vector2(cam.GameObject.Position.X, cam.GameObject.Position.Y);
        var root = scene.Create(RootName, "Untagged", new Vector3(centre, Z));
        var clip = new HouseAdvertClip { ended = ended };
        clip.Plan();
        clip.Lay(scene, root, art, testMode);
        root.AddComponent(clip);
        return clip;
    }

    // The shot

    /// <summary>Works out the shot once: where the disc meets the ball, and how both run on.</summary>
    private void Plan()
    {
        var layout = FormationTables.Trickshot[LayoutId - FormationManager.FirstTrickshotId];
        discStart = new Vector2(layout.Attacking[0], layout.Attacking[1]);
        ballStart = new Vector2(layout.BallX, layout.BallY);
        var goal = new Vector2(Pitch.HalfLength + 0.6f, 0);
        ballDir = Vector2.Normalize(goal - ballStart);
        float reach = (Pitch.UnitDiameter + Pitch.BallDiameter) / 2;
        contact = ballStart - ballDir * reach;
        var run = contact - discStart;
        shotDir = Vector2.Normalize(run);
        // Drag slows the disc as in a match: s(t) = v0 / k · (1 − e^(−k t)).
        float travel = run.Length();
        discSpeed = travel * DiscDrag / (1 - MathF.Exp(-DiscDrag * TravelToBall));
        var atContact = shotDir * (discSpeed * MathF.Exp(-DiscDrag * TravelToBall));
        float along = Vector2.Dot(atContact, ballDir);
        ballSpeed = (1 + Bounce) * DiscMass / (DiscMass + BallMass) * along;
        discAfter = atContact - ballDir * ((1 + Bounce) * BallMass / (DiscMass + BallMass) * along);
        // The ball stops in the net and counts once it is wholly over the line.
        ballStop = (Pitch.HalfLength + Pitch.GoalDepth - 0.5f - ballStart.X) / ballDir.X;
        float toLine = (Pitch.HalfLength + Pitch.BallDiameter / 2 - ballStart.X) / ballDir.X;
        float share = MathF.Min(0.999f, toLine * BallDrag / ballSpeed);
        goalAt = Release + TravelToBall - MathF.Log(1 - share) / BallDrag;
    }

    private Vector2 DiscAt(float t)
    {
        if (t < Release) return discStart;
        float s = t - Release;
        if (s < TravelToBall) return discStart + shotDir * (discSpeed / DiscDrag * (1 - MathF.Exp(-DiscDrag * s)));
        float after = s - TravelToBall;
        var p = contact + discAfter * ((1 - MathF.Exp(-DiscDrag * after)) / DiscDrag);
        float r = Pitch.UnitDiameter / 2;
        return Vector2.Clamp(p, new Vector2(-Pitch.HalfLength + r, -Pitch.HalfWidth + r),
            new Vector2(Pitch.HalfLength - r, Pitch.HalfWidth - r));
    }

    private Vector2 BallAt(float t)
    {
        float s = t - Release - TravelToBall;
        if (s <= 0) return ballStart;
        float d = MathF.Min(ballStop, ballSpeed / BallDrag * (1 - MathF.Exp(-BallDrag * s)));
        return ballStart + ballDir * d;
    }

    private static Vector3 OnTable(Vector2 pitch, float z) => new(TableCentre + pitch * S, z);

    // Laying it out

    private void Lay(Scene scene, SceneObject root, PromoArt art, bool testMode)
    {
        var view = Ui.ViewSize;
        backdrop = Quad(scene, root, "HouseAdvertBackdrop", new Vector3(0, 0, 0), view + new Vector2(4, 4), new Color(0.03f, 0.05f, 0.11f), null);
        // It catches every tap, so nothing under the clip can be pressed.
        root.AddComponent(new BoxCollider(view + new Vector2(4, 4)) { IsTrigger = true });
        var glow = Shape(scene, root, "HouseAdvertGlow", MeshShape.RoundedQuad, new Vector3(0, 1.2f, -0.005f),
            new Vector3(40f, 21.5f, 1.6f), GlowColour);

        var table = Quad(scene, root, "HouseAdvertTable", new Vector3(TableCentre, -0.01f), PromoArt.TableSpan * S, Color.White, art.Table);

        // The defenders of the puzzle wear the CPU side's flag, the shooter the player's own.
        var flags = GameArt.Flags;
        int home = PlayerProfileManager.PlayerCurrentTeam, away = PlayerProfileManager.OpponentTeam;
        if (away == home) away = (home + 1) % FlagArt.Count;
        var homeFlag = (uint)home < (uint)flags.Length ? flags[home] : null;
        var awayFlag = (uint)away < (uint)flags.Length ? flags[away] : null;
        var layout = FormationTables.Trickshot[LayoutId - FormationManager.FirstTrickshotId];
        for (int i = 0; i + 1 < layout.Defending.Length; i += 2)
            Disc(scene, root, "HouseAdvertDefender", OnTable(new Vector2(layout.Defending[i], layout.Defending[i + 1]), -0.02f), awayFlag, Palette.PlayerTwo);

        ring = Shape(scene, root, "HouseAdvertRing", MeshShape.Ring, OnTable(discStart, -0.018f),
            new Vector3(Pitch.UnitDiameter * S * 1.55f, Pitch.UnitDiameter * S * 1.25f, 1), Palette.PlayerOne).GameObject;
        attacker = Disc(scene, root, "HouseAdvertShooter", OnTable(discStart, -0.022f), homeFlag, Palette.PlayerOne);

        for (int i = 0; i < trail.Length; i++)
        {
            float d = Pitch.BallDiameter * S * (0.85f - i * 0.1f);
            trail[i] = Shape(scene, root, "HouseAdvertTrail", MeshShape.Disc, OnTable(ballStart, -0.024f),
                new Vector3(d, d, 0.01f), Palette.PlayerOne.WithAlpha(0.45f - i * 0.065f)).GameObject;
            trail[i].SetActive(false);
        }
        ball = Quad(scene, root, "HouseAdvertBall", OnTable(ballStart, -0.026f), new Vector2(Pitch.BallDiameter * S * 1.05f), Color.White, art.Ball).GameObject;

        // The aim: the dotted line ahead of the disc, the band back to the finger, the finger itself.
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i] = Shape(scene, root, "HouseAdvertAimDot", MeshShape.Disc, OnTable(discStart, -0.04f),
                new Vector3(0.2f, 0.2f, 0.01f), Color.White.WithAlpha(0.9f)).GameObject;
            dots[i].SetActive(false);
        }
        band = Quad(scene, root, "HouseAdvertBand", OnTable(discStart, -0.041f), new Vector2(1, 0.12f), Palette.Gold.WithAlpha(0.85f), null).GameObject;
        band.SetActive(false);
        pointer = Shape(scene, root, "HouseAdvertFinger", MeshShape.Ring, OnTable(discStart, -0.042f), new Vector3(0.95f, 0.62f, 1), Color.White).GameObject;
        pointer.SetActive(false);

        // The goal: the net lights up and a big "GOAL!" pops over the table.
        netFlash = Quad(scene, root, "HouseAdvertNetFlash", OnTable(new Vector2(Pitch.HalfLength + Pitch.GoalDepth / 2, 0), -0.045f),
            new Vector2(Pitch.GoalDepth * S, Pitch.GoalHalfWidth * 2 * S), Palette.Gold.WithAlpha(0.6f), null).GameObject;
        netFlash.SetActive(false);
        goalText = Text(scene, root, "HouseAdvertGoal", GoalTextAt, "GOAL!", 2.2f, Palette.Gold);
        goalText.GetComponent<TextLabel>()!.Outline = true;
        goalText.SetActive(false);

        var count = FormationManager.trickshotFormations.ToString(CultureInfo.InvariantCulture);
        var number = (LayoutId - FormationManager.FirstTrickshotId + 1).ToString(CultureInfo.InvariantCulture);
        solvedText = "PUZZLE " + number + "  SOLVED ✓";
        puzzleText = Text(scene, root, "HouseAdvertPuzzle", OnTable(new Vector2(-Pitch.HalfLength + 0.9f, Pitch.HalfWidth - 1.3f), -0.05f),
            "PUZZLE " + number + " OF " + count, 0.5f, Palette.Text, TextAlign.Left);
        puzzleText.GetComponent<TextLabel>()!.Outline = true;
        puzzleLabel = puzzleText.GetComponent<TextLabel>()!;

        // The end card: the table dims and the menu's own trickshot entry is shown.
        // The veil has the glow's colour, so its edge melts into the card around the table.
        veil = Shape(scene, root, "HouseAdvertVeil", MeshShape.RoundedQuad, new Vector3(TableCentre, -0.06f),
            new Vector3((PromoArt.TableSpan.X + 0.6f) * S, (PromoArt.TableSpan.Y + 0.6f) * S, 0.6f), GlowColour.WithAlpha(0f));
        endCard = scene.Create(root, "HouseAdvertEndCard", "Untagged", new Vector3(TableCentre.X, TableCentre.Y, -0.07f));
        Text(scene, endCard, "HouseAdvertEndTitle", new Vector3(0, 2.7f, 0), "PLAY TRICKSHOT", 1.7f, Palette.Gold).GetComponent<TextLabel>()!.Outline = true;
        Text(scene, endCard, "HouseAdvertEndSub", new Vector3(0, 1.05f, 0), count + " puzzles to solve, and your own record to beat", 0.62f, Palette.Text, bold: false);
        // A likeness of the menu's own entry, not a button: nothing in the clip but "skip" takes a tap.
        // Only its face beats: text is never scaled, since every size of a font is rasterised anew.
        var entry = scene.Create(endCard, "HouseAdvertMenuEntry", "Untagged", new Vector3(0, -1.7f, -0.01f));
        endButton = scene.Create(entry, "HouseAdvertMenuEntryFace", "Untagged", Vector3.Zero);
        var entrySize = new Vector3(11f, 2.1f, 0.63f);
        var entryShade = scene.Create(endButton, "HouseAdvertMenuEntryShade", "Untagged", new Vector3(0.05f, -0.09f, 0.002f));
        entryShade.AddComponent(new Renderer(MeshShape.RoundedQuad, entrySize, new Material(new Color(0, 0, 0, 0.45f), null, unlit: true)));
        endButton.AddComponent(new Renderer(MeshShape.RoundedQuad, entrySize, new Material(Palette.Button, null, unlit: true)));
        Text(scene, entry, "HouseAdvertMenuEntryCaption", new Vector3(0, 0.28f, -0.02f), "TRICKSHOT", 0.8f, Palette.Text);
        Text(scene, entry, "HouseAdvertMenuEntrySub", new Vector3(0, -0.55f, -0.02f), "on the main menu now", 0.46f, new Color(0.92f, 0.96f, 1f), bold: false);
        endCard.SetActive(false);

        // The caption and the frame of the clip: title, tags, the skip button and the progress bar.
        float top = view.Y / 2, right = view.X / 2;
        Text(scene, root, "HouseAdvertCaption", new Vector3(0, 9.05f, -0.08f), Caption, 1.45f, Palette.Gold).GetComponent<TextLabel>()!.Outline = true;
        Text(scene, root, "HouseAdvertSub", new Vector3(0, 7.35f, -0.08f), "One flick. Slip past the defence. Score.", 0.6f, Palette.Text, bold: false);
        Text(scene, root, "HouseAdvertFrom", new Vector3(-right + 0.9f, top - 0.95f, -0.08f), "FROM TABLEFLICK", 0.42f, Palette.TextDim, TextAlign.Left);
        if (testMode)
            Text(scene, root, "HouseAdvertTest", new Vector3(-right + 0.9f, top - 1.75f, -0.08f), "TEST ADVERT", 0.42f, Palette.PlayerTwo, TextAlign.Left);

        skip = scene.Create(root, SkipName, "Untagged", new Vector3(right - 3.4f, top - 1.3f, -0.08f));
        skip.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(5.2f, 1.5f, 0.45f), new Material(SkipWaitFace, null, unlit: true)));
        skip.AddComponent(new BoxCollider(new Vector2(5.2f, 1.5f)) { IsTrigger = true });
        skipCaption = Text(scene, skip, SkipName + "-caption", new Vector3(0, 0, -0.01f), SkipWaitText, 0.6f, Palette.TextDim);
        skipIcon = Quad(scene, skip, SkipName + "-icon", new Vector3(1.45f, 0, -0.01f), new Vector2(0.55f, 0.55f), Palette.Text, IconArt.ChevronRight).GameObject;
        skipIcon.SetActive(false);
        skipHint = Text(scene, root, SkipName + "-hint", new Vector3(right - 3.4f, top - 2.5f, -0.08f), "ESC · ENTER", 0.36f, Palette.TextDim, bold: false);
        skipHint.SetActive(false);

        // The progress bar: its fill hangs from the holder's left end, so the holder's x scale is the length shown.
        Quad(scene, root, "HouseAdvertBarTrack", new Vector3(0, -10.9f, -0.08f), new Vector2(BarLength, 0.16f), Palette.Track, null);
        progress = scene.Create(root, "HouseAdvertBarHolder", "Untagged", new Vector3(-BarLength / 2, -10.9f, -0.085f));
        Quad(scene, progress, "HouseAdvertBar", new Vector3(0.5f, 0, 0), new Vector2(1, 0.16f), Palette.Gold, null);

        // Everything but the backdrop, the veil and the net's flash (set each frame) fades with the clip.
        var renderers = new List<Renderer>();
        var labels = new List<TextLabel>();
        root.GetComponentsInChildren(renderers);
        root.GetComponentsInChildren(labels);
        fadeRenderers.Clear();
        fadeRendererColours.Clear();
        fadeLabels.Clear();
        fadeLabelColours.Clear();
        foreach (var r in renderers)
            if (r != backdrop && r != veil && r.GameObject != netFlash) Fade(r);
        foreach (var l in labels) Fade(l);

        Apply(0f);
    }

    /// <summary>Gives a faded piece a new full colour.</summary>
    private void Recolour(Renderer r, Color c)
    {
        int i = fadeRenderers.IndexOf(r);
        if (i >= 0) fadeRendererColours[i] = c;
        shownFade = -1f;
    }

    private void Recolour(TextLabel l, Color c)
    {
        int i = fadeLabels.IndexOf(l);
        if (i >= 0) fadeLabelColours[i] = c;
        shownFade = -1f;
    }

    private const float BarLength = 30f;

    private static readonly Vector3 GoalTextAt = new(TableCentre.X, TableCentre.Y + 3.9f, -0.05f);
    private static readonly Color GlowColour = new(0.06f, 0.1f, 0.2f);
    private static readonly Color SkipWaitFace = new(0.16f, 0.2f, 0.3f, 0.92f);

    private static Renderer Quad(Scene scene, SceneObject parent, string name, Vector3 at, Vector2 size, Color colour, Texture? picture)
    {
        var o = scene.Create(parent, name, "Untagged", at);
        return o.AddComponent(new Renderer(MeshShape.Quad, new Vector3(size.X, size.Y, 1), new Material(colour, picture, unlit: true)));
    }

    private static Renderer Shape(Scene scene, SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Color colour)
    {
        var o = scene.Create(parent, name, "Untagged", at);
        return o.AddComponent(new Renderer(shape, size, new Material(colour, null, unlit: true)));
    }

    private static SceneObject Text(Scene scene, SceneObject parent, string name, Vector3 at, string text, float height, Color colour,
        TextAlign align = TextAlign.Center, bool bold = true) =>
        Ui.Label(scene, parent, name, at, text, height, colour, align, bold);

    /// <summary>A disc seen from above: its shadow, a rim in the side's colour and the flag on its cap.</summary>
    private static SceneObject Disc(Scene scene, SceneObject parent, string name, Vector3 at, Texture? flag, Color side)
    {
        float d = Pitch.UnitDiameter * S;
        var o = scene.Create(parent, name, "Untagged", at);
        var shadow = scene.Create(o, name + "-shadow", "Untagged", new Vector3(0.1f, -0.13f, 0.004f));
        shadow.AddComponent(new Renderer(MeshShape.Disc, new Vector3(d * 1.04f, d * 1.04f, 0.01f), new Material(new Color(0, 0, 0, 0.35f), null, unlit: true)));
        o.AddComponent(new Renderer(MeshShape.Disc, new Vector3(d, d, 0.01f), new Material(side, null, unlit: true)));
        var cap = scene.Create(o, name + "-cap", "Untagged", new Vector3(0, 0, -0.001f));
        cap.AddComponent(new Renderer(MeshShape.Disc, new Vector3(d * 0.82f, d * 0.82f, 0.01f), new Material(Color.White, flag, unlit: true)));
        var shine = scene.Create(o, name + "-shine", "Untagged", new Vector3(0, 0, -0.002f));
        shine.AddComponent(new Renderer(MeshShape.Ring, new Vector3(d * 0.84f, d * 0.74f, 1), new Material(new Color(1, 1, 1, 0.35f), null, unlit: true)));
        return o;
    }

    private Renderer Fade(Renderer r)
    {
        fadeRenderers.Add(r);
        fadeRendererColours.Add(r.Material.Color);
        return r;
    }

    private TextLabel Fade(TextLabel l)
    {
        fadeLabels.Add(l);
        fadeLabelColours.Add(l.Color);
        return l;
    }

    // Playing

    protected override void OnUpdate()
    {
        if (done) return;
        Elapsed += Clock.UnscaledDeltaTime;
        if (CanSkip && SkipAsked())
        {
            Finish(ShowResult.Skipped);
            return;
        }
        if (Elapsed + 1e-6 >= Length)
        {
            Finish(ShowResult.Completed);
            return;
        }
        Apply((float)Elapsed);
    }

    private void Finish(ShowResult result)
    {
        done = true;
        ended(result);
    }

    /// <summary>Escape or Enter (not Alt+Enter, the fullscreen switch), or a click or tap released on the skip button.</summary>
    private bool SkipAsked()
    {
        if (Input.KeyPressed(Key.Escape)) return true;
        if (Input.KeyPressed(Key.Enter) && !Input.KeyHeld(Key.LeftAlt) && !Input.KeyHeld(Key.RightAlt)) return true;
        if (!ScreenController.TapPoint(out var point)) return false;
        var cam = Camera.Main;
        return cam is not null && Physics.RaycastFromCamera(cam.ScreenPointToRay(point), out var hit, includeTriggers: true) &&
               hit.GameObject == skip;
    }

    /// <summary>Puts every piece where it is at clip time <paramref name="t"/>.</summary>
    private void Apply(float t)
    {
        // Skip: waits out its first second, then lights up.
        if (!skipLit && CanSkip)
        {
            skipLit = true;
            Recolour(skip.GetComponent<Renderer>()!, Palette.Button);
            var label = skipCaption.GetComponent<TextLabel>()!;
            label.Text = SkipText;
            Recolour(label, Palette.Text);
            skipCaption.LocalPosition = new Vector3(-0.35f, 0, -0.01f);
            skipIcon.SetActive(true);
            skipHint.SetActive(true);
        }
        bool scored = t >= goalAt;
        if (scored && !solvedShown)
        {
            solvedShown = true;
            puzzleLabel.Text = solvedText;
            Recolour(puzzleLabel, Palette.Xp);
        }

        float fade = MathF.Min(1f, MathF.Min(t / FadeIn, (Length - t) / FadeOut));
        fade = Math.Clamp(fade, 0f, 1f);
        if (fade != shownFade)
        {
            shownFade = fade;
            backdrop.Material.Color = backdrop.Material.Color.WithAlpha(MathF.Min(1f, fade * 1.6f));
            for (int i = 0; i < fadeRenderers.Count; i++)
                fadeRenderers[i].Material.Color = fadeRendererColours[i].WithAlpha(fadeRendererColours[i].A * fade);
            for (int i = 0; i < fadeLabels.Count; i++)
                fadeLabels[i].Color = fadeLabelColours[i].WithAlpha(fadeLabelColours[i].A * fade);
        }

        progress.LocalScale = new Vector3(MathF.Max(0.0001f, BarLength * Math.Clamp(t / Length, 0f, 1f)), 1, 1);

        // The aim: the finger presses the disc, then pulls back; the dots ahead grow with the pull.
        bool aiming = t >= AimStart && t < Release;
        float pull = PullBack * Smooth.Step(0f, 1f, (t - AimStart - 0.15f) / (AimFull - AimStart - 0.15f));
        pointer.SetActive(aiming);
        band.SetActive(aiming && pull > 0.05f);
        ring.SetActive(t < Release + 0.2f);
        if (aiming)
        {
            var finger = discStart - shotDir * pull;
            pointer.LocalPosition = OnTable(finger, -0.042f);
            float grow = Smooth.Step(0.4f, 1f, (t - AimStart) / 0.15f);
            pointer.LocalScale = new Vector3(grow, grow, 1);
            var mid = (discStart + finger) / 2;
            band.LocalPosition = OnTable(mid, -0.041f);
            band.LocalScale = new Vector3(MathF.Max(0.001f, pull * S), 1, 1);
            band.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(shotDir.Y, shotDir.X));
        }
        for (int i = 0; i < dots.Length; i++)
        {
            bool on = aiming && pull > 0.3f * (i + 1);
            dots[i].SetActive(on);
            if (on) dots[i].LocalPosition = OnTable(discStart + shotDir * (1.3f + i * (0.55f + pull * 0.18f)), -0.04f);
        }

        attacker.LocalPosition = OnTable(DiscAt(t), -0.022f);
        var b = BallAt(t);
        ball.LocalPosition = OnTable(b, -0.026f);
        bool rolling = t > Release + TravelToBall && t < goalAt + 0.6f;
        for (int i = 0; i < trail.Length; i++)
        {
            trail[i].SetActive(rolling);
            if (rolling) trail[i].LocalPosition = OnTable(BallAt(t - 0.028f * (i + 1)), -0.024f);
        }

        // The goal.
        float since = t - goalAt;
        netFlash.SetActive(scored && since < 0.9f);
        if (scored && since < 0.9f)
        {
            var r = netFlash.GetComponent<Renderer>()!;
            r.Material.Color = Palette.Gold.WithAlpha(0.65f * (1f - since / 0.9f) * fade);
        }
        goalText.SetActive(scored && t < EndCard + 0.1f);
        if (scored)
        {
            // It drops into place rather than growing: a label drawn at a new size costs a new font.
            float drop = 0.9f * (1f - Smooth.Step(0f, 1f, since / 0.25f));
            goalText.LocalPosition = GoalTextAt + new Vector3(0, drop, 0);
        }

        // The end card.
        float card = Smooth.Step(0f, 1f, (t - EndCard) / 0.35f);
        veil.Material.Color = veil.Material.Color.WithAlpha(0.82f * card * fade);
        endCard.SetActive(t >= EndCard);
        if (t >= EndCard)
        {
            float beat = 1f + 0.04f * MathF.Sin((t - EndCard) * 7f);
            endCard.LocalPosition = new Vector3(TableCentre.X, TableCentre.Y - 0.8f * (1f - card), -0.07f);
            endButton.LocalScale = new Vector3(beat, beat, 1);
        }
    }
}
