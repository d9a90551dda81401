using System.Numerics;

namespace TableFlick.Engine;

/// <summary>Queries on the scene's colliders.</summary>
public static class Physics
{
    private static readonly List<Collider> scratch = new();

    /// <summary>
    /// Casts a ray down from the camera: the camera looks straight down on the pitch, so the ray hits
    /// the highest active collider (smallest z) containing the ray's point on the pitch plane.
    /// Triggers are skipped unless asked for.
    /// </summary>
    public static bool RaycastFromCamera(Ray ray, out RayHit hit, bool includeTriggers = false)
    {
        hit = default;
        var scene = Scenes.Current;
        if (scene is null) return false;
        var point = new Vector2(ray.origin.X, ray.origin.Y);
        Collider? best = null;
        float bestZ = float.PositiveInfinity;
        var comps = scene.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c) continue;
            if (!c.enabled || !c.colliderOn || c.gameObject.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
            if (c.isTrigger && !includeTriggers) continue;
            float z = c.gameObject.position.Z;
            if (z >= bestZ) continue;
            if (!c.ContainsPoint(point)) continue;
            best = c;
            bestZ = z;
        }
        if (best is null) return false;
        hit.collider = best;
        hit.point = new Vector3(point, bestZ);
        hit.distance = MathF.Abs(bestZ - ray.origin.Z);
        return true;
    }

    internal static List<Collider> Scratch => scratch;
}
