namespace QxLua;

/// <summary>A number a script hands to the host with an explicit type (Lua numbers are all doubles).</summary>
public class TypedNumber
{
    public const int T_INT = 0, T_LONG = 1, T_FLOAT = 2, T_DOUBLE = 3, T_SHORT = 4;

    private readonly int _type;
    private readonly double _val;

    public TypedNumber(int type, double val)
    {
        _type = type;
        _val = val;
    }

    /// <summary>The value as its type (integers truncated toward zero).</summary>
    /// <exception cref="NotSupportedException">Another type code.</exception>
    public object getVal() => _type switch
    {
        T_INT => (object)(int)_val,
        T_LONG => (object)(long)_val,
        T_FLOAT => (object)(float)_val,
        T_DOUBLE => (object)_val,
        T_SHORT => (object)(short)_val,
        _ => throw new NotSupportedException("TypedNumber type " + _type + " is not supported"),
    };
}
