using System.Runtime.InteropServices;
using TableFlick.Assets;
using TableFlick.Builders;
using TableFlick.Online;
using TableFlick.Profile;
using TableFlick.Screens;

namespace TableFlick;

public static class Program
{
    public static int Main()
    {
        StartupMarks.Mark("runtime_ready");
        // The player's game asks the whole local network who hosts a match; TABLEFLICK_DISCOVERY points it elsewhere (tries on one machine use 127.255.255.255).
        LinkSettings.DefaultDiscovery = System.Net.IPAddress.TryParse(Environment.GetEnvironmentVariable("TABLEFLICK_DISCOVERY"), out var discovery) ? discovery : System.Net.IPAddress.Broadcast;
        StartupProfile.Start();
        ArtPreload.StartEarly();
        WindowSizeMemory? window = null;
        // The store opens and the first scene is built on a worker while the window opens here.
        DesktopHost opened;
        try
        {
            opened = OpenWindow(w => window = w);
        }
        catch (WindowUnavailableException e)
        {
            Log.Info(e.Message);
            return 1;
        }
        using var host = opened;
        // Asked to stop by the system (log-out, a terminal's Ctrl+C): quit as through the close button,
        // so the last writes reach the save. A second ask, while that hangs, ends the process.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnce);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnce);
        host.AfterFrame += DesktopHabits;
        host.AfterFrame += window!.OnFrame;
        // A LEAVE at the rejoin prompt tells the other side behind whatever screen follows.
        host.AfterFrame += () => Farewell.Tick(Clock.UnscaledDeltaTime);
        // What the first screen does not need (sounds, the match's pictures) is made once it is up.
        host.FirstFramePresented += ArtPreload.Start;
        host.Run(GameScenes.First);
        // An online match still in play is left: the other side is told and wins by forfeit.
        OnlineMatch.Close();
        Farewell.Stop();
        window.OnQuit();
        DrawLevelMemory.OnQuit(host.Store);
        return 0;
    }

    private static DesktopHost OpenWindow(Action<WindowSizeMemory> remember) => new("TableFlick", () =>
    {
        GameScenes.RegisterAll();
        var store = SaveFile.Open(waiting: DesktopHost.SayWhileBooting);
        StartupMarks.Mark("store_open");
        // The start-up clip's pictures are made from now on, so a busy machine has them by the time
        // the menu asks for the clip.
        var adverts = new HouseAdvertService();
        adverts.PrepareAhead(store);
        var (width, height) = WindowSizeMemory.Read(store);
        remember(new WindowSizeMemory(width, height));
        return new DesktopHost.Boot(store, width, height, GameScenes.First, adverts, WindowIconArt.Make(64),
            DrawLevelMemory.Read(store));
    });

    private static void QuitOnce(PosixSignalContext context)
    {
        if (DesktopHost.QuitRequested) return;
        context.Cancel = true;
        DesktopHost.QuitRequested = true;
    }

    private static void DesktopHabits()
    {
        bool alt = Input.KeyHeld(Key.LeftAlt) || Input.KeyHeld(Key.RightAlt);
        if (Input.KeyPressed(Key.F11) || (alt && Input.KeyPressed(Key.Enter))) DesktopHost.ToggleFullscreen();
    }
}
