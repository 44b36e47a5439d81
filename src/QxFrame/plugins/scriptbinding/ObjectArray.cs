using Engine;

namespace QxPlugins.ScriptBinding;

/// <summary>A bound item that holds a list of objects; scripts read it through the binding.</summary>
public class ObjectArray : Component
{
    public List<EngineObject?> array = new();
}
