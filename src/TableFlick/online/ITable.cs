using System.Numerics;

namespace TableFlick.Online;

/// <summary>
/// A table a session plays on: the game's own match (<see cref="MatchTable"/>), or whatever a
/// match server runs headless. The session never knows a rule of the match; it asks the table.
/// </summary>
public interface ITable
{
    /// <summary>Turns begun so far; the same number on both tables for the same turn.</summary>
    int Turn { get; }
    /// <summary>The side on turn: 0 the first, 1 the second, −1 none.</summary>
    int SideOnTurn { get; }
    /// <summary>A turn is on, nothing moves, no shot taken yet: the table is at rest waiting.</summary>
    bool AwaitingShot { get; }
    bool Finished { get; }
    /// <summary>Where in the fixed physics step the table stands (seconds of step time pending).</summary>
    float Phase { get; }
    /// <summary>Clocks and bodies stand still while the other side is away.</summary>
    bool Frozen { get; set; }
    /// <summary>Why this shot may not be played now, or null when it may.</summary>
    string? Refuse(int side, int disc, Vector2 impulse);
    void Play(int side, int disc, Vector2 impulse);
    /// <summary>
    /// A turn begins: whatever still creeps is stopped, so the table stands exactly as captured
    /// however long the player takes to shoot (both tables then play the shot from the same state).
    /// </summary>
    void Settle();
    TableState Capture();
    /// <summary>Takes the deciding table's state: bodies, score, clocks, whose turn.</summary>
    void Apply(TableState state);
    /// <summary>Takes only the deciding table's clocks (the same table, its clocks a moment apart).</summary>
    void ApplyClocks(TableState state);
    /// <summary>Ends the match with this score; <paramref name="forfeited"/> is the side that lost by forfeit, or −1.</summary>
    void Finish(int firstGoals, int secondGoals, int forfeited);
}
