using TableFlick.Engine;

namespace TableFlick;

/// <summary>A human unit's contact sounds.</summary>
public class playerColliderManager : Component
{
    public AudioClip? unitsBallHit;
    public AudioClip? unitsGeneralHit;

    private AudioSource? source;

    protected override void OnCreate() => source = GetComponent<AudioSource>();

    protected override void OnContact(Contact contact)
    {
        switch (contact.otherTag)
        {
            case "Player":
            case "Opponent":
            case "Player_2":
            case "Border":
                PlaySfx(unitsGeneralHit);
                break;
            case "ball":
                PlaySfx(unitsBallHit);
                break;
        }
    }

    public void PlaySfx(AudioClip? _clip) => UnitAudio.PlayUnlessPlaying(source, _clip);
}

internal static class UnitAudio
{
    /// <summary>A unit's sound never cuts its own sound short.</summary>
    public static void PlayUnlessPlaying(AudioSource? source, AudioClip? clip)
    {
        if (source is null) return;
        source.clip = clip;
        if (!source.isPlaying) source.Play();
    }
}
