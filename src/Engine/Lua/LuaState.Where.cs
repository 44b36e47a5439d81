using System.Runtime.InteropServices;
using System.Text;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    // LuaJIT's lua_Debug on 64-bit Linux; only the fields read here matter, the size must be right.
    [StructLayout(LayoutKind.Sequential)]
    private struct DebugRecord
    {
        public int Event;
        public IntPtr Name, NameWhat, What, Source;
        public int CurrentLine, Nups, LineDefined, LastLineDefined;
        public fixed byte ShortSource[60];
        public int ActiveFunction;
    }

    /// <summary>
    /// "file:line" of the nearest script function on the call stack (the binding's own chunks passed over), or null.
    /// Reads the stack only: safe from inside a host function.
    /// </summary>
    internal string? ScriptPosition()
    {
        DebugRecord ar;
        byte* what = stackalloc byte[] { (byte)'S', (byte)'l', 0 };
        for (int level = 1; level < 8 && lua_getstack(L, level, (byte*)&ar) != 0; level++)
        {
            if (lua_getinfo(L, what, (byte*)&ar) == 0 || ar.CurrentLine <= 0)
                continue;
            string source = Encoding.UTF8.GetString(ar.ShortSource, new ReadOnlySpan<byte>(ar.ShortSource, 60).IndexOf((byte)0) is int n and >= 0 ? n : 60);
            if (source is "fastcall" or "=fastcall" || source.StartsWith("[C]", StringComparison.Ordinal) || source.StartsWith("binding", StringComparison.Ordinal))
                continue;
            return source + ":" + ar.CurrentLine;
        }
        return null;
    }

    /// <summary>A host type as scripts see it: "number", "boolean", "string", "table", "function", "any", or a class's script name.</summary>
    public string ScriptTypeName(Type type)
    {
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        if (t.IsByRef)
            t = t.GetElementType()!;
        if (t == typeof(bool))
            return "boolean";
        if (t == typeof(string) || t == typeof(char) || t == typeof(byte[]) || t == typeof(LuaByteBuffer))
            return "string";
        if (t == typeof(long) || t == typeof(ulong))
            return "Int64";
        if (t.IsPrimitive || t == typeof(decimal))
            return "number";
        if (t == typeof(LuaTable))
            return "table";
        if (t == typeof(object))
            return "any";
        if (GetClassName(t) is { } name)
            return name;
        if (t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t))
            return "function";
        if (t.IsArray)
            return ScriptTypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType)
            return t.FullName ?? t.Name;
        string generic = (t.GetGenericTypeDefinition().FullName ?? t.Name).Split('`')[0];
        return generic + "<" + string.Join(", ", t.GetGenericArguments().Select(ScriptTypeName)) + ">";
    }

    /// <summary>What the value at <paramref name="index"/> is, as an error message names it: its Lua type, or a host object's class.</summary>
    internal string DescribeArgument(int index)
    {
        int type = lua_type(L, index);
        if (type == LUA_TUSERDATA && TryGetHostObject(index, out object? o) && o is not null)
            return o is Type ? "class " + (GetClassName((Type)o) ?? ((Type)o).FullName) : ScriptTypeName(o.GetType());
        if (type == LUA_TTABLE && ClassTypeAt(index) is { } classType)
            return "class " + (GetClassName(classType) ?? classType.FullName);
        return type switch
        {
            LUA_TNIL => "nil",
            LUA_TBOOLEAN => "boolean",
            LUA_TNUMBER => "number",
            LUA_TSTRING => "string",
            LUA_TTABLE => "table",
            LUA_TFUNCTION => "function",
            LUA_TTHREAD => "coroutine",
            LUA_TLIGHTUSERDATA or LUA_TUSERDATA => "userdata",
            _ => "cdata",
        };
    }
}
