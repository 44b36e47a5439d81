using Engine;

namespace LuaFramework;

/// <summary>Attaches Lua behaviours to scene objects at run time.</summary>
// Provisional(lua): no Lua behaviour script exists to attach yet, so every object gets none; the class cache and the
// script behaviour binder come with the Lua bridge.
public static class LuaBehaviourClassTool
{
    /// <summary>
    /// Attaches the Lua behaviour named after <paramref name="obj"/>'s name followed by "Behaviour" when such a script
    /// exists, and returns its binder; none when there is no such script.
    /// </summary>
    public static Component? AddLuaBehaviourUIPanel(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return null;
    }
}
