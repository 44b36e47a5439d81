using Engine;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>Scene-object helpers for scripts.</summary>
// Provisional(lua): only the Lua proxy lookup is here; the other helpers come with the Lua bridge.
public static class GameObjectUtils
{
    /// <summary>
    /// The script behaviour proxy of <paramref name="target"/>'s <see cref="ScriptBehaviourBinder"/>; none when the target
    /// does not exist or has no binder or proxy.
    /// </summary>
    public static IScriptBehaviourProxy? GetObjectLuaProxy(SceneObject? target) =>
        EngineObject.IsAlive(target) ? target.GetComponent<ScriptBehaviourBinder>()?.proxy : null;
}
