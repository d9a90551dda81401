/*
 * Drives the screens around the match in a headless host, sending keys and comparing the name of
 * the button that holds the focus. OpenScreen or OpenMenu builds the host, Press queues a key and
 * runs frames, and Screen and Focus then ask the live controller for the result. Input acts only
 * when the host is stepped, so an assertion has to follow the frames that carry its key. Orders
 * feeds both Tab tests; the others cover arrows, panels, the way back to the menu, the ring, shop
 * pages and alerts. The last test builds a bare screen of its own to measure allocation.
 */
using System.Numerics;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>The focus the keys move over every screen's buttons, and Enter or Space pressing the one it is on.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Looked up on each read and not kept, so after a scene change it gives the controller of the
    /// scene then loaded.
    /// </summary>
    private static ScreenController Screen => Scenes.FindComponent<ScreenController>()!;

    /// <summary>
    /// "(none)" is no button's name, so a missing focus fails a comparison with readable text and
    /// lets the Tab searches run on to their limit.
    /// </summary>
    private static string Focus => Screen.FocusedButton?.Name ?? "(none)";

    /// <summary>
    /// Queues the key and then runs the frames that consume it. One frame is enough for the focus
    /// to move; a press whose effect comes later needs further steps or a Wait from the test.
    /// </summary>
    private static void Press(HeadlessHost host, Key key, int frames = 1)
    {
        host.Input.Key(key);
        host.Step(frames);
    }

    /// <summary>A screen opened from the menu, as the player reaches it, and its first frames run.</summary>
    private static HeadlessHost OpenScreen(string id, Action<ISettingsStore>? prepare = null)
    {
        // The menu comes up first, with prepare handed to it, and the wanted scene is loaded from
        // there. The caller owns the returned host and must dispose it.
        var host = OpenMenu(prepare);
        if (id != SceneIds.Menu)
        {
            host.Load(id);
            // Callers read the focus as soon as this returns, so the new screen's first frames
            // have to run here.
            host.Step(2);
        }
        return host;
    }

    /// <summary>
    /// A row holds the scene and its whole Tab cycle. The tests wrap at the array's length, so a
    /// button added to, taken from or moved on a screen fails here until its row is changed too.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        // The first name is where the focus starts; Tab then goes on in this order and round.
        // The ways to play in rows: SINGLE MATCH across the top, TWO PLAYERS beside ONLINE, TOURNAMENT beside TRICKSHOT.
        { SceneIds.Menu, new[] { "gameMode_1", "gameMode_2", "gameMode_5", "gameMode_3", "gameMode_4", "Btn-01", "Btn-03", "Btn-02", "Status_1", "Status_2" } },
        { SceneIds.Config, new[] { "Btn-Start", "Btn-Back", "cpuLevelBtnLeft", "cpuLevelBtnRight", "p1-TBL", "p1-TBR", "p2-TBL", "p2-TBR", "p1-FBL", "p1-FBR", "p2-FBL", "p2-FBR", "durationBtnLeft", "durationBtnRight" } },
        { SceneIds.Shop, new[] { "shopItem_1", "shopItem_2", "shopItem_3", "Btn-Back" } },
        { SceneIds.ShopTeam, new[] { "BuyBtn-0", "BuyBtn-1", "BuyBtn-2", "BuyBtn-3", "BuyBtn-4", "BuyBtn-5", "BuyBtn-6", "BuyBtn-7", "PageLeftBtn", "PageRightBtn", "Btn-03", "Btn-Back", "Tab-Teams", "Tab-Formations", "AvailableMoney" } },
        { SceneIds.BuyCoinPack, new[] { "coinPack_1", "coinPack_2", "coinPack_3", "Btn-01", "Btn-03", "Btn-Back" } },
        { SceneIds.UpgradeTeam, new[] { "UpgradePowerBtn", "p1-TBL", "p1-TBR", "UpgradeTimeBtn", "UpgradeAimBtn", "Btn-01", "Btn-Back" } },
        { SceneIds.Tournament, new[] { "BtnStart", "BtnExit" } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void FocusStartsOnTheObviousButtonAndTabGoesRoundEveryButtonInReadingOrder(string scene, string[] order)
    {
        using var host = OpenScreen(scene);
        Assert.Equal(order[0], Focus);
        Assert.True(Screen.FocusShown);

        // The bound is inclusive so that the last Tab has to wrap. With the two names of the
        // Tournament row, i = 1 expects BtnExit and i = 2 gives 2 % 2 = 0, BtnStart again.
        for (int i = 1; i <= order.Length; i++)
        {
            Press(host, Key.Tab);
            Assert.Equal(order[i % order.Length], Focus);
        }
        // Shift+Tab goes back the same way.
        host.Input.KeyDown(Key.LeftShift);
        // Shift gets a frame of its own, so it is already held when the Tab arrives.
        host.Step();
        Press(host, Key.Tab);
        // The loop above ended on order[0], so a single step back must wrap to the last name.
        Assert.Equal(order[^1], Focus);
        host.Input.KeyUp(Key.LeftShift);
        host.Step();
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void ShiftTabRetracesTabsOrderExactlyHeldOrTypedQuickly(string scene, string[] order)
    {
        using var host = OpenScreen(scene);
        // Forward three, back three: the start again, with Shift held through the Tabs.
        for (int i = 1; i <= 3; i++) Press(host, Key.Tab);
        // The remainder matters for Tournament, whose cycle is shorter than three steps: the Tabs
        // pass BtnExit, BtnStart, BtnExit, and 3 % 2 = 1 names BtnExit.
        Assert.Equal(order[3 % order.Length], Focus);
        host.Input.KeyDown(Key.LeftShift);
        host.Step();
        for (int i = 2; i >= 0; i--)
        {
            Press(host, Key.Tab);
            Assert.Equal(order[i % order.Length], Focus);
        }
        host.Input.KeyUp(Key.LeftShift);
        host.Step();

        // Round the whole order backwards with Shift+Tab typed fast: Shift goes down and up inside
        // one frame, as a quick chord reaches the window, and is still Shift.
        for (int i = order.Length - 1; i >= 0; i--)
        {
            // The focus is back on order[0] when this loop starts, so the first chord wraps to the
            // last name and the one at i = 0 ends on the start again.
            host.Input.Chord(Key.LeftShift, Key.Tab);
            host.Step();
            Assert.Equal(order[i], Focus);
        }
        // A plain Tab after them goes forward again.
        Press(host, Key.Tab);
        Assert.Equal(order[1 % order.Length], Focus);
    }

    /// <summary>
    /// How the next test closes a panel: the Escape key, a pointer tap at VeilCorner outside it, or
    /// Tab to the button whose name ends in PlaneBg and then Enter.
    /// </summary>
    public enum Close { Escape, Veil, CloseButtonByKeys }

    [Theory]
    // the button that opens the panel, whether it is pressed with the pointer, how the panel is closed
    [InlineData("Btn-02", false, Close.Escape)]
    [InlineData("Btn-02", true, Close.Veil)]
    [InlineData("Btn-01", false, Close.CloseButtonByKeys)]
    [InlineData("Btn-01", true, Close.Veil)]
    [InlineData("Status_1", true, Close.Escape)]
    [InlineData("gameMode_4", false, Close.CloseButtonByKeys)]
    [InlineData("gameMode_4", true, Close.Veil)]
    public void AfterAPanelClosesTheFocusIsOnTheButtonThatOpenedIt(string opener, bool byPointer, Close close)
    {
        using var host = OpenMenu();
        if (byPointer) Tap(host, opener);
        else
        {
            // Twelve Tabs are more than the menu's cycle of ten, so a button on it is reached, and
            // a name that is not there cannot loop for ever.
            for (int i = 0; i < 12 && Focus != opener; i++) Press(host, Key.Tab);
            Press(host, Key.Enter);
        }
        // A menu press shows its effect only after MenuController.ActionWait, so the panel is
        // looked for with 0.2 s to spare.
        Wait(host, MenuController.ActionWait + 0.2f);
        // Shows that the panel took the focus away. Without this the final check would also pass
        // if no panel had opened at all.
        Assert.NotEqual(opener, Focus);
        switch (close)
        {
            case Close.Escape: Press(host, Key.Escape); break;
            case Close.Veil: host.Input.Tap(VeilCorner); host.Step(2); break;
            case Close.CloseButtonByKeys:
                // Matching the end of the name lets one loop serve the different panels this test
                // opens.
                for (int i = 0; i < 12 && !Focus.EndsWith("PlaneBg", StringComparison.Ordinal); i++) Press(host, Key.Tab);
                Press(host, Key.Enter);
                break;
        }
        Wait(host, MenuController.ActionWait + 0.2f);
        // After a pointer's press the ring is hidden; the first key shows it where the focus is.
        if (!Screen.FocusShown) Press(host, Key.Down);
        Assert.True(Screen.FocusShown);
        Assert.Equal(opener, Focus);
    }

    [Theory]
    // the buttons pressed in turn from the menu (the last leads to another screen), pressed with the pointer or the keys,
    // the way back, and the button the focus is on back on the menu
    [InlineData(new[] { "Btn-03" }, false, "Btn-Back", "Btn-03")]
    [InlineData(new[] { "Status_2" }, true, "Btn-Back", "Status_2")]
    [InlineData(new[] { "gameMode_2" }, false, "Btn-Back", "gameMode_2")]
    [InlineData(new[] { "gameMode_3" }, true, "Btn-Back", "gameMode_3")]
    [InlineData(new[] { "Btn-01", "ShopMode_1" }, false, "Btn-Back", "Btn-01")]
    [InlineData(new[] { "Btn-01", "ShopMode_0" }, true, "Btn-Back", "Btn-01")]
    public void BackFromAScreenTheFocusIsOnTheButtonThatLedThere(string[] presses, bool byPointer, string back, string expected)
    {
        using var host = OpenMenu();
        foreach (var name in presses)
        {
            if (byPointer) Tap(host, name);
            else
            {
                // For a second name the search starts wherever the first press left the focus:
                // ShopMode_1 is not in the bare menu's cycle and can be reached only once Btn-01
                // has been pressed.
                for (int i = 0; i < 40 && Focus != name; i++) Press(host, Key.Tab);
                // Checked before Enter, so a search that ran out is reported here and not as a
                // wrong screen further on.
                Assert.Equal(name, Focus);
                Press(host, Key.Enter);
            }
            // The press has to take effect before the next name is searched for, or the Tabs would
            // still go round the old buttons.
            Wait(host, MenuController.ActionWait + 0.2f);
        }
        Assert.True(host.StepUntil(() => Scenes.CurrentId != SceneIds.Menu, 120));
        host.Step(MenuReadyFrames);
        // The way back is by pointer in the keyboard rows too, so the ring may be hidden when the
        // menu returns.
        Tap(host, back);
        Assert.True(host.StepUntil(() => Scenes.CurrentId == SceneIds.Menu, 240));
        host.Step(MenuReadyFrames);
        // Down is sent only while the ring is hidden, because that key is then spent on showing
        // it. With the ring already shown, Down would move the focus off the button under test.
        if (!Screen.FocusShown) Press(host, Key.Down);
        Assert.Equal(expected, Focus);

        // A fresh run starts on the screen's own default again.
        using var again = OpenMenu();
        // The first host is still alive here, as both are disposed only at the end of the method,
        // so the new start itself has to forget the button remembered from the first run.
        Assert.Equal("gameMode_1", Focus);
    }

    /// <summary>
    /// The row that leads from Btn-02 to Btn-02 checks that an arrow with nowhere to go leaves the
    /// focus where it is.
    /// </summary>
    [Theory]
    // screen, from, key, to
    [InlineData("Menu", "gameMode_1", Key.Down, "gameMode_2")]
    [InlineData("Menu", "gameMode_1", Key.Up, "Status_1")]
    [InlineData("Menu", "gameMode_4", Key.Down, "Btn-02")]
    [InlineData("Menu", "gameMode_3", Key.Down, "Btn-01")]
    [InlineData("Menu", "Btn-03", Key.Right, "Btn-02")]
    [InlineData("Menu", "Btn-02", Key.Right, "Btn-02")]
    [InlineData("Menu", "gameMode_2", Key.Right, "gameMode_5")]
    [InlineData("Menu", "gameMode_5", Key.Left, "gameMode_2")]
    [InlineData("Menu", "gameMode_5", Key.Up, "gameMode_1")]
    [InlineData("Menu", "gameMode_5", Key.Down, "gameMode_4")]
    [InlineData("Menu", "Btn-02", Key.Up, "gameMode_4")]
    [InlineData("Menu", "Btn-03", Key.Up, "gameMode_3")]
    [InlineData("Shop", "Btn-Back", Key.Down, "shopItem_1")]
    [InlineData("Config", "Btn-Start", Key.Left, "durationBtnRight")]
    [InlineData("Config", "p1-TBL", Key.Right, "p1-TBR")]
    [InlineData("Config", "p1-TBL", Key.Down, "p1-FBL")]
    [InlineData("Config", "p2-FBR", Key.Down, "Btn-Start")]
    [InlineData("Config", "p2-FBL", Key.Down, "Btn-Start")]
    [InlineData("Config", "Btn-Start", Key.Up, "p2-FBL")]
    [InlineData("Shop", "shopItem_2", Key.Right, "shopItem_3")]
    public void ArrowsGoToTheNearestButtonThatWay(string scene, string from, Key key, string to)
    {
        using var host = OpenScreen(scene);
        // The start is reached by Tab, so a row also depends on the Tab cycle holding its button.
        // Twenty presses cover the longest cycle used here, the fourteen buttons of Config.
        for (int i = 0; i < 20 && Focus != from; i++) Press(host, Key.Tab);
        Assert.Equal(from, Focus);
        Press(host, key);
        Assert.Equal(to, Focus);
    }

    [Fact]
    public void AWholeSingleMatchIsSetUpAndStartedWithTheKeysAlone()
    {
        using var host = OpenMenu();
        // Relies on the menu opening with the focus on gameMode_1, the single match, which the
        // store then holds as GameMode 0.
        Press(host, Key.Enter);
        Wait(host, MenuController.ActionWait);
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        Assert.Equal(0, host.Store.GetInt("GameMode"));
        host.Step(2);
        Assert.Equal("Btn-Start", Focus);

        // Up to the first side's team, one step on, then the match length, then START.
        int before = Setup.p1TeamCounter;
        // In the Config order p1-TBR is five Tabs after Btn-Start, inside the limit of six.
        for (int i = 0; i < 6 && Focus != "p1-TBR"; i++) Press(host, Key.Tab);
        Assert.Equal("p1-TBR", Focus);
        Press(host, Key.Enter);
        Wait(host, 0.3f);
        int chosen = Setup.p1TeamCounter;
        // Only a change is asked for, so the test does not depend on how many teams there are or
        // which one comes first.
        Assert.NotEqual(before, chosen);
        Press(host, Key.Down);
        Press(host, Key.Down);
        Assert.Equal("durationBtnRight", Focus);
        Press(host, Key.Space);
        Wait(host, 0.3f);
        // One press of the right-hand button brings the counter to 1, and the same number must
        // reach the store as GameTime when the match starts.
        Assert.Equal(1, Setup.timeCounter);
        Press(host, Key.Right);
        Assert.Equal("Btn-Start", Focus);
        Press(host, Key.Enter);

        Assert.True(host.StepUntil(() => Scenes.CurrentId == SceneIds.Game, 600));
        // The match reads its choices from the store, so the team must have got there and not just
        // into the setup screen's counter.
        Assert.Equal(chosen, host.Store.GetInt("PlayerFlag"));
        Assert.Equal(1, host.Store.GetInt("GameTime"));
    }

    [Fact]
    public void EnterTakesTheTapsPathSoundPulseAndThePulsesGate()
    {
        using var host = OpenScreen(SceneIds.Config);
        for (int i = 0; i < 6 && Focus != "p1-TBR"; i++) Press(host, Key.Tab);
        var button = Screen.FocusedButton!;
        // The size at rest, needed twice: the button must be larger than this two frames into the
        // pulse and back to exactly this once the pulse is over.
        var scale = button.LocalScale;
        int sounds = host.Audio.Played.Count;
        int before = Setup.p1TeamCounter;

        Press(host, Key.Enter);
        // Press ran a single frame, so the sound has to start with the press and not after the
        // pulse.
        Assert.True(host.Audio.Played.Count > sounds);
        host.Step(2);
        Assert.True(button.LocalScale.X > scale.X);
        // A second press while the button pulses is not taken, as a second tap is not.
        Press(host, Key.Enter);
        // Half a second outlasts the pulse, which the restored scale on the next line confirms.
        Wait(host, 0.5f);
        Assert.Equal(scale, button.LocalScale);
        Assert.NotEqual(before, Setup.p1TeamCounter);
        int once = Setup.p1TeamCounter;
        // With the pulse over the gate is open again, so this Enter has to change the team once
        // more.
        Press(host, Key.Enter);
        Wait(host, 0.5f);
        Assert.NotEqual(once, Setup.p1TeamCounter);
    }

    [Fact]
    public void AltEnterIsTheFullscreenSwitchAndPressesNothing()
    {
        using var host = OpenMenu();
        // Alt goes down a frame ahead of Enter, so that Enter arrives with it held.
        host.Input.KeyDown(Key.LeftAlt);
        host.Step();
        Press(host, Key.Enter);
        host.Input.KeyUp(Key.LeftAlt);
        // A press on the menu acts only after a delay, so a full second goes by before the
        // unchanged scene is taken as proof that nothing was pressed.
        Wait(host, 1f);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
    }

    [Fact]
    public void APanelTakesTheFocusAndEscapeGivesItBackWhereItWas()
    {
        using var host = OpenMenu();
        // Btn-02 is seven Tabs from the start of the menu's order.
        for (int i = 0; i < 10 && Focus != "Btn-02"; i++) Press(host, Key.Tab);
        Press(host, Key.Enter);
        Wait(host, MenuController.ActionWait);
        var settings = host.Scene.FindAny("SettingsPlane")!;
        Assert.True(settings.ActiveSelf);
        host.Step();
        // Only the panel's own buttons take the focus now.
        Assert.All(Screen.FocusOrder, c => Assert.True(Within(c.GameObject, settings), c.GameObject.Name));
        Assert.True(Within(Screen.FocusedButton!, settings));
        Assert.Equal("Audio_R", Focus);

        // Unlike a press of a button, Escape is given no ActionWait: two frames later the panel
        // must be off and the focus back.
        Press(host, Key.Escape);
        host.Step();
        Assert.False(settings.ActiveSelf);
        Assert.Equal("Btn-02", Focus);
    }

    /// <summary>
    /// Climbs the parents starting from o itself, so an object counts as within itself. Running out
    /// of parents gives false, and so does a null o.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void TheRingFramesTheFocusGoesWithAPointerPressAndComesBackWithAKeyWhereItWas()
    {
        using var host = OpenMenu();
        var ring = Screen.FocusRing!;
        Assert.True(ring.ActiveInHierarchy);
        var button = Screen.FocusedButton!;
        Assert.Equal(button.Position.X, ring.Position.X, 3);
        Assert.Equal(button.Position.Y, ring.Position.Y, 3);
        // The ring shares the button's centre but not its depth; it must have the smaller Z.
        Assert.True(ring.Position.Z < button.Position.Z);

        // This press has to miss the buttons, because the test is about the pointer hiding the
        // ring while the focus underneath stays on gameMode_1.
        host.Input.Press(new Vector2(20, 700)).Release();
        host.Step(2);
        Assert.False(ring.ActiveInHierarchy);

        // Reaching gameMode_2 takes two Downs: the first is spent on bringing the ring back at
        // gameMode_1, and only the second moves.
        Press(host, Key.Down);
        Assert.True(ring.ActiveInHierarchy);
        Assert.Equal("gameMode_1", Focus);
        Press(host, Key.Down);
        Assert.Equal("gameMode_2", Focus);
    }

    /// <summary>
    /// Walks the eight cards of a list's first page and compares the ring's box with the labels on
    /// the card it stands on.
    /// </summary>
    [Theory]
    [InlineData(SceneIds.ShopTeam)]
    [InlineData(SceneIds.ShopFormation)]
    public void TheRingRoundAShopCardsButtonCoversNoneOfTheCardsWords(string list)
    {
        using var host = OpenScreen(list);
        var ring = Screen.FocusRing!;
        var frames = new List<Renderer>();
        var labels = new List<TextLabel>();
        for (int k = 0; k < 8; k++)
        {
            // The screen opens with the focus on the first card, so Tab is needed only from k = 1
            // on.
            if (k > 0) Press(host, Key.Tab);
            Assert.Equal(ShopController.BuyButtonName(k), Focus);
            Assert.True(ring.ActiveInHierarchy);
            ring.GetComponentsInChildren(frames);
            // Half the ring's width and height, taken as the largest among its renderers so that
            // the number of pieces it is made of does not matter.
            float halfW = 0, halfH = 0;
            foreach (var f in frames)
            {
                halfW = MathF.Max(halfW, f.Size.X / 2);
                halfH = MathF.Max(halfH, f.Size.Y / 2);
            }
            var button = Screen.FocusedButton!;
            button.Parent!.GetComponentsInChildren(labels);
            foreach (var l in labels)
            {
                // The button's own caption belongs inside the ring, and an empty label shows no
                // words to cover, so both are passed over.
                if (l.GameObject.Parent == button || string.IsNullOrEmpty(l.Text)) continue;
                var at = l.GameObject.Position;
                // A label is covered only when both tests hold. With halfH 0.5 and FontSize 0.4, a
                // label above or below the button must stand at least 0.5 + 0.2 = 0.7 from the
                // ring's centre, while one off to the side may be at any height.
                bool across = MathF.Abs(at.X - ring.Position.X) < halfW;
                bool level = MathF.Abs(at.Y - ring.Position.Y) < halfH + l.FontSize / 2;
                Assert.False(across && level, $"the ring round {button.Name} covers \"{l.Text}\"");
            }
        }
    }

    [Fact]
    public void InAShopListTheArrowsTurnThePageAtTheRowsEnd()
    {
        using var host = OpenScreen(SceneIds.ShopTeam);
        var list = Scenes.FindComponent<ShopController>()!;
        // Three steps go from BuyBtn-0 to BuyBtn-3, the last card of the upper row, with the page
        // still unturned.
        for (int i = 0; i < 3; i++) Press(host, Key.Right);
        Assert.Equal("BuyBtn-3", Focus);
        Assert.Equal(0, list.Page);

        // Button numbers run on from page to page: with eight cards a page, BuyBtn-8 is the first
        // card of page 1.
        Press(host, Key.Right);
        host.Step();
        Assert.Equal(1, list.Page);
        Assert.Equal("BuyBtn-8", Focus);
        // Going back lands on the last card of page 0, BuyBtn-7, and not on BuyBtn-3, from which
        // the page was turned.
        Press(host, Key.Left);
        host.Step();
        Assert.Equal(0, list.Page);
        Assert.Equal("BuyBtn-7", Focus);
    }

    [Fact]
    public void AnAlertTakesTheFocusOntoItsButton()
    {
        // No money but a high level, so that the list holds a team that is unlocked yet cannot be
        // paid for.
        using var host = OpenScreen(SceneIds.ShopTeam, s => { s.SetInt("PlayerMoney", 0); s.SetInt("PlayerCurrentLevel", 50); });
        var list = Scenes.FindComponent<ShopController>()!;
        int entry = Array.FindIndex(list.Items, i => i is not null && !i.IsOwned && !i.IsLocked);
        // FindIndex gives -1 when nothing fits, which fails here, as does an entry past the eight
        // buttons of the first page that Tab goes round.
        Assert.InRange(entry, 0, 7);
        for (int i = 0; i < 20 && Focus != ShopController.BuyButtonName(entry); i++) Press(host, Key.Tab);
        Press(host, Key.Enter);
        host.Step(2);
        var alert = Scenes.FindComponent<ShopController>()!.alertUI!;
        Assert.True(alert.ActiveSelf);
        Assert.True(Within(Screen.FocusedButton!, alert), Focus);
    }

    [Fact]
    public void TheSetupsCoinAlertTakesTheFocusAndEnterLeadsToTheCoinPacks()
    {
        // With this little money the press of START is answered by the coin alert and not by a
        // match.
        using var host = OpenSetup(s => s.SetInt("PlayerMoney", 10));
        host.Step(2);
        Assert.Equal("Btn-Start", Focus);
        Press(host, Key.Enter);
        host.Step(2);
        Assert.True(Setup.alertPlane!.ActiveSelf);
        Assert.Equal("AlertActionBtn", Focus);
        Wait(host, 0.3f);
        Press(host, Key.Enter);
        host.Step(2);
        Assert.Equal(SceneIds.BuyCoinPack, Scenes.CurrentId);
    }

    /// <summary>A bare screen of six buttons in two rows, so only the shared screen code runs.</summary>
    private sealed class GridScreen : ScreenController<GridScreen.Cell>
    {
        public enum Cell { C0, C1, C2, C3, C4, C5 }

        public GridScreen() : base(9f) { }
        protected override void DescribeButtons(ButtonTable t)
        {
            // The names must be the ones the scene below gives its buttons, and the cast needs
            // Cell to run from 0 to 5 in the same order.
            for (int i = 0; i < 6; i++) t.Add("Cell" + i, (Cell)i);
        }
        protected override System.Collections.IEnumerator? RunAction(Cell action, SceneObject button) => null;
    }

    [Fact]
    public void TheFocusKeepsTheFrameFreeOfGarbage()
    {
        using var host = GameHost.Start();
        Scenes.Register("FocusGrid", s =>
        {
            s.Create("Main Camera", "MainCamera", new Vector3(0, 0, -10)).AddComponent(new Camera());
            // Lays out two rows of three: i % 3 picks x = -6, 0 or 6, and i < 3 the upper row.
            // Cell4 has 4 % 3 = 1 and so stands at (0, -3).
            for (int i = 0; i < 6; i++)
                Ui.Button(s, null, "Cell" + i, new Vector3(-6 + 6 * (i % 3), i < 3 ? 3 : -3, -2), new Vector2(4, 2), "CELL");
            var o = s.Create("Screen");
            o.AddComponent(new AudioSource());
            o.AddComponent(new GridScreen());
        });
        host.Load("FocusGrid");
        // Loading and first use allocate, so these frames run before the measurement starts.
        host.Step(60);
        Assert.Equal("Cell0", Focus);
        Assert.Equal(6, Screen.FocusOrder.Count);
        // The counter covers the calling thread alone, the one that steps the host. Under 300
        // bytes in 300 frames rules out even one small object a frame, as 24 bytes each time would
        // make 7200.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used < 300, used + " bytes in 300 frames");
    }
}
