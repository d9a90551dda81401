using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Units;

namespace TableFlick.Match;

/// <summary>
/// The first-match guide: while a human side may shoot, an animated hand presses the ringed disc
/// nearest the ball, pulls back and lets go, over a card that says the same in words. It shows until
/// the player first presses anywhere (a tap, or the start of a flick), presses Enter, Space or Escape,
/// or a shot is taken, and it catches no pointer, so play goes on under it. Once gone it is remembered under its own key, which
/// the profile reset leaves alone; the settings can ask for it again.
/// </summary>
public sealed class FlickGuide : Component
{
    public const string Caption = "Press a ringed disc, pull back, let go";
    public const string CloseHint = "Click anywhere or press Enter to close  ·  keys: Tab picks, arrows aim, hold Space";

    public const float CycleSeconds = 3f;
    public const float FadeSeconds = 0.25f;
    /// <summary>How far the hand pulls back, in world units (a medium flick).</summary>
    public const float PullLength = 3f;

    // Set by the scene builder. The parts hang under one object that is shown and hidden; this
    // component sits outside it, so it keeps running while they are hidden.
    public SceneObject parts = null!;
    public SceneObject hand = null!;
    public SceneObject ripple = null!;
    public SceneObject band = null!;
    public SceneObject flight = null!;
    public Renderer[] cardRenderers = Array.Empty<Renderer>();
    public TextLabel[] cardLabels = Array.Empty<TextLabel>();
    public TextLabel[] steps = Array.Empty<TextLabel>();
    /// <summary>The card with the words; it stands at the foot of the pitch, or at its head when that is clearer.</summary>
    public SceneObject? card;
    public Vector2 cardSize = new(18.6f, 3f);
    public float cardLowY = -8.6f, cardHighY = 6.9f;
    public Color stepOn = Palette.Gold, stepOff = Palette.TextDim;
    /// <summary>The hand picture's size in world units, and where its fingertip lies in it.</summary>
    public Vector2 handSize = new(2.6f, 2.6f * HandArt.Height / HandArt.Width);
    public Vector2 handTip = HandArt.Tip;

    private Renderer handRenderer = null!, rippleRenderer = null!, bandRenderer = null!, flightRenderer = null!;
    private Color handColor, rippleColor, bandColor, flightColor;
    private Color[] cardColors = Array.Empty<Color>(), labelColors = Array.Empty<Color>();
    private SceneObject[] firstSide = Array.Empty<SceneObject>(), secondSide = Array.Empty<SceneObject>(), cpuSide = Array.Empty<SceneObject>();
    private SceneObject? ball;
    private PauseManager? pause;
    private TurnCaption? caption;

    private bool wanted, dismissed;
    // Escape closed the guide: its release is the guide's too, so it does not go on to pause.
    private bool escapeTaken;
    private float fade, cycle;
    private SceneObject? target;
    private bool targetOnSecondSide;
    private Vector2 pull;
    private float pullLength = PullLength;

    /// <summary>Whether the guide is on screen (fading in, standing or fading out).</summary>
    public bool Visible => parts.ActiveSelf && fade > 0f;
    /// <summary>The guide was sent away in this match.</summary>
    public bool Dismissed => dismissed;
    /// <summary>
    /// The guide is up for that side (the first, or the second human one): its shot clock waits, so a
    /// newcomer reading the card does not lose the turn. Sent away, the clock runs on at once.
    /// </summary>
    public bool HoldsShotClock(bool secondSide) => !dismissed && fade > 0f && targetOnSecondSide == secondSide;
    /// <summary>The disc the hand shows the flick on.</summary>
    public SceneObject? Target => target;
    /// <summary>Where the hand's fingertip points on the pitch this frame.</summary>
    public Vector2 Fingertip { get; private set; }

    protected override void OnCreate()
    {
        // Only exactly 1 means seen, as for every flag of the store: a damaged value shows the guide.
        wanted = Store.GetInt(StoreKeys.FlickGuideSeen) != 1;
        handRenderer = hand.GetComponentInChildren<Renderer>()!;
        rippleRenderer = ripple.GetComponentInChildren<Renderer>()!;
        bandRenderer = band.GetComponentInChildren<Renderer>()!;
        flightRenderer = flight.GetComponentInChildren<Renderer>()!;
        handColor = handRenderer.Material.Color;
        rippleColor = rippleRenderer.Material.Color;
        bandColor = bandRenderer.Material.Color;
        flightColor = flightRenderer.Material.Color;
        cardColors = new Color[cardRenderers.Length];
        for (int i = 0; i < cardRenderers.Length; i++) cardColors[i] = cardRenderers[i].Material.Color;
        labelColors = new Color[cardLabels.Length];
        for (int i = 0; i < cardLabels.Length; i++) labelColors[i] = cardLabels[i].Color;
        parts.SetActive(false);
        if (!wanted) Enabled = false;
    }

    protected override void OnSceneStart()
    {
        firstSide = Scenes.FindAllWithTag("Player");
        secondSide = Scenes.FindAllWithTag("Player_2");
        cpuSide = Scenes.FindAllWithTag("Opponent");
        ball = Scenes.FindWithTag("ball");
        pause = Scenes.FindComponent<PauseManager>();
        caption = Scenes.FindComponent<TurnCaption>();
    }

    protected override void OnUpdate()
    {
        bool humanTurn = HumanMayShoot();
        TakeEscapePress();
        bool padPressed = PadPressedThisFrame();
        if (!dismissed && fade > 0f && (PressedThisFrame() || (!PausedOrJustResumed() && (CloseKeyPressed() || padPressed)) || GlobalGameManager.shootHappened))
            Dismiss();

        float goal = !dismissed && humanTurn ? 1f : 0f;
        // Coming up (again), or the turn went to the other human side: start the demonstration
        // afresh on the disc nearest the ball.
        if (goal > 0f && (fade <= 0f || SecondSideOnTurn != targetOnSecondSide))
        {
            cycle = 0;
            PickTarget();
            PlaceCard();
            parts.SetActive(true);
        }
        float step = Clock.DeltaTime / FadeSeconds;
        fade = goal > fade ? MathF.Min(goal, fade + step) : MathF.Max(goal, fade - step);
        if (fade <= 0f)
        {
            if (parts.ActiveSelf) parts.SetActive(false);
            if (dismissed) Enabled = false;
            return;
        }

        cycle += Clock.DeltaTime;
        if (cycle >= CycleSeconds)
        {
            cycle -= CycleSeconds;
            PickTarget();
            PlaceCard();
        }
        Animate();
    }

    private long dismissedFrame = long.MinValue;

    /// <summary>
    /// The guide has the keys that close it now: it stands, or it was sent away in this frame. A
    /// Space that closes the guide does only that (no pull is drawn with it).
    /// </summary>
    public bool TakesKeysNow => (!dismissed && fade > 0f) || dismissedFrame == Clock.FrameCount;

    private void Dismiss()
    {
        dismissedFrame = Clock.FrameCount;
        dismissed = true;
        Store.SetInt(StoreKeys.FlickGuideSeen, 1);
    }

    // The key that ends a pause (Escape, or Enter on RESUME) is the pause's, in whichever order the two look.
    private long pauseSeenFrame = long.MinValue / 2;
    private bool PausedOrJustResumed()
    {
        if (pause is { isPaused: true }) pauseSeenFrame = Clock.FrameCount;
        return Clock.FrameCount - pauseSeenFrame <= 1;
    }

    /// <summary>Enter (not Alt+Enter, the fullscreen switch) or Space.</summary>
    private static bool CloseKeyPressed() =>
        (Input.KeyPressed(Key.Enter) && !Input.KeyHeld(Key.LeftAlt) && !Input.KeyHeld(Key.RightAlt)) || Input.KeyPressed(Key.Space);

    // Whichever of the guide and the pause overlay looks first, the Escape that closes the guide is its alone.
    private void TakeEscapePress()
    {
        if (dismissed || fade <= 0f || PausedOrJustResumed() || !Input.KeyPressed(Key.Escape)) return;
        Dismiss();
        escapeTaken = true;
    }

    /// <summary>
    /// Asked by the pause overlay when Escape is let go: true when that Escape closed the guide (a
    /// player closing a hint does not mean to pause), and the release is then spent.
    /// </summary>
    public bool TakesEscapeRelease()
    {
        TakeEscapePress();
        if (!escapeTaken) return false;
        escapeTaken = false;
        return true;
    }

    private static bool HumanMayShoot() =>
        !GlobalGameManager.gameIsFinished && !GlobalGameManager.goalHappened && playerController.canShoot &&
        GlobalGameManager.remote switch
        {
            // Online, the other player's turns are theirs: nothing here for this player to press,
            // and their shot, played on this table, is not this player's first flick.
            { LocalSide: 0 } => GlobalGameManager.playersTurn,
            { LocalSide: 1 } => GlobalGameManager.opponentsTurn,
            { } => false,
            null => GlobalGameManager.playersTurn || (GlobalGameManager.gameMode == 1 && GlobalGameManager.opponentsTurn),
        };

    private bool triggerWasPulled;

    /// <summary>A pad's button went down, or its trigger was pulled past half, this frame: a pad player's first press.</summary>
    private bool PadPressedThisFrame()
    {
        bool pulled = false;
        for (int i = 0; i < Input.PadSlots; i++) pulled |= Input.PadTrigger(i) > PadShooter.TriggerHold;
        bool fresh = pulled && !triggerWasPulled;
        triggerWasPulled = pulled;
        return fresh || Input.AnyPadButtonPressed();
    }

    private static bool PressedThisFrame()
    {
        if (Input.MousePressed) return true;
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    private static bool SecondSideOnTurn => GlobalGameManager.gameMode == 1 && GlobalGameManager.opponentsTurn;

    private void PickTarget()
    {
        bool second = SecondSideOnTurn;
        targetOnSecondSide = second;
        var side = second ? secondSide : firstSide;
        var ballAt = ball?.Position ?? GlobalGameManager.ballStartingPosition;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var unit in side)
        {
            if (!unit.ActiveInHierarchy) continue;
            var r = unit.GetComponent<Renderer>();
            if (r is not null && !r.Enabled) continue;
            float d = Vector2.DistanceSquared(Flat(unit.Position), Flat(ballAt));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = unit;
            }
        }
        // Keep showing the same disc while it is about as near as the nearest: two discs level with
        // the ball would otherwise take turns from one demonstration to the next.
        if (target is not null && best is not null && target != best && IsOnSide(target, side) && target.ActiveInHierarchy &&
            Vector2.Distance(Flat(target.Position), Flat(ballAt)) < MathF.Sqrt(bestDistance) + 0.5f)
            best = target;
        target = best;
        if (best is null) return;
        // Pull straight away from the ball, so the flick shown would send the disc into it.
        var away = Flat(best.Position) - Flat(ballAt);
        pull = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : new Vector2(second ? 1 : -1, 0);
        pullLength = PullRoom(Flat(best.Position), pull);
    }

    /// <summary>
    /// How far the hand can pull from <paramref name="disc"/> along <paramref name="dir"/> and stay on
    /// the grass, so a disc by the rail is not shown pulled off the table: at most
    /// <see cref="PullLength"/>, at least a short pull.
    /// </summary>
    public static float PullRoom(Vector2 disc, Vector2 dir)
    {
        const float inset = 0.6f, shortest = 1.2f;
        float minX = -Pitch.HalfLength + inset, maxX = Pitch.HalfLength - inset;
        float minY = Pitch.CentreY - Pitch.HalfWidth + inset, maxY = Pitch.CentreY + Pitch.HalfWidth - inset;
        float room = PullLength;
        if (dir.X > 1e-4f) room = MathF.Min(room, (maxX - disc.X) / dir.X);
        else if (dir.X < -1e-4f) room = MathF.Min(room, (minX - disc.X) / dir.X);
        if (dir.Y > 1e-4f) room = MathF.Min(room, (maxY - disc.Y) / dir.Y);
        else if (dir.Y < -1e-4f) room = MathF.Min(room, (minY - disc.Y) / dir.Y);
        return MathF.Max(shortest, room);
    }

    /// <summary>
    /// Puts the card where the hand does not cover its words and it hides fewer discs and less of
    /// the ball: the foot of the pitch, or its head.
    /// </summary>
    private void PlaceCard()
    {
        if (card is null) return;
        var ballAt = ball is null ? (Vector2?)null : Flat(ball.Position);
        int low = Covered(cardLowY, ballAt), high = Covered(cardHighY, ballAt);
        var p = card.LocalPosition;
        card.LocalPosition = new Vector3(p.X, high < low ? cardHighY : cardLowY, p.Z);
    }

    private int Covered(float y, Vector2? ballAt)
    {
        var centre = new Vector2(card!.Position.X, y);
        int n = Covered(firstSide, centre) + Covered(secondSide, centre) + Covered(cpuSide, centre);
        if (ballAt is Vector2 b && Overlaps(b, Pitch.BallDiameter / 2, centre)) n++;
        // The turn's caption comes down to the head of the pitch and stands there a moment: a card
        // over it would hide whose turn it is. Less bad than the hand over the words.
        if (y > Pitch.CentreY && caption is { HoldsTheHead: true }) n += 50;
        // The hand over the words hides what it shows: worse than any number of discs under the card.
        if (HandCrosses(centre)) n += 100;
        return n;
    }

    /// <summary>Whether the hand, pressing the disc or pulled back from it, would stand over a card at <paramref name="centre"/>.</summary>
    private bool HandCrosses(Vector2 centre)
    {
        if (target is null) return false;
        var disc = Flat(target.Position);
        var fromTip = new Vector2((0.5f - handTip.X) * handSize.X, -(0.5f - handTip.Y) * handSize.Y);
        return HandOver(disc + fromTip, centre) || HandOver(disc + pull * pullLength + fromTip, centre);
    }

    private bool HandOver(Vector2 handCentre, Vector2 cardCentre) =>
        MathF.Abs(handCentre.X - cardCentre.X) < (cardSize.X + handSize.X) / 2 &&
        MathF.Abs(handCentre.Y - cardCentre.Y) < (cardSize.Y + handSize.Y) / 2;

    private int Covered(SceneObject[] units, Vector2 centre)
    {
        int n = 0;
        foreach (var u in units)
            if (u.ActiveInHierarchy && Overlaps(Flat(u.Position), Pitch.UnitDiameter / 2, centre)) n++;
        return n;
    }

    private bool Overlaps(Vector2 at, float radius, Vector2 centre) =>
        MathF.Abs(at.X - centre.X) < cardSize.X / 2 + radius && MathF.Abs(at.Y - centre.Y) < cardSize.Y / 2 + radius;

    /// <summary>Where the card stands now, on the pitch.</summary>
    public Vector2 CardCentre => card is null ? Vector2.Zero : Flat(card.Position);

    // Where a thing shows: the guide stands over the table, so a table turned for the player at its
    // other end is pointed at where its discs show, not where they lie.
    private static Vector2 Flat(Vector3 v)
    {
        var seen = Camera.Main?.Seen(v) ?? v;
        return new(seen.X, seen.Y);
    }

    private static bool IsOnSide(SceneObject unit, SceneObject[] side)
    {
        foreach (var u in side) if (u == unit) return true;
        return false;
    }

    // Phases of one demonstration, in seconds from its start.
    private const float Approach = 0.6f, Press = 0.9f, PullEnd = 1.9f, Release = 2.3f, Rest = 2.7f;

    private void Animate()
    {
        float t = cycle;
        var disc = target is null ? Vector2.Zero : Flat(target.Position);
        var pulled = disc + pull * pullLength;

        Vector2 tip;
        float handAlpha = 1f, handScale = 1f, rippleAlpha = 0f, rippleSize = 1f, bandLength = 0f, flightLength = 0f, flightAlpha = 0f;
        int stepShown;
        if (t < Approach)
        {
            float u = Smooth.Step(0f, 1f, t / Approach);
            tip = Vector2.Lerp(disc + new Vector2(1.2f, -2.2f), disc, u);
            handAlpha = Smooth.Step(0f, 1f, t / (Approach * 0.5f));
            stepShown = 0;
        }
        else if (t < Press)
        {
            float u = (t - Approach) / (Press - Approach);
            tip = disc;
            handScale = 1f - 0.12f * Smooth.Step(0f, 1f, u * 2f);
            rippleAlpha = 1f - u;
            rippleSize = 1.5f + 0.9f * u;
            stepShown = 0;
        }
        else if (t < PullEnd)
        {
            float u = Smooth.Step(0f, 1f, (t - Press) / (PullEnd - Press));
            tip = Vector2.Lerp(disc, pulled, u);
            handScale = 0.88f;
            bandLength = pullLength * u;
            flightLength = 0.8f + 2.4f * u;
            flightAlpha = 0.75f + 0.25f * u;
            stepShown = 1;
        }
        else if (t < Release)
        {
            float u = (t - PullEnd) / (Release - PullEnd);
            tip = pulled + pull * (0.5f * u);
            handScale = 0.88f + 0.12f * Smooth.Step(0f, 1f, u * 2f);
            handAlpha = 1f - u;
            flightLength = 3.2f;
            flightAlpha = 1f;
            stepShown = 2;
        }
        else
        {
            tip = pulled;
            handAlpha = 0f;
            flightLength = 3.2f;
            flightAlpha = t < Rest ? 1f - (t - Release) / (Rest - Release) : 0f;
            stepShown = 2;
        }

        Fingertip = tip;
        // The hand hangs below its fingertip; it shrinks about the tip, as a press would look.
        var fromTip = new Vector2((0.5f - handTip.X) * handSize.X, -(0.5f - handTip.Y) * handSize.Y) * handScale;
        Place(hand, tip + fromTip);
        hand.LocalScale = new Vector3(handScale, handScale, 1);

        Place(ripple, disc);
        ripple.LocalScale = new Vector3(rippleSize, rippleSize, 1);

        // The band stretches from the disc to the fingertip, like the slingshot's rubber.
        Place(band, (disc + tip) * 0.5f);
        band.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(pull.Y, pull.X));
        band.LocalScale = new Vector3(MathF.Max(bandLength, 0.001f), 1, 1);

        // The arrow shows where the disc would fly: away from the hand, into the ball.
        Place(flight, disc);
        flight.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-pull.Y, -pull.X));
        flight.LocalScale = new Vector3(MathF.Max(flightLength, 0.001f), MathF.Max(flightLength, 0.001f) * 0.55f, 1);

        handRenderer.Material.Color = handColor.WithAlpha(handColor.A * handAlpha * fade);
        rippleRenderer.Material.Color = rippleColor.WithAlpha(rippleColor.A * rippleAlpha * fade);
        bandRenderer.Material.Color = bandColor.WithAlpha(bandLength > 0.05f ? bandColor.A * fade : 0f);
        flightRenderer.Material.Color = flightColor.WithAlpha(flightColor.A * flightAlpha * fade);
        for (int i = 0; i < cardRenderers.Length; i++) cardRenderers[i].Material.Color = cardColors[i].WithAlpha(cardColors[i].A * fade);
        for (int i = 0; i < cardLabels.Length; i++) cardLabels[i].Color = labelColors[i].WithAlpha(labelColors[i].A * fade);
        for (int i = 0; i < steps.Length; i++)
        {
            var c = i == stepShown ? stepOn : stepOff;
            steps[i].Color = c.WithAlpha(c.A * fade);
        }
    }

    /// <summary>Puts a part of the guide over a pitch point, keeping its own height in the overlay.</summary>
    private void Place(SceneObject part, Vector2 at)
    {
        var origin = parts.Position;
        part.LocalPosition = new Vector3(at.X - origin.X, at.Y - origin.Y, part.LocalPosition.Z);
    }
}
