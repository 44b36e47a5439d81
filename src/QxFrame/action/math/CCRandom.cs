namespace QxAction;

/// <summary>
/// One shared seeded generator for the whole process, with integer and float ranges. Not thread-safe: call it from
/// one thread at a time.
/// </summary>
public class CCRandom
{
    // Seeded with the low 32 bits of the local time in ticks, as the first use happens.
    private static Random random = new(unchecked((int)DateTime.UtcNow.Ticks));

    /// <summary>Replaces the shared generator by one seeded with <paramref name="seed"/>.</summary>
    public static void Randomize(int seed) => random = new Random(seed);

    /// <summary>An int in [0, 2^31 - 1).</summary>
    public static int Next() => random.Next();

    /// <summary>An int in [0, max).</summary>
    /// <exception cref="ArgumentOutOfRangeException">max is negative.</exception>
    public static int Next(int max) => random.Next(max);

    /// <summary>An int in [min, max); min when the two are equal.</summary>
    /// <exception cref="ArgumentOutOfRangeException">min is above max.</exception>
    public static int Next(int min, int max) => random.Next(min, max);

    /// <summary>
    /// <see cref="Next(int, int)"/> with max + 1 as the bound, so max is included; the bound is taken in 64 bits, so
    /// max = int.MaxValue works too.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">min is above max + 1.</exception>
    public static int GetRandomInt(int min, int max) => (int)random.NextInt64(min, (long)max + 1);

    /// <summary>A double in [0, 1).</summary>
    public static double NextDouble() => random.NextDouble();

    /// <summary>min + (max - min)·d in single precision, d a unit draw.</summary>
    public static float GetRandomFloat(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary><see cref="Next()"/> times 2^-31 in single precision: [0, 1], draws from 2^31 - 64 up giving 1.</summary>
    public static float Float_0_1() => (float)random.Next() * 4.656612873077393e-10f;

    /// <summary>2d - 1 for a unit draw d, computed in double: [-1, 1) before rounding to single.</summary>
    public static float Float_Minus1_1()
    {
        double d = random.NextDouble();
        return (float)(d + d - 1.0);
    }
}
