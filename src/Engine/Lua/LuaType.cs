namespace Engine.Lua;

/// <summary>The kind of a Lua value, as the Lua 5.1 C interface numbers them (LuaJIT adds <see cref="CData"/>).</summary>
public enum LuaType
{
    None = -1,
    Nil = 0,
    Boolean = 1,
    LightUserData = 2,
    Number = 3,
    String = 4,
    Table = 5,
    Function = 6,
    UserData = 7,
    Thread = 8,
    CData = 10,
}
