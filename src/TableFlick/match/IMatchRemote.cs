using System.Numerics;

namespace TableFlick.Match;

/// <summary>
/// The other player of an online match, as the match sees it: the match's own rules run on this
/// table, and this is where they hand a shot over, or wait for the table that decides. Null in
/// every local match (<see cref="GlobalGameManager.remote"/>).
/// </summary>
public interface IMatchRemote
{
    /// <summary>The side (0 first, 1 second) this computer's player plays.</summary>
    int LocalSide { get; }

    /// <summary>
    /// This table follows another's: an emptied shot clock does not hand the turn over and the
    /// match does not end here by itself; the deciding table's word does both.
    /// </summary>
    bool Follows { get; }

    /// <summary>The local player may shoot now: their side, their turn, and the table in step.</summary>
    bool LocalMayShoot { get; }

    /// <summary>The local player shot: disc <paramref name="disc"/> of their side with this impulse.</summary>
    void ShotTaken(int disc, Vector3 impulse);

    /// <summary>A side's shot clock ran out on the deciding table.</summary>
    void ClockRanOut(int side);

    /// <summary>The match ended on this table (after the booking).</summary>
    void Ended();
}
