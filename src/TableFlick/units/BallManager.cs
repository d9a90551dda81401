using System.Collections;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Match;

namespace TableFlick.Units;

/// <summary>
/// The ball: its texture, its drag (free when fast, settling when slow), its place on the pitch
/// plane, its trail in the colour of the side on turn, its contact sounds, the hit effect, and its
/// goal reports to the match manager, which decides what a goal means.
/// </summary>
public class BallManager : Component
{
    public SceneObject gameController = null!;
    public static Texture? activeTexture;

    internal static void ResetStatics() => activeTexture = null;
    public Texture[] ballTextures = Array.Empty<Texture>();
    public AudioClip? ballHitPost;
    /// <summary>Played when the ball hits the netting of a goal.</summary>
    public AudioClip? ballHitNet;
    public AudioClip? unitsGeneralHit;
    public AudioClip? ballNearMiss;
    public float ballSpeed;
    public SceneObject? hitParticleEffect;
    public bool firstHit;

    private RigidBody? body;
    private AudioSource? source;
    private TrailRenderer? trail;
    private GlobalGameManager? managerComponent;
    // Looked up when first needed: the manager joins its object after the units are made.
    private GlobalGameManager? manager => managerComponent ??= gameController?.GetComponent<GlobalGameManager>();
    private readonly WaitSeconds effectTime = new(2);

    public TrailRenderer? Trail => trail;

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>();
        source = GetComponent<AudioSource>();
        trail = GetComponent<TrailRenderer>();
        var material = GetComponent<Renderer>()?.Material;
        activeTexture = material?.MainTexture;
        float r = Chance.Value;
        // The match manager sets the mode flags in its own set-up, which may come after this one;
        // the flag it will set is read from where it reads it.
        bool shootOut = Store.GetInt(StoreKeys.IsPenalty) == 1;
        if (r > 0.7f && !shootOut && ballTextures.Length > 0)
            activeTexture = ballTextures[Chance.Range(0, ballTextures.Length)];
        if (material is not null) material.MainTexture = activeTexture;
        firstHit = true;
        gameController = Scenes.FindWithTag("GameController")!;
    }

    protected override void OnUpdate() => manageBallFriction();

    protected override void OnLateUpdate()
    {
        var p = Position;
        if (p.Z != -0.5f) Position = new Vector3(p.X, p.Y, -0.5f);
    }

    /// <summary>Below this speed the ball settles with the higher drag.</summary>
    public const float SlowSpeed = 0.5f, SlowDrag = 2f, FastDrag = 0.9f;

    public void manageBallFriction()
    {
        if (body is null) return;
        ballSpeed = body.Velocity.Length();
        body.Drag = ballSpeed < SlowSpeed ? SlowDrag : FastDrag;
    }

    public void manageBallFrictionGoal()
    {
        if (body is null) return;
        ballSpeed = body.Velocity.Length();
        Log.Info("Ball Speed: " + ballSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        float factor = GoalSlowDown(ballSpeed);
        if (factor != 1f) body.Velocity *= factor;
    }

    /// <summary>The share of its speed a ball keeps when it enters a goal.</summary>
    public static float GoalSlowDown(float speed)
    {
        if (speed > 2 && speed < 10) return 0.4f;
        if (speed > 10 && speed < 18) return 0.25f;
        if (speed > 18) return 0.1f;
        return 1f;
    }

    /// <summary>A new turn: the trail in the colour of the side on turn, and the turn's first contact shows the hit effect again.</summary>
    public void NewTurn(Color trailColour)
    {
        manageTrailRenderer(trailColour);
        firstHit = true;
    }

    public void manageTrailRenderer(Color _newColor)
    {
        if (trail is not null) trail.Color = _newColor;
    }

    protected override void OnContact(Contact contact)
    {
        switch (contact.OtherTag)
        {
            case "gatePost": playSfx(ballHitPost); break;
            case "Border": playSfx(unitsGeneralHit); break;
            case Pitch.NetTag: playSfx(ballHitNet); break;
            case "Opponent":
            case "Player":
            case "Player_2":
                if (firstHit)
                {
                    var at = contact.Points.Length > 0 ? contact.Points[0] : Position;
                    StartTask(showBallHitEffect(at));
                }
                break;
        }
    }

    public IEnumerator showBallHitEffect(Vector3 contact)
    {
        firstHit = false;
        if (hitParticleEffect is not null)
        {
            hitParticleEffect.Position = contact;
            hitParticleEffect.SetActive(true);
        }
        yield return effectTime.Set(2);
        hitParticleEffect?.SetActive(false);
    }

    protected override void OnTrigger(Collider other)
    {
        switch (other.Tag)
        {
            case "opponentGoalTrigger": Goal("Player"); break;
            case "playerGoalTrigger": Goal("Opponent"); break;
            case "nearGoalTrigger": source?.PlayOneShot(ballNearMiss, 1f); break;
        }
    }

    private void Goal(string scorer)
    {
        // One goal, one report: while a goal is being handled (or after the end) the manager would
        // ignore this one, so it gets no shake and no slow-down of its own either. In the shoot-out
        // the other side's volume switches on around the ball that has just scored.
        if (GlobalGameManager.goalHappened || GlobalGameManager.gameIsFinished) return;
        CameraShake.Instance?.ShakeOnce(2, 5, 0.1f, 0.5f);
        manageBallFrictionGoal();
        if (manager is not null) StartTask(manager.managePostGoal(scorer));
    }

    /// <summary>Plays on the ball's own source, never restarting a sound still playing.</summary>
    public void playSfx(AudioClip? _clip)
    {
        if (source is null) return;
        source.Clip = _clip;
        if (!source.IsPlaying) source.Play();
    }

    // What the match manager does to the ball

    /// <summary>Hides the trail, stops the ball dead and, when asked, lets it pass through everything.</summary>
    public void Stop(bool colliderOff)
    {
        ShowTrail(false);
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (colliderOff) SetCollider(false);
    }

    public void ShowTrail(bool on)
    {
        if (trail is null) return;
        trail.Emitting = on;
        if (!on) trail.Clear();
    }

    public void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.ColliderOn = on;
    }
}
