/*
 * Ray queries over the simulated 3D shapes. RaycastAll brings the world up to date, gathers
 * candidates from the dynamic tree, then filters them by layer and trigger setting and casts
 * against each remaining shape. RaycastCollider takes a shorter path over one collider's own
 * shapes. Both keep the nearest hit per collider and pass its normal through SafeNormal.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list reused by RaycastAll, so two such queries must not overlap; it is emptied
    /// afterwards so that it holds no removed shapes.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first (one hit per collider).</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        var hits = new List<RaycastHit>();
        // The negated comparison also turns away NaN, which a plain "less than zero" test would
        // let through.
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0))
            return hits;
        Sync();
        bool hitTriggers = triggers == QueryTriggerInteraction.Collide
                           || (triggers == QueryTriggerInteraction.UseGlobal && Physics.QueriesHitTriggers);
        JVector origin = ray.Origin, direction = ray.Direction;
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, origin, direction);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c)
                continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0 || (c.IsTrigger && !hitTriggers))
                continue;
            // Lambda counts lengths of the direction vector, so it equals a world distance only
            // for a unit direction.
            if (!shape.RayCast(origin, direction, out JVector normal, out float lambda) || lambda < 0 || lambda > maxDistance)
                continue;
            // With two shapes of one collider met at 5 and 3, the hit at 3 stays whichever is
            // tested first.
            if (best.TryGetValue(c, out RaycastHit old) && old.Distance <= lambda)
                continue;
            best[c] = new RaycastHit(c, ray.GetPoint(lambda), SafeNormal(normal, ray.Direction), lambda);
        }
        _candidates.Clear();
        hits.AddRange(best.Values);
        // Equal distances fall back to collider order, because neither the dictionary nor the sort
        // promises an order for ties.
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.Order.CompareTo(b.Collider!.Order));
        return hits;
    }

    /// <summary>
    /// Does not call Sync, so shapes are tested where the last sync or step left them.
    /// </summary>
    public bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0))
            return false;
        JVector origin = ray.Origin, direction = ray.Direction;
        bool found = false;
        foreach (RigidBodyShape shape in c.Shapes)
        {
            if (!shape.RayCast(origin, direction, out JVector normal, out float lambda) || lambda < 0 || lambda > maxDistance)
                continue;
            if (found && hit.Distance <= lambda)
                continue;
            hit = new RaycastHit(c, ray.GetPoint(lambda), SafeNormal(normal, ray.Direction), lambda);
            found = true;
        }
        return found;
    }

    private static Vector3 SafeNormal(Vector3 n, Vector3 rayDirection)
    {
        float len = n.Length();
        // A normal too short to divide by is replaced by one facing back along the ray.
        return len > 1e-12f ? n / len : -rayDirection;
    }
}
