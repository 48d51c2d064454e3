/*
 * Answers ray, point and circle queries by scanning the colliders registered in PhysicsWorld2D.
 * Each query goes through Candidates, which filters by liveness, trigger flag and layer, and then
 * applies its own shape test. Raycast and RaycastAll share the lazy Cast, which yields hits in
 * registration order, so each picks or sorts by distance itself. PhysicsWorld2D uses
 * GetRayIntersection to find the collider under the pointer.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>Queries against the live 2D colliders. Masks select object layers; triggers are hit too.</summary>
public static class Physics2D
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    /// <summary>
    /// Turning this off also stops the pointer messages on triggers, since that lookup uses the
    /// same filter; trigger contacts don't read it.
    /// </summary>
    public static bool queriesHitTriggers = true;

    [ResetOnHostStart]
    static void ResetForHost() => queriesHitTriggers = true;

    /// <summary>The nearest collider along the ray within <paramref name="distance"/>, or a hit that is false.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        RaycastHit2D best = default;
        // The null check admits the first hit; the strict comparison then keeps the earlier
        // registered collider on a tie.
        foreach (var hit in Cast(origin, direction, distance, layerMask))
            if (best.collider == null || hit.distance < best.distance) best = hit;
        return best;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        var list = Cast(origin, direction, distance, layerMask).ToList();
        // List.Sort is not stable, so hits at equal distance come in no promised order.
        list.Sort((a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }

    static IEnumerable<RaycastHit2D> Cast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        // Normalizing a zero vector gives NaN, so a direction without a heading yields no hits.
        if (direction == Vector2.Zero || float.IsNaN(direction.X) || float.IsNaN(direction.Y)) yield break;
        // Zero is allowed and still finds shapes that contain the origin, as these hit at distance
        // 0.
        if (distance < 0) yield break;
        // The shape tests need a unit direction so that d is in world units and comparable with
        // distance.
        var dir = Vector2.Normalize(direction);
        foreach (var c in Candidates(layerMask))
        {
            if (!c.Cast(origin, dir, out float d, out var n) || d > distance) continue;
            // The fraction is the share of the ray used: a hit at 2 on a ray of 8 gives 0.25, and
            // an endless ray gives 0.
            yield return new RaycastHit2D
            {
                collider = c,
                point = origin + dir * d,
                normal = n,
                distance = d,
                fraction = float.IsInfinity(distance) ? 0 : (distance > 0 ? d / distance : 0),
            };
        }
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        // The first match in registration order wins, not the nearest or topmost.
        foreach (var c in Candidates(layerMask))
            if (c.OverlapPoint(point)) return c;
        return null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers) =>
        Candidates(layerMask).Where(c => c.OverlapPoint(point)).ToArray();

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) =>
        OverlapCircleAll(point, radius, layerMask).FirstOrDefault();

    /// <summary>
    /// Circles compare centre distance with the summed radii; other shapes are tested by their
    /// bounds.
    /// </summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers) =>
        Candidates(layerMask).Where(c => c switch
        {
            CircleCollider2D cc => Vector2.Distance(cc.worldCenter, point) <= cc.worldRadius + radius,
            _ => Geometry2D.CircleBox(point, radius, c.bounds),
        }).ToArray();

    /// <summary>
    /// A 3D ray (e.g. from a camera through the pointer) against the 2D colliders: each collider is met where the ray
    /// crosses its object's z plane. The nearest along the ray wins.
    /// </summary>
    public static RaycastHit2D GetRayIntersection(Vector3 rayOrigin, Vector3 rayDirection, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        RaycastHit2D best = default;
        float bestT = float.PositiveInfinity;
        if (rayDirection == Vector3.Zero) return best;
        var dir = Vector3.Normalize(rayDirection);
        foreach (var c in Candidates(layerMask))
        {
            float z = c.transform.position.Z;
            float t;
            // A ray that runs parallel to the z planes crosses none, so only colliders at its own
            // depth count, tested at the ray's origin.
            if (MathF.Abs(dir.Z) < 1e-9f)
            {
                if (MathF.Abs(rayOrigin.Z - z) > 1e-5f) continue;
                t = 0;
            }
            else t = (z - rayOrigin.Z) / dir.Z;
            // With the origin at z -10 looking along +z, a collider at z 0 has t 10; a negative t
            // lies behind the origin.
            if (t < 0 || t > distance) continue;
            var p = rayOrigin + dir * t;
            var p2 = new Vector2(p.X, p.Y);
            // On equal t the earlier registered collider stays.
            if (!c.OverlapPoint(p2) || t >= bestT) continue;
            bestT = t;
            best = new RaycastHit2D { collider = c, point = p2, normal = new Vector2(0, 0), distance = t };
        }
        return best;
    }

    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        GetRayIntersection(ray.origin, ray.direction, distance, layerMask);

    static IEnumerable<Collider2D> Candidates(int layerMask)
    {
        var all = PhysicsWorld2D.Colliders;
        // This reads the live list lazily; a foreach would throw if the list changed between two
        // results.
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsAlive || !c.isActiveAndEnabled) continue;
            if (c.isTrigger && !queriesHitTriggers) continue;
            // A layer outside 0..31 matches no mask, not even AllLayers.
            if (!LayerMask.Contains(layerMask, c.gameObject.layer)) continue;
            yield return c;
        }
    }
}
