using System.Collections;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Profile;
using TableFlick.Replay;
using TableFlick.Units;

namespace TableFlick.Match;

/// <summary>
/// The match manager of the match and penalty scenes. Its static fields are the match record that
/// every component of the match reads and writes; they outlive the scene, and each set-up resets the
/// ones it owns. Turns and clocks live in GlobalGameManager.Turns.cs.
/// </summary>
public partial class GlobalGameManager : Component
{
    // The match record (static, whole run)

    public static string player1Name = "Player_1";
    public static string player2Name = "Player_2";
    public static Vector3 penaltyKickStartPosition = new(0, -1, -0.5f);
    public static Vector3 penaltyKickGKPosition = new(13, -1, -0.5f);
    public static Vector3 penaltyKickBallPosition = new(5, -1, -0.5f);
    public static Vector3 ballStartingPosition = new(0, -0.75f, -0.5f);
    public static Vector3 playerDestination;
    public static Vector3 AIDestination;
    public static int gameMode;
    public static bool isPenaltyKick;
    public static bool isTrickshot;
    public static bool isTournament;
    public static int round;
    public static float baseShootTime = 15;
    public static bool playersTurn;
    public static bool opponentsTurn;
    public static string? whosTurn;
    public static float timeStepToAdvanceRound = 3;
    public static bool goalHappened;
    public static bool shootHappened;
    public static bool gameIsFinished;
    public static int goalLimit = 20;
    public static int tournamentGoalLimit = 1;
    public static bool kickOff;
    public static int currentTrickshotFormation;
    public static float gameTimer;
    public static int playerGoals;
    public static int opponentGoals;
    public static float gameTime;
    /// <summary>The other player of an online match; null in local matches.</summary>
    public static IMatchRemote? remote;
    /// <summary>The side that lost an online match by forfeit, −1 when none did.</summary>
    public static int forfeitedSide = -1;
    /// <summary>A match server went down and called this online match off: it ends with nothing booked.</summary>
    public static bool calledOff;

    /// <summary>The match record as it stands before the first match of a run.</summary>
    internal static void ResetStatics()
    {
        player1Name = "Player_1";
        player2Name = "Player_2";
        turnChanges = 0;
        penaltyKickStartPosition = new(0, -1, -0.5f);
        penaltyKickGKPosition = new(13, -1, -0.5f);
        penaltyKickBallPosition = new(5, -1, -0.5f);
        ballStartingPosition = new(0, -0.75f, -0.5f);
        playerDestination = AIDestination = Vector3.Zero;
        gameMode = 0;
        isPenaltyKick = isTrickshot = isTournament = false;
        round = 0;
        baseShootTime = 15;
        playersTurn = opponentsTurn = false;
        whosTurn = null;
        timeStepToAdvanceRound = 3;
        goalHappened = shootHappened = gameIsFinished = false;
        goalLimit = 20;
        tournamentGoalLimit = 1;
        kickOff = false;
        currentTrickshotFormation = 0;
        gameTimer = 0;
        playerGoals = opponentGoals = 0;
        gameTime = 0;
        remote = null;
        forfeitedSide = -1;
        calledOff = false;
        LineUp.Clear();
    }

    // The manager's own fields

    public string cpuName = "CPU";
    public string highscoreName = "Highscore";
    public float p1ShootTime;
    public float p2ShootTime;
    public SceneObject p1TimeBar = null!;
    public SceneObject p2TimeBar = null!;
    /// <summary>The strip at each shot clock's outer end, in its side's colour.</summary>
    public SceneObject? p1TimeAccent, p2TimeAccent;
    public float p1TimeBarInitScale;
    public float p1TimeBarCurrentScale;
    public float p2TimeBarInitScale;
    public float p2TimeBarCurrentScale;
    public Color pTimeBarInitColor;
    public List<int>? usedTrickshotFormations;
    public string remainingTime = "";
    public int seconds;
    public int minutes;
    public SceneObject playerAIController = null!;
    public SceneObject opponentAIController = null!;
    public SceneObject? goalPlane;
    public SceneObject? foulPlane;
    public SceneObject ball = null!;
    public AudioClip? startWistle;
    public AudioClip? finishWistle;
    public AudioClip[] goalSfx = Array.Empty<AudioClip>();
    public AudioClip[] goalHappenedSfx = Array.Empty<AudioClip>();
    public AudioClip[] crowdChants = Array.Empty<AudioClip>();
    public AudioClip? switchTurns;
    public bool canPlayCrowdChants;
    public SceneObject? fireWorks;
    public SceneObject gameStatusPlane = null!;
    public SceneObject continueTournamentBtn = null!;
    public SceneObject? restartBtn;
    public SceneObject? endMenuBtn;
    public SceneObject? resultPlane;
    public SceneObject? statusTextureObject;
    public Texture[] statusModes = Array.Empty<Texture>();
    public SceneObject? winBonusCoinText;
    public SceneObject? audienceBonusCoinText;
    public SceneObject? goalBonusCoinText;
    public SceneObject? totalBonusCoinText;
    public SceneObject? winBonusXpText;
    public SceneObject? audienceBonusXpText;
    public SceneObject? goalBonusXpText;
    public SceneObject? totalBonusXpText;
    public SceneObject? winBonusLabel;
    public SceneObject? goalBonusLabel;
    public SceneObject[] player2Team = Array.Empty<SceneObject>();
    public SceneObject[] cpuTeam = Array.Empty<SceneObject>();
    public SceneObject timeText = null!;
    public SceneObject playerGoalsText = null!;
    public SceneObject opponentGoalsText = null!;
    public SceneObject playerOneName = null!;
    public SceneObject playerTwoName = null!;
    public int trickshotHighscore;
    /// <summary>
    /// The colour of each side this match: its team's main colour, the second side's its away colour
    /// when the two would look alike (the second side's record in a lone trickshot keeps the second
    /// side's own).
    /// </summary>
    public Color firstSideColour = Palette.PlayerOne, secondSideColour = Palette.PlayerTwo;

    // Resolved once at set-up so the per-frame step touches no lookups.
    private AudioSource source = null!;
    private Renderer? p1BarRenderer, p2BarRenderer;
    private TextLabel? timeLabel, playerGoalsLabel, opponentGoalsLabel, playerOneLabel, playerTwoLabel;
    private BallManager? ballManager;
    private readonly WaitSeconds chantPause = new(5);
    private int shownPlayerGoals = int.MinValue, shownOpponentGoals = int.MinValue, shownSecondsLeft = int.MinValue;

    /// <summary>What this match counts about itself for the end panel; never stored.</summary>
    public readonly MatchSummary summary = new();
    private ReplayRecorder? recorder;

    /// <summary>The ball's manager, for the turn change to colour its trail.</summary>
    public BallManager? BallComponent => ballManager;

    // Set-up

    protected override void OnCreate()
    {
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent(new AudioSource());

        // 1. the match record and the instance
        goalHappened = shootHappened = gameIsFinished = playersTurn = opponentsTurn = false;
        kickOff = true;
        playerGoals = opponentGoals = 0;
        gameTime = 0;
        round = 1;
        seconds = minutes = 0;
        canPlayCrowdChants = true;

        // 2. the mode
        gameMode = Store.HasKey(StoreKeys.GameMode) ? Store.GetInt(StoreKeys.GameMode) : 0;
        if (gameMode != 0 && gameMode != 1)
        {
            // The menus store only 0 and 1; any other mode would leave both second sides on the
            // pitch and no shot reported, so such a value plays as a match against the CPU.
            Log.Info($"Match set-up: stored \"GameMode\" {gameMode} is not a mode; playing against the CPU.");
            gameMode = 0;
        }
        isPenaltyKick = Store.GetInt(StoreKeys.IsPenalty) == 1;
        isTrickshot = Store.GetInt(StoreKeys.IsTrickshot) == 1;
        isTournament = Store.GetInt(StoreKeys.IsTournament) == 1;
        pace = LineUp.Pace is int agreed && Enum.IsDefined((TurnPace)agreed) ? (TurnPace)agreed : PlayerSettings.StoredTurnPace;

        // 3. shoot-out spots
        setDestinationForPenaltyMode();

        // 4. shot clocks: the second clock always uses the stored second player's team, also against the CPU
        p1ShootTime = baseShootTime + LineUp.Attributes(0).Y;
        p2ShootTime = baseShootTime + LineUp.Attributes(1).Y;
        Log.Info("P1 shoot time: " + Fmt(p1ShootTime) + " // P2 shoot time: " + Fmt(p2ShootTime));

        // 5. panels that belong to the end of the match
        gameStatusPlane.SetActive(false);
        continueTournamentBtn.SetActive(false);

        // 6. match length
        SetMatchLength(Store.GetInt(StoreKeys.GameTime));

        // 7. shot clock bars, laid out with x scale 1
        p1BarRenderer = p1TimeBar.GetComponentInChildren<Renderer>();
        p2BarRenderer = p2TimeBar.GetComponentInChildren<Renderer>();
        if (!isPenaltyKick)
        {
            p1TimeBarInitScale = p1TimeBarCurrentScale = p1TimeBar.LocalScale.X;
            p2TimeBarInitScale = p2TimeBarCurrentScale = p2TimeBar.LocalScale.X;
            p1TimeBar.LocalScale = Vector3.One;
            p2TimeBar.LocalScale = Vector3.One;
            pTimeBarInitColor = p1BarRenderer?.Material.Color ?? Color.White;
        }

        // 8. trickshot
        if (isTrickshot)
        {
            usedTrickshotFormations = new List<int>();
            generateTrickshotFormation();
            if (gameMode != 0) trickshotHighscore = PlayerProfileManager.TrickshotHighscore;
            else opponentGoals = PlayerProfileManager.TrickshotHighscore;
        }

        // 9. partners
        playerAIController = Scenes.FindWithTag("playerAI")!;
        opponentAIController = Scenes.FindWithTag("opponentAI")!;
        ball = Scenes.FindWithTag("ball")!;
        ballManager = ball.GetComponent<BallManager>();
        recorder = ball.GetComponent<ReplayRecorder>();
        summary.clocksRun = !isPenaltyKick;

        // 10. the ball on its spot
        if (isPenaltyKick) ball.Position = penaltyKickBallPosition;
        else if (isTrickshot) ball.Position = FormationManager.getBallPositionInFormation(currentTrickshotFormation);
        else ball.Position = ballStartingPosition;

        // 11. what the mode sets up for itself
        manageGameModes();

        timeLabel = timeText.GetComponent<TextLabel>();
        playerGoalsLabel = playerGoalsText.GetComponent<TextLabel>();
        opponentGoalsLabel = opponentGoalsText.GetComponent<TextLabel>();

        // 12. each side in its team's colour: the scores, the shot clocks' strips, the ball's trail,
        // and (through the teams) the turn rings
        firstSideColour = SideColours.First;
        secondSideColour = gameMode == 1 || !isTrickshot ? SideColours.Second
            // Against the record alone the second number is no team's.
            : Palette.PlayerTwo;
        SideColours.Paint(playerGoalsLabel, firstSideColour);
        SideColours.Paint(opponentGoalsLabel, secondSideColour);
        SideColours.PaintStrip(p1TimeAccent, firstSideColour);
        SideColours.PaintStrip(p2TimeAccent, secondSideColour);
        playerOneLabel = playerOneName.GetComponent<TextLabel>();
        playerTwoLabel = playerTwoName.GetComponent<TextLabel>();
    }

    private static string Fmt(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Match length from the stored choice; a value the menus never store keeps a valid length.</summary>
    private static void SetMatchLength(int choice)
    {
        switch (choice)
        {
            case -2: gameTimer = 60; break;
            case -1: gameTimer = 120 + 5 * (PlayerProfileManager.PlayerCurrentLevel / 5); break;
            case 0: gameTimer = 180; break;
            case 1: gameTimer = 300; break;
            case 2: gameTimer = 420; break;
            default:
                // The last match's length stands; on the first match of a run there is none, so the
                // default length keeps the match playable instead of ending at once.
                if (gameTimer <= 0) gameTimer = 180;
                Log.Info($"Match length: stored \"GameTime\" {choice} is not a known choice; playing {Fmt(gameTimer)} seconds.");
                break;
        }
    }

    public void manageGameModes()
    {
        if (gameMode == 1)
        {
            cpuTeam = Scenes.FindAllWithTag("Opponent");
            foreach (var u in cpuTeam) u.SetActive(false);
            opponentAIController.SetActive(false);
        }
        else if (gameMode == 0)
        {
            player2Team = Scenes.FindAllWithTag("Player_2");
            foreach (var u in player2Team) u.SetActive(false);
        }
    }

    public void setDestinationForPenaltyMode()
    {
        if (round % 2 == 1)
        {
            playerDestination = penaltyKickStartPosition;
            AIDestination = penaltyKickGKPosition;
        }
        else
        {
            playerDestination = penaltyKickGKPosition;
            AIDestination = penaltyKickStartPosition;
        }
    }

    // Scene start, per frame

    protected override void OnSceneStart()
    {
        flickGuide = Scenes.FindComponent<FlickGuide>();
        GatherTableBodies();
        StartTask(OpeningTask());
    }

    private IEnumerator OpeningTask()
    {
        yield return new WaitSeconds(1.5f);
        playSfx(startWistle);
        roundTurnManager();
    }

    protected override void OnUpdate()
    {
        if (!gameIsFinished)
        {
            manageGameStatus();
            if (!isPenaltyKick) updateTimeBars();
        }
        // A chant task started while one is pausing ends at once; skipping the start is the same
        // and keeps the frame free of allocations.
        if (canPlayCrowdChants) StartTask(playCrowdChants());
    }

    public IEnumerator playCrowdChants()
    {
        if (!canPlayCrowdChants) yield break;
        canPlayCrowdChants = false;
        if (crowdChants.Length > 0)
            source.PlayOneShot(crowdChants[Chance.Range(0, crowdChants.Length)], 1f);
        yield return chantPause.Set(Chance.Range(5, 10));
        canPlayCrowdChants = true;
    }

    /// <summary>The main sound slot: a new clip cuts the one before it short.</summary>
    public void playSfx(AudioClip? _clip)
    {
        source.Clip = _clip;
        if (source.IsPlaying) source.Stop();
        source.Play();
    }

    private static void SetLabel(TextLabel? label, string text)
    {
        if (label is not null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
