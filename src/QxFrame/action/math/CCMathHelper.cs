namespace QxAction;

/// <summary>
/// Sine and cosine that remember their last argument, angle conversions and an integer lerp. The caches are shared
/// and unguarded: call <see cref="Sin"/> and <see cref="Cos"/> from one thread at a time.
/// </summary>
public static class CCMathHelper
{
    private static float lastSinArgument;
    private static float lastSinResult;
    private static float lastCosArgument;
    private static float lastCosResult = 1f;

    /// <summary>The sine, recomputed only when the argument differs from the last one (NaN always differs).</summary>
    public static float Sin(float radian)
    {
        if (radian != lastSinArgument)
        {
            lastSinArgument = radian;
            lastSinResult = FloatBits.Sin(radian);
        }
        return lastSinResult;
    }

    /// <summary>The cosine, recomputed only when the argument differs from the last one (NaN always differs).</summary>
    public static float Cos(float radian)
    {
        if (radian != lastCosArgument)
        {
            lastCosArgument = radian;
            lastCosResult = FloatBits.Cos(radian);
        }
        return lastCosResult;
    }

    public static float ToDegrees(float radians) => (float)(radians * 57.29577951308232);

    public static float ToRadians(float degrees) => (float)(degrees * 0.017453292519943295);

    /// <summary>value1 + (value2 - value1)·amount in single precision, truncated (beyond the int range: the nearest bound; NaN: 0).</summary>
    public static int Lerp(int value1, int value2, float amount) => (int)(value1 + unchecked(value2 - value1) * amount);
}
