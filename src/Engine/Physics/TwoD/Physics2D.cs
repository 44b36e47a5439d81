using System.Numerics;

namespace Engine.Physics;

/// <summary>The 2D physics of the current engine world: gravity and ray queries in the XY plane.</summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = -1;

    /// <summary>Acceleration of 2D bodies (scaled by each body's gravity scale); (0, −9.81) at start.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld2D.GetOrCreate().Gravity;
        set => PhysicsWorld2D.GetOrCreate().Gravity = value;
    }

    /// <summary>Whether queries report trigger colliders (true at start).</summary>
    public static bool QueriesHitTriggers
    {
        get => EngineWorld.Current.GetService(() => new QuerySettings()).HitTriggers;
        set => EngineWorld.Current.GetService(() => new QuerySettings()).HitTriggers = value;
    }

    /// <summary>The nearest collider along the ray; a default value (no collider) when nothing is hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        List<RaycastHit2D> all = PhysicsWorld2D.GetOrCreate().RaycastAll(origin, direction, distance, layerMask);
        return all.Count > 0 ? all[0] : default;
    }

    /// <summary>Every collider along the ray, nearest first, one hit per collider.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.GetOrCreate().RaycastAll(origin, direction, distance, layerMask).ToArray();

    /// <summary>Teleports 2D bodies whose transforms were moved by code now.</summary>
    public static void SyncTransforms() => PhysicsWorld2D.Get()?.Sync();

    private sealed class QuerySettings
    {
        public bool HitTriggers = true;
    }
}
