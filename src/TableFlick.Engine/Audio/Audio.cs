using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Audio;

/// <summary>Plays clips. The desktop host uses the sound device; without one, and in tests, it is silent.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, float volume, bool oneShot);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetListenerVolume(float volume);
    /// <summary>A group's volume changed: sounds of that group already playing follow at once.</summary>
    void SetGroupVolume(SoundGroup group, float volume) { }
}

/// <summary>One sound that was started, as tests read it back.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, bool OneShot, long Frame, string Source);

/// <summary>
/// The silent backend: remembers what was played and for how long it would sound, so game code and
/// tests see the same "is playing" answers as with a device.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<AudioSource, double> playingUntil = new();
    public List<PlayedSound> Played { get; } = new();
    public bool Record { get; set; } = true;

    public void Play(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        // Recorded as the device would play it: times the clip's group volume.
        if (Record) Played.Add(new PlayedSound(clip.Name, volume * AudioListener.GroupVolume(clip.Group), oneShot, Clock.FrameCount, source.GameObject?.Name ?? ""));
        if (!oneShot) playingUntil[source] = Clock.UnscaledTime + clip.Length;
    }

    public void Stop(AudioSource source) => playingUntil.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        playingUntil.TryGetValue(source, out var until) && Clock.UnscaledTime < until;

    /// <summary>The volume the listener last asked the device for.</summary>
    public float ListenerVolume { get; private set; } = 1f;

    public void SetListenerVolume(float volume) => ListenerVolume = volume;

    public int CountOf(string clipPrefix)
    {
        int n = 0;
        foreach (var p in Played) if (p.Clip.StartsWith(clipPrefix, StringComparison.Ordinal)) n++;
        return n;
    }
}

/// <summary>Told of every sound a source starts, with the volume it was asked for.</summary>
public interface ISoundWatcher
{
    void SoundStarted(AudioSource source, AudioClip clip, float volume);
}

/// <summary>The global listener: one volume for every sound.</summary>
public static class AudioListener
{
    /// <summary>Told of every sound started from now on (the match's replay keeps a shot's); none at a host start.</summary>
    public static ISoundWatcher? Watcher { get; set; }

    private static float vol = 1f, duckShare = 1f;
    private static IAudioBackend backend = new SilentAudio();

    public static IAudioBackend Backend
    {
        get => backend;
        internal set { backend = value; backend.SetListenerVolume(Heard); }
    }

    /// <summary>The player's volume, 0 to 1 (what the sound setting writes and reads).</summary>
    public static float Volume
    {
        get => vol;
        set
        {
            vol = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            backend.SetListenerVolume(Heard);
        }
    }

    /// <summary>
    /// A share of the volume kept while something covers the game (an advert): 1 is none ducked.
    /// It scales what is heard and leaves <see cref="Volume"/> as the player set it.
    /// </summary>
    public static float Duck
    {
        get => duckShare;
        set
        {
            duckShare = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            backend.SetListenerVolume(Heard);
        }
    }

    /// <summary>Everything silent for now (the window is away and the player asked for that); the volumes stay as set.</summary>
    public static bool Muted
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            backend.SetListenerVolume(Heard);
        }
    }

    private static bool mute;

    /// <summary>The volume the device plays at: the player's volume times the duck, nothing while muted.</summary>
    public static float Heard => mute ? 0f : vol * duckShare;

    private static readonly float[] groups = { 1f, 1f };

    /// <summary>The player's volume for one group of sounds, 0 to 1; it scales that group's sounds under the listener's volume.</summary>
    public static float GroupVolume(SoundGroup group) => (uint)group < (uint)groups.Length ? groups[(int)group] : 1f;

    public static void SetGroupVolume(SoundGroup group, float volume)
    {
        if ((uint)group >= (uint)groups.Length) return;
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (groups[(int)group] == volume) return;
        groups[(int)group] = volume;
        backend.SetGroupVolume(group, volume);
    }

    internal static void Reset(IAudioBackend b)
    {
        Watcher = null;
        vol = 1f;
        duckShare = 1f;
        mute = false;
        for (int i = 0; i < groups.Length; i++) groups[i] = 1f;
        Backend = b;
    }
}

/// <summary>A sound source on an object: one main clip, plus one-shots that overlap it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;

    public void Play()
    {
        if (Clip is null) return;
        AudioListener.Backend.Play(this, Clip, Volume, oneShot: false);
        AudioListener.Watcher?.SoundStarted(this, Clip, Volume);
    }

    public void Stop() => AudioListener.Backend.Stop(this);

    public bool IsPlaying => AudioListener.Backend.IsPlaying(this);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        AudioListener.Backend.Play(this, oneShot, Volume * volumeScale, oneShot: true);
        AudioListener.Watcher?.SoundStarted(this, oneShot, Volume * volumeScale);
    }
}
