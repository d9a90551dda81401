/*
 * Drives the settings panel through a headless host and compares what the store, the audio groups
 * and the labels say after each action. Values are put in the store before the host starts, then
 * buttons are tapped and given time to act. The store holds whole percents while the audio groups
 * hold fractions, so a stored 40 is expected as 0.4. Other tests skip the panel and look at the
 * volumes right after the menu or a match has started.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>The effects and crowd volumes of the settings panel: stored apart, applied at once and at every start.</summary>
public class VolumeTests
{
    /// <summary>
    /// The panel is checked to be open before the host is handed over, so a later failure is about
    /// volumes and not about navigation. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost OpenSettings(Action<ISettingsStore>? prepare = null)
    {
        var host = OpenMenu(prepare);
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        Assert.True(host.Scene.FindAny("SettingsPlane")!.ActiveSelf);
        return host;
    }

    /// <summary>
    /// A step is 10 and an unset volume counts as 100: three taps down from null give 70, and two
    /// taps up stay at 100. From 20, five taps down stop at 0 just as two do.
    /// </summary>
    [Theory]
    // stored before (null: never set), button, taps, stored after, shown
    [InlineData(null, "Effects_L", 3, 70, "70%")]
    [InlineData(null, "Effects_R", 2, 100, "100%")]
    [InlineData(20, "Crowd_L", 2, 0, "OFF")]
    [InlineData(20, "Crowd_L", 5, 0, "OFF")]
    [InlineData(0, "Crowd_R", 1, 10, "10%")]
    [InlineData(0, "CrowdVolumeCell", 4, 40, "40%")]
    // A value off the steps lands on them with the first step.
    [InlineData(65, "Effects_L", 1, 60, "60%")]
    [InlineData(65, "Effects_R", 1, 70, "70%")]
    public void TheArrowsStepTheVolumeStoreItAndTheSoundFollowsAtOnce(int? before, string button, int taps, int after, string shown)
    {
        // The name's prefix picks the key, so CrowdVolumeCell counts as a crowd button and any
        // other prefix means effects.
        string key = button.StartsWith("Crowd", StringComparison.Ordinal) ? StoreKeys.CrowdVolume : StoreKeys.EffectsVolume;
        var group = key == StoreKeys.CrowdVolume ? SoundGroup.Crowd : SoundGroup.Effects;
        // For null the key is left unwritten, which tests the default and not a stored 0.
        using var host = OpenSettings(s => { if (before is { } b) s.SetInt(key, b); });
        for (int i = 0; i < taps; i++)
        {
            Tap(host, button);
            Wait(host, 0.3f);
        }
        Assert.Equal(after, host.Store.GetInt(key));
        Assert.Equal(after / 100f, AudioListener.GroupVolume(group), 4);
        var label = key == StoreKeys.CrowdVolume ? Menu.CrowdVolumeLabel : Menu.EffectsVolumeLabel;
        Assert.Equal(shown, Text(label));
        // The other group is left as it was.
        var other = group == SoundGroup.Crowd ? SoundGroup.Effects : SoundGroup.Crowd;
        // Nothing was stored for this group, so it must still stand at the default of full volume.
        Assert.Equal(1f, AudioListener.GroupVolume(other));
    }

    [Theory]
    // stored effects and crowd volumes (null: never set), then whether each arrow can still step:
    // effects down, effects up, crowd down, crowd up
    [InlineData(null, null, true, false, true, false)]
    [InlineData(0, 100, false, true, true, false)]
    [InlineData(50, 0, true, true, false, true)]
    [InlineData(65, 10, true, true, true, true)]
    public void AnArrowAtTheEndOfItsRangeLooksSpentAndComesBackWhenTheOtherStepsAway(
        int? effects, int? crowd, bool effectsDown, bool effectsUp, bool crowdDown, bool crowdUp)
    {
        using var host = OpenSettings(s =>
        {
            if (effects is { } e) s.SetInt(StoreKeys.EffectsVolume, e);
            if (crowd is { } c) s.SetInt(StoreKeys.CrowdVolume, c);
        });
        // Each pair sits side by side, down then up, so i ^ 1 gives the opposite arrow: 0 and 1
        // swap, as do 2 and 3. The live array must keep the same order.
        string[] arrows = ["Effects_L", "Effects_R", "Crowd_L", "Crowd_R"];
        bool[] live = [effectsDown, effectsUp, crowdDown, crowdUp];
        for (int i = 0; i < arrows.Length; i++)
            Assert.True(live[i] == LooksLive(host, arrows[i]), $"{arrows[i]} should look {(live[i] ? "live" : "spent")}");

        // A spent arrow comes back to life as soon as the one opposite steps away from the end.
        for (int i = 0; i < arrows.Length; i++)
        {
            if (live[i]) continue;
            // With crowd stored as 0, Crowd_L (index 2) is spent, so Crowd_R (index 3) is tapped.
            // The volume becomes 10, and both arrows must then look live.
            Tap(host, arrows[i ^ 1]);
            Wait(host, 0.3f);
            Assert.True(LooksLive(host, arrows[i]), $"{arrows[i]} after a step the other way");
            Assert.True(LooksLive(host, arrows[i ^ 1]), $"{arrows[i ^ 1]} one step from the end");
        }
    }

    /// <summary>
    /// The state is read from the face colour alone. A colour that is neither of the two known ones
    /// fails here instead of passing as spent.
    /// </summary>
    private static bool LooksLive(HeadlessHost host, string arrow)
    {
        var face = host.Scene.FindAny(arrow)!.GetComponent<Renderer>()!.Material.Color;
        Assert.True(face == Palette.Button || face == Ui.SpentArrowFace, $"{arrow} wears {face}");
        return face == Palette.Button;
    }

    [Fact]
    public void AMatchPlaysTheCrowdAndTheEffectsAtTheStoredVolumes()
    {
        var (host, gm) = GameHost.Match(MatchEndTests.Prepared(s =>
        {
            s.SetInt(StoreKeys.CrowdVolume, 40);
            s.SetInt(StoreKeys.EffectsVolume, 0);
        }));
        using var _ = host;
        Assert.Equal(0.4f, AudioListener.GroupVolume(SoundGroup.Crowd), 4);
        Assert.Equal(0f, AudioListener.GroupVolume(SoundGroup.Effects));
        host.Step(60 * 12);

        var crowd = host.Audio.Played.Where(p => SoundBank.CrowdClips.Contains(p.Clip)).ToList();
        var effects = host.Audio.Played.Where(p => !SoundBank.CrowdClips.Contains(p.Clip)).ToList();
        // Assert.All passes on an empty list, so both lists must first be shown to hold something.
        Assert.NotEmpty(crowd);
        Assert.NotEmpty(effects);
        // The lower bound keeps a silent crowd from passing; the upper one allows for float
        // rounding.
        Assert.All(crowd, p => Assert.InRange(p.Volume, 0.01f, 0.4f + 1e-4f));
        Assert.All(effects, p => Assert.Equal(0f, p.Volume));
    }

    [Fact]
    public void AProfileResetKeepsTheVolumesAndTheSoundSwitchStaysTheMaster()
    {
        using var host = OpenSettings(s =>
        {
            s.SetInt(StoreKeys.CrowdVolume, 30);
            s.SetInt(StoreKeys.EffectsVolume, 80);
        });
        PlayerProfileManager.resetPlayerProfile();
        Assert.Equal(30, host.Store.GetInt(StoreKeys.CrowdVolume));
        Assert.Equal(80, host.Store.GetInt(StoreKeys.EffectsVolume));

        // Sound off silences everything whatever the volumes say; on again, they hold as set.
        Tap(host, "AudioSettingCell");
        Wait(host, 0.6f);
        // The switch shows in Heard, while the group volume beneath it keeps its 0.3.
        Assert.Equal(0f, AudioListener.Heard);
        Assert.Equal(0.3f, AudioListener.GroupVolume(SoundGroup.Crowd), 4);
        Tap(host, "AudioSettingCell");
        Wait(host, 0.6f);
        Assert.True(AudioListener.Heard > 0f);
        Assert.Equal(0.8f, AudioListener.GroupVolume(SoundGroup.Effects), 4);
    }

    /// <summary>
    /// 250 reads as 100 and -5 as 0. 55 is in range, so it is read unchanged and not rounded to a
    /// step.
    /// </summary>
    [Theory]
    [InlineData(250, 100, true)]
    [InlineData(-5, 0, true)]
    [InlineData(55, 55, false)]
    public void AStoredVolumeOutOfRangeReadsAsTheNearestEndAndIsSaidOnce(int stored, int read, bool logged)
    {
        using var host = OpenMenu(s => s.SetInt(StoreKeys.CrowdVolume, stored));
        Assert.Equal(read, PlayerSettings.CrowdVolume);
        // The second read proves that a repeated read adds no further log entry.
        Assert.Equal(read, PlayerSettings.CrowdVolume);
        Assert.Equal(read / 100f, AudioListener.GroupVolume(SoundGroup.Crowd), 4);
        Assert.Equal(logged ? 1 : 0, Log.Count("stored " + StoreKeys.CrowdVolume));
    }
}
