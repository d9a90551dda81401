using TableFlick.Server.Ratings;

namespace TableFlick.Server.Storage;

/// <summary>What a player's id and secret amount to at this server.</summary>
public enum Claim
{
    /// <summary>An id never seen before: it now belongs to whoever holds this secret.</summary>
    New,
    /// <summary>The id's own secret.</summary>
    Known,
    /// <summary>Someone else's id: refused.</summary>
    Refused,
}

/// <summary>
/// Player ids with the hash of their secret, ratings, and the matches already booked: the state that
/// must survive a restart. Kept in the server's SQLite file, or in Redis shared by many servers.
/// </summary>
public interface IServerStore : IDisposable
{
    /// <summary>"sqlite FILE" or "redis HOST:PORT", for the start-up line.</summary>
    string Describe { get; }

    Claim ClaimPlayer(string playerId, ReadOnlySpan<byte> secretHash);

    Rating RatingOf(string playerId);

    /// <summary>
    /// Books a rated result once: a second booking of the same match id changes nothing and returns
    /// false. <paramref name="scoreA"/> is 1 for a win of A, 0.5 a draw, 0 a loss (a forfeit is a loss
    /// for the one who left).
    /// </summary>
    bool BookRated(string matchId, string playerA, string playerB, double scoreA);
}
