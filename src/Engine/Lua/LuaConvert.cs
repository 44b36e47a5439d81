using System.Globalization;

namespace Engine.Lua;

/// <summary>
/// The general value conversion between what Lua gives and what host code asks for: nil becomes the type's default,
/// a value that already is of the type stays, numbers convert with rounding to nearest (ties to even) for integer
/// types, text is parsed for numbers and booleans, Lua functions become delegates (<see cref="LuaDelegates"/>) and
/// Lua tables become arrays. Anything else is an <see cref="InvalidCastException"/>.
/// </summary>
public static class LuaConvert
{
    public static T ChangeType<T>(object? value) => (T)ChangeType(value, typeof(T))!;

    /// <exception cref="InvalidCastException">The value cannot become a <paramref name="type"/>.</exception>
    /// <exception cref="OverflowException">A number is out of the integer type's range.</exception>
    public static object? ChangeType(object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsByRef)
            type = type.GetElementType()!;
        if (value is null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value))
            return value;
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return ChangeType(value, inner);
        if (type.IsEnum)
        {
            if (value is string name)
                return Enum.Parse(type, name);
            return Enum.ToObject(type, Convert.ToInt64(NumberOf(value, type)));
        }
        if (type == typeof(char))
        {
            if (value is string { Length: 1 } one)
                return one[0];
            return ToChar(NumberOf(value, type));
        }
        if (type == typeof(string))
        {
            return value switch
            {
                double d => LuaState.FormatNumber(d),
                bool b => b ? "true" : "false",
                long or int or float or Enum => Convert.ToString(value, CultureInfo.InvariantCulture),
                _ => throw Fail(value, type),
            };
        }
        if (type == typeof(bool))
        {
            return value switch
            {
                string s when bool.TryParse(s.Trim(), out bool b) => b,
                double d => d != 0,
                long l => l != 0,
                _ => throw Fail(value, type),
            };
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (value is string text)
            {
                if ((type == typeof(long) || type == typeof(ulong)) && long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole))
                    return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
                if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed))
                    throw Fail(value, type);
                value = parsed;
            }
            if (value is Enum e)
                value = LuaMarshal.EnumToInt64(e);
            // An unsigned 64-bit value travels as the binding's Int64 value by its bits, so it comes back the same way.
            if (type == typeof(ulong) && value is long bits)
                return unchecked((ulong)bits);
            if (value is IConvertible)
                return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            throw Fail(value, type);
        }
        if (type == typeof(byte[]) && value is string str)
            return System.Text.Encoding.UTF8.GetBytes(str);
        if (type == typeof(LuaByteBuffer))
        {
            if (value is string text)
                return new LuaByteBuffer(System.Text.Encoding.UTF8.GetBytes(text));
            if (value is byte[] bytes)
                return new LuaByteBuffer(bytes);
        }
        if (typeof(Delegate).IsAssignableFrom(type) && value is LuaFunction fn)
            return LuaDelegates.Create(type, fn);
        if (type.IsArray && value is LuaTable table)
        {
            Type element = type.GetElementType()!;
            object?[] items = table.ToArray();
            var array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++)
                array.SetValue(ChangeType(items[i], element), i);
            return array;
        }
        throw Fail(value, type);
    }

    /// <summary>A number as a character: truncated toward zero, reduced to its low 16 bits (65.9 → 'A', -1 → '\uFFFF').</summary>
    public static char ToChar(double value) => unchecked((char)(ushort)(long)Math.Truncate(value));

    private static double NumberOf(object value, Type type) => value switch
    {
        double d => d,
        long l => l,
        int i => i,
        float f => f,
        string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double p) => p,
        Enum e => LuaMarshal.EnumToInt64(e),
        _ => throw Fail(value, type),
    };

    private static InvalidCastException Fail(object value, Type type) =>
        new("cannot convert a " + value.GetType().FullName + " value to " + type.FullName);
}
