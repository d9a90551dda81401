/*
 * Keeps one current page and, each frame, feeds typed keys to it, ticks the local list and the
 * held session, and turns the session's phase into the next page or an alert. Buttons arrive as an
 * Act through RunAction and run inside Then; changes of page go through Show, which switches the
 * panels and clears the redraw stamps. A new session is put in the static Held only after
 * DropSession has closed the one before. Once the phase is Playing the match scene owns that
 * session, whereas leaving for the menu has to drop it first.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Online;
using TableFlick.Profile;
using TableFlick.Units;

namespace TableFlick.Screens;

/// <summary>
/// The online screen: the player's name (asked the first time, with a suggestion to keep), HOST A
/// MATCH, the live list of matches on the local network, JOIN BY ADDRESS, then the lobby where each
/// side picks its own team and formation from its own profile, the host the match length, and both
/// see both before the host starts. Every wait says what it waits for and has CANCEL; Escape and
/// BACK leave.
/// </summary>
public sealed partial class OnlineController : ScreenController<OnlineController.Act>
{
    /// <summary>
    /// Row0 to Row2, their buttons and their cases in RunAction are written out for three rows, so
    /// another row needs all of those as well as a larger number here.
    /// </summary>
    public const int ListRows = 3;
    /// <summary>Seconds a join waits for a host to answer.</summary>
    public const float JoinWait = 10f;
    public const string EmptyListText = "Looking for matches on this network…";
    /// <summary>What a row of the local list says of a host that runs another version.</summary>
    public const string OtherVersionRow = "OTHER VERSION";
    /// <summary>The colour of a joinable row's level and team.</summary>
    public static readonly Color RowDetailColour = new(0.9f, 0.95f, 1f);

    public enum Page { Name, Main, Hosting, Joining, Lobby, Alert, Internet, Room, Searching, Rejoin, Rejoining }

    /// <summary>
    /// An act works only when DescribeButtons ties it to a button name and RunAction has a case for
    /// it; without the case the press falls to the default and does nothing.
    /// </summary>
    public enum Act
    {
        Back, Host, Rename, JoinAddress, AddressField, Row0, Row1, Row2, CancelWait, NameOk, AlertOk,
        TeamLeft, TeamRight, FormationLeft, FormationRight, LengthLeft, LengthRight, Start, Leave,
        Switch, CreateRoom, JoinRoom, CodeField, QuickMatch, ServerField, Ranked, PortField, Rejoin, RejoinLeave,
    }

    /// <summary>
    /// Indexed by length here and by the host's MatchLength on a guest, so both sides need the same
    /// times in the same order to show the same words.
    /// </summary>
    public string[] availableTimes = Array.Empty<string>();
    public SceneObject? mainPage, lobbyPage, waitPanel, namePanel, alertPanel;
    public SceneObject? captionLabel, ownNameLabel, portLabel, portTextLabel, emptyListLabel, addressLabel, addressHint;
    /// <summary>
    /// Parallel arrays: index i is the same row in all three. ShowHosts loops over rows and indexes
    /// the other two with it, so they must be at least as long.
    /// </summary>
    public SceneObject[] rows = Array.Empty<SceneObject>(), rowLabels = Array.Empty<SceneObject>(), rowDetails = Array.Empty<SceneObject>();
    public SceneObject? waitTitle, waitLine, waitDetail, nameLabel, alertTitle, alertText;
    public SceneObject? ownSideName, ownFlag, ownTeam, ownFormation, ownStats;
    public SceneObject? otherSideName, otherFlag, otherTeam, otherFormation, otherStats;
    public SceneObject? lengthLabel, lobbyStatusLabel, feeLabel, startButton;

    /// <summary>
    /// Changed only through Show, which keeps the panels in step; setting it alone would leave the
    /// old panels up.
    /// </summary>
    public Page page = Page.Main;
    public string nameText = "";
    public string addressText = "";
    public string portText = "";
    /// <summary>
    /// Chooses which of the main page's two fields takes the keys and shows the caret: the port
    /// when true, the address when false.
    /// </summary>
    public bool typingPort;
    private Page pageAfterAlert = Page.Main;
    /// <summary>
    /// Seconds the held session has been ticked by OnScreenUpdate. Hosting, joining and opening a
    /// server session set it to zero, since the time limits and the waiting texts are both counted
    /// from it.
    /// </summary>
    private float waited;
    /// <summary>
    /// The player's picks on this screen; length is an index into availableTimes. They reach the
    /// other side only when Own copies them into a SideChoice.
    /// </summary>
    private int team, formation, length;
    /// <summary>
    /// Stamp of the list last drawn by ShowHosts; -1 asks for a fresh drawing, and an empty list
    /// has the stamp 0, so it is drawn too.
    /// </summary>
    private int shownHosts = -1;

    public OnlineController() : base(11f, canTapAtStart: true) { }

    public static string RowName(int i) => "LanRow-" + i.ToString(CultureInfo.InvariantCulture);

    // The session and the local list live in the run's statics, so whatever leaves this screen (the
    // match scene, the menu) finds and closes them.
    private static Session? Held { get => Session.Current; set => Session.Current = value; }
    private static LanBrowser? Browser { get => OnlineMatch.Browser; set => OnlineMatch.Browser = value; }

    protected override string? DefaultFocus => page switch
    {
        Page.Name => "Btn-NameOk",
        Page.Hosting or Page.Joining or Page.Room or Page.Searching or Page.Rejoining => "Btn-CancelWait",
        Page.Rejoin => "Btn-Rejoin",
        Page.Internet => "Btn-QuickMatch",
        Page.Alert => "Btn-AlertOk",
        Page.Lobby => Held is HostSession or ServerSession ? "Btn-Start" : "Btn-Leave",
        _ => "Btn-Host",
    };

    protected override void DescribeButtons(ButtonTable table) => table
        .Add("Btn-Back", Act.Back)
        .Add("Btn-Host", Act.Host)
        .Add("Btn-Rename", Act.Rename)
        .Add("Btn-JoinAddress", Act.JoinAddress)
        .Add("AddressField", Act.AddressField)
        .Add(RowName(0), Act.Row0)
        .Add(RowName(1), Act.Row1)
        .Add(RowName(2), Act.Row2)
        .Add("Btn-CancelWait", Act.CancelWait)
        .Add("Btn-NameOk", Act.NameOk)
        .Add("Btn-AlertOk", Act.AlertOk)
        .Add("Own-TL", Act.TeamLeft)
        .Add("Own-TR", Act.TeamRight)
        .Add("Own-FL", Act.FormationLeft)
        .Add("Own-FR", Act.FormationRight)
        .Add("Len-L", Act.LengthLeft)
        .Add("Len-R", Act.LengthRight)
        .Add("Btn-Start", Act.Start)
        .Add("Btn-Leave", Act.Leave)
        .Add("Btn-Switch", Act.Switch)
        .Add("Btn-CreateRoom", Act.CreateRoom)
        .Add("Btn-JoinRoom", Act.JoinRoom)
        .Add("CodeField", Act.CodeField)
        .Add("Btn-QuickMatch", Act.QuickMatch)
        .Add("ServerField", Act.ServerField)
        .Add("Btn-Ranked", Act.Ranked)
        .Add("PortField", Act.PortField)
        .Add("Btn-Rejoin", Act.Rejoin)
        .Add("Btn-RejoinLeave", Act.RejoinLeave);

    /// <summary>
    /// Built anew on each call, so a session or list made after the port changes gets the new port.
    /// </summary>
    private static LinkSettings Settings() => new() { Port = PlayerName.Port };

    protected override void OnScreenCreate()
    {
        team = PlayerProfileManager.PlayerCurrentTeam;
        formation = PlayerProfileManager.PlayerCurrentFormation;
        // The stored index may not fit the present times: with three times a stored 7 becomes 2.
        // The inner Max keeps the upper bound at 0 when there are no times, because Math.Clamp
        // throws if the upper bound is below the lower.
        length = Math.Clamp(Store.GetInt(StoreKeys.GameTime, 0), 0, Math.Max(0, availableTimes.Length - 1));
        portText = PlayerName.Port.ToString(CultureInfo.InvariantCulture);
        ShowPort();
        // The list is static and may outlive an earlier visit to this screen, so the old one is
        // closed before it is replaced.
        OnlineMatch.CloseBrowser();
        Browser = new LanBrowser(Settings());
        if (PlayerName.Chosen) Show(Page.Main);
        else
        {
            nameText = PlayerName.Suggest();
            Show(Page.Name);
        }
        ShowName();
        ShowAddress();
        // Comes last because OfferRejoin shows its own page, or an alert if the time is spent; a
        // later Show of the main or name page would cover it.
        if (OnlineResume.Pending() is { } point) OfferRejoin(point);
    }

    private void Show(Page p)
    {
        page = p;
        // Only these two pages set the flag. Waits, alerts and the lobby leave it alone, which is
        // how CancelWait, LeaveLobby and Alert know which of the two pages to go back to.
        if (p is Page.Main or Page.Internet) internet = p == Page.Internet;
        // True for pages drawn over the main or internet page, which then stays visible behind the
        // panel; the internet flag picks which of the two it is.
        bool under = p is Page.Main or Page.Hosting or Page.Joining or Page.Internet or Page.Room or Page.Searching or Page.Rejoin or Page.Rejoining || (p is Page.Alert or Page.Name && pageAfterAlert != Page.Lobby);
        mainPage?.SetActive(under && !internet);
        internetPage?.SetActive(under && internet);
        lobbyPage?.SetActive(p == Page.Lobby || (p == Page.Alert && pageAfterAlert == Page.Lobby));
        waitPanel?.SetActive(p is Page.Hosting or Page.Joining or Page.Room or Page.Searching or Page.Rejoining);
        rejoinPanel?.SetActive(p == Page.Rejoin);
        ShowSwitch();
        ShowAddress();
        namePanel?.SetActive(p == Page.Name);
        alertPanel?.SetActive(p == Page.Alert);
        SetText(captionLabel, p == Page.Lobby ? "EACH OF YOU PICKS A TEAM AND A FORMATION" : internet ? "PLAY ANYONE, ANYWHERE, THROUGH A MATCH SERVER" : "PLAY A FRIEND ON YOUR NETWORK");
        // Clearing the stamps forces the next drawing. It has to come before ShowLobby below,
        // which returns early when its stamp is unchanged and would leave old words on a reopened
        // lobby.
        shownLobby = 0;
        shownWaitSecond = -1;
        if (p == Page.Lobby) ShowLobby();
        shownHosts = -1;
    }

    private void Alert(string title, string text)
    {
        // OK and Escape go back to the page chosen here, never to a wait or a lobby, as the
        // session behind those is gone by the time callers raise the alert.
        pageAfterAlert = internet ? Page.Internet : Page.Main;
        SetText(alertTitle, title);
        SetText(alertText, text);
        Show(Page.Alert);
    }

    // Every frame

    protected override void OnScreenUpdate()
    {
        // Keys are handled before the session is ticked. While a rejoin page is up UpdateRejoin
        // ticks the session itself and the method returns there, so the session is not ticked
        // twice in a frame and the ordinary time limits do not apply.
        float dt = Clock.UnscaledDeltaTime;
        if (page == Page.Name) Edit(ref nameText, PlayerName.MaxLength, nameField: true);
        else if (page == Page.Main && typingPort) EditPort();
        else if (page == Page.Main) Edit(ref addressText, 40, nameField: false);
        else if (page == Page.Internet) EditInternet();

        if (Input.KeyPressed(Key.Escape)) EscapeNow();
        if (UpdateRejoin(dt)) return;

        // The list is asked only on pages where it can be seen or is about to be; during a wait or
        // in the lobby it rests.
        if (page is Page.Main or Page.Name or Page.Alert && Browser is not null)
        {
            Browser.Tick(dt);
            ShowHosts();
        }

        if (Held is null) return;
        Held.Tick(dt);
        waited += dt;
        switch (Held.Phase)
        {
            case SessionPhase.Closed:
                // Read before DropSession, which sets Held to null. The title below likewise
                // relies on page still being the one the failure happened on, as Alert changes it.
                var problem = Held.Problem ?? "The connection was lost.";
                DropSession();
                Alert(page is Page.Joining or Page.Room or Page.Searching ? "COULD NOT JOIN" : "THE MATCH IS OFF", problem);
                return;
            // The guard lets the page change happen once; after that the lobby is refreshed by
            // ShowLobby at the end of the frame.
            case SessionPhase.Lobby when page != Page.Lobby:
                Show(Page.Lobby);
                break;
            case SessionPhase.Waiting when page == Page.Lobby && Held is HostSession:
                // The guest left the lobby: wait for the next one.
                Show(Page.Hosting);
                break;
            case SessionPhase.Playing:
                // The session has opened the match scene, which takes it over.
                return;
        }
        if (Held is ServerSession server && ServerWaitOver(server)) return;
        if (page == Page.Joining && waited > JoinWait)
        {
            // The address is taken first because DropSession clears Held and the message needs it.
            var at = (Held as GuestSession)?.HostAddress;
            DropSession();
            Alert("COULD NOT JOIN", $"No TableFlick host answered at {at}. Is the match still waiting, and the port open?");
            return;
        }
        if (page is Page.Hosting or Page.Joining or Page.Room or Page.Searching) ShowWait();
        if (page == Page.Lobby) ShowLobby();
    }

    /// <summary>Typed characters into the field on show; Backspace takes the last one back.</summary>
    private void Edit(ref string text, int most, bool nameField)
    {
        // Characters that do not fit are skipped and the rest kept, so pasting "10.0 0.5" into the
        // address gives "10.00.5". Once the text reaches its limit the remaining characters of the
        // frame are dropped.
        var typed = Input.Typed;
        bool changed = false;
        for (int i = 0; i < typed.Count; i++)
        {
            char ch = typed[i];
            if (text.Length >= most) break;
            // A space is allowed by name because PlayerName.Clean is asked about one character at
            // a time and may return nothing for a lone space. Addresses take letters, digits and
            // the marks of host:port and bracketed IPv6 forms.
            bool fits = nameField ? PlayerName.Clean(ch.ToString()).Length > 0 || ch == ' ' : ch is (>= '0' and <= '9') or (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '.' or ':' or '-' or '[' or ']';
            if (!fits) continue;
            text += nameField ? char.ToUpperInvariant(ch) : ch;
            changed = true;
        }
        // Runs after the typed characters, so Backspace in the same frame removes the newest of
        // them.
        if (Input.KeyPressed(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
            changed = true;
        }
        if (!changed) return;
        if (nameField) ShowName();
        else ShowAddress();
    }

    private void ShowName()
    {
        // The name field shows the text being typed, the main page the name in force; the two
        // differ until OK passes the typed one to PlayerName.Choose.
        SetText(nameLabel, nameText + "_");
        SetText(ownNameLabel, PlayerName.Current);
    }

    private void ShowAddress()
    {
        // One caret on the screen: the address field's only while its page is the one in front.
        SetText(addressLabel, addressText + (typingPort || page != Page.Main ? "" : "_"));
        addressHint?.SetActive(addressText.Length == 0);
    }

    /// <summary>Digits into the port field; Enter (the field has the focus) or any other button settles it.</summary>
    private void EditPort()
    {
        var typed = Input.Typed;
        bool changed = false;
        for (int i = 0; i < typed.Count; i++)
        {
            char ch = typed[i];
            // Five digits are enough for 65535. A larger number such as 99999 can still be typed
            // and is turned down later by SettlePort.
            if (portText.Length >= 5) break;
            if (ch is < '0' or > '9') continue;
            portText += ch;
            changed = true;
        }
        if (Input.KeyPressed(Key.Backspace) && portText.Length > 0)
        {
            portText = portText[..^1];
            changed = true;
        }
        if (changed) ShowPort();
    }

    /// <summary>
    /// The typed port is kept only if a host may wait on it; anything else is refused in a word on
    /// the firewall line and the stored port stays as it was. False when refused.
    /// </summary>
    private bool SettlePort()
    {
        if (!typingPort) return true;
        // Cleared before anything is drawn, so each ShowPort below paints the field without its
        // caret and a second call returns true at once.
        typingPort = false;
        string stored = PlayerName.Port.ToString(CultureInfo.InvariantCulture);
        // An empty field counts as no change. PortField empties the text when typing starts, so
        // pressing it and then another button simply brings the stored port back, without remaking
        // the list.
        if (portText.Length == 0 || portText == stored)
        {
            portText = stored;
            ShowPort();
            return true;
        }
        if (!PlayerName.TryPort(portText, out int port))
        {
            Log.Info($"Online: the port {portText} was refused (a host waits on 1024 to 65535); the port stays {stored}.");
            portText = stored;
            ShowPort("REFUSED: a port is 1024 to 65535");
            return false;
        }
        PlayerName.Port = port;
        Log.Info($"Online: hosts now wait on port {port}.");
        // Written back from the parsed number, so the field shows what was stored and not the keys
        // as typed.
        portText = stored = port.ToString(CultureInfo.InvariantCulture);
        // The local list asks on the port it was made with: a new port, a new list.
        OnlineMatch.CloseBrowser();
        Browser = new LanBrowser(Settings());
        ShowPort();
        return true;
    }

    private void ShowPort(string? refusal = null)
    {
        SetText(portTextLabel, portText + (typingPort ? "_" : ""));
        SetText(portLabel, refusal ?? "UDP: it must be open in the firewall");
        // The caret moves between the port and the address field, so the address is redrawn
        // whenever the port is.
        ShowAddress();
    }

    private void ShowHosts()
    {
        if (Browser is null) return;
        var hosts = Browser.Hosts;
        // The stamp folds in the count and, in order, each address and whether it runs another
        // version; multiplying by 31 makes the order matter. Rows are rewritten only when it
        // differs from the last one, which spares building their texts every frame.
        int stamp = hosts.Count;
        for (int i = 0; i < hosts.Count; i++) stamp = stamp * 31 + hosts[i].Address.GetHashCode() + (hosts[i].OtherVersion ? 1 : 0);
        if (stamp == shownHosts) return;
        shownHosts = stamp;
        // Goes over the rows, not the hosts: spare rows are hidden, and hosts beyond the last row
        // are not shown.
        for (int i = 0; i < rows.Length; i++)
        {
            bool on = i < hosts.Count;
            rows[i].SetActive(on);
            if (!on) continue;
            var h = hosts[i];
            SetText(rowLabels[i], h.Name);
            // Another version is shown for what it is, greyed: a join would only be refused.
            SetText(rowDetails[i], h.OtherVersion ? OtherVersionRow : $"LVL {h.Level}  ·  {FlagArt.TeamName(h.Team)}");
            if (rows[i].GetComponent<Renderer>() is { } face) face.Material.Color = h.OtherVersion ? Palette.ButtonQuiet : Palette.Button;
            if (rowLabels[i].GetComponent<TextLabel>() is { } name) name.Color = h.OtherVersion ? Palette.TextDim : Palette.Text;
            if (rowDetails[i].GetComponent<TextLabel>() is { } detail) detail.Color = h.OtherVersion ? Palette.TextDim : RowDetailColour;
        }
        SetText(emptyListLabel, hosts.Count == 0 ? EmptyListText : "");
    }

    /// <summary>
    /// Key of the wait text on show: whole seconds for a host or guest, a hash for a server
    /// session. Show sets it to -1 to have the text made again.
    /// </summary>
    private int shownWaitSecond = -1;
    private int shownLobby;

    private void ShowWait()
    {
        // The words change once a second (or when the server says something): they are made only then.
        int second = (int)waited;
        // From here the value is a hash and no longer a number of seconds; it is only compared,
        // never displayed. It changes with the second, the room code, the server's own waiting
        // time or the rating window.
        if (Held is ServerSession server) second = HashCode.Combine(second, server.RoomCode, (int)server.Waited, (int)server.Window);
        if (second == shownWaitSecond) return;
        shownWaitSecond = second;
        if (Held is ServerSession atServer)
        {
            ShowServerWait(atServer);
            return;
        }
        // Rounded up so that the count ends at 1 and not 0: just past 3 s waited it shows 7, just
        // past 9 s it shows 1.
        int left = (int)MathF.Ceiling(JoinWait - waited);
        if (page == Page.Hosting)
        {
            SetText(waitTitle, "WAITING FOR A FRIEND");
            SetText(waitLine, "Your match shows in their list, or they join " + LocalAddress() + ":" + ((HostSession)Held!).Port.ToString(CultureInfo.InvariantCulture));
            SetText(waitDetail, "You are " + PlayerName.Current + ". Waiting " + Clockface(waited) + ".");
        }
        else
        {
            SetText(waitTitle, "JOINING");
            SetText(waitLine, "Asking " + (Held as GuestSession)?.HostAddress + " to let you in");
            SetText(waitDetail, "Giving up in " + Math.Max(0, left).ToString(CultureInfo.InvariantCulture) + " s");
        }
    }

    /// <summary>
    /// Minutes and two-digit seconds, fractions cut off: 75.9 gives "1:15", 3600 gives "60:00", and
    /// a negative value "0:00".
    /// </summary>
    public static string Clockface(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private void ShowLobby()
    {
        if (Held is null) return;
        // Made again only when either side's choices are new objects (a change on either computer).
        int version = HashCode.Combine(Held.Local, Held.Remote, length, serverReady, (Held as ServerSession)?.Rated, (Held as ServerSession)?.RoomCode);
        if (version == shownLobby) return;
        shownLobby = version;
        bool host = Held is HostSession;
        var own = Held.Local;
        // A server lobby has its own wording and rules (READY in place of START, base attributes
        // when rated), so it is drawn elsewhere and nothing below applies to it.
        if (Held is ServerSession atServer)
        {
            ShowServerLobby(atServer);
            return;
        }
        // The same button reads READY in a server lobby, so the caption is put back for a match on
        // the local network.
        if (startButton?.GetComponentInChildren<TextLabel>() is { } caption && caption.Text != "START") caption.Text = "START";
        SetText(ownSideName, "YOU  ·  " + own.Name);
        Dress(ownFlag, ownTeam, ownFormation, ownStats, own);
        if (Held.Remote is { } other)
        {
            SetText(otherSideName, other.Name + "  ·  LVL " + other.Level.ToString(CultureInfo.InvariantCulture));
            Dress(otherFlag, otherTeam, otherFormation, otherStats, other);
        }
        // The host's own pick decides; a guest shows the length the host has sent, or the first
        // one until the host's choice is known.
        int len = host ? length : Held.Remote?.MatchLength ?? 0;
        // The cast to uint checks both ends at once: -1 becomes 4294967295 and fails the test like
        // any index that is too large, leaving the label empty. This matters because a guest's
        // value comes from the other computer.
        SetText(lengthLabel, (uint)len < (uint)availableTimes.Length ? availableTimes[len] : "");
        foreach (var n in new[] { "Len-L", "Len-R" }) Scenes.Find(n)?.SetActive(host);
        startButton?.SetActive(host);
        // Ready in a SideChoice made by Own means the purse covers the entry fee, so the status
        // tests the friend's presence first, then our coins, then theirs, and names the first
        // thing missing.
        bool ready = Held.Remote?.Ready == true && own.Ready;
        string status = host
            ? (Held.Remote is null ? "Waiting for your friend" : !own.Ready ? "You need " + OnlineBook.Fee + " coins to play" : !ready ? "Your friend has too few coins" : "Ready: start when you are")
            : "Waiting for " + (Held.Remote?.Name ?? "the host") + " to start";
        SetText(lobbyStatusLabel, status);
        SetText(feeLabel, "Entry " + OnlineBook.Fee.ToString(CultureInfo.InvariantCulture) + " coins each  ·  rewards as a single match");
    }

    private static void Dress(SceneObject? flag, SceneObject? teamLabel, SceneObject? formationLabel, SceneObject? stats, SideChoice side)
    {
        if (flag?.GetComponent<Renderer>() is { } r) r.Material.MainTexture = UnitMoves.Flag(TeamsManager.AvailableTeams, side.Team);
        SetText(teamLabel, FlagArt.TeamName(side.Team));
        var names = FormationManager.AvailableFormations;
        // The formation may be the other player's, sent over the network, so an index outside our
        // own names gives an empty label instead of an exception.
        SetText(formationLabel, (uint)side.Formation < (uint)names.Length ? names[side.Formation] : "");
        SetText(stats, string.Create(CultureInfo.InvariantCulture, $"POWER {side.Power:0}  ·  TIME {side.ShotTime:0}  ·  AIM {side.Aim:0}"));
    }

    /// <summary>This computer's address on the local network, as a friend would type it.</summary>
    public static string LocalAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork) return a.Address.ToString();
            }
        }
        catch (NetworkInformationException) { }
        return IPAddress.Loopback.ToString();
    }

    // Taps and keys

    private void EscapeNow()
    {
        // Escape does what the page's own way out does. On the rejoin prompt that means giving up
        // the match and booking the loss; on the name page the typed text is not kept.
        switch (page)
        {
            case Page.Hosting or Page.Joining or Page.Room or Page.Searching or Page.Rejoining: CancelWait(); break;
            case Page.Rejoin: LeaveResumed(); break;
            case Page.Internet: Show(Page.Main); break;
            case Page.Lobby: LeaveLobby(); break;
            case Page.Alert: Show(pageAfterAlert); break;
            case Page.Name: Show(Page.Main); ShowName(); break;
            default: LeaveScreen(); break;
        }
    }

    /// <summary>
    /// Returns the coroutine for a press, or null for nothing to run. While a port is being typed
    /// SettlePort is called for BACK as well, so a good port is stored before the screen is left.
    /// </summary>
    protected override IEnumerator? RunAction(Act action, SceneObject button)
    {
        // Any other button settles the port first; a refused one stops all but BACK.
        if (typingPort && action != Act.PortField && !SettlePort() && action != Act.Back) return null;
        switch (action)
        {
            // BACK on the rejoin prompt counts as leaving the match, so it books the forfeit
            // instead of going to the menu.
            case Act.Back: return Then(button, page == Page.Rejoin ? LeaveResumed : LeaveScreen);
            case Act.Rejoin: return Then(button, RejoinNow);
            case Act.RejoinLeave: return Then(button, LeaveResumed);
            case Act.Host: return Then(button, HostNow);
            case Act.Rename: return Then(button, () => { nameText = PlayerName.Current; ShowName(); Show(Page.Name); });
            case Act.JoinAddress: return Then(button, JoinTyped);
            case Act.AddressField: return null;
            // The first press empties the field and starts typing, the second settles it. Focus is
            // kept on the field so that Enter presses this same button again.
            case Act.PortField: return Then(button, () =>
            {
                if (typingPort) { SettlePort(); return; }
                typingPort = true;
                portText = "";
                FocusNext("PortField");
                ShowPort();
            });
            case Act.Row0: return Then(button, () => JoinRow(0));
            case Act.Row1: return Then(button, () => JoinRow(1));
            case Act.Row2: return Then(button, () => JoinRow(2));
            case Act.CancelWait: return Then(button, CancelWait);
            // A name of nothing but spaces is replaced by a suggestion, so OK always passes on
            // some text.
            case Act.NameOk: return Then(button, () => { PlayerName.Choose(nameText.Trim().Length > 0 ? nameText : PlayerName.Suggest()); ShowName(); Show(Page.Main); });
            case Act.AlertOk: return Then(button, () => Show(pageAfterAlert));
            case Act.TeamLeft: return Then(button, () => StepOwn(team: true, -1));
            case Act.TeamRight: return Then(button, () => StepOwn(team: true, +1));
            case Act.FormationLeft: return Then(button, () => StepOwn(team: false, -1));
            case Act.FormationRight: return Then(button, () => StepOwn(team: false, +1));
            case Act.LengthLeft: return Then(button, () => StepLength(-1));
            case Act.LengthRight: return Then(button, () => StepLength(+1));
            // One button serves both lobbies: Ready starts the match at a host and marks this side
            // ready at a server.
            case Act.Start: return Then(button, Ready);
            case Act.Leave: return Then(button, LeaveLobby);
            case Act.Switch: return Then(button, () => Show(internet ? Page.Main : Page.Internet));
            case Act.CreateRoom: return Then(button, CreateRoom);
            case Act.JoinRoom: return Then(button, JoinRoom);
            case Act.CodeField: return Then(button, () => SelectField(server: false));
            case Act.QuickMatch: return Then(button, QuickMatch);
            case Act.ServerField: return Then(button, () => SelectField(server: true));
            case Act.Ranked: return Then(button, ToggleRanked);
            default: return null;
        }
    }

    /// <summary>
    /// An iterator, so sound, animation and act all run when the coroutine is first stepped, not
    /// when RunAction returns. The act does not wait for the animation to end.
    /// </summary>
    private IEnumerator Then(SceneObject button, Action act)
    {
        playSfx(tapSfx);
        StartTask(animateButton(button));
        act();
        yield break;
    }

    private void LeaveScreen()
    {
        // The session and the list are static and would live on in the menu, so both are closed
        // before the scene changes.
        DropSession();
        OnlineMatch.CloseBrowser();
        LoadScene(SceneIds.Menu);
    }

    /// <summary>
    /// A fresh snapshot of this side on every call. Ready here only says that the coins cover the
    /// fee; the server paths overwrite or narrow it before sending.
    /// </summary>
    private SideChoice Own()
    {
        var a = TeamsManager.getTeamSettings(team);
        return new SideChoice
        {
            Name = PlayerName.Current,
            Level = PlayerProfileManager.PlayerCurrentLevel,
            Team = team,
            Formation = formation,
            Power = a.X, ShotTime = a.Y, Aim = a.Z,
            MatchLength = length,
            Pace = (int)PlayerSettings.StoredTurnPace,
            Ready = PlayerProfileManager.PlayerMoney >= OnlineBook.Fee,
        };
    }

    private void HostNow()
    {
        DropSession();
        var host = new HostSession(Settings(), Own());
        // The host goes into Held only once its port is open. On failure the reason is read, the
        // session disposed here and Held left empty, so the frame update never ticks a host that
        // did not open.
        if (!host.Open())
        {
            var why = host.Problem ?? "";
            host.Dispose();
            Alert("COULD NOT HOST", why);
            return;
        }
        Held = host;
        waited = 0;
        Log.Info($"Online: hosting on port {host.Port} as {PlayerName.Current}.");
        Show(Page.Hosting);
    }

    private void JoinTyped()
    {
        var at = Session.ParseAddress(addressText, PlayerName.Port);
        if (at is null)
        {
            Alert("NO SUCH ADDRESS", addressText.Length == 0 ? "Type the host's address first, as host:port." : $"\"{addressText}\" is not an address. Type it as host:port, e.g. 192.168.1.20:{PlayerName.Port}.");
            return;
        }
        Join(at);
    }

    private void JoinRow(int i)
    {
        // The index is checked against the live list, which may have shrunk since the rows were
        // drawn; a tap on a row that no longer has a host does nothing.
        if (Browser is null || i >= Browser.Hosts.Count) return;
        if (Browser.Hosts[i].OtherVersion)
        {
            Alert(OtherVersionRow, Wire.OtherVersionText);
            return;
        }
        Join(Browser.Hosts[i].Address);
    }

    private void Join(IPEndPoint at)
    {
        DropSession();
        var guest = new GuestSession(Settings(), Own(), at);
        Held = guest;
        waited = 0;
        guest.Join();
        Show(Page.Joining);
    }

    private void CancelWait()
    {
        // The search is called off while the session still exists, since DropSession disposes it.
        if (Held is ServerSession s && s.Searching) s.CancelSearch();
        DropSession();
        // A cancelled rejoin returns to the prompt, not to the main page: the match is still open
        // and its time keeps running until the player answers.
        if (page == Page.Rejoining && resume is not null) Show(Page.Rejoin);
        else Show(internet ? Page.Internet : Page.Main);
    }

    private void LeaveLobby()
    {
        DropSession();
        Show(internet ? Page.Internet : Page.Main);
    }

    /// <summary>
    /// Leaves, disposes, then clears, in that order, as a disposed session could not be relied on
    /// to say goodbye. With no session it does nothing, so callers need not check; those wanting
    /// its address or problem must read them beforehand.
    /// </summary>
    private static void DropSession()
    {
        if (Held is null) return;
        Held.Leave();
        Held.Dispose();
        Held = null;
    }

    private void StepOwn(bool team, int direction)
    {
        if (Held is null) return;
        int count = team ? TeamsManager.ChoosableTeams(TeamsManager.AvailableTeams) : FormationManager.AvailableFormations.Length;
        if (count <= 0) return;
        int at = team ? this.team : formation;
        // Steps over what the player does not own: with five teams, 0, 1 and 4 owned, going right
        // from 1 tries 2 and 3 and stops at 4. At most count steps are taken, so the loop ends
        // even when nothing is owned. The parameter team hides the field, hence this.team.
        for (int i = 0; i < count; i++)
        {
            at = wrapCounter(at + direction, count);
            if (team ? PlayerProfileManager.isOwnedTeam(at) : PlayerProfileManager.isOwnedFormation(at)) break;
        }
        if (team) this.team = at; else formation = at;
        Choose();
    }

    private void StepLength(int direction)
    {
        // Only a host sets the length; a guest or a player at a server has no say, and without
        // times there is nothing to step through.
        if (Held is not HostSession || availableTimes.Length == 0) return;
        length = wrapCounter(length + direction, availableTimes.Length);
        Choose();
    }

    private void Choose()
    {
        var own = Own();
        // A server session is also a guest session, so it is tested before GuestSession; the other
        // way round its READY rule would be skipped. There the side counts as ready only with
        // enough coins and after READY was pressed, and serverReady stays set if the team is
        // changed afterwards.
        if (Held is HostSession h) h.Choose(own);
        else if (Held is ServerSession atServer)
        {
            own.Ready = own.Ready && serverReady;
            atServer.Choose(own);
        }
        else if (Held is GuestSession g) g.Choose(own);
        ShowLobby();
    }

    private static void SetText(SceneObject? target, string text)
    {
        // A missing object or label is passed over in silence, so callers need no null checks.
        // Equal text is not assigned again, which makes it cheap to call from drawing code that
        // runs often.
        var label = target?.GetComponent<TextLabel>();
        if (label is not null && label.Text != text) label.Text = text;
    }
}
