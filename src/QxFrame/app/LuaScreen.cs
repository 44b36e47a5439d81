using LuaFramework;
using QxPlugins.ScriptBinding;

namespace QxFrame.Stage;

/// <summary>The screen panel of a Lua-scripted stage, shown through its panel manager's screen panel.</summary>
public class LuaScreen : UIScreen
{
    /// <summary>Does nothing.</summary>
    public override void SetUp(object? sender)
    {
    }

    /// <summary>The script behaviour of the screen's template instance; none without an instance or a script behaviour.</summary>
    public IScriptBehaviourProxy? GetLuaBehaviour() => GameObjectUtils.GetObjectLuaProxy(_PanelGO);
}
