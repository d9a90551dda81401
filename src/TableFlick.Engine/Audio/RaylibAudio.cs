/*
 * Turns clips into raylib sounds and plays them on the device that TryOpen opens. Play loads a
 * clip on first use, then restarts its main sound for a source's main clip or starts an alias for
 * a one-shot. The volume asked for is kept beside each sound, so that a later group change can
 * work out the new level without the caller. Dispose frees the sounds and closes the device.
 */
using Raylib_cs;
using TableFlick.Engine.Core;

namespace TableFlick.Engine.Audio;

/// <summary>
/// Sounds on the machine's device. Each clip is loaded once; one-shots take a free copy from a small
/// pool of aliases so the same clip can overlap itself.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Loaded
    {
        internal Sound main;
        internal float mainVolume = 1f;
        internal readonly List<Sound> aliases = new();
        // What each alias was asked to play at, before its group's volume.
        internal readonly List<float> aliasVolumes = new();
        /// <summary>
        /// Taken from the clip when it is loaded; SetGroupVolume picks the sounds to change by it.
        /// </summary>
        internal SoundGroup group;
    }

    private readonly Dictionary<AudioClip, Loaded> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> playing = new(ReferenceEqualityComparer.Instance);
    private const int MaxAliases = 6;

    /// <summary>Opens the device; null when the machine has none (the caller goes silent).</summary>
    public static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("Audio: no sound device could be opened; the game runs silent.");
            return null;
        }
        return new RaylibAudio();
    }

    /// <summary>
    /// Null for a clip with no samples or one the device refuses; neither is stored, so the next
    /// Play tries again.
    /// </summary>
    private Loaded? Load(AudioClip clip)
    {
        if (loaded.TryGetValue(clip, out var l)) return l;
        if (clip.Samples.Length == 0) return null;
        var pcm = new short[clip.Samples.Length];
        // Samples beyond the range are clipped, not wrapped: 1.5 scales to 49150 and is stored as
        // 32767.
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), -32768, 32767);
        Sound s;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(s)) return null;
        l = new Loaded { main = s, group = clip.Group };
        loaded[clip] = l;
        return l;
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        var l = Load(clip);
        if (l is null) return;
        volume = Math.Clamp(volume, 0f, 4f);
        if (!oneShot)
        {
            // Ends what this source was playing, which may be another clip, before its entry is
            // replaced.
            Stop(source);
            l.mainVolume = volume;
            Raylib.SetSoundVolume(l.main, Heard(volume, l.group));
            Raylib.PlaySound(l.main);
            playing[source] = l.main;
            return;
        }
        Sound pick = default;
        int index = -1;
        for (int i = 0; i < l.aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(l.aliases[i])) { pick = l.aliases[i]; index = i; break; }
        if (index < 0)
        {
            // With all six aliases busy the first is started over, so a burst of one-shots never
            // grows the pool further.
            if (l.aliases.Count >= MaxAliases) { pick = l.aliases[0]; index = 0; }
            else
            {
                pick = Raylib.LoadSoundAlias(l.main);
                if (!Raylib.IsSoundValid(pick)) return;
                l.aliases.Add(pick);
                // Added together with the alias: both lists must stay the same length, as one
                // index serves both.
                l.aliasVolumes.Add(volume);
                index = l.aliases.Count - 1;
            }
        }
        l.aliasVolumes[index] = volume;
        Raylib.SetSoundVolume(pick, Heard(volume, l.group));
        Raylib.PlaySound(pick);
    }

    /// <summary>
    /// Reaches only the source's main clip; one-shots are not entered in the map and play to their
    /// end.
    /// </summary>
    public void Stop(AudioSource source)
    {
        if (playing.Remove(source, out var s)) Raylib.StopSound(s);
    }

    public bool IsPlaying(AudioSource source) => playing.TryGetValue(source, out var s) && Raylib.IsSoundPlaying(s);

    public void SetListenerVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>
    /// The cap comes after the group's share: 2 asked for at group volume 0.25 plays at 0.5, at
    /// group volume 1 it plays at 1.
    /// </summary>
    private static float Heard(float volume, SoundGroup group) => Math.Min(1f, volume * AudioListener.GroupVolume(group));

    public void SetGroupVolume(SoundGroup group, float volume)
    {
        foreach (var l in loaded.Values)
        {
            if (l.group != group) continue;
            Raylib.SetSoundVolume(l.main, Heard(l.mainVolume, group));
            for (int i = 0; i < l.aliases.Count; i++) Raylib.SetSoundVolume(l.aliases[i], Heard(l.aliasVolumes[i], group));
        }
    }

    public void Dispose()
    {
        foreach (var l in loaded.Values)
        {
            // Aliases share the main sound's sample data, so they go before it, and the device
            // closes last.
            foreach (var a in l.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(l.main);
        }
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
