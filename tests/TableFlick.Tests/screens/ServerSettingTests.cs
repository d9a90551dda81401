using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>
/// SERVER, the match server's address: the form a typed address must have, the settings row that
/// takes it, and the online screen's INTERNET page reading the same setting.
/// </summary>
public class ServerSettingTests
{
    [Theory]
    // typed; null when it reads as an address, else the refusal
    [InlineData("127.0.0.1:9060", null)]
    [InlineData("play.example.net:9061", null)]
    [InlineData("localhost", null)]
    [InlineData("  127.0.0.7  ", null)]
    [InlineData("[::1]:9060", null)]
    [InlineData("::1", null)]
    [InlineData("my-server", null)]
    [InlineData("127.0.0.1:0", ServerAddressText.BadPort)]
    [InlineData("127.0.0.1:65536", ServerAddressText.BadPort)]
    [InlineData("127.0.0.1:", ServerAddressText.BadPort)]
    [InlineData("play.example.net:90a", ServerAddressText.BadPort)]
    [InlineData("[::1]:99999", ServerAddressText.BadPort)]
    // a number alone, or a short dotted one, is a slip that the system would read as some address
    [InlineData("9060", ServerAddressText.NotAnAddress)]
    [InlineData("127.1", ServerAddressText.NotAnAddress)]
    [InlineData("256.0.0.1:9060", ServerAddressText.NotAnAddress)]
    [InlineData("1.2.3.4.5", ServerAddressText.NotAnAddress)]
    [InlineData(":9060", ServerAddressText.NotAnAddress)]
    [InlineData("-bad.net", ServerAddressText.NotAnAddress)]
    [InlineData("bad..net", ServerAddressText.NotAnAddress)]
    [InlineData("a.b:1:2", ServerAddressText.NotAnAddress)]
    [InlineData("[127.0.0.1]:9060", ServerAddressText.NotAnAddress)]
    [InlineData("[::1", ServerAddressText.NotAnAddress)]
    [InlineData("[::1]9060", ServerAddressText.NotAnAddress)]
    [InlineData("", ServerAddressText.NotAnAddress)]
    public void ATypedAddressIsTakenOnlyInTheFormOfOne(string typed, string? refusal) =>
        Assert.Equal(refusal, ServerAddressText.Refusal(typed));

    [Fact]
    public void EveryAddressTheFormTakesIsOneTheConnectReadsWithItsOwnPort()
    {
        // The literal ones, which need no name service: the check and the connect must agree on them.
        foreach (var (typed, read) in new[] { ("127.0.0.1:9061", "127.0.0.1:9061"), ("127.1.2.3", "127.1.2.3:9060"), ("[::1]:9062", "[::1]:9062"), ("::1", "[::1]:9060") })
        {
            Assert.Null(ServerAddressText.Refusal(typed));
            Assert.Equal(read, Session.ParseAddress(typed, ServerSession.DefaultPort)?.ToString());
        }
    }

    [Fact]
    public void KeepStoresAnAddressAndLeavesTheSettingAsItWasForARefusedOrEmptyOne()
    {
        RunState.Reset();
        Log.Clear();
        Store.Install(new MemorySettingsStore());
        Assert.Equal(ServerSession.DefaultServer, ServerSession.ServerText);

        Assert.Null(ServerAddressText.Keep(" play.example.net:9061 "));
        Assert.Equal("play.example.net:9061", Store.GetString(StoreKeys.OnlineServer, ""));
        foreach (var typed in new[] { "play.example.net:70000", "9060", "", "   " })
        {
            int lines = Log.Lines.Count;
            var refusal = ServerAddressText.Keep(typed);
            Assert.Equal("play.example.net:9061", Store.GetString(StoreKeys.OnlineServer, ""));
            // A refusal is said once in the log; an empty field is no refusal, just nothing typed.
            Assert.Equal(typed.Trim().Length == 0 ? 0 : 1, Log.Lines.Count - lines);
            Assert.Equal(typed.Trim().Length == 0, refusal is null);
        }
    }

    private static MenuController Menu => Scenes.FindComponent<MenuController>()!;
    private static string Shown => Text(Scenes.Current!.FindAny("ServerSettingCell-value"));
    private static string Note => Text(Scenes.Current!.FindAny("ServerNote"));

    private static HeadlessHost OpenSettings(string? stored)
    {
        var host = OpenMenu(s => { if (stored is not null) s.SetString(StoreKeys.OnlineServer, stored); });
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait + 0.1f);
        Assert.True(host.Scene.FindAny("SettingsPlane")!.ActiveSelf);
        return host;
    }

    private static void TypeInto(HeadlessHost host, string text)
    {
        for (int i = 0; i < 80 && Shown != "_"; i++)
        {
            host.Input.Key(Key.Backspace);
            host.Step();
        }
        Assert.Equal("_", Shown);
        host.Input.Type(text);
        host.Step(2);
        Assert.Equal(text + "_", Shown);
    }

    [Fact]
    public void TheSettingsRowTakesATypedAddressRefusesABadOneInAWordAndTheInternetPageShowsTheSame()
    {
        using var host = OpenSettings(null);
        Assert.Equal(ServerSession.DefaultServer, Shown);
        Assert.Equal(MenuController.ServerHintText, Note);

        // The press starts the typing where the address stands; marks a host never has are not taken.
        Tap(host, "ServerSettingCell");
        host.Step();
        Assert.True(Menu.TypingServer);
        Assert.Equal(ServerSession.DefaultServer + "_", Shown);
        host.Input.Type("1 /");
        host.Step(2);
        Assert.Equal(ServerSession.DefaultServer + "1_", Shown);

        // Refused: said under the field, the stored address shown again and kept, and the button
        // pressed after it not taken (the panel stays, its sound the press's own).
        TypeInto(host, "127.0.0.1:70000");
        Tap(host, "Audio_R");
        Wait(host, MenuController.ActionWait + 0.1f);
        Assert.False(Menu.TypingServer);
        Assert.Equal("REFUSED: " + ServerAddressText.BadPort, Note);
        Assert.Equal(ServerSession.DefaultServer, Shown);
        Assert.False(host.Store.HasKey(StoreKeys.OnlineServer));
        Assert.Equal("ON", Text(host.Scene.FindAny("AudioSettingCell-value")));

        // Escape while typing goes back to the stored address and leaves the panel open; the next Escape closes it.
        Tap(host, "ServerSettingCell");
        host.Step();
        host.Input.Type("x");
        host.Step();
        host.Input.Key(Key.Escape);
        host.Step();
        Assert.False(Menu.TypingServer);
        Assert.Equal(ServerSession.DefaultServer, Shown);
        Assert.True(host.Scene.FindAny("SettingsPlane")!.ActiveSelf);
        Assert.False(host.Store.HasKey(StoreKeys.OnlineServer));

        // Kept with Enter on the field (the focus is on it after the press).
        Tap(host, "ServerSettingCell");
        host.Step();
        TypeInto(host, "127.0.0.1:9071");
        host.Input.Key(Key.Enter);
        host.Step(2);
        Assert.False(Menu.TypingServer);
        Assert.Equal("127.0.0.1:9071", host.Store.GetString(StoreKeys.OnlineServer, ""));
        Assert.Equal("127.0.0.1:9071", Shown);
        Assert.Equal(MenuController.ServerHintText, Note);
        host.Input.Key(Key.Escape);
        host.Step();
        Assert.False(host.Scene.FindAny("SettingsPlane")!.ActiveSelf);

        // The INTERNET page reads the same setting.
        host.Store.SetString(StoreKeys.OnlinePlayerName, "ANNA");
        host.Store.SetInt(StoreKeys.OnlinePort, 20000 + Random.Shared.Next(30000));
        Tap(host, "gameMode_5");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(SceneIds.Online, Scenes.CurrentId);
        host.Step(2);
        Tap(host, "Btn-Switch");
        host.Step(20);
        Assert.Equal("127.0.0.1:9071", Text(Scenes.Find("ServerText")));
    }

    [Fact]
    public void AnAddressMistypedOnTheInternetPageIsRefusedThereTooAndNeverStored()
    {
        using var host = OpenMenu(s =>
        {
            s.SetString(StoreKeys.OnlinePlayerName, "ANNA");
            s.SetInt(StoreKeys.OnlinePort, 20000 + Random.Shared.Next(30000));
            s.SetString(StoreKeys.OnlineServer, "127.0.0.1:9072");
        });
        Tap(host, "gameMode_5");
        Wait(host, MenuController.ActionWait);
        host.Step(2);
        Tap(host, "Btn-Switch");
        host.Step(20);
        var online = Scenes.FindComponent<OnlineController>()!;
        Tap(host, "ServerField");
        host.Step(20);
        for (int i = 0; i < 40 && online.serverText.Length > 0; i++)
        {
            host.Input.Key(Key.Backspace);
            host.Step();
        }
        host.Input.Type("9060");
        host.Step(2);
        Tap(host, "Btn-CreateRoom");
        host.Step(20);
        Assert.Equal(OnlineController.Page.Alert, online.page);
        Assert.StartsWith("REFUSED: " + ServerAddressText.NotAnAddress, Text(online.alertText), StringComparison.Ordinal);
        Assert.Equal("127.0.0.1:9072", host.Store.GetString(StoreKeys.OnlineServer, ""));
        Assert.Null(Session.Current);
    }
}
