using System.Numerics;

namespace Engine.Physics;

/// <summary>The 3D physics of the current engine world: gravity and ray queries.</summary>
/// <remarks>Main thread only. Queries first bring the simulation up to date with transforms moved by code.</remarks>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = -1;

    /// <summary>Acceleration of every body that uses gravity, in units per second squared; (0, −9.81, 0) at start.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.GetOrCreate().Gravity;
        set => PhysicsWorld.GetOrCreate().Gravity = value;
    }

    /// <summary>Whether queries report trigger colliders unless they say otherwise (true at start).</summary>
    public static bool QueriesHitTriggers
    {
        get => EngineWorld.Current.GetService(() => new QuerySettings()).HitTriggers;
        set => EngineWorld.Current.GetService(() => new QuerySettings()).HitTriggers = value;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        List<RaycastHit> all = PhysicsWorld.GetOrCreate().RaycastAll(ray, maxDistance, layerMask, queryTriggers);
        hit = all.Count > 0 ? all[0] : default;
        return all.Count > 0;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Whether any collider lies along the ray.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first, one hit per collider.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.GetOrCreate().RaycastAll(ray, maxDistance, layerMask, queryTriggers).ToArray();

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, queryTriggers);

    /// <summary>Teleports bodies whose transforms were moved by code now, instead of at the next step or query.</summary>
    public static void SyncTransforms() => PhysicsWorld.Get()?.Sync();

    private sealed class QuerySettings
    {
        public bool HitTriggers = true;
    }
}
