using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;

namespace TableFlick.Builders;

/// <summary>
/// What a match says plainly besides its rules: the caption naming the side on turn, the last
/// seconds of a shot clock, the reason under a foul banner, and the first-match guide.
/// </summary>
public static class MatchCues
{
    public const string FoulReason = "a goal straight from kick-off does not count";

    /// <summary>Just under the HUD (−6), which hides the caption while it is tucked away.</summary>
    private const float CaptionZ = -5.5f;
    /// <summary>Above the HUD, below the end-of-match panel (−8) and the pause overlay (−9).</summary>
    private const float GuideZ = -7f;

    public static void Build(Scene scene, SceneObject controller, GlobalGameManager gm)
    {
        TurnCaption(scene, gm);
        controller.AddComponent(new ShotClockWarning { tick = SoundBank.ClockTick });
        if (gm.foulPlane is not null) AddFoulReason(scene, gm.foulPlane);
        Guide(scene);
    }

    private static void TurnCaption(Scene scene, GlobalGameManager gm)
    {
        var root = scene.Create("TurnCaption", "Untagged", new Vector3(0, 0, CaptionZ));
        var size = Match.TurnCaption.CardSize;
        var card = scene.Create(root, "TurnCaptionCard", "Untagged", new Vector3(0, 10.6f, 0));
        // The side's colour as a rim round a card of a deep shade of it: the words carry the meaning,
        // the colour and the flag say whose turn it is before they are read.
        var rim = scene.Create(card, "TurnCaptionRim", "Untagged", new Vector3(0, 0, 0.01f));
        var accent = rim.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X + 2 * Match.TurnCaption.RimWidth, size.Y + 2 * Match.TurnCaption.RimWidth, 0.7f),
            new Material(Palette.PlayerOne, null, unlit: true)));
        var body = card.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(size.X, size.Y, 0.6f), new Material(Palette.Panel, null, unlit: true)));
        // The team's flag as its discs wear it, a lit cap at the card's left.
        var emblem = scene.Create(card, "TurnCaptionFlag", "Untagged", new Vector3(-size.X / 2 + 1.5f, 0, -0.04f));
        emblem.LocalScale = new Vector3(2f);
        var flag = emblem.AddComponent(new Renderer(MeshShape.Disc, new Vector3(1, 1, Pitch.UnitThickness / Pitch.UnitDiameter), new Material(Color.White)));
        var text = Ui.Label(scene, card, "TurnCaptionText", new Vector3(1f, 0.3f, -0.05f), "", 1.15f, Palette.Text);
        var label = text.GetComponent<TextLabel>()!;
        label.OutlineWidth = 0.05f;
        label.OutlineColor = SideColours.DarkLine;
        var team = Ui.Label(scene, card, "TurnCaptionTeam", new Vector3(1f, -0.74f, -0.05f), "", 0.5f, Palette.Text, bold: false);
        root.AddComponent(new TurnCaption
        {
            card = card,
            label = label,
            teamLabel = team.GetComponent<TextLabel>(),
            accent = accent,
            body = body,
            flag = flag,
            manager = gm,
        });
    }

    /// <summary>
    /// The reason line under the foul banner. It hangs on the banner's picture, which the copies turn
    /// back the right way, so it reads upright and slides with the banner.
    /// </summary>
    private static void AddFoulReason(Scene scene, SceneObject foulPlane)
    {
        var art = foulPlane.FindChild(foulPlane.Name + "Art") ?? foulPlane;
        var pill = Ui.Panel(scene, art, "FoulReason", new Vector3(0, -2.45f, -0.05f), new Vector2(15.6f, 1.1f), Palette.Panel, 0.45f, edge: false);
        Ui.Label(scene, pill, "FoulReasonText", new Vector3(0, 0, -0.05f), FoulReason, 0.58f, Palette.Text, bold: false);
    }

    private static void Guide(Scene scene)
    {
        var driver = scene.Create("FlickGuide", "Untagged", new Vector3(0, 0, GuideZ));
        var root = scene.Create(driver, "FlickGuideParts", "Untagged", Vector3.Zero);

        var band = scene.Create(root, "GuideBand", "Untagged", new Vector3(0, 0, -0.02f));
        band.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, 0.16f, 1), new Material(new Color(1f, 1f, 1f, 0.85f), null, unlit: true)));
        var flight = scene.Create(root, "GuideFlight", "Untagged", new Vector3(0, 0, -0.01f));
        var flightArt = scene.Create(flight, "GuideFlightArt", "Untagged", new Vector3(0.5f, 0, 0));
        flightArt.AddComponent(new Renderer(MeshShape.Quad, new Vector3(1, 1, 1), new Material(new Color(1f, 1f, 1f, 0.95f), MarkerArt.Arrow(), unlit: true)));
        var ripple = scene.Create(root, "GuideRipple", "Untagged", new Vector3(0, 0, -0.03f));
        ripple.AddComponent(new Renderer(MeshShape.Ring, new Vector3(Pitch.UnitDiameter, Pitch.UnitDiameter * 0.86f, 1),
            new Material(new Color(1f, 0.95f, 0.6f, 0.95f), null, unlit: true)));
        var handSize = new Vector2(2.6f, 2.6f * HandArt.Height / HandArt.Width);
        var hand = scene.Create(root, "GuideHand", "Untagged", new Vector3(0, 0, -0.1f));
        hand.AddComponent(new Renderer(MeshShape.Quad, new Vector3(handSize.X, handSize.Y, 1), new Material(Color.White, HandArt.Hand, unlit: true)));

        // The card at the foot of the pitch says it in words, step by step in time with the hand.
        var cardSize = new Vector2(18.6f, 3f);
        var card = Ui.Panel(scene, root, "GuideCard", new Vector3(0, -8.6f, 0), cardSize, Palette.Panel, 0.5f);
        var title = Ui.Label(scene, card, "GuideTitle", new Vector3(0, 0.62f, -0.05f), FlickGuide.Caption, 0.7f, Palette.Text);
        var one = Ui.Label(scene, card, "GuideStep1", new Vector3(-5.6f, -0.32f, -0.05f), "1  PRESS", 0.5f, Palette.TextDim);
        var two = Ui.Label(scene, card, "GuideStep2", new Vector3(0, -0.32f, -0.05f), "2  PULL BACK", 0.5f, Palette.TextDim);
        var three = Ui.Label(scene, card, "GuideStep3", new Vector3(5.6f, -0.32f, -0.05f), "3  LET GO", 0.5f, Palette.TextDim);
        var hint = Ui.Label(scene, card, "GuideHint", new Vector3(0, -1.05f, -0.05f), FlickGuide.CloseHint, 0.4f, Palette.TextDim, bold: false);

        var cardRenderers = new List<Renderer>();
        card.GetComponentsInChildren(cardRenderers);
        driver.AddComponent(new FlickGuide
        {
            parts = root,
            hand = hand,
            ripple = ripple,
            band = band,
            flight = flight,
            handSize = handSize,
            card = card,
            cardSize = cardSize,
            cardLowY = -8.6f,
            cardRenderers = cardRenderers.ToArray(),
            cardLabels = new[] { title.GetComponent<TextLabel>()!, hint.GetComponent<TextLabel>()! },
            steps = new[] { one.GetComponent<TextLabel>()!, two.GetComponent<TextLabel>()!, three.GetComponent<TextLabel>()! },
        });
    }
}
