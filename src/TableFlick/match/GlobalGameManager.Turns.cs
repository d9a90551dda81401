using System.Numerics;
using TableFlick.Units;

namespace TableFlick.Match;

/// <summary>Turns, shot clocks and the match clock.</summary>
public partial class GlobalGameManager
{
    private static readonly Color ClockRed = new(1f, 0.3f, 0.3f, 1f);

    /// <summary>
    /// Counts the turn changes that went through, for whatever announces a new turn (the caption)
    /// without the turn rules having to know about it.
    /// </summary>
    public static int turnChanges;

    // The first-match guide, found at the scene's start: while it is up, the guided side's clock waits.
    private FlickGuide? flickGuide;

    public void roundTurnManager()
    {
        if (gameIsFinished || goalHappened) return;
        turnChanges++;
        shootHappened = false;
        if (!isPenaltyKick)
        {
            fillTimeBar(1);
            fillTimeBar(2);
        }
        if (!kickOff) source.PlayOneShot(switchTurns, 2f);

        if (round % 2 == 1)
        {
            playersTurn = true;
            opponentsTurn = false;
            playerController.canShoot = true;
            OpponentAI.opponentCanShoot = false;
            whosTurn = "player";
        }
        else
        {
            playersTurn = false;
            opponentsTurn = true;
            playerController.canShoot = false;
            OpponentAI.opponentCanShoot = true;
            whosTurn = "opponent";
        }
        ballManager?.NewTurn(SideColours.Lifted(playersTurn ? firstSideColour : secondSideColour, SideColours.TrailBrightness));
        if (gameMode == 1) playerController.canShoot = true;
    }

    public void setNewRound(int _lastTurnID)
    {
        // Any other ID leaves round alone, and the same side goes on.
        if (_lastTurnID == 2) round = 1;
        else if (_lastTurnID == 1) round = 2;
        roundTurnManager();
    }

    /// <summary>
    /// An ID other than 1 fills the second bar.
    /// </summary>
    public void fillTimeBar(int _ID)
    {
        if (_ID == 1)
        {
            p1TimeBarCurrentScale = p1TimeBarInitScale;
            p1TimeBar.LocalScale = Vector3.One;
            if (p1BarRenderer is not null) p1BarRenderer.Material.Color = pTimeBarInitColor;
        }
        else
        {
            p2TimeBarCurrentScale = p2TimeBarInitScale;
            p2TimeBar.LocalScale = Vector3.One;
            if (p2BarRenderer is not null) p2BarRenderer.Material.Color = pTimeBarInitColor;
        }
    }

    public void updateTimeBars()
    {
        if (gameIsFinished || goalHappened || shootHappened) return;
        // An emptied clock hands the turn over in the frame after it emptied, and only in a frame in
        // which the match runs: a pause opened in between keeps the turn where it is. (While paused
        // the bars would not move anyway.)
        if (Clock.DeltaTime <= 0f) return;
        if (p1TimeBarCurrentScale <= 0)
        {
            p1TimeBarCurrentScale = 0;
            // Online, the deciding table hands the turn over; this one waits for its word.
            if (remote is { Follows: true }) return;
            remote?.ClockRanOut(0);
            summary.ClockRanOut(0, p1ShootTime);
            if (isTrickshot) TrickshotClockExpired(1);
            else setNewRound(1);
            return;
        }
        if (p2TimeBarCurrentScale <= 0)
        {
            p2TimeBarCurrentScale = 0;
            if (remote is { Follows: true }) return;
            // Before the first turn the second bar runs without anyone on turn; that is no spell.
            if (opponentsTurn) summary.ClockRanOut(1, p2ShootTime);
            if (opponentsTurn) remote?.ClockRanOut(1);
            if (isTrickshot && gameMode == 1) TrickshotClockExpired(2);
            else setNewRound(2);
            return;
        }
        if (playersTurn)
        {
            if (flickGuide is null || !flickGuide.HoldsShotClock(secondSide: false))
                p1TimeBarCurrentScale = RunBar(p1TimeBar, p1BarRenderer, p1TimeBarCurrentScale, p1ShootTime);
            fillTimeBar(2);
        }
        else
        {
            if (flickGuide is null || !opponentsTurn || !flickGuide.HoldsShotClock(secondSide: true))
                p2TimeBarCurrentScale = RunBar(p2TimeBar, p2BarRenderer, p2TimeBarCurrentScale, p2ShootTime);
            fillTimeBar(1);
        }
    }

    private static float RunBar(SceneObject bar, Renderer? renderer, float current, float clockSeconds)
    {
        // A frame of 0.1 s on a 10 s clock takes 0.01 off the bar. The last step may land below
        // zero; updateTimeBars sets it back to 0 in the next running frame.
        current -= Clock.DeltaTime / clockSeconds;
        var s = bar.LocalScale;
        bar.LocalScale = new Vector3(current, s.Y, s.Z);
        // Red stays at 1 while green and blue fall with the remaining time, which turns the bar
        // red as it empties.
        float shade = Smooth.Step(0f, 1f, current);
        if (renderer is not null) renderer.Material.Color = new Color(1f, shade, shade, 1f);
        return current;
    }


    // Each clock text is made once per run and reused, so the ticking clock allocates nothing.
    private static readonly string?[] clockTexts = new string?[100 * 60];

    private static string ClockText(int minutes, int seconds)
    {
        // 1:05 gives index 65. Negative seconds are turned away because 1 and −5 would land on 55,
        // the place of 0:55; times of 100 minutes or more are formatted afresh.
        int i = minutes * 60 + seconds;
        if ((uint)i >= (uint)clockTexts.Length || seconds < 0)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);
        return clockTexts[i] ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);
    }

    public void manageGameStatus()
    {
        int r = (int)MathF.Ceiling(gameTimer - Clock.TimeSinceLevelLoad);
        // A table that follows another's stands at 0:00 until the deciding table's end arrives.
        if (r < 0) r = 0;
        seconds = r % 60;
        minutes = r / 60;
        if (isPenaltyKick)
        {
            seconds = 0;
            minutes = 2;
        }
        else if (seconds == 0 && r == 0 && remote is not { Follows: true })
        {
            gameIsFinished = true;
            manageGameFinishState();
        }
        if (!isPenaltyKick && minutes == 0 && seconds <= 20 && timeLabel is not null)
            timeLabel.Color = ClockRed;

        int key = minutes * 60 + seconds;
        if (key != shownSecondsLeft || remainingTime.Length == 0)
        {
            shownSecondsLeft = key;
            remainingTime = ClockText(minutes, seconds);
        }
        SetLabel(timeLabel, remainingTime);

        if (playerGoals != shownPlayerGoals)
        {
            shownPlayerGoals = playerGoals;
            SetLabel(playerGoalsLabel, playerGoals.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (opponentGoals != shownOpponentGoals)
        {
            shownOpponentGoals = opponentGoals;
            SetLabel(opponentGoalsLabel, opponentGoals.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (gameMode == 0)
        {
            SetLabel(playerOneLabel, player1Name);
            SetLabel(playerTwoLabel, isTrickshot ? highscoreName : cpuName);
        }
        else if (gameMode == 1)
        {
            SetLabel(playerOneLabel, LineUp.Name(0) ?? "Player_1");
            SetLabel(playerTwoLabel, LineUp.Name(1) ?? player2Name);
        }
    }
}
