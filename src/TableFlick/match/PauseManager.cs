using System.Collections;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;
using TableFlick.Replay;

namespace TableFlick.Match;

/// <summary>
/// The pause overlay of the match scenes: Escape (or the pause button) stops game time and sound and
/// opens the panel, where the player may pick another owned formation for the next kick-off; R
/// replays at once. It also takes the buttons that leave the match, the end-of-match ones included,
/// paused or not. Its taps fire on the press and act at once, with no sound and no pulse.
/// </summary>
public sealed class PauseManager : ScreenController<PauseManager.Act>
{
    public enum Page
    {
        PLAY = 0,
        PAUSE = 1,
    }

    public enum Act { TogglePause, Restart, Menu, ContinueTournament, PreviousFormation, NextFormation, ReplayLastGoal, ReplayWinningGoal }

    public const float ListenerVolume = 0.9f;

    public bool isPaused;
    public float savedTimeScale;
    public SceneObject? pausePlane;
    public string[] availableFormations = Array.Empty<string>();
    public Texture[] availableFormationTextures = Array.Empty<Texture>();
    public SceneObject? p1FormationLabel;
    public SceneObject? p1Formation;
    public int p1FormationCounter;
    public bool isOwnedF1 = true;
    /// <summary>The second player's formation on the panel, read from the store when their panel opens.</summary>
    public int p2FormationCounter;
    /// <summary>
    /// The panel open now is the second player's: in the two-player mode, paused at their own
    /// kick-off. Otherwise the selector is the first player's, as ever.
    /// </summary>
    public bool secondPicks;
    public Page currentPage = Page.PLAY;

    /// <summary>The formation selector's group, its caption, and the line shown in its place where formations do not apply.</summary>
    public SceneObject? formationPicker, formationCaption, fixedLayoutNote;
    /// <summary>The panel's restart, resume and menu buttons, left to right, <see cref="buttonGap"/> apart.</summary>
    public SceneObject[] panelButtons = Array.Empty<SceneObject>();
    public float buttonGap;
    /// <summary>The panel's back and title: without the selector the panel closes up round the buttons.</summary>
    public SceneObject? panelBack, panelTitle;

    // The panel as built (full height, title and buttons where the scene put them), read at the first pause.
    private bool layoutRead;
    private Vector2 fullBack;
    private float fullTitleY, fullButtonsY, edgeMargin;

    /// <summary>The panel's height without the selector, and how far its title and buttons then move in.</summary>
    public const float CompactBackHeight = 10.6f;

    public const string FormationCaption = "YOUR FORMATION", PlayerOneFormationCaption = "PLAYER 1 FORMATION",
        PlayerTwoFormationCaption = "PLAYER 2 FORMATION";
    public const string TrickshotLayoutNote = "Every trickshot puzzle sets its own places";
    public const string ShootOutLayoutNote = "One kicker and one keeper: no formation to pick";
    public const string RestartRefusedLine = "Pause: a decided tournament match stands; it cannot be restarted.";

    /// <summary>
    /// A tournament match, once decided, stands: its result and rewards are booked and the ladder has
    /// moved on, so a replay would book it again. Both restarts (R and the button) are refused then.
    /// </summary>
    public static bool RestartRefused => (GlobalGameManager.isTournament && GlobalGameManager.gameIsFinished) || Online;

    /// <summary>An online match: the other player's clocks run on, so a pause here is a menu of this computer only, and R restarts nothing.</summary>
    public static bool Online => GlobalGameManager.remote is not null;

    /// <summary>Formations matter where a side re-forms after a goal: not in trickshot puzzles, not in the shoot-out.</summary>
    // Online both tables must re-form alike, so the line-up stays as agreed in the lobby.
    public static bool FormationsApply => !GlobalGameManager.isTrickshot && !GlobalGameManager.isPenaltyKick && !Online;

    public PauseManager() : base(buttonAnimationSpeed: 11f) { }

    protected override bool PollsOnPress => true;

    private GlobalGameManager? game;

    /// <summary>The end-of-match panel is up.</summary>
    private bool EndPanelShown
    {
        get
        {
            game ??= Scenes.FindWithTag("GameController")?.GetComponent<GlobalGameManager>();
            var plane = game?.gameStatusPlane;
            return plane is not null && plane.ActiveInHierarchy;
        }
    }

    // During play the keys belong to the match: the focus is offered on the pause and end panels only.
    protected override bool FocusOpen => isPaused || EndPanelShown;

    // On the end panel Space is the goal replay's key; Enter presses there.
    protected override bool SpacePresses => isPaused;

    protected override string? DefaultFocus =>
        isPaused ? "ResumeBtn"
        : game?.continueTournamentBtn is { } c && c.ActiveInHierarchy ? "ContinueTournamentBtn" : "RestartBtn";

    protected override bool Focusable(SceneObject button) => button.Name != "PauseBtn";

    // Each pause and end panel starts on its own default (RESUME, RESTART), not where the last match was left.
    protected override bool FocusComesBack => false;

    /// <summary>The match's instant replay: while it plays, the keys and the pointer are its own.</summary>
    public InstantReplay? replay;

    protected override bool InputHeld => replay is { HoldsInput: true };

    protected override void DescribeButtons(ButtonTable table) => table
        .Add("PauseBtn", Act.TogglePause)
        .Add("ResumeBtn", Act.TogglePause)
        .Add("RestartBtn", Act.Restart)
        .Add("MenuBtn", Act.Menu)
        .Add("ContinueTournamentBtn", Act.ContinueTournament)
        .Add("p1-FBL", Act.PreviousFormation)
        .Add("p1-FBR", Act.NextFormation)
        .Add(SummaryTable.ReplayButtonName, Act.ReplayLastGoal)
        .Add(SummaryTable.WinningGoalButtonName, Act.ReplayWinningGoal);

    protected override void OnScreenCreate()
    {
        isPaused = false;
        p1FormationCounter = PlayerProfileManager.PlayerCurrentFormation;
        availableFormations = FormationManager.AvailableFormations;
        availableFormationTextures = FormationManager.AvailableFormationTextures;
        Clock.TimeScale = 1f;
        Clock.FixedDeltaTime = 0.02f;
        pausePlane?.SetActive(false);
    }

    /// <summary>
    /// The pause was opened because the window went away. A press held on a disc then is kept as it
    /// stands rather than spent: once the player resumes still holding it, the aim goes on; let go
    /// before that, it ends without a shot.
    /// </summary>
    public static bool awayPause;

    public static void ResetStatics() => awayPause = false;

    public const string AwayPauseLine = "Pause: the window lost the focus.";

    protected override void OnScreenUpdate()
    {
        if (Input.WindowFocusLost && !isPaused && PlayerSettings.PauseWhenAway && !GlobalGameManager.gameIsFinished && !Online)
        {
            Log.Info(AwayPauseLine);
            PauseGame();
            awayPause = true;
        }
        if (Input.KeyReleased(Key.Escape) && !EscapeClosedGuide()) togglePause();
        if (Input.KeyPressed(Key.R) && Online) { }
        else if (Input.KeyPressed(Key.R) && RestartRefused) Log.Info(RestartRefusedLine);
        else if (Input.KeyPressed(Key.R))
        {
            // Leaving always resumes first, so the replay starts with sound on.
            if (isPaused) UnPauseGame();
            Scenes.Load(Scenes.CurrentId);
        }
    }

    private FlickGuide? guide;

    private bool EscapeClosedGuide()
    {
        guide ??= Scenes.FindComponent<FlickGuide>();
        return guide is not null && guide.TakesEscapeRelease();
    }

    protected override IEnumerator? RunAction(Act action, SceneObject button)
    {
        switch (action)
        {
            case Act.TogglePause:
                togglePause();
                break;
            case Act.Restart:
                if (RestartRefused)
                {
                    Log.Info(RestartRefusedLine);
                    break;
                }
                PlayerProfileManager.RestartMatch = true;
                UnPauseGame();
                return LoadAsynchronous(Scenes.CurrentId);
            case Act.Menu:
                UnPauseGame();
                LoadScene(SceneIds.Menu);
                break;
            case Act.ContinueTournament:
                UnPauseGame();
                if (Store.GetInt(StoreKeys.IsPenalty) == 1) return LoadAsynchronous(SceneIds.Penalty);
                LoadScene(SceneIds.Tournament);
                break;
            case Act.PreviousFormation:
                stepFormation(-1);
                break;
            case Act.NextFormation:
                stepFormation(+1);
                break;
            case Act.ReplayLastGoal:
                replay?.PlayLastGoal();
                break;
            case Act.ReplayWinningGoal:
                replay?.PlayWinningGoal();
                break;
        }
        return null;
    }

    public void togglePause()
    {
        if (currentPage == Page.PAUSE) UnPauseGame();
        else PauseGame();
    }

    public void PauseGame()
    {
        Log.Info("Game in Paused...");
        isPaused = true;
        savedTimeScale = Clock.TimeScale;
        if (!Online)
        {
            Clock.TimeScale = 0f;
            AudioListener.Volume = 0f;
        }
        pausePlane?.SetActive(true);
        arrangePanel();
        showFormation();
        currentPage = Page.PAUSE;
    }

    /// <summary>Shows on the panel only what can be used in this match.</summary>
    private void arrangePanel()
    {
        bool formations = FormationsApply;
        formationPicker?.SetActive(formations);
        bool two = GlobalGameManager.gameMode == 1;
        // The kick-off is the moment a side thinks of its line-up: the second player's comes then.
        secondPicks = two && formations && GlobalGameManager.kickOff && GlobalGameManager.opponentsTurn;
        if (secondPicks) p2FormationCounter = PlayerProfileManager.Player2Foramtion;
        SetLabel(formationCaption, !two ? FormationCaption : secondPicks ? PlayerTwoFormationCaption : PlayerOneFormationCaption);
        if (fixedLayoutNote is not null)
        {
            fixedLayoutNote.SetActive(!formations);
            SetLabel(fixedLayoutNote, GlobalGameManager.isTrickshot ? TrickshotLayoutNote : ShootOutLayoutNote);
        }

        if (panelButtons.Length != 3) return;
        ReadLayout();
        // Without the selector the panel closes up: a shorter back, the title and the buttons moved in.
        float shrink = formations ? 0f : (fullBack.Y - CompactBackHeight) / 2f;
        SetBackHeight(formations ? fullBack.Y : CompactBackHeight);
        if (panelTitle is not null) MoveTo(panelTitle, panelTitle.LocalPosition.X, fullTitleY - shrink);

        bool restart = !RestartRefused;
        panelButtons[0].SetActive(restart);
        // Without the restart button the other two close up round the middle.
        float resumeX = restart ? 0f : -buttonGap / 2f, menuX = restart ? buttonGap : buttonGap / 2f;
        float buttonsY = fullButtonsY + shrink;
        MoveTo(panelButtons[0], -buttonGap, buttonsY);
        MoveTo(panelButtons[1], resumeX, buttonsY);
        MoveTo(panelButtons[2], menuX, buttonsY);
    }

    private void ReadLayout()
    {
        if (layoutRead) return;
        layoutRead = true;
        var back = panelBack?.GetComponent<Renderer>();
        fullBack = back is null ? new Vector2(CompactBackHeight) : new Vector2(back.Size.X, back.Size.Y);
        var edge = panelBack?.FindChild(panelBack.Name + "-edge")?.GetComponent<Renderer>();
        edgeMargin = edge is null ? 0f : edge.Size.Y - fullBack.Y;
        fullTitleY = panelTitle?.LocalPosition.Y ?? 0f;
        fullButtonsY = panelButtons[1].LocalPosition.Y;
    }

    private void SetBackHeight(float height)
    {
        if (panelBack is null) return;
        var back = panelBack.GetComponent<Renderer>();
        // The back's edge is a child a little larger than the back itself.
        var edge = panelBack.FindChild(panelBack.Name + "-edge")?.GetComponent<Renderer>();
        if (back is not null) back.Size = new Vector3(back.Size.X, height, back.Size.Z);
        if (edge is not null) edge.Size = new Vector3(edge.Size.X, height + edgeMargin, edge.Size.Z);
    }

    private static void MoveTo(SceneObject o, float x, float y)
    {
        var p = o.LocalPosition;
        o.LocalPosition = new Vector3(x, y, p.Z);
    }

    private static void SetLabel(SceneObject? o, string text)
    {
        var label = o?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }

    public void UnPauseGame()
    {
        Log.Info("Unpause");
        awayPause = false;
        // Only a pause has a scale to give back: leaving by an end-of-match button without one
        // must not stop the game's clock on the way out.
        if (isPaused && !Online) Clock.TimeScale = savedTimeScale;
        isPaused = false;
        AudioListener.Volume = Store.GetInt(StoreKeys.Audio) != 0 ? ListenerVolume : 0f;
        if (pausePlane is not null)
        {
            pausePlane.SetActive(false);
            PlayerProfileManager.PlayerCurrentFormation = p1FormationCounter;
            if (secondPicks) PlayerProfileManager.Player2Foramtion = p2FormationCounter;
        }
        secondPicks = false;
        currentPage = Page.PLAY;
    }

    /// <summary>Steps to the previous (−1) or next (+1) owned formation, wrapping round the list.</summary>
    public void stepFormation(int direction)
    {
        ref int counter = ref ShownCounter;
        int start = counter;
        // One round of the list at most: with nothing owned the selection stays as it is.
        for (int tries = 0; tries < Math.Max(1, availableFormations.Length); tries++)
        {
            counter += direction;
            fixCounterLengths();
            if (PlayerProfileManager.isOwnedFormation(counter))
            {
                isOwnedF1 = true;
                showFormation();
                return;
            }
        }
        Log.Info("Pause: no owned formation to choose; keeping formation " + start + ".");
        counter = start;
    }

    /// <summary>The counter of the side whose formation the panel shows.</summary>
    private ref int ShownCounter => ref secondPicks ? ref p2FormationCounter : ref p1FormationCounter;

    public override void fixCounterLengths()
    {
        p1FormationCounter = wrapCounter(p1FormationCounter, availableFormations.Length);
        p2FormationCounter = wrapCounter(p2FormationCounter, availableFormations.Length);
    }

    private void showFormation()
    {
        int i = ShownCounter;
        var label = p1FormationLabel?.GetComponent<TextLabel>();
        if (label is not null) label.Text = (uint)i < (uint)availableFormations.Length ? availableFormations[i] : "";
        var picture = p1Formation?.GetComponent<Renderer>();
        if (picture is not null)
            picture.Material.MainTexture = (uint)i < (uint)availableFormationTextures.Length ? availableFormationTextures[i] : null;
        // The diagrams are drawn for the first side; the second lines up facing the other way.
        if (p1Formation is not null)
        {
            var scale = p1Formation.LocalScale;
            float x = MathF.Abs(scale.X) * (secondPicks ? -1f : 1f);
            if (scale.X != x) p1Formation.LocalScale = new Vector3(x, scale.Y, scale.Z);
        }
    }
}
