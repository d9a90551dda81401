using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TableFlick.Testing;

namespace TableFlick.Bench;

/// <summary>
/// "kicks N [SEED]": plays shoot-outs headless at each tournament stage that can end in one, until the
/// CPU has taken N kicks against the player's keeper there, and prints how often the CPU's kicks and
/// the player's own kicks went in. The player's kick is the ordinary flick a newcomer makes: the
/// disc pulled straight back from the ball as far as a drag counts (the scripted side of the soak).
/// A kick that did not go in is "saved" when the ball touched the keeper, else "wide".
/// </summary>
public static class KickCommands
{
    /// <summary>The stages at which a tournament match can be drawn: the quarter-final, semi-final and final.</summary>
    private static readonly int[] Stages = [0, 1, 2];

    public static bool TryRun(string[] args)
    {
        if (args.Length == 0 || args[0] != "kicks") return false;
        int kicks = args.Length >= 2 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 500;
        int seed = args.Length >= 3 && int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : 1;
        Log.Echo = false;
        GameScenes.RegisterAll();
        var sw = Stopwatch.StartNew();
        foreach (int stage in Stages)
        {
            var r = Play(stage, kicks, seed + stage);
            string p = "kicks_stage_" + stage.ToString(CultureInfo.InvariantCulture);
            Line(p + "_cpu_kicks", r.Cpu.Kicks.ToString(CultureInfo.InvariantCulture));
            Line(p + "_cpu_goal_share", Share(r.Cpu.Goals, r.Cpu.Kicks));
            Line(p + "_cpu_saved_share", Share(r.Cpu.Saved, r.Cpu.Kicks));
            Line(p + "_cpu_wide_share", Share(r.Cpu.Wide, r.Cpu.Kicks));
            Line(p + "_player_kicks", r.Player.Kicks.ToString(CultureInfo.InvariantCulture));
            Line(p + "_player_goal_share", Share(r.Player.Goals, r.Player.Kicks));
            Line(p + "_player_saved_share", Share(r.Player.Saved, r.Player.Kicks));
            Line(p + "_player_wide_share", Share(r.Player.Wide, r.Player.Kicks));
        }
        Line("kicks_wall_seconds", sw.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        return true;
    }

    private static void Line(string name, string value) => Console.WriteLine(name + ": " + value);

    private static string Share(int part, int whole) =>
        (whole == 0 ? 0 : part / (double)whole).ToString("0.000", CultureInfo.InvariantCulture);

    private sealed class Tally
    {
        public int Kicks, Goals, Saved, Wide;
    }

    private sealed record Result(Tally Cpu, Tally Player);

    private const string DataScene = "KickBenchData";

    private static Result Play(int stage, int kicks, int seed)
    {
        var cpu = new Tally();
        var player = new Tally();
        using var host = new HeadlessHost(new MemorySettingsStore(), new SeededChance(seed));
        Scenes.Register(DataScene, s => DataHolders.Add(s));
        host.Load(DataScene);
        var auto = new AutoPlayer(host);
        var waits = new Random(seed);
        // A shoot-out lasts a few minutes of play; the bound leaves room for every kick many times over.
        long frameBound = (long)kicks * 60 * 60;
        long frames = 0;
        while (cpu.Kicks < kicks && frames < frameBound)
        {
            Store.SetInt(StoreKeys.IsPenalty, 1);
            Store.SetInt(StoreKeys.IsTournament, 1);
            Store.SetInt(StoreKeys.TournamentLevel, stage);
            Store.SetInt(StoreKeys.GameMode, 0);
            host.Load(SceneIds.Penalty);
            var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
            var ball = gm.ball;
            int round = PenaltyController.penaltyRound, p1 = 0, p2 = 0;
            var watch = ball.AddComponent(new KeeperWatch());
            long turnStart = -1, playerWaits = 0;
            while (!GlobalGameManager.gameIsFinished && cpu.Kicks < kicks && frames < frameBound)
            {
                // A player takes a moment before the flick, never the same one twice, so the kick
                // meets the keeper anywhere in its sway.
                if (GlobalGameManager.playersTurn && playerController.canShoot)
                {
                    if (turnStart < 0)
                    {
                        turnStart = frames;
                        playerWaits = waits.Next(0, 150);
                    }
                    if (frames - turnStart >= playerWaits) auto.Act();
                }
                else turnStart = -1;
                host.Step(1);
                frames++;
                if (PenaltyController.penaltyRound == round) continue;
                bool cpuKicked = round % 2 == 0;
                var tally = cpuKicked ? cpu : player;
                int goals = cpuKicked ? PenaltyController.p2Goals - p2 : PenaltyController.p1Goals - p1;
                tally.Kicks++;
                if (goals > 0) tally.Goals++;
                else if (watch.Touched) tally.Saved++;
                else tally.Wide++;
                round = PenaltyController.penaltyRound;
                p1 = PenaltyController.p1Goals;
                p2 = PenaltyController.p2Goals;
                watch.Touched = false;
            }
        }
        return new Result(cpu, player);
    }

    /// <summary>On the ball: notes a contact with the unit keeping goal.</summary>
    private sealed class KeeperWatch : Component
    {
        public bool Touched;

        protected override void OnContact(Contact contact)
        {
            if (contact.Other.GetComponent<GoalKeeperController>() is { isGoalkeeper: true }) Touched = true;
        }
    }
}
