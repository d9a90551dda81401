using TableFlick.Engine.Audio;
using TableFlick.Engine.Core;
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Hosting;

using Scenes = TableFlick.Engine.Scenes.Scenes;

/// <summary>
/// Runs scenes without a window: a fixed frame delta, scripted input, silent audio that records what
/// played. Tests and benchmarks drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public ScriptedInput Input { get; } = new();
    public SilentAudio Audio { get; } = new();
    public ISettingsStore Store { get; }
    public float FrameDelta { get; set; } = DefaultDelta;

    public HeadlessHost(ISettingsStore? store = null, IChanceSource? chance = null)
    {
        Store = store ?? new MemorySettingsStore();
        Log.Clear(); // each run reads only what it said itself
        Platform.Reset(Store, chance ?? new SeededChance(12345), Audio, Input);
        // Nothing is drawn here: frame times a window measured in an earlier run of the process are not this run's.
        DrawQuality.Governor.Reset();
    }

    public Scene Load(string sceneId) => Scenes.LoadNow(sceneId);

    public Scene Scene => Scenes.Current ?? throw new InvalidOperationException("no scene loaded");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) FrameLoop.RunFrame(FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) frame time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            FrameLoop.RunFrame(FrameDelta);
        }
        return condition();
    }

    public void Dispose()
    {
        Scenes.Reset();
        Store.Dispose();
    }
}
