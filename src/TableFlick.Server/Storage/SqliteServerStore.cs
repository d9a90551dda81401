/*
 * Keeps players' keys and ratings, and the matches already booked, in one SQLite database. The
 * constructor opens the connection and brings the tables up to date, and every later call runs on
 * that connection until Dispose. ClaimPlayer ties a player id to a key and creates the row with a
 * newcomer's rating. BookRated records a match and moves both ratings in one transaction, through
 * the same Read that RatingOf uses.
 */
using Microsoft.Data.Sqlite;
using TableFlick.Server.Ratings;

namespace TableFlick.Server.Storage;

/// <summary>The embedded store: one SQLite file beside the server (WAL, every booking one transaction).</summary>
public sealed class SqliteServerStore : IServerStore
{
    /// <summary>
    /// Shared by all the methods and not made for use by several threads at once, so calls must
    /// come one at a time.
    /// </summary>
    private readonly SqliteConnection db;
    private readonly string path;

    public SqliteServerStore(string path)
    {
        this.path = path;
        // The full path is taken first because a bare "x.db" has an empty directory name, which
        // CreateDirectory rejects; made full, it gives the working directory.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Without pooling, disposing the connection really closes the file instead of keeping its
        // handle for reuse.
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        // WAL mode stays with the file, but the other two settings belong to the connection and
        // must be set at each open. With NORMAL, a power cut can lose the latest commits without
        // corrupting the database. A locked file is retried for up to 5000 ms before a command
        // fails.
        Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
        Exec("""
            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY, secret_hash BLOB NOT NULL,
                rating REAL NOT NULL, deviation REAL NOT NULL, volatility REAL NOT NULL, matches INTEGER NOT NULL,
                player_key BLOB);
            CREATE TABLE IF NOT EXISTS booked (
                match_id TEXT PRIMARY KEY, player_a TEXT NOT NULL, player_b TEXT NOT NULL, score_a REAL NOT NULL);
            """);
        // A file an older server wrote has no key column: it is added, every row and hash kept as it was.
        if (!HasColumn("players", "player_key")) Exec("ALTER TABLE players ADD COLUMN player_key BLOB");
    }

    private bool HasColumn(string table, string column)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"SELECT COUNT(*) FROM pragma_table_info('{table}') WHERE name = $c";
        cmd.Parameters.AddWithValue("$c", column);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    public string Describe => $"sqlite {path}";

    public Claim ClaimPlayer(string playerId, byte[] playerKey, Func<byte[], bool> showsOldVerifier)
    {
        using (var find = db.CreateCommand())
        {
            find.CommandText = "SELECT secret_hash, player_key FROM players WHERE id = $id";
            find.Parameters.AddWithValue("$id", playerId);
            using var r = find.ExecuteReader();
            if (r.Read())
            {
                byte[] hash = r.IsDBNull(0) ? Array.Empty<byte>() : (byte[])r[0];
                if (!r.IsDBNull(1)) return PlayerIdentity.SameHash((byte[])r[1], playerKey) ? Claim.Known : Claim.Refused;
                // Met by an older server: its hash opens the seat once, and the key is kept from then on.
                // A row with no hash (booked before any claim) is opened by nothing.
                if (hash.Length == 0 || !showsOldVerifier(hash)) return Claim.Refused;
                r.Close();
                using var keep = db.CreateCommand();
                keep.CommandText = "UPDATE players SET player_key = $k WHERE id = $id AND player_key IS NULL";
                keep.Parameters.AddWithValue("$id", playerId);
                keep.Parameters.AddWithValue("$k", playerKey);
                // No row changed means another claim stored its key after the read above. The
                // second pass finds that key and compares with it, ending in Known or Refused.
                return keep.ExecuteNonQuery() == 1 ? Claim.Known : ClaimPlayer(playerId, playerKey, showsOldVerifier);
            }
        }

        using var add = db.CreateCommand();
        add.CommandText = """
            INSERT OR IGNORE INTO players (id, secret_hash, player_key, rating, deviation, volatility, matches)
            VALUES ($id, X'', $k, $r, $d, $v, 0)
            """;
        add.Parameters.AddWithValue("$id", playerId);
        add.Parameters.AddWithValue("$k", playerKey);
        add.Parameters.AddWithValue("$r", Rating.Newcomer.Value);
        add.Parameters.AddWithValue("$d", Rating.Newcomer.Deviation);
        add.Parameters.AddWithValue("$v", Rating.Newcomer.Volatility);
        // An ignored insert means the id appeared since the lookup, so the claim is judged again
        // against the row now there.
        return add.ExecuteNonQuery() == 1 ? Claim.New : ClaimPlayer(playerId, playerKey, showsOldVerifier);
    }

    public Rating RatingOf(string playerId) => Read(playerId, null);

    /// <summary>
    /// The match id is the primary key of booked, so a repeated call returns false and leaves the
    /// ratings alone. An exception before Commit rolls back the mark too, and the match can be
    /// booked again.
    /// </summary>
    public bool BookRated(string matchId, string playerA, string playerB, double scoreA)
    {
        using var tx = db.BeginTransaction();
        using var mark = db.CreateCommand();
        mark.Transaction = tx;
        mark.CommandText = "INSERT OR IGNORE INTO booked VALUES ($m, $a, $b, $s)";
        mark.Parameters.AddWithValue("$m", matchId);
        mark.Parameters.AddWithValue("$a", playerA);
        mark.Parameters.AddWithValue("$b", playerB);
        mark.Parameters.AddWithValue("$s", scoreA);
        if (mark.ExecuteNonQuery() == 0) return false;

        // Both ratings are read before either is written, so each player is rated against the
        // other's pre-match value.
        var (a, b) = Glicko2.AfterMatch(Read(playerA, tx), Read(playerB, tx), scoreA);
        Write(playerA, a, tx);
        Write(playerB, b, tx);
        tx.Commit();
        return true;
    }

    private Rating Read(string playerId, SqliteTransaction? tx)
    {
        using var cmd = db.CreateCommand();
        // The provider refuses a command whose transaction is not the connection's open one:
        // BookRated passes its own, RatingOf passes null.
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT rating, deviation, volatility, matches FROM players WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", playerId);
        using var r = cmd.ExecuteReader();
        // An unknown id reads as a newcomer, and no row is added for it.
        return r.Read() ? new Rating(r.GetDouble(0), r.GetDouble(1), r.GetDouble(2), r.GetInt32(3)) : Rating.Newcomer;
    }

    /// <summary>
    /// On an existing row only the four rating columns change, so the stored hash and key survive a
    /// booking.
    /// </summary>
    private void Write(string playerId, Rating rating, SqliteTransaction tx)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        // A player booked before any claim (not possible through the server, but a store is not to
        // lose a rating over it) gets a row with no hash and no key, which nothing opens.
        cmd.CommandText = """
            INSERT INTO players (id, secret_hash, rating, deviation, volatility, matches) VALUES ($id, X'', $r, $d, $v, $n)
            ON CONFLICT(id) DO UPDATE SET rating = $r, deviation = $d, volatility = $v, matches = $n
            """;
        cmd.Parameters.AddWithValue("$id", playerId);
        cmd.Parameters.AddWithValue("$r", rating.Value);
        cmd.Parameters.AddWithValue("$d", rating.Deviation);
        cmd.Parameters.AddWithValue("$v", rating.Volatility);
        cmd.Parameters.AddWithValue("$n", rating.Matches);
        cmd.ExecuteNonQuery();
    }

    private void Exec(string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => db.Dispose();
}
