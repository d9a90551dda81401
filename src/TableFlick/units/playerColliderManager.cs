/*
 * Chooses a sound by the tag of what the unit touches, one for the ball and one for units and
 * borders; other tags stay silent.
 */
namespace TableFlick.Units;

/// <summary>A human unit's contact sounds.</summary>
public class playerColliderManager : Component
{
    public AudioClip? unitsBallHit;
    public AudioClip? unitsGeneralHit;

    private AudioSource? source;

    /// <summary>
    /// If there is no AudioSource, source stays null and PlaySfx does nothing.
    /// </summary>
    protected override void OnCreate() => source = GetComponent<AudioSource>();

    protected override void OnContact(Contact contact)
    {
        switch (contact.OtherTag)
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
