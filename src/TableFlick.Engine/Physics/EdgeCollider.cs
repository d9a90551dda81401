using System.Numerics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Collision.Shapes;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>
/// A line through <see cref="Points"/> (local units, scaled by the object's transform), optionally
/// closed into a loop: a border or a net with no inside. Only for objects without a rigid body of
/// their own that moves: two lines never collide with each other.
/// </summary>
public sealed class EdgeCollider : Collider
{
    public Vector2[] Points = Array.Empty<Vector2>();
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public EdgeCollider() { }
    public EdgeCollider(bool loop, params Vector2[] points)
    {
        this.Loop = loop;
        this.Points = points;
    }

    /// <summary>A line has no inside: the pointer never lands on it.</summary>
    public override FrozenShape Freeze() => FrozenShape.Nothing;

    public override Vector2 WorldHalfExtents()
    {
        var s = GameObject.LossyScale;
        Vector2 m = default;
        foreach (var p in Points) m = Vector2.Max(m, new Vector2(MathF.Abs(p.X * s.X), MathF.Abs(p.Y * s.Y)));
        return m;
    }

    internal override Shape? CreateShape(in BodyFrame frame)
    {
        int n = Points.Length;
        if (n < 2 || (Loop && n < 3))
        {
            LogNoSize(this);
            return null;
        }
        var v = new Vertices(n);
        for (int i = 0; i < n; i++)
        {
            var p = frame.ToBody(Points[i]);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { LogNoSize(this); return null; }
            // Points closer than the library's slop make degenerate segments.
            if (i > 0 && (p - v[i - 1]).Length() < 2 * nkast.Aether.Physics2D.Settings.LinearSlop) { LogNoSize(this); return null; }
            v.Add(p);
        }
        if (n == 2 && !Loop) return new EdgeShape(v[0], v[1]);
        return new ChainShape(v, Loop);
    }

    protected internal override Component CloneComponent()
    {
        var c = (EdgeCollider)base.CloneComponent();
        c.Points = (Vector2[])Points.Clone();
        return c;
    }
}
