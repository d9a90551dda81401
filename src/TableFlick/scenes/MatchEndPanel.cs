/*
 * Builds the match-end display in front of the HUD and hands its panel, picture and buttons to the
 * match manager through its fields; GameScene runs it before attaching that manager, whose set-up
 * may look them up.
 */
using System.Numerics;
using TableFlick.Engine;

namespace TableFlick;

/// <summary>The end-of-match panel of the match scenes: outcome picture, rewards and the buttons.</summary>
public static class MatchEndPanel
{
    public static void Build(Scene scene, GlobalGameManager gm)
    {
        var panel = scene.Create("GameStatusPlane", "Untagged", new Vector3(0, 0, -8));
        Ui.Panel(scene, panel, "StatusBack", Vector3.Zero, new Vector2(20, 12), Palette.Panel, 0.6f);
        var picture = scene.Create(panel, "StatusTexture", "Untagged", new Vector3(0, 3.2f, -0.1f));
        picture.AddComponent(new Renderer(MeshShape.Quad, new Vector3(12, 3, 1), new Material(Color.White, null, unlit: true)));
        gm.gameStatusPlane = panel;
        gm.statusTextureObject = picture;

        // Created without the panel as parent, so its position is in world units and it does not
        // follow the panel's state: y −7.5 puts it below the panel's lower edge at −6.
        gm.continueTournamentBtn = Ui.Button(scene, null, "ContinueTournamentBtn", new Vector3(0, -7.5f, -8.5f), new Vector2(9, 1.6f), "CONTINUE", Palette.ButtonAlt);
        gm.restartBtn = Ui.Button(scene, panel, "RestartBtn", new Vector3(-4.5f, -4.5f, -0.2f), new Vector2(7, 1.6f), "RESTART");
    }
}
