/*
 * Ties a CPU unit's selection ring to the match state and turns its contacts into sounds. OnCreate
 * caches the renderer and audio source that the frame and contact handlers read.
 */
using TableFlick.Match;

namespace TableFlick.Units;

/// <summary>A CPU unit: its number, its selection ring on the CPU's turn, and its contact sounds.</summary>
public class OpponentUnitController : Component
{
    public int unitIndex;
    public bool canShowSelectionCircle;
    public SceneObject? selectionCircle;
    public AudioClip? unitsBallHit;
    public AudioClip? unitsGeneralHit;

    private Renderer? ownRenderer;
    private AudioSource? source;

    protected override void OnCreate()
    {
        canShowSelectionCircle = true;
        ownRenderer = GetComponent<Renderer>();
        source = GetComponent<AudioSource>();
    }

    protected override void OnUpdate()
    {
        // Recomputed every frame, so a value set from outside lasts only until the next update.
        canShowSelectionCircle = ownRenderer is not null && ownRenderer.Enabled;
        if (selectionCircle is null) return;
        bool show = GlobalGameManager.opponentsTurn && canShowSelectionCircle && !GlobalGameManager.goalHappened;
        // Calls SetActive only when the state differs, not on every frame.
        if (selectionCircle.ActiveSelf != show) selectionCircle.SetActive(show);
    }

    protected override void OnContact(Contact contact)
    {
        // Tags match by exact case; touching another unit stays silent.
        switch (contact.OtherTag)
        {
            case "ball": PlaySfx(unitsBallHit); break;
            case "Border": PlaySfx(unitsGeneralHit); break;
        }
    }

    public void PlaySfx(AudioClip? _clip) => UnitAudio.PlayUnlessPlaying(source, _clip);
}
