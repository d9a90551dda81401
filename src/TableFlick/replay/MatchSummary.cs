using System.Globalization;

namespace TableFlick.Replay;

/// <summary>
/// What the match counts about itself for the end panel: shots of each side, shots that got the
/// ball touched, goals, fouls and the longest spell a side took on its shot clock. It lives with the
/// match manager of one scene and is never stored. Side 0 is the first side ("Player"), side 1
/// the other ("Player_2" or "Opponent").
/// </summary>
public sealed class MatchSummary
{
    public readonly int[] shots = new int[2];
    public readonly int[] onTheBall = new int[2];
    public readonly int[] goals = new int[2];
    public readonly int[] fouls = new int[2];
    /// <summary>Seconds of its shot clock each side used at most in one turn (a clock run out counts whole).</summary>
    public readonly float[] longestClock = new float[2];
    /// <summary>False in the shoot-out, where no shot clock runs.</summary>
    public bool clocksRun = true;

    private int lastShooter = -1;
    private bool lastShotTouched;

    /// <summary>0 for "Player", 1 for "Player_2" and "Opponent", −1 for any other name.</summary>
    public static int SideOf(string name) => name switch
    {
        "Player" => 0,
        "Player_2" or "Opponent" => 1,
        _ => -1,
    };

    public int TotalGoals => goals[0] + goals[1];

    /// <summary>A shot by <paramref name="by"/> after <paramref name="clockUsed"/> seconds of its turn.</summary>
    public void Shot(string by, float clockUsed)
    {
        int side = SideOf(by);
        lastShooter = side;
        lastShotTouched = false;
        if (side < 0) return;
        shots[side]++;
        Longest(side, clockUsed);
    }

    /// <summary>A disc touched the ball while the last shot was in play; each shot counts once.</summary>
    public void BallTouched()
    {
        if (lastShooter < 0 || lastShotTouched) return;
        lastShotTouched = true;
        onTheBall[lastShooter]++;
    }

    /// <summary>A counted goal; the ball reports "Player" (in the far goal) or "Opponent".</summary>
    public void Goal(string scorer)
    {
        int side = SideOf(scorer);
        if (side >= 0) goals[side]++;
    }

    /// <summary>
    /// A goal straight from the kick-off: the foul is the kicking side's, which took the last shot;
    /// without a shot on record, the side whose goal the ball entered did not commit it.
    /// </summary>
    public void Foul(string goalBy)
    {
        int side = lastShooter >= 0 ? lastShooter : SideOf(goalBy);
        if (side >= 0) fouls[side]++;
    }

    /// <summary>Side <paramref name="side"/> let its whole clock of <paramref name="clockSeconds"/> run out.</summary>
    public void ClockRanOut(int side, float clockSeconds)
    {
        if (side is 0 or 1) Longest(side, clockSeconds);
    }

    private void Longest(int side, float seconds)
    {
        if (float.IsFinite(seconds) && seconds > longestClock[side]) longestClock[side] = seconds;
    }

    /// <summary>A count as shown: "3".</summary>
    public static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A spell on the clock as shown: "12.4 s"; "–" where no clock runs.</summary>
    public string Clock(int side) =>
        clocksRun ? longestClock[side].ToString("0.0", CultureInfo.InvariantCulture) + " s" : "–";
}
