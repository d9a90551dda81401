/*
 * Builds one page of the online screen as a tree of scene objects: two equal cards side by side
 * and a wide one beneath them. Build is the entry point; Header and Field make the title strips
 * and the typing boxes that the cards share. Positions are local to the parent, so moving a card
 * carries its contents along, and a more negative z brings a part forward. Labels whose text can
 * change are stored on the OnlineController passed in, which is how it reaches them after the
 * build.
 */
using System.Numerics;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// The online screen's INTERNET page: PLAY A FRIEND (CREATE ROOM; JOIN ROOM with the code typed;
/// RANKED), QUICK MATCH with the profile's online rating, and SERVER, the match server's address.
/// </summary>
public static class OnlineInternetPage
{
    private static readonly Color Quiet = new(0.14f, 0.2f, 0.34f);

    /// <summary>
    /// The strip sits at y in the card's own coordinates. Callers pass a width 1.2 less than the
    /// card's and a y that leaves 0.15 above the strip: 4.35 + 0.7 = 5.05 in a card reaching 5.2.
    /// </summary>
    private static void Header(Scene scene, SceneObject card, string name, float y, float width, string text)
    {
        var header = Ui.Panel(scene, card, name, new Vector3(0, y, -0.02f), new Vector2(width, 1.4f), Palette.Track, 0.4f, edge: false);
        Ui.Label(scene, header, name + "-text", new Vector3(0, 0, -0.02f), text, 0.62f, Palette.Gold);
    }

    private static SceneObject Field(Scene scene, SceneObject parent, string name, Vector3 at, Vector2 size)
    {
        var field = Ui.ButtonFace(scene, parent, name, at, size, Palette.Track);
        field.AddComponent(new BoxCollider(size) { IsTrigger = true });
        return field;
    }

    /// <summary>
    /// Writes its labels into the controller, so c must not be null, and a second call would point
    /// those fields at the newer page. The returned root is inactive.
    /// </summary>
    public static SceneObject Build(Scene scene, OnlineController c, float z)
    {
        var page = scene.Create("InternetPage", "Untagged", new Vector3(0, 0, z));

        // Centred at -10.4 and 19.4 wide, this card spans -20.1 to -0.7. The quick match card
        // mirrors it, and together they match the 40.2 width of the server card, so resize all
        // three together.
        var friend = Ui.Panel(scene, page, "FriendCard", new Vector3(-10.4f, 2.6f, 0), new Vector2(19.4f, 10.4f), Palette.Panel, 0.55f);
        Header(scene, friend, "FriendHeader", 4.35f, 18.2f, "PLAY A FRIEND");
        Ui.Label(scene, friend, "FriendHint", new Vector3(0, 2.75f, -0.05f), "Open a room and tell your friend its code", 0.46f, Palette.TextDim, bold: false);
        Ui.Button(scene, friend, "Btn-CreateRoom", new Vector3(0, 1.2f, -0.2f), new Vector2(11f, 1.9f), "CREATE ROOM", Palette.ButtonAlt, 0.72f);
        Ui.Label(scene, friend, "CodeCaption", new Vector3(-8.6f, -0.75f, -0.05f), "A FRIEND'S ROOM CODE", 0.4f, Palette.TextDim, TextAlign.Left, bold: false);
        // Spans -8.6 to 3.4, so its left edge lines up with the caption above and JOIN ROOM,
        // starting at 3.7, clears it by 0.3.
        var code = Field(scene, friend, "CodeField", new Vector3(-2.6f, -1.85f, -0.2f), new Vector2(12f, 1.7f));
        c.codeLabel = Ui.Label(scene, code, "CodeText", new Vector3(0, 0, -0.02f), "", 0.78f, Palette.Text).Within(11.4f);
        Ui.Button(scene, friend, "Btn-JoinRoom", new Vector3(6.3f, -1.85f, -0.2f), new Vector2(5.2f, 1.7f), "JOIN ROOM", Palette.Button, 0.52f);
        var rankedButton = Ui.Button(scene, friend, "Btn-Ranked", new Vector3(-4.2f, -3.95f, -0.2f), new Vector2(6.8f, 1.3f), "RANKED: OFF", Quiet, 0.46f);
        // Keeps the caption object inside the button, not the button itself; it is null if no
        // TextLabel is found there.
        c.rankedLabel = rankedButton.GetComponentInChildren<TextLabel>()?.GameObject;
        Ui.Label(scene, friend, "RankedHint", new Vector3(4.1f, -3.95f, -0.05f), "rated only when both choose it", 0.38f, Palette.TextDim, bold: false).Within(9f);

        var quick = Ui.Panel(scene, page, "QuickCard", new Vector3(10.4f, 2.6f, 0), new Vector2(19.4f, 10.4f), Palette.Panel, 0.55f);
        Header(scene, quick, "QuickHeader", 4.35f, 18.2f, "QUICK MATCH");
        Ui.Label(scene, quick, "RatingCaption", new Vector3(0, 2.7f, -0.05f), "YOUR ONLINE RATING", 0.42f, Palette.TextDim, bold: false);
        c.ratingLabel = Ui.Label(scene, quick, "RatingText", new Vector3(0, 1.55f, -0.05f), "", 0.95f, Palette.Gold).Within(17f);
        c.ratingNote = Ui.Label(scene, quick, "QuickHint", new Vector3(0, 0.2f, -0.05f), "A player near your rating, found in seconds", 0.46f, Palette.TextDim, bold: false).Within(17f);
        Ui.Label(scene, quick, "QuickRules", new Vector3(0, -0.6f, -0.05f), "Rated · base team attributes, upgrades off", 0.4f, Palette.TextDim, bold: false).Within(17f);
        Ui.Button(scene, quick, "Btn-QuickMatch", new Vector3(0, -2.6f, -0.2f), new Vector2(11f, 2.2f), "QUICK MATCH", Palette.ButtonAlt, 0.8f);

        var server = Ui.Panel(scene, page, "ServerCard", new Vector3(0, -6.55f, 0), new Vector2(40.2f, 5.2f), Palette.Panel, 0.55f);
        Header(scene, server, "ServerHeader", 1.75f, 39f, "SERVER");
        Ui.Label(scene, server, "ServerNote", new Vector3(-17.9f, -0.55f, -0.05f), "ADDRESS", 0.42f, Palette.TextDim, TextAlign.Left, bold: false);
        var field = Field(scene, server, "ServerField", new Vector3(-1.4f, -0.55f, -0.2f), new Vector2(28f, 1.8f));
        // Starts 0.6 inside the field's left edge and may run 20 wide, to 6.6, which leaves 6.8
        // for the right-aligned hint.
        c.serverLabel = Ui.Label(scene, field, "ServerText", new Vector3(-13.4f, 0, -0.02f), "", 0.7f, Palette.Text, TextAlign.Left).Within(20f);
        Ui.Label(scene, field, "ServerHint", new Vector3(13.4f, 0, -0.02f), "host:port  ·  127.0.0.1:9060 is this computer", 0.4f, Palette.TextDim, TextAlign.Right, bold: false);
        c.serverPortLabel = Ui.Label(scene, server, "ServerPort", new Vector3(16.4f, -0.55f, -0.05f), "UDP 9060", 0.42f, Palette.TextDim, bold: false);
        page.SetActive(false);
        return page;
    }
}
