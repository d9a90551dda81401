using System.Numerics;
using TableFlick.Units;

namespace TableFlick.Bench;

/// <summary>
/// "bankshot OUT_DIR" (under a display): a HARD turn in a real window on a placed position, the ball
/// behind a wall of five human discs with the top rail open, and a picture every few frames from the
/// flick until the ball has come to rest or gone in, to look at how HARD banks its shots.
/// </summary>
public static class BankShotPictures
{
    public static bool TryRun(string[] args)
    {
        if (args.Length < 2 || args[0] != "bankshot") return false;
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("bankshot needs a display (xvfb-run -a on a server)");
            return true;
        }
        string dir = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(dir);
        GameScenes.RegisterAll();
        Scenes.Register("BankData", s => DataHolders.Add(s));
        var store = new MemorySettingsStore();
        store.SetInt(StoreKeys.FlickGuideSeen, 1);
        store.SetInt(StoreKeys.CpuLevel, (int)CpuLevel.Hard);
        using var host = new DesktopHost("TableFlick", store);
        host.RunFrames("BankData", 1);
        host.RunFrames(SceneIds.Game, 150);

        float y = Pitch.CentreY;
        var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
        var ai = gm.opponentAIController.GetComponent<OpponentAI>()!;
        if (ai.Shooter is HardShooter hard) hard.NoiseScale = 0;
        GlobalGameManager.kickOff = false;
        Place(gm.ball, -9, y + 1);
        var cpu = new[] { (-6f, -5f), (6f, 5f), (10f, -4f), (14f, 0f), (2f, -7f) };
        var human = new[] { (-12f, 2.4f), (-12f, 0.8f), (-12f, -0.8f), (-12f, -2.4f), (-12.5f, -4f) };
        for (int i = 0; i < 5; i++)
        {
            Place(OpponentAI.myTeam[i], cpu[i].Item1, y + cpu[i].Item2);
            Place(PlayerAI.playerTeam[i], human[i].Item1, y + human[i].Item2);
        }
        host.RunFrames(SceneIds.Game, 2);
        gm.setNewRound(1);
        int shot = 0, frame = 0;
        host.AfterFrame += () =>
        {
            if (!GlobalGameManager.shootHappened && !GlobalGameManager.goalHappened) return;
            if (frame++ % 3 == 0 && shot < 40) host.SaveScreenshot(Path.Combine(dir, $"bank-{shot++:00}.png"));
        };
        host.RunFrames(SceneIds.Game, 60 * 8);
        Console.WriteLine("bankshot_pictures: " + shot);
        Console.WriteLine("bankshot_goal: " + GlobalGameManager.opponentGoals);
        return true;
    }

    private static void Place(SceneObject o, float x, float y)
    {
        o.Position = new Vector3(x, y, -0.5f);
        var body = o.GetComponent<RigidBody>();
        if (body is not null) body.Velocity = Vector3.Zero;
    }
}
