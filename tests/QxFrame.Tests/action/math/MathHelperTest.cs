/*
 * Checks MathHelper's constants and scalar functions in three ways: exact pinned values for edge
 * cases, comparison with .NET's own functions, and comparison with formulas evaluated in double.
 * The random tests draw inputs from Oracle.Rng for Oracle.Cases rounds and compare through
 * Oracle.Close where rounding may differ. Edge cases such as NaN, crossed bounds and the ends of
 * the angle range sit in the Pinned table, which feeds PinnedValues.
 */
using QxAction;

namespace QxFrame.Tests.ActionMath;

public class MathHelperTest
{
    [Fact]
    public void ConstantsAreTheNearestSingles()
    {
        (float Constant, double Real)[] table =
        [
            (MathHelper.E, Math.E), (MathHelper.Log10E, Math.Log10(Math.E)), (MathHelper.Log2E, Math.Log2(Math.E)),
            (MathHelper.Pi, Math.PI), (MathHelper.PiOver2, Math.PI / 2), (MathHelper.PiOver4, Math.PI / 4),
            (MathHelper.TwoPi, Math.PI * 2),
        ];
        // Casting the double rounds it to the nearest single, so exact equality is the right test
        // and needs no tolerance.
        foreach (var (constant, real) in table) Assert.True(constant == (float)real, $"{constant:R} vs {real:R}");
    }

    /// <summary>
    /// Rows hold a label, the computed value and the expected one. With crossed bounds Clamp
    /// returns the minimum. Max and Min return their second argument when either is NaN, so
    /// argument order matters. WrapAngle maps -Pi to Pi. LerpPrecise from 1e8 to 1 must give 1,
    /// where a + (b - a) * t in singles would give 0 because 1 - 1e8 rounds to -1e8. Barycentric is
    /// 1 + 2 * 0.5 + 4 * 0.25 = 3.
    /// </summary>
    public static TheoryData<string, float, float> Pinned => new()
    {
        { "Clamp min above max", MathHelper.Clamp(5f, 10f, 0f), 10f },
        { "Clamp NaN", MathHelper.Clamp(float.NaN, 0f, 1f), float.NaN },
        { "Max(NaN, 1)", MathHelper.Max(float.NaN, 1f), 1f },
        { "Max(1, NaN)", MathHelper.Max(1f, float.NaN), float.NaN },
        { "Min(NaN, 1)", MathHelper.Min(float.NaN, 1f), 1f },
        { "Min(1, NaN)", MathHelper.Min(1f, float.NaN), float.NaN },
        { "Hermite at 0", MathHelper.Hermite(1f, 5f, 2f, 7f, 0f), 1f },
        { "Hermite at 1", MathHelper.Hermite(1f, 5f, 2f, 7f, 1f), 2f },
        { "SmoothStep half", MathHelper.SmoothStep(0f, 1f, 0.5f), 0.5f },
        { "SmoothStep above 1", MathHelper.SmoothStep(0f, 1f, 2f), 1f },
        { "SmoothStep below 0", MathHelper.SmoothStep(3f, 7f, -5f), 3f },
        { "SmoothStep NaN", MathHelper.SmoothStep(0f, 1f, float.NaN), float.NaN },
        { "WrapAngle(-Pi)", MathHelper.WrapAngle(-MathHelper.Pi), MathHelper.Pi },
        { "WrapAngle(Pi)", MathHelper.WrapAngle(MathHelper.Pi), MathHelper.Pi },
        { "WrapAngle(TwoPi)", MathHelper.WrapAngle(MathHelper.TwoPi), 0f },
        { "WrapAngle(0)", MathHelper.WrapAngle(0f), 0f },
        { "ToRadians(180)", MathHelper.ToRadians(180f), MathF.PI },
        { "ToDegrees(Pi)", MathHelper.ToDegrees(MathHelper.Pi), 180f },
        { "Distance", MathHelper.Distance(-2f, 3f), 5f },
        { "LerpPrecise at 1", MathHelper.LerpPrecise(1e8f, 1f, 1f), 1f },
        { "Barycentric", MathHelper.Barycentric(1f, 3f, 5f, 0.5f, 0.25f), 3f },
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void PinnedValues(string what, float actual, float expected)
    {
        // NaN is not equal to itself, so those rows need IsNaN; the others are compared exactly.
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(actual), what);
        else Assert.True(expected == actual, $"{what}: expected {expected:R}, got {actual:R}");
    }

    [Fact]
    public void IntegerFormsAndPowersOfTwo()
    {
        Assert.Equal(10, MathHelper.Clamp(5, 10, 0));
        Assert.Equal(3, MathHelper.Max(3, -4));
        Assert.Equal(-4, MathHelper.Min(3, -4));
        // Zero and int.MinValue are the traps: n & (n - 1) is 0 for both, so a bit test alone
        // would accept them.
        Assert.False(MathHelper.IsPowerOfTwo(0));
        Assert.False(MathHelper.IsPowerOfTwo(-8));
        Assert.False(MathHelper.IsPowerOfTwo(int.MinValue));
        Assert.False(MathHelper.IsPowerOfTwo(6));
        Assert.True(MathHelper.IsPowerOfTwo(1));
        // 1 << 30 is the largest power of two an int can hold.
        Assert.True(MathHelper.IsPowerOfTwo(1 << 30));
    }

    [Fact]
    public void AgreesWithTheFrameworkScalarFunctions()
    {
        Random r = Oracle.Rng(1);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            float a = r.F(100), b = r.F(100), t = r.F(2);
            Oracle.Close(float.Lerp(a, b, t), MathHelper.LerpPrecise(a, b, t), "LerpPrecise", 1e-4, 1e-5);
            // The reference is worked out in double, so the tolerance only has to cover rounding
            // in the single-precision result.
            Oracle.Close((double)a + ((double)b - a) * t, MathHelper.Lerp(a, b, t), "Lerp", 1e-4, 1e-5);

            // Math.Clamp throws when the minimum exceeds the maximum, so the bounds are sorted
            // first; crossed bounds are pinned elsewhere.
            float lo = MathF.Min(a, b), hi = MathF.Max(a, b), v = r.F(150);
            Assert.Equal(Math.Clamp(v, lo, hi), MathHelper.Clamp(v, lo, hi));
            if (a != b)
            {
                Assert.Equal(MathF.Max(a, b), MathHelper.Max(a, b));
                Assert.Equal(MathF.Min(a, b), MathHelper.Min(a, b));
            }

            float degrees = r.F(720);
            Oracle.Close(float.DegreesToRadians(degrees), MathHelper.ToRadians(degrees), "ToRadians");
            Oracle.Close(double.RadiansToDegrees(t), MathHelper.ToDegrees(t), "ToDegrees");

            float wrapped = MathHelper.WrapAngle(v);
            Assert.InRange(wrapped, -MathF.PI, MathF.PI);
            // InRange accepts both ends, so this strict check excludes -Pi and leaves the
            // half-open range (-Pi, Pi].
            Assert.True(wrapped > -MathF.PI);
            // Angles a whole number of turns apart share a cosine, so v and its wrapped form can
            // be compared without repeating the wrapping.
            Oracle.Close(Math.Cos(v), Math.Cos(wrapped), "WrapAngle keeps the direction", 1e-5);
        }
    }

    [Fact]
    public void SplinesMatchTheTextbookFormulas()
    {
        Random r = Oracle.Rng(2);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            double p0 = r.F(), p1 = r.F(), p2 = r.F(), p3 = r.F(), t = r.NextDouble();
            // The references below use these rounded singles, and t is widened back from ft. Using
            // the original doubles would count input rounding as an error of the function.
            float f0 = (float)p0, f1 = (float)p1, f2 = (float)p2, f3 = (float)p3, ft = (float)t;
            double tt = ft, t2 = tt * tt, t3 = t2 * tt;

            // The curve runs from f1 at t = 0 to f2 at t = 1; f0 and f3 only shape the slope.
            double catmull = 0.5 * (2 * f1 + (f2 - f0) * tt + (2 * f0 - 5 * f1 + 4 * f2 - f3) * t2
                + (-f0 + 3 * f1 - 3 * f2 + f3) * t3);
            Oracle.Close(catmull, MathHelper.CatmullRom(f0, f1, f2, f3, ft), "CatmullRom", 1e-5);

            // h00 and h01 weight the end values and add up to 1; h10 and h11 weight the tangents.
            // At t = 0.5 they are 0.5, 0.5, 0.125 and -0.125.
            double h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + tt, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
            double hermite = h00 * f0 + h10 * f1 + h01 * f2 + h11 * f3;
            Oracle.Close(hermite, MathHelper.Hermite(f0, f1, f2, f3, ft), "Hermite", 1e-5);

            // This is the Hermite curve with both tangents zero, which leaves 3t² - 2t³ as the
            // weight of the second value.
            double smooth = f0 + (f2 - f0) * (3 * t2 - 2 * t3);
            Oracle.Close(smooth, MathHelper.SmoothStep(f0, f2, ft), "SmoothStep", 1e-5);

            float a1 = r.Unit(), a2 = r.Unit();
            // a1 and a2 weight f1 and f2, and f0 takes the remaining 1 - a1 - a2.
            Oracle.Close(f0 + (f1 - f0) * (double)a1 + (f2 - f0) * (double)a2, MathHelper.Barycentric(f0, f1, f2, a1, a2),
                "Barycentric", 1e-5);
        }
    }
}
