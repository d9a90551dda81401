/*
 * Fills the manager's sound fields from SoundBank; GameScene.BuildMatch calls it before attaching
 * the manager to its object, so the clips are already set by then.
 */
using TableFlick.Assets;
using TableFlick.Match;

namespace TableFlick.Builders;

/// <summary>Hands the synthesised clips to the match manager.</summary>
public static class GameSounds
{
    /// <summary>
    /// Needs a non-null manager, since the first assignment dereferences it.
    /// </summary>
    public static void Assign(GlobalGameManager gm)
    {
        gm.startWistle = SoundBank.StartWhistle;
        gm.finishWistle = SoundBank.FinishWhistle;
        gm.goalSfx = SoundBank.GoalSfx;
        gm.goalHappenedSfx = SoundBank.GoalHappenedSfx;
        gm.crowdChants = SoundBank.CrowdChants;
        gm.switchTurns = SoundBank.SwitchTurns;
    }
}
