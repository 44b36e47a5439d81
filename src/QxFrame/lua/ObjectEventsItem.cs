using Engine.Lua;

namespace LuaFramework;

/// <summary>One object-event subscription of a behaviour class: the bound item at <see cref="index"/>, its member <see cref="name"/>, the Lua function.</summary>
public sealed class ObjectEventsItem
{
    public int index;
    public string name = "";
    public LuaFunction? func;
}
