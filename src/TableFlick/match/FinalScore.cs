namespace TableFlick.Match;

/// <summary>Fills the final score in the layout that suits the panel.</summary>
public sealed class FinalScore : Component
{
    public TextLabel? line, left, right, leftGoals, rightGoals;
    public SceneObject? board;

    /// <summary>The text of the score as shown, for tests and logs.</summary>
    public string Shown { get; private set; } = "";

    public void Show(string leftName, string rightName, int leftScore, int rightScore, bool withRewards)
    {
        string l = leftScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string r = rightScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Shown = leftName + "   " + l + " : " + r + "   " + rightName;
        if (line is not null) line.Text = withRewards ? Shown : "";
        board?.SetActive(!withRewards);
        if (left is not null) left.Text = leftName;
        if (right is not null) right.Text = rightName;
        if (leftGoals is not null) leftGoals.Text = l;
        if (rightGoals is not null) rightGoals.Text = r;
    }
}
