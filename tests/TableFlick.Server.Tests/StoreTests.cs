/*
 * Checks the SQLite store and the form of player identities. An id is bound to the first secret
 * that claims it, and a rated match is booked once under its match id; both must still hold when
 * the file is closed and opened again. Each test has a temporary folder of its own, deleted in
 * Dispose after the stores inside it are closed.
 */
using TableFlick.Server.Ratings;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tableflick-server-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The "sub" folder is not created here, so opening the store must create it. The path is the
    /// same on each read, which lets a second store open the first one's file.
    /// </summary>
    private string File => Path.Combine(dir, "sub", "server.db");

    [Fact]
    public void AnIdBelongsToTheFirstSecretThatClaimsIt()
    {
        using var store = new SqliteServerStore(File);
        string id = PlayerIdentity.NewId();
        string secret = PlayerIdentity.NewSecret();
        Assert.Equal(Claim.New, Claims.By(store, id, secret));
        Assert.Equal(Claim.Known, Claims.By(store, id, secret));
        Assert.Equal(Claim.Refused, Claims.By(store, id, PlayerIdentity.NewSecret()));
        // Even a check that accepts everything does not win an id that is already claimed.
        Assert.Equal(Claim.Refused, store.ClaimPlayer(id, Array.Empty<byte>(), _ => true));
        // Refused claims leave the rating untouched.
        Assert.Equal(Rating.Newcomer, store.RatingOf(id));
    }

    [Fact]
    public void AResultIsBookedOnceAndSurvivesARestart()
    {
        string a = PlayerIdentity.NewId(), b = PlayerIdentity.NewId();
        Rating ra, rb;
        // The block closes the store before the file is opened again, so the second half reads
        // what reached the disk.
        using (var store = new SqliteServerStore(File))
        {
            Claims.By(store, a, PlayerIdentity.NewSecret());
            Claims.By(store, b, PlayerIdentity.NewSecret());
            Assert.True(store.BookRated("m1", a, b, 1));
            ra = store.RatingOf(a);
            rb = store.RatingOf(b);
            // The match id decides: a second booking of "m1" returns false and changes neither
            // rating.
            Assert.False(store.BookRated("m1", a, b, 1));
            Assert.False(store.BookRated("m1", b, a, 1)); // the same match told the other way round
            Assert.Equal(ra, store.RatingOf(a));
            Assert.Equal(rb, store.RatingOf(b));
            Assert.True(ra.Value > 1500 && rb.Value < 1500);
            Assert.Equal(1, ra.Matches);
        }
        using (var reopened = new SqliteServerStore(File))
        {
            Assert.Equal(ra, reopened.RatingOf(a));
            Assert.Equal(rb, reopened.RatingOf(b));
            Assert.False(reopened.BookRated("m1", a, b, 1));
            // the id still belongs to its secret after the restart: a new one is refused
            Assert.Equal(Claim.Refused, Claims.By(reopened, a, PlayerIdentity.NewSecret()));
        }
    }

    /// <summary>
    /// Only the first case passes, 32 lower-case hex digits. The others have capitals, only 31
    /// digits, a "g", characters that are not hex, or no value.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    [InlineData("' OR 1=1 --                     ", false)]
    [InlineData(null, false)]
    public void OnlyWellFormedIdsAreTaken(string? id, bool ok)
    {
        Assert.Equal(ok, PlayerIdentity.IsId(id));
        Assert.True(PlayerIdentity.IsId(PlayerIdentity.NewId()));
        Assert.True(PlayerIdentity.IsSecret(PlayerIdentity.NewSecret()));
        // An id must not pass as a secret, so mixing up the two is caught by form alone.
        Assert.False(PlayerIdentity.IsSecret(PlayerIdentity.NewId()));
    }
}
