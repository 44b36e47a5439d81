using Engine;

namespace QxPlugins;

/// <summary>Liveness of engine object references.</summary>
public static class EngineObjectExtension
{
    /// <summary>True when <paramref name="target"/> is absent or refers to a destroyed object.</summary>
    public static bool IsNull(this EngineObject? target) => !EngineObject.IsAlive(target);
}
