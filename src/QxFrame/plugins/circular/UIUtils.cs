using Engine;

namespace QxPlugins;

/// <summary>Null-safe UI helpers.</summary>
public static class UIUtils
{
    /// <summary>Sets the active state of <paramref name="obj"/>; nothing for none or a destroyed object.</summary>
    public static void SetActive(SceneObject? obj, bool isActive)
    {
        if (EngineObject.IsAlive(obj))
            obj.SetActive(isActive);
    }
}
