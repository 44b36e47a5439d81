using Engine.Lua;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>
/// One binding description of a behaviour class, from an entry of its "bindings" array: { name in the binder, host type
/// or Lua class name, name = child to find, list = true, noteText = …, headText = … }.
/// </summary>
public class LuaBindingDesc
{
    /// <summary>The name "." in <see cref="name"/>: the binder's own scene object.</summary>
    public const string NAME_KEY_WORLD_SELF = ".";

    /// <summary>Entry [1]: the bound item's name in the binder.</summary>
    public readonly string attrName;

    /// <summary>Entry [2] when it is a host type; else the binder type, and <see cref="luaType"/> names the Lua class.</summary>
    public readonly Type csType;

    /// <summary>Entry [2] when it is a text: the Lua class expected on the bound object.</summary>
    public readonly string? luaType;

    /// <summary>"name": the child object to look for; none for no automatic binding.</summary>
    public readonly string? name;

    public readonly string? notesText;
    public readonly string? headText;

    /// <summary>"list": the item holds a list of objects.</summary>
    public readonly bool list;

    /// <exception cref="InvalidCastException">Entry [2] is neither a type nor a text.</exception>
    public LuaBindingDesc(LuaTable entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        attrName = entry[1] as string ?? "";
        switch (entry[2])
        {
            case Type t:
                csType = t;
                break;
            case string s:
                csType = typeof(ScriptBehaviourBinder);
                luaType = s;
                break;
            case var other:
                (other as LuaRef)?.Dispose();
                throw new InvalidCastException("bindings entry '" + attrName + "': [2] is neither a host type nor a Lua class name");
        }
        name = entry["name"] as string;
        notesText = entry["noteText"] as string;
        headText = entry["headText"] as string;
        list = entry["list"] is true;
    }

    /// <summary>Whether the item is found automatically (<see cref="name"/> is set).</summary>
    public bool autoBinding => !string.IsNullOrEmpty(name);

    /// <summary>Whether the item is the binder's own object.</summary>
    public bool self => name == NAME_KEY_WORLD_SELF;
}
