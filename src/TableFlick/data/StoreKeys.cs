using System.Globalization;

namespace TableFlick.Data;

/// <summary>
/// The settings store's keys, each written once: every reader and writer names its key from here, so
/// a key is renamed in one place and two screens can never disagree on its spelling.
/// </summary>
public static class StoreKeys
{
    // The profile, written by its reset

    public const string PlayerXp = "PlayerXp";
    public const string PlayerCurrentLevel = "PlayerCurrentLevel";
    public const string PlayerLevelUp = "PlayerLevelUp";
    public const string PlayerMoney = "PlayerMoney";
    public const string PlayerTotalMoney = "PlayerTotalMoney";
    public const string PlayerTotalGames = "PlayerTotalGames";
    public const string PlayerWins = "PlayerWins";
    public const string PlayerTotalGoals = "PlayerTotalGoals";
    public const string PlayerTournamentWins = "PlayerTournamentWins";
    public const string PlayerTotalTournaments = "PlayerTotalTournaments";
    public const string PlayerTrickshotHighscore = "PlayerTrickshotHighscore";
    public const string PlayerName = "PlayerName";
    public const string RestartMatch = "RestartMatch";
    public const string Audio = "Audio";
    /// <summary>The match length the player picked, an index into the durations.</summary>
    public const string GameTime = "GameTime";
    public const string PlayerFlag = "PlayerFlag";
    public const string Player2Flag = "Player2Flag";
    public const string OpponentFlag = "OpponentFlag";
    public const string PlayerFormation = "PlayerFormation";
    public const string Player2Formation = "Player2Formation";
    public const string OpponentFormation = "OpponentFormation";
    /// <summary>"TeamOwned" + team: 1 once the team is bought.</summary>
    public const string TeamOwnedPrefix = "TeamOwned";
    /// <summary>"FormOwned" + formation: 1 once the formation is bought.</summary>
    public const string FormOwnedPrefix = "FormOwned";
    /// <summary>"TeamUpgrade" + team + attribute letter + step: 1 once that step is bought.</summary>
    public const string TeamUpgradePrefix = "TeamUpgrade";

    // The mode the menu set up for the next match

    public const string GameMode = "GameMode";
    public const string IsTournament = "IsTournament";
    public const string IsPenalty = "IsPenalty";
    public const string IsTrickshot = "IsTrickshot";
    public const string CpuLevel = "CpuLevel";

    // The player's own settings, which the profile reset never writes

    public const string EffectsVolume = "EffectsVolume";
    public const string CrowdVolume = "CrowdVolume";
    /// <summary>A match pauses when the window loses the focus: on unless 0 is stored.</summary>
    public const string PauseWhenAway = "PauseWhenAway";
    /// <summary>Sound goes silent while the window is away: only when 1 is stored.</summary>
    public const string MuteWhenAway = "MuteWhenAway";
    /// <summary>How quickly a match hands the turn over after a shot: 0 standard (missing too), 1 quick.</summary>
    public const string TurnPace = "TurnPace";
    public const string PictureQuality = "PictureQuality";
    /// <summary>The draw level the last run settled on, so the next start begins there.</summary>
    public const string PictureLevelSeen = "PictureLevelSeen";
    /// <summary>1 once the first-match guide has been seen; anything else shows it at the next match.</summary>
    public const string FlickGuideSeen = "FlickGuideSeen";
    /// <summary>The settings switch: 0 turns the start-up clip off; missing or any other value is on.</summary>
    public const string StartUpClip = "StartUpClip";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";

    // The online identity and rating, outside the profile reset

    /// <summary>The profile's online identity at a match server.</summary>
    public const string OnlinePlayerId = "OnlinePlayerId";
    public const string OnlinePlayerSecret = "OnlinePlayerSecret";
    /// <summary>The online rating the last server told of, and the rated matches it counts.</summary>
    public const string OnlineRating = "OnlineRating";
    public const string OnlineRatedMatches = "OnlineRatedMatches";
    /// <summary>The entry fee an online match in play took, so a match called off gives back what it took.</summary>
    public const string OnlineFeePaid = "OnlineFeePaid";
    /// <summary>The match server's "host:port" (the settings row SERVER; outside the profile reset).</summary>
    public const string OnlineServer = "OnlineServer";
    /// <summary>The name the other side sees in an online match (asked the first time ONLINE opens).</summary>
    public const string OnlinePlayerName = "OnlinePlayerName";
    /// <summary>The port a local-network host waits on and a guest asks on; missing is the default.</summary>
    public const string OnlinePort = "OnlinePort";
    /// <summary>1 while an online match is in play and not yet booked; a start that finds it books the loss.</summary>
    public const string OnlineMatchOpen = "OnlineMatchOpen";
    /// <summary>Where a match in play can be gone back to after the game was killed: the seat, the match and when it last heard.</summary>
    public const string OnlineResume = "OnlineResume";

    // The stored tournament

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
