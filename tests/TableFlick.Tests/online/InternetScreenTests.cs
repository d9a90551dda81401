/*
 * Drives the game's online screen by button presses in a headless host while a match server runs
 * in the same process, then compares what the screen shows with the server's rooms and queue. A
 * test that needs a server calls StartServer first and hands the port to OpenInternet, which
 * writes it into the settings and walks the menu to the Internet page. From there Press works the
 * buttons, and Until moves server and game forward together until an answer shows. The server and
 * its store are fields, so Until, the checks and Dispose share them.
 */
using System.Net;
using System.Net.Sockets;
using TableFlick.Server.Hosting;
using TableFlick.Server.Matchmaking;
using TableFlick.Server.Network;
using TableFlick.Server.Rooms;
using TableFlick.Server.Storage;

namespace TableFlick.Tests;

/// <summary>
/// The online screen's INTERNET page against a real match server's lobby on a free loopback port in
/// this process (its rooms and queue; no table: the match itself is the server's own tests').
/// </summary>
public sealed class InternetScreenTests : IDisposable
{
    /// <summary>
    /// Holds the server's database. xUnit makes a new instance of the class for each test case, so
    /// no two cases share a directory.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tableflick-internet-").FullName;
    /// <summary>
    /// Null until StartServer runs. The test without a server leaves it so, which is why Until and
    /// Dispose use the null-conditional call.
    /// </summary>
    private MatchServer? server;
    private SqliteServerStore? store;

    public void Dispose()
    {
        // The order matters: the server works on the store, and the store has its file inside the
        // directory, so the directory goes last.
        server?.Dispose();
        store?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The probe is closed on return, so the
    /// server can then bind that number itself.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private int StartServer()
    {
        int port = FreeUdpPort();
        var options = new ServerOptions { Port = port };
        store = new SqliteServerStore(Path.Combine(dir, "server.db"));
        server = new MatchServer(options, new ServerLog(null), new WallClock(), store, new LocalRoomDirectory(), new LocalQuickMatchPool(options.Advertised));
        // Stops the test here if the server did not start, rather than at a later wait that would
        // run out its time.
        Assert.True(server.Start());
        return port;
    }

    private static HeadlessHost OpenInternet(int serverPort)
    {
        // This store is the game's own settings, not the server's field of the same name, which a
        // static method could not reach.
        var host = ScreenHarness.OpenMenu(store =>
        {
            store.SetInt("PlayerMoney", 500);
            // Between 20000 and 49999, as Next leaves out its upper bound. The server's port is a
            // separate setting, given with its address below.
            store.SetInt(StoreKeys.OnlinePort, 20000 + Random.Shared.Next(30000));
            store.SetString(StoreKeys.OnlinePlayerName, "ANNA");
            store.SetString(StoreKeys.OnlineServer, $"127.0.0.1:{serverPort}");
        });
        Press(host, "gameMode_5");
        ScreenHarness.Wait(host, MenuController.ActionWait);
        host.Step(2);
        Press(host, "Btn-Switch");
        Assert.Equal(OnlineController.Page.Internet, Screen.page);
        return host;
    }

    /// <summary>
    /// The 20 frames let the screen act on the tap, but the server is not polled here: whatever
    /// depends on its answer has to be waited for with Until.
    /// </summary>
    private static void Press(HeadlessHost host, string name)
    {
        ScreenHarness.Tap(host, name);
        host.Step(20);
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the scene now loaded instead of holding on to an
    /// old controller.
    /// </summary>
    private static OnlineController Screen => Scenes.FindComponent<OnlineController>()!;

    /// <summary>
    /// The limit is 20 seconds of real time, not frames, because the datagrams travel over real
    /// sockets. The condition runs once per round and once more at the end, so it must bear being
    /// repeated. A timeout returns false, which callers assert on.
    /// </summary>
    private bool Until(HeadlessHost host, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < 20)
        {
            server?.Poll();
            host.Step();
        }
        return condition();
    }

    /// <summary>
    /// Without a port the default 9060 shows. The colons of a bare ::1 belong to the address, so a
    /// port after IPv6 needs brackets. 99999 is above 65535 and a trailing colon has no number, so
    /// both show nothing.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "UDP 9060")]
    [InlineData("play.example:9061", "UDP 9061")]
    [InlineData("[::1]:9062", "UDP 9062")]
    [InlineData("::1", "UDP 9060")]
    [InlineData("play.example:99999", "")]
    [InlineData("play.example:", "")]
    public void TheServerRowShowsThePortTheTypedAddressReaches(string address, string shown) =>
        Assert.Equal(shown, OnlineController.PortShown(address));

    [Fact]
    public void CreateRoomShowsTheCodeToTellAFriendAndCancelClosesIt()
    {
        int port = StartServer();
        using var host = OpenInternet(port);
        Assert.Equal($"127.0.0.1:{port}", ScreenHarness.Text(Scenes.Find("ServerText")));
        // Beside the address, the port it reaches: this server's, not the default one.
        Assert.Equal($"UDP {port}", ScreenHarness.Text(Scenes.Find("ServerPort")));
        Press(host, "Btn-CreateRoom");
        // The page has changed before Until first polls the server; the code comes later.
        Assert.Equal(OnlineController.Page.Room, Screen.page);
        // "ROOM  " is six characters and the code six more, so a title of 12 means the code has
        // arrived. The slice below drops the first six.
        Assert.True(Until(host, () => ScreenHarness.Text(Screen.waitTitle).Length == "ROOM  ABCDEF".Length && ScreenHarness.Text(Screen.waitTitle).StartsWith("ROOM  ", StringComparison.Ordinal)));
        string code = ScreenHarness.Text(Screen.waitTitle)[6..];
        Assert.NotNull(server!.Service.Rooms.Find(code));
        Assert.Contains("Tell your friend this code", ScreenHarness.Text(Screen.waitLine), StringComparison.Ordinal);

        Press(host, "Btn-CancelWait");
        Assert.Equal(OnlineController.Page.Internet, Screen.page);
        // Either outcome counts as closed: the room is gone, or its first seat is no longer
        // connected. The count is tested first, so an empty list never reaches Find.
        Assert.True(Until(host, () => server.Service.Rooms.Count == 0 || server.Service.Rooms.Find(code)!.Seats[0]!.Connected == false));
    }

    [Fact]
    public void TheGameProvesItsProfileWithoutItsSecretOrItsHashPassingTheWire()
    {
        int port = StartServer();
        // The relay stands between game and server, adding no delay or loss, and records what
        // passes. The game is given the relay's port, not the server's.
        using var path = new LossyRelay(port, latencyMs: 0, lossPercent: 0) { Records = true };
        using var host = OpenInternet(path.Port);
        Press(host, "Btn-CreateRoom");
        Assert.True(Until(host, () => ScreenHarness.Text(Screen.waitTitle).StartsWith("ROOM  ", StringComparison.Ordinal)));
        var (id, secret) = OnlineIdentity.Current();
        // The server knows the profile by the key its secret gives, and never saw the secret.
        Assert.Equal(Claim.Known, store!.ClaimPlayer(id, PlayerIdentity.KeyOf(secret), _ => false));

        byte[] heard = path.Passed().SelectMany(d => d.Data).ToArray();
        byte[] hash = PlayerIdentity.HashSecret(secret);
        Assert.True(heard.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(id)) >= 0); // the recording is of this game's requests
        // Both values are looked for in two forms, as raw bytes and as hex text, since either form
        // would give them away.
        foreach (var needle in new[] { System.Text.Encoding.ASCII.GetBytes(secret), Convert.FromHexString(secret), hash, System.Text.Encoding.ASCII.GetBytes(Convert.ToHexStringLower(hash)) })
            Assert.True(heard.AsSpan().IndexOf(needle) < 0);
    }

    [Fact]
    public void AnUnknownCodeAndAMistypedOneAreSaidInPlainWords()
    {
        int port = StartServer();
        using var host = OpenInternet(port);
        Press(host, "CodeField");
        host.Input.Type("abc");
        host.Step(4);
        Press(host, "Btn-JoinRoom");
        // No Until here: three letters are turned down by the time Press returns.
        Assert.Equal(OnlineController.Page.Alert, Screen.page);
        Assert.Equal("A room code is six letters: type the one your friend's screen shows.", ScreenHarness.Text(Screen.alertText));
        Press(host, "Btn-AlertOk");

        // look-alike letters and digits are not taken at all
        host.Input.Type("d0e1fg");
        host.Step(8);
        // ABC is still in the field. Of d0e1fg, the 0 and 1 are dropped, d, e and f fill the six
        // places, and g finds no room.
        Assert.Equal("ABCDEFG"[..6], Screen.codeText);
        Press(host, "Btn-JoinRoom");
        Assert.True(Until(host, () => Screen.page == OnlineController.Page.Alert));
        Assert.Equal("No room has the code ABCDEF: check the letters with your friend.", ScreenHarness.Text(Screen.alertText));
    }

    [Fact]
    public void QuickMatchShowsTheSearchWithTheTimeWaitedAndCancelLeavesTheQueue()
    {
        int port = StartServer();
        using var host = OpenInternet(port);
        Press(host, "Btn-QuickMatch");
        Assert.Equal(OnlineController.Page.Searching, Screen.page);
        // The prefix fits 0:00 to 0:09, so the check does not hang on the exact second.
        Assert.True(Until(host, () => ScreenHarness.Text(Screen.waitDetail).StartsWith("Waited 0:0", StringComparison.Ordinal)));
        Assert.StartsWith("Players within 1", ScreenHarness.Text(Screen.waitLine), StringComparison.Ordinal);
        Assert.Equal(1, server!.Service.Queue);
        Press(host, "Btn-CancelWait");
        Assert.True(Until(host, () => server.Service.Queue == 0));
        Assert.Equal(OnlineController.Page.Internet, Screen.page);
    }

    [Fact]
    public void NoServerAtTheAddressIsSaidWithinTheWait()
    {
        // No server is started, so nothing listens on the port just released.
        using var host = OpenInternet(FreeUdpPort());
        Press(host, "Btn-QuickMatch");
        ScreenHarness.Wait(host, OnlineController.ServerWait + 1);
        Assert.Equal(OnlineController.Page.Alert, Screen.page);
        Assert.Contains("server answered at 127.0.0.1:", ScreenHarness.Text(Screen.alertText), StringComparison.Ordinal);
    }

    [Fact]
    public void AFriendWhoJoinsTheRoomShowsInTheLobbyAndReadyOnBothSidesStartsTheMatch()
    {
        int port = StartServer();
        using var host = OpenInternet(port);
        Press(host, "Btn-CreateRoom");
        Assert.True(Until(host, () => ScreenHarness.Text(Screen.waitTitle).StartsWith("ROOM  ", StringComparison.Ordinal)));
        string code = ScreenHarness.Text(Screen.waitTitle)[6..];

        // The friend's computer, as the server sees it: the game's own transport and messages.
        using var friend = new Link(new LinkSettings());
        // One handshake object serves the whole exchange: its key goes out in the Hello, and it
        // must also answer the challenge that comes back.
        using var handshake = new ClientHandshake();
        string friendId = OnlineIdentity.NewId(), friendSecret = OnlineIdentity.NewSecret();
        // Set before Connect so the challenge finds a handler. The answer is sent ahead of the
        // join request, and other messages are ignored. The friend joins with Ready already true.
        friend.Received = (peer, m) =>
        {
            if (m is not Challenge challenge) return;
            friend.Send(peer, handshake.Answer(challenge, friendId, friendSecret, out _)!);
            friend.Send(peer, new RoomRequest
            {
                Ask = RoomAsk.Join, Code = code, PlayerId = friendId,
                Side = new SideChoice { Name = "BOB", Team = 9, Formation = 1, Power = 2, ShotTime = 2, Aim = 2, Ready = true },
            });
        };
        friend.Connect(new IPEndPoint(IPAddress.Loopback, port), new Hello { Protocol = Wire.Protocol, Build = BuildId.Current, Key = handshake.Key });
        Assert.True(Until(host, () =>
        {
            // Until polls only the server and the game, so the friend's link has to be polled
            // inside the condition.
            friend.Poll();
            return Screen.page == OnlineController.Page.Lobby;
        }));
        host.Step(2);
        Assert.StartsWith("BOB", ScreenHarness.Text(Screen.otherSideName), StringComparison.Ordinal);
        Assert.Equal("Press READY when you are", ScreenHarness.Text(Screen.lobbyStatusLabel));
        Assert.StartsWith("UNRATED", ScreenHarness.Text(Screen.feeLabel), StringComparison.Ordinal);
        Assert.Equal(Scenes.Find("Btn-Start"), Screen.startButton);
        // The friend is ready, yet the room still waits: one ready side does not start the match.
        // The press below supplies the other.
        Assert.Equal(RoomState.Waiting, server!.Service.Rooms.Find(code)!.State);

        Press(host, "Btn-Start");
        Assert.True(Until(host, () =>
        {
            friend.Poll();
            return server.Service.Rooms.Find(code)?.State == RoomState.Playing;
        }));
    }
}
