using System.Globalization;

namespace QxPlugins;

/// <summary>Converts loosely typed values (texts from templates and scripts, boxed numbers) to the type a member wants.</summary>
public static class ConverterHelper
{
    /// <summary>
    /// <paramref name="paramater"/> as a <paramref name="desiredType"/>: unchanged when either is none or it already is
    /// one; an enumeration value by name or number; its text form for text; its text form parsed (invariant, a dot for
    /// decimals) for bool (any letter case), int, float, long, double and short; none for any other type.
    /// </summary>
    /// <exception cref="FormatException">The text does not parse as the wanted number or bool.</exception>
    /// <exception cref="OverflowException">The number does not fit the wanted type.</exception>
    /// <exception cref="ArgumentException">The text names no value of the enumeration.</exception>
    public static object? ConvertTo(Type? desiredType, object? paramater)
    {
        if (paramater is null || desiredType is null || desiredType.IsInstanceOfType(paramater))
            return paramater;
        string text = TextOf(paramater);
        if (desiredType.IsEnum)
            return Enum.Parse(desiredType, text);
        if (desiredType == typeof(string))
            return text;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (desiredType == typeof(bool))
            return bool.Parse(text);
        if (desiredType == typeof(int))
            return int.Parse(text, NumberStyles.Integer, c);
        if (desiredType == typeof(float))
            return float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, c);
        if (desiredType == typeof(long))
            return long.Parse(text, NumberStyles.Integer, c);
        if (desiredType == typeof(double))
            return double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, c);
        if (desiredType == typeof(short))
            return short.Parse(text, NumberStyles.Integer, c);
        return null;
    }

    /// <summary><see cref="ConvertTo(Type, object)"/> to <typeparamref name="T"/>; none for a value that converts to none.</summary>
    public static T? ConvertTo<T>(object? paramater) => ConvertTo(typeof(T), paramater) is { } v ? (T)v : default;

    /// <summary>A value's ordinary text form, numbers in invariant decimal.</summary>
    internal static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
