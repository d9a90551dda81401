using System.Numerics;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;

namespace TableFlick.Builders;

/// <summary>
/// The penalty scene "Penalty": the match scene with one unit a side, both goal volumes in the goal
/// everyone shoots at, and two rows of kick lights in the HUD where the shot clocks would be.
/// </summary>
public static class PenaltyScene
{

    /// <summary>Lights per side: one series of five kicks.</summary>
    public const int LightsPerSide = 5;
    private const float LightPitch = 1.1f, LightSize = 0.62f, SocketSize = 0.86f;

    public static readonly Color LightIdle = new(0.2f, 0.25f, 0.36f);
    public static readonly Color LightGoal = new(0.3f, 0.92f, 0.45f);
    public static readonly Color LightMiss = new(1f, 0.3f, 0.28f);

    public static void Build(Scene scene) => GameScene.BuildMatch(scene, penalty: true);

    /// <summary>Adds the shoot-out to a match scene built for it; called before the manager joins.</summary>
    public static void AddShootOut(Scene scene, SceneObject controller)
    {
        // Both sides kick at the goal beyond the keeper's spot, so both volumes live in it; only
        // one is switched on at a time.
        var playerGoal = scene.FindAny("PlayerGoalTrigger")!;
        var opponentGoal = scene.FindAny("OpponentGoalTrigger")!;
        playerGoal.Position = opponentGoal.Position;

        // The shot clocks never run in a shoot-out; the kick lights take their place.
        foreach (var n in new[] { "P1TimeBarTrack", "P1TimeBarHolder", "P2TimeBarTrack", "P2TimeBarHolder" })
            scene.FindAny(n)?.SetActive(false);

        // The half nobody plays on carries the occasion, painted faintly on the grass.
        var caption = Ui.Label(scene, null, "ShootOutCaption", new Vector3(-8.5f, Pitch.CentreY + 0.6f, -0.05f), "PENALTY", 2.2f,
            new Color(0.93f, 0.97f, 0.93f, 0.22f));
        Ui.Label(scene, caption, "ShootOutCaptionLow", new Vector3(0, -2.1f, 0), "SHOOT-OUT", 1.5f, new Color(0.93f, 0.97f, 0.93f, 0.22f));

        var hud = scene.FindAny("HUD")!;
        var materials = new[]
        {
            new Material(LightIdle, null, unlit: true),
            new Material(LightGoal, null, unlit: true),
            new Material(LightMiss, null, unlit: true),
        };
        var p1 = Row(scene, hud, "P1Light", -19.3f, materials[0]);
        var p2 = Row(scene, hud, "P2Light", 19.3f - (LightsPerSide - 1) * LightPitch - SocketSize, materials[0]);

        controller.AddComponent(new PenaltyController
        {
            player1Lights = p1,
            player2Lights = p2,
            resultMat = materials,
            playerGoalTrigger = playerGoal,
            opponentGoalTrigger = opponentGoal,
        });
    }

    /// <summary>Five lights left to right, kick one first, starting at <paramref name="leftEdge"/>.</summary>
    private static SceneObject[] Row(Scene scene, SceneObject hud, string name, float leftEdge, Material idle)
    {
        var lights = new SceneObject[LightsPerSide];
        for (int i = 0; i < LightsPerSide; i++)
        {
            var at = new Vector3(leftEdge + SocketSize / 2 + i * LightPitch, -0.45f, -0.1f);
            var socket = scene.Create(hud, name + "Socket" + (i + 1), "Untagged", at);
            socket.AddComponent(new Renderer(MeshShape.Disc, new Vector3(SocketSize, SocketSize, 0.01f), new Material(Palette.Track, null, unlit: true)));
            var rim = scene.Create(socket, name + "Rim" + (i + 1), "Untagged", new Vector3(0, 0, -0.01f));
            rim.AddComponent(new Renderer(MeshShape.Ring, new Vector3(SocketSize, SocketSize - 0.1f, 1), new Material(Palette.PanelEdge, null, unlit: true)));
            var light = scene.Create(socket, name + (i + 1), "Untagged", new Vector3(0, 0, -0.02f));
            light.AddComponent(new Renderer(MeshShape.Disc, new Vector3(LightSize, LightSize, 0.01f), idle));
            lights[i] = light;
        }
        return lights;
    }
}
