using System.Numerics;
using static TableFlick.Tests.AdvertHarness;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>Our own advert service and its clip.</summary>
public class HouseAdvertTests
{
    /// <summary>The menu with the house service, its pictures made only when the test says so.</summary>
    private static (HeadlessHost host, HouseAdvertService house, List<Action> work) MenuWithWorkerHeld()
    {
        var work = new List<Action>();
        var house = new HouseAdvertService(work.Add);
        var host = StartMenu(house);
        return (host, house, work);
    }

    [Fact]
    public void ThePlacementIsReadyOnlyOnceItsPicturesExist()
    {
        var (host, house, work) = MenuWithWorkerHeld();
        using var _ = host;
        // The menu initialised the service, which handed the pictures to its worker and no more.
        var job = Assert.Single(work);
        Assert.False(house.ContentPrepared);
        Assert.False(house.IsReady("video"));
        Assert.Null(house.GetPlacementContent("video"));

        // Made, the placement is ready, for the video placement alone.
        job();
        Assert.True(house.ContentPrepared);
        Assert.True(house.IsReady("video"));
        Assert.False(house.IsReady("rewarded"));
        Assert.True(house.IsShowableAdvert(house.GetPlacementContent("video")));
        Assert.False(house.IsShowableAdvert(null));
        host.Step(AttemptFrame);
        Assert.NotNull(Clip);
        Assert.False(house.IsReady("video"));   // not while it is on screen
        Assert.False(AdsManager.runonce);
    }

    [Fact]
    public void PicturesTheWorkerHasNotGotToAreMadeWhenTheMenuAsks()
    {
        // A busy machine: the worker has not begun the pictures when the menu asks at three seconds.
        var (host, house, work) = MenuWithWorkerHeld();
        using var _ = host;
        var job = Assert.Single(work);
        host.Step(AttemptFrame - 1);
        Assert.False(house.ContentPrepared);
        host.Step(1);
        Assert.True(house.ContentPrepared);
        Assert.NotNull(Clip);
        Assert.False(AdsManager.runonce);

        // The worker coming to them late makes nothing twice, and the next start of the menu
        // starts no second worker.
        var art = house.GetPlacementContent("video");
        job();
        Wait(host, HouseAdvertClip.Length + 0.5f);
        Assert.Null(Clip);
        Tap(host, "gameMode_1");
        Wait(host, MenuController.ActionWait);
        host.Input.Key(Key.Escape);
        host.Step(1);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        host.Step(AttemptFrame);
        Assert.Single(work);
        Assert.Null(Clip);
        Assert.Equal(0, Log.Count("could not be made"));
        Assert.NotNull(art);
    }

    public static TheoryData<int?, int> SwitchAtStart => new()
    {
        { null, 1 },   // a first run: the clip is on
        { 1, 1 },
        { 0, 0 },      // switched off: nothing is made
    };

    [Theory]
    [MemberData(nameof(SwitchAtStart))]
    public void ThePicturesAreStartedAsTheWindowOpensWhenTheClipIsOn(int? stored, int jobs)
    {
        var store = new MemorySettingsStore();
        if (stored is int v) store.SetInt(StoreKeys.StartUpClip, v);
        var work = new List<Action>();
        var house = new HouseAdvertService(work.Add);
        house.PrepareAhead(store);
        Assert.Equal(jobs, work.Count);

        // The menu's start then hands out no second job.
        using var host = StartMenu(house, store: store);
        Assert.Equal(jobs, work.Count);
        if (jobs == 0) return;
        work[0]();
        Assert.True(house.ContentPrepared);
        host.Step(AttemptFrame);
        Assert.NotNull(Clip);
    }

    public static TheoryData<string> SkipInputs => new() { "Escape", "Enter", "click", "touch" };

    [Theory]
    [MemberData(nameof(SkipInputs))]
    public void SkipWorksFromTheFirstSecondOn(string input)
    {
        using var host = StartMenu(HouseAtOnce());
        host.Step(AttemptFrame);
        var clip = Clip!;
        var skip = host.Scene.Find(HouseAdvertClip.SkipName)!;
        Assert.Equal(HouseAdvertClip.SkipWaitText, Text(skip.FindChild(HouseAdvertClip.SkipName + "-caption")));

        // Frame 59 of the clip is still inside its first second.
        host.Step(58);
        Give(host, input, skip);
        host.Step(1);
        Assert.False(clip.Ended);
        Assert.Equal(HouseAdvertClip.SkipWaitText, Text(skip.FindChild(HouseAdvertClip.SkipName + "-caption")));

        Give(host, input, skip);
        host.Step(1);
        Assert.True(clip.Ended);
        Assert.Null(Clip);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Duck);
    }

    private static void Give(HeadlessHost host, string input, SceneObject skip)
    {
        var at = Camera.Main!.WorldToScreenPoint(skip.Position);
        switch (input)
        {
            case "Escape": host.Input.Key(Key.Escape); break;
            case "Enter": host.Input.Key(Key.Enter); break;
            case "click": host.Input.Tap(at); break;
            case "touch": host.Input.Touch(TouchPhase.Ended, at); break;
        }
    }

    [Fact]
    public void TheClipEndsByItselfAndIgnoresTapsBesideSkipAndTheFullscreenKeys()
    {
        ShowResult? result = null;
        using var host = StartMenu(NoAdvertService.Instance);
        var house = HouseAtOnce();
        Adverts.Install(house);
        house.Initialize("1234567", testMode: true);
        house.Show(house.GetPlacementContent("video")!, new ShowOptions { ResultCallback = (_, r) => result = r });
        var clip = Clip!;
        // Test adverts say so on screen.
        Assert.NotNull(host.Scene.Find("HouseAdvertTest"));

        host.Step(90);
        // A tap on the clip away from "skip", and Alt+Enter (the fullscreen switch), do not end it.
        host.Input.Tap(new Vector2(640, 400));
        host.Step(1);
        host.Input.KeyDown(Key.LeftAlt);
        host.Input.Key(Key.Enter);
        host.Input.KeyUp(Key.LeftAlt);
        host.Step(3);
        Assert.False(clip.Ended);

        host.Step((int)(HouseAdvertClip.Length * 60) - 95);
        Assert.False(clip.Ended);
        host.Step(1);
        Assert.True(clip.Ended);
        Assert.Equal(ShowResult.Completed, result);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Duck);
        host.Step(1);
        Assert.False(house.IsShowing);
        Assert.True(house.IsReady("video"));
    }

    [Fact]
    public void EveryWordOfTheClipIsDrawnAtOneSizeFromStartToEnd()
    {
        using var host = StartMenu(HouseAtOnce());
        host.Step(AttemptFrame);
        var root = Clip!.GameObject;
        var labels = new List<TextLabel>();
        root.GetComponentsInChildren(labels);
        var sizes = new Dictionary<TextLabel, float>();
        foreach (var l in labels) sizes[l] = l.FontSize * l.GameObject.LossyScale.Y;

        // A label shown at a new size has its font rasterised again, so nothing in the clip may grow
        // or shrink its text while it plays.
        for (int f = 0; f < HouseAdvertClip.Length * 60 - 2; f++)
        {
            host.Step(1);
            foreach (var l in labels) Assert.Equal(sizes[l], l.FontSize * l.GameObject.LossyScale.Y, 5);
        }
        Assert.NotNull(Clip);
    }

    [Fact]
    public void LeavingTheSceneUnderTheClipDoesNotLeaveTheGamePausedOrQuiet()
    {
        ShowResult? result = null;
        using var host = StartMenu(NoAdvertService.Instance);
        var house = HouseAtOnce();
        Adverts.Install(house);
        house.Initialize("1234567", testMode: false);
        house.Show(house.GetPlacementContent("video")!, new ShowOptions { ResultCallback = (_, r) => result = r });
        host.Step(30);

        Scenes.Load(SceneIds.Config);
        host.Step(1);
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        Assert.Equal(ShowResult.Skipped, result);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Duck);
        host.Step(1);
        Assert.False(Adverts.Showing);
    }

    [Theory]
    [InlineData("1234567", true)]
    [InlineData("0000000", true)]
    [InlineData("123456", false)]
    [InlineData("12345678", false)]
    [InlineData("12a4567", false)]
    [InlineData(" 123456", false)]
    [InlineData("１２３４５６７", false)]   // digits, but not the decimal digits an identifier is written in
    [InlineData("", false)]
    public void OnlyASevenDigitGameIdStartsTheService(string id, bool accepted)
    {
        using var host = StartMenu(NoAdvertService.Instance);
        var house = HouseAtOnce();
        house.Initialize(id, testMode: false);
        house.Initialize(id, testMode: false);
        Assert.Equal(accepted, house.IsReady("video"));
        Assert.Equal(accepted, house.ContentPrepared);
        // A refused identifier is said once, however often the menu comes back.
        Assert.Equal(accepted ? 0 : 1, Log.Count("is not seven decimal digits"));
    }

    [Theory]
    [InlineData("4720319", "false", "4720319", false)]
    [InlineData("4720319", "True", "4720319", true)]
    [InlineData("4720319", " true ", "4720319", true)]
    [InlineData("4720319", "yes", "4720319", false)]
    [InlineData("4720319", null, "4720319", false)]
    [InlineData(null, "true", "", true)]
    public void TheConfiguredValuesAreReadSafely(string? storeId, string? testMode, string expectedId, bool expectedTest)
    {
        Log.Clear();
        var (id, test) = AdvertConfig.Parse(storeId, testMode);
        Assert.Equal(expectedId, id);
        Assert.Equal(expectedTest, test);
        bool badTest = testMode is not null && !bool.TryParse(testMode.Trim(), out _);
        Assert.Equal(badTest ? 1 : 0, Log.Count(AdvertConfig.TestModeName));
    }

    [Fact]
    public void TheShippedConfigurationIsAUsableGameIdWithoutTestAdverts()
    {
        var (id, test) = AdvertConfig.Read(typeof(AdvertConfig).Assembly);
        Assert.True(HouseAdvertService.IsGameId(id), id);
        Assert.False(test);
    }
}
