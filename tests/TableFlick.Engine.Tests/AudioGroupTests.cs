/*
 * Checks that a sound group's volume is clamped, passed to the installed backend and multiplied
 * into what is played. One test puts a recording backend into the static AudioListener once the
 * host is up; the other reads what the host's own silent backend noted. Group volumes are static
 * and shared, so both tests open a HeadlessHost first, and the second shows a new host putting the
 * volume back to 1.
 */
namespace TableFlick.EngineTests;

/// <summary>Group volumes: what the silent backend records, and the backend hearing of every change at once.</summary>
public class AudioGroupTests
{
    private sealed class Recording : IAudioBackend
    {
        public readonly List<(SoundGroup group, float volume)> changes = new();
        public void Play(AudioSource source, AudioClip clip, float volume, bool oneShot) { }
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void SetListenerVolume(float volume) { }
        public void SetGroupVolume(SoundGroup group, float volume) => changes.Add((group, volume));
    }

    [Theory]
    // asked, kept
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void AGroupVolumeIsKeptInRangeAndReachesTheBackendAtOnce(float asked, float kept)
    {
        using var host = new HeadlessHost();
        var rec = new Recording();
        AudioListener.Backend = rec;
        // Moves the volume off its default first, so the rows that end at 1 (1.7 and NaN) are real
        // changes; setting 1 over 1 would send nothing to look for.
        AudioListener.SetGroupVolume(SoundGroup.Crowd, 0.25f);
        AudioListener.SetGroupVolume(SoundGroup.Crowd, asked);
        Assert.Equal(kept, AudioListener.GroupVolume(SoundGroup.Crowd));
        Assert.Equal(1f, AudioListener.GroupVolume(SoundGroup.Effects));
        Assert.Equal((SoundGroup.Crowd, kept), rec.changes[^1]);
        // The same value again changes nothing and is not sent again.
        int sent = rec.changes.Count;
        AudioListener.SetGroupVolume(SoundGroup.Crowd, kept);
        Assert.Equal(sent, rec.changes.Count);
    }

    [Fact]
    public void TheSilentBackendRecordsASoundAtItsGroupsVolumeAndAHostStartGivesFullVolumeBack()
    {
        var crowd = new AudioClip("roar", new float[100]) { Group = SoundGroup.Crowd };
        var tap = new AudioClip("tap", new float[100]);
        using (var host = new HeadlessHost())
        {
            var scene = host.Load(RegisterEmpty());
            var source = scene.Create("speaker").AddComponent(new AudioSource { Volume = 0.8f });
            AudioListener.SetGroupVolume(SoundGroup.Crowd, 0.5f);
            source.PlayOneShot(crowd);
            source.PlayOneShot(tap);
            // The roar was played first, so it is second from the end: 0.8 of the source times 0.5
            // of its group is 0.4. The tap names no group and keeps 0.8.
            Assert.Equal(0.4f, host.Audio.Played[^2].Volume, 4);
            Assert.Equal(0.8f, host.Audio.Played[^1].Volume, 4);
        }
        using var again = new HeadlessHost();
        Assert.Equal(1f, AudioListener.GroupVolume(SoundGroup.Crowd));
    }

    private static string RegisterEmpty()
    {
        Scenes.Register("AudioGroupEmpty", _ => { });
        return "AudioGroupEmpty";
    }
}
