using System.Globalization;
using System.Numerics;
using System.Text;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>
/// A pause opened in the very frame a shot's watch, a shot clock, a glide or a banner's slide runs
/// out: the step that follows must wait for the game to resume, and then do just what it would have
/// done unpaused.
/// </summary>
public class PausedWatchTests
{
    private static (HeadlessHost host, GlobalGameManager gm) Ready(string mode)
    {
        HeadlessHost host;
        switch (mode)
        {
            case "match":
                host = Start(s => s.SetInt("GameMode", 0));
                host.Load(SceneIds.Game);
                break;
            case "two-player trickshot":
                host = Start(s => { s.SetInt("IsTrickshot", 1); s.SetInt("GameMode", 1); s.SetInt("GameTime", -1); });
                host.Load(SceneIds.Game);
                break;
            case "shoot-out":
                host = Start(s => { s.SetInt("IsPenalty", 1); s.SetInt("IsTournament", 1); s.SetInt("TournamentLevel", 1); });
                host.Load(SceneIds.Penalty);
                break;
            default: throw new ArgumentException(mode);
        }
        host.Step(100); // teams in place, the first side's turn on
        Assert.True(GlobalGameManager.playersTurn);
        return (host, Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!);
    }

    /// <summary>Flicks the first side's first disc in play sideways with the pointer; returns in the frame of the flick.</summary>
    private static void Flick(HeadlessHost host)
    {
        var unit = PlayerAI.playerTeam.First(u => u.GetComponent<Renderer>()!.Enabled && u.GetComponent<Collider>()!.ColliderOn);
        var cam = Camera.Main!;
        host.Input.Press(cam.WorldToScreenPoint(unit.Position))
            .Drag(cam.WorldToScreenPoint(unit.Position + new Vector3(0, 1.5f, 0)), 6).Idle(2).Release();
        Assert.True(host.StepUntil(() => GlobalGameManager.shootHappened, 20));
        Assert.True(GlobalGameManager.kickOff); // the watch has not closed yet
    }

    private static void Escape(HeadlessHost host)
    {
        host.Input.Key(Key.Escape);
        host.Step();
    }

    /// <summary>Everything of the match a closing step could touch, written out so two runs compare.</summary>
    private static string State(GlobalGameManager gm)
    {
        var b = new StringBuilder();
        void Pos(SceneObject o) => b.Append(o.Name).Append(' ')
            .Append(o.Position.X.ToString("F4", CultureInfo.InvariantCulture)).Append(',')
            .Append(o.Position.Y.ToString("F4", CultureInfo.InvariantCulture))
            .Append(o.GetComponent<Collider>() is { ColliderOn: true } ? " on; " : " off; ");
        b.Append($"round {GlobalGameManager.round}, kick-off {GlobalGameManager.kickOff}, shot {GlobalGameManager.shootHappened}, ")
            .Append($"turns {GlobalGameManager.playersTurn}/{GlobalGameManager.opponentsTurn}/{GlobalGameManager.turnChanges}, ")
            .Append($"goal {GlobalGameManager.goalHappened}, layout {GlobalGameManager.currentTrickshotFormation}/{FormationManager.ballDirection}, ")
            .Append($"kicks {PenaltyController.penaltyRound} [{string.Join("", PenaltyController.p1ResultArray)}|{string.Join("", PenaltyController.p2ResultArray)}], ")
            .Append($"bars {gm.p1TimeBar.LocalScale.X:F4}/{gm.p2TimeBar.LocalScale.X:F4}; ");
        Pos(gm.ball);
        foreach (var o in Scenes.Current!.Objects)
            if (o.ActiveInHierarchy && o.Name is "GoalPlane" or "FoulPlane") Pos(o);
        foreach (var u in PlayerAI.playerTeam) Pos(u);
        foreach (var u in PlayerAI.player2Team) Pos(u);
        foreach (var u in OpponentAI.myTeam) Pos(u);
        foreach (var u in OpponentAI.myTeam)
            if (u.GetComponent<GoalKeeperController>() is { Enabled: true } keeper) b.Append("keeper free ").Append(keeper.canMove);
        return b.ToString();
    }

    [Theory]
    [InlineData("match")]                // the turn counter passes
    [InlineData("two-player trickshot")] // the layout and the ball are mirrored for player 2
    [InlineData("shoot-out")]            // the kick is booked as missed, the ball goes back on its spot
    public void APauseOpenedAsTheWatchFillsKeepsItsCloseUntilTheGameResumes(string mode)
    {
        // Unpaused: how many frames after the flick the watch closes, and the match then and at the turn change.
        int closesAfter = 0;
        string atClose, atTurn;
        {
            var (host, gm) = Ready(mode);
            using var _ = host;
            Flick(host);
            while (GlobalGameManager.kickOff && closesAfter < 400) { host.Step(); closesAfter++; }
            Assert.False(GlobalGameManager.goalHappened); // the flick is a plain miss, watched to its end
            atClose = State(gm);
            host.Step(140);
            atTurn = State(gm);
            Assert.True(GlobalGameManager.opponentsTurn);
        }
        {
            var (host, gm) = Ready(mode);
            using var _ = host;
            var pause = Scenes.FindComponent<PauseManager>()!;
            Flick(host);
            host.Step(closesAfter - 2);
            Escape(host); // the frame in which the watch's time fills up
            Assert.True(pause.isPaused);
            Assert.True(GlobalGameManager.kickOff);
            string paused = State(gm);
            for (int f = 0; f < 240; f++)
            {
                host.Step();
                Assert.Equal(paused, State(gm));
            }
            Escape(host); // resumed: this frame has no game time of its own yet
            Assert.False(pause.isPaused);
            Assert.Equal(paused, State(gm));
            host.Step();
            Assert.Equal(atClose, State(gm));
            host.Step(140);
            Assert.Equal(atTurn, State(gm));
        }
    }

    [Theory]
    [InlineData("match")]
    [InlineData("two-player trickshot")]
    public void APauseOpenedAsTheShotClockEmptiesKeepsTheTurnUntilTheGameResumes(string mode)
    {
        // Unpaused: the frame, counted from the first turn, in which the clock's turn change comes.
        int changesAfter = 0;
        string atChange;
        {
            var (host, gm) = Ready(mode);
            using var _ = host;
            int turns = GlobalGameManager.turnChanges;
            while (GlobalGameManager.turnChanges == turns && changesAfter < 60 * 60) { host.Step(); changesAfter++; }
            Assert.True(GlobalGameManager.opponentsTurn);
            atChange = State(gm);
        }
        {
            var (host, gm) = Ready(mode);
            using var _ = host;
            host.Step(changesAfter - 2);
            Escape(host); // the frame in which the first side's clock empties
            string paused = State(gm);
            host.Step(240);
            Assert.Equal(paused, State(gm));
            Assert.True(GlobalGameManager.playersTurn);
            Escape(host);
            Assert.Equal(paused, State(gm));
            host.Step();
            Assert.Equal(atChange, State(gm));
        }
    }

    private static bool CollidersOn(SceneObject[] team)
    {
        foreach (var u in team)
            if (u.GetComponent<Collider>() is { ColliderOn: false }) return false;
        return true;
    }

    [Theory]
    [InlineData("re-forming glide")] // the glide's last step switches the discs' colliders back on
    [InlineData("goal banner")]      // the banner's stay starts after its slide-in
    [InlineData("keeper sway")]      // a sway just ended: the next one is drawn in a running frame
    public void GlidesBannersAndSwaysTakeTheirNextStepInTheResumedGame(string what)
    {
        (HeadlessHost, GlobalGameManager) Begin()
        {
            if (what == "keeper sway") return Ready("shoot-out");
            var (host, gm) = Ready("match");
            GlobalGameManager.kickOff = false;
            gm.StartTask(gm.managePostGoal("Player"));
            return (host, gm);
        }
        const int Frames = 420; // past the kick-off that ends a goal

        // Unpaused: the match frame by frame, and the frame in which the time before the step fills up.
        var unpaused = new List<string>();
        int fills = -1;
        {
            var (host, gm) = Begin();
            using var _ = host;
            bool glided = false, freed = false;
            for (int k = 1; k <= Frames; k++)
            {
                bool wereOn = CollidersOn(PlayerAI.playerTeam);
                host.Step();
                unpaused.Add(State(gm));
                if (fills > 0) continue;
                if (what == "keeper sway")
                {
                    var keeper = OpponentAI.myTeam[0].GetComponent<GoalKeeperController>()!;
                    glided |= freed && !keeper.canMove; // a sway has begun
                    freed |= keeper.canMove;
                    if (glided && keeper.canMove) fills = k; // and ended
                }
                else if (what == "goal banner")
                {
                    var banner = Scenes.Find("GoalPlane");
                    if (banner is not null && banner.Position.X == 0f) fills = k;
                }
                else
                {
                    glided |= !wereOn;
                    if (glided && CollidersOn(PlayerAI.playerTeam)) fills = k - 1; // on again: the step after the filling frame
                }
            }
            Assert.InRange(fills, 2, Frames - 150);
        }
        {
            var (host, gm) = Begin();
            using var _ = host;
            host.Step(fills - 1);
            Escape(host);
            Assert.Equal(unpaused[fills - 1], State(gm)); // the pausing frame itself ran as usual
            for (int f = 0; f < 120; f++)
            {
                host.Step();
                Assert.Equal(unpaused[fills - 1], State(gm));
            }
            Escape(host);
            Assert.Equal(unpaused[fills - 1], State(gm));
            for (int k = fills + 1; k <= Frames; k++)
            {
                host.Step();
                Assert.Equal(unpaused[k - 1], State(gm));
            }
        }
    }
}
