using System.Numerics;

namespace TableFlick.Replay;

/// <summary>
/// One shot as the physics saw it: the pose of the ball and of every disc after each step, in a ring
/// of fixed size made once, so recording allocates nothing. Frame 0 is the moment the shot was
/// taken; frame k the poses after the k-th step since. When a shot runs longer than the ring holds,
/// its oldest frames give way and the clip starts later.
/// </summary>
public sealed class ReplayClip
{
    /// <summary>Frames the ring holds: 12 s of 0.02-s steps, more than a shot lasts.</summary>
    public const int DefaultCapacity = 600;
    /// <summary>Ball hits kept per clip; a shot rarely makes more than a handful.</summary>
    public const int SparkCapacity = 24;
    /// <summary>Sounds kept per clip: the hits, the net and the crowd of one shot.</summary>
    public const int SoundCapacity = 32;

    public readonly int bodyCount, capacity;
    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;
    private readonly bool[] shown;
    private readonly Vector3[] sparkAt = new Vector3[SparkCapacity];
    private readonly long[] sparkFrame = new long[SparkCapacity];
    private readonly AudioClip?[] soundClip = new AudioClip?[SoundCapacity];
    private readonly float[] soundVolume = new float[SoundCapacity];
    private readonly long[] soundFrame = new long[SoundCapacity];
    private int start, count, sparks, sounds;
    // Frames recorded since the take began, those that have given way included.
    private long taken;

    /// <summary>Scaled seconds of one frame (the physics step the clip was recorded at).</summary>
    public float step = 0.02f;
    /// <summary>Time already gathered towards the first step when the shot was taken (see <see cref="PhysicsWorld.PendingStepTime"/>).</summary>
    public double phase;
    public Color trailColor = Color.White;
    /// <summary>Which side's goal it shows: "Player" or "Opponent"; empty before the goal.</summary>
    public string scorer = "";
    // The frame (counted from the take's start) at which the ball was seen in the net, or −1.
    private long goalTaken = -1;
    /// <summary>Counts the goals of the match: which goal this clip holds (0 for none).</summary>
    public int goalNumber;

    public ReplayClip(int bodyCount, int capacity = DefaultCapacity)
    {
        this.bodyCount = Math.Max(1, bodyCount);
        this.capacity = Math.Max(2, capacity);
        positions = new Vector3[this.capacity * this.bodyCount];
        rotations = new Quaternion[this.capacity * this.bodyCount];
        shown = new bool[this.capacity * this.bodyCount];
    }

    public int Frames => count;
    public bool IsEmpty => count == 0;
    public int SparkCount => sparks;
    public int SoundCount => sounds;

    /// <summary>Starts a new take: nothing recorded.</summary>
    public void Clear()
    {
        start = count = sparks = sounds = 0;
        taken = 0;
        phase = 0;
        scorer = "";
        goalTaken = -1;
        goalNumber = 0;
    }

    /// <summary>Appends the poses of <paramref name="bodies"/> as the next frame (the oldest gives way when full).</summary>
    public void Record(SceneObject[] bodies, Renderer?[] looks)
    {
        int slot;
        if (count < capacity) slot = (start + count++) % capacity;
        else
        {
            slot = start;
            start = (start + 1) % capacity;
            // The first frame kept now lies on a step, not between two.
            phase = 0;
        }
        taken++;
        int at = slot * bodyCount;
        for (int b = 0; b < bodyCount; b++)
        {
            var o = b < bodies.Length ? bodies[b] : null;
            if (o is null || o.IsDestroyed)
            {
                shown[at + b] = false;
                continue;
            }
            positions[at + b] = o.Position;
            rotations[at + b] = o.Rotation;
            var r = b < looks.Length ? looks[b] : null;
            shown[at + b] = o.ActiveInHierarchy && (r is null || r.Enabled);
        }
    }

    /// <summary>Notes a hit of the ball at <paramref name="point"/>, shown with the next frame recorded.</summary>
    public void NoteSpark(Vector3 point)
    {
        if (sparks == SparkCapacity) return;
        sparkAt[sparks] = point;
        sparkFrame[sparks] = taken;
        sparks++;
    }

    /// <summary>Notes a sound started at this moment, played with the next frame recorded.</summary>
    public void NoteSound(AudioClip clip, float volume)
    {
        if (sounds == SoundCapacity) return;
        soundClip[sounds] = clip;
        soundVolume[sounds] = volume;
        soundFrame[sounds] = taken;
        sounds++;
    }

    /// <summary>Marks the frame about to be recorded as the one with the ball in the net.</summary>
    public void MarkGoal(string side)
    {
        scorer = side;
        goalTaken = taken;
    }

    /// <summary>The frame with the ball in the net, or −1 before the goal (or when it has given way).</summary>
    public int GoalFrame => goalTaken < 0 ? -1 : (int)Math.Max(-1, goalTaken - (taken - count));

    public Vector3 Position(int frame, int body) => positions[Index(frame, body)];
    public Quaternion Rotation(int frame, int body) => rotations[Index(frame, body)];
    public bool Shown(int frame, int body) => shown[Index(frame, body)];

    /// <summary>The frame of spark <paramref name="i"/> in this clip's frames (negative if it has given way).</summary>
    public int SparkFrame(int i) => (int)(sparkFrame[i] - (taken - count));
    public Vector3 SparkPoint(int i) => sparkAt[i];

    /// <summary>The frame of sound <paramref name="i"/> in this clip's frames (negative if it has given way).</summary>
    public int SoundFrame(int i) => (int)(soundFrame[i] - (taken - count));
    public AudioClip SoundClip(int i) => soundClip[i]!;
    public float SoundVolume(int i) => soundVolume[i];

    private int Index(int frame, int body) => ((start + Math.Clamp(frame, 0, count - 1)) % capacity) * bodyCount + body;

    /// <summary>Makes this clip a copy of <paramref name="other"/> (same sizes); no allocation.</summary>
    public void CopyFrom(ReplayClip other)
    {
        if (other.capacity != capacity || other.bodyCount != bodyCount)
            throw new ArgumentException("clips of different sizes", nameof(other));
        Array.Copy(other.positions, positions, positions.Length);
        Array.Copy(other.rotations, rotations, rotations.Length);
        Array.Copy(other.shown, shown, shown.Length);
        Array.Copy(other.sparkAt, sparkAt, SparkCapacity);
        Array.Copy(other.sparkFrame, sparkFrame, SparkCapacity);
        Array.Copy(other.soundClip, soundClip, SoundCapacity);
        Array.Copy(other.soundVolume, soundVolume, SoundCapacity);
        Array.Copy(other.soundFrame, soundFrame, SoundCapacity);
        start = other.start;
        count = other.count;
        sparks = other.sparks;
        sounds = other.sounds;
        taken = other.taken;
        step = other.step;
        phase = other.phase;
        trailColor = other.trailColor;
        scorer = other.scorer;
        goalTaken = other.goalTaken;
        goalNumber = other.goalNumber;
    }
}
