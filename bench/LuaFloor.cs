using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Lua;

namespace Bench;

/// <summary>
/// The floor of the Lua benchmarks: hand-written C functions (<c>[UnmanagedCallersOnly]</c>) registered straight on
/// the same LuaJIT state, with no type checks, error handling or marshalling beyond what the work needs. Objects are
/// userdata holding an index into a static table.
/// </summary>
internal static unsafe class LuaFloor
{
    private const string Lib = "libluajit-5.1.so.2";
    private const int Registry = -10000, Globals = -10002;

    [DllImport(Lib), SuppressGCTransition] private static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] private static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] private static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] private static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] private static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Lib), SuppressGCTransition] private static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] private static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] private static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Lib)] private static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    [DllImport(Lib)] private static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib)] private static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib)] private static extern void* lua_newuserdata(IntPtr L, nuint size);
    [DllImport(Lib)] private static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] private static extern int lua_setmetatable(IntPtr L, int idx);
    [DllImport(Lib)] private static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] private static extern void lua_rawseti(IntPtr L, int idx, int n);
    [DllImport(Lib)] private static extern int luaL_ref(IntPtr L, int t);

    private static readonly List<object> s_objects = new();
    private static int s_keyX, s_keyY, s_setPos;
    private static IntPtr s_ptrX, s_ptrY, s_ptrValue, s_ptrSetPos;
    private static int s_methodsMeta, s_propMeta, s_sceneMeta;

    /// <summary>Registers the floor's metatables in <paramref name="state"/> (once per state).</summary>
    public static void Install(LuaState state)
    {
        IntPtr L = state.MainThread;
        Key(L, "x", out s_keyX); // fields of the table benchmark
        Key(L, "y", out s_keyY);
        s_ptrValue = Key(L, "Value", out _);
        s_ptrX = Key(L, "X", out _);
        s_ptrY = Key(L, "Y", out _);
        s_ptrSetPos = Key(L, "SetPos", out _);

        // Methods straight in an __index table.
        lua_createtable(L, 0, 2);
        lua_createtable(L, 0, 4);
        SetFunction(L, "M0", &M0);
        SetFunction(L, "M2", &M2);
        SetFunction(L, "Take", &Take);
        SetField(L, "__index");
        s_methodsMeta = luaL_ref(L, Registry);

        // A property through a C __index function.
        lua_createtable(L, 0, 1);
        PushFunction(L, &PropIndex);
        SetField(L, "__index");
        s_propMeta = luaL_ref(L, Registry);

        // Scene objects: X, Y and SetPos through a C __index function.
        PushFunction(L, &SetPos);
        s_setPos = luaL_ref(L, Registry);
        lua_createtable(L, 0, 1);
        PushFunction(L, &SceneIndex);
        SetField(L, "__index");
        s_sceneMeta = luaL_ref(L, Registry);
    }

    /// <summary>Sets the global <paramref name="name"/> to a floor object with the plain methods.</summary>
    public static void SetMethodsObject(LuaState state, string name, LuaBenchTarget target) =>
        SetGlobalObject(state.MainThread, name, target, s_methodsMeta);

    /// <summary>Sets the global <paramref name="name"/> to a floor object whose <c>Value</c> is read by a C __index.</summary>
    public static void SetPropertyObject(LuaState state, string name, LuaBenchTarget target) =>
        SetGlobalObject(state.MainThread, name, target, s_propMeta);

    /// <summary>Sets the global <paramref name="name"/> to a Lua array of floor scene objects.</summary>
    public static void SetSceneList(LuaState state, string name, IReadOnlyList<LuaBenchSceneObject> objects)
    {
        IntPtr L = state.MainThread;
        PushName(L, name);
        lua_createtable(L, objects.Count, 0);
        for (int i = 0; i < objects.Count; i++)
        {
            PushObject(L, objects[i], s_sceneMeta);
            lua_rawseti(L, -2, i + 1);
        }
        lua_rawset(L, Globals);
    }

    private static void SetGlobalObject(IntPtr L, string name, object target, int meta)
    {
        PushName(L, name);
        PushObject(L, target, meta);
        lua_rawset(L, Globals);
    }

    private static void PushObject(IntPtr L, object target, int meta)
    {
        *(int*)lua_newuserdata(L, sizeof(int)) = s_objects.Count;
        s_objects.Add(target);
        lua_rawgeti(L, Registry, meta);
        lua_setmetatable(L, -2);
    }

    private static IntPtr Key(IntPtr L, string text, out int reference)
    {
        PushName(L, text);
        IntPtr p = (IntPtr)lua_tolstring(L, -1, out _);
        reference = luaL_ref(L, Registry); // keeps the interned string, so its address stays its identity
        return p;
    }

    private static void PushName(IntPtr L, string text)
    {
        byte[] b = Encoding.UTF8.GetBytes(text);
        fixed (byte* p = b)
            lua_pushlstring(L, p, (nuint)b.Length);
    }

    // Stack: table, value. Sets table[key] = value and leaves the table.
    private static void SetField(IntPtr L, string key)
    {
        PushName(L, key);
        lua_insert(L, -2);
        lua_rawset(L, -3);
    }

    private static void SetFunction(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        PushName(L, name);
        PushFunction(L, fn);
        lua_rawset(L, -3);
    }

    private static void PushFunction(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn) => lua_pushcclosure(L, (IntPtr)fn, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T Self<T>(IntPtr L) where T : class => (T)s_objects[*(int*)lua_touserdata(L, 1)];

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int M0(IntPtr L)
    {
        Self<LuaBenchTarget>(L).M0();
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int M2(IntPtr L)
    {
        lua_pushnumber(L, Self<LuaBenchTarget>(L).M2(lua_tonumber(L, 2), lua_tonumber(L, 3)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Take(IntPtr L)
    {
        LuaBenchTarget target = Self<LuaBenchTarget>(L);
        lua_rawgeti(L, Registry, s_keyX);
        lua_rawget(L, 2);
        double x = lua_tonumber(L, -1);
        lua_rawgeti(L, Registry, s_keyY);
        lua_rawget(L, 2);
        double y = lua_tonumber(L, -1);
        lua_settop(L, -3);
        lua_pushnumber(L, target.Sum(x, y));
        return 1;
    }

    /// <summary>
    /// Sets the global <paramref name="name"/> to the address of a C function <c>double (double x, double y)</c> that
    /// sums on <paramref name="target"/>, for scripts to call through LuaJIT's <c>ffi</c>.
    /// </summary>
    public static void SetSumPointer(LuaState state, string name, LuaBenchTarget target)
    {
        IntPtr L = state.MainThread;
        s_sumTarget = target;
        PushName(L, name);
        lua_pushlightuserdata(L, (IntPtr)(delegate* unmanaged[Cdecl]<double, double, double>)&SumXY);
        lua_rawset(L, Globals);
    }

    private static LuaBenchTarget? s_sumTarget;

    [DllImport(Lib)] private static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static double SumXY(double x, double y) => s_sumTarget!.Sum(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PropIndex(IntPtr L)
    {
        if ((IntPtr)lua_tolstring(L, 2, out _) == s_ptrValue)
            lua_pushnumber(L, Self<LuaBenchTarget>(L).Value);
        else
            lua_pushnil(L);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SceneIndex(IntPtr L)
    {
        IntPtr key = (IntPtr)lua_tolstring(L, 2, out _);
        if (key == s_ptrX)
            lua_pushnumber(L, Self<LuaBenchSceneObject>(L).X);
        else if (key == s_ptrY)
            lua_pushnumber(L, Self<LuaBenchSceneObject>(L).Y);
        else if (key == s_ptrSetPos)
            lua_rawgeti(L, Registry, s_setPos);
        else
            lua_pushnil(L);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetPos(IntPtr L)
    {
        Self<LuaBenchSceneObject>(L).SetPos((float)lua_tonumber(L, 2), (float)lua_tonumber(L, 3));
        return 0;
    }
}
