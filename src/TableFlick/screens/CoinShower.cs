using System.Numerics;
using TableFlick.Gui;

namespace TableFlick.Screens;

/// <summary>
/// The champion's celebration: gold coins raining down the whole view, each spinning about its
/// upright axis. The coins are made with the scene and wrap back to the top, so nothing is created
/// while it runs; it runs on game time while its object is shown.
/// </summary>
public sealed class CoinShower : Component
{
    public const int Coins = 32;
    private const float Top = 13.5f, Bottom = -13.5f;

    private readonly SceneObject[] coins = new SceneObject[Coins];
    private readonly float[] fall = new float[Coins];
    private readonly float[] spin = new float[Coins];
    private readonly float[] phase = new float[Coins];
    private readonly float[] size = new float[Coins];
    // Its own dice: a decoration must never take a throw from the game's.
    private readonly Random dice = new(7_311);

    /// <summary>Builds the shower, hidden, as a root object at height <paramref name="z"/>.</summary>
    public static SceneObject Build(Scene scene, string name, float z)
    {
        var root = scene.Create(name, "Untagged", new Vector3(0, 0, z));
        var shower = root.AddComponent(new CoinShower());
        float halfWidth = Ui.ViewSize.X / 2 - 0.6f;
        for (int i = 0; i < Coins; i++)
        {
            var d = shower.dice;
            float s = 0.7f + (float)d.NextDouble() * 0.6f;
            var at = new Vector3(-halfWidth + (float)d.NextDouble() * 2 * halfWidth, Bottom + (float)d.NextDouble() * (Top - Bottom), -0.001f * i);
            shower.coins[i] = Ui.Coin(scene, root, name + "Coin" + i, at, 1f);
            shower.size[i] = s;
            shower.fall[i] = 3.5f + (float)d.NextDouble() * 3.5f;
            shower.spin[i] = 3f + (float)d.NextDouble() * 5f;
            shower.phase[i] = (float)d.NextDouble() * MathF.Tau;
            shower.coins[i].LocalScale = new Vector3(s, s, 1);
        }
        root.SetActive(false);
        return root;
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < Coins; i++)
        {
            var c = coins[i];
            if (c is null) continue;
            var p = c.LocalPosition;
            float y = p.Y - fall[i] * dt;
            if (y < Bottom) y += Top - Bottom;
            c.LocalPosition = new Vector3(p.X, y, p.Z);
            phase[i] += spin[i] * dt;
            // A coin seen edge-on is a sliver, never nothing.
            float w = MathF.Max(0.12f, MathF.Abs(MathF.Cos(phase[i])));
            c.LocalScale = new Vector3(size[i] * w, size[i], 1);
        }
    }
}
