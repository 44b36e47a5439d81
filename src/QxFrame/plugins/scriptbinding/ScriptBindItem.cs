/*
 * Pairs a name with an object that may be null; items are copied by value, so an edited copy must
 * be stored back.
 */
using Engine;

namespace QxPlugins.ScriptBinding;

/// <summary>One named object reference of a <see cref="ScriptBehaviourBinder"/>.</summary>
[Serializable]
public struct ScriptBindItem
{
    public string name;
    public EngineObject? obj;

    public ScriptBindItem(string name, EngineObject? obj)
    {
        this.name = name;
        this.obj = obj;
    }

    public override readonly string ToString() => name + "=" + (obj?.ToString() ?? "null");
}
