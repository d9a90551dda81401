using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;

namespace TableFlick.Builders;

/// <summary>
/// The end-of-match panel of the match scenes: a veil over the pitch, the outcome picture, the final
/// score, the rewards table, the buttons that lead on and the fireworks; and, with it, the pause
/// overlay every match scene carries.
/// </summary>
public static class MatchEndPanel
{
    /// <summary>Height of the panel; the veil lies just under it, the fireworks between the two.</summary>
    public const float PanelZ = -8f;

    private static readonly Vector2 BackSize = new(21f, 19.6f);
    private static readonly Vector2 ButtonSize = new(8.6f, 1.9f);
    private const float ButtonY = -7.55f, ButtonX = 4.8f;

    // Columns of the rewards table, in the rewards panel's own coordinates.
    private const float LabelX = -7.9f, CoinX = 3.2f, XpX = 7.9f;

    /// <summary>The panel stands left of the middle; the summary card beside it balances the pair.</summary>
    public const float PanelX = -(SummaryGap + SummaryWidth) / 2f;
    private const float SummaryGap = 0.7f, SummaryWidth = 10.4f;

    public static void Build(Scene scene, GlobalGameManager gm)
    {
        var panel = scene.Create("GameStatusPlane", "Untagged", new Vector3(PanelX, -0.35f, PanelZ));
        var veil = scene.Create(panel, "StatusVeil", "Untagged", new Vector3(-PanelX, 0.65f, 0.1f));
        veil.AddComponent(new Renderer(MeshShape.Quad, new Vector3(46, 26, 1), new Material(new Color(0.01f, 0.02f, 0.05f, 0.72f), null, unlit: true)));
        Ui.Panel(scene, panel, "StatusBack", Vector3.Zero, BackSize, Palette.Panel, 0.6f);

        var picture = scene.Create(panel, "StatusTexture", "Untagged", new Vector3(0, 6.75f, -0.1f));
        picture.AddComponent(new Renderer(MeshShape.Quad, new Vector3(12.48f, 5.2f, 1), new Material(Color.White, null, unlit: true)));
        gm.statusTextureObject = picture;
        gm.statusModes = OutcomeArt.Shared;

        gm.finalScoreText = BuildScore(scene, panel);

        gm.resultPlane = BuildRewards(scene, panel, gm);

        gm.restartBtn = Ui.Button(scene, panel, "RestartBtn", new Vector3(-ButtonX, ButtonY, -0.2f), ButtonSize, "RESTART", Palette.Button, 0.75f);
        gm.endMenuBtn = Ui.Button(scene, panel, "MenuBtn", new Vector3(ButtonX, ButtonY, -0.2f), ButtonSize, "MENU", Palette.ButtonQuiet, 0.75f);
        // Takes the restart button's place after a tournament match.
        gm.continueTournamentBtn = Ui.Button(scene, panel, "ContinueTournamentBtn", new Vector3(-ButtonX, ButtonY, -0.2f), ButtonSize, "CONTINUE", Palette.ButtonAlt, 0.75f);

        gm.summaryCard = SummaryCard.Build(scene, panel, new Vector3(BackSize.X / 2 + SummaryGap + SummaryWidth / 2, 0, 0))
            .GetComponent<SummaryTable>();

        gm.gameStatusPlane = panel;
        gm.fireWorks = Fireworks.Build(scene, "FireWorks", new Vector3(0, 0, PanelZ + 0.05f));

        PauseOverlay.Build(scene);
    }

    /// <summary>The rewards table: rows for the match, the audience and the goals, and the totals.</summary>
    private static SceneObject BuildRewards(Scene scene, SceneObject panel, GlobalGameManager gm)
    {
        var rewards = Ui.Panel(scene, panel, "ResultPlane", new Vector3(0, -1.45f, -0.1f), new Vector2(18f, 7.6f), Palette.Track, 0.4f, edge: false);

        const float headY = 2.85f, rowH = 1.2f, firstRow = 1.55f;
        Ui.Label(scene, rewards, "RewardsTitle", new Vector3(LabelX, headY, -0.05f), "REWARDS", 0.6f, Palette.TextDim, TextAlign.Left);
        Ui.Coin(scene, rewards, "CoinsHeadIcon", new Vector3(CoinX - 0.35f, headY, -0.05f), 0.7f);
        Ui.Label(scene, rewards, "XpHead", new Vector3(XpX, headY, -0.05f), "XP", 0.6f, Palette.Xp, TextAlign.Right);

        gm.winBonusLabel = Row(scene, rewards, "WinBonus", firstRow, "Win Bonus", out gm.winBonusCoinText, out gm.winBonusXpText);
        Row(scene, rewards, "AudienceBonus", firstRow - rowH, "Audience Bonus", out gm.audienceBonusCoinText, out gm.audienceBonusXpText);
        gm.goalBonusLabel = Row(scene, rewards, "GoalBonus", firstRow - 2 * rowH, "Goal Bonus x0", out gm.goalBonusCoinText, out gm.goalBonusXpText);

        float lineY = firstRow - 2 * rowH - 0.75f;
        Ui.Rect(scene, rewards, "RewardsLine", new Vector3(0, lineY, -0.05f), new Vector2(16.4f, 0.06f), Palette.PanelEdge);
        float totalY = lineY - 0.95f;
        Ui.Label(scene, rewards, "TotalLabel", new Vector3(LabelX, totalY, -0.05f), "TOTAL", 0.85f, Palette.Text, TextAlign.Left);
        gm.totalBonusCoinText = Ui.Label(scene, rewards, "TotalBonusCoinText", new Vector3(CoinX, totalY, -0.05f), "0", 0.95f, Palette.Gold, TextAlign.Right);
        gm.totalBonusXpText = Ui.Label(scene, rewards, "TotalBonusXpText", new Vector3(XpX, totalY, -0.05f), "0", 0.95f, Palette.Xp, TextAlign.Right);

        rewards.SetActive(false);
        return rewards;
    }

    private static SceneObject Row(Scene scene, SceneObject rewards, string name, float y, string caption,
        out SceneObject? coins, out SceneObject? xp)
    {
        var label = Ui.Label(scene, rewards, name + "Label", new Vector3(LabelX, y, -0.05f), caption, 0.7f, Palette.TextDim, TextAlign.Left, bold: false);
        coins = Ui.Label(scene, rewards, name + "CoinText", new Vector3(CoinX, y, -0.05f), "0", 0.75f, Palette.Gold, TextAlign.Right);
        xp = Ui.Label(scene, rewards, name + "XpText", new Vector3(XpX, y, -0.05f), "0", 0.75f, Palette.Xp, TextAlign.Right);
        return label;
    }

    /// <summary>
    /// The final score: one line under the picture when the rewards table is shown, a scoreboard
    /// in the middle of the panel when it is not (two players, a shoot-out).
    /// </summary>
    private static SceneObject BuildScore(Scene scene, SceneObject panel)
    {
        var score = scene.Create(panel, "FinalScoreText", "Untagged", new Vector3(0, 0, -0.1f));
        var line = Ui.Label(scene, score, "ScoreLine", new Vector3(0, 3.55f, 0), "", 1.05f, Palette.Text);
        var board = scene.Create(score, "ScoreBoard", "Untagged", new Vector3(0, -1.05f, 0));
        Ui.Panel(scene, board, "ScoreBoardBack", new Vector3(0, 0, 0.02f), new Vector2(18f, 6.2f), Palette.Track, 0.4f, edge: false);
        var left = Ui.Label(scene, board, "ScoreBoardLeft", new Vector3(-5.6f, 1.6f, 0), "", 0.85f, Palette.PlayerOne);
        var right = Ui.Label(scene, board, "ScoreBoardRight", new Vector3(5.6f, 1.6f, 0), "", 0.85f, Palette.PlayerTwo);
        var leftGoals = Ui.Label(scene, board, "ScoreBoardLeftGoals", new Vector3(-5.6f, -0.75f, 0), "", 3f, Palette.Text);
        var rightGoals = Ui.Label(scene, board, "ScoreBoardRightGoals", new Vector3(5.6f, -0.75f, 0), "", 3f, Palette.Text);
        Ui.Label(scene, board, "ScoreBoardColon", new Vector3(0, -0.75f, 0), ":", 2.4f, Palette.TextDim);
        board.SetActive(false);
        score.AddComponent(new FinalScore
        {
            line = line.GetComponent<TextLabel>(),
            board = board,
            left = left.GetComponent<TextLabel>(),
            right = right.GetComponent<TextLabel>(),
            leftGoals = leftGoals.GetComponent<TextLabel>(),
            rightGoals = rightGoals.GetComponent<TextLabel>(),
        });
        return score;
    }
}
