using TableFlick.Server.Ratings;

namespace TableFlick.Server.Storage;

/// <summary>What a player's proven id and key amount to at this server.</summary>
public enum Claim
{
    /// <summary>An id never seen before: it now belongs to whoever holds this key.</summary>
    New,
    /// <summary>The id's own key (or, for a player an older server first met, proof of the id's old verifier).</summary>
    Known,
    /// <summary>Someone else's id: refused.</summary>
    Refused,
}

/// <summary>
/// Player ids with their profile's public key (and, for players an older server first met, the
/// SHA-256 of their secret that it kept), ratings, and the matches already booked: the state that
/// must survive a restart. Kept in the server's SQLite file, or in Redis shared by many servers.
/// </summary>
public interface IServerStore : IDisposable
{
    /// <summary>"sqlite FILE" or "redis HOST:PORT", for the start-up line.</summary>
    string Describe { get; }

    /// <summary>
    /// The id for the holder of <paramref name="playerKey"/> (its signature already checked): an
    /// unseen id is theirs from now on; a known id only for its own key. An id an older server
    /// kept only the secret's hash of is theirs when <paramref name="showsOldVerifier"/> holds for
    /// that hash, and the key is kept beside it from then on (the hash stays: nothing is lost).
    /// </summary>
    Claim ClaimPlayer(string playerId, byte[] playerKey, Func<byte[], bool> showsOldVerifier);

    Rating RatingOf(string playerId);

    /// <summary>
    /// Books a rated result once: a second booking of the same match id changes nothing and returns
    /// false. <paramref name="scoreA"/> is 1 for a win of A, 0.5 a draw, 0 a loss (a forfeit is a loss
    /// for the one who left).
    /// </summary>
    bool BookRated(string matchId, string playerA, string playerB, double scoreA);
}
