using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using LibSweep = nkast.Aether.Physics2D.Common.Sweep;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using Settings = nkast.Aether.Physics2D.Settings;
using Transform = nkast.Aether.Physics2D.Common.Transform;
using World = nkast.Aether.Physics2D.Dynamics.World;
using nkast.Aether.Physics2D.Collision;

namespace TableFlick.Engine.Physics;

/// <summary>
/// Moves a body's shapes along a straight line and finds the first shape they would touch. The library
/// has no shape cast: candidates come from the swept box, each gets a time of impact, and the contact
/// distance is then measured exactly, because the time of impact stops a few slops inside the contact.
/// </summary>
internal static class BodySweep
{
    // A class in the library: one instance, reused.
    private static TOIInput toi = new();
    private static readonly List<Fixture> candidates = new();
    private static readonly QueryReportFixtureDelegate collect = Collect;
    private static ABody? self;

    private static bool Collect(Fixture f)
    {
        if (f.Body == self || f.IsSensor) return true;
        if (f.Tag is not Collider c || !c.Collides) return true;
        // Chain shapes report once per segment.
        if (!candidates.Contains(f)) candidates.Add(f);
        return true;
    }

    public static bool Run(World world, PhysicsBody mover, Vector2 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        maxDistance = MathF.Min(maxDistance, PhysicsWorld.MaxQueryDistance);
        var body = mover.Body;
        if (!body.Enabled) return false;

        var d = new AVec(direction.X / len, direction.Y / len);
        var travel = d * maxDistance;
        var start = body.Position;
        float angle = body.Rotation;
        var xf = body.GetTransform();

        float best = float.PositiveInfinity;
        Collider? bestCollider = null;
        AVec bestPoint = default, bestNormal = default;

        self = body;
        try
        {
            var own = mover.Colliders;
            for (int i = 0; i < own.Count; i++)
            {
                var mine = own[i];
                var fa = mine.fixture;
                if (fa is null || fa.IsSensor || !mine.Collides) continue;
                var shapeA = fa.Shape;
                for (int ca = 0; ca < shapeA.ChildCount; ca++)
                {
                    shapeA.ComputeAABB(out var box, ref xf, ca);
                    var swept = new AABB(
                        new AVec(MathF.Min(box.LowerBound.X, box.LowerBound.X + travel.X), MathF.Min(box.LowerBound.Y, box.LowerBound.Y + travel.Y)),
                        new AVec(MathF.Max(box.UpperBound.X, box.UpperBound.X + travel.X), MathF.Max(box.UpperBound.Y, box.UpperBound.Y + travel.Y)));
                    candidates.Clear();
                    world.QueryAABB(collect, ref swept);
                    for (int k = 0; k < candidates.Count; k++)
                    {
                        var fb = candidates[k];
                        var theirs = (Collider)fb.Tag;
                        // A shape this body would pass through in play is not in its way.
                        if (!mine.Meets(theirs)) continue;
                        var bodyB = fb.Body;
                        var shapeB = fb.Shape;
                        var posB = bodyB.Position;
                        float angleB = bodyB.Rotation;
                        for (int cb = 0; cb < shapeB.ChildCount; cb++)
                        {
                            toi.ProxyA = mine.Proxy(ca);
                            toi.ProxyB = theirs.Proxy(cb);
                            toi.SweepA = new LibSweep { LocalCenter = AVec.Zero, C0 = start, C = start + travel, A0 = angle, A = angle, Alpha0 = 0f };
                            toi.SweepB = new LibSweep { LocalCenter = AVec.Zero, C0 = posB, C = posB, A0 = angleB, A = angleB, Alpha0 = 0f };
                            toi.TMax = 1f;
                            TimeOfImpact.CalculateTimeOfImpact(out var output, ref toi);
                            if (output.State != TOIOutputState.Touching) continue;
                            float dist = output.T * maxDistance;
                            // The time of impact is a few slops inside: anything beyond the best cannot win.
                            if (dist - 4 * Settings.LinearSlop > best) continue;
                            Refine(toi.ProxyA, toi.ProxyB, shapeA.Radius, shapeB.Radius, start, angle, d, posB, angleB,
                                ref dist, out var point, out var normal);
                            if (dist < best)
                            {
                                best = dist;
                                bestCollider = theirs;
                                bestPoint = point;
                                bestNormal = normal;
                            }
                        }
                    }
                }
            }
        }
        finally
        {
            self = null;
            candidates.Clear();
        }

        if (bestCollider is null) return false;
        hit.Collider = bestCollider;
        hit.Distance = best;
        hit.Point = new Vector3(bestPoint.X, bestPoint.Y, mover.Owner.Position.Z);
        hit.Normal = new Vector3(bestNormal.X, bestNormal.Y, 0f);
        return true;
    }

    /// <summary>
    /// Backs the mover off from the time-of-impact pose to where the two surfaces just touch, and finds
    /// the touching point on the other shape and its normal.
    /// </summary>
    private static void Refine(DistanceProxy a, DistanceProxy b, float radiusA, float radiusB, AVec start, float angle,
        AVec d, AVec posB, float angleB, ref float dist, out AVec point, out AVec normal)
    {
        var input = new DistanceInput
        {
            ProxyA = a,
            ProxyB = b,
            TransformA = new Transform(start + d * dist, angle),
            TransformB = new Transform(posB, angleB),
            UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        var between = output.PointB - output.PointA;
        float core = output.Distance;
        if (!(core > 1e-6f))
        {
            point = output.PointB;
            normal = -d;
            return;
        }
        var n = between / core;
        float gap = core - (radiusA + radiusB);
        float along = d.X * n.X + d.Y * n.Y;
        if (gap < 0f) dist = MathF.Max(0f, dist + gap / MathF.Max(along, 0.1f));
        point = output.PointB - n * radiusB;
        normal = -n;
    }
}
