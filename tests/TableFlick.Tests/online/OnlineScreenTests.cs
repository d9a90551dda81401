using System.Globalization;
using System.Net;

namespace TableFlick.Tests;

/// <summary>The ONLINE entry and the online screen, driven as a player would, headless.</summary>
public class OnlineScreenTests
{
    private static HeadlessHost OpenOnline(bool named = true)
    {
        var host = ScreenHarness.OpenMenu(store =>
        {
            store.SetInt("PlayerMoney", 500);
            // A port of its own, so tests running at the same time on this machine never meet.
            store.SetInt(StoreKeys.OnlinePort, 20000 + Random.Shared.Next(30000));
            if (named) store.SetString(StoreKeys.OnlinePlayerName, "ANNA");
        });
        Press(host, "gameMode_5");
        ScreenHarness.Wait(host, MenuController.ActionWait);
        Assert.Equal(SceneIds.Online, Scenes.CurrentId);
        host.Step(2);
        return host;
    }

    /// <summary>Taps a button and lets its pulse end (no tap is taken during it).</summary>
    private static void Press(HeadlessHost host, string name)
    {
        ScreenHarness.Tap(host, name);
        host.Step(20);
    }

    /// <summary>A host on another computer: it sits in this process, but its match is not this one's scene.</summary>
    private sealed class FarHost(LinkSettings settings, SideChoice side) : HostSession(settings, side)
    {
        protected override void BeginMatch(SideChoice first, SideChoice second) { }
    }

    private static OnlineController Screen => Scenes.FindComponent<OnlineController>()!;

    private static bool Until(HeadlessHost host, Func<bool> condition, Action? each = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < 20)
        {
            each?.Invoke();
            host.Step();
        }
        return condition();
    }

    [Fact]
    public void The_first_visit_asks_for_a_name_with_a_suggestion_that_can_be_kept_or_typed_over()
    {
        using var host = OpenOnline(named: false);
        Assert.Equal(OnlineController.Page.Name, Screen.page);
        string suggested = Screen.nameText;
        Assert.False(string.IsNullOrWhiteSpace(suggested));
        Assert.Equal(suggested + "_", ScreenHarness.Text(Scenes.Find("NameText")));
        // The name field's caret is the only one: the address field under the panel shows none.
        Assert.DoesNotContain("_", ScreenHarness.Text(Scenes.Find("AddressText")));

        // Backspace it all away and type another; letters come out in capitals, odd marks are left out.
        for (int i = 0; i < suggested.Length; i++) host.Input.Key(Key.Backspace);
        host.Input.Type("bo<b>!");
        host.Step(suggested.Length + 2);
        Assert.Equal("BOB", Screen.nameText);
        Press(host, "Btn-NameOk");
        Assert.Equal(OnlineController.Page.Main, Screen.page);
        Assert.EndsWith("_", ScreenHarness.Text(Scenes.Find("AddressText")));
        Assert.Equal("BOB", host.Store.GetString(StoreKeys.OnlinePlayerName, ""));
        Assert.Equal("BOB", ScreenHarness.Text(Scenes.Find("OwnName")));

        // The name is kept apart from the profile: a reset leaves it.
        PlayerProfileManager.resetPlayerProfile();
        Assert.Equal("BOB", host.Store.GetString(StoreKeys.OnlinePlayerName, ""));
    }

    [Fact]
    public void Hosting_shows_what_it_waits_for_and_cancel_or_escape_end_the_wait()
    {
        using var host = OpenOnline();
        Press(host, "Btn-Host");
        Assert.Equal(OnlineController.Page.Hosting, Screen.page);
        Assert.Equal("WAITING FOR A FRIEND", ScreenHarness.Text(Scenes.Find("WaitTitle")));
        Assert.Contains(":" + PlayerName.Port, ScreenHarness.Text(Scenes.Find("WaitLine")));
        Assert.IsType<HostSession>(Session.Current);

        host.Input.Key(Key.Escape);
        host.Step(2);
        Assert.Equal(OnlineController.Page.Main, Screen.page);
        Assert.Null(Session.Current);

        Press(host, "Btn-Host");
        Assert.True(Screen.page == OnlineController.Page.Hosting, ScreenHarness.Text(Scenes.Find("OnlineAlertText")) + Screen.page);
        Press(host, "Btn-CancelWait");
        Assert.Equal(OnlineController.Page.Main, Screen.page);
        Assert.Null(Session.Current);

        // Escape on the screen itself leads back to the menu.
        host.Input.Key(Key.Escape);
        host.Step(2);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
    }

    [Fact]
    public void A_host_of_another_version_shows_greyed_as_another_version_and_pressing_it_explains_without_joining()
    {
        using var host = OpenOnline();
        var settings = new LinkSettings { Port = PlayerName.Port, DiscoveryAddress = IPAddress.Parse("127.255.255.255"), Build = "an-older-build" };
        using var other = new FarHost(settings, new SideChoice { Name = "CARLA", Level = 9, Team = 6, Ready = true });
        Assert.True(other.Open());
        string row = OnlineController.RowName(0);
        Assert.True(Until(host, () => Scenes.Find(row) is { ActiveSelf: true }, () => other.Tick(0f)), "the waiting host is listed");
        Assert.Equal("CARLA", ScreenHarness.Text(Scenes.Find(row + "-name")));
        Assert.Equal(OnlineController.OtherVersionRow, ScreenHarness.Text(Scenes.Find(row + "-detail")));
        Assert.Equal(Palette.ButtonQuiet, Scenes.Find(row)!.GetComponent<Renderer>()!.Material.Color);
        Assert.Equal(Palette.TextDim, Scenes.Find(row + "-name")!.GetComponent<TextLabel>()!.Color);

        Press(host, row);
        Assert.Equal(OnlineController.Page.Alert, Screen.page);
        Assert.Equal(Wire.OtherVersionText, ScreenHarness.Text(Scenes.Find("OnlineAlertText")));
        Assert.Null(Session.Current);
        for (int i = 0; i < 30; i++) { other.Tick(0f); host.Step(); }
        Assert.False(other.HasGuest);
        Assert.Equal(SessionPhase.Waiting, other.Phase);
    }

    [Fact]
    public void A_host_on_the_network_shows_in_the_list_and_joining_it_opens_the_lobby_with_both_sides()
    {
        using var host = OpenOnline();
        var settings = new LinkSettings { Port = PlayerName.Port, DiscoveryAddress = IPAddress.Parse("127.255.255.255") };
        using var other = new FarHost(settings, new SideChoice { Name = "CARLA", Level = 9, Team = 6, Formation = 2, Ready = true, MatchLength = 1 });
        Assert.True(other.Open());
        Assert.True(Until(host, () => Scenes.Find(OnlineController.RowName(0)) is { ActiveSelf: true }, () => other.Tick(0f)), "the waiting host is listed");
        Assert.Equal("CARLA", ScreenHarness.Text(Scenes.Find(OnlineController.RowName(0) + "-name")));
        Assert.StartsWith("LVL 9", ScreenHarness.Text(Scenes.Find(OnlineController.RowName(0) + "-detail")));

        Press(host, OnlineController.RowName(0));
        Assert.True(Until(host, () => Screen.page == OnlineController.Page.Lobby && other.Remote is not null, () => other.Tick(0f)), "the lobby opens");
        Assert.Equal("ANNA", other.Remote!.Name);
        Assert.Equal("CARLA  ·  LVL 9", ScreenHarness.Text(Scenes.Find("OtherName")));
        Assert.Equal(MenuScene.MatchLengths[1], ScreenHarness.Text(Scenes.Find("LengthValue")));
        Assert.Equal("Waiting for CARLA to start", ScreenHarness.Text(Scenes.Find("LobbyStatus")));
        // A guest picks its own side only; the length is the host's.
        Assert.False(Scenes.Find("Len-L") is { ActiveSelf: true });

        // The host starts: this screen's guest opens the online match, both names on the HUD.
        Assert.True(other.StartMatch());
        Assert.True(Until(host, () => Scenes.CurrentId == SceneIds.OnlineGame, () => other.Tick(0f)));
        host.Step(2);
        Assert.Equal("CARLA", ScreenHarness.Text(Scenes.Find("PlayerOneName")));
        Assert.Equal("ANNA", ScreenHarness.Text(Scenes.Find("PlayerTwoName")));
        Assert.NotNull(GlobalGameManager.remote);

        // The first turn is the host's: the caption names them. A pause is this computer's menu only:
        // the clocks run on, and R restarts nothing.
        Assert.True(Until(host, () => GlobalGameManager.turnChanges >= 1, () => other.Tick(0f)));
        host.Step(2);
        Assert.Equal("CARLA'S TURN", Scenes.FindComponent<TurnCaption>()!.Text);
        // Under it the team CARLA plays, not the one this profile would put on that side.
        Assert.Equal(FlagArt.TeamName(6), Scenes.FindComponent<TurnCaption>()!.teamLabel!.Text);
        host.Input.Key(Key.Escape);
        host.Step(2);
        Assert.True(Scenes.FindComponent<PauseManager>()!.isPaused);
        Assert.Equal(1f, Clock.TimeScale);
        float before = Clock.TimeSinceLevelLoad;
        host.Input.Key(Key.R);
        host.Step(30);
        Assert.Equal(SceneIds.OnlineGame, Scenes.CurrentId);
        Assert.True(Clock.TimeSinceLevelLoad > before + 0.4f, "the match clock ran on under the pause");
    }

    [Fact]
    public void Joining_another_version_or_a_bad_address_says_so_in_words_and_waits_for_nothing()
    {
        using var host = OpenOnline();
        var settings = new LinkSettings { Port = PlayerName.Port + 1, Build = "another-build" };
        using var other = new HostSession(settings, new SideChoice { Name = "DAN", Ready = true });
        Assert.True(other.Open());

        host.Input.Type("127.0.0.1:" + other.Port);
        host.Step();
        Press(host, "Btn-JoinAddress");
        Assert.Equal(OnlineController.Page.Joining, Screen.page);
        Assert.True(Until(host, () => Screen.page == OnlineController.Page.Alert, () => other.Tick(0f)));
        Assert.Equal(Wire.OtherVersionText, ScreenHarness.Text(Scenes.Find("OnlineAlertText")));
        Press(host, "Btn-AlertOk");
        Assert.True(OnlineController.Page.Main == Screen.page, ScreenHarness.Text(Scenes.Find("OnlineAlertText")) + Screen.page);

        for (int i = 0; i < 30; i++) host.Input.Key(Key.Backspace);
        host.Input.Type("not an address");
        host.Step(32);
        Press(host, "Btn-JoinAddress");
        Assert.Equal(OnlineController.Page.Alert, Screen.page);
        Assert.Contains("is not an address", ScreenHarness.Text(Scenes.Find("OnlineAlertText")));
    }

    [Fact]
    public void The_port_field_keeps_a_port_a_host_may_wait_on_and_refuses_any_other_unstored()
    {
        using var host = OpenOnline();
        int before = host.Store.GetInt(StoreKeys.OnlinePort, 0);
        string shown = before.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(shown, ScreenHarness.Text(Scenes.Find("PortText")));

        // Below the system's ports, past the last one, and nothing but zeros: each refused in a word,
        // the stored port untouched. Letters are never taken into the field (nor into the address).
        foreach (var bad in new[] { "80", "1023", "70000", "00000" })
        {
            Press(host, "PortField");
            Assert.True(Screen.typingPort);
            host.Input.Type(bad + "x");
            host.Step(bad.Length + 3);
            Assert.Equal(bad + "_", ScreenHarness.Text(Scenes.Find("PortText")));
            host.Input.Key(Key.Enter);
            host.Step(20);
            Assert.False(Screen.typingPort);
            Assert.Equal(before, host.Store.GetInt(StoreKeys.OnlinePort, 0));
            Assert.StartsWith("REFUSED", ScreenHarness.Text(Scenes.Find("HostPort")), StringComparison.Ordinal);
            Assert.Equal(shown, ScreenHarness.Text(Scenes.Find("PortText")));
            Assert.Equal("", Screen.addressText);
        }

        // A good one is kept when another button is pressed, and the host waits on it.
        int chosen = before == 40000 ? 40001 : 40000 + Random.Shared.Next(20000);
        Press(host, "PortField");
        host.Input.Type(chosen.ToString(CultureInfo.InvariantCulture));
        host.Step(8);
        Press(host, "Btn-Host");
        Assert.Equal(chosen, host.Store.GetInt(StoreKeys.OnlinePort, 0));
        Assert.Equal(OnlineController.Page.Hosting, Screen.page);
        Assert.Equal(chosen, ((HostSession)Session.Current!).Port);
        Assert.DoesNotContain("REFUSED", ScreenHarness.Text(Scenes.Find("HostPort")), StringComparison.Ordinal);
        Press(host, "Btn-CancelWait");
        Assert.Equal(OnlineController.Page.Main, Screen.page);
    }
}
