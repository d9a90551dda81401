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
    public void TheCaptionStandsLargeAtTheTopCentreForASecondThenSettlesUnderTheHudAndGoes()
    {
        var (host, _) = Ready();
        using var _ = host;
        var card = Scenes.Current!.FindAny("TurnCaptionCard")!;
        float pitchTop = Pitch.CentreY + Pitch.HalfWidth, hudFoot = 10.75f - 1.25f;
        var team = Scenes.Current!.FindAny("TurnCaptionTeam")!.GetComponent<TextLabel>()!;
        int shownFrames = 0, standingFrames = 0;
        float lowestSettled = float.MaxValue, highestSettledRim = float.MinValue;
        bool settledLeft = false;
        while (Caption.Showing && shownFrames < 600)
        {
            float half = TurnCaption.CardSize.Y / 2 * card.LocalScale.Y;
            if (Caption.Standing)
            {
                standingFrames++;
                // Large, across the top centre, and no lower than the top edge of the pitch.
                Assert.Equal(0f, card.Position.X, 3);
                Assert.Equal(1f, card.LocalScale.X, 3);
                Assert.True(TurnCaption.CardSize.X >= 12f);
                Assert.True(card.Position.Y + half < hudFoot, "the standing card hides under the HUD");
                Assert.True(card.Position.Y - half > pitchTop - 2.8f, $"the card reaches down to {card.Position.Y - half}");
                Assert.Equal(1f, team.Color.A, 3);
            }
            else if (Caption.Age > TurnCaption.DropSeconds + TurnCaption.StandSeconds + TurnCaption.SettleSeconds)
            {
                // Settled under the HUD beneath the first side's clock, on the left, less than a disc into the pitch.
                lowestSettled = MathF.Min(lowestSettled, card.Position.Y - half);
                settledLeft |= card.Position.X < -10f;
                // Small, the team's name would be unreadable: only the words and the flag are left.
                Assert.Equal(0f, team.Color.A, 3);
                if (Caption.Age < TurnCaption.TotalSeconds - TurnCaption.SlideSeconds)
                    highestSettledRim = MathF.Max(highestSettledRim, card.Position.Y + half + TurnCaption.RimWidth * card.LocalScale.Y);
            }
            shownFrames++;
            host.Step(1);
        }
        Assert.InRange(standingFrames, 58, 62);
        Assert.True(settledLeft);
        Assert.True(lowestSettled > pitchTop - Pitch.UnitDiameter, $"the settled caption reaches down to {lowestSettled}");
        // The whole settled card, rim and all, shows below the HUD: none of its edge is cut off by it.
        Assert.True(highestSettledRim < hudFoot - 0.1f, $"the settled card's rim reaches up to {highestSettledRim}");
        // Gone well before a player would settle on a shot.
        Assert.InRange(shownFrames, 130, 150);
        Assert.False(card.ActiveInHierarchy);
    }

    /// <summary>The first side's team, and the CPU's or player 2's, both owned.</summary>
    private static Action<ISettingsStore> Teams(int mode, int first, int second) => s =>
    {
        s.SetInt("PlayerFlag", first);
        s.SetInt("TeamOwned" + first, 1);
        s.SetInt(mode == 1 ? "Player2Flag" : "OpponentFlag", second);
        s.SetInt("TeamOwned" + second, 1);
    };

    [Theory]
    // mode, the first side's team, the second side's (the CPU's or player 2's)
    [InlineData(0, 4, 12)]
    [InlineData(0, 13, 1)]
    [InlineData(1, 9, 22)]
    public void TheCaptionWearsTheSidesTeamColourAndFlag(int mode, int first, int second)
    {
        var (host, gm) = Ready(mode, Teams(mode, first, second));
        using var _ = host;
        foreach (var (team, units) in new[] { (first, PlayerAI.playerTeam), (second, mode == 1 ? PlayerAI.player2Team : OpponentAI.myTeam) })
        {
            Assert.True(Caption.Showing);
            var rim = Scenes.Current!.FindAny("TurnCaptionRim")!.GetComponent<Renderer>()!;
            var flag = Scenes.Current.FindAny("TurnCaptionFlag")!.GetComponent<Renderer>()!;
            Assert.Equal(SideColours.Lifted(FlagArt.PrimaryColor(team), 0.35f), rim.Material.Color);
            Assert.Same(units[0].GetComponent<Renderer>()!.Material.MainTexture, flag.Material.MainTexture);
            Assert.True(flag.Enabled);
            Assert.Equal(FlagArt.TeamName(team), GameHost.Text(Scenes.Current.FindAny("TurnCaptionTeam")!));
            if (team == second) break;
            gm.setNewRound(1);
            host.Step(2);
        }
    }

    [Theory]
    // mode, the two teams: bright and dark main colours on either side
    [InlineData(0, 4, 1)]   // red, against gold
    [InlineData(0, 13, 8)]  // black, against lime
    [InlineData(1, 10, 5)]  // navy, against blue
    [InlineData(1, 12, 0)]  // sky, against purple
    public void EachScoreAndTurnRingIsInItsTeamsMainColourWithALineThatReadsOnTheHud(int mode, int first, int second)
    {
        var (host, gm) = Ready(mode, Teams(mode, first, second));
        using var _ = host;
        var hudPanel = new Color(0.09f, 0.12f, 0.2f);
        foreach (var (label, team) in new[] { (gm.playerGoalsText, first), (gm.opponentGoalsText, second) })
        {
            var l = label.GetComponent<TextLabel>()!;
            var main = FlagArt.PrimaryColor(team);
            Assert.Equal(main, l.Color);
            Assert.True(l.OutlineWidth > 0f);
            // Whatever the colour, the line or the digits stand well apart from the HUD's panel.
            float panel = SideColours.Brightness(hudPanel);
            Assert.True(MathF.Abs(SideColours.Brightness(l.OutlineColor) - panel) > 0.6f || MathF.Abs(SideColours.Brightness(main) - panel) > 0.45f,
                $"team {team}: neither digits nor line stand out");
            // A dark colour gets a light line, a bright one a dark line.
            Assert.Equal(SideColours.Brightness(main) < SideColours.DarkBelow, SideColours.Brightness(l.OutlineColor) > 0.5f);
        }
        var mine = PlayerAI.playerTeam[0].GetComponent<playerController>()!.selectionCircle!.GetComponent<Renderer>()!;
        Assert.Equal(FlagArt.PrimaryColor(first).WithAlpha(1f).R, mine.Material.Color.R, 3);
        var other = mode == 1 ? PlayerAI.player2Team[0].GetComponent<playerController>()!.selectionCircle!
            : OpponentAI.myTeam[0].GetComponent<OpponentUnitController>()!.selectionCircle!;
        var theirs = other.GetComponent<Renderer>()!;
        Assert.Equal(FlagArt.PrimaryColor(second).G, theirs.Material.Color.G, 3);
        Assert.Equal(FlagArt.PrimaryColor(second).B, theirs.Material.Color.B, 3);

        // The end panel names the sides in the same colours.
        MatchEndTests.Finish(gm, 1, 0);
        host.Step(2);
        foreach (var (name, team) in new[] { ("ScoreBoardLeft", first), ("SummaryLeftName", first), ("ScoreBoardRight", second), ("SummaryRightName", second) })
        {
            var l = Scenes.Current!.FindAny(name)!.GetComponent<TextLabel>()!;
            Assert.Equal(SideColours.Lifted(FlagArt.PrimaryColor(team), SideColours.NameBrightness), l.Color);
            Assert.True(SideColours.Brightness(l.Color) >= SideColours.NameBrightness - 1e-3f);
        }
    }

    [Theory]
    // mode, the two teams
    [InlineData(0, 4, 12)]  // red against sky
    [InlineData(1, 10, 8)]  // navy against lime
    public void TheShotClocksStripsAndTheBallsTrailWearTheSidesColours(int mode, int first, int second)
    {
        var (host, gm) = Ready(mode, Teams(mode, first, second));
        using var _ = host;
        var sides = new[] { FlagArt.PrimaryColor(first), FlagArt.PrimaryColor(second) };
        Assert.Equal(SideColours.Lifted(sides[0], SideColours.AccentBrightness), gm.p1TimeAccent!.GetComponent<Renderer>()!.Material.Color);
        Assert.Equal(SideColours.Lifted(sides[1], SideColours.AccentBrightness), gm.p2TimeAccent!.GetComponent<Renderer>()!.Material.Color);

        var trail = gm.ball.GetComponent<BallManager>()!.Trail!;
        Assert.True(GlobalGameManager.playersTurn);
        Assert.Equal(SideColours.Lifted(sides[0], SideColours.TrailBrightness), trail.Color);
        gm.setNewRound(1);
        Assert.Equal(SideColours.Lifted(sides[1], SideColours.TrailBrightness), trail.Color);
        gm.setNewRound(2);
        Assert.Equal(SideColours.Lifted(sides[0], SideColours.TrailBrightness), trail.Color);
        // Unlike colours: each side wears its own flag.
        var secondUnits = mode == 1 ? PlayerAI.player2Team : OpponentAI.myTeam;
        Assert.Same(TeamsManager.AvailableTeams[second], secondUnits[0].GetComponent<Renderer>()!.Material.MainTexture);
        // However dark the team, its trail shows on the grass.
        Assert.True(SideColours.Brightness(trail.Color) >= SideColours.TrailBrightness - 1e-3f);
    }

    [Theory]
    // mode, the two teams: one team on both sides, and two teams of one main colour
    [InlineData(1, 4, 4)]    // Red Star against itself
    [InlineData(1, 13, 13)]  // Monochrome against itself
    [InlineData(0, 4, 29)]   // red against red
    [InlineData(0, 10, 17)]  // navy against navy
    [InlineData(1, 2, 11)]   // teal against teal
    public void TwoSidesOfOneColourAreToldApartByTheSecondSidesAwayColourEverywhereItShows(int mode, int first, int second)
    {
        var (host, gm) = Ready(mode, Teams(mode, first, second));
        using var _ = host;
        var home = FlagArt.PrimaryColor(first);
        var away = SideColours.Away(home, second);
        Assert.True(SideColours.Alike(home, FlagArt.PrimaryColor(second)));
        Assert.False(SideColours.Alike(home, away));

        // The second side's discs wear the away kit of their flag, the first side's its own.
        var secondUnits = mode == 1 ? PlayerAI.player2Team : OpponentAI.myTeam;
        Assert.Same(FlagArt.AwayShared[second], secondUnits[0].GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(TeamsManager.AvailableTeams[first], PlayerAI.playerTeam[0].GetComponent<Renderer>()!.Material.MainTexture);

        // The first side keeps its own colour; the second side wears its away colour on the score,
        // the shot clock's strip, the turn ring, the trail and the turn caption.
        Assert.Equal(home, gm.playerGoalsText.GetComponent<TextLabel>()!.Color);
        Assert.Equal(away, gm.opponentGoalsText.GetComponent<TextLabel>()!.Color);
        Assert.Equal(SideColours.Lifted(away, SideColours.AccentBrightness), gm.p2TimeAccent!.GetComponent<Renderer>()!.Material.Color);
        var ring = (mode == 1 ? PlayerAI.player2Team[0].GetComponent<playerController>()!.selectionCircle!
            : OpponentAI.myTeam[0].GetComponent<OpponentUnitController>()!.selectionCircle!).GetComponent<Renderer>()!;
        Assert.Equal(away.R, ring.Material.Color.R, 3);
        Assert.Equal(away.G, ring.Material.Color.G, 3);
        gm.setNewRound(1);
        host.Step(2);
        Assert.Equal(SideColours.Lifted(away, SideColours.TrailBrightness), gm.ball.GetComponent<BallManager>()!.Trail!.Color);
        Assert.Equal(SideColours.Lifted(away, 0.35f), Scenes.Current!.FindAny("TurnCaptionRim")!.GetComponent<Renderer>()!.Material.Color);

        // And on the end panel.
        MatchEndTests.Finish(gm, 1, 0);
        host.Step(2);
        foreach (var (name, c) in new[] { ("ScoreBoardLeft", home), ("ScoreBoardRight", away), ("SummaryRightName", away) })
            Assert.Equal(SideColours.Lifted(c, SideColours.NameBrightness), Scenes.Current!.FindAny(name)!.GetComponent<TextLabel>()!.Color);
    }

    [Fact]
    public void EveryPairOfTeamsShowsTwoColoursThatDoNotLookAlike()
    {
        for (int first = 0; first < FlagArt.Count; first++)
            for (int second = 0; second < FlagArt.Count; second++)
            {
                var home = FlagArt.PrimaryColor(first);
                var away = SideColours.Away(home, second);
                Assert.False(SideColours.Alike(home, away), $"teams {first} and {second} look alike");
                // A team unlike the first side keeps its own main colour.
                if (!SideColours.Alike(home, FlagArt.PrimaryColor(second))) Assert.Equal(FlagArt.PrimaryColor(second), away);
            }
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
