/*
 * Checks the Glicko-2 arithmetic and the label derived from a rating, with no lobby or store
 * involved. The arithmetic is tested against one known example with fixed numbers, then by
 * direction and relative size for single matches. The label tests cover the division edges and the
 * placement stage that hides them.
 */
using TableFlick.Server.Ratings;

namespace TableFlick.Server.Tests;

public class RatingTests
{
    [Fact]
    public void GlickmansWorkedExampleComesOutAsInThePaper()
    {
        var player = new Rating(1500, 200, 0.06, 0);
        // The second argument is the player's score, 1 for a win and 0 for a loss. One win and two
        // losses count as three matches, so Matches goes from 0 to 3.
        Glicko2.Result[] results =
        {
            new(new Rating(1400, 30, 0.06, 0), 1),
            new(new Rating(1550, 100, 0.06, 0), 0),
            new(new Rating(1700, 300, 0.06, 0), 0),
        };
        var after = Glicko2.Update(player, results);
        Assert.Equal(1464.06, after.Value, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
        Assert.Equal(3, after.Matches);
    }

    [Theory]
    // rating A, rating B, score of A: A's change has the score's sign, B's the other; an upset moves more
    [InlineData(1500, 1500, 1.0)]
    [InlineData(1500, 1500, 0.0)]
    [InlineData(1300, 1700, 1.0)]
    [InlineData(1700, 1300, 1.0)]
    [InlineData(1700, 1300, 0.0)]
    public void AMatchMovesBothSidesOppositeWays(double ra, double rb, double scoreA)
    {
        var a = new Rating(ra, 200, 0.06, 7);
        var b = new Rating(rb, 200, 0.06, 7);
        var (a2, b2) = Glicko2.AfterMatch(a, b, scoreA);
        // Multiplying by the sign lets one check serve both outcomes: with a score of 0 the sign
        // is -1, so A passes only if the rating fell. A draw does not belong in this table, as 0.5
        // would be treated as a loss.
        double sign = scoreA > 0.5 ? 1 : -1;
        Assert.True(sign * (a2.Value - a.Value) > 0);
        Assert.True(sign * (b2.Value - b.Value) < 0);
        Assert.True(a2.Deviation < a.Deviation && b2.Deviation < b.Deviation);
        Assert.Equal(8, a2.Matches);
        Assert.Equal(8, b2.Matches);
    }

    [Fact]
    public void AnUpsetMovesMoreThanTheExpectedWinAndADrawOfEqualsMovesNothing()
    {
        var low = new Rating(1300, 150, 0.06, 10);
        var high = new Rating(1700, 150, 0.06, 10);
        // A is the side of the first argument, so both lines measure the winner's gain.
        double upset = Glicko2.AfterMatch(low, high, 1).A.Value - low.Value;
        double expected = Glicko2.AfterMatch(high, low, 1).A.Value - high.Value;
        Assert.True(upset > 3 * expected, $"upset {upset}, expected win {expected}");

        var even = new Rating(1500, 150, 0.06, 10);
        var (x, y) = Glicko2.AfterMatch(even, even, 0.5);
        Assert.Equal(1500, x.Value, 1e-9);
        Assert.Equal(1500, y.Value, 1e-9);
    }

    /// <summary>
    /// Each band includes its lower edge: 1349.99 is still BRONZE and 1350 is SILVER. The 12
    /// matches keep the placement label out of the way.
    /// </summary>
    [Theory]
    [InlineData(900, "BRONZE")]
    [InlineData(1349.99, "BRONZE")]
    [InlineData(1350, "SILVER")]
    [InlineData(1500, "GOLD")]
    [InlineData(1650, "PLATINUM")]
    [InlineData(1799, "PLATINUM")]
    [InlineData(1800, "DIAMOND")]
    [InlineData(2600, "DIAMOND")]
    public void DivisionsAreBandsOfTheRating(double rating, string division)
    {
        Assert.Equal(division, new Rating(rating, 80, 0.06, 12).Label);
    }

    /// <summary>
    /// A rating of 1900 lies in the DIAMOND band, but the division shows only from the fifth match
    /// on.
    /// </summary>
    [Theory]
    [InlineData(0, "PLACEMENT 0/5")]
    [InlineData(4, "PLACEMENT 4/5")]
    [InlineData(5, "DIAMOND")]
    public void TheFirstFiveMatchesPlaceAPlayer(int matches, string label)
    {
        Assert.Equal(label, new Rating(1900, 200, 0.06, matches).Label);
    }
}
