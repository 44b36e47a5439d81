using Engine;
using Engine.Java;

namespace QxLua;

/// <summary>
/// The script functions through which Lua reads and writes Java fields and calls Java methods by name, over the
/// engine's Java bridge. Typed accesses name the result type by its full host name ("System.Int32", "System.Single",
/// "System.String", "Engine.Java.JavaObject", "System.Int64", "System.Boolean").
/// </summary>
/// <remarks>
/// <para>A failed typed access answers nil, stores the exception (<see cref="getLastException"/>) and logs it as an
/// error; a successful one clears the stored exception. A failed void call stores and logs it as a warning; a successful
/// one leaves the stored exception as it was. A result type name that names no type, or no supported result type, is a
/// Lua error and leaves the stored exception alone.</para>
/// <para>Lua numbers arrive as doubles: pass a <see cref="TypedNumber"/> where Java expects an int, long, float or short
/// (typed accesses unwrap it; void calls pass arguments as they come).</para>
/// <para>Main thread only (the Lua state's thread), so the one stored exception needs no lock.</para>
/// </remarks>
public static partial class LuaJavaInvoker
{
    private static readonly object?[] s_noArguments = [];

    /// <summary>The failure of the most recent failed Java access; none at start.</summary>
    private static Exception? _LastException;

    static LuaJavaInvoker()
    {
        RegisterInvokers<int>();
        RegisterInvokers<float>();
        RegisterInvokers<string>();
        RegisterInvokers<JavaObject>();
        RegisterInvokers<long>();
        RegisterInvokers<bool>();
    }

    // Each constructor enters itself in Invok.mapping.
    private static void RegisterInvokers<T>()
    {
        _ = new MethodCall<T>();
        _ = new StaticMethodCall<T>();
        _ = new FieldGetter<T>();
        _ = new FieldSetter<T>();
        _ = new StaticFieldGetter<T>();
        _ = new StaticFieldSetter<T>();
    }

    internal static void ResetForTests() => _LastException = null;

    // Runs the static initialisation (the invoker table) before a lookup that may come first.
    internal static void EnsureInvokers()
    {
    }

    #region Script functions

    /// <summary>Calls the void instance method <paramref name="methodName"/> without arguments.</summary>
    public static void LuaCall(JavaObject _this, string methodName) =>
        LuaCallImpl(() => Target(_this).Call(methodName, s_noArguments));

    /// <summary>Calls the instance method <paramref name="methodName"/> without arguments, expecting a <paramref name="stype"/>.</summary>
    public static object? LuaCall(JavaObject _this, string stype, string methodName) =>
        InvokeTyped(typeof(MethodCall<>), _this, stype, methodName, s_noArguments);

    /// <summary>Calls the void instance method <paramref name="methodName"/> with the table's values.</summary>
    public static void LuaCall(JavaObject _this, string methodName, object?[] args) =>
        LuaCallImpl(() => Target(_this).Call(methodName, args ?? s_noArguments));

    /// <summary>Calls the instance method <paramref name="methodName"/> with the table's values, expecting a <paramref name="stype"/>.</summary>
    public static object? LuaCall(JavaObject _this, string stype, string methodName, object?[] args) =>
        InvokeTyped(typeof(MethodCall<>), _this, stype, methodName, args ?? s_noArguments);

    /// <summary>Calls the void static method <paramref name="methodName"/> of the handle's class without arguments.</summary>
    public static void LuaCallStatic(JavaObject _this, string methodName) =>
        LuaCallImpl(() => Target(_this).CallStatic(methodName, s_noArguments));

    /// <summary>Calls the static method <paramref name="methodName"/> of the handle's class, expecting a <paramref name="stype"/>.</summary>
    public static object? LuaCallStatic(JavaObject _this, string stype, string methodName) =>
        InvokeTyped(typeof(StaticMethodCall<>), _this, stype, methodName, s_noArguments);

    /// <summary>Calls the void static method <paramref name="methodName"/> with the table's values.</summary>
    public static void LuaCallStatic(JavaObject _this, string methodName, object?[] args) =>
        LuaCallImpl(() => Target(_this).CallStatic(methodName, args ?? s_noArguments));

    /// <summary>Calls the static method <paramref name="methodName"/> with the table's values, expecting a <paramref name="stype"/>.</summary>
    public static object? LuaCallStatic(JavaObject _this, string stype, string methodName, object?[] args) =>
        InvokeTyped(typeof(StaticMethodCall<>), _this, stype, methodName, args ?? s_noArguments);

    /// <summary>The instance field <paramref name="name"/> as a <paramref name="stype"/>.</summary>
    public static object? LuaGet(JavaObject _this, string stype, string name) =>
        InvokeTyped(typeof(FieldGetter<>), _this, stype, name, s_noArguments);

    /// <summary>Writes <paramref name="arg"/>, which must be a <paramref name="stype"/>, to the instance field <paramref name="name"/>.</summary>
    public static void LuaSet(JavaObject _this, string stype, string name, object? arg) =>
        InvokeTyped(typeof(FieldSetter<>), _this, stype, name, [arg]);

    /// <summary>The static field <paramref name="name"/> of the handle's class as a <paramref name="stype"/>.</summary>
    public static object? LuaGetStatic(JavaObject _this, string stype, string name) =>
        InvokeTyped(typeof(StaticFieldGetter<>), _this, stype, name, s_noArguments);

    /// <summary>Writes <paramref name="arg"/> to the static field <paramref name="name"/> of the handle's class.</summary>
    public static void LuaSetStatic(JavaObject _this, string stype, string name, object? arg) =>
        InvokeTyped(typeof(StaticFieldSetter<>), _this, stype, name, [arg]);

    /// <summary>Runs <paramref name="call"/>; a failure is stored and logged as a warning, and goes no further.</summary>
    public static void LuaCallImpl(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            _LastException = e;
            Log.Warning(e);
        }
    }

    /// <summary>The stored failure, or nil.</summary>
    public static Exception? getLastException() => _LastException;

    /// <summary>The stored failure's text (type, message, stack), or nil.</summary>
    public static string? getLastExceptionString() => _LastException?.ToString();

    #endregion

    #region Typed access

    private static object? InvokeTyped(Type invokerType, JavaObject _this, string stype, string methodName, object?[] args)
    {
        Type type = ResolveType(stype);
        Invok invoker = Invok.getInvok(invokerType, type);
        UnwrapTypedNumbers(args);
        return invoker.invok(_this, methodName, args);
    }

    /// <summary>A type by its full name: the core library's first, then the Java bridge's.</summary>
    /// <exception cref="NotSupportedException">No such type.</exception>
    internal static Type ResolveType(string typeName) =>
        (string.IsNullOrEmpty(typeName) ? null : Type.GetType(typeName) ?? typeof(JavaObject).Assembly.GetType(typeName))
        ?? throw new NotSupportedException("type not support :" + typeName);

    /// <summary>Replaces each <see cref="TypedNumber"/> of <paramref name="args"/> by its typed value, in place.</summary>
    internal static void UnwrapTypedNumbers(object?[]? args)
    {
        if (args is null)
            return;
        for (int i = 0; i < args.Length; i++)
            if (args[i] is TypedNumber n)
                args[i] = n.getVal();
    }

    private static JavaObject Target(JavaObject? handle) =>
        handle ?? throw new ArgumentNullException(nameof(handle), "no Java object handle (nil)");

    #endregion
}
