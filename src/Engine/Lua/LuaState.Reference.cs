using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>What a registered class offers scripts, read from its own tables: for references and tools.</summary>
    /// <param name="Type">The host type.</param>
    /// <param name="LuaName">The class's script name ("Module.Sub.Class").</param>
    /// <param name="Functions">Names of its functions and constants ("New", methods, enum members).</param>
    /// <param name="Readable">Fields and properties scripts read.</param>
    /// <param name="Writable">Fields and properties scripts set.</param>
    public sealed record ClassMembers(Type Type, string LuaName, IReadOnlyList<string> Functions,
        IReadOnlyList<string> Readable, IReadOnlyList<string> Writable);

    /// <summary>Every class registered for a host type, with the members its own tables hold (inherited ones are its bases').</summary>
    public IReadOnlyList<ClassMembers> RegisteredClasses()
    {
        CheckAccess();
        var result = new List<ClassMembers>();
        foreach (ClassInfo c in _classes.Values)
        {
            if (c.Type is null)
                continue;
            PushRef(c.MetaRef);
            List<string> functions = StringKeys(-1, skipDotted: true);
            PushStringCore(".get");
            lua_rawget(L, -2);
            List<string> readable = lua_type(L, -1) == (int)LuaType.Table ? StringKeys(-1, skipDotted: false) : [];
            lua_pop(L, 1);
            PushStringCore(".set");
            lua_rawget(L, -2);
            List<string> writable = lua_type(L, -1) == (int)LuaType.Table ? StringKeys(-1, skipDotted: false) : [];
            lua_pop(L, 2);
            result.Add(new ClassMembers(c.Type, c.LuaName, functions, readable, writable));
        }
        return result;
    }

    // The string keys of the table at idx, sorted; the binding's own entries (".name", "__index", …) are left out.
    private List<string> StringKeys(int idx, bool skipDotted)
    {
        int t = idx < 0 ? lua_gettop(L) + idx + 1 : idx;
        var keys = new List<string>();
        lua_pushnil(L);
        while (lua_next(L, t) != 0)
        {
            if (lua_type(L, -2) == (int)LuaType.String)
            {
                byte* p = lua_tolstring(L, -2, out nuint len);
                string k = System.Text.Encoding.UTF8.GetString(p, (int)len);
                if (!(skipDotted && (k.StartsWith('.') || k.StartsWith("__", StringComparison.Ordinal))))
                    keys.Add(k);
            }
            lua_pop(L, 1);
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
