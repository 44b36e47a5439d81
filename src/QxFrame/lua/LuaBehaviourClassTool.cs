using Engine;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>Attaches Lua behaviours to scene objects, and the helpers around it.</summary>
// Provisional(lua): the attach operations answer none and attach nothing until the Lua behaviour proxy exists; the
// proxy, the bound items and the notifier alignment come with it.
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

    /// <summary>Whether the Lua manager's script loader finds a script for <paramref name="name"/>.</summary>
    public static bool LuaFileIsExit(string? name) =>
        !string.IsNullOrEmpty(name) && ULuaManager.instance.Loader?.FindFile(name) is { Length: > 0 };

    /// <summary>
    /// The behaviour name of an object or script name: every "(Clone)" removed, then only what follows the last "."
    /// when that dot stands after the first character.
    /// </summary>
    public static string NormalizeBehaviourName(string? name)
    {
        string n = (name ?? "").Replace("(Clone)", "", StringComparison.Ordinal);
        int dot = n.LastIndexOf('.');
        return dot > 0 ? n[(dot + 1)..] : n;
    }

    /// <summary>The first binder on <paramref name="obj"/> itself (not its children) whose script name equals <paramref name="luaBehaviourName"/>.</summary>
    public static bool TryGetBinder(SceneObject? obj, string? luaBehaviourName, out ScriptBehaviourBinder? binder)
    {
        binder = null;
        if (!EngineObject.IsAlive(obj) || string.IsNullOrEmpty(luaBehaviourName))
            return false;
        foreach (ScriptBehaviourBinder b in obj.GetComponents<ScriptBehaviourBinder>())
        {
            if (!string.IsNullOrEmpty(b.scriptName) && b.scriptName == luaBehaviourName)
            {
                binder = b;
                return true;
            }
        }
        return false;
    }

    /// <summary>The names from the root down to <paramref name="transform"/>, joined by <paramref name="splitter"/>.</summary>
    public static string GetComponentRoutPath(Transform? transform, string splitter)
    {
        if (transform is null)
            return "";
        var names = new List<string>();
        for (Transform? t = transform; t is not null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join(splitter, names);
    }
}
