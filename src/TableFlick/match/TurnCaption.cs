using System.Numerics;
using TableFlick.Data;

namespace TableFlick.Match;

/// <summary>
/// The short caption that says whose turn it is. At every turn change it drops out from under the
/// HUD, beneath the shot clock of the side now on turn, stays a moment and slides back, so it covers
/// only the top edge of the pitch and only for about two seconds.
/// </summary>
public sealed class TurnCaption : Component
{
    public const string YourTurn = "YOUR TURN";
    public const string CpuTurn = "CPU'S TURN";
    public const string PlayerOneTurn = "PLAYER 1'S TURN";
    public const string PlayerTwoTurn = "PLAYER 2'S TURN";

    public const float SlideSeconds = 0.3f;
    public const float HoldSeconds = 1.4f;
    public const float TotalSeconds = SlideSeconds + HoldSeconds + SlideSeconds;

    /// <summary>The caption's card, moved in y; its label and accent edge below it.</summary>
    public SceneObject card = null!;
    public TextLabel label = null!;
    public Renderer? accent;
    /// <summary>Centre x of the caption under the first side's bar; the second side's is mirrored.</summary>
    public float sideX = 14.8f;
    /// <summary>Centre y when tucked under the HUD, and when shown.</summary>
    public float hiddenY = 10.6f, shownY = 8.65f;
    public Color firstSideColor = Palette.PlayerOne, secondSideColor = Palette.PlayerTwo;

    private int seenTurnChanges;
    private float t;
    private bool running;

    /// <summary>Whether the caption is out (sliding or standing).</summary>
    public bool Showing => running;
    public string Text => label.Text;

    protected override void OnCreate()
    {
        seenTurnChanges = GlobalGameManager.turnChanges;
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
        if (GlobalGameManager.gameIsFinished && t < SlideSeconds + HoldSeconds)
            t = SlideSeconds + HoldSeconds + (SlideSeconds - MathF.Min(t, SlideSeconds));
        t += Clock.DeltaTime;
        if (t >= TotalSeconds)
        {
            running = false;
            card.SetActive(false);
            return;
        }
        float y = t < SlideSeconds ? Smooth.Step(hiddenY, shownY, t / SlideSeconds)
            : t < SlideSeconds + HoldSeconds ? shownY
            : Smooth.Step(shownY, hiddenY, (t - SlideSeconds - HoldSeconds) / SlideSeconds);
        var p = card.LocalPosition;
        card.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private void Begin()
    {
        bool first = GlobalGameManager.playersTurn;
        bool twoPlayers = GlobalGameManager.gameMode == 1;
        label.Text = twoPlayers ? (first ? PlayerOneTurn : PlayerTwoTurn) : (first ? YourTurn : CpuTurn);
        if (accent is not null) accent.Material.Color = first ? firstSideColor : secondSideColor;
        card.LocalPosition = new Vector3(first ? -sideX : sideX, hiddenY, card.LocalPosition.Z);
        card.SetActive(true);
        t = 0;
        running = true;
    }
}
