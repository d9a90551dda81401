namespace TableFlick.Profile;

/// <summary>How a match hands the turn over after a shot.</summary>
public enum TurnPace
{
    /// <summary>The rules' timing: a fixed watch of the shot, then fixed waits before the next turn.</summary>
    Standard = 0,
    /// <summary>The turn passes as soon as the table is still, and never sooner than a second after the shot.</summary>
    Quick = 1,
}
