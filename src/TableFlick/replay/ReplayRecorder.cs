using TableFlick.Match;

namespace TableFlick.Replay;

/// <summary>
/// Sits on the ball and keeps the current shot: from the moment a shot is taken, the poses of the
/// ball and every disc after each physics step, and where the ball was hit. When a goal is scored
/// the take runs on a little (the ball settling in the net) and is then kept as the last goal, and
/// as the deciding goal when it put its side ahead from level. It only watches: nothing of the
/// match is written here.
/// </summary>
public sealed class ReplayRecorder : Component, IPhysicsStepWatcher, ISoundWatcher
{
    /// <summary>Steps recorded after the ball is seen in the net: 0.6 s of it settling.</summary>
    public const int TailSteps = 30;
    /// <summary>A touch slower than this (units per second) is a disc resting on the ball, not a hit.</summary>
    public const float HitSpeed = 0.3f;

    private SceneObject[] bodies = Array.Empty<SceneObject>();
    private Renderer?[] looks = Array.Empty<Renderer?>();
    private ReplayClip take = null!, lastGoal = null!, decidingGoal = null!;
    private GlobalGameManager? manager;
    private TrailRenderer? trail;
    private bool recording, sealAsDeciding;
    private int tailLeft = -1;
    private double goalAt;
    private long goalFrame = -1;
    private bool inGoalPause;

    /// <summary>The ball first, then every disc in play, as the clips hold them.</summary>
    public SceneObject[] Bodies => bodies;
    public ReplayClip LastGoal => lastGoal;
    public ReplayClip DecidingGoal => decidingGoal;
    public bool Recording => recording;
    /// <summary>The take of the shot in progress (for tests and the summary).</summary>
    public ReplayClip Take => take;

    /// <summary>A counted goal is being celebrated, and this many scaled seconds have passed since it.</summary>
    public bool InGoalPause => inGoalPause && GlobalGameManager.goalHappened;
    public double SecondsSinceGoal => Clock.TimeExact - goalAt;

    protected override void OnSceneStart()
    {
        // By now every set-up has run: the discs of a side not playing are switched off.
        var list = new List<SceneObject> { GameObject };
        foreach (var tag in UnitTags)
            foreach (var unit in Scenes.FindAllWithTag(tag))
                if (unit.GetComponent<RigidBody>() is not null) list.Add(unit);
        bodies = list.ToArray();
        looks = new Renderer?[bodies.Length];
        for (int i = 0; i < bodies.Length; i++) looks[i] = bodies[i].GetComponent<Renderer>();
        take = new ReplayClip(bodies.Length);
        lastGoal = new ReplayClip(bodies.Length);
        decidingGoal = new ReplayClip(bodies.Length);
        trail = GetComponent<TrailRenderer>();
        manager = Scenes.FindWithTag("GameController")?.GetComponent<GlobalGameManager>();
        AudioListener.Watcher = this;
    }

    /// <summary>
    /// Keeps, while a shot is recorded, the sounds of the ball and the discs (hits, posts, net, the
    /// crowd's "ooh") and the crowd's answer in the moment a goal counts; whistles, turn changes,
    /// clock ticks and chants belong to the match, not to the shot.
    /// </summary>
    public void SoundStarted(AudioSource source, AudioClip clip, float volume)
    {
        if (GameObject.IsDestroyed || GameObject.Scene != Scenes.Current)
        {
            // A scene left behind hears nothing more.
            if (AudioListener.Watcher == this) AudioListener.Watcher = null;
            return;
        }
        if (!recording) return;
        var on = source.GameObject;
        bool fromTable = false;
        for (int i = 0; i < bodies.Length && !fromTable; i++) fromTable = bodies[i] == on;
        bool goalCrowd = clip.Group == SoundGroup.Crowd && goalFrame == Clock.FrameCount;
        if (fromTable || goalCrowd) take.NoteSound(clip, volume);
    }

    private static readonly string[] UnitTags = { "Player", "Player_2", "Opponent" };

    protected override void OnUpdate()
    {
        if (!GlobalGameManager.goalHappened) inGoalPause = false;
    }

    /// <summary>A shot has just been given its impulse: a new take begins with the poses of this moment.</summary>
    public void ShotStarted()
    {
        if (take is null) return;
        take.Clear();
        take.step = Clock.FixedDeltaTime;
        take.phase = PhysicsWorld.Current?.PendingStepTime ?? 0;
        take.trailColor = trail?.Color ?? Color.White;
        take.Record(bodies, looks);
        recording = true;
        tailLeft = -1;
    }

    /// <summary>
    /// A goal counted: goal number <paramref name="number"/> of the match, for
    /// <paramref name="scorer"/>; <paramref name="tookLead"/> when it broke a level score.
    /// </summary>
    public void GoalScored(string scorer, int number, bool tookLead)
    {
        if (take is null) return;
        inGoalPause = true;
        goalAt = Clock.TimeExact;
        if (!recording || take.IsEmpty || tailLeft >= 0)
        {
            // No shot of this goal was recorded: an older goal must not stand in for it.
            lastGoal.Clear();
            if (tookLead) decidingGoal.Clear();
            return;
        }
        take.MarkGoal(scorer);
        take.goalNumber = number;
        goalFrame = Clock.FrameCount;
        sealAsDeciding = tookLead;
        tailLeft = TailSteps;
    }

    public void OnPhysicsStep()
    {
        if (!recording) return;
        take.Record(bodies, looks);
        if (tailLeft < 0) return;
        if (--tailLeft > 0) return;
        lastGoal.CopyFrom(take);
        if (sealAsDeciding) decidingGoal.CopyFrom(take);
        recording = false;
        tailLeft = -1;
    }

    protected override void OnContact(Contact contact)
    {
        if (contact.OtherTag is not ("Player" or "Player_2" or "Opponent")) return;
        if (contact.RelativeSpeed < HitSpeed) return;
        if (GlobalGameManager.shootHappened) manager?.summary.BallTouched();
        if (recording && tailLeft < 0) take.NoteSpark(contact.Points.Length > 0 ? contact.Points[0] : Position);
    }
}
