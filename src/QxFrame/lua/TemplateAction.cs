using Engine.Lua;

namespace QxLua;

// One record class per arity: Call pushes its arguments in order and runs the function; the results are dropped. Up to
// four arguments take the binding's typed calls, which push numbers without boxing.

/// <summary>The record of no-result delegates with 0 arguments (<see cref="Action"/>).</summary>
public class TemplateAction : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<Action>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call()
    {
        func?.Invoke();
    }
}

/// <summary>The record of no-result delegates with 1 argument (<see cref="Action{T1}"/>).</summary>
public class TemplateAction<T1> : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<Action<T1>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction<T1>();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call(T1 a1)
    {
        func?.Invoke<T1>(a1);
    }
}

/// <summary>The record of no-result delegates with 2 arguments (<see cref="Action{T1, T2}"/>).</summary>
public class TemplateAction<T1, T2> : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<Action<T1, T2>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction<T1, T2>();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call(T1 a1, T2 a2)
    {
        func?.Invoke<T1, T2>(a1, a2);
    }
}

/// <summary>The record of no-result delegates with 3 arguments (<see cref="Action{T1, T2, T3}"/>).</summary>
public class TemplateAction<T1, T2, T3> : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<Action<T1, T2, T3>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction<T1, T2, T3>();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call(T1 a1, T2 a2, T3 a3)
    {
        func?.Invoke<T1, T2, T3>(a1, a2, a3);
    }
}

/// <summary>The record of no-result delegates with 4 arguments (<see cref="Action{T1, T2, T3, T4}"/>).</summary>
public class TemplateAction<T1, T2, T3, T4> : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<Action<T1, T2, T3, T4>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction<T1, T2, T3, T4>();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        func?.Invoke<T1, T2, T3, T4>(a1, a2, a3, a4);
    }
}

/// <summary>The record of no-result delegates with 5 arguments (<see cref="QxAction{T1, T2, T3, T4, T5}"/>).</summary>
public class TemplateAction<T1, T2, T3, T4, T5> : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<QxAction<T1, T2, T3, T4, T5>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction<T1, T2, T3, T4, T5>();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        LuaFunction? f = func;
        if (f is null)
            return;
        f.BeginPCall();
        try
        {
            f.Push(a1);
            f.Push(a2);
            f.Push(a3);
            f.Push(a4);
            f.Push(a5);
            f.PCall();
        }
        finally
        {
            f.EndPCall();
        }
    }
}

/// <summary>The record of no-result delegates with 6 arguments (<see cref="QxAction{T1, T2, T3, T4, T5, T6}"/>).</summary>
public class TemplateAction<T1, T2, T3, T4, T5, T6> : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<QxAction<T1, T2, T3, T4, T5, T6>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction<T1, T2, T3, T4, T5, T6>();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        LuaFunction? f = func;
        if (f is null)
            return;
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
        }
        finally
        {
            f.EndPCall();
        }
    }
}

/// <summary>The record of no-result delegates with 7 arguments (<see cref="QxAction{T1, T2, T3, T4, T5, T6, T7}"/>).</summary>
public class TemplateAction<T1, T2, T3, T4, T5, T6, T7> : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<QxAction<T1, T2, T3, T4, T5, T6, T7>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction<T1, T2, T3, T4, T5, T6, T7>();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        LuaFunction? f = func;
        if (f is null)
            return;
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
        }
        finally
        {
            f.EndPCall();
        }
    }
}

/// <summary>The record of no-result delegates with 8 arguments (<see cref="QxAction{T1, T2, T3, T4, T5, T6, T7, T8}"/>).</summary>
public class TemplateAction<T1, T2, T3, T4, T5, T6, T7, T8> : DynamicLuaDelegate
{
    public TemplateAction() => InitParams<QxAction<T1, T2, T3, T4, T5, T6, T7, T8>>(Call);

    public override DynamicLuaDelegate NewInstance() => new TemplateAction<T1, T2, T3, T4, T5, T6, T7, T8>();

    /// <summary>Runs the function with the arguments.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void Call(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        LuaFunction? f = func;
        if (f is null)
            return;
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
        }
        finally
        {
            f.EndPCall();
        }
    }
}
