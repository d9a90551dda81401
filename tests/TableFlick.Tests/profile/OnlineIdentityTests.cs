/*
 * Checks the stored online identity, an id with its secret, and the remembered online rating. Each
 * test starts its own GameHost, in one case with a store seeded before the start, then reads the
 * results back through OnlineIdentity and OnlineRank. Current must keep handing out the same pair,
 * and Remember decides whether a rating replaces the one that Shown turns into text.
 */
namespace TableFlick.Tests;

public class OnlineIdentityTests
{
    [Fact]
    public void AProfileKeepsItsOnlineIdentityAndRatingThroughAProfileReset()
    {
        using var host = GameHost.Start();
        var (id, secret) = OnlineIdentity.Current();
        Assert.True(OnlineIdentity.IsId(id) && OnlineIdentity.IsSecret(secret));
        Assert.Equal((id, secret), OnlineIdentity.Current());
        OnlineRank.Remember(1702.4f, 9);

        // The reset rewrites the store and the load refreshes the copies, so both must run to show
        // that neither step drops the identity or the rating.
        PlayerProfileManager.resetPlayerProfile();
        PlayerProfileManager.loadProfile();
        Assert.Equal((id, secret), OnlineIdentity.Current());
        Assert.Equal("PLATINUM 1702", OnlineRank.Shown());
        // two profiles never share an identity
        Assert.NotEqual(id, OnlineIdentity.NewId());
    }

    [Theory]
    [InlineData("0123", "abcd")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", "")]
    [InlineData("' OR 1=1; --", "x")]
    public void ADamagedIdentityIsMadeAfreshWithOneLine(string id, string secret)
    {
        using var host = GameHost.Start(s =>
        {
            s.SetString(StoreKeys.OnlinePlayerId, id);
            s.SetString(StoreKeys.OnlinePlayerSecret, secret);
        });
        var made = OnlineIdentity.Current();
        Assert.True(OnlineIdentity.IsId(made.Id) && OnlineIdentity.IsSecret(made.Secret));
        Assert.Equal(made.Id, Store.GetString(StoreKeys.OnlinePlayerId));
        Assert.Equal(1, Log.Count("online identity was damaged"));
        // Asked after the log count, so this also shows that the repaired pair was stored and is
        // not made a second time.
        Assert.Equal(made, OnlineIdentity.Current());
    }

    /// <summary>
    /// Five rated matches end the placement, so 1900 after 4 matches still shows PLACEMENT 4/5. A
    /// division includes its lower bound: 1350 is SILVER, while 1349.4 is BRONZE and is shown as
    /// 1349.
    /// </summary>
    [Theory]
    // rating, rated matches, what the profile panel shows
    [InlineData(1500f, 0, "PLACEMENT 0/5")]
    [InlineData(1900f, 4, "PLACEMENT 4/5")]
    [InlineData(1349.4f, 5, "BRONZE 1349")]
    [InlineData(1350f, 5, "SILVER 1350")]
    [InlineData(1512f, 30, "GOLD 1512")]
    [InlineData(1650f, 6, "PLATINUM 1650")]
    [InlineData(2100f, 6, "DIAMOND 2100")]
    public void TheProfilePanelShowsTheDivisionOncePlaced(float rating, int matches, string shown)
    {
        using var host = GameHost.Start();
        Assert.Equal("UNRATED", OnlineRank.Shown());
        OnlineRank.Remember(rating, matches);
        Assert.Equal(shown, OnlineRank.Shown());
        host.Load(SceneIds.Menu);
        var menu = Scenes.FindComponent<MenuController>()!;
        host.Step(2);
        Assert.Equal(shown, GameHost.Text(menu.OnlineRankLabel!));
    }

    /// <summary>
    /// A good rating is remembered first, so that a refused one must leave GOLD 1600 standing. Each
    /// row spoils one value, either the rating or the match count.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 3)]
    [InlineData(float.PositiveInfinity, 3)]
    [InlineData(-20f, 3)]
    [InlineData(1500f, -1)]
    public void NonsenseFromAServerIsNotKept(float rating, int matches)
    {
        using var host = GameHost.Start();
        OnlineRank.Remember(1600f, 7);
        OnlineRank.Remember(rating, matches);
        Assert.Equal("GOLD 1600", OnlineRank.Shown());
        Assert.Equal(1, Log.Count("a rating that cannot be right"));
    }
}
