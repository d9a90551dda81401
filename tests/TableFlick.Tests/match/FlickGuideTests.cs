using System.Numerics;
using static TableFlick.Tests.GameHost;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>The first-match guide: when it shows, what sends it away, and the key it is kept under.</summary>
public class FlickGuideTests
{
    private static FlickGuide Guide => Scenes.FindComponent<FlickGuide>()!;

    /// <summary>Frames a fade takes, and one more.</summary>
    private static readonly int FadeFrames = (int)MathF.Ceiling(FlickGuide.FadeSeconds * 60) + 1;

    /// <summary>A point on the pitch far from every disc: the top of the centre line.</summary>
    private static Vector2 EmptyPitch => Camera.Main!.WorldToScreenPoint(new Vector3(0, Pitch.CentreY + Pitch.HalfWidth - 0.8f, 0));

    private static (HeadlessHost host, GlobalGameManager gm) NewcomersMatch(int mode = 0, int? seen = null)
    {
        return GameHost.Match(s =>
        {
            s.SetInt("GameMode", mode);
            if (seen is int v) s.SetInt(StoreKeys.FlickGuideSeen, v);
            else s.DeleteKey(StoreKeys.FlickGuideSeen);
        });
    }

    [Theory]
    [InlineData(null, true)] // a new profile
    [InlineData(0, true)]    // asked for again in the settings
    [InlineData(2, true)]    // a damaged value is not "seen"
    [InlineData(1, false)]
    public void TheGuideComesWithTheFirstTurnUnlessItWasSeen(int? stored, bool shows)
    {
        var (host, _) = NewcomersMatch(seen: stored);
        using var _ = host;
        host.Step(80); // the opening: nobody is on turn yet
        Assert.False(Guide.Visible);
        host.Step(15 + FadeFrames);
        Assert.Equal(shows, Guide.Visible);
        // Showing it writes nothing; only sending it away does.
        Assert.Equal(stored is null, !host.Store.HasKey(StoreKeys.FlickGuideSeen));
    }

    [Fact]
    public void ItDemonstratesOnARingedDiscOfThePlayerNearestTheBall()
    {
        var (host, gm) = NewcomersMatch();
        using var _ = host;
        host.Step(95 + FadeFrames);
        var target = Guide.Target!;
        Assert.Equal("Player", target.Tag);
        Assert.True(target.GetComponent<playerController>()!.selectionCircle!.ActiveSelf);
        float Dist(SceneObject u) => Vector2.Distance(new Vector2(u.Position.X, u.Position.Y), new Vector2(gm.ball.Position.X, gm.ball.Position.Y));
        Assert.All(PlayerAI.playerTeam, u => Assert.True(Dist(target) <= Dist(u)));

        // Over one demonstration the hand presses the disc and pulls away from the ball.
        var hand = Scenes.Current!.FindAny("GuideHand")!;
        var disc = new Vector2(target.Position.X, target.Position.Y);
        var ballAt = new Vector2(gm.ball.Position.X, gm.ball.Position.Y);
        float nearest = float.MaxValue, furthestFromBall = 0;
        for (int i = 0; i < FlickGuide.CycleSeconds * 60; i++)
        {
            host.Step(1);
            nearest = MathF.Min(nearest, Vector2.Distance(Guide.Fingertip, disc));
            furthestFromBall = MathF.Max(furthestFromBall, Vector2.Distance(Guide.Fingertip, ballAt));
            // The picture hangs below the fingertip, never off to one side of it.
            Assert.True(hand.Position.Y < Guide.Fingertip.Y);
        }
        Assert.True(nearest < 0.3f, $"the fingertip came no closer than {nearest}");
        Assert.Same(target, Guide.Target); // the next demonstration keeps to the same disc
        Assert.True(furthestFromBall > Dist(target) + FlickGuide.PullLength * 0.9f);
        Assert.True(Guide.Visible);
    }

    [Theory]
    [InlineData(-8f, -0.75f, -1f, 0f, FlickGuide.PullLength)] // room enough
    [InlineData(-14.5f, -0.75f, -1f, 0f, 1.9f)]              // a keeper before its goal line
    [InlineData(-5f, -9.4f, 0f, -1f, 1.2f)]                  // against the bottom rail: a short pull
    [InlineData(14f, 6.95f, 0.6f, 0.8f, 1.5f)]               // towards a corner: the nearer edge decides
    public void TheHandPullsNoFurtherThanTheGrass(float x, float y, float dx, float dy, float expected)
    {
        Assert.Equal(expected, FlickGuide.PullRoom(new Vector2(x, y), new Vector2(dx, dy)), 2);
    }

    [Fact]
    public void TheCardMovesToTheHeadOfThePitchWhenADiscStandsUnderIt()
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        host.Step(95 + FadeFrames);
        Assert.True(Guide.CardCentre.Y < Pitch.CentreY);
        // A disc rolls to the foot of the pitch, where the card stands.
        PlayerAI.playerTeam[0].Position = new Vector3(2f, Guide.CardCentre.Y, -0.5f);
        host.Step((int)(FlickGuide.CycleSeconds * 60) + 1);
        Assert.True(Guide.CardCentre.Y > Pitch.CentreY);
        Assert.True(Guide.Visible);
    }

    [Fact]
    public void TheCardKeepsClearOfTheTurnCaptionWhileItStandsAtTheHeadOfThePitch()
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        host.Step(80); // the opening: formations in place, nobody on turn yet
        // A disc stands where the card would go at the foot, so the head is the better place for it,
        // just where the first turn's caption comes down to stand.
        PlayerAI.playerTeam[0].Position = new Vector3(2f, -8.6f, -0.5f);
        var caption = Scenes.FindComponent<TurnCaption>()!;
        var captionCard = Scenes.Current!.FindAny("TurnCaptionCard")!;
        int seenTogether = 0;
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step(1);
            if (!caption.Showing || !Guide.Visible) continue;
            seenTogether++;
            var size = TurnCaption.CardSize * captionCard.LocalScale.X;
            var card = Guide.CardCentre;
            bool overlaps = MathF.Abs(captionCard.Position.X - card.X) < (size.X + Guide.cardSize.X) / 2 &&
                            MathF.Abs(captionCard.Position.Y - card.Y) < (size.Y + Guide.cardSize.Y) / 2;
            Assert.False(overlaps, $"frame {i}: the guide's card at {card} lies over the turn caption at {captionCard.Position}");
        }
        Assert.True(seenTogether > 60, "the caption and the guide should be out together");
        // Once the caption has gone, the head is free again and the card goes back up there.
        host.Step((int)(FlickGuide.CycleSeconds * 60) + 1);
        Assert.True(Guide.CardCentre.Y > Pitch.CentreY);
    }

    [Theory]
    // where the disc nearest the ball stands, and the ball, on the pitch
    [InlineData(0f, -4.8f, 3f, -3f)]    // just above the foot's card: the hand hangs into it
    [InlineData(-6f, -5.5f, -3f, -4f)]  // pulled down and to the left, towards the foot
    [InlineData(4f, 3.6f, 7f, 3f)]      // below the head's card, a hand's length off
    public void TheHandNeverCoversTheCardsWords(float discX, float discY, float ballX, float ballY)
    {
        var (host, gm) = NewcomersMatch();
        using var _ = host;
        host.Step(95 + FadeFrames);
        // The player's other discs go to the back, away from both places of the card.
        for (int i = 1; i < PlayerAI.playerTeam.Length; i++)
            PlayerAI.playerTeam[i].Position = new Vector3(-16f, -2.4f + 1.2f * i, -0.5f);
        PlayerAI.playerTeam[0].Position = new Vector3(discX, Pitch.CentreY + discY, -0.5f);
        gm.ball.Position = new Vector3(ballX, Pitch.CentreY + ballY, -0.5f);
        host.Step((int)(FlickGuide.CycleSeconds * 60) + 1);
        Assert.Same(PlayerAI.playerTeam[0], Guide.Target);

        var hand = Scenes.Current!.FindAny("GuideHand")!;
        for (int i = 0; i < FlickGuide.CycleSeconds * 60; i++)
        {
            host.Step(1);
            var card = Guide.CardCentre;
            bool overlaps = MathF.Abs(hand.Position.X - card.X) < (Guide.cardSize.X + Guide.handSize.X * hand.LocalScale.X) / 2 &&
                            MathF.Abs(hand.Position.Y - card.Y) < (Guide.cardSize.Y + Guide.handSize.Y * hand.LocalScale.Y) / 2;
            Assert.False(overlaps, $"frame {i}: the hand at {hand.Position} stands over the card at {card}");
        }
        Assert.True(Guide.Visible);
    }

    [Fact]
    public void ATapAnywhereSendsItAwayForGoodAndPlayGoesOn()
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        host.Step(95 + FadeFrames);
        Assert.True(Guide.Visible);
        host.Input.Tap(EmptyPitch);
        host.Step(1 + FadeFrames);
        Assert.False(Guide.Visible);
        Assert.True(Guide.Dismissed);
        Assert.Equal(1, host.Store.GetInt(StoreKeys.FlickGuideSeen));
        // The tap took nothing from the player: still on turn, still free to shoot.
        Assert.True(GlobalGameManager.playersTurn);
        Assert.True(playerController.canShoot);

        // The next match starts without it.
        host.Load(SceneIds.Game);
        host.Step(95 + FadeFrames);
        Assert.False(Guide.Visible);
    }

    [Theory]
    // the key, and whether it is held a while before it is let go
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Escape, true)]
    public void EnterSpaceOrEscapeCloseItAsATapDoesAndEscapeDoesNotAlsoPause(Key key, bool held)
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        var pause = Scenes.FindComponent<PauseManager>()!;
        host.Step(95 + FadeFrames);
        Assert.True(Guide.Visible);
        Assert.Equal(FlickGuide.CloseHint, GameHost.Text(Scenes.Current!.FindAny("GuideHint")!));
        if (held)
        {
            host.Input.KeyDown(key);
            host.Step(20);
            Assert.True(Guide.Dismissed);
            host.Input.KeyUp(key);
        }
        else host.Input.Key(key);
        host.Step(1 + FadeFrames);
        Assert.False(Guide.Visible);
        Assert.Equal(1, host.Store.GetInt(StoreKeys.FlickGuideSeen));
        Assert.False(pause.isPaused);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.True(playerController.canShoot);

        // With the guide gone, Escape pauses as ever.
        host.Input.Key(Key.Escape);
        host.Step(2);
        Assert.True(pause.isPaused);
    }

    [Theory]
    [InlineData(PadButton.A)]
    [InlineData(PadButton.B)]
    [InlineData(PadButton.X)]
    [InlineData(PadButton.Y)]
    [InlineData(PadButton.LeftShoulder)]
    [InlineData(PadButton.RightShoulder)]
    [InlineData(PadButton.Start)]
    [InlineData(PadButton.Back)]
    [InlineData(PadButton.DpadLeft)]
    public void AnyPadButtonClosesItAndBOrStartDoNotAlsoPause(PadButton button)
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        var pause = Scenes.FindComponent<PauseManager>()!;
        host.Input.PadConnect(0);
        host.Step(95 + FadeFrames);
        Assert.True(Guide.Visible);
        host.Input.PadTap(0, button);
        host.Step(1 + FadeFrames);
        Assert.False(Guide.Visible);
        Assert.Equal(1, host.Store.GetInt(StoreKeys.FlickGuideSeen));
        Assert.False(pause.isPaused);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.True(playerController.canShoot);
    }

    [Fact]
    public void ThePadsTriggerPulledPastHalfClosesItToo()
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        host.Input.PadConnect(0);
        host.Step(95 + FadeFrames);
        Assert.True(Guide.Visible);
        host.Input.PadTrigger(0, 0.3f);
        host.Step(2);
        Assert.False(Guide.Dismissed);
        host.Input.PadTrigger(0, 0.8f);
        host.Step(1);
        host.Input.PadTrigger(0, 0f);
        host.Step(1 + FadeFrames);
        Assert.False(Guide.Visible);
        Assert.True(playerController.canShoot);
    }

    [Fact]
    public void WhileThePauseStandsOverItEscapeResumesAndLeavesTheGuide()
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        var pause = Scenes.FindComponent<PauseManager>()!;
        host.Step(95 + FadeFrames);
        host.Input.FocusAway();
        host.Step(3);
        Assert.True(pause.isPaused);
        host.Input.FocusBack();
        host.Step(3);
        host.Input.Key(Key.Escape);
        host.Step(2);
        Assert.False(pause.isPaused);
        Assert.False(Guide.Dismissed);
        Assert.True(Guide.Visible);
        Assert.False(host.Store.HasKey(StoreKeys.FlickGuideSeen));
    }

    [Fact]
    public void AFlickWhileItShowsIsARealShotAndTheGuideGoes()
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        host.Step(95 + FadeFrames);
        Assert.True(Guide.Visible);
        var unit = PlayerAI.playerTeam[3];
        ShotInputTests.Flick(host, unit, new Vector2(-3, 0));
        Assert.True(GlobalGameManager.shootHappened);
        Assert.True(unit.GetComponent<RigidBody>()!.Velocity.X > 0);
        host.Step(FadeFrames);
        Assert.False(Guide.Visible);
        Assert.Equal(1, host.Store.GetInt(StoreKeys.FlickGuideSeen));
    }

    [Theory]
    [InlineData(0, false)] // the CPU's turn: nothing of the player's to press
    [InlineData(1, true)]  // player 2's turn: shown on player 2's discs
    public void UntouchedItFollowsTheHumanTurns(int mode, bool onSecondTurn)
    {
        var (host, gm) = NewcomersMatch(mode);
        using var _ = host;
        host.Step(95 + FadeFrames);
        Assert.True(Guide.Visible);
        // Its shot clock waits for the guide, so the turn is handed over as an emptied clock would.
        gm.setNewRound(1);
        Assert.True(GlobalGameManager.opponentsTurn);
        host.Step(FadeFrames + 1);
        Assert.Equal(onSecondTurn, Guide.Visible);
        if (onSecondTurn) Assert.Equal("Player_2", Guide.Target!.Tag);
        Assert.False(host.Store.HasKey(StoreKeys.FlickGuideSeen));

        // Back on the first side's turn it is there again.
        if (onSecondTurn) gm.setNewRound(2);
        Assert.True(host.StepUntil(() => GlobalGameManager.playersTurn && playerController.canShoot, 60 * 40));
        host.Step(FadeFrames + 1);
        Assert.True(Guide.Visible);
        Assert.Equal("Player", Guide.Target!.Tag);
    }

    /// <summary>The other computer of an online match, as this table's match sees it.</summary>
    private sealed class OtherComputer(int localSide) : IMatchRemote
    {
        public int LocalSide => localSide;
        public bool Follows => false;
        public bool LocalMayShoot => GlobalGameManager.playersTurn ? localSide == 0 : GlobalGameManager.opponentsTurn && localSide == 1;
        public void ShotTaken(int disc, Vector3 impulse) { }
        public void ClockRanOut(int side) { }
        public void Ended() { }
    }

    [Theory]
    [InlineData(0)] // the host, or the first seat at a server
    [InlineData(1)] // the guest, or the second seat
    public void OnlineItShowsOnlyInTheLocalPlayersTurnsOnTheirOwnDiscs(int localSide)
    {
        var (host, gm) = NewcomersMatch(mode: 1);
        using var _ = host;
        GlobalGameManager.remote = new OtherComputer(localSide);
        string ownTag = localSide == 0 ? "Player" : "Player_2";
        for (int turn = 0; turn < 3; turn++)
        {
            Assert.True(host.StepUntil(() => playerController.canShoot && (GlobalGameManager.playersTurn || GlobalGameManager.opponentsTurn), 60 * 40));
            int onTurn = GlobalGameManager.playersTurn ? 0 : 1;
            host.Step(FadeFrames + 1);
            bool own = onTurn == localSide;
            Assert.Equal(own, Guide.Visible);
            if (own) Assert.Equal(ownTag, Guide.Target!.Tag);
            // The other player's turn: their clock is not held for a guide this player cannot see.
            float clockWas = onTurn == 0 ? gm.p1TimeBarCurrentScale : gm.p2TimeBarCurrentScale;
            host.Step(30);
            float clockNow = onTurn == 0 ? gm.p1TimeBarCurrentScale : gm.p2TimeBarCurrentScale;
            if (own) Assert.Equal(clockWas, clockNow, 4);
            else Assert.True(clockNow < clockWas, "the other player's shot clock runs");
            if (own) gm.setNewRound(onTurn == 0 ? 1 : 2);
            else
            {
                // The other player's shot plays on this table; it is not this player's, so the guide stays wanted.
                var team = onTurn == 0 ? PlayerAI.playerTeam : PlayerAI.player2Team;
                team[3].GetComponent<playerController>()!.Shoot(new Vector3(onTurn == 0 ? 2f : -2f, 0, 0));
                Assert.True(host.StepUntil(() => !GlobalGameManager.shootHappened, 60 * 40));
            }
            Assert.False(Guide.Dismissed);
        }
        Assert.False(host.Store.HasKey(StoreKeys.FlickGuideSeen));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WhileItShowsTheGuidedSidesShotClockStandsStillAndRunsOnOnceItIsGone(int mode)
    {
        var (host, gm) = NewcomersMatch(mode);
        using var _ = host;
        host.Step(95 + FadeFrames);
        Assert.True(Guide.Visible);
        Assert.True(GlobalGameManager.playersTurn);
        // Far longer than the whole shot clock: the newcomer reads at leisure and keeps the turn.
        host.Step((int)(gm.p1ShootTime * 60) * 2);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.True(Guide.Visible);
        Assert.Equal(gm.p1TimeBarInitScale, gm.p1TimeBarCurrentScale, 4);

        host.Input.Key(Key.Enter);
        host.Step(2);
        Assert.True(Guide.Dismissed);
        // From where it stood: the whole clock is still there to use, and then it runs out as ever.
        int clockFrames = (int)(gm.p1ShootTime * 60);
        host.Step(clockFrames / 2);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.InRange(gm.p1TimeBarCurrentScale, 0.4f * gm.p1TimeBarInitScale, 0.6f * gm.p1TimeBarInitScale);
        host.Step(clockFrames / 2 + 10);
        Assert.False(GlobalGameManager.playersTurn);
        Assert.True(GlobalGameManager.opponentsTurn);
    }

    [Fact]
    public void ThePauseButtonIsAPressLikeAnyOtherAndStillPauses()
    {
        var (host, _) = NewcomersMatch();
        using var _ = host;
        host.Step(95 + FadeFrames);
        var pause = Scenes.Current!.FindAny("PauseBtn")!;
        host.Input.Tap(Camera.Main!.WorldToScreenPoint(pause.Position));
        host.Step(3);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(Guide.Dismissed);
        Assert.Equal(1, host.Store.GetInt(StoreKeys.FlickGuideSeen));
    }

    [Fact]
    public void TheSeenKeySurvivesAProfileResetFromTheMenu()
    {
        using var host = OpenMenu(s => { s.SetInt(StoreKeys.FlickGuideSeen, 1); s.SetInt("PlayerMoney", 99); });
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        Tap(host, "HelpBtn"); // arms the reset
        Wait(host, MenuController.ActionWait);
        Tap(host, "HelpBtn");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(5000, host.Store.GetInt("PlayerMoney")); // the reset did run
        Assert.Equal(1, host.Store.GetInt(StoreKeys.FlickGuideSeen));
        Assert.Equal(MenuController.GuideAgainText, GameHost.Text(Scenes.Current!.FindAny("FlickGuideCell-value")!));
    }

    [Fact]
    public void TheSettingsBringItBackForTheNextMatch()
    {
        using var host = OpenMenu(s => s.SetInt(StoreKeys.FlickGuideSeen, 1));
        var cell = Scenes.Current!.FindAny("FlickGuideCell-value")!;
        Assert.Equal(MenuController.GuideAgainText, GameHost.Text(cell));
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        Tap(host, "FlickGuideCell");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(0, host.Store.GetInt(StoreKeys.FlickGuideSeen));
        Assert.Equal(MenuController.GuideNextMatchText, GameHost.Text(cell));

        host.Load(SceneIds.Game);
        host.Step(95 + FadeFrames);
        Assert.True(Guide.Visible);
    }
}
