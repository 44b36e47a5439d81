namespace Engine.Lua;

/// <summary>
/// Base of the targets of delegates that run a Lua function: a delegate made from a Lua function has a
/// <see cref="LuaDelegate"/> as its <see cref="Delegate.Target"/>, so host code can tell such delegates apart.
/// </summary>
/// <remarks>The target holds its function handle for its whole life and never disposes it.</remarks>
public class LuaDelegate
{
    /// <summary>The Lua function a call runs.</summary>
    public LuaFunction? func;

    public LuaDelegate()
    {
    }

    public LuaDelegate(LuaFunction? function) => func = function;
}

/// <summary>The binding's own target for delegate types nothing else serves: arguments boxed, first result converted.</summary>
public sealed class LuaFunctionDelegate : LuaDelegate
{
    public LuaFunctionDelegate(LuaFunction function) : base(function)
    {
    }

    /// <summary>Runs the function with the arguments; a dead handle does nothing.</summary>
    public void CallAction(object?[] args) => func?.Call(args);

    /// <summary>Runs the function and converts its first result (nil or none gives the default; bytes stay exact).</summary>
    public T CallFunc<T>(object?[] args) => func is null ? default! : func.CallForFirst<T>(args);
}
