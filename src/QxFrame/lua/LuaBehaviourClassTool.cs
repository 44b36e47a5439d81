using Engine;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>Attaches Lua behaviours to scene objects.</summary>
// Provisional(lua): no Lua script can be found yet, so both operations answer none and attach nothing; the class
// cache and the Lua behaviour proxy make them attach script behaviours.
public static class LuaBehaviourClassTool
{
    /// <summary>
    /// The script behaviour binder of <paramref name="obj"/> for the Lua script <paramref name="luaBehaviourName"/>; none
    /// when no such script exists.
    /// </summary>
    public static ScriptBehaviourBinder? AddLuaBehaviourUIPanel(SceneObject? obj, string? luaBehaviourName) => null;

    /// <summary>The same with the object's name followed by "Behaviour" as the script name.</summary>
    public static ScriptBehaviourBinder? AddLuaBehaviourUIPanel(SceneObject? obj) =>
        obj is null ? null : AddLuaBehaviourUIPanel(obj, obj.Name + "Behaviour");
}
