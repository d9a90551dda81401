namespace TableFlick.Engine;

/// <summary>Puts the whole platform into a fresh state: every host start goes through here.</summary>
public static class Platform
{
    public static void Reset(ISettingsStore store, IChanceSource chance, IAudioBackend audio, IInputSource input)
    {
        Scenes.Reset();
        Clock.Reset();
        Store.Install(store);
        Chance.Source = chance;
        AudioListener.Reset(audio);
        Input.Reset(input);
        FrameLoop.Reset();
        PhysicsWorld.Install();
    }
}
