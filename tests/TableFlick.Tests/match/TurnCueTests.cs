using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>The caption at each turn change, the last seconds of a shot clock, the foul's reason and the rings.</summary>
public class TurnCueTests
{
    private static TurnCaption Caption => Scenes.FindComponent<TurnCaption>()!;
    private static ShotClockWarning Warning => Scenes.FindComponent<ShotClockWarning>()!;

    /// <summary>A match whose guide has been seen, so only the cues under test are on screen.</summary>
    private static (HeadlessHost host, GlobalGameManager gm) Ready(int mode = 0, Action<ISettingsStore>? prepare = null)
    {
        var m = GameHost.Match(s =>
        {
            s.SetInt("GameMode", mode);
            s.SetInt(StoreKeys.FlickGuideSeen, 1);
            prepare?.Invoke(s);
        });
        m.host.Step(95); // formations in place, first turn on
        return m;
    }

    [Theory]
    [InlineData(0, TurnCaption.YourTurn, TurnCaption.CpuTurn)]
    [InlineData(1, TurnCaption.PlayerOneTurn, TurnCaption.PlayerTwoTurn)]
    public void EachTurnChangeNamesTheSideNowOnTurn(int mode, string first, string second)
    {
        var (host, _) = Ready(mode);
        using var _ = host;
        Assert.True(Caption.Showing);
        Assert.Equal(first, Caption.Text);

        // Nobody shoots: the first side's clock runs out and the turn passes.
        Assert.True(host.StepUntil(() => GlobalGameManager.opponentsTurn, 60 * 30));
        host.Step(1);
        Assert.True(Caption.Showing);
        Assert.Equal(second, Caption.Text);
    }

    [Fact]
    public void TheCaptionGoesWithinTwoSecondsAndKeepsToTheTopEdgeOfThePitch()
    {
        var (host, _) = Ready();
        using var _ = host;
        var card = Scenes.Current!.FindAny("TurnCaptionCard")!;
        float pitchTop = Pitch.CentreY + Pitch.HalfWidth;
        float lowest = float.MaxValue;
        int shownFrames = 0;
        while (Caption.Showing && shownFrames < 600)
        {
            lowest = MathF.Min(lowest, card.Position.Y);
            shownFrames++;
            host.Step(1);
        }
        // Long enough to read, gone well before a player would settle on a shot.
        Assert.InRange(shownFrames, 60, 150);
        Assert.False(card.ActiveInHierarchy);
        // Its lower edge reaches less than a disc's width into the pitch.
        float halfHeight = 1.3f / 2;
        Assert.True(lowest - halfHeight > pitchTop - Pitch.UnitDiameter, $"caption reaches down to {lowest - halfHeight}");
        // It sits under the clock of the side on turn: the first side's, on the left.
        Assert.True(card.Position.X < 0);
    }

    [Fact]
    public void NoCaptionWhileAGoalIsHandledAndTheConcedingSideIsNamedAtTheKickOff()
    {
        var (host, gm) = Ready();
        using var _ = host;
        host.StepUntil(() => !Caption.Showing, 300);
        GlobalGameManager.kickOff = false;
        gm.StartTask(gm.managePostGoal("Player"));
        // The turn change a shot's aftermath would make during the goal does nothing, and says nothing.
        gm.roundTurnManager();
        host.Step(2);
        Assert.False(Caption.Showing);
        Assert.True(host.StepUntil(() => Caption.Showing, 60 * 8));
        Assert.False(GlobalGameManager.goalHappened);
        Assert.Equal(TurnCaption.CpuTurn, Caption.Text);
    }

    [Fact]
    public void TheCaptionSlidesAwayAtOnceWhenTheMatchEnds()
    {
        var (host, _) = Ready();
        using var _ = host;
        Assert.True(Caption.Showing);
        GlobalGameManager.gameIsFinished = true;
        host.Step((int)MathF.Ceiling(TurnCaption.SlideSeconds * 60) + 1);
        Assert.False(Caption.Showing);
    }

    private static List<long> TickFrames(HeadlessHost host)
    {
        var frames = new List<long>();
        foreach (var p in host.Audio.Played) if (p.Clip == SoundBank.ClockTick.Name) frames.Add(p.Frame);
        return frames;
    }

    [Fact]
    public void TheLastFiveSecondsTickOncePerSecondAndTheBarFlashes()
    {
        var (host, gm) = Ready();
        using var _ = host;
        var bar = gm.p1TimeBar.GetComponentInChildren<Renderer>()!;
        int flashFrames = 0, flips = 0, frames = 0;
        bool was = false, flashedEarly = false;
        while (GlobalGameManager.playersTurn && frames < 60 * 30)
        {
            host.Step(1);
            frames++;
            float left = gm.p1TimeBarCurrentScale * gm.p1ShootTime;
            bool on = Warning.FlashOn;
            if (on && left > ShotClockWarning.WarningSeconds) flashedEarly = true;
            if (on)
            {
                flashFrames++;
                Assert.Equal(Warning.flashColor, bar.Material.Color);
            }
            // The bright half also stands taller; the dark half is the bar's own size.
            Assert.Equal(on ? Warning.flashGrowth : 1f, gm.p1TimeBar.LocalScale.Y);
            if (on != was) flips++;
            was = on;
        }
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.False(flashedEarly);
        // Bright for half of each of the last five seconds, on and off ten times.
        Assert.InRange(flashFrames, 140, 160);
        Assert.InRange(flips, 9, 11);

        var ticks = TickFrames(host);
        Assert.Equal(5, ticks.Count);
        for (int i = 1; i < ticks.Count; i++) Assert.InRange(ticks[i] - ticks[i - 1], 59, 61);
        // The last tick comes a second before the turn passes, not after it.
        Assert.InRange(Clock.FrameCount - ticks[^1], 60, 64);
        Assert.All(host.Audio.Played.Where(p => p.Clip == SoundBank.ClockTick.Name), p => Assert.True(p.OneShot));
    }

    [Fact]
    public void AShotInTheLastSecondsStopsTheTicking()
    {
        var (host, gm) = Ready();
        using var _ = host;
        Assert.True(host.StepUntil(() => Warning.Ticks == 2, 60 * 30));
        ShotInputTests.Flick(host, PlayerAI.playerTeam[3], new Vector2(-3, 0));
        Assert.True(GlobalGameManager.shootHappened);
        host.Step(60 * 3);
        Assert.Equal(2, TickFrames(host).Count);
        Assert.False(Warning.FlashOn);
        Assert.Equal(1f, gm.p1TimeBar.LocalScale.Y);
    }

    [Fact]
    public void APausedClockNeitherTicksNorFlashes()
    {
        var (host, gm) = Ready();
        using var _ = host;
        Assert.True(host.StepUntil(() => Warning.Ticks == 1, 60 * 30));
        host.Input.Key(Key.Escape);
        host.Step(2);
        Assert.Equal(0f, Clock.TimeScale);
        bool flashing = Warning.FlashOn;
        host.Step(60 * 4);
        Assert.Single(TickFrames(host));
        Assert.Equal(flashing, Warning.FlashOn);
    }

    [Fact]
    public void TheShootOutRunsNoClockAndNeverTicks()
    {
        var host = Start(s => { s.SetInt(StoreKeys.FlickGuideSeen, 1); s.SetInt("IsPenalty", 1); });
        using var _ = host;
        host.Load(SceneIds.Penalty);
        host.Step(60 * 25);
        Assert.Equal(0, Warning.Ticks);
        Assert.Empty(TickFrames(host));
    }

    [Fact]
    public void AFoulBannerSaysWhyUnderItsWordReadingUpright()
    {
        var (host, gm) = Ready();
        using var _ = host;
        gm.StartTask(gm.managePostShoot("Player"));
        host.Step(30);
        gm.StartTask(gm.managePostGoal("Player"));
        host.Step(40);
        var banner = Scenes.Current!.Objects.Single(o => o.Name == "FoulPlane" && o.ActiveSelf);
        var reason = banner.FindChild("FoulReasonText")!;
        Assert.Equal(MatchCues.FoulReason, Text(reason));
        Assert.True(reason.ActiveInHierarchy);
        var art = banner.FindChild("FoulPlaneArt")!;
        // Under the banner's picture, and above it in height so the picture does not hide it.
        Assert.True(reason.Position.Y < art.Position.Y - 2f);
        Assert.True(reason.Position.Z < art.Position.Z);
        Assert.InRange(reason.Position.X - art.Position.X, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Opponent", true)]
    public void RingsDifferByShapeAndMotionAndClearTheRails(string tag, bool dashedAndTurning)
    {
        var (host, _) = Ready();
        using var _ = host;
        float railTop = float.MaxValue;
        foreach (var rail in Scenes.FindAllWithTag("Border"))
        {
            var r = rail.GetComponent<Renderer>();
            if (r is null) continue; // an unseen wall
            railTop = MathF.Min(railTop, rail.Position.Z - r.Size.Z / 2);
        }
        foreach (var unit in Scenes.FindAllWithTag(tag))
        {
            var ring = unit.FindChild(tag + "Ring")!;
            var look = ring.GetComponent<Renderer>()!;
            Assert.Same(dashedAndTurning ? RingArt.Dashed : RingArt.Solid, look.Material.MainTexture);
            Assert.Equal(dashedAndTurning, ring.GetComponent<RingMotion>()!.turning);
            // Higher than every rail, so a disc against the border keeps its whole ring in view.
            Assert.True(ring.Position.Z < railTop, $"ring at {ring.Position.Z}, rails up to {railTop}");
        }
    }

    [Fact]
    public void OnlyTheSideOnTurnWearsRingsAndTheyMoveDifferently()
    {
        var (host, _) = Ready();
        using var _ = host;
        var mine = PlayerAI.playerTeam[2].FindChild("PlayerRing")!;
        var theirs = Scenes.FindAllWithTag("Opponent")[2].FindChild("OpponentRing")!;
        Assert.True(mine.ActiveSelf);
        Assert.False(theirs.ActiveSelf);
        var scaleBefore = mine.LocalScale;
        host.Step(6);
        Assert.NotEqual(scaleBefore, mine.LocalScale); // it breathes

        Assert.True(host.StepUntil(() => GlobalGameManager.opponentsTurn, 60 * 30));
        host.Step(1);
        Assert.False(mine.ActiveSelf);
        Assert.True(theirs.ActiveSelf);
        var turnBefore = theirs.LocalRotation;
        var sizeBefore = theirs.LocalScale;
        host.Step(6);
        Assert.NotEqual(turnBefore, theirs.LocalRotation); // it turns
        Assert.Equal(sizeBefore, theirs.LocalScale);
    }
}
