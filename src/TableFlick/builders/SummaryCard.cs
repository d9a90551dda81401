/*
 * Builds the end-of-match card as a tree of panels, labels and buttons under the given panel, each
 * placed relative to its parent. Build lays out the title, the table of figures and the lower
 * block for watching goals, then hands the name and value labels to a SummaryTable component on
 * the card. Names start blank, figures start at "0", and both buttons and the note start hidden,
 * so the card states no result until it is filled.
 */
using System.Numerics;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;

namespace TableFlick.Builders;

/// <summary>
/// The card beside the end panel: the match in numbers (shots, shots on the ball, goals, fouls, the
/// longest spell on the shot clock, for each side) and the buttons that show the last goal again and,
/// after a match won, the goal that decided it.
/// </summary>
public static class SummaryCard
{
    public static readonly Vector2 Size = new(10.4f, 19.6f);
    public static readonly Vector2 ButtonSize = new(8.6f, 1.7f);

    /// <summary>
    /// Measured from the table's centre, not the card's. The table is 9.4 wide, so captions start
    /// 0.25 inside its left edge at −4.7.
    /// </summary>
    private const float CaptionX = -4.45f, LeftX = 0.95f, RightX = 3.45f;

    public static SceneObject Build(Scene scene, SceneObject panel, Vector3 at)
    {
        var card = Ui.Panel(scene, panel, "SummaryCard", at, Size, Palette.Panel, 0.6f);
        Ui.Label(scene, card, "SummaryTitle", new Vector3(0, 8.55f, -0.1f), "MATCH SUMMARY", 0.62f, Palette.TextDim);

        var table = Ui.Panel(scene, card, "SummaryTable", new Vector3(0, 3.5f, -0.1f), new Vector2(9.4f, 8.6f), Palette.Track, 0.4f, edge: false);
        var left = Ui.Label(scene, table, "SummaryLeftName", new Vector3(LeftX, 3.5f, -0.05f), "", 0.45f, Palette.PlayerOne);
        var right = Ui.Label(scene, table, "SummaryRightName", new Vector3(RightX, 3.5f, -0.05f), "", 0.45f, Palette.PlayerTwo);
        Ui.Rect(scene, table, "SummaryHeadLine", new Vector3(0, 2.8f, -0.05f), new Vector2(8.8f, 0.05f), Palette.PanelEdge);

        // Left and right figures alternate: row i keeps them at 2i and 2i + 1, so row 2 uses
        // entries 4 and 5.
        var values = new TextLabel[SummaryTable.RowCaptions.Length * 2];
        const float firstRow = 1.95f, rowH = 1.35f;
        for (int i = 0; i < SummaryTable.RowCaptions.Length; i++)
        {
            // Rows step down from 1.95 by 1.35. The fifth lands at −3.45; a sixth at −4.8 would
            // fall below the table's edge at −4.3.
            float y = firstRow - i * rowH;
            Ui.Label(scene, table, "SummaryRow" + i, new Vector3(CaptionX, y, -0.05f), SummaryTable.RowCaptions[i], 0.5f, Palette.TextDim, TextAlign.Left, bold: false);
            values[i * 2] = Ui.Label(scene, table, "SummaryRow" + i + "Left", new Vector3(LeftX, y, -0.05f), "0", 0.58f, Palette.Text).GetComponent<TextLabel>()!;
            values[i * 2 + 1] = Ui.Label(scene, table, "SummaryRow" + i + "Right", new Vector3(RightX, y, -0.05f), "0", 0.58f, Palette.Text).GetComponent<TextLabel>()!;
        }

        Ui.Label(scene, card, "SummaryWatchTitle", new Vector3(0, -3.55f, -0.1f), "WATCH IT AGAIN", 0.55f, Palette.TextDim);
        var replay = ReplayOverlay.Button(scene, card, SummaryTable.ReplayButtonName, new Vector3(0, -5.35f, -0.2f), ButtonSize, "REPLAY", ReplayOverlay.Accent, tappable: true);
        replay.SetActive(false);
        var winning = ReplayOverlay.Button(scene, card, SummaryTable.WinningGoalButtonName, new Vector3(0, -7.55f, -0.2f), ButtonSize, "WINNING GOAL",
            Palette.ButtonAlt, spaceKey: false, tappable: true);
        winning.SetActive(false);
        // Shares its spot (y −5.35) with the replay button, so only one of the two may be active
        // at a time.
        var none = Ui.Label(scene, card, SummaryTable.NoGoalNoteName, new Vector3(0, -5.35f, -0.1f), "No goal to watch this time", 0.5f, Palette.TextDim, bold: false);
        none.SetActive(false);

        card.AddComponent(new SummaryTable
        {
            leftName = left.GetComponent<TextLabel>(),
            rightName = right.GetComponent<TextLabel>(),
            values = values,
        });
        return card;
    }
}
