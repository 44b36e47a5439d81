using System.Globalization;

namespace Engine.Lua;

/// <summary>
/// The binding's 64-bit integer value: host <see cref="long"/> (and <see cref="ulong"/>, by its bits) reaches Lua as
/// userdata of the class "Int64" with integer arithmetic (+ - * / % and unary minus, wrapping), comparisons, text and
/// <c>tonumber()</c>. Numbers mixed into arithmetic are rounded to integers; <c>host.int64(x)</c> makes one from a
/// number or a decimal text.
/// </summary>
internal static class Int64Support
{
    public static void Register(LuaState s)
    {
        s.RegFunction("__add", Binary((a, b) => unchecked(a + b)));
        s.RegFunction("__sub", Binary((a, b) => unchecked(a - b)));
        s.RegFunction("__mul", Binary((a, b) => unchecked(a * b)));
        s.RegFunction("__div", Binary((a, b) => b == 0 ? throw new LuaException("Int64 division by zero") : a == long.MinValue && b == -1 ? a : a / b));
        s.RegFunction("__mod", Binary((a, b) =>
        {
            if (b == 0)
                throw new LuaException("Int64 modulo by zero");
            if (b == -1)
                return 0;
            long r = a % b;
            return r != 0 && (r ^ b) < 0 ? r + b : r; // Lua's modulo takes the divisor's sign
        }));
        s.RegFunction("__unm", st => { st.PushInt64(unchecked(-ToInt64(st, 1))); return 1; });
        s.RegFunction("__eq", st => { st.PushBoolean(ToInt64(st, 1) == ToInt64(st, 2)); return 1; });
        s.RegFunction("__lt", st => { st.PushBoolean(ToInt64(st, 1) < ToInt64(st, 2)); return 1; });
        s.RegFunction("__le", st => { st.PushBoolean(ToInt64(st, 1) <= ToInt64(st, 2)); return 1; });
        s.RegFunction("__tostring", st => { st.PushStringCore(ToInt64(st, 1).ToString(CultureInfo.InvariantCulture)); return 1; });
        s.RegFunction("__concat", st =>
        {
            st.PushStringCore(Text(st, 1) + Text(st, 2));
            return 1;
        });
        s.RegFunction("tonumber", st => { st.PushNumber(ToInt64(st, 1)); return 1; });
    }

    private static LuaHostFunction Binary(Func<long, long, long> op) => s =>
    {
        s.PushInt64(op(ToInt64(s, 1), ToInt64(s, 2)));
        return 1;
    };

    private static string Text(LuaState s, int index) =>
        s.TryGetHostObject(index, out object? o) && o is long l ? l.ToString(CultureInfo.InvariantCulture)
            : s.ToTextCore(index) ?? throw new LuaException("attempt to concatenate a " + s.DescribeValue(index) + " value");

    /// <summary>An Int64 value, a number (rounded) or a decimal text at <paramref name="index"/> as a long.</summary>
    public static long ToInt64(LuaState s, int index)
    {
        switch (s.TypeOf(index))
        {
            case LuaType.UserData when s.TryGetHostObject(index, out object? o) && o is long l:
                return l;
            case LuaType.Number:
                return Convert.ToInt64(s.ToNumber(index));
            case LuaType.String when long.TryParse(s.ToTextCore(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed):
                return parsed;
            default:
                throw new LuaException("Int64 expected, got " + s.DescribeValue(index));
        }
    }
}
