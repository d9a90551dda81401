using TableFlick.Engine.Core;

namespace TableFlick.Engine.Audio;

/// <summary>
/// The sound device while it is still opening on a worker: the first call that needs it waits for
/// it, and without a device everything goes to a silent backend.
/// </summary>
internal sealed class DeferredAudio : IAudioBackend, IDisposable
{
    private readonly Task<RaylibAudio?> opening;
    private readonly SilentAudio silent = new() { Record = false };

    public DeferredAudio(Task<RaylibAudio?> opening) { this.opening = opening; }

    /// <summary>The opened device, or null when there is none (waits for the opening to finish).</summary>
    public RaylibAudio? Device
    {
        get
        {
            try
            {
                return opening.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                if (!failureLogged) Log.Info("Audio: no sound device could be opened (" + e.Message + "); the game runs silent.");
                failureLogged = true;
                return null;
            }
        }
    }

    private bool failureLogged;

    private IAudioBackend Backend => (IAudioBackend?)Device ?? silent;

    public void Play(AudioSource source, AudioClip clip, float volume, bool oneShot) => Backend.Play(source, clip, volume, oneShot);
    public void Stop(AudioSource source) => Backend.Stop(source);
    public bool IsPlaying(AudioSource source) => Backend.IsPlaying(source);
    public void SetListenerVolume(float volume) => Backend.SetListenerVolume(volume);
    public void SetGroupVolume(SoundGroup group, float volume) => Backend.SetGroupVolume(group, volume);

    public void Dispose() => Device?.Dispose();
}
