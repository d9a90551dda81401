using System.Globalization;
using TableFlick.Data;
using TableFlick.Online;
using TableFlick.Profile;

namespace TableFlick.Screens;

/// <summary>
/// The online screen's INTERNET page: CREATE ROOM (a six-letter code to tell a friend), JOIN ROOM
/// (the code typed), QUICK MATCH (a visible search with the time waited and CANCEL), RANKED for
/// rooms, and SERVER, the match server's address. Every failure is said in the server's or our
/// own plain words; every wait shows what it waits for and can be cancelled.
/// </summary>
public sealed partial class OnlineController
{
    /// <summary>Seconds a request waits for the server to answer before the screen says it did not.</summary>
    public const float ServerWait = 10f;

    public SceneObject? internetPage, switchLabel, codeLabel, serverLabel, serverPortLabel, rankedLabel, ratingLabel, ratingNote;
    public string codeText = "";
    public string serverText = "";
    public bool typingServer;
    public bool ranked;
    private bool internet, serverReady;

    private void ShowSwitch()
    {
        SetText(switchLabel, internet ? "LOCAL NETWORK" : "INTERNET");
        if (!internet) return;
        if (serverText.Length == 0) serverText = ServerSession.ServerText;
        SetText(codeLabel, codeText + (typingServer || page != Page.Internet ? "" : "_"));
        SetText(serverLabel, serverText + (typingServer ? "_" : ""));
        SetText(serverPortLabel, PortShown(serverText));
        SetText(rankedLabel, ranked ? "RANKED: ON" : "RANKED: OFF");
        SetText(ratingLabel, OnlineRank.Shown());
    }

    /// <summary>The UDP port the typed address reaches (what a firewall must let out): its own, the default without one, nothing for a port mistyped.</summary>
    public static string PortShown(string address)
    {
        int colon = address.LastIndexOf(':');
        // No port, or a bare IPv6 address ("::1"): the server's default port.
        if (colon < 0 || (address.IndexOf(':') != colon && address[colon - 1] != ']'))
            return "UDP " + ServerSession.DefaultPort.ToString(CultureInfo.InvariantCulture);
        var port = address[(colon + 1)..];
        return int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 65535 ? "UDP " + port : "";
    }

    private void SelectField(bool server)
    {
        typingServer = server;
        ShowSwitch();
    }

    private void EditInternet()
    {
        var typed = Input.Typed;
        bool changed = false;
        for (int i = 0; i < typed.Count; i++)
        {
            char ch = typed[i];
            if (typingServer)
            {
                if (serverText.Length >= ServerAddressText.MaxLength) break;
                if (!ServerAddressText.Takes(ch)) continue;
                serverText += ch;
            }
            else
            {
                if (codeText.Length >= RoomCodes.Length) break;
                char up = char.ToUpperInvariant(ch);
                if (!RoomCodes.Alphabet.Contains(up, StringComparison.Ordinal)) continue;
                codeText += up;
            }
            changed = true;
        }
        if (Input.KeyPressed(Key.Backspace))
        {
            if (typingServer && serverText.Length > 0) serverText = serverText[..^1];
            else if (!typingServer && codeText.Length > 0) codeText = codeText[..^1];
            changed = true;
        }
        if (changed) ShowSwitch();
    }

    private ServerSession? OpenServer()
    {
        // The same check as the settings' SERVER row: a mistyped address is refused and never stored.
        if (ServerAddressText.Keep(serverText) is { } refusal)
        {
            serverText = ServerSession.ServerText;
            Alert("NO SUCH SERVER", "REFUSED: " + refusal + ". SERVER stays " + serverText + ".");
            return null;
        }
        serverText = ServerSession.ServerText;
        var at = ServerSession.ServerAddress(out string? problem);
        if (at is null)
        {
            Alert("NO SUCH SERVER", problem ?? "");
            return null;
        }
        DropSession();
        serverReady = false;
        var own = Own();
        own.Ready = false;
        var session = new ServerSession(Settings(), own, at, ranked);
        Held = session;
        waited = 0;
        return session;
    }

    private void CreateRoom()
    {
        if (OpenServer() is not { } s) return;
        s.CreateRoom();
        Show(Page.Room);
    }

    private void JoinRoom()
    {
        if (codeText.Length != RoomCodes.Length)
        {
            Alert("NO SUCH ROOM", "A room code is six letters: type the one your friend's screen shows.");
            return;
        }
        if (OpenServer() is not { } s) return;
        s.JoinRoom(codeText);
        Show(Page.Joining);
    }

    private void QuickMatch()
    {
        if (OpenServer() is not { } s) return;
        // Strangers start as soon as they are paired: both are ready from the start.
        serverReady = true;
        var own = Own();
        s.Choose(own);
        s.QuickMatch();
        Show(Page.Searching);
    }

    private void ToggleRanked()
    {
        ranked = !ranked;
        ShowSwitch();
    }

    /// <summary>READY in a room at a server (the server starts once both are), START at a host.</summary>
    private void Ready()
    {
        if (Held is HostSession h)
        {
            h.StartMatch();
            return;
        }
        if (Held is not ServerSession) return;
        serverReady = true;
        Choose();
    }

    /// <summary>A server that does not answer in time: the wait ends with words, not forever.</summary>
    private bool ServerWaitOver(ServerSession s)
    {
        bool answered = s.RoomCode.Length > 0 || s.Phase != SessionPhase.Waiting || (s.Searching && s.Waited > 0);
        if (answered || waited <= ServerWait) return false;
        var at = s.HostAddress;
        DropSession();
        Alert("NO SERVER", $"No TableFlick server answered at {at}. Is it running, and is SERVER right?");
        return true;
    }

    private void ShowServerWait(ServerSession s)
    {
        int left = Math.Max(0, (int)MathF.Ceiling(ServerWait - waited));
        if (page == Page.Searching)
        {
            SetText(waitTitle, "SEARCHING FOR A PLAYER");
            SetText(waitLine, s.Window > 0
                ? "Players within " + ((int)s.Window).ToString(CultureInfo.InvariantCulture) + " of your rating (wider the longer you wait)"
                : "Asking the server at " + s.HostAddress);
            SetText(waitDetail, s.Window > 0 ? "Waited " + Clockface(s.Waited) + "  ·  a rated match, base attributes (upgrades off)" : "Giving up in " + left.ToString(CultureInfo.InvariantCulture) + " s");
        }
        else if (s.RoomCode.Length > 0)
        {
            SetText(waitTitle, "ROOM  " + s.RoomCode);
            SetText(waitLine, "Tell your friend this code: they choose INTERNET, type it and JOIN ROOM");
            SetText(waitDetail, "Waiting " + Clockface(waited) + "  ·  " + (ranked ? "RANKED if they choose it too" : "unrated: your upgrades count"));
        }
        else
        {
            SetText(waitTitle, page == Page.Room ? "OPENING A ROOM" : "JOINING ROOM " + codeText);
            SetText(waitLine, "Asking the server at " + s.HostAddress);
            SetText(waitDetail, "Giving up in " + left.ToString(CultureInfo.InvariantCulture) + " s");
        }
    }

    private void ShowServerLobby(ServerSession s)
    {
        var own = s.Local;
        SetText(ownSideName, "YOU  ·  " + own.Name);
        var shownOwn = s.Rated ? ServerSession.WithBaseAttributes(own) : own;
        Dress(ownFlag, ownTeam, ownFormation, ownStats, shownOwn);
        if (s.Remote is { } other)
        {
            SetText(otherSideName, other.Name + "  ·  LVL " + other.Level.ToString(CultureInfo.InvariantCulture));
            Dress(otherFlag, otherTeam, otherFormation, otherStats, s.Rated ? ServerSession.WithBaseAttributes(other) : other);
        }
        SetText(lengthLabel, (uint)length < (uint)availableTimes.Length ? availableTimes[length] : "");
        foreach (var n in new[] { "Len-L", "Len-R" }) Scenes.Find(n)?.SetActive(false);
        startButton?.SetActive(!serverReady);
        if (startButton?.GetComponentInChildren<TextLabel>() is { } caption && caption.Text != "READY") caption.Text = "READY";
        string status = s.Remote is null ? "Room " + s.RoomCode + ": waiting for your friend"
            : !Own().Ready ? "You need " + OnlineBook.Fee + " coins to play"
            : serverReady ? "Ready: the match starts when " + s.Remote.Name + " is"
            : "Press READY when you are";
        SetText(lobbyStatusLabel, status);
        SetText(feeLabel, (s.Rated ? "RATED: base attributes, upgrades off" : "UNRATED: each side's upgrades count") + "  ·  entry " + OnlineBook.Fee.ToString(CultureInfo.InvariantCulture) + " coins");
    }
}
