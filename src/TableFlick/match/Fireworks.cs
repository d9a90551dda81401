using System.Numerics;
using TableFlick.Assets;

namespace TableFlick.Match;

/// <summary>
/// The celebration after a won match: bursts of glowing sparks either side of the result panel, one
/// every half second or so, falling and fading. Every spark is made with the scene and reused, so the
/// effect creates nothing while it runs. It runs on game time: a pause holds it still.
/// </summary>
public sealed class Fireworks : Component
{
    public const int Bursts = 6;
    public const int SparksPerBurst = 30;
    private const int SparkCount = Bursts * SparksPerBurst;
    private const float Gravity = 3.2f;
    private const float Drag = 1.6f;
    private const float SparkSize = 0.95f;
    private const float FlashSize = 4.2f;

    private static readonly Color[] colours =
    {
        new(1f, 0.82f, 0.3f), new(0.4f, 0.75f, 1f), new(1f, 0.42f, 0.45f),
        new(0.5f, 1f, 0.6f), new(0.9f, 0.55f, 1f), new(1f, 1f, 1f),
    };

    /// <summary>The area either side of the panel where bursts go off (x from the centre, y).</summary>
    public float innerX = 12.5f, outerX = 18.5f, lowY = -6f, highY = 7.5f;

    private readonly SceneObject[] sparks = new SceneObject[SparkCount];
    private readonly Renderer[] sparkRenderers = new Renderer[SparkCount];
    private readonly Vector2[] velocity = new Vector2[SparkCount];
    private readonly float[] age = new float[SparkCount];
    private readonly float[] life = new float[SparkCount];
    private readonly Color[] tint = new Color[SparkCount];
    private readonly SceneObject[] flashes = new SceneObject[Bursts];
    private readonly Renderer[] flashRenderers = new Renderer[Bursts];
    private readonly float[] flashAge = new float[Bursts];
    // Its own dice: the decoration must never take a throw from the match's.
    private readonly Random dice = new(20_240_611);
    private float untilNextBurst;
    private int nextBurst;
    private bool leftSide;

    public const float FlashLife = 0.3f;

    /// <summary>Builds the effect, hidden, as a root object at <paramref name="position"/>.</summary>
    public static SceneObject Build(Scene scene, string name, Vector3 position)
    {
        var root = scene.Create(name, "Untagged", position);
        var fw = root.AddComponent(new Fireworks());
        var spark = IconArt.Spark;
        var glow = MarkerArt.Spark();
        for (int b = 0; b < Bursts; b++)
        {
            var flash = scene.Create(root, "Flash" + b, "Untagged", new Vector3(0, 0, 0.01f));
            fw.flashRenderers[b] = flash.AddComponent(new Renderer(MeshShape.Quad, new Vector3(FlashSize, FlashSize, 1),
                new Material(Color.White, glow, unlit: true)) { Enabled = false });
            fw.flashes[b] = flash;
            fw.flashAge[b] = FlashLife;
        }
        for (int i = 0; i < SparkCount; i++)
        {
            var o = scene.Create(root, "Spark" + i, "Untagged", Vector3.Zero);
            fw.sparkRenderers[i] = o.AddComponent(new Renderer(MeshShape.Quad, new Vector3(SparkSize, SparkSize, 1),
                new Material(Color.White, spark, unlit: true)) { Enabled = false });
            fw.sparks[i] = o;
            fw.life[i] = 1f;
            fw.age[i] = 1f;
        }
        root.SetActive(false);
        return root;
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        untilNextBurst -= dt;
        if (untilNextBurst <= 0f)
        {
            Burst();
            untilNextBurst = 0.35f + (float)dice.NextDouble() * 0.45f;
        }

        for (int i = 0; i < SparkCount; i++)
        {
            var r = sparkRenderers[i];
            if (r is null || !r.Enabled) continue;
            age[i] += dt;
            if (age[i] >= life[i])
            {
                r.Enabled = false;
                continue;
            }
            var v = velocity[i];
            v.Y -= Gravity * dt;
            v *= MathF.Max(0f, 1f - Drag * dt);
            velocity[i] = v;
            var p = sparks[i].LocalPosition;
            sparks[i].LocalPosition = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
            float k = age[i] / life[i];
            // Bright for most of the life, then a quick fade; a little twinkle on the way out.
            float alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
            if (k > 0.6f && ((i + (int)(age[i] * 20f)) & 1) == 0) alpha *= 0.6f;
            r.Material.Color = tint[i].WithAlpha(alpha);
            float s = SparkSize * (1f - 0.45f * k);
            r.Size = new Vector3(s, s, 1);
        }

        for (int b = 0; b < Bursts; b++)
        {
            var r = flashRenderers[b];
            if (r is null || !r.Enabled) continue;
            flashAge[b] += dt;
            if (flashAge[b] >= FlashLife) { r.Enabled = false; continue; }
            float k = flashAge[b] / FlashLife;
            r.Material.Color = r.Material.Color.WithAlpha(0.9f * (1f - k));
            float s = FlashSize * (0.6f + 0.6f * k);
            r.Size = new Vector3(s, s, 1);
        }
    }

    private void Burst()
    {
        int b = nextBurst;
        nextBurst = (nextBurst + 1) % Bursts;
        leftSide = !leftSide;
        float x = (innerX + (float)dice.NextDouble() * (outerX - innerX)) * (leftSide ? -1f : 1f);
        float y = lowY + (float)dice.NextDouble() * (highY - lowY);
        var colour = colours[dice.Next(colours.Length)];
        var second = colours[dice.Next(colours.Length)];
        float speed = 5.5f + (float)dice.NextDouble() * 2.5f;

        var flash = flashes[b];
        flash.LocalPosition = new Vector3(x, y, flash.LocalPosition.Z);
        flashAge[b] = 0f;
        flashRenderers[b].Material.Color = Color.Lerp(colour, Color.White, 0.5f);
        flashRenderers[b].Enabled = true;

        int first = b * SparksPerBurst;
        for (int j = 0; j < SparksPerBurst; j++)
        {
            int i = first + j;
            float angle = MathF.Tau * j / SparksPerBurst + (float)dice.NextDouble() * 0.2f;
            // Two rings: an outer fast one and an inner slower one in the second colour.
            bool inner = (j & 1) == 1;
            float v = speed * (inner ? 0.55f : 1f) * (0.9f + (float)dice.NextDouble() * 0.2f);
            velocity[i] = new Vector2(MathF.Cos(angle) * v, MathF.Sin(angle) * v);
            sparks[i].LocalPosition = new Vector3(x, y, -0.01f * (j & 3));
            age[i] = 0f;
            life[i] = 1.1f + (float)dice.NextDouble() * 0.5f;
            tint[i] = inner ? second : colour;
            sparkRenderers[i].Material.Color = tint[i];
            sparkRenderers[i].Size = new Vector3(SparkSize, SparkSize, 1);
            sparkRenderers[i].Enabled = true;
        }
    }

    /// <summary>Sparks alive right now (for tests and the look).</summary>
    public int LiveSparks
    {
        get
        {
            int n = 0;
            for (int i = 0; i < SparkCount; i++) if (sparkRenderers[i] is { Enabled: true }) n++;
            return n;
        }
    }
}
