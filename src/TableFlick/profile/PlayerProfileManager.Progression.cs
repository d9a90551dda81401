using System.Collections;
using System.Numerics;
using TableFlick.Data;

namespace TableFlick.Profile;

/// <summary>
/// Progression: experience turns into a level (level L begins at 100·L² points), rank titles by
/// experience, the bonuses paid for goals, matches and tournaments, and the level-up reward with
/// its animated panel. Every bonus grows with the level and is withheld in a restarted match.
/// </summary>
public partial class PlayerProfileManager
{
    /// <summary>Where the level-up panel appears: centred, above everything on the pitch.</summary>
    public static readonly Vector3 LevelUpPanelPosition = new(0f, 0.46f, -3f);
    public const float LevelUpPanelStay = 3f;
    public const float LevelUpPanelRemoveDelay = 1.5f;

    // Experience at which each title begins, and the titles, lowest first.
    private static readonly int[] rankFrom =
    {
        10, 1000, 2000, 4000, 8000, 16000, 32000, 64000, 128000, 256000, 512000,
        1024000, 2048000, 4096000, 8192000, 16384000, 32768000, 65536000,
    };
    private static readonly string[] rankTitle =
    {
        "Trainee", "Substitute", "First Eleven", "Top Scorer", "Team Captain", "Striker",
        "Local Champion", "Rising Star", "Ace Striker", "National Champion", "Epic Striker",
        "Regional Champion", "Goal Machine", "World Champion", "The Special One", "Legendary Player",
        "Maestro", "Table Soccer god",
    };

    private bool reportedNoPanel;

    /// <summary>Adds experience, and marks a level-up when the level it gives differs from the current one.</summary>
    public static void updateXp(int _xpToAdd)
    {
        using (Store.Batch())
        {
            _playerXP = SaturatingAdd(_playerXP, _xpToAdd);
            Store.SetInt(StoreKeys.PlayerXp, _playerXP);
            int level = levelForXp(_playerXP);
            if (level != _currentLevel)
            {
                // A jump over several levels is one celebration; a change downwards is marked as well.
                _currentLevel = level;
                Store.SetInt(StoreKeys.PlayerCurrentLevel, _currentLevel);
                _levelUp = true;
                Store.SetInt(StoreKeys.PlayerLevelUp, 1);
            }
            SetLevelBounds();
        }
    }

    /// <summary>
    /// The level for an amount of experience: the whole part of √xp × 0.1, both in single
    /// precision (for xp below 16.7 million this is ⌊√xp / 10⌋).
    /// </summary>
    public static int levelForXp(int xp)
    {
        if (xp <= 0) return 0;
        float root = MathF.Sqrt(xp);
        float level = root * 0.1f;
        return (int)level;
    }

    private static void SetLevelBounds()
    {
        long next = _currentLevel + 1L;
        long start = _currentLevel;
        _nextLevelXp = (int)Math.Min(next * next * 100L, int.MaxValue);
        _currentLevelStartXp = (int)Math.Min(start * start * 100L, int.MaxValue);
    }

    /// <summary>Pays the level-up reward, shows the panel and clears the due level-up.</summary>
    public void levelUp()
    {
        int level = _currentLevel;
        addMoney(2 * level + 48);
        updateXp(2 * level + 18);

        // The reward may itself have raised the level; the panel shows where the player ended up,
        // and that further level is not celebrated separately.
        int shown = _currentLevel;
        if (levelUpPlane is not null)
        {
            StartTask(showLevelUpPlane(shown, 2 * shown + 48, 2 * shown + 18));
        }
        else if (!reportedNoPanel)
        {
            reportedNoPanel = true;
            Log.Info("Profile: this scene has no level-up panel; the level-up reward was paid without it.");
        }

        _levelUp = false;
        Store.SetInt(StoreKeys.PlayerLevelUp, 0);
    }

    /// <summary>The level-up panel: grows and fades in (about 0.5 s), stays 3 s, fades out, goes 1.5 s later.</summary>
    public IEnumerator showLevelUpPlane(int newLevel, int coinReward, int xpReward)
    {
        var template = levelUpPlane;
        var scene = GameObject.Scene;
        if (template is null || scene is null) yield break;

        var copy = scene.Instantiate(template, LevelUpPanelPosition, Quaternion.Identity);
        copy.SetActive(true);
        copy.GetComponentInChildren<LevelUpDisplay>()?.setReward(newLevel, coinReward, xpReward);

        var scale = copy.LocalScale;
        var renderers = new List<Renderer>();
        var labels = new List<TextLabel>();
        copy.GetComponentsInChildren(renderers);
        copy.GetComponentsInChildren(labels);
        var rendererAlpha = new float[renderers.Count];
        var labelAlpha = new float[labels.Count];
        for (int i = 0; i < renderers.Count; i++) rendererAlpha[i] = renderers[i].Material.Color.A;
        for (int i = 0; i < labels.Count; i++) labelAlpha[i] = labels[i].Color.A;

        const float speed2 = 2f;
        float t3 = 0f;
        do
        {
            t3 += Clock.DeltaTime * speed2;
            copy.LocalScale = new Vector3(
                Smooth.Step(0f, scale.X, t3), Smooth.Step(0f, scale.Y, t3), Smooth.Step(0f, scale.Z, t3));
            for (int i = 0; i < renderers.Count; i++)
                renderers[i].Material.Color.A = Smooth.Step(0f, rendererAlpha[i], t3);
            for (int i = 0; i < labels.Count; i++)
                labels[i].Color.A = Smooth.Step(0f, labelAlpha[i], t3);
            yield return null;
        } while (t3 < 1f);

        yield return new WaitSeconds(LevelUpPanelStay);

        float t4 = 0f;
        do
        {
            t4 += Clock.DeltaTime * speed2;
            for (int i = 0; i < renderers.Count; i++)
                renderers[i].Material.Color.A = Smooth.Step(rendererAlpha[i], 0f, t4);
            for (int i = 0; i < labels.Count; i++)
                labels[i].Color.A = Smooth.Step(labelAlpha[i], 0f, t4);
            yield return null;
        } while (t4 < 1f);

        scene.Destroy(copy, LevelUpPanelRemoveDelay);
    }

    /// <summary>The rank title for the player's experience.</summary>
    public static string PlayerRank => rankForXp(_playerXP);

    public static string rankForXp(int xp)
    {
        // Below the first threshold (and for a negative amount) the player is still a trainee.
        for (int i = rankFrom.Length - 1; i >= 1; i--)
            if (xp >= rankFrom[i]) return rankTitle[i];
        return rankTitle[0];
    }

    // Bonuses: all 0 while the running match is a restart

    public static int getGoalCoinBonus() => _restart ? 0 : 2 * _currentLevel + 8;

    public static int getGoalXpBonus() => _restart ? 0 : 2 * _currentLevel + 3;

    public static int getMatchCoinBonus(MatchResult _matchResult, MatchType _matchType)
    {
        if (_restart) return 0;
        int l = _currentLevel;
        return (_matchResult, _matchType) switch
        {
            (MatchResult.Win, MatchType.Normal) => 5 * l + 95,
            (MatchResult.Win, MatchType.Tournament) => 50,
            (MatchResult.Win, MatchType.Trickshot) => 5 * l + 195,
            (MatchResult.Draw, MatchType.Normal) => 50,
            (MatchResult.Draw, MatchType.Trickshot) => 50,
            _ => 0,
        };
    }

    public static int getMatchXpBonus(MatchResult _matchResult, MatchType _matchType)
    {
        if (_restart) return 0;
        int l = _currentLevel;
        return (_matchResult, _matchType) switch
        {
            (MatchResult.Win, MatchType.Normal) => 5 * l + 45,
            (MatchResult.Win, MatchType.Tournament) => 50,
            (MatchResult.Win, MatchType.Trickshot) => 5 * l + 95,
            (MatchResult.Draw, MatchType.Normal) => 25,
            (MatchResult.Draw, MatchType.Trickshot) => 50,
            _ => 0,
        };
    }

    public static int getTournamentCoinBonus(MatchResult _finalResult) => getTournamentCoinBonus(_finalResult, _currentLevel);

    /// <summary>The tournament's coin bonus as it comes out at <paramref name="level"/>.</summary>
    public static int getTournamentCoinBonus(MatchResult _finalResult, int level)
    {
        if (_restart) return 0;
        return _finalResult switch
        {
            MatchResult.Win => 50 * level + 1950,
            MatchResult.Draw => 500,
            _ => 0,
        };
    }

    public static int getTournamentXpBonus(MatchResult _finalResult)
    {
        if (_restart) return 0;
        return _finalResult switch
        {
            MatchResult.Win => 5 * _currentLevel + 245,
            MatchResult.Draw => 75,
            _ => 0,
        };
    }

    public static int getLevelUpCoinReward() => _restart ? 0 : 2 * _currentLevel + 48;

    public static int getLevelUpXpReward() => _restart ? 0 : 2 * _currentLevel + 18;
}
