using QxFrame;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>Attaches the Lua behaviour <see cref="LuafileName"/> to its object at creation.</summary>
public class LuaBehaviourAdd : QxBehaviour
{
    /// <summary>The behaviour to attach; none attaches nothing.</summary>
    public string LuafileName = "";

    /// <summary>The binders it attached (an entry is none when the script was missing).</summary>
    public readonly List<ScriptBehaviourBinder?> binders = new();

    protected override void Awake()
    {
        base.Awake();
        BinderLoad();
    }

    public void BinderLoad()
    {
        if (!string.IsNullOrEmpty(LuafileName))
            binders.Add(LuaBehaviourClassTool.SuperLuaBehaviour(SceneObject, LuafileName));
    }
}
