using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Lua;

/// <summary>
/// Turns Lua functions into host delegates of a requested type: first a factory registered for that exact type, then
/// <see cref="Fallback"/> when it is set (its answer is final), else the binding's own delegate built on
/// <see cref="LuaFunctionDelegate"/>. Every call makes a new delegate with a new target, so two delegates of one Lua
/// function are not equal.
/// </summary>
/// <remarks>Main thread only, like the Lua state the functions belong to.</remarks>
public static class LuaDelegates
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_factories = new();
    private static readonly ConcurrentDictionary<Type, Func<LuaFunctionDelegate, Delegate>> s_builtIn = new();

    /// <summary>For delegate types without a registered factory; may throw a <see cref="LuaException"/> (a script error) or return null.</summary>
    public static Func<Type, LuaFunction, Delegate?>? Fallback { get; set; }

    /// <summary>Registers (or replaces) the factory of one delegate type.</summary>
    public static void Register(Type delegateType, Func<LuaFunction, Delegate> factory)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(factory);
        if (!typeof(Delegate).IsAssignableFrom(delegateType))
            throw new ArgumentException(delegateType.FullName + " is not a delegate type.", nameof(delegateType));
        s_factories[delegateType] = factory;
    }

    public static void Register<TDelegate>(Func<LuaFunction, TDelegate> factory) where TDelegate : Delegate =>
        Register(typeof(TDelegate), f => factory(f));

    public static bool IsRegistered(Type delegateType) => s_factories.ContainsKey(delegateType);

    /// <summary>A delegate of <paramref name="delegateType"/> that calls <paramref name="function"/>, or null when none can be made.</summary>
    public static Delegate? Create(Type delegateType, LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(function);
        if (s_factories.TryGetValue(delegateType, out Func<LuaFunction, Delegate>? factory))
            return factory(function);
        if (Fallback is { } fallback)
            return fallback(delegateType, function);
        return CreateBuiltIn(delegateType, function);
    }

    public static T? Create<T>(LuaFunction function) where T : Delegate => (T?)Create(typeof(T), function);

    /// <summary>The binding's own delegate for any delegate type without by-reference parameters.</summary>
    public static Delegate CreateBuiltIn(Type delegateType, LuaFunction function) =>
        s_builtIn.GetOrAdd(delegateType, Build)(new LuaFunctionDelegate(function));

    private static Func<LuaFunctionDelegate, Delegate> Build(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")
                            ?? throw new ArgumentException(delegateType.FullName + " is not a delegate type.");
        ParameterInfo[] ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike || p.ParameterType.IsPointer) || invoke.ReturnType.IsByRef)
            throw new NotSupportedException("Lua functions cannot become " + delegateType.FullName + ": by-reference parameters are not supported.");
        Type[] types = [typeof(LuaFunctionDelegate), .. ps.Select(p => p.ParameterType)];
        var method = new DynamicMethod("Lua_" + delegateType.Name, invoke.ReturnType, types, typeof(LuaFunctionDelegate).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4, ps.Length);
        il.Emit(OpCodes.Newarr, typeof(object));
        for (int i = 0; i < ps.Length; i++)
        {
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldarg, i + 1);
            if (ps[i].ParameterType.IsValueType)
                il.Emit(OpCodes.Box, ps[i].ParameterType);
            il.Emit(OpCodes.Stelem_Ref);
        }
        if (invoke.ReturnType == typeof(void))
            il.Emit(OpCodes.Call, typeof(LuaFunctionDelegate).GetMethod(nameof(LuaFunctionDelegate.CallAction))!);
        else
            il.Emit(OpCodes.Call, typeof(LuaFunctionDelegate).GetMethod(nameof(LuaFunctionDelegate.CallFunc))!.MakeGenericMethod(invoke.ReturnType));
        il.Emit(OpCodes.Ret);
        return target => method.CreateDelegate(delegateType, target);
    }
}
