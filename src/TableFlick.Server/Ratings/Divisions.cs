namespace TableFlick.Server.Ratings;

public enum Division { Bronze, Silver, Gold, Platinum, Diamond }

/// <summary>Divisions are bands of the rating; a newcomer (1500) starts on the line into GOLD.</summary>
public static class Divisions
{
    public const double SilverFrom = 1350, GoldFrom = 1500, PlatinumFrom = 1650, DiamondFrom = 1800;

    public static Division Of(double rating) => rating switch
    {
        >= DiamondFrom => Division.Diamond,
        >= PlatinumFrom => Division.Platinum,
        >= GoldFrom => Division.Gold,
        >= SilverFrom => Division.Silver,
        _ => Division.Bronze,
    };

    /// <summary>What the profile panel shows: the division, or how far placement has come.</summary>
    public static string Label(Rating rating) => rating.Placed
        ? Name(rating.Division)
        : $"PLACEMENT {rating.Matches}/{Rating.PlacementMatches}";

    public static string Name(Division d) => d switch
    {
        Division.Bronze => "BRONZE",
        Division.Silver => "SILVER",
        Division.Gold => "GOLD",
        Division.Platinum => "PLATINUM",
        _ => "DIAMOND",
    };
}
