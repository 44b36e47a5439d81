using System.Globalization;
using System.Runtime.CompilerServices;

namespace QxAction;

/// <summary>Shared rules of the float value types: hashing, text and the action system's epsilon.</summary>
internal static class FloatBits
{
    /// <summary>The smallest normal single (2^-126); the action system's tolerance, not the machine epsilon.</summary>
    public const float FltEpsilon = 1.17549435e-38f;

    /// <summary>0 for both zeros (they compare equal), otherwise the IEEE-754 bit pattern.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Hash(float value) => value == 0f ? 0 : BitConverter.SingleToInt32Bits(value);

    /// <summary>General format, at most seven significant digits, in the current culture.</summary>
    public static string Text(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>An integer in the current culture (its negative sign).</summary>
    public static string Text(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>Single-precision result of a double-precision sine, as every trig call here is evaluated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float radians) => (float)Math.Sin(radians);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cos(float radians) => (float)Math.Cos(radians);
}
