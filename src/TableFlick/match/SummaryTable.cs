/*
 * Writes a match's summary into the card's labels, two values to a row, then reads those labels
 * back into one line of text, so that line tells what the card holds.
 */
using TableFlick.Replay;

namespace TableFlick.Match;

/// <summary>Fills the card from the match's own count.</summary>
public sealed class SummaryTable : Component
{
    // The card's buttons and note, named here for the pause screen that drives them.
    public const string ReplayButtonName = "SummaryReplayBtn";
    public const string WinningGoalButtonName = "WinningGoalBtn";
    public const string NoGoalNoteName = "SummaryNoGoal";
    /// <summary>
    /// The order is tied to the row numbers in Show: a new caption needs its own Set calls there
    /// and two more labels.
    /// </summary>
    public static readonly string[] RowCaptions = { "Shots", "On the ball", "Goals", "Fouls", "Longest shot clock" };

    public TextLabel? leftName, rightName;
    /// <summary>
    /// Row by row, side 0 before side 1, so five rows take ten labels.
    /// </summary>
    public TextLabel[] values = Array.Empty<TextLabel>();

    /// <summary>The rows as shown, "Shots 4 : 3" and so on, for tests and logs.</summary>
    public string Shown { get; private set; } = "";

    public void Show(MatchSummary s, string left, string right)
    {
        if (leftName is not null) leftName.Text = left;
        if (rightName is not null) rightName.Text = right;
        var shown = new System.Text.StringBuilder();
        for (int side = 0; side < 2; side++)
        {
            Set(0, side, MatchSummary.Count(s.shots[side]));
            Set(1, side, MatchSummary.Count(s.onTheBall[side]));
            Set(2, side, MatchSummary.Count(s.goals[side]));
            Set(3, side, MatchSummary.Count(s.fouls[side]));
            Set(4, side, s.Clock(side));
        }
        for (int row = 0; row < RowCaptions.Length; row++)
        {
            if (row > 0) shown.Append(" | ");
            shown.Append(RowCaptions[row]).Append(' ').Append(Value(row, 0)).Append(" : ").Append(Value(row, 1));
        }
        Shown = shown.ToString();
    }

    private void Set(int row, int side, string text)
    {
        // Goals (row 2) for side 1 land at 2 * 2 + 1 = 5; an index past the array's end is
        // skipped.
        int i = row * 2 + side;
        if (i < values.Length) values[i].Text = text;
    }

    /// <summary>
    /// A missing label reads as empty, so its row keeps the caption and colon.
    /// </summary>
    private string Value(int row, int side) => row * 2 + side < values.Length ? values[row * 2 + side].Text : "";
}
