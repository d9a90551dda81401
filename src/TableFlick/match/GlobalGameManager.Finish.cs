using TableFlick.Engine;

namespace TableFlick;

/// <summary>The end of a match: outcome, rewards, the tournament record and the buttons that lead on.</summary>
public partial class GlobalGameManager
{
    /// <summary>
    /// The end of the match. For now: the final whistle and the log line; the outcome, rewards and
    /// buttons follow with the results screen.
    /// </summary>
    public void manageGameFinishState()
    {
        playSfx(finishWistle);
        Log.Info("GAME IS FINISHED.");
    }
}
