/*
 * Checks how the stored picture quality reaches DrawQuality.Choice: through loading the menu,
 * through PictureSetting.Step, and through taps on the settings row. Each test starts its own host
 * and reads the result back from the store, the label or the drawer. DrawQuality.Choice is static
 * and outlives a host, so each test puts it back to null in a finally block, even when an
 * assertion fails.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

public class PictureSettingTests
{
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(1, DrawLevel.Low, 0)]
    [InlineData(3, DrawLevel.High, 0)]
    [InlineData(7, null, 1)]
    [InlineData(-2, null, 1)]
    public void TheMenuHandsTheStoredChoiceToTheDrawer(int? stored, DrawLevel? choice, int complaints)
    {
        try
        {
            // Medium is expected by none of the cases, so a match proves that loading the menu
            // assigned the choice, including when it assigns null.
            DrawQuality.Choice = DrawLevel.Medium;
            using var host = GameHost.Start(store => { if (stored is int v) store.SetInt(StoreKeys.PictureQuality, v); });
            // Cleared after the start so that the count below covers only what the menu load logs.
            Log.Clear();
            host.Load(SceneIds.Menu);
            Assert.Equal(choice, DrawQuality.Choice);
            Assert.Equal(complaints, Log.Count("Picture quality"));
            // A value the game does not know is mended in the store, so it is said only once.
            if (complaints > 0) Assert.Equal(PictureSetting.Automatic, Store.GetInt(StoreKeys.PictureQuality, -1));
        }
        finally
        {
            DrawQuality.Choice = null;
        }
    }

    [Fact]
    public void SteppingRunsRoundTheChoicesAndSurvivesAProfileReset()
    {
        try
        {
            using var host = GameHost.Start();
            var seen = new List<string>();
            // Four choices and five steps: with nothing stored the first step gives HIGH, and the
            // fifth must come round to HIGH again.
            for (int i = 0; i < 5; i++) seen.Add(PictureSetting.Text(PictureSetting.Step()));
            Assert.Equal(new[] { "HIGH", "MEDIUM", "LOW", "AUTO", "HIGH" }, seen);
            Assert.Equal(DrawLevel.High, DrawQuality.Choice);
            PlayerProfileManager.resetPlayerProfile();
            Assert.Equal((int)DrawLevel.High, Store.GetInt(StoreKeys.PictureQuality));
        }
        finally
        {
            DrawQuality.Choice = null;
        }
    }

    [Theory]
    [InlineData("PictureSettingCell")]
    [InlineData("Picture_L")]
    [InlineData("Picture_R")]
    public void TheSettingsRowStepsTheChoiceAndShowsIt(string control)
    {
        try
        {
            using var host = OpenMenu(s => s.SetInt(StoreKeys.PictureQuality, (int)DrawLevel.Low));
            Assert.Equal("LOW", GameHost.Text(Menu.PictureSettingLabel!));
            Tap(host, "Btn-02");
            Wait(host, MenuController.ActionWait);
            // The cell and both arrows step the same way, so from LOW each must give AUTO and then
            // HIGH.
            Tap(host, control);
            Wait(host, MenuController.ActionWait);
            Assert.Equal("AUTO", GameHost.Text(Menu.PictureSettingLabel!));
            Assert.Equal(PictureSetting.Automatic, host.Store.GetInt(StoreKeys.PictureQuality, -1));
            Assert.Null(DrawQuality.Choice);
            Tap(host, control);
            Wait(host, MenuController.ActionWait);
            Assert.Equal("HIGH", GameHost.Text(Menu.PictureSettingLabel!));
            Assert.Equal(DrawLevel.High, DrawQuality.Choice);
        }
        finally
        {
            DrawQuality.Choice = null;
        }
    }
}
