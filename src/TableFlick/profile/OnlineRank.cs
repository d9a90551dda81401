using System.Globalization;
using TableFlick.Data;

namespace TableFlick.Profile;

/// <summary>
/// The online rating as the profile panel shows it: the division (bands of the rating), or how far
/// the five placement matches have come. The server sends the rating; the profile keeps the last
/// one it heard, outside the profile reset (the rating belongs to the online identity).
/// </summary>
public static class OnlineRank
{

    /// <summary>The first five rated matches place a player: until then no division is shown.</summary>
    public const int PlacementMatches = 5;

    public const double SilverFrom = 1350, GoldFrom = 1500, PlatinumFrom = 1650, DiamondFrom = 1800;

    public static string Division(double rating) => rating switch
    {
        >= DiamondFrom => "DIAMOND",
        >= PlatinumFrom => "PLATINUM",
        >= GoldFrom => "GOLD",
        >= SilverFrom => "SILVER",
        _ => "BRONZE",
    };

    /// <summary>"GOLD" once placed, "PLACEMENT 2/5" before.</summary>
    public static string Label(double rating, int matches) =>
        matches >= PlacementMatches ? Division(rating) : string.Create(CultureInfo.InvariantCulture, $"PLACEMENT {Math.Max(0, matches)}/{PlacementMatches}");

    /// <summary>What the profile panel reads: "GOLD 1512", "PLACEMENT 2/5", or "UNRATED" before any word from a server.</summary>
    public static string Shown()
    {
        if (!Store.HasKey(StoreKeys.OnlineRating) || !Store.HasKey(StoreKeys.OnlineRatedMatches)) return "UNRATED";
        int rating = Store.GetInt(StoreKeys.OnlineRating);
        int matches = Store.GetInt(StoreKeys.OnlineRatedMatches);
        return matches >= PlacementMatches
            ? string.Create(CultureInfo.InvariantCulture, $"{Division(rating)} {rating}")
            : Label(rating, matches);
    }

    /// <summary>Keeps what the server said; nonsense (no number, out of any sane range) is not kept.</summary>
    public static void Remember(float rating, int matches)
    {
        if (!float.IsFinite(rating) || rating is < 0 or > 5000 || matches < 0)
        {
            Log.Info("Online: the server sent a rating that cannot be right; the profile keeps the last one.");
            return;
        }
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.OnlineRating, (int)MathF.Round(rating));
            Store.SetInt(StoreKeys.OnlineRatedMatches, matches);
        }
    }
}
