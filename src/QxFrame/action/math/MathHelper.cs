namespace QxAction;

/// <summary>
/// Single-precision constants and scalar functions. Products and sums are rounded one by one, left to right;
/// only the spline forms and the angle conversions work in double and round once at the end.
/// </summary>
public static class MathHelper
{
    public const float E = 2.71828183f;
    public const float Log10E = 0.434294482f;
    public const float Log2E = 1.44269504f;
    public const float Pi = 3.14159265f;
    public const float PiOver2 = 1.57079633f;
    public const float PiOver4 = 0.785398163f;
    public const float TwoPi = 6.28318531f;

    private const double RadiansToDegrees = 57.29577951308232;
    private const double DegreesToRadians = 0.017453292519943295;

    /// <summary>value1 + (value2 - value1)·amount1 + (value3 - value1)·amount2.</summary>
    public static float Barycentric(float value1, float value2, float value3, float amount1, float amount2)
        => (value1 + (value2 - value1) * amount1) + (value3 - value1) * amount2;

    /// <summary>Uniform Catmull-Rom between value2 (amount 0) and value3 (amount 1).</summary>
    public static float CatmullRom(float value1, float value2, float value3, float value4, float amount)
    {
        float p = (value3 - value1) * amount;
        float a2 = amount * amount;
        double a3 = (double)amount * a2;
        return (float)(0.5 * (2.0 * value2 + p
            + (2.0 * value1 - 5.0 * value2 + 4.0 * value3 - value4) * a2
            + (3.0 * value2 - value1 - 3.0 * value3 + value4) * a3));
    }

    /// <summary>Cubic Hermite; exact at amount 0 and 1.</summary>
    public static float Hermite(float value1, float tangent1, float value2, float tangent2, float amount)
    {
        if (amount == 0f) return value1;
        if (amount == 1f) return value2;
        double v1 = value1, v2 = value2, t1 = tangent1, t2 = tangent2, s = amount;
        double s2 = s * s;
        double s3 = s2 * s;
        return (float)((3 * v2 - 3 * v1 - 2 * t1 - t2) * s2 + (2 * v1 - 2 * v2 + t2 + t1) * s3 + t1 * s + v1);
    }

    /// <summary>Hermite with zero tangents; amount is clamped to [0, 1] first (NaN stays NaN).</summary>
    public static float SmoothStep(float value1, float value2, float amount)
        => Hermite(value1, 0f, value2, 0f, Clamp(amount, 0f, 1f));

    /// <summary>value1 + (value2 - value1)·amount, not clamped.</summary>
    public static float Lerp(float value1, float value2, float amount) => value1 + (value2 - value1) * amount;

    /// <summary>(1 - amount)·value1 + value2·amount: exact at both ends.</summary>
    public static float LerpPrecise(float value1, float value2, float amount)
        => (1f - amount) * value1 + value2 * amount;

    /// <summary>Upper bound first, then the lower: min wins when min &gt; max; NaN passes through.</summary>
    public static float Clamp(float value, float min, float max)
    {
        value = value > max ? max : value;
        return value < min ? min : value;
    }

    /// <summary>Upper bound first, then the lower: min wins when min &gt; max.</summary>
    public static int Clamp(int value, int min, int max)
    {
        value = value > max ? max : value;
        return value < min ? min : value;
    }

    /// <summary>value1 &gt; value2 ? value1 : value2, so a NaN first argument loses and a NaN second one wins.</summary>
    public static float Max(float value1, float value2) => value1 > value2 ? value1 : value2;

    public static int Max(int value1, int value2) => value1 > value2 ? value1 : value2;

    /// <summary>value1 &lt; value2 ? value1 : value2.</summary>
    public static float Min(float value1, float value2) => value1 < value2 ? value1 : value2;

    public static int Min(int value1, int value2) => value1 < value2 ? value1 : value2;

    public static float Distance(float value1, float value2) => MathF.Abs(value1 - value2);

    public static float ToDegrees(float radians) => (float)(radians * RadiansToDegrees);

    public static float ToRadians(float degrees) => (float)(degrees * DegreesToRadians);

    /// <summary>The angle reduced to (-π, π]; -π itself maps to +π.</summary>
    public static float WrapAngle(float angle)
    {
        float r = (float)Math.IEEERemainder(angle, (double)TwoPi);
        if (r <= -Pi) r += TwoPi;
        else if (r > Pi) r -= TwoPi;
        return r;
    }

    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;
}
