using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Profile;
using TableFlick.Units;

namespace TableFlick.Match;

/// <summary>
/// The caption that says whose turn it is. At every turn change a large card in the side's colours,
/// with its flag, drops from under the HUD to the top centre of the pitch and stands there for a
/// second; then it shrinks and settles under the HUD beneath the shot clock of the side now on turn,
/// stays a moment and tucks away under the HUD. It only ever covers the top edge of the pitch.
/// </summary>
public sealed class TurnCaption : Component
{
    public const string YourTurn = "YOUR TURN";
    public const string CpuTurn = "CPU'S TURN";
    public const string PlayerOneTurn = "PLAYER 1'S TURN";
    public const string PlayerTwoTurn = "PLAYER 2'S TURN";

    private string? theirName, theirTurn;

    /// <summary>"&lt;NAME&gt;'S TURN" for the other player of an online match (made once per name).</summary>
    public string TheirTurn(string? name)
    {
        name ??= "THEIR";
        if (!ReferenceEquals(name, theirName)) { theirName = name; theirTurn = name.ToUpperInvariant() + "'S TURN"; }
        return theirTurn!;
    }

    /// <summary>The card at full size, in world units.</summary>
    public static readonly Vector2 CardSize = new(14f, 2.5f);

    /// <summary>Seconds of each step: the drop, the stand at the top centre, the settle to the side, the stay there, the tuck away.</summary>
    public const float DropSeconds = 0.25f, StandSeconds = 1f, SettleSeconds = 0.35f, StaySeconds = 0.5f, SlideSeconds = 0.3f;
    public const float TotalSeconds = DropSeconds + StandSeconds + SettleSeconds + StaySeconds + SlideSeconds;

    /// <summary>The card, moved and scaled; its label, team line, rim, face and flag below it.</summary>
    public SceneObject card = null!;
    public TextLabel label = null!;
    public TextLabel? teamLabel;
    public Renderer? accent, body, flag;
    /// <summary>The match, for the sides' colours.</summary>
    public GlobalGameManager? manager;
    /// <summary>Centre x of the settled caption under the first side's clock; the second side's is mirrored.</summary>
    public float sideX = 14.8f;
    /// <summary>Centre y when tucked under the HUD, standing at the top centre, and settled under the clock.</summary>
    public float hiddenY = 10.6f, standY = 7.4f, settledY = 8.6f;
    /// <summary>The settled caption's size against the standing one.</summary>
    public float settledScale = 0.55f;

    /// <summary>How far the rim stands out round the card, each way, at full size.</summary>
    public const float RimWidth = 0.14f;

    private int seenTurnChanges;
    private Color teamColour;
    private float t;
    private bool running, leaving;
    private Vector3 leaveFrom;
    private bool firstSide;

    /// <summary>Whether the caption is out (moving or standing).</summary>
    public bool Showing => running;
    public string Text => label.Text;
    /// <summary>Seconds since the caption began.</summary>
    public float Age => t;
    /// <summary>Whether it stands large at the top centre now (after its drop, before it settles).</summary>
    public bool Standing => running && !leaving && t >= DropSeconds && t < DropSeconds + StandSeconds;

    /// <summary>
    /// Whether the caption is at the head of the pitch, on its way there or about to come (a turn
    /// change it has not begun yet): until it has settled beside the clock, nothing should cover it.
    /// </summary>
    public bool HoldsTheHead =>
        GlobalGameManager.turnChanges != seenTurnChanges || (running && !leaving && t < DropSeconds + StandSeconds + SettleSeconds);

    protected override void OnCreate()
    {
        seenTurnChanges = GlobalGameManager.turnChanges;
        if (teamLabel is not null) teamColour = teamLabel.Color;
        card.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (GlobalGameManager.turnChanges != seenTurnChanges)
        {
            seenTurnChanges = GlobalGameManager.turnChanges;
            Begin();
        }
        if (!running) return;

        // The match is over: whatever the caption said no longer holds, so it goes at once.
        if (GlobalGameManager.gameIsFinished && !leaving)
        {
            leaving = true;
            leaveFrom = new Vector3(card.LocalPosition.X, card.LocalPosition.Y, card.LocalScale.X);
            t = 0f;
        }
        t += Clock.DeltaTime;
        if (leaving)
        {
            float u = MathF.Min(1f, t / SlideSeconds);
            // Shrinking as it goes, so all of it fits under the HUD.
            Place(leaveFrom.X, Smooth.Step(leaveFrom.Y, hiddenY, u), leaveFrom.Z + (MathF.Min(leaveFrom.Z, settledScale) - leaveFrom.Z) * u);
            if (u >= 1f) End();
            return;
        }
        if (t >= TotalSeconds)
        {
            End();
            return;
        }
        float x = firstSide ? -sideX : sideX;
        const float settleAt = DropSeconds + StandSeconds, stayAt = settleAt + SettleSeconds, tuckAt = stayAt + StaySeconds;
        // It grows as it drops: tucked away it is the settled size, which the HUD hides whole.
        if (t < DropSeconds)
        {
            float u = Smooth.Step(0f, 1f, t / DropSeconds);
            Place(0f, hiddenY + (standY - hiddenY) * u, settledScale + (1f - settledScale) * u);
        }
        else if (t < settleAt) Place(0f, standY, 1f);
        else if (t < stayAt)
        {
            float u = Smooth.Step(0f, 1f, (t - settleAt) / SettleSeconds);
            Place(x * u, standY + (settledY - standY) * u, 1f + (settledScale - 1f) * u);
        }
        else if (t < tuckAt) Place(x, settledY, settledScale);
        else Place(x, Smooth.Step(settledY, hiddenY, (t - tuckAt) / SlideSeconds), settledScale);
    }

    private void Place(float x, float y, float scale)
    {
        card.LocalPosition = new Vector3(x, y, card.LocalPosition.Z);
        card.LocalScale = new Vector3(scale, scale, 1f);
        // The team's name reads only on the large card; on the small one it would be a smudge of
        // letters a few pixels high, so it fades out as the card shrinks (the flag still says whose turn).
        if (teamLabel is not null)
        {
            float shown = Math.Clamp((scale - settledScale) / (1f - settledScale), 0f, 1f);
            teamLabel.Color = new Color(teamColour.R, teamColour.G, teamColour.B, teamColour.A * shown);
        }
    }

    private void End()
    {
        running = false;
        leaving = false;
        card.SetActive(false);
    }

    private void Begin()
    {
        firstSide = GlobalGameManager.playersTurn;
        bool twoPlayers = GlobalGameManager.gameMode == 1;
        label.Text = GlobalGameManager.remote is { } remote
            ? (firstSide == (remote.LocalSide == 0) ? YourTurn : TheirTurn(LineUp.Name(firstSide ? 0 : 1)))
            : twoPlayers ? (firstSide ? PlayerOneTurn : PlayerTwoTurn) : (firstSide ? YourTurn : CpuTurn);
        // Online each side plays the team its own player chose: the agreed line-up names it, not this profile.
        int team = firstSide || twoPlayers || GlobalGameManager.remote is not null ? LineUp.Team(firstSide ? 0 : 1) : PlayerProfileManager.OpponentTeam;
        var colour = manager is null ? (firstSide ? Palette.PlayerOne : Palette.PlayerTwo)
            : firstSide ? manager.firstSideColour : manager.secondSideColour;
        if (accent is not null) accent.Material.Color = SideColours.Lifted(colour, 0.35f);
        // A deep shade of the team's colour, dark enough for white words on it.
        if (body is not null) body.Material.Color = Mix(colour, Palette.Panel, 0.62f);
        if (teamLabel is not null) teamLabel.Text = FlagArt.TeamName(team);
        if (flag is not null)
        {
            var side = firstSide ? PlayerAI.playerTeam : twoPlayers ? PlayerAI.player2Team : OpponentAI.myTeam;
            var worn = side.Length > 0 ? side[0].GetComponent<Renderer>()?.Material.MainTexture : null;
            flag.Material.MainTexture = worn;
            flag.Enabled = worn is not null;
        }
        card.SetActive(true);
        t = 0;
        leaving = false;
        running = true;
        Place(0f, hiddenY, settledScale);
    }

    private static Color Mix(Color a, Color b, float towardB) =>
        new(a.R + (b.R - a.R) * towardB, a.G + (b.G - a.G) * towardB, a.B + (b.B - a.B) * towardB, 1f);
}
