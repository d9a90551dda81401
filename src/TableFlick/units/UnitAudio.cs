namespace TableFlick.Units;

internal static class UnitAudio
{
    /// <summary>A unit's sound never cuts its own sound short.</summary>
    public static void PlayUnlessPlaying(AudioSource? source, AudioClip? clip)
    {
        if (source is null) return;
        source.Clip = clip;
        if (!source.IsPlaying) source.Play();
    }
}
