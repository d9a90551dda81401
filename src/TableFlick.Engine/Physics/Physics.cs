using System.Numerics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

using Scenes = TableFlick.Engine.Scenes.Scenes;

/// <summary>Queries on the scene's colliders.</summary>
public static class Physics
{
    private static readonly List<Collider> scratch = new();

    /// <summary>
    /// Casts a ray down from the camera: the camera looks straight down on the pitch, so the ray hits
    /// the highest active collider (smallest z) containing the ray's point on the pitch plane.
    /// Triggers are skipped unless asked for. <paramref name="under"/>, when given, says which point of
    /// the world lies under the ray's point at a collider's height (a view that shows some layers turned).
    /// </summary>
    public static bool RaycastFromCamera(Ray ray, out RayHit hit, bool includeTriggers = false, Func<Vector2, float, Vector2>? under = null)
    {
        hit = default;
        var scene = Scenes.Current;
        if (scene is null) return false;
        var shown = new Vector2(ray.Origin.X, ray.Origin.Y);
        Collider? best = null;
        float bestZ = float.PositiveInfinity;
        var bestPoint = shown;
        var comps = scene.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c) continue;
            if (!c.Enabled || !c.ColliderOn || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            if (c.IsTrigger && !includeTriggers) continue;
            float z = c.GameObject.Position.Z;
            if (z >= bestZ) continue;
            var point = under is null ? shown : under(shown, z);
            if (!c.ContainsPoint(point)) continue;
            best = c;
            bestZ = z;
            bestPoint = point;
        }
        if (best is null) return false;
        hit.Collider = best;
        hit.Point = new Vector3(bestPoint, bestZ);
        hit.Distance = MathF.Abs(bestZ - ray.Origin.Z);
        return true;
    }

    /// <summary>
    /// Casts a ray along the pitch plane (the direction's z is ignored) and reports the closest
    /// collider it enters within <paramref name="maxDistance"/>. A collider containing the origin is not
    /// reported; switched-off colliders never are, triggers only when asked for.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool includeTriggers = false)
    {
        hit = default;
        var world = PhysicsWorld.Current;
        return world is not null && world.Raycast(origin, direction, maxDistance, out hit, includeTriggers);
    }

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, out RayHit, bool)"/>
    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, includeTriggers);

    internal static List<Collider> Scratch => scratch;
}
