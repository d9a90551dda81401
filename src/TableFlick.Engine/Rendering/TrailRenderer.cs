using System.Numerics;
using TableFlick.Engine.Core;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Time;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object. Points are kept in a fixed ring, so a trail never
/// allocates while it runs.
/// </summary>
public sealed class TrailRenderer : Component
{
    internal const int Capacity = 64;
    internal readonly Vector3[] points = new Vector3[Capacity];
    internal readonly float[] stamps = new float[Capacity];
    internal int head, count;

    public Color Color = Color.White;
    /// <summary>Seconds a point of the ribbon lives.</summary>
    public float Time = 0.35f;
    public float Width = 0.5f;
    /// <summary>While false no new points are laid; what is there fades out.</summary>
    public bool Emitting = true;
    /// <summary>Least distance between two points.</summary>
    public float MinVertexDistance = 0.08f;
    /// <summary>
    /// When set, the trail lays and fades its points on <see cref="OwnTime"/> instead of the game
    /// clock: a replay runs its own time while the match's clock stands still.
    /// </summary>
    public bool OwnClock;
    public float OwnTime;

    /// <summary>The time the trail lives by.</summary>
    public float Now => OwnClock ? OwnTime : Clock.Time;

    public void Clear()
    {
        head = count = 0;
    }

    protected internal override void OnLateUpdate()
    {
        float now = Now;
        // Age out the oldest points.
        while (count > 0)
        {
            int oldest = (head - count + Capacity) % Capacity;
            if (now - stamps[oldest] <= Time) break;
            count--;
        }
        if (!Emitting) return;
        var p = GameObject.Position;
        if (count > 0)
        {
            int last = (head - 1 + Capacity) % Capacity;
            if (Vector3.DistanceSquared(points[last], p) < MinVertexDistance * MinVertexDistance)
            {
                stamps[last] = now;
                points[last] = p;
                return;
            }
        }
        points[head] = p;
        stamps[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;
    }

    public int PointCount => count;
}
