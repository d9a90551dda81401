using TableFlick.Engine;

namespace TableFlick;

/// <summary>The tournament ladder. Its state lives only in the settings store while a tournament runs.</summary>
public partial class TournamentManager : Component
{
    private static readonly string[] tournamentKeys = ComposeTournamentKeys();

    /// <summary>Erases the stored tournament: level, last result, bracket, results and winners.</summary>
    public static void resetTournamentSettings()
    {
        using (Store.Batch())
        {
            foreach (var key in tournamentKeys) Store.DeleteKey(key);
        }
    }

    private static string[] ComposeTournamentKeys()
    {
        var keys = new List<string> { "TournamentLevel", "TournamentMatchResult" };
        for (int i = 0; i < 8; i++) keys.Add("TournamentTeams" + i);
        for (int k = 0; k < 4; k++) keys.Add("MatchResultsLevelA" + k);
        for (int k = 0; k < 4; k++) keys.Add("WinnersLevelA" + k);
        for (int j = 0; j < 2; j++) keys.Add("MatchResultsLevelB" + j);
        for (int j = 0; j < 2; j++) keys.Add("WinnersLevelB" + j);
        return keys.ToArray();
    }
}
