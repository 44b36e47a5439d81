using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    // The stack API below is public: every member checks the thread and that the state is open, and every push
    // checks for room, since pushing past LuaJIT's stack limit raises an error that cannot cross the host's frames.
    // The binding's own code calls the unchecked cores.

    /// <summary>Most values one call may hold on the stack (LuaJIT's limit for C functions).</summary>
    public const int MaxStackValues = 8000;

    #region Stack

    /// <summary>Index of the top value of the running thread's stack (the number of values; arguments of a host function).</summary>
    public int Top
    {
        get
        {
            CheckAccess();
            return lua_gettop(L);
        }
    }

    /// <summary>Sets the top; values above it are dropped, missing ones are nil.</summary>
    /// <exception cref="LuaException">Growing needs more room than the stack has.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A negative index reaches below the bottom.</exception>
    public void SetTop(int index)
    {
        CheckAccess();
        int top = lua_gettop(L);
        if (index > top)
            Room(index - top);
        else if (index < 0 && -index - 1 > top)
            throw new ArgumentOutOfRangeException(nameof(index), index, "The stack holds only " + top + " values.");
        lua_settop(L, index);
    }

    /// <summary>Drops the top <paramref name="count"/> values.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The stack holds fewer.</exception>
    public void Pop(int count = 1)
    {
        CheckAccess();
        int top = lua_gettop(L);
        if (count < 0 || count > top)
            throw new ArgumentOutOfRangeException(nameof(count), count, "The stack holds " + top + " values.");
        lua_settop(L, -count - 1);
    }

    /// <summary>Pushes a copy of the value at <paramref name="index"/>.</summary>
    public void PushValue(int index)
    {
        CheckAccess();
        Room(1);
        lua_pushvalue(L, index);
    }

    /// <summary>The kind of the value at <paramref name="index"/>; <see cref="LuaType.None"/> past the top.</summary>
    public LuaType TypeOf(int index)
    {
        CheckAccess();
        return (LuaType)lua_type(L, index);
    }

    /// <summary>True when both positions hold the same value, without metamethods.</summary>
    public bool RawEquals(int index1, int index2)
    {
        CheckAccess();
        return lua_rawequal(L, index1, index2) != 0;
    }

    /// <summary>Makes room for <paramref name="count"/> more values on the running stack.</summary>
    /// <exception cref="LuaException">The call would hold more than <see cref="MaxStackValues"/> values.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Room(int count)
    {
        if (lua_checkstack(L, count) == 0)
            ThrowStackOverflow(count);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowStackOverflow(int count) =>
        throw new LuaException("stack overflow (no room for " + count + (count == 1 ? " more value" : " more values")
                               + ": one call holds at most " + MaxStackValues + " values)");

    #endregion

    #region Pushing

    public void PushNil()
    {
        CheckAccess();
        Room(1);
        lua_pushnil(L);
    }

    public void PushNumber(double value)
    {
        CheckAccess();
        Room(1);
        lua_pushnumber(L, value);
    }

    public void PushBoolean(bool value)
    {
        CheckAccess();
        Room(1);
        lua_pushboolean(L, value ? 1 : 0);
    }

    /// <summary>Pushes a string as UTF-8; null pushes nil.</summary>
    public void PushString(string? value)
    {
        CheckAccess();
        Room(1);
        PushStringCore(value);
    }

    internal void PushStringCore(string? value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
                lua_pushlstring(L, p, (nuint)n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Pushes bytes as one Lua string.</summary>
    public void PushBytes(ReadOnlySpan<byte> bytes)
    {
        CheckAccess();
        Room(1);
        PushBytesCore(bytes);
    }

    internal void PushBytesCore(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    /// <summary>
    /// The general push of a host value: null → nil; booleans; numbers (64-bit integers as the binding's Int64
    /// value); strings (UTF-8) and byte arrays (as Lua strings); handles → their Lua value; enum values → one cached
    /// enum value per member; anything else → a host object (userdata with its type's metatable; reference types keep
    /// one userdata per object while Lua holds it; value types are boxed).
    /// </summary>
    public void Push(object? value)
    {
        CheckAccess();
        Room(PushRoom);
        PushCore(value);
    }

    // Slots a push may use for a while (a host object's cache lookup).
    private const int PushRoom = 4;

    internal void PushCore(object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case string s: PushStringCore(s); return;
            case double d: lua_pushnumber(L, d); return;
            case int i: lua_pushnumber(L, i); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case float f: lua_pushnumber(L, f); return;
            case LuaRef r: r.PushOnto(this); return;
            case long l: PushInt64(l); return;
            case Enum e: PushEnum(e); return;
            case byte[] bytes: PushBytesCore(bytes); return;
            case LuaByteBuffer buffer: PushBytesCore(buffer.Buffer); return;
            case uint u: lua_pushnumber(L, u); return;
            case short s16: lua_pushnumber(L, s16); return;
            case ushort u16: lua_pushnumber(L, u16); return;
            case byte u8: lua_pushnumber(L, u8); return;
            case sbyte s8: lua_pushnumber(L, s8); return;
            case char c: lua_pushnumber(L, c); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case ulong ul: PushInt64(unchecked((long)ul)); return;
            case IntPtr p: lua_pushlightuserdata(L, p); return;
            default: PushHostObject(value); return;
        }
    }

    /// <summary>Pushes a value of a known type without boxing numbers and booleans.</summary>
    public void Push<T>(T value)
    {
        CheckAccess();
        Room(PushRoom);
        PushCore(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushCore<T>(T value)
    {
        if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(uint)) lua_pushnumber(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(short)) lua_pushnumber(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) lua_pushnumber(L, Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) lua_pushnumber(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(long)) PushInt64(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(string)) PushStringCore(Unsafe.As<T, string>(ref value));
        else PushCore((object?)value);
    }

    /// <summary>Pushes a host function (wrapped so that its exceptions become Lua errors).</summary>
    public void PushFunction(LuaHostFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        CheckAccess();
        Room(PushRoom);
        PushFunctionCore(function);
    }

    internal void PushFunctionCore(LuaHostFunction function)
    {
        if (DirectErrors)
        {
            PushFunctionRaw(function);
            return;
        }
        PushRef(_wrapRef);
        PushFunctionRaw(function);
        CallRaw(1, 1);
    }

    // The bare C function: raises its own errors through its stub, or (with Lua wrappers) only for functions that never fail.
    private void PushFunctionRaw(LuaHostFunction function)
    {
        int id = Native.HostFunctions.Add(this, function);
        _functionIds.Add(id);
        if (DirectErrors)
        {
            lua_pushcclosure(L, Native.HostTrampolines.For(id), 0);
            return;
        }
        lua_pushnumber(L, id);
        lua_pushcclosure(L, Native.HostFunctions.DispatchPointer, 1);
    }

    #endregion

    #region Reading

    public double ToNumber(int index)
    {
        CheckAccess();
        return lua_tonumber(L, index);
    }

    /// <summary>Lua truthiness: false only for nil and false.</summary>
    public bool ToBoolean(int index)
    {
        CheckAccess();
        return lua_toboolean(L, index) != 0;
    }

    /// <summary>
    /// The string (or number, as text) at <paramref name="index"/> decoded from UTF-8, with invalid bytes replaced by
    /// U+FFFD (see <see cref="ToBytes"/> for the exact bytes); null for other values.
    /// </summary>
    public string? ToText(int index)
    {
        CheckAccess();
        return ToTextCore(index);
    }

    internal string? ToTextCore(int index)
    {
        int t = lua_type(L, index);
        if (t != LUA_TSTRING && t != LUA_TNUMBER)
            return null;
        if (t == LUA_TNUMBER)
            return FormatNumber(lua_tonumber(L, index));
        byte* s = lua_tolstring(L, index, out nuint len);
        return s == null ? null : Encoding.UTF8.GetString(s, (int)len);
    }

    /// <summary>The bytes of the string at <paramref name="index"/>, exactly; null for other values.</summary>
    public byte[]? ToBytes(int index)
    {
        CheckAccess();
        return ToBytesCore(index);
    }

    internal byte[]? ToBytesCore(int index)
    {
        if (lua_type(L, index) != LUA_TSTRING)
            return null;
        byte* s = lua_tolstring(L, index, out nuint len);
        return new ReadOnlySpan<byte>(s, (int)len).ToArray();
    }

    /// <summary>Lua's text of a number: integers without a fraction, others with up to 14 significant digits.</summary>
    internal static string FormatNumber(double d)
    {
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15)
            return ((long)d).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (double.IsNaN(d))
            return "nan";
        if (double.IsInfinity(d))
            return d > 0 ? "inf" : "-inf";
        return d.ToString("G14", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The general read of a Lua value: nil → null; booleans; numbers as doubles; strings; tables, functions and
    /// coroutines as <see cref="LuaTable"/>, <see cref="LuaFunction"/> and <see cref="LuaThread"/> handles; host
    /// userdata as its object (enum values as the enum, Int64 values as <see cref="long"/>; null once released);
    /// light userdata as <see cref="IntPtr"/>; other userdata and cdata as a <see cref="LuaRef"/>.
    /// </summary>
    public object? ToObject(int index)
    {
        CheckAccess();
        return ToObjectCore(index);
    }

    internal object? ToObjectCore(int index)
    {
        switch (lua_type(L, index))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
            case LUA_TBOOLEAN: return lua_toboolean(L, index) != 0;
            case LUA_TNUMBER: return lua_tonumber(L, index);
            case LUA_TSTRING:
            {
                byte* s = lua_tolstring(L, index, out nuint len);
                return Encoding.UTF8.GetString(s, (int)len);
            }
            case LUA_TTABLE: return new LuaTable(this, index);
            case LUA_TFUNCTION: return new LuaFunction(this, index);
            case LUA_TTHREAD: return new LuaThread(this, index);
            case LUA_TLIGHTUSERDATA: return (IntPtr)lua_touserdata(L, index);
            case LUA_TUSERDATA:
                return TryGetHostObject(index, out object? obj) ? obj : new LuaRef(this, index);
            default:
                return new LuaRef(this, index);
        }
    }

    /// <summary>Reads the value at <paramref name="index"/> converted to <paramref name="type"/> (see <see cref="LuaConvert"/>).</summary>
    /// <exception cref="InvalidCastException">The value cannot become a <paramref name="type"/>.</exception>
    public object? ToObject(int index, Type type)
    {
        CheckAccess();
        return LuaMarshal.Read(this, index, type);
    }

    /// <summary>Reads the value at <paramref name="index"/> converted to <typeparamref name="T"/>.</summary>
    public T To<T>(int index)
    {
        CheckAccess();
        return ReadArg<T>(index);
    }

    /// <summary>
    /// The binding's type check: whether the value at <paramref name="index"/> can be read as <paramref name="type"/>
    /// (numbers and numeric strings for number types, strings and numbers for text, nil for reference types,
    /// host objects of assignable types, Lua functions for delegates; by-reference types accept any value).
    /// </summary>
    public bool CheckType(int index, Type type)
    {
        CheckAccess();
        return LuaMarshal.Accepts(this, index, LuaMarshal.KindOf(type), type, strict: false);
    }

    /// <summary>Whether every value from <paramref name="first"/> on fits <paramref name="types"/> in order.</summary>
    public bool CheckTypes(int first, params Type[] types)
    {
        for (int i = 0; i < types.Length; i++)
        {
            if (!CheckType(first + i, types[i]))
                return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T ReadArg<T>(int index)
    {
        // The fast paths take Lua numbers only: anything else (an Int64 value, text, nil) goes through the general read.
        if (typeof(T) == typeof(double) && lua_type(L, index) == LUA_TNUMBER)
        {
            double d = lua_tonumber(L, index);
            return Unsafe.As<double, T>(ref d);
        }
        if (typeof(T) == typeof(float) && lua_type(L, index) == LUA_TNUMBER)
        {
            float f = (float)lua_tonumber(L, index);
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(int) && lua_type(L, index) == LUA_TNUMBER)
        {
            int i = Convert.ToInt32(lua_tonumber(L, index));
            return Unsafe.As<int, T>(ref i);
        }
        if (typeof(T) == typeof(bool))
        {
            bool b = lua_toboolean(L, index) != 0;
            return Unsafe.As<bool, T>(ref b);
        }
        if (typeof(T) == typeof(string))
        {
            string? s = ToTextCore(index);
            return Unsafe.As<string?, T>(ref s);
        }
        if (typeof(T).IsValueType && !typeof(T).IsPrimitive && StructReaders<T>.Read is { } read && lua_type(L, index) == LUA_TTABLE)
            return read(this, index);
        return (T)LuaMarshal.Read(this, index, typeof(T))!;
    }

    // Structs from tables without boxing.
    private static class StructReaders<T>
    {
        public static readonly Func<LuaState, int, T>? Read = LuaStructReader.Reads(typeof(T))
            ? (Func<LuaState, int, T>)typeof(LuaStructReader.Reader<>).MakeGenericType(typeof(T))
                .GetMethod("Read")!.CreateDelegate(typeof(Func<LuaState, int, T>))
            : null;
    }

    #endregion
}
