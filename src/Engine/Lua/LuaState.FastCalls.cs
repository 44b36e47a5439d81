using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>Makes states created from now on call every member through its C function (tests of both paths).</summary>
    internal static bool PreferGeneralCalls;

    /// <summary>The argument buffer of fast calls, once the first leaf member is registered.</summary>
    internal LuaFfiMembers.Frame? FfiFrame;

    private readonly bool _fastCallsAllowed = !PreferGeneralCalls;
    private bool _fastCallsReady;
    private readonly List<int> _fastIds = new();
    private readonly Dictionary<LuaFfiMembers.Shape, int> _fastFactories = new();
    private string _fastCallError = "";

    /// <summary>Registers a member's function in the current class: its fast-call stub when it is a leaf (see <see cref="LuaFfiMembers"/>).</summary>
    internal void RegMember(string name, LuaHostFunction general, LuaFfiMembers.Shape? shape, Func<Func<object?, LuaFfiMembers.Frame, double>>? compile)
    {
        _ = CurrentClass;
        PushStringCore(name);
        PushMember(general, shape, compile);
        lua_rawset(L, -3);
        FlushLookupCaches();
    }

    /// <summary>Registers a field or property of the current class whose accessors may have fast-call stubs.</summary>
    internal void RegVarMember(string name,
        (LuaHostFunction General, LuaFfiMembers.Shape? Shape, Func<Func<object?, LuaFfiMembers.Frame, double>>? Compile)? getter,
        (LuaHostFunction General, LuaFfiMembers.Shape? Shape, Func<Func<object?, LuaFfiMembers.Frame, double>>? Compile)? setter)
    {
        _ = CurrentClass;
        if (getter is { } g)
            SetInMetaTable(".get", name, g.General, g.Shape, g.Compile);
        if (setter is { } st)
            SetInMetaTable(".set", name, st.General, st.Shape, st.Compile);
        FlushLookupCaches();
    }

    // Pushes the stub of a leaf member, or its general C function.
    private void PushMember(LuaHostFunction general, LuaFfiMembers.Shape? shape, Func<Func<object?, LuaFfiMembers.Frame, double>>? compile)
    {
        if (shape is not { } sh || compile is null || !FastCallsReady())
        {
            PushFunctionCore(general);
            return;
        }
        if (!_fastFactories.TryGetValue(sh, out int factory))
        {
            PushRef(_fastFactoryRef);
            PushStringCore(LuaFfiMembers.FactorySource(sh));
            CallRaw(1, 1);
            _fastFactories[sh] = factory = RefTop();
        }
        int id = LuaFfiMembers.Add(new LuaFfiMembers.Member(this, sh.Positions.StartsWith('s'), compile));
        _fastIds.Add(id);
        PushRef(factory);
        lua_pushnumber(L, id);
        PushFunctionCore(general);
        CallRaw(2, 1);
    }

    private bool FastCallsReady()
    {
        if (_fastCallsReady || !_fastCallsAllowed)
            return _fastCallsReady;
        FfiFrame = new LuaFfiMembers.Frame();
        PushRef(_fastSetupRef);
        lua_pushlightuserdata(L, LuaFfiMembers.InvokePointer);
        lua_pushlightuserdata(L, (IntPtr)FfiFrame.Args);
        lua_pushlightuserdata(L, (IntPtr)FfiFrame.Status);
        PushFunctionCore(_ =>
        {
            PushStringCore(_fastCallError);
            return 1;
        });
        CallRaw(4, 0);
        _fastCallsReady = true;
        return true;
    }

    /// <summary>Keeps the exception of a fast call for its stub to raise (called where the Lua state must not be touched).</summary>
    internal void StoreFastCallError(Exception e)
    {
        _fastCallError = e is LuaException ? e.Message : e.GetType().FullName + ": " + e.Message;
        _lastHostError = (_fastCallError, e);
    }

    private void CloseFastCalls()
    {
        LuaFfiMembers.Remove(_fastIds);
        _fastIds.Clear();
        _fastFactories.Clear();
        FfiFrame?.Dispose();
        FfiFrame = null;
        _fastCallsReady = false;
    }
}
