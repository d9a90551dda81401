namespace TableFlick.Screens;

/// <summary>Shows one random tip on the menu's tip label when the scene starts.</summary>
public class TipsManager : Component
{
    public const string Prefix = "Tip: ";

    private static readonly string[] tips =
    {
        "Level Up to Earn Higher Rewards",
        "Kick Off Goal Results in Foul",
        "Win Tournaments to Earn Massive Rewards",
        "Earn More XPs by Scoring More Goals",
        "Invite Friends to Play and Get Free Coins",
        "Upgrade Your Team to Defeat Tougher Opponents",
        "You Can Buy More Coins in the Store",
        "A Draw in a Tournament Match Leads to Penalty",
        "You Won't Get Rewards if You Restart a Match",
        "Score 2 Goals to Win a Tournament Match Quickly",
        "Play Trickshot Mode to Improve Your Scoring Skill",
    };

    /// <summary>Every tip, in the order of the draw.</summary>
    public static IReadOnlyList<string> Tips => tips;

    protected override void OnSceneStart()
    {
        var label = GetComponent<TextLabel>();
        if (label is not null) label.Text = Prefix + getNewTip();
    }

    /// <summary>One of the tips, each as likely as the others.</summary>
    public string getNewTip() => tips[Chance.Range(0, tips.Length)];
}
