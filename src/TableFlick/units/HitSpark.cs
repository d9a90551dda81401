using System.Numerics;

namespace TableFlick.Units;

/// <summary>
/// The hit effect: a burst of sparks flying out from where it is placed each time it is switched on.
/// The sparks are its children, laid out once; switching on restarts the burst.
/// </summary>
public class HitSpark : Component
{
    public float lifetime = 0.55f;
    public float speed = 9f;
    private float age;
    private long lastFrame = -10;
    private Renderer[] sparks = Array.Empty<Renderer>();
    private Vector2[] directions = Array.Empty<Vector2>();

    /// <summary>Set when something else runs the burst on its own clock (a replay): the frame step leaves it alone.</summary>
    public bool driven;

    protected override void OnCreate() => LayOut();

    private void LayOut()
    {
        if (sparks.Length > 0) return;
        var list = new List<Renderer>();
        foreach (var child in GameObject.Children)
        {
            var r = child.GetComponent<Renderer>();
            if (r is not null) list.Add(r);
        }
        sparks = list.ToArray();
        directions = new Vector2[sparks.Length];
        for (int i = 0; i < sparks.Length; i++)
        {
            float a = MathF.Tau * i / Math.Max(1, sparks.Length) + 0.3f * (i % 3);
            directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.7f + 0.3f * ((i * 7) % 5) / 4f);
        }
    }

    protected override void OnUpdate()
    {
        if (driven) return;
        // A gap in the frames means it was switched off meanwhile: a new burst begins.
        if (Clock.FrameCount != lastFrame + 1) age = 0;
        lastFrame = Clock.FrameCount;
        Advance(Clock.DeltaTime);
    }

    /// <summary>Starts the burst again from where the effect stands.</summary>
    public void Burst() => age = 0;

    /// <summary>Moves the burst on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        LayOut();
        age += seconds;
        float t = Math.Clamp(age / lifetime, 0f, 1f);
        float travel = speed * lifetime * (1 - (1 - t) * (1 - t)) * 0.5f;
        for (int i = 0; i < sparks.Length; i++)
        {
            var o = sparks[i].GameObject;
            o.LocalPosition = new Vector3(directions[i] * travel, -0.1f);
            float size = 0.9f * (1 - t * t) + 0.1f;
            o.LocalScale = new Vector3(size, size, 1);
            var c = sparks[i].Material.Color;
            sparks[i].Material.Color = c.WithAlpha(1 - t);
        }
    }
}
