/*
 * Builds the objects of the online screen as a tree of pages and cards, and hands one
 * OnlineController the references it needs to run them. Build makes the camera, backdrop and top
 * bar, then calls a builder for each page or card; the builder returns the root object, and the
 * controller passed to it receives the parts that change later. Texts that depend on the player or
 * the match start empty, since no such state is read here. The controller joins the scene last,
 * when those fields are filled. Build hides none of the pages or cards, so showing the right one
 * is left to the controller.
 */
using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// The online screen "Online": HOST A MATCH (this computer's name and address), the live list of
/// matches waiting on the local network, JOIN BY ADDRESS; the lobby where both sides see both
/// choices; the wait card (what is waited for, with CANCEL), the name card asked the first time,
/// and the card that says what went wrong.
/// </summary>
public static class OnlineScene
{
    /// <summary>
    /// Smaller z is nearer the viewer. Pages and the top bar stand at this depth, and their parts
    /// add small negative offsets to it, such as -0.05 for text and -0.2 for buttons.
    /// </summary>
    private const float CardZ = -1.4f;
    /// <summary>
    /// Has to stay well in front of the pages: a page button reaches about -1.4 - 0.2 = -1.6, so a
    /// card at -8 covers it.
    /// </summary>
    private const float OverlayZ = -8f;
    private static readonly Color Quiet = new(0.14f, 0.2f, 0.34f);

    /// <summary>
    /// Creates everything anew and looks for no existing objects, so it expects a scene that does
    /// not hold this screen yet. The same controller instance passes through the page and card
    /// builders, so a new label that changes at run time needs a field there and an assignment
    /// here.
    /// </summary>
    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        ScreenBackdrop.Build(scene, 0.8f, showTeams: false);
        // Made early because the builders below write into it, though it joins the scene only at
        // the end. The match lengths are the menu scene's own, so both screens offer the same
        // choice.
        var c = new OnlineController { tapSfx = SoundBank.Tap, coinSfx = SoundBank.Coins, availableTimes = MenuScene.MatchLengths };

        var bar = scene.Create("TopBar", "Untagged", new Vector3(0, 10.7f, CardZ));
        Ui.Button(scene, bar, "Btn-Back", new Vector3(-18.1f, 0, -0.2f), new Vector2(5.2f, 1.7f), "BACK", Quiet, 0.62f);
        var title = Ui.Label(scene, bar, "OnlineTitle", new Vector3(0, 0.15f, -0.1f), "ONLINE", 1.05f, Palette.Gold);
        title.GetComponent<TextLabel>()!.Outline = true;
        c.captionLabel = Ui.Label(scene, bar, "OnlineCaption", new Vector3(0, -1.05f, -0.1f), "PLAY A FRIEND ON YOUR NETWORK", 0.46f, Palette.TextDim, bold: false);

        var toggle = Ui.Button(scene, bar, "Btn-Switch", new Vector3(17.3f, 0, -0.2f), new Vector2(7.4f, 1.7f), "INTERNET", Palette.ButtonAlt, 0.56f);
        // The button comes back as its root object while its caption sits on a child, so the
        // caption is looked up to let the controller reword it. If no label were found, the field
        // would be null instead of the lookup throwing.
        c.switchLabel = toggle.GetComponentInChildren<TextLabel>()?.GameObject;

        // The main and lobby pages share the same origin and depth, and the four cards after them
        // share OverlayZ, so each group relies on the controller to show one at a time.
        c.mainPage = MainPage(scene, c);
        c.internetPage = OnlineInternetPage.Build(scene, c, CardZ);
        c.lobbyPage = LobbyPage(scene, c);
        c.waitPanel = WaitCard(scene, c);
        c.namePanel = NameCard(scene, c);
        c.alertPanel = AlertCard(scene, c);
        c.rejoinPanel = RejoinCard(scene, c);

        // The audio source goes on before the controller, and the controller goes on after its
        // fields are set, so nothing it does on joining can meet a missing label or a missing
        // source.
        var controller = scene.Create("OnlineController", "GameController");
        controller.AddComponent(new AudioSource());
        controller.AddComponent(c);
    }

    /// <summary>
    /// Draws a gold title on a dark band. Callers pass y as half the card's height less 0.85, and
    /// width as the card's width less 1.2: a 19.4 by 10.4 card gets 5.2 - 0.85 = 4.35 and 18.2.
    /// </summary>
    private static SceneObject Header(Scene scene, SceneObject card, string name, float y, float width, string text)
    {
        var header = Ui.Panel(scene, card, name, new Vector3(0, y, -0.02f), new Vector2(width, 1.4f), Palette.Track, 0.4f, edge: false);
        Ui.Label(scene, header, name + "-text", new Vector3(0, 0, -0.02f), text, 0.62f, Palette.Gold);
        return header;
    }

    /// <summary>
    /// Two cards 19.4 wide at x -10.4 and 10.4 span -20.1 to 20.1 with a gap of 1.4 between them,
    /// and the join card below is 40.2 wide to line up with their outer edges. Moving or widening
    /// one means adjusting the others.
    /// </summary>
    private static SceneObject MainPage(Scene scene, OnlineController c)
    {
        var page = scene.Create("MainPage", "Untagged", new Vector3(0, 0, CardZ));

        var host = Ui.Panel(scene, page, "HostCard", new Vector3(-10.4f, 2.6f, 0), new Vector2(19.4f, 10.4f), Palette.Panel, 0.55f);
        Header(scene, host, "HostHeader", 4.35f, 18.2f, "HOST A MATCH");
        Ui.Label(scene, host, "HostHint", new Vector3(0, 2.55f, -0.05f), "Your friends on this network see you as", 0.48f, Palette.TextDim, bold: false);
        c.ownNameLabel = Ui.Label(scene, host, "OwnName", new Vector3(0, 1.35f, -0.05f), "", 0.95f, Palette.Text).Within(17f);
        Ui.Button(scene, host, "Btn-Rename", new Vector3(0, 0.05f, -0.2f), new Vector2(5.6f, 1.2f), "CHANGE NAME", Quiet, 0.46f);
        Ui.Button(scene, host, "Btn-Host", new Vector3(0, -2.1f, -0.2f), new Vector2(11f, 2.2f), "HOST A MATCH", Palette.ButtonAlt, 0.8f);
        // The port a host waits on, typed in place beside what the firewall must let through.
        Ui.Label(scene, host, "PortNote", new Vector3(-8.9f, -4.05f, -0.05f), "PORT", 0.42f, Palette.TextDim, TextAlign.Left, bold: false);
        var port = Ui.ButtonFace(scene, host, "PortField", new Vector3(-5.5f, -4.05f, -0.2f), new Vector2(3.9f, 1.25f), Palette.Track);
        // Gives the field an area the pointer can hit. It repeats the size of the face, so the two
        // must change together or presses will miss the visible edge.
        port.AddComponent(new BoxCollider(new Vector2(3.9f, 1.25f)) { IsTrigger = true });
        c.portTextLabel = Ui.Label(scene, port, "PortText", new Vector3(0, 0, -0.02f), "", 0.56f, Palette.Text).Within(3.6f);
        // Starts just right of the port field, whose edge is at -5.5 + 1.95 = -3.55, and may run
        // 11.9 wide to 9.3, still inside the card's edge at 9.7.
        c.portLabel = Ui.Label(scene, host, "HostPort", new Vector3(-2.6f, -4.05f, -0.05f), "", 0.42f, Palette.TextDim, TextAlign.Left, bold: false).Within(11.9f);

        var list = Ui.Panel(scene, page, "ListCard", new Vector3(10.4f, 2.6f, 0), new Vector2(19.4f, 10.4f), Palette.Panel, 0.55f);
        Header(scene, list, "ListHeader", 4.35f, 18.2f, "MATCHES ON THIS NETWORK");
        // The three arrays run in parallel: index i is the same row in each, and their length
        // comes from the controller so that both agree on the number of rows.
        c.rows = new SceneObject[OnlineController.ListRows];
        c.rowLabels = new SceneObject[OnlineController.ListRows];
        c.rowDetails = new SceneObject[OnlineController.ListRows];
        for (int i = 0; i < OnlineController.ListRows; i++)
        {
            // Rows are 1.75 high and 2.05 apart, leaving 0.3 between them: row 0 is centred at
            // 2.45, row 1 at 0.4. The card's foot is at -5.2, so a fifth row, centred at -5.75,
            // would fall outside it. The name comes from the controller's RowName, which keeps the
            // two sides in step.
            var row = Ui.Button(scene, list, OnlineController.RowName(i), new Vector3(0, 2.45f - i * 2.05f, -0.2f), new Vector2(17.6f, 1.75f), "", Palette.Button, 0.6f);
            // Name and detail share one line from opposite ends: the name may run from -8.2 to
            // 0.2, the detail from 8.2 back to 0. Widening one makes it run into the other.
            c.rowLabels[i] = Ui.Label(scene, row, OnlineController.RowName(i) + "-name", new Vector3(-8.2f, 0.02f, -0.02f), "", 0.66f, Palette.Text, TextAlign.Left).Within(8.4f);
            c.rowDetails[i] = Ui.Label(scene, row, OnlineController.RowName(i) + "-detail", new Vector3(8.2f, 0.02f, -0.02f), "", 0.48f, OnlineController.RowDetailColour, TextAlign.Right, bold: false).Within(8.2f);
            c.rows[i] = row;
        }
        // Sits at the height of row 1, in the middle of the space the rows take, so it is meant to
        // be seen when no row is.
        c.emptyListLabel = Ui.Label(scene, list, "ListEmpty", new Vector3(0, 0.4f, -0.05f), "", 0.52f, Palette.TextDim, bold: false);

        var join = Ui.Panel(scene, page, "JoinCard", new Vector3(0, -6.55f, 0), new Vector2(40.2f, 5.2f), Palette.Panel, 0.55f);
        Header(scene, join, "JoinHeader", 1.75f, 39f, "JOIN BY ADDRESS");
        var field = Ui.ButtonFace(scene, join, "AddressField", new Vector3(-3.4f, -0.55f, -0.2f), new Vector2(24f, 1.8f), Palette.Track);
        field.AddComponent(new BoxCollider(new Vector2(24f, 1.8f)) { IsTrigger = true });
        // The text starts 0.6 inside the 24 wide field and may be 22.8 wide, which leaves the same
        // 0.6 at the right. The hint is anchored at that right end, on the same line.
        c.addressLabel = Ui.Label(scene, field, "AddressText", new Vector3(-11.4f, 0, -0.02f), "", 0.7f, Palette.Text, TextAlign.Left).Within(22.8f);
        c.addressHint = Ui.Label(scene, field, "AddressHint", new Vector3(11.4f, 0, -0.02f), "type  host:port", 0.46f, Palette.TextDim, TextAlign.Right, bold: false);
        Ui.Label(scene, join, "AddressNote", new Vector3(-17.9f, -0.55f, -0.05f), "ADDRESS", 0.42f, Palette.TextDim, TextAlign.Left, bold: false);
        Ui.Button(scene, join, "Btn-JoinAddress", new Vector3(14.2f, -0.55f, -0.2f), new Vector2(7.2f, 1.8f), "JOIN", Palette.Button, 0.7f);
        return page;
    }

    /// <summary>
    /// Builds one player's half of the lobby. Both halves share one layout, and own decides the
    /// side, the colour, the prefix of the object names, the arrows and which set of controller
    /// fields is filled.
    /// </summary>
    private static SceneObject Side(Scene scene, SceneObject page, OnlineController c, bool own)
    {
        string p = own ? "Own" : "Other";
        float x = own ? -10.4f : 10.4f;
        var card = Ui.Panel(scene, page, p + "Card", new Vector3(x, 2.1f, 0), new Vector2(19.4f, 11.6f), Palette.Panel, 0.55f);
        var header = Ui.Panel(scene, card, p + "Header", new Vector3(0, 4.95f, -0.02f), new Vector2(18.2f, 1.4f), (own ? Palette.PlayerOne : Palette.PlayerTwo).WithAlpha(0.3f), 0.4f, edge: false);
        var name = Ui.Label(scene, header, p + "Name", new Vector3(0, 0, -0.02f), "", 0.66f, own ? Palette.PlayerOne : Palette.PlayerTwo).Within(17f);
        var frame = scene.Create(card, p + "FlagFrame", "Untagged", new Vector3(0, 1.75f, -0.02f));
        // The frame is 4.1 across and the flag 3.8, so a border of 0.15 shows on each side; the
        // flag stands slightly nearer so that it is not hidden.
        frame.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(4.1f, 4.1f, 0.25f), new Material(Palette.Text, null, unlit: true)));
        var flag = scene.Create(card, p + "Flag", "Untagged", new Vector3(0, 1.75f, -0.04f));
        // Starts as a plain white square with no picture; the object goes to the controller, which
        // can give it the chosen team's flag.
        flag.AddComponent(new Renderer(MeshShape.Quad, new Vector3(3.8f, 3.8f, 1), new Material(Color.White, null, unlit: true)));
        var team = Ui.Label(scene, card, p + "Team", new Vector3(0, -0.85f, -0.05f), "", 0.62f, Palette.Text).Within(12f);
        var formation = Ui.Label(scene, card, p + "Formation", new Vector3(0, -2.3f, -0.05f), "", 0.56f, Palette.Gold).Within(12f);
        Ui.Label(scene, card, p + "FormationCaption", new Vector3(0, -3.05f, -0.05f), "FORMATION", 0.38f, Palette.TextDim, bold: false);
        var stats = Ui.Label(scene, card, p + "Stats", new Vector3(0, -4.45f, -0.05f), "", 0.44f, Palette.TextDim, bold: false).Within(18f);
        // Arrows exist on the own side alone: the other player's choice is displayed here but
        // offers nothing to press.
        if (own)
        {
            Ui.ArrowButton(scene, card, "Own-TL", new Vector3(-5.2f, 1.75f, -0.2f), 1.6f, -1);
            Ui.ArrowButton(scene, card, "Own-TR", new Vector3(5.2f, 1.75f, -0.2f), 1.6f, +1);
            // The formation arrows stand wider apart than the team arrows because they flank text,
            // not the flag: the label may reach 6 from the centre, and the arrow's inner edge is
            // at 7.3 - 0.65 = 6.65.
            Ui.ArrowButton(scene, card, "Own-FL", new Vector3(-7.3f, -2.3f, -0.2f), 1.3f, -1);
            Ui.ArrowButton(scene, card, "Own-FR", new Vector3(7.3f, -2.3f, -0.2f), 1.3f, +1);
            c.ownSideName = name; c.ownFlag = flag; c.ownTeam = team; c.ownFormation = formation; c.ownStats = stats;
        }
        else
        {
            c.otherSideName = name; c.otherFlag = flag; c.otherTeam = team; c.otherFormation = formation; c.otherStats = stats;
        }
        return card;
    }

    private static SceneObject LobbyPage(Scene scene, OnlineController c)
    {
        var page = scene.Create("LobbyPage", "Untagged", new Vector3(0, 0, CardZ));
        Side(scene, page, c, own: true);
        Side(scene, page, c, own: false);
        var vs = Ui.Label(scene, page, "LobbyVs", new Vector3(0, 3.85f, -0.1f), "VS", 1.5f, Palette.Gold);
        vs.GetComponent<TextLabel>()!.Outline = true;

        var foot = Ui.Panel(scene, page, "LobbyFoot", new Vector3(0, -7.05f, 0), new Vector2(40.2f, 4.2f), Palette.Panel, 0.55f);
        Ui.Label(scene, foot, "LengthCaption", new Vector3(-17.6f, 0.75f, -0.05f), "MATCH LENGTH", 0.44f, Palette.TextDim, TextAlign.Left, bold: false);
        Ui.ArrowButton(scene, foot, "Len-L", new Vector3(-16.8f, -0.55f, -0.2f), 1.3f, -1);
        // Shows the length between its two arrows and gets no collider here, unlike the port and
        // address fields, so the value is changed through the arrows.
        var cell = Ui.ButtonFace(scene, foot, "LengthCell", new Vector3(-13.4f, -0.55f, -0.2f), new Vector2(4.6f, 1.3f), Palette.Track);
        c.lengthLabel = Ui.Label(scene, cell, "LengthValue", new Vector3(0, 0, -0.02f), "", 0.6f, Palette.Gold);
        Ui.ArrowButton(scene, foot, "Len-R", new Vector3(-10f, -0.55f, -0.2f), 1.3f, +1);
        // Status and fee are limited to 14 wide around 0.4, so they end at 7.4, just short of the
        // LEAVE button's edge at 7.6.
        c.lobbyStatusLabel = Ui.Label(scene, foot, "LobbyStatus", new Vector3(0.4f, 0.65f, -0.05f), "", 0.5f, Palette.Text).Within(14f);
        c.feeLabel = Ui.Label(scene, foot, "LobbyFee", new Vector3(0.4f, -0.45f, -0.05f), "", 0.44f, Palette.TextDim, bold: false).Within(14f);
        Ui.Button(scene, foot, "Btn-Leave", new Vector3(10.3f, -0.2f, -0.2f), new Vector2(5.4f, 1.9f), "LEAVE", Quiet, 0.6f);
        // Kept by the controller, unlike LEAVE, so START can be altered or hidden as the lobby's
        // state changes.
        c.startButton = Ui.Button(scene, foot, "Btn-Start", new Vector3(16.3f, -0.2f, -0.2f), new Vector2(6.2f, 1.9f), "START", Palette.ButtonAlt, 0.72f);
        return page;
    }

    /// <summary>
    /// Shared base of the wait, name, rejoin and alert cards. Callers put their contents on card
    /// but return root, because switching root switches the veil, the card and the blocker
    /// together.
    /// </summary>
    private static SceneObject Overlay(Scene scene, string name, Vector2 size, out SceneObject card)
    {
        var root = scene.Create(name, "Untagged", new Vector3(0, 0, OverlayZ));
        Ui.Veil(scene, root, name + "Veil", Vector3.Zero, 0.74f);
        card = Ui.Panel(scene, root, name + "Card", new Vector3(0, 0, -0.1f), size, Palette.Panel, 0.6f);
        // Covers the whole card just in front of its face, so presses on empty parts stop there.
        // Buttons are placed at -0.2, nearer than the blocker's -0.01, and so stay within reach.
        Ui.PointerBlocker(scene, card, name + "Block", new Vector3(0, 0, -0.01f), size);
        return root;
    }

    /// <summary>
    /// Title, line and detail start empty, so one card serves whatever the controller is waiting
    /// for.
    /// </summary>
    private static SceneObject WaitCard(Scene scene, OnlineController c)
    {
        var root = Overlay(scene, "WaitPanel", new Vector2(24f, 10f), out var card);
        c.waitTitle = Ui.Label(scene, card, "WaitTitle", new Vector3(0, 3.1f, -0.05f), "", 0.9f, Palette.Gold).Within(22f);
        c.waitLine = Ui.Label(scene, card, "WaitLine", new Vector3(0, 1.2f, -0.05f), "", 0.6f, Palette.Text).Within(22f);
        c.waitDetail = Ui.Label(scene, card, "WaitDetail", new Vector3(0, -0.2f, -0.05f), "", 0.46f, Palette.TextDim, bold: false).Within(22f);
        Ui.Button(scene, card, "Btn-CancelWait", new Vector3(0, -3f, -0.2f), new Vector2(7f, 1.9f), "CANCEL", Palette.PlayerTwo, 0.66f);
        return root;
    }

    private static SceneObject NameCard(Scene scene, OnlineController c)
    {
        var root = Overlay(scene, "NamePanel", new Vector2(24f, 10f), out var card);
        Ui.Label(scene, card, "NameTitle", new Vector3(0, 3.2f, -0.05f), "YOUR NAME", 0.9f, Palette.Gold);
        Ui.Label(scene, card, "NameHint", new Vector3(0, 2f, -0.05f), "The player you meet online sees it. Keep ours or type your own.", 0.46f, Palette.TextDim, bold: false).Within(22f);
        var field = Ui.ButtonFace(scene, card, "NameField", new Vector3(0, 0.2f, -0.2f), new Vector2(15f, 1.9f), Palette.Track);
        // Limited to 14 in a field 15 wide, which keeps a long name half a unit clear of either
        // edge.
        c.nameLabel = Ui.Label(scene, field, "NameText", new Vector3(0, 0, -0.02f), "", 0.8f, Palette.Text).Within(14f);
        Ui.Button(scene, card, "Btn-NameOk", new Vector3(0, -2.9f, -0.2f), new Vector2(7f, 1.9f), "OK", Palette.ButtonAlt, 0.7f);
        return root;
    }

    /// <summary>"REJOIN MATCH?" after a run that was killed in play: whom against, the time left to come back, REJOIN or LEAVE.</summary>
    private static SceneObject RejoinCard(Scene scene, OnlineController c)
    {
        var root = Overlay(scene, "RejoinPanel", new Vector2(26f, 11f), out var card);
        Ui.Label(scene, card, "RejoinTitle", new Vector3(0, 3.6f, -0.05f), "REJOIN MATCH?", 0.95f, Palette.Gold);
        // The opponent line and the countdown are filled by the controller; nothing here measures
        // time or declares the forfeit that the hint warns of.
        c.rejoinLine = Ui.Label(scene, card, "RejoinLine", new Vector3(0, 1.9f, -0.05f), "", 0.56f, Palette.Text).Within(24f);
        c.rejoinCountdown = Ui.Label(scene, card, "RejoinCountdown", new Vector3(0, 0.45f, -0.05f), "", 0.9f, Palette.Text).Within(24f);
        Ui.Label(scene, card, "RejoinHint", new Vector3(0, -0.85f, -0.05f), "Past it, or on LEAVE, the match is lost by forfeit.", 0.44f, Palette.TextDim, bold: false).Within(24f);
        Ui.Button(scene, card, "Btn-RejoinLeave", new Vector3(-4.6f, -3.3f, -0.2f), new Vector2(6.6f, 1.9f), "LEAVE", Quiet, 0.66f);
        Ui.Button(scene, card, "Btn-Rejoin", new Vector3(4.6f, -3.3f, -0.2f), new Vector2(6.6f, 1.9f), "REJOIN", Palette.ButtonAlt, 0.72f);
        return root;
    }

    /// <summary>
    /// One card for different failures: the title and the text are both left to the controller, and
    /// only the OK button is fixed.
    /// </summary>
    private static SceneObject AlertCard(Scene scene, OnlineController c)
    {
        var root = Overlay(scene, "AlertPanel", new Vector2(26f, 9f), out var card);
        c.alertTitle = Ui.Label(scene, card, "OnlineAlertTitle", new Vector3(0, 2.6f, -0.05f), "", 0.8f, Palette.PlayerTwo).Within(24f);
        c.alertText = Ui.Label(scene, card, "OnlineAlertText", new Vector3(0, 0.7f, -0.05f), "", 0.52f, Palette.Text, bold: false).Within(24f);
        Ui.Button(scene, card, "Btn-AlertOk", new Vector3(0, -2.5f, -0.2f), new Vector2(6f, 1.8f), "OK", Palette.Button, 0.66f);
        return root;
    }
}
