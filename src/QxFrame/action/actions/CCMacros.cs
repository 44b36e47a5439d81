namespace QxAction;

/// <summary>Constants, conversions and the shared pseudo-random generator of the action system.</summary>
public static class CCMacros
{
    /// <summary>The smallest normal single (2^-126), not the machine epsilon: what an interval duration of 0 becomes.</summary>
    public const float FLT_EPSILON = 1.1754944e-38f;

    public const string CCHiResDisplayFilenameSuffix = "-hd";
    public const float CCDirectorStatsUpdateIntervalInSeconds = 0.5f;
    public const int CCSpriteIndexNotInitialized = 320000000;

    private const double TwoToMinus31 = 1.0 / 2147483648.0;

    // Time-seeded, made once; main thread only like the rest of the action system.
    private static readonly Random s_random = new();

    /// <summary>The shared generator's next non-negative integer times 2^-31: in [0, 1).</summary>
    public static float CCRandomBetween0And1() => UnitFloat(s_random);

    /// <summary><see cref="CCRandomBetween0And1"/> times 2, minus 1: in [-1, 1).</summary>
    public static float CCRandomBetweenNegative1And1() => CCRandomBetween0And1() * 2f - 1f;

    public static float CCDegreesToRadians(float angle) => angle * 0.017453292f;

    public static float CCRadiansToDegrees(float angle) => angle * 57.29578f;

    public static CCPoint CCPointMake(float x, float y) => new(x, y);

    public static CCSize CCSizeMake(float width, float height) => new(width, height);

    public static CCRect CCRectMake(float x, float y, float width, float height) => new(x, y, width, height);

    public static void CCSwap<T>(ref T x, ref T y) => (x, y) = (y, x);

    /// <summary>A generator's next non-negative integer times 2^-31, kept below 1 where single precision would round up to it.</summary>
    internal static float UnitFloat(Random random)
    {
        float r = (float)(random.Next() * TwoToMinus31);
        return r < 1f ? r : 0.99999994f;
    }
}
