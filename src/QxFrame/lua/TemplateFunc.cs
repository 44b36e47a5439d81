using Engine.Lua;

namespace QxLua;

// One record class per arity: Call pushes its arguments in order, runs the function and converts its first result. Up
// to four arguments take the binding's typed calls, which read the result as the type itself (numbers without boxing);
// a boolean result goes through the general conversion, where a number is true unless it is 0.

/// <summary>The record of delegates with 0 arguments and a result (<see cref="Func{RT}"/>).</summary>
public class TemplateFunc<RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<Func<RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call()
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        if (typeof(RT) == typeof(bool))
            return ConvertResult<RT>(f.Func<object>());
        return f.Func<RT>();
    }
}

/// <summary>The record of delegates with 1 argument and a result (<see cref="Func{T1, RT}"/>).</summary>
public class TemplateFunc<T1, RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<Func<T1, RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<T1, RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call(T1 a1)
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        if (typeof(RT) == typeof(bool))
            return ConvertResult<RT>(f.Func<T1, object>(a1));
        return f.Func<T1, RT>(a1);
    }
}

/// <summary>The record of delegates with 2 arguments and a result (<see cref="Func{T1, T2, RT}"/>).</summary>
public class TemplateFunc<T1, T2, RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<Func<T1, T2, RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<T1, T2, RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call(T1 a1, T2 a2)
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        if (typeof(RT) == typeof(bool))
            return ConvertResult<RT>(f.Func<T1, T2, object>(a1, a2));
        return f.Func<T1, T2, RT>(a1, a2);
    }
}

/// <summary>The record of delegates with 3 arguments and a result (<see cref="Func{T1, T2, T3, RT}"/>).</summary>
public class TemplateFunc<T1, T2, T3, RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<Func<T1, T2, T3, RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<T1, T2, T3, RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call(T1 a1, T2 a2, T3 a3)
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        if (typeof(RT) == typeof(bool))
            return ConvertResult<RT>(f.Func<T1, T2, T3, object>(a1, a2, a3));
        return f.Func<T1, T2, T3, RT>(a1, a2, a3);
    }
}

/// <summary>The record of delegates with 4 arguments and a result (<see cref="Func{T1, T2, T3, T4, RT}"/>).</summary>
public class TemplateFunc<T1, T2, T3, T4, RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<Func<T1, T2, T3, T4, RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<T1, T2, T3, T4, RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        if (typeof(RT) == typeof(bool))
            return ConvertResult<RT>(f.Func<T1, T2, T3, T4, object>(a1, a2, a3, a4));
        return f.Func<T1, T2, T3, T4, RT>(a1, a2, a3, a4);
    }
}

/// <summary>The record of delegates with 5 arguments and a result (<see cref="QxFunc{T1, T2, T3, T4, T5, RT}"/>).</summary>
public class TemplateFunc<T1, T2, T3, T4, T5, RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<QxFunc<T1, T2, T3, T4, T5, RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<T1, T2, T3, T4, T5, RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        object? ret;
        f.BeginPCall();
        try
        {
            f.Push(a1);
            f.Push(a2);
            f.Push(a3);
            f.Push(a4);
            f.Push(a5);
            f.PCall();
            ret = f.ReadNext();
        }
        finally
        {
            f.EndPCall();
        }
        return ConvertResult<RT>(ret);
    }
}

/// <summary>The record of delegates with 6 arguments and a result (<see cref="QxFunc{T1, T2, T3, T4, T5, T6, RT}"/>).</summary>
public class TemplateFunc<T1, T2, T3, T4, T5, T6, RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<QxFunc<T1, T2, T3, T4, T5, T6, RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<T1, T2, T3, T4, T5, T6, RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        object? ret;
        f.BeginPCall();
        try
        {
            f.Push(a1);
            f.Push(a2);
            f.Push(a3);
            f.Push(a4);
            f.Push(a5);
            f.Push(a6);
            f.PCall();
            ret = f.ReadNext();
        }
        finally
        {
            f.EndPCall();
        }
        return ConvertResult<RT>(ret);
    }
}

/// <summary>The record of delegates with 7 arguments and a result (<see cref="QxFunc{T1, T2, T3, T4, T5, T6, T7, RT}"/>).</summary>
public class TemplateFunc<T1, T2, T3, T4, T5, T6, T7, RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<QxFunc<T1, T2, T3, T4, T5, T6, T7, RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<T1, T2, T3, T4, T5, T6, T7, RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        object? ret;
        f.BeginPCall();
        try
        {
            f.Push(a1);
            f.Push(a2);
            f.Push(a3);
            f.Push(a4);
            f.Push(a5);
            f.Push(a6);
            f.Push(a7);
            f.PCall();
            ret = f.ReadNext();
        }
        finally
        {
            f.EndPCall();
        }
        return ConvertResult<RT>(ret);
    }
}

/// <summary>The record of delegates with 8 arguments and a result (<see cref="QxFunc{T1, T2, T3, T4, T5, T6, T7, T8, RT}"/>).</summary>
public class TemplateFunc<T1, T2, T3, T4, T5, T6, T7, T8, RT> : DynamicLuaDelegate
{
    public TemplateFunc() => InitParams<QxFunc<T1, T2, T3, T4, T5, T6, T7, T8, RT>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateFunc<T1, T2, T3, T4, T5, T6, T7, T8, RT>();

    /// <summary>Runs the function with the arguments and converts its first result (nil or none gives the default).</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    /// <exception cref="InvalidCastException">The result cannot become a <typeparamref name="RT"/>.</exception>
    public RT Call(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        LuaFunction? f = func;
        if (f is null)
            return default!;
        object? ret;
        f.BeginPCall();
        try
        {
            f.Push(a1);
            f.Push(a2);
            f.Push(a3);
            f.Push(a4);
            f.Push(a5);
            f.Push(a6);
            f.Push(a7);
            f.Push(a8);
            f.PCall();
            ret = f.ReadNext();
        }
        finally
        {
            f.EndPCall();
        }
        return ConvertResult<RT>(ret);
    }
}
