using TableFlick.Engine.Adverts;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Core;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Hosting;

using Scenes = TableFlick.Engine.Scenes.Scenes;
using Input = TableFlick.Engine.Input.Input;
using Adverts = TableFlick.Engine.Adverts.Adverts;

/// <summary>Puts the whole platform into a fresh state: every host start goes through here.</summary>
public static class Platform
{
    /// <summary>
    /// The game's own run-wide state, put back to its start at every host start after the platform's.
    /// The game installs it once, when its code is first loaded; the platform knows nothing of what it resets.
    /// </summary>
    public static Action? ResetGameState { get; set; }

    public static void Reset(ISettingsStore store, IChanceSource chance, IAudioBackend audio, IInputSource input)
    {
        Scenes.Reset();
        Clock.Reset();
        Store.Install(store);
        Notice.Reset();
        if (store.PlayerNotice is { } notice) Notice.Show(notice);
        Chance.Source = chance;
        AudioListener.Reset(audio);
        Adverts.Reset();
        Input.Reset(input);
        FrameLoop.Reset();
        PhysicsWorld.Install();
        DrawQuality.Reset();
        ResetGameState?.Invoke();
    }
}
