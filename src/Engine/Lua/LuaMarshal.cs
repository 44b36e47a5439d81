/*
 * Sorts host types into kinds and uses those kinds to check, rank and convert the Lua values
 * passed for host parameters. KindOf gives the kind; Rank turns it into a number that Overload
 * puts in its sort key, and Accepts tests one stack position against it without converting
 * anything. Read then performs the conversion, calling itself for by-ref and array element types,
 * and throws when a value does not fit. Checking before reading matters: a group of overloads can
 * reject one candidate and try the next before any host code runs. The kind cache is the one piece
 * of shared state.
 */
using System.Collections.Concurrent;
using System.Reflection;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

/// <summary>How a host parameter type takes a Lua value (the binding's type check and converting read).</summary>
internal enum ArgKind
{
    Any, Bool, Number, Char, Int64, String, Bytes, ByteBuffer, Enum, Table, Function, Thread, Ref, Delegate, Type, Array, Nullable,
    ByRef, HostStruct, HostClass, Pointer,
}

internal static class LuaMarshal
{
    /// <summary>
    /// Classification depends on the type alone, so two threads racing on the same key compute the
    /// same kind and either result may be stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ArgKind> s_kinds = new();

    public static ArgKind KindOf(Type t) => s_kinds.GetOrAdd(t, Classify);

    /// <summary>
    /// The order of tests is part of the result. Bool, char and long are primitives too and must be
    /// caught before the Number test, byte[] must come before the general array test, and the Lua
    /// handle classes before the HostClass fallback.
    /// </summary>
    private static ArgKind Classify(Type t)
    {
        if (t.IsByRef) return ArgKind.ByRef;
        if (t == typeof(object)) return ArgKind.Any;
        if (t == typeof(bool)) return ArgKind.Bool;
        if (t == typeof(string)) return ArgKind.String;
        if (t == typeof(char)) return ArgKind.Char;
        if (t == typeof(long) || t == typeof(ulong)) return ArgKind.Int64;
        if (t.IsEnum) return ArgKind.Enum;
        // The && binds first: any primitive still left except the two native-sized integers, or
        // decimal. UIntPtr matches no later test and ends as HostStruct.
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr) || t == typeof(decimal)) return ArgKind.Number;
        if (t == typeof(IntPtr)) return ArgKind.Pointer;
        if (t == typeof(byte[])) return ArgKind.Bytes;
        if (t == typeof(LuaByteBuffer)) return ArgKind.ByteBuffer;
        if (t == typeof(LuaTable)) return ArgKind.Table;
        if (t == typeof(LuaFunction)) return ArgKind.Function;
        if (t == typeof(LuaThread)) return ArgKind.Thread;
        if (t == typeof(LuaRef)) return ArgKind.Ref;
        if (t == typeof(Type)) return ArgKind.Type;
        // The two abstract delegate bases have no signature of their own to build a callback from,
        // so they fall through to HostClass.
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate)) return ArgKind.Delegate;
        if (t.IsArray) return ArgKind.Array;
        if (Nullable.GetUnderlyingType(t) is not null) return ArgKind.Nullable;
        return t.IsValueType ? ArgKind.HostStruct : ArgKind.HostClass;
    }

    /// <summary>Rank of a kind in overload order: more specific kinds are tried first.</summary>
    public static int Rank(Type t)
    {
        // Lower ranks sort first. Overload writes each rank as three digits and compares
        // ordinally, so ranks must stay within 0 to 999: a double parameter gives 020 and is tried
        // before an object parameter's 099.
        ArgKind k = KindOf(t);
        return k switch
        {
            ArgKind.Bool => 10,
            ArgKind.Number => t == typeof(double) ? 20 : t == typeof(float) ? 21 : 22,
            ArgKind.Int64 => 23,
            ArgKind.Char => 24,
            ArgKind.Enum => 30,
            ArgKind.String => 40,
            ArgKind.Bytes => 41,
            ArgKind.ByteBuffer => 42,
            ArgKind.Pointer => 45,
            ArgKind.HostStruct => 50,
            ArgKind.Nullable => 51,
            ArgKind.HostClass => 70 - Math.Min(Depth(t), 15), // deeper classes are more specific
            ArgKind.Type => 75,
            ArgKind.Array => 80,
            ArgKind.Table => 85,
            // Delegates with more parameters first, so a callback taking arguments wins over a parameterless one.
            ArgKind.Delegate => 90 - Math.Min(t.GetMethod("Invoke")?.GetParameters().Length ?? 0, 8),
            ArgKind.Function => 95,
            ArgKind.Thread => 96,
            ArgKind.Ref => 97,
            ArgKind.Any => 99,
            _ => 100,
        };

        // Counts the base classes: a class directly under object has depth 1 and ranks 69. The cap
        // of 15 keeps even the deepest class at 55, behind structs and nullables, while interfaces
        // stay at 70, behind the classes.
        static int Depth(Type t)
        {
            int d = 0;
            for (Type? b = t.BaseType; b is not null; b = b.BaseType)
                d++;
            return t.IsInterface ? 0 : d;
        }
    }

    /// <summary>The binding's type check. <paramref name="strict"/> refuses the coercions (numeric strings as numbers, numbers as text, numbers as enums).</summary>
    public static unsafe bool Accepts(LuaState s, int index, ArgKind kind, Type type, bool strict)
    {
        IntPtr L = s.L;
        int t = lua_type(L, index);
        // A position past the top of the stack is refused for all kinds, unlike an explicit nil.
        if (t == LUA_TNONE)
            return false;
        switch (kind)
        {
            case ArgKind.Any:
            case ArgKind.ByRef:
            case ArgKind.Ref:
                // By-ref positions take any value, because an out parameter ignores what was
                // passed; for a ref parameter a wrong value shows only when it is read.
                return true;
            case ArgKind.Bool:
                return t == LUA_TBOOLEAN || !strict && t == LUA_TNIL;
            case ArgKind.Number:
                return t == LUA_TNUMBER || IsInt64(s, index, t) || !strict && t == LUA_TSTRING && lua_isnumber(L, index) != 0;
            case ArgKind.Int64:
                return t == LUA_TNUMBER || IsInt64(s, index, t) || !strict && t == LUA_TSTRING && lua_isnumber(L, index) != 0;
            case ArgKind.Char:
                // lua_objlen counts bytes, so "a" passes but a character that takes two bytes in
                // UTF-8 does not.
                return t == LUA_TNUMBER || !strict && t == LUA_TSTRING && lua_objlen(L, index) == 1;
            case ArgKind.String:
                return t == LUA_TSTRING || t == LUA_TNIL || !strict && t == LUA_TNUMBER;
            case ArgKind.Bytes:
            case ArgKind.ByteBuffer:
                return t == LUA_TSTRING || t == LUA_TNIL || HostIs(s, index, t, type);
            case ArgKind.Enum:
                // The enum type must be identical; a value of another enum is refused even when
                // the numbers agree.
                return t == LUA_TUSERDATA && s.TryGetHostObject(index, out object? e) && e is not null && e.GetType() == type
                       || !strict && t == LUA_TNUMBER;
            case ArgKind.Table:
                return t == LUA_TTABLE || t == LUA_TNIL;
            case ArgKind.Function:
                return t == LUA_TFUNCTION || t == LUA_TNIL;
            case ArgKind.Thread:
                return t == LUA_TTHREAD || t == LUA_TNIL;
            case ArgKind.Delegate:
                return t == LUA_TFUNCTION || t == LUA_TNIL || HostIs(s, index, t, type);
            case ArgKind.Type:
                return t == LUA_TNIL || HostIs(s, index, t, type) || t == LUA_TTABLE && s.ClassTypeAt(index) is not null;
            case ArgKind.Array:
                // Elements are not inspected here, so a table with an unsuitable element passes
                // and fails later in ReadArray.
                return t == LUA_TNIL || t == LUA_TTABLE || HostIs(s, index, t, type);
            case ArgKind.Nullable:
            {
                Type inner = Nullable.GetUnderlyingType(type)!;
                return t == LUA_TNIL || Accepts(s, index, KindOf(inner), inner, strict);
            }
            case ArgKind.HostStruct:
                return HostIs(s, index, t, type) || !strict && (t == LUA_TNIL || t == LUA_TTABLE && LuaStructReader.Reads(type));
            case ArgKind.Pointer:
                return t == LUA_TLIGHTUSERDATA || t == LUA_TNIL;
            default: // HostClass
                // A host object slot that holds null is accepted here, whereas HostIs refuses it.
                return t == LUA_TNIL || t == LUA_TUSERDATA && s.TryGetHostObject(index, out object? o) && (o is null || type.IsInstanceOfType(o));
        }
    }

    private static bool IsInt64(LuaState s, int index, int t) =>
        t == LUA_TUSERDATA && s.TryGetHostObject(index, out object? o) && o is long;

    private static bool HostIs(LuaState s, int index, int t, Type type) =>
        t == LUA_TUSERDATA && s.TryGetHostObject(index, out object? o) && o is not null && type.IsInstanceOfType(o);

    /// <summary>The converting read of the value at <paramref name="index"/> as <paramref name="type"/>.</summary>
    public static object? Read(LuaState s, int index, Type type)
    {
        // Only pairs of kind and Lua type that need their own route are listed; a pair without a
        // case leaves the switch for the general conversion at the end.
        ArgKind kind = KindOf(type);
        int t = lua_type(s.L, index);
        switch (kind)
        {
            case ArgKind.Any:
                return s.ToObjectCore(index);
            case ArgKind.Bytes when t == LUA_TSTRING:
                return s.ToBytesCore(index);
            case ArgKind.ByteBuffer when t == LUA_TSTRING:
                return new LuaByteBuffer(s.ToBytesCore(index)!);
            case ArgKind.ByteBuffer when t == LUA_TNIL:
                return default(LuaByteBuffer);
            case ArgKind.Array when t == LUA_TTABLE:
                return ReadArray(s, index, type.GetElementType()!);
            case ArgKind.Char when t == LUA_TNUMBER:
                return LuaConvert.ToChar(lua_tonumber(s.L, index));
            case ArgKind.Type when t == LUA_TTABLE:
                return s.ClassTypeAt(index) ?? throw new InvalidCastException("the table is not a class table");
            case ArgKind.Type when t == LUA_TSTRING:
                // Accepts refuses strings for a Type parameter, so this name lookup serves reads
                // made without that check.
                return FindType(s.ToTextCore(index)!) ?? throw new InvalidCastException("no type named " + s.ToTextCore(index));
            case ArgKind.ByRef:
                return Read(s, index, type.GetElementType()!);
            case ArgKind.HostStruct when t == LUA_TTABLE && LuaStructReader.Reads(type):
                return LuaStructReader.Read(s, index, type);
        }
        return LuaConvert.ChangeType(s.ToObjectCore(index), type);
    }

    // Elements are read from the table itself, so each takes its own exact conversion (bytes stay bytes).
    private static Array ReadArray(LuaState s, int index, Type element)
    {
        IntPtr L = s.L;
        // Pushing elements would shift a relative index, so it is made absolute first: with 5
        // values on the stack, -1 becomes 5. Pseudo-indices, at or below LUA_REGISTRYINDEX, do not
        // move and are kept.
        int table = index < 0 && index > LUA_REGISTRYINDEX ? lua_gettop(L) + index + 1 : index;
        // This is the raw length, which ignores __len; an empty table gives an empty array.
        int n = (int)lua_objlen(L, table);
        var array = Array.CreateInstance(element, n);
        s.Room(2);
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, table, i + 1);
            try
            {
                array.SetValue(Read(s, -1, element), i);
            }
            finally
            {
                // Pops the one element, also when its conversion throws, so the stack height is
                // the same for each round.
                lua_settop(L, -2);
            }
        }
        return array;
    }

    /// <summary>
    /// Convert.ToInt64 would overflow on ulong values above long.MaxValue, so those keep their bits
    /// instead: ulong.MaxValue becomes -1.
    /// </summary>
    public static long EnumToInt64(Enum e) => Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
    {
        TypeCode.UInt64 => unchecked((long)Convert.ToUInt64(e)),
        _ => Convert.ToInt64(e),
    };

    /// <summary>A script-friendly name of a type: its name without generic arity, generic arguments joined by "_".</summary>
    public static string ScriptName(Type t)
    {
        string name = t.Name;
        int tick = name.IndexOf('`');
        if (tick < 0)
            return name;
        // Dictionary<string, List<int>> becomes "Dictionary_String_List_Int32", and its open
        // definition just "Dictionary". Namespaces and declaring types are left out, so different
        // types can share a name.
        name = name[..tick];
        return t.IsConstructedGenericType ? name + "_" + string.Join("_", t.GetGenericArguments().Select(ScriptName)) : name;
    }

    /// <summary>The type of that exact full name in any loaded assembly, or null.</summary>
    public static Type? FindType(string fullName)
    {
        Type? t = Type.GetType(fullName, throwOnError: false);
        if (t is not null)
            return t;
        // Type.GetType searches only the calling assembly and the core library for a name without
        // an assembly part, hence this scan. The first assembly that has the name wins, and a miss
        // is not remembered.
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            t = a.GetType(fullName, throwOnError: false);
            if (t is not null)
                return t;
        }
        return null;
    }
}
