using System.Globalization;

namespace TableFlick.Data;

/// <summary>
/// The settings store's keys, each written once. The tournament's keys live here rather than with
/// its screen because the profile reset erases them too.
/// </summary>
public static class StoreKeys
{
    /// <summary>The profile's online identity at a match server (outside the profile reset).</summary>
    public const string OnlinePlayerId = "OnlinePlayerId";
    public const string OnlinePlayerSecret = "OnlinePlayerSecret";
    /// <summary>The online rating the last server told of, and the rated matches it counts (outside the profile reset).</summary>
    public const string OnlineRating = "OnlineRating";
    public const string OnlineRatedMatches = "OnlineRatedMatches";

    public const string TournamentLevel = "TournamentLevel";
    public const string TournamentMatchResult = "TournamentMatchResult";
    /// <summary>
    /// 1 while the player's current round waits for its shoot-out. Kept beside "IsPenalty", which the
    /// menu's mode entries clear for whatever mode comes next, so leaving for the menu after a drawn
    /// match does not lose the shoot-out; it goes with the rest of the tournament when that is erased.
    /// </summary>
    public const string TournamentPenalty = "TournamentPenalty";
    public const string TournamentTeamsPrefix = "TournamentTeams";
    public const string MatchResultsLevelAPrefix = "MatchResultsLevelA";
    public const string WinnersLevelAPrefix = "WinnersLevelA";
    public const string MatchResultsLevelBPrefix = "MatchResultsLevelB";
    public const string WinnersLevelBPrefix = "WinnersLevelB";

    /// <summary>The bracket's eight slots, the player's team in slot 0.</summary>
    public const int TournamentSlots = 8;

    public static readonly string[] TournamentTeams = Compose(TournamentTeamsPrefix, TournamentSlots);
    public static readonly string[] MatchResultsLevelA = Compose(MatchResultsLevelAPrefix, 4);
    public static readonly string[] WinnersLevelA = Compose(WinnersLevelAPrefix, 4);
    public static readonly string[] MatchResultsLevelB = Compose(MatchResultsLevelBPrefix, 2);
    public static readonly string[] WinnersLevelB = Compose(WinnersLevelBPrefix, 2);

    /// <summary>Every key of a stored tournament: level, last result, shoot-out, bracket, results and winners.</summary>
    public static readonly string[] Tournament =
    [
        TournamentLevel, TournamentMatchResult, TournamentPenalty,
        .. TournamentTeams, .. MatchResultsLevelA, .. WinnersLevelA, .. MatchResultsLevelB, .. WinnersLevelB,
    ];

    private static string[] Compose(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
