using Engine.Lua;

namespace QxLua;

/// <summary>
/// The target of a delegate that runs a Lua function: a record whose <c>Call</c> has exactly the delegate's signature.
/// Calling the delegate runs <see cref="LuaDelegate.func"/> in a protected call, pushing the arguments in order; a
/// function record converts the first Lua result to its result type (<see cref="ConvertResult{RT}"/>).
/// </summary>
/// <remarks>
/// <para>A record holds its function handle for its whole life and never disposes it; one record per wrapped function,
/// so two delegates of one Lua function are distinct and unequal.</para>
/// <para>A Lua error is not caught: it reaches whoever invoked the delegate as the binding's <see cref="LuaException"/>.
/// A released handle makes the call do nothing (a function returns the default); a handle of a closed state throws
/// <see cref="ObjectDisposedException"/>. Main thread only; nested calls of one record are allowed.</para>
/// </remarks>
public abstract class DynamicLuaDelegate : LuaDelegate
{
    protected DynamicLuaDelegate() : base(null)
    {
    }

    /// <summary>The delegate type of <see cref="delegateCall"/>.</summary>
    public Type delegateType = typeof(Delegate);

    /// <summary>A delegate of <see cref="delegateType"/> bound to this record's <c>Call</c>.</summary>
    public Delegate delegateCall = null!;

    /// <summary>Records <paramref name="call"/> as this record's own delegate.</summary>
    /// <exception cref="InvalidCastException"><paramref name="call"/> is not a delegate.</exception>
    public void InitParams<T>(T call)
    {
        delegateCall = call as Delegate ?? throw new InvalidCastException(typeof(T).FullName + " is not a delegate type");
        delegateType = typeof(T);
    }

    /// <summary>Sets the function the record runs.</summary>
    public void InitFunction(LuaFunction? function) => func = function;

    /// <summary>A new, unattached record of the same class (no function yet).</summary>
    public abstract DynamicLuaDelegate NewInstance();

    /// <summary>
    /// One Lua result as a <typeparamref name="RT"/>: nil gives the default; a value that is one already stays; otherwise
    /// the general value conversion (numbers to integers round to nearest, ties to even; text is parsed for numbers and
    /// booleans).
    /// </summary>
    /// <exception cref="InvalidCastException">The value cannot become a <typeparamref name="RT"/>.</exception>
    public static RT ConvertResult<RT>(object? ret)
    {
        if (ret is null)
            return default!;
        if (ret is RT same)
            return same;
        object? converted = LuaConvert.ChangeType(ret, typeof(RT));
        if (converted is null)
            return default!;
        return converted is RT typed ? typed : throw new InvalidCastException("cannot convert a " + ret.GetType().FullName + " result to " + typeof(RT).FullName);
    }
}
