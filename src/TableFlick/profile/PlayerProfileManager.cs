using TableFlick.Data;

namespace TableFlick.Profile;

/// <summary>
/// The player's profile: coins, experience, level, statistics, owned teams and formations, and the
/// teams and formations of the three sides. The store is the authority; the static fields are the
/// copies every scene reads, filled whenever a component of this class is created. Progression
/// (experience, levels, ranks, rewards, the level-up panel) is in PlayerProfileManager.Progression.cs.
/// </summary>
public partial class PlayerProfileManager : Component
{
    /// <summary>A match's outcome, always from the first player's point of view.</summary>
    public enum MatchResult
    {
        Win = 0,
        Lose = 1,
        Draw = 2,
    }

    public enum MatchType
    {
        /// <summary>Against the CPU or between two players, outside the tournament.</summary>
        Normal = 0,
        Tournament = 1,
        Trickshot = 2,
    }

    // The in-memory copies (static, whole run)

    public static int _playerXP;
    public static int _currentLevel;
    public static int _playerMoney;
    public static int _playerTotalMoney;
    public static int _playerWins;
    public static int _playerTotalGames;
    public static int _playerTotalGoals;
    public static int _nextLevelXp;
    public static int _currentLevelStartXp;
    public static int _playerTournamentWins;
    public static int _playerTotalTournaments;
    public static int _trickshotHighscore;
    public static bool _levelUp;
    public static bool _restart;

    // The component's own fields

    /// <summary>True 1.2 s after the scene started; a due level-up waits for it.</summary>
    public bool isReady;
    /// <summary>The level-up panel template, given with the scene (see <see cref="LevelUpDisplay.BuildTemplate"/>).</summary>
    public SceneObject? levelUpPlane;

    public const float ReadyDelay = 1.2f;

    public const int StartingXp = 100;
    public const int StartingLevel = 1;
    public const int StartingMoney = 5000;
    public const int StartingPlayerTeam = 4;
    public const int StartingPlayer2Team = 5;
    public const int StartingOpponentTeam = 5;
    public const int StartingPlayerFormation = 0;
    public const int StartingPlayer2Formation = 2;
    public const int StartingOpponentFormation = 2;

    private static readonly StoredIndex playerFlag =
        new(StoreKeys.PlayerFlag, "team", TeamsManager.TableTeamCount, StartingPlayerTeam);
    private static readonly StoredIndex player2Flag =
        new(StoreKeys.Player2Flag, "team", TeamsManager.TableTeamCount, StartingPlayer2Team);
    private static readonly StoredIndex opponentFlag =
        new(StoreKeys.OpponentFlag, "team", TeamsManager.TableTeamCount, StartingOpponentTeam);
    private static readonly StoredIndex playerFormation =
        new(StoreKeys.PlayerFormation, "formation", FormationManager.TableFormationCount, StartingPlayerFormation);
    private static readonly StoredIndex player2Formation =
        new(StoreKeys.Player2Formation, "formation", FormationManager.TableFormationCount, StartingPlayer2Formation);
    private static readonly StoredIndex opponentFormation =
        new(StoreKeys.OpponentFormation, "formation", FormationManager.TableFormationCount, StartingOpponentFormation);
    private static readonly StoredIndex[] selections =
        { playerFlag, player2Flag, opponentFlag, playerFormation, player2Formation, opponentFormation };

    // Ownership keys are read by the shop lists every frame; compose them once.
    private static readonly string[] teamOwnedKeys = ComposeKeys(StoreKeys.TeamOwnedPrefix, TeamsManager.TableTeamCount);
    private static readonly string[] formOwnedKeys = ComposeKeys(StoreKeys.FormOwnedPrefix, FormationManager.TableFormationCount);

    // Keys whose negative stored value was reported since the last load: one line each.
    private static readonly HashSet<string> reportedNegative = new(StringComparer.Ordinal);

    /// <summary>Empty copies until a profile is loaded, and no bad stored value reported yet.</summary>
    internal static void ResetStatics()
    {
        _playerXP = _currentLevel = _playerMoney = _playerTotalMoney = 0;
        _playerWins = _playerTotalGames = _playerTotalGoals = 0;
        _nextLevelXp = _currentLevelStartXp = 0;
        _playerTournamentWins = _playerTotalTournaments = _trickshotHighscore = 0;
        _levelUp = _restart = false;
        reportedNegative.Clear();
        foreach (var s in selections) s.ForgetReport();
    }

    // Selections: read and written straight through to the store

    public static int PlayerCurrentTeam { get => playerFlag.Read(); set => playerFlag.Write(value); }
    public static int Player2Team { get => player2Flag.Read(); set => player2Flag.Write(value); }
    public static int OpponentTeam { get => opponentFlag.Read(); set => opponentFlag.Write(value); }
    public static int PlayerCurrentFormation { get => playerFormation.Read(); set => playerFormation.Write(value); }
    public static int Player2Foramtion { get => player2Formation.Read(); set => player2Formation.Write(value); }
    public static int OpponentFormation { get => opponentFormation.Read(); set => opponentFormation.Write(value); }

    public static string PlayerName
    {
        get => Store.GetString(StoreKeys.PlayerName);
        set => Store.SetString(StoreKeys.PlayerName, value ?? "");
    }

    /// <summary>Set while the running match is a restart from the pause overlay: it earns no bonuses.</summary>
    public static bool RestartMatch
    {
        get
        {
            _restart = Store.GetInt(StoreKeys.RestartMatch) == 1;
            return _restart;
        }
        set
        {
            _restart = value;
            Store.SetInt(StoreKeys.RestartMatch, value ? 1 : 0);
        }
    }

    // The copies, read only

    public static int PlayerXp => _playerXP;
    public static int PlayerCurrentLevel => _currentLevel;
    public static int PlayerMoney => _playerMoney;
    public static int TotalEarnings => _playerTotalMoney;
    public static int TotalGames => _playerTotalGames;
    public static int PlayerWins => _playerWins;
    public static int TotalGoals => _playerTotalGoals;
    public static int TotalTournaments => _playerTotalTournaments;
    public static int TournamentWins => _playerTournamentWins;
    public static int TrickshotHighscore => _trickshotHighscore;
    public static int CurrentLevelStartXp => _currentLevelStartXp;
    public static int NextLevelXp => _nextLevelXp;

    // Lifecycle

    protected override void OnCreate() => loadProfile();

    protected override void OnSceneStart() => StartTask(BecomeReady());

    protected override void OnUpdate()
    {
        if (isReady && _levelUp) levelUp();
    }

    private System.Collections.IEnumerator BecomeReady()
    {
        yield return new WaitSeconds(ReadyDelay);
        isReady = true;
    }

    /// <summary>Fills the static copies from the store; a store without experience is a first run and is reset first.</summary>
    public static void loadProfile()
    {
        reportedNegative.Clear();
        // A bad team or formation is not forgotten here: the scene being built (the menu's backdrop)
        // may have read and reported it just before this load, which puts it right in the store.

        using (Store.Batch())
        {
            if (!Store.HasKey(StoreKeys.PlayerXp)) resetPlayerProfile();

            var store = Store.Current;
            _playerXP = ReadXp(store, report: true, out _);
            _currentLevel = ReadLevel(store, _playerXP, report: true, out bool levelCorrected);
            // A level put right is written back, so the save reads cleanly from now on (the backups
            // keep the copy from before); it is no level-up.
            if (levelCorrected) Store.SetInt(StoreKeys.PlayerCurrentLevel, _currentLevel);
            _playerMoney = LoadCounter(StoreKeys.PlayerMoney);
            _playerTotalMoney = LoadCounter(StoreKeys.PlayerTotalMoney);
            _playerTotalGames = LoadCounter(StoreKeys.PlayerTotalGames);
            _playerWins = LoadCounter(StoreKeys.PlayerWins);
            _playerTotalGoals = LoadCounter(StoreKeys.PlayerTotalGoals);
            _playerTournamentWins = LoadCounter(StoreKeys.PlayerTournamentWins);
            _playerTotalTournaments = LoadCounter(StoreKeys.PlayerTotalTournaments);
            _trickshotHighscore = LoadCounter(StoreKeys.PlayerTrickshotHighscore);
            _levelUp = Store.GetInt(StoreKeys.PlayerLevelUp) == 1;
            foreach (var sel in selections)
                if (sel.IsCorrected(store)) sel.Write(sel.Read());

            SetLevelBounds();
            // Rewrites the experience and repairs a stored level that does not match it.
            updateXp(0);
            RestartMatch = false;
        }
    }

    /// <summary>
    /// Writes the starting profile. Only the store changes: the static copies keep their values
    /// until the next profile load.
    /// </summary>
    public static void resetPlayerProfile()
    {
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.Audio, 1);
            Store.SetInt(StoreKeys.GameTime, 0);
            Store.SetInt(TeamOwnedKey(4), 1);
            Store.SetInt(TeamOwnedKey(9), 1);
            Store.SetInt(FormOwnedKey(0), 1);
            Store.SetInt(FormOwnedKey(1), 1);
            Store.SetInt(StoreKeys.PlayerXp, StartingXp);
            Store.SetInt(StoreKeys.PlayerCurrentLevel, StartingLevel);
            playerFlag.Write(StartingPlayerTeam);
            player2Flag.Write(StartingPlayer2Team);
            opponentFlag.Write(StartingOpponentTeam);
            playerFormation.Write(StartingPlayerFormation);
            player2Formation.Write(StartingPlayer2Formation);
            opponentFormation.Write(StartingOpponentFormation);
            Store.SetInt(StoreKeys.PlayerMoney, StartingMoney);
            Store.SetInt(StoreKeys.PlayerWins, 0);
            Store.SetInt(StoreKeys.PlayerTotalGames, 0);
            Store.SetInt(StoreKeys.PlayerTotalGoals, 0);
            Store.SetInt(StoreKeys.PlayerTotalTournaments, 0);
            Store.SetInt(StoreKeys.PlayerTournamentWins, 0);
            Store.SetInt(StoreKeys.PlayerTotalMoney, 0);
            Store.SetInt(StoreKeys.PlayerTrickshotHighscore, 0);
            using (Store.Batch())
            {
                foreach (var key in StoreKeys.Tournament) Store.DeleteKey(key);
            }
            TeamsManager.resetTeamUpgrades();
        }
    }

    // Money

    public static void addMoney(int _newMoney)
    {
        using (Store.Batch())
        {
            _playerMoney = SaturatingAdd(ReadCounter(StoreKeys.PlayerMoney), _newMoney);
            _playerTotalMoney = SaturatingAdd(ReadCounter(StoreKeys.PlayerTotalMoney), _newMoney);
            Store.SetInt(StoreKeys.PlayerMoney, _playerMoney);
            Store.SetInt(StoreKeys.PlayerTotalMoney, _playerTotalMoney);
        }
    }

    /// <summary>Gives back coins paid for something that did not happen (a match called off): no earnings.</summary>
    public static void refundMoney(int _money)
    {
        if (_money <= 0) return;
        _playerMoney = SaturatingAdd(ReadCounter(StoreKeys.PlayerMoney), _money);
        Store.SetInt(StoreKeys.PlayerMoney, _playerMoney);
    }

    /// <summary>Pays <paramref name="_moneyToRemove"/> if the player has it; false (and nothing changed) otherwise.</summary>
    public static bool subtractMoney(int _moneyToRemove)
    {
        _playerMoney = ReadCounter(StoreKeys.PlayerMoney);
        if (_moneyToRemove < 0)
        {
            // A price below zero would pay the player for buying; nothing sells like that.
            Log.Info($"Profile: refused to take a negative amount ({_moneyToRemove}) of coins.");
            return false;
        }
        if (_playerMoney < _moneyToRemove) return false;
        _playerMoney = SaturatingAdd(_playerMoney, -(long)_moneyToRemove);
        Store.SetInt(StoreKeys.PlayerMoney, _playerMoney);
        return true;
    }

    private static int ReadCounter(string key) => ReadCounter(Store.Current, key, report: true, out _);

    /// <summary>Reads a count at load; one that had to be read as something else is written back as read.</summary>
    private static int LoadCounter(string key)
    {
        int value = ReadCounter(Store.Current, key, report: true, out bool corrected);
        if (corrected) Store.SetInt(key, value);
        return value;
    }

    // Ownership

    public static bool isOwnedTeam(int teamIndex)
    {
        var key = TeamOwnedKey(teamIndex);
        return Store.HasKey(key) && Store.GetInt(key) == 1;
    }

    public static void setOwnedTeam(int teamIndex) => Store.SetInt(TeamOwnedKey(teamIndex), 1);

    public static bool isOwnedFormation(int formIndex)
    {
        var key = FormOwnedKey(formIndex);
        return Store.HasKey(key) && Store.GetInt(key) == 1;
    }

    public static void setOwnedFormation(int formIndex) => Store.SetInt(FormOwnedKey(formIndex), 1);

    public static string TeamOwnedKey(int teamIndex) =>
        (uint)teamIndex < (uint)teamOwnedKeys.Length ? teamOwnedKeys[teamIndex] : StoreKeys.TeamOwnedPrefix + teamIndex;

    public static string FormOwnedKey(int formIndex) =>
        (uint)formIndex < (uint)formOwnedKeys.Length ? formOwnedKeys[formIndex] : StoreKeys.FormOwnedPrefix + formIndex;

    // Statistics

    /// <summary>Books a finished match (never a penalty shoot-out): coins, experience and statistics.</summary>
    public static void updateMatchStats(MatchResult _matchResult, MatchType _matchType, int _playerGoals)
    {
        using (Store.Batch())
        {
            _playerWins = ReadCounter(StoreKeys.PlayerWins);
            _playerMoney = ReadCounter(StoreKeys.PlayerMoney);
            _playerTotalGames = ReadCounter(StoreKeys.PlayerTotalGames);
            // Trickshot goals are not the player's match goals; the copy must not count them either.
            int countedGoals = _matchType == MatchType.Trickshot ? 0 : Math.Max(0, _playerGoals);
            _playerTotalGoals = SaturatingAdd(ReadCounter(StoreKeys.PlayerTotalGoals), countedGoals);
            _playerTotalMoney = ReadCounter(StoreKeys.PlayerTotalMoney);

            // The base part is paid even for a restarted match; the bonuses are not.
            int basePay = _matchResult == MatchResult.Win ? 10 : 5;

            // A match scores no fewer than no goals; products are worked out wide so they cannot wrap.
            long goals = Math.Max(0, _playerGoals);
            int coins = SaturatingAdd(goals * getGoalCoinBonus(), (long)getMatchCoinBonus(_matchResult, _matchType) + basePay);
            addMoney(coins);

            int xp = SaturatingAdd(goals * getGoalXpBonus(), (long)getMatchXpBonus(_matchResult, _matchType) + basePay);
            updateXp(xp);

            switch (_matchType)
            {
                case MatchType.Normal:
                    // Counts stop at the top rather than wrap to a negative number.
                    _playerTotalGames = SaturatingAdd(_playerTotalGames, 1);
                    Store.SetInt(StoreKeys.PlayerTotalGames, _playerTotalGames);
                    if (_matchResult == MatchResult.Win)
                    {
                        _playerWins = SaturatingAdd(_playerWins, 1);
                        Store.SetInt(StoreKeys.PlayerWins, _playerWins);
                    }
                    Store.SetInt(StoreKeys.PlayerTotalGoals, _playerTotalGoals);
                    break;
                case MatchType.Tournament:
                    Store.SetInt(StoreKeys.PlayerTotalGoals, _playerTotalGoals);
                    break;
                case MatchType.Trickshot:
                    // The match reports a win only when the score beat the record it showed; the
                    // copy takes the new record at the next profile load.
                    if (_matchResult == MatchResult.Win) Store.SetInt(StoreKeys.PlayerTrickshotHighscore, _playerGoals);
                    break;
            }
        }
    }

    /// <summary>Books the end of a tournament: its coin bonus and the tournament counters.</summary>
    public static void updateTournamentStats(MatchResult _finalResult)
    {
        using (Store.Batch())
        {
            int wins = ReadCounter(StoreKeys.PlayerTournamentWins);
            int total = ReadCounter(StoreKeys.PlayerTotalTournaments);
            addMoney(getTournamentCoinBonus(_finalResult));
            switch (_finalResult)
            {
                case MatchResult.Win:
                    Store.SetInt(StoreKeys.PlayerTournamentWins, SaturatingAdd(wins, 1));
                    Store.SetInt(StoreKeys.PlayerTotalTournaments, SaturatingAdd(total, 1));
                    break;
                case MatchResult.Lose:
                    Store.SetInt(StoreKeys.PlayerTotalTournaments, SaturatingAdd(total, 1));
                    break;
            }
        }
    }

    // Helpers

    private static int SaturatingAdd(long a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    private static string[] ComposeKeys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + i;
        return keys;
    }
}
